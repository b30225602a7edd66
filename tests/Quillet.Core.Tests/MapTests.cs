/*
 * Checks Map, a two-way dictionary whose pairs are found by key through Forward and by value
 * through Reverse, and which must keep both directions in step when pairs are added, removed or
 * refused.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class MapTests
{
    [Fact]
    public void Pairs_are_found_from_either_side_and_removed_from_both()
    {
        var map = new Map<int, string>();
        map.Add(0, "dice.standard");
        map.Add(1, "dice.metal");
        map.Add(2, "dice.space");

        Assert.Equal("dice.metal", map.Forward[1]);
        Assert.Equal(2, map.Reverse["dice.space"]);
        Assert.True(map.Forward.Contains(0) && map.Reverse.Contains("dice.standard"));
        Assert.Equal(new[] { (0, "dice.standard"), (1, "dice.metal"), (2, "dice.space") }, map.Select(p => (p.Key, p.Value)));

        map.Remove(1);
        // The argument type picks the side: an int removes by key, a string by value. Either call
        // has to clear both directions, or adding (1, "dice.metal") again below would fail as a
        // duplicate.
        map.Remove("dice.space");
        Assert.False(map.Reverse.Contains("dice.metal"));
        Assert.False(map.Forward.Contains(2));
        Assert.Equal(1, map.Count);

        map.Add(1, "dice.metal");
        Assert.Equal(1, map.Reverse["dice.metal"]);
    }

    [Fact]
    public void Duplicates_and_absent_keys_are_errors_that_change_nothing()
    {
        var map = new Map<int, string>();
        map.Add(0, "a");
        Assert.Throws<ArgumentException>(() => map.Add(0, "b"));
        // Key 1 is new here and only the value clashes, so a refused Add must not leave 1 behind
        // in Forward.
        Assert.Throws<ArgumentException>(() => map.Add(1, "a"));
        Assert.False(map.Reverse.Contains("b"));
        Assert.False(map.Forward.Contains(1));
        Assert.Throws<KeyNotFoundException>(() => map.Forward[5]);
        Assert.Throws<KeyNotFoundException>(() => map.Remove(5));
        Assert.Throws<KeyNotFoundException>(() => map.Remove("z"));
        Assert.Equal(1, map.Count);
    }
}

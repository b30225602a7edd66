/*
 * Pins the exact output of GameRandom, the generator that turns a seed into a board. Two tests
 * compare raw and ranged draws with fixed numbers. The others check the contract of Range and
 * Reseed: the maximum is exclusive, an empty range consumes nothing, and reseeding starts the
 * sequence again.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

// Expected values come from a separate implementation of the algorithm written from the
// description in GameRandom's documentation, not from this code. If one of them changes,
// every seed code ever shared by players would show a different board.
public class GameRandomTests
{
    /// <summary>
    /// Negative seeds and both ends of the int range are included because converting the signed
    /// seed is where an implementation could go wrong.
    /// </summary>
    [Theory]
    [InlineData(0, 1789933344u, 44971166u, 2521387044u, 3848737593u)]
    [InlineData(1, 393288148u, 2174103013u, 3814759091u, 2092745082u)]
    [InlineData(-1, 4104197751u, 1825856343u, 1152209388u, 2427537429u)]
    [InlineData(int.MaxValue, 230072531u, 684329983u, 4262003541u, 2574601272u)]
    [InlineData(int.MinValue, 2185488291u, 2101450894u, 1955824843u, 513007995u)]
    [InlineData(12345678, 3962158482u, 3941708803u, 13255437u, 1967199384u)]
    public void Raw_outputs_after_reseeding_never_drift(int seed, uint a, uint b, uint c, uint d)
    {
        var random = new GameRandom(seed);
        Assert.Equal(new[] { a, b, c, d }, new[] { random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt() });
    }

    /// <summary>
    /// The first two rows share a seed and a width of 10, and the second is the first shifted by
    /// -5: the draw depends on the width, and the minimum is added afterwards.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 10, new[] { 0, 1, 9, 9, 3, 6, 3, 1 })]
    [InlineData(7, -5, 5, new[] { -5, -4, 4, 4, -2, 1, -2, -4 })]
    [InlineData(99, 0, 99999999, new[] { 56975352, 9497872, 54900824, 89381828, 44640809, 57060573, 39439337, 78185796 })]
    [InlineData(-3, 0, 6, new[] { 0, 5, 2, 1, 3, 1, 3, 0 })]
    public void Range_draws_never_drift(int seed, int min, int max, int[] expected)
    {
        var random = new GameRandom(seed);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => random.Range(min, max)).ToArray());
    }

    [Fact]
    public void Reseeding_restarts_the_sequence()
    {
        var random = new GameRandom(42);
        int[] first = Enumerable.Range(0, 20).Select(_ => random.Range(0, 1000)).ToArray();
        random.Reseed(42);
        int[] second = Enumerable.Range(0, 20).Select(_ => random.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
    }

    /// <summary>
    /// The row 10 to 11 has a width of one, so 10 is its only possible value.
    /// </summary>
    [Theory]
    [InlineData(0, 9)]
    [InlineData(0, 6)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    public void Range_stays_inside_and_reaches_every_value(int min, int max)
    {
        var random = new GameRandom(2024);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, max);
            // InRange includes both of its bounds, hence max - 1 for the exclusive maximum.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// A maximum equal to or below the minimum returns the minimum. The next raw output must match
    /// that of an unused generator, which shows that the state did not move.
    /// </summary>
    [Fact]
    public void An_empty_range_gives_its_minimum_and_draws_nothing()
    {
        var random = new GameRandom(5);
        var untouched = new GameRandom(5);
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, 1));
        Assert.Equal(untouched.NextUInt(), random.NextUInt());
    }
}

/*
 * Checks how raw paths and plain .NET values are turned into what the store accepts.
 * CloudPath.Parse splits a path into keys and refuses a bad one with InvalidPath, while
 * TreeValue.Normalize converts numbers, dictionaries and lists to one stored form or throws a
 * CloudException with a code and a detail. The last test joins the two on a SQLite store, where
 * the path and the value written under it count together towards the depth limit.
 */
namespace Quillet.Cloud.Tests;

/// <summary>Keys, paths and values: what is refused, with which code, and how accepted values are stored.</summary>
public sealed class PathAndValueTests
{
    [Theory]
    [InlineData("users/abc", true)]
    [InlineData("/users//abc/", true)]
    [InlineData("users/a.b", false)]
    [InlineData("users/a$b", false)]
    [InlineData("users/a#b", false)]
    [InlineData("users/a[b", false)]
    [InlineData("users/a]b", false)]
    [InlineData("users/a\u0001b", false)]
    [InlineData("users/a\u007fb", false)]
    [InlineData("users/émoji😀", true)]
    public void Paths_accept_only_valid_keys(string path, bool valid)
    {
        if (valid)
        {
            Assert.NotEmpty(CloudPath.Parse(path));
        }
        else
        {
            Assert.Equal(CloudErrorCode.InvalidPath, Assert.Throws<CloudException>(() => CloudPath.Parse(path)).Code);
        }
    }

    [Theory]
    [InlineData(768, true)]
    [InlineData(769, false)]
    public void Keys_are_limited_to_768_bytes_of_utf8(int bytes, bool valid)
    {
        // "é" is two bytes: an odd count needs one ASCII letter.
        string key = new string('é', bytes / 2) + (bytes % 2 == 1 ? "a" : "");
        // KeyProblem returns null for a good key. The 769 case is 384 two-byte letters plus "a",
        // only 385 characters, so a limit counted in characters would wrongly let it pass.
        Assert.Equal(valid, CloudPath.KeyProblem(key) == null);
    }

    [Theory]
    [InlineData(32, true)]
    [InlineData(33, false)]
    public void Paths_are_limited_to_32_keys(int depth, bool valid)
    {
        string path = string.Join('/', Enumerable.Repeat("k", depth));
        Assert.Equal(valid, Record.Exception(() => CloudPath.Parse(path)) == null);
    }

    /// <summary>
    /// Whole numbers become long, and a list becomes a map keyed by index. An empty map counts as
    /// null, and this works upwards: once b is dropped, a is empty too, and so the whole value is
    /// null. Keys that are numbers sort by value before text, so 9 precedes 10, which precedes b.
    /// </summary>
    public static TheoryData<object?, object?> Normalised => new()
    {
        { 7, 7L },
        { (short)-3, -3L },
        { 7.0, 7L },
        { "text", "text" },
        { true, true },
        { null, null },
        { new Dictionary<string, object>(), null },
        { new Dictionary<string, object> { ["a"] = new Dictionary<string, object> { ["b"] = new Dictionary<string, object>() } }, null },
        { new List<object> { "x", 2 }, "{\"0\":\"x\",\"1\":2}" },
        { new Dictionary<string, object> { ["b"] = 1, ["a"] = new Dictionary<string, object>(), ["10"] = 2, ["9"] = 3 }, "{\"9\":3,\"10\":2,\"b\":1}" },
    };

    [Theory]
    [MemberData(nameof(Normalised))]
    public void Values_are_stored_in_canonical_form(object? given, object? expected)
    {
        object? stored = TreeValue.Normalize(given);
        if (stored is TreeMap)
        {
            // Comparing the JSON text checks the order of the keys as well as their values.
            Assert.Equal(expected, TreeValue.ToJson(stored));
        }
        else
        {
            Assert.Equal(expected, stored);
        }
    }

    /// <summary>
    /// The five texts are each one character shorter than the single refused text, so it is their
    /// sum, 5,242,880 characters, that is too large.
    /// </summary>
    public static TheoryData<object, string> Refused => new()
    {
        { 1.5, CloudErrorCode.InvalidValue },
        { double.NaN, CloudErrorCode.InvalidValue },
        { new object(), CloudErrorCode.InvalidValue },
        { new Dictionary<string, object> { ["bad/key"] = 1 }, CloudErrorCode.InvalidValue },
        { new Dictionary<string, object> { [""] = 1 }, CloudErrorCode.InvalidValue },
        { new string('x', (1 << 20) + 1), CloudErrorCode.TooLarge },
        { Enumerable.Range(0, 5).ToDictionary(i => "k" + i, _ => (object)new string('x', 1 << 20)), CloudErrorCode.TooLarge },
        { Nest(33), CloudErrorCode.InvalidValue },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Invalid_values_are_refused_with_a_clear_code(object value, string code)
    {
        CloudException refused = Assert.Throws<CloudException>(() => TreeValue.Normalize(value));
        Assert.Equal(code, refused.Code);
        Assert.False(string.IsNullOrWhiteSpace(refused.Detail));
    }

    [Fact]
    public async Task A_write_reaching_below_32_keys_is_refused_by_the_store()
    {
        using TempFolder folder = new();
        using TreeStore store = TreeStore.OpenSqlite(folder.File("t.db"));
        // Thirty path keys plus two nested levels make exactly 32, which is stored; a third level
        // makes 33.
        string[] path = Enumerable.Repeat("k", 30).ToArray();

        await store.SetAsync(path, TreeValue.Normalize(Nest(2)));
        CloudException refused = await Assert.ThrowsAsync<CloudException>(() => store.SetAsync(path, TreeValue.Normalize(Nest(3))));

        Assert.Equal(CloudErrorCode.InvalidValue, refused.Code);
    }

    /// <summary>
    /// Wraps from the inside out: Nest(2) gives {"n":{"n":1}}, and Nest(0) would give the bare 1.
    /// </summary>
    private static object Nest(int levels)
    {
        object value = 1L;
        for (int i = 0; i < levels; i++)
        {
            value = new Dictionary<string, object> { ["n"] = value };
        }

        return value;
    }
}

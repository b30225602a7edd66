/*
 * Builds nested dictionaries in the shape the store holds, and unwraps values read back by
 * asserting their type first. Record lays down fixed fields through Map, then adds the per-player
 * maps.
 */
namespace Quillet.Online.Tests;

/// <summary>Short builders for stored values in test fixtures.</summary>
internal static class Tree
{
    public static Dictionary<string, object> Map(params (string Key, object Value)[] entries)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach ((string key, object value) in entries)
        {
            // A repeated key overwrites the earlier entry instead of throwing.
            map[key] = value;
        }

        return map;
    }

    /// <summary>A stored challenge record with a seed and the given players' scores.</summary>
    public static Dictionary<string, object> Record(string seed, params (string Player, long Score)[] scores)
    {
        // The first listed player is the creator; created_epoch is the same instant as
        // created_time, in Unix seconds.
        var record = Map(
            ("game_type", 1L),
            ("seed_code", seed),
            ("from_id", scores.Length > 0 ? scores[0].Player : "nobody"),
            ("from_name", "Creator"),
            ("time_option", 1L),
            ("scoring_option", 0L),
            ("board_size_option", 0L),
            ("min_word_length", 3L),
            ("started", 0L),
            ("created_time", "2025-03-01T10:00:00.0000000Z"),
            ("created_epoch", 1740823200L));
        if (scores.Length > 0)
        {
            // ToDictionary throws if a player is listed twice.
            record["players"] = scores.ToDictionary(s => s.Player, s => (object)("Name of " + s.Player));
            record["scores"] = scores.ToDictionary(s => s.Player, s => (object)s.Score);
            record["in_lobby"] = scores.ToDictionary(s => s.Player, s => (object)"1970-01-01T00:00:00.0000000Z");
        }

        return record;
    }

    /// <summary>
    /// The type must match exactly, so a boxed int fails as well.
    /// </summary>
    public static long Int(object? value) => Assert.IsType<long>(value);

    public static IDictionary<string, object> AsMap(object? value) => Assert.IsAssignableFrom<IDictionary<string, object>>(value);
}

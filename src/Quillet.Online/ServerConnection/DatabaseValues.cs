using System.Globalization;

namespace Quillet.Online;

/// <summary>
/// How stored values are read back: numbers through an integer conversion, text only when it is
/// text, maps only when they are maps, and times as "o" text of their UTC value.
/// </summary>
public static class DatabaseValues
{
    /// <summary>1 January 1970 UTC, which stands for "never".</summary>
    public static readonly DateTime Never = DateTime.UnixEpoch;

    /// <summary>The stored form of <see cref="Never"/>.</summary>
    public const string NeverText = "1970-01-01T00:00:00.0000000Z";

    /// <summary>Integer conversion of a stored value; <paramref name="fallback"/> when it is not a number.</summary>
    public static int ToInt(object? value, int fallback = 0)
    {
        switch (value)
        {
            case int i:
                return i;
            case long l:
                return l is >= int.MinValue and <= int.MaxValue ? (int)l : fallback;
            case double d:
                return !double.IsNaN(d) && d >= int.MinValue && d <= int.MaxValue ? (int)Math.Round(d) : fallback;
            case bool b:
                return b ? 1 : 0;
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : fallback;
            default:
                return fallback;
        }
    }

    /// <summary>The value when it is text, else null.</summary>
    public static string? AsText(object? value) => value as string;

    /// <summary>The value when it is a map, else null.</summary>
    public static IReadOnlyDictionary<string, object?>? AsMap(object? value) => value switch
    {
        IReadOnlyDictionary<string, object?> map => map,
        IDictionary<string, object?> dictionary => dictionary.AsReadOnly(),
        _ => null,
    };

    /// <summary>A time as stored: "o" text of its UTC value.</summary>
    public static string ToTimestampText(DateTime time)
    {
        DateTime utc = time.Kind == DateTimeKind.Unspecified
            ? DateTime.SpecifyKind(time, DateTimeKind.Utc)
            : time.ToUniversalTime();
        return utc.ToString("o", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a stored time back as UTC; null when the text is not a date-time.</summary>
    public static DateTime? ParseTimestamp(object? value)
    {
        if (value is not string text)
        {
            return null;
        }

        return DateTime.TryParse(
            text,
            CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal,
            out DateTime parsed)
            ? DateTime.SpecifyKind(parsed, DateTimeKind.Utc)
            : null;
    }

    /// <summary>Whole seconds from 1970 to <paramref name="time"/>, truncated toward zero.</summary>
    public static long ToEpochSeconds(DateTime time)
    {
        DateTime utc = time.Kind == DateTimeKind.Unspecified
            ? DateTime.SpecifyKind(time, DateTimeKind.Utc)
            : time.ToUniversalTime();
        return (utc - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;
    }

    /// <summary>A new map with the entries of <paramref name="value"/> (empty when it is not a map).</summary>
    public static Dictionary<string, object?> CopyMap(object? value)
    {
        IReadOnlyDictionary<string, object?>? map = AsMap(value);
        return map == null
            ? new Dictionary<string, object?>(StringComparer.Ordinal)
            : new Dictionary<string, object?>(map, StringComparer.Ordinal);
    }
}

/*
 * Turns loosely typed input into one canonical tree form, then reads, edits, compares, orders and
 * serialises trees in that form. Data enters through Normalize for .NET objects or FromJson for
 * parsed JSON; both recurse level by level, check keys with CloudPath.KeyProblem and finish maps
 * with TreeMap.From. The other methods expect canonical values, since they recognise maps only as
 * TreeMap and numbers only as long. WriteJson is the exception, sending anything else through
 * Normalize first. Nothing is shared between calls; the size budget is a local passed by reference
 * through one Normalize recursion.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillet.Cloud;

/// <summary>
/// Conversions of tree values: from what callers pass (ints, dictionaries, lists) to the canonical form
/// (string, long, bool, <see cref="TreeMap"/>, null = absent), to plain dictionaries, and to and from JSON.
/// </summary>
public static class TreeValue
{
    /// <summary>
    /// Limits a single string, counted as UTF-8 bytes rather than characters: 1 &lt;&lt; 20 is
    /// 1,048,576.
    /// </summary>
    public const int MaxStringBytes = 1 << 20;
    /// <summary>
    /// Starting budget of one Normalize call, 4,194,304, from which each visited string and key
    /// subtracts a cost based on its character count.
    /// </summary>
    public const int MaxWriteBytes = 4 << 20;

    /// <summary>Canonical form of a caller's value; empty maps vanish. Throws invalid_value or too_large.</summary>
    public static object? Normalize(object? value, int depthLeft = CloudPath.MaxDepth)
    {
        // A fresh budget per outer call, so the limit covers one whole value and not a series of
        // writes.
        long budget = MaxWriteBytes;
        return Normalize(value, depthLeft, ref budget);
    }

    /// <summary>
    /// Recursive worker: leaves are converted here, while dictionaries and lists become key/value
    /// pairs for NormalizeMap, which calls back for each child. Because budget is passed by ref,
    /// siblings and nested maps draw on the same remainder; passing it by value would give each
    /// branch its own allowance.
    /// </summary>
    private static object? Normalize(object? value, int depthLeft, ref long budget)
    {
        switch (value)
        {
            case null:
                return null;
            case string s:
                budget -= s.Length + 2;
                if (Encoding.UTF8.GetByteCount(s) > MaxStringBytes)
                {
                    throw new CloudException(CloudErrorCode.TooLarge, $"a text value is longer than {MaxStringBytes} bytes");
                }

                CheckBudget(budget);
                return s;
            case bool b:
                budget -= 5;
                return b;
            case long or int or short or sbyte or byte or ushort or uint:
                budget -= 12;
                return Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            case ulong u:
                // Checked before the cast because an unchecked cast would wrap larger values into
                // negative numbers.
                if (u > long.MaxValue)
                {
                    throw new CloudException(CloudErrorCode.InvalidValue, "the number " + u + " does not fit a 64-bit integer");
                }

                return (long)u;
            case double or float:
                double real = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                // Must come before the decimal cast, which throws OverflowException for NaN,
                // infinities and out-of-range values instead of a CloudException. The bound lies
                // slightly below long.MaxValue, about 9.223e18.
                if (!double.IsFinite(real) || Math.Abs(real) >= 9.2e18)
                {
                    throw new CloudException(CloudErrorCode.InvalidValue, "the number " + real + " is not a 64-bit integer");
                }

                return FromFractional((decimal)real);
            case decimal exact:
                return FromFractional(exact);
            case TreeMap canonical:
                // An already canonical map is returned as the same instance, charged by its direct
                // entry count and without walking its children.
                budget -= 16 * canonical.Count;
                return canonical;
            case IDictionary<string, object> typed:
                return NormalizeMap(typed.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)), depthLeft, ref budget);
            case IReadOnlyDictionary<string, object> readOnly:
                return NormalizeMap(readOnly.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)), depthLeft, ref budget);
            // Catches dictionaries whose value type is not object, such as Dictionary<string,
            // int>, which do not match the generic cases above. Keys are untyped here, so each is
            // tested to be a string.
            case IDictionary dictionary:
                List<KeyValuePair<string, object?>> entries = [];
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Key is not string key)
                    {
                        throw new CloudException(CloudErrorCode.InvalidValue, "map keys must be text");
                    }

                    entries.Add(new KeyValuePair<string, object?>(key, entry.Value));
                }

                return NormalizeMap(entries, depthLeft, ref budget);
            case IList list:
                // A list becomes a map keyed by decimal index. Null items are dropped later
                // without renumbering, so ["x", null, "y"] ends up with the keys "0" and "2".
                List<KeyValuePair<string, object?>> items = [];
                for (int i = 0; i < list.Count; i++)
                {
                    items.Add(new KeyValuePair<string, object?>(i.ToString(System.Globalization.CultureInfo.InvariantCulture), list[i]));
                }

                return NormalizeMap(items, depthLeft, ref budget);
            default:
                throw new CloudException(CloudErrorCode.InvalidValue, "values must be text, integers, booleans or maps, not " + value.GetType().Name);
        }
    }

    /// <summary>
    /// Accepts a number with a fraction part only if that part is zero: 5.00 gives 5, 5.25 throws.
    /// The range test precedes the cast because converting an out-of-range decimal to long throws
    /// OverflowException.
    /// </summary>
    private static long FromFractional(decimal number)
    {
        if (number != decimal.Truncate(number) || number > long.MaxValue || number < long.MinValue)
        {
            throw new CloudException(CloudErrorCode.InvalidValue, "the number " + number + " is not a 64-bit integer");
        }

        return (long)number;
    }

    private static void CheckBudget(long budget)
    {
        if (budget < 0)
        {
            throw new CloudException(CloudErrorCode.TooLarge, $"the value is larger than {MaxWriteBytes} bytes");
        }
    }

    private static TreeMap? NormalizeMap(IEnumerable<KeyValuePair<string, object?>> entries, int depthLeft, ref long budget)
    {
        // Only maps use up depth. With depthLeft at 1, a map of leaves passes, but a map inside it
        // arrives here with 0 and throws, even if it is empty.
        if (depthLeft <= 0)
        {
            throw new CloudException(CloudErrorCode.InvalidValue, $"the value nests deeper than {CloudPath.MaxDepth} levels");
        }

        var map = TreeMap.CreateBuilder();
        foreach (KeyValuePair<string, object?> entry in entries)
        {
            string? problem = CloudPath.KeyProblem(entry.Key);
            if (problem != null)
            {
                throw new CloudException(CloudErrorCode.InvalidValue, problem);
            }

            // Charged before descending, so an oversized value stops at the entry that exhausts
            // the budget. For {"ab": true} the key costs 2 + 4 and the bool 5, 11 in total.
            budget -= entry.Key.Length + 4;
            CheckBudget(budget);
            object? child = Normalize(entry.Value, depthLeft - 1, ref budget);
            // Null means absent, so it is never stored. Emptiness therefore travels upwards: in
            // {"a": {"b": null}} the inner map has no entries and vanishes, then "a" is skipped,
            // and the whole value becomes null.
            if (child != null)
            {
                map[entry.Key] = child;
            }
        }

        return TreeMap.From(map);
    }

    /// <summary>The number of key levels below a value (0 for a leaf or absent).</summary>
    public static int Depth(object? value)
    {
        if (value is not TreeMap map)
        {
            return 0;
        }

        // Starts at 0 so that a map of leaves gives 1; {"a": {"b": 5}, "c": 1} gives 2, from the
        // deeper branch.
        int deepest = 0;
        foreach (object child in map.Values)
        {
            deepest = Math.Max(deepest, Depth(child));
        }

        return deepest + 1;
    }

    /// <summary>The plain value tree: maps as fresh Dictionary&lt;string, object&gt;, numbers as long.</summary>
    public static object? ToPlain(object? value)
    {
        if (value is not TreeMap map)
        {
            return value;
        }

        Dictionary<string, object> plain = new(map.Count);
        foreach (KeyValuePair<string, object> entry in map)
        {
            plain[entry.Key] = ToPlain(entry.Value)!;
        }

        return plain;
    }

    /// <summary>
    /// Walks down the keys of relative from position start, reusing value as the current node.
    /// Returns null when a key is missing or a leaf is reached with keys still left; if start is at
    /// or past the end, value itself comes back.
    /// </summary>
    public static object? At(object? value, IReadOnlyList<string> relative, int start = 0)
    {
        for (int i = start; i < relative.Count; i++)
        {
            if (value is not TreeMap map || !map.TryGetValue(relative[i], out value))
            {
                return null;
            }
        }

        return value;
    }

    /// <summary>A copy of <paramref name="root"/> with the node at <paramref name="relative"/> replaced; only the spine is copied.</summary>
    public static object? Replace(object? root, IReadOnlyList<string> relative, int index, object? replacement)
    {
        if (index == relative.Count)
        {
            return replacement;
        }

        TreeMap? map = root as TreeMap;
        // A leaf or absent node counts as having no children, so writing below a leaf discards the
        // leaf and puts a map in its place.
        object? child = map != null && map.TryGetValue(relative[index], out object existing) ? existing : null;
        object? updated = Replace(child, relative, index + 1, replacement);
        if (map == null)
        {
            return TreeMap.Single(relative[index], updated);
        }

        // An unchanged child returns the same map instance, so clearing a key that is already
        // absent copies nothing. The test is by reference: an equal number in a different box
        // still counts as a change.
        return ReferenceEquals(updated, child) ? map : map.With(relative[index], updated);
    }

    /// <summary>
    /// Deep equality of canonical values, hiding object.Equals(object, object). Leaves must share a
    /// type as well as a value: a boxed int 1 does not equal a boxed long 1.
    /// </summary>
    public static new bool Equals(object? a, object? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a is TreeMap ma && b is TreeMap mb)
        {
            if (ma.Count != mb.Count)
            {
                return false;
            }

            // With equal counts and unique keys, finding each entry of one map in the other is
            // enough; no reverse pass is needed.
            foreach (KeyValuePair<string, object> entry in ma)
            {
                if (!mb.TryGetValue(entry.Key, out object other) || !Equals(entry.Value, other))
                {
                    return false;
                }
            }

            return true;
        }

        // The object qualifier is required, since a bare Equals would call this method again
        // without end.
        return object.Equals(a, b);
    }

    /// <summary>A short fingerprint of a value; the compare-and-set of transactions compares these.</summary>
    public static string Hash(object? value)
    {
        byte[] json = ToJsonBytes(value);
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(json, digest);
        // Keeps the first 16 of the 32 digest bytes, giving 32 uppercase hex characters. The input
        // is the JSON text, so the result depends on the order in which a map enumerates its
        // entries; an absent value hashes the text null.
        return Convert.ToHexString(digest[..16]);
    }

    /// <summary>Order of values in OrderByValue/OrderByChild: absent, false, true, numbers, text, maps.</summary>
    public static int CompareForOrder(object? a, object? b)
    {
        int ra = Rank(a);
        int rb = Rank(b);
        if (ra != rb)
        {
            return ra.CompareTo(rb);
        }

        // Ranks are equal here, so b has the same type as a and the casts hold. Text compares by
        // UTF-16 code unit, not by culture, so "B" sorts before "a". Two maps tie at 0, whatever
        // they contain.
        return a switch
        {
            long la => la.CompareTo((long)b!),
            string sa => string.CompareOrdinal(sa, (string)b!),
            _ => 0,
        };
    }

    /// <summary>
    /// False and true get separate ranks, which settles bools without a value comparison. Anything
    /// not canonical falls into the map rank, so numbers must already be long.
    /// </summary>
    private static int Rank(object? value) => value switch
    {
        null => 0,
        bool b => b ? 2 : 1,
        long => 3,
        string => 4,
        _ => 5,
    };

    public static byte[] ToJsonBytes(object? value)
    {
        using MemoryStream stream = new();
        // The inner using disposes the writer, which flushes its buffered output into the stream;
        // calling ToArray before that would miss bytes.
        using (Utf8JsonWriter writer = new(stream))
        {
            WriteJson(writer, value);
        }

        return stream.ToArray();
    }

    public static string ToJson(object? value) => Encoding.UTF8.GetString(ToJsonBytes(value));

    public static void WriteJson(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case TreeMap map:
                writer.WriteStartObject();
                foreach (KeyValuePair<string, object> entry in map)
                {
                    writer.WritePropertyName(entry.Key);
                    WriteJson(writer, entry.Value);
                }

                writer.WriteEndObject();
                break;
            default:
                // Normalize returns a canonical value or throws, so the second call always lands
                // in one of the cases above. An int 5, for example, comes back as a long 5.
                WriteJson(writer, Normalize(value));
                break;
        }
    }

    /// <summary>Canonical value from JSON; checks keys, depth and number form. Throws invalid_value.</summary>
    public static object? FromJson(JsonElement element, int depthLeft = CloudPath.MaxDepth)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
            case JsonValueKind.Undefined:
                return null;
            case JsonValueKind.String:
                string text = element.GetString()!;
                if (Encoding.UTF8.GetByteCount(text) > MaxStringBytes)
                {
                    throw new CloudException(CloudErrorCode.TooLarge, $"a text value is longer than {MaxStringBytes} bytes");
                }

                return text;
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                if (element.TryGetInt64(out long number))
                {
                    return number;
                }

                // Reached by whole numbers in another notation, such as 1.0 or 1e3, which
                // TryGetInt64 refuses; FromFractional turns them into 1 and 1000 and rejects 1.5.
                if (element.TryGetDecimal(out decimal fractional))
                {
                    return FromFractional(fractional);
                }

                throw new CloudException(CloudErrorCode.InvalidValue, "the number " + element.GetRawText() + " is not a 64-bit integer");
            case JsonValueKind.Object:
                if (depthLeft <= 0)
                {
                    throw new CloudException(CloudErrorCode.InvalidValue, $"the value nests deeper than {CloudPath.MaxDepth} levels");
                }

                var map = TreeMap.CreateBuilder();
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    string? problem = CloudPath.KeyProblem(property.Name);
                    if (problem != null)
                    {
                        throw new CloudException(CloudErrorCode.InvalidValue, problem);
                    }

                    // Recursion mirrors NormalizeMap: one level less for the child, and a null
                    // child is left out of the map.
                    object? child = FromJson(property.Value, depthLeft - 1);
                    if (child != null)
                    {
                        map[property.Name] = child;
                    }
                }

                return TreeMap.From(map);
            default:
                throw new CloudException(CloudErrorCode.InvalidValue, "arrays are not tree values; use a map");
        }
    }
}

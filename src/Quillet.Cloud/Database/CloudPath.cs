/*
 * Turns path text into key arrays, and joins, extends and compares those arrays. Parse hands each
 * key to CheckKey, which throws whatever problem KeyProblem reports. Append, Concat and StartsWith
 * take their arrays as given and check neither keys nor depth, so a joined path can be deeper than
 * Parse would accept.
 */
using System.Text;

namespace Quillet.Cloud;

/// <summary>Parsing and checking of '/'-separated tree paths and keys.</summary>
public static class CloudPath
{
    public const int MaxKeyBytes = 768;
    public const int MaxDepth = 32;

    public static readonly string[] Root = [];

    /// <summary>Splits a path into keys, ignoring leading, trailing and doubled slashes; throws invalid_path.</summary>
    public static string[] Parse(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return Root;
        }

        // Dropping empty entries makes "/a//b/" give [a, b], and "/" give no keys, the same as the
        // root.
        string[] keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length > MaxDepth)
        {
            throw new CloudException(CloudErrorCode.InvalidPath, $"path \"{Shorten(path)}\" is deeper than {MaxDepth} keys");
        }

        foreach (string key in keys)
        {
            CheckKey(key);
        }

        return keys;
    }

    /// <summary>Throws invalid_path unless the key is 1–768 bytes without . $ # [ ] / or control characters.</summary>
    public static void CheckKey(string key)
    {
        string? problem = KeyProblem(key);
        if (problem != null)
        {
            throw new CloudException(CloudErrorCode.InvalidPath, problem);
        }
    }

    /// <summary>
    /// Returns the first problem found as text, or null for a usable key, so a caller can test a
    /// key without catching an exception.
    /// </summary>
    public static string? KeyProblem(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "a key must not be empty";
        }

        // The limit counts UTF-8 bytes, not chars: 300 characters of three bytes each make 900 and
        // are refused.
        if (Encoding.UTF8.GetByteCount(key) > MaxKeyBytes)
        {
            return $"key \"{Shorten(key)}\" is longer than {MaxKeyBytes} bytes";
        }

        foreach (char c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || char.IsControl(c))
            {
                return $"key \"{Shorten(key)}\" contains a forbidden character ('.', '$', '#', '[', ']', '/' or a control character)";
            }
        }

        return null;
    }

    public static string Join(IReadOnlyList<string> keys) => string.Join('/', keys);

    public static string[] Append(string[] path, string key)
    {
        string[] result = new string[path.Length + 1];
        Array.Copy(path, result, path.Length);
        result[^1] = key;
        return result;
    }

    public static string[] Concat(string[] path, string[] tail)
    {
        // With an empty tail the caller gets path itself, not a copy, so writing into the result
        // would change path too.
        if (tail.Length == 0)
        {
            return path;
        }

        string[] result = new string[path.Length + tail.Length];
        Array.Copy(path, result, path.Length);
        Array.Copy(tail, 0, result, path.Length, tail.Length);
        return result;
    }

    /// <summary>True when <paramref name="prefix"/> equals the start of <paramref name="path"/>.</summary>
    public static bool StartsWith(string[] path, string[] prefix)
    {
        if (prefix.Length > path.Length)
        {
            return false;
        }

        // Whole keys are compared, so [ab, c] does not start with [a]; an empty prefix matches
        // every path.
        for (int i = 0; i < prefix.Length; i++)
        {
            if (!string.Equals(path[i], prefix[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    private static string Shorten(string text) => text.Length > 64 ? text[..64] + "…" : text;
}

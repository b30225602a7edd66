namespace Quillet.Cloud;

/// <summary>Key order of the tree: keys that look like 32-bit integers first, numerically, then the rest by ordinal text.</summary>
public sealed class KeyComparer : IComparer<string>
{
    public static readonly KeyComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        if (x is null)
        {
            return -1;
        }

        if (y is null)
        {
            return 1;
        }

        bool xNumber = TryInteger(x, out long xv);
        bool yNumber = TryInteger(y, out long yv);
        if (xNumber && yNumber)
        {
            int byValue = xv.CompareTo(yv);
            return byValue != 0 ? byValue : string.CompareOrdinal(x, y);
        }

        if (xNumber != yNumber)
        {
            return xNumber ? -1 : 1;
        }

        return string.CompareOrdinal(x, y);
    }

    // Only canonical integers ("7", "-3", not "007") count as numbers, so equal numbers are equal keys.
    private static bool TryInteger(string key, out long value)
    {
        value = 0;
        if (key.Length == 0 || key.Length > 11)
        {
            return false;
        }

        int start = key[0] == '-' ? 1 : 0;
        if (start == key.Length || (key[start] == '0' && key.Length > start + 1) || (start == 1 && key == "-0"))
        {
            return false;
        }

        for (int i = start; i < key.Length; i++)
        {
            if (key[i] is < '0' or > '9')
            {
                return false;
            }
        }

        return long.TryParse(key, out value) && value is >= int.MinValue and <= int.MaxValue;
    }
}

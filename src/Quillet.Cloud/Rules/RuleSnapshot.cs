namespace Quillet.Cloud;

/// <summary>
/// A node as rule conditions see it (<c>data</c>, <c>newData</c>, <c>root</c>): a tree and a path in it.
/// Judged before the store is asked, only the part of the tree a write brings is known: a snapshot then
/// knows its value only at or below <see cref="KnownFrom"/>. A null key in the path stands for any key the
/// write does not bring, whose new value is absent.
/// </summary>
public sealed class RuleSnapshot
{
    private static readonly string[] Nowhere = ["\0"];

    public RuleSnapshot(object? tree, string[] path)
        : this(tree, path, null)
    {
    }

    private RuleSnapshot(object? tree, string?[] path, string[]? knownFrom)
    {
        Tree = tree;
        Path = path;
        KnownFrom = knownFrom;
    }

    public object? Tree { get; }

    public string?[] Path { get; }

    /// <summary>Where the tree is known from (null: everywhere).</summary>
    public string[]? KnownFrom { get; }

    public bool IsKnown
    {
        get
        {
            if (KnownFrom == null)
            {
                return true;
            }

            if (ReferenceEquals(KnownFrom, Nowhere) || Path.Length < KnownFrom.Length)
            {
                return false;
            }

            for (int i = 0; i < KnownFrom.Length; i++)
            {
                if (!string.Equals(Path[i], KnownFrom[i], StringComparison.Ordinal))
                {
                    return false;
                }
            }

            return true;
        }
    }

    public object? Value
    {
        get
        {
            object? node = Tree;
            foreach (string? key in Path)
            {
                if (node is not TreeMap map || key == null || !map.TryGetValue(key, out object child))
                {
                    return null;
                }

                node = child;
            }

            return node;
        }
    }

    /// <summary>A snapshot of which nothing is known.</summary>
    public static RuleSnapshot Unknown(string?[] path) => new(null, path, Nowhere);

    /// <summary>The tree a write at <paramref name="at"/> brings: known there and below, unknown elsewhere.</summary>
    public static RuleSnapshot Written(string[] at, object? value, string?[] path) => InWritten(TreeValue.Replace(null, at, 0, value), at, path);

    /// <summary>As <see cref="Written"/>, over a tree already built from the write (made once, read many times).</summary>
    public static RuleSnapshot InWritten(object? writtenTree, string[] at, string?[] path) => new(writtenTree, path, at);

    public RuleSnapshot Child(string? relative)
    {
        if (string.IsNullOrEmpty(relative))
        {
            return new RuleSnapshot(null, Path, KnownFrom);
        }

        string[] keys = relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
        string?[] path = new string?[Path.Length + keys.Length];
        Path.CopyTo(path, 0);
        keys.CopyTo(path, Path.Length);
        return new RuleSnapshot(Tree, path, KnownFrom);
    }

    public RuleSnapshot Parent() => Path.Length == 0 ? this : new RuleSnapshot(Tree, Path[..^1], KnownFrom);
}

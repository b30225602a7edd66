using Quillet.Cloud;

namespace Quillet.Server;

/// <summary>A node as rule conditions see it (<c>data</c>, <c>newData</c>, <c>root</c>): a tree and a path in it.</summary>
public sealed class RuleSnapshot
{
    public RuleSnapshot(object? tree, string[] path)
    {
        Tree = tree;
        Path = path;
    }

    public object? Tree { get; }

    public string[] Path { get; }

    public object? Value => TreeValue.At(Tree, Path);

    public RuleSnapshot Child(string? relative)
    {
        if (string.IsNullOrEmpty(relative))
        {
            return new RuleSnapshot(null, Path);
        }

        string[] keys = relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return new RuleSnapshot(Tree, CloudPath.Concat(Path, keys));
    }

    public RuleSnapshot Parent() => Path.Length == 0 ? this : new RuleSnapshot(Tree, Path[..^1]);
}

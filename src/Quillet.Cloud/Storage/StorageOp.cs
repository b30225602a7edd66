namespace Quillet.Cloud;

/// <summary>One change to durable storage: remove every leaf at or under a path, or write one leaf.</summary>
public readonly record struct StorageOp(bool IsDelete, string Path, object? Leaf)
{
    public static StorageOp Delete(string path) => new(true, path, null);

    public static StorageOp Put(string path, object leaf) => new(false, path, leaf);
}

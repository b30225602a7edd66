namespace Quillet.Cloud;

/// <summary>
/// Durable storage of the tree, one row per leaf keyed by its full path. <see cref="Commit"/> applies a
/// batch atomically and returns only once it is durable.
/// </summary>
public interface ITreeStorage : IDisposable
{
    /// <summary>Every stored leaf: its '/'-joined path and its value (string, long or bool).</summary>
    IEnumerable<KeyValuePair<string, object>> LoadAll();

    void Commit(IReadOnlyList<StorageOp> ops);
}

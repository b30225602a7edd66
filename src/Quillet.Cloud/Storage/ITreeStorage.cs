namespace Quillet.Cloud;

/// <summary>
/// Durable storage of the tree, one row per leaf keyed by its full path. <see cref="Commit"/> applies a
/// batch atomically and returns only once it is durable; when it throws, nothing of the batch is kept.
/// </summary>
public interface ITreeStorage : IDisposable
{
    /// <summary>Every stored leaf: its '/'-joined path and its value (string, long or bool).</summary>
    IEnumerable<KeyValuePair<string, object>> LoadAll();

    /// <summary>Bytes stored per player, as last committed.</summary>
    IEnumerable<KeyValuePair<string, long>> LoadUsage() => [];

    void Commit(IReadOnlyList<StorageOp> ops);

    /// <summary>Commits <paramref name="ops"/> and, in the same transaction, the new byte totals of the players in <paramref name="usage"/>.</summary>
    void Commit(IReadOnlyList<StorageOp> ops, IReadOnlyDictionary<string, long> usage) => Commit(ops);
}

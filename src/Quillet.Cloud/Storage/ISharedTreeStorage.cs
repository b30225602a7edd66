namespace Quillet.Cloud;

/// <summary>
/// Storage that several stores (server nodes) share. A store writes only while it holds the storage's
/// write lock, and first brings its copy up to date with what the others committed, so a
/// compare-and-set or a rule sees the latest committed value whichever node committed it. Each commit
/// gets the next number of one change sequence; changes are read back in that order.
/// </summary>
public interface ISharedTreeStorage : ITreeStorage
{
    /// <summary>The change sequence that the last <see cref="ITreeStorage.LoadAll"/> read up to.</summary>
    long LoadedSequence { get; }

    /// <summary>Raised, on any thread, when another store may have committed (and after the storage comes back).</summary>
    event Action? ChangedElsewhere;

    /// <summary>
    /// Takes the write lock across every store sharing the storage and returns what was committed after
    /// <paramref name="afterSequence"/>, oldest first; null when those changes are no longer kept and the
    /// whole tree must be loaded again. The lock is held until <see cref="CommitLocked"/> or <see cref="Unlock"/>.
    /// </summary>
    IReadOnlyList<SharedChange>? Lock(long afterSequence);

    /// <summary>Commits under the lock, releases it and returns the commit's sequence; on failure nothing is kept and the lock is released.</summary>
    long CommitLocked(IReadOnlyList<StorageOp> ops, IReadOnlyDictionary<string, long> usage);

    void Unlock();

    /// <summary>What was committed after <paramref name="afterSequence"/>, without the lock; null when the whole tree must be loaded again.</summary>
    IReadOnlyList<SharedChange>? ChangesAfter(long afterSequence);
}

/// <summary>One commit of a shared storage: its sequence, its changes in order and the byte totals it set.</summary>
public sealed record SharedChange(long Sequence, IReadOnlyList<StorageOp> Ops, IReadOnlyDictionary<string, long> Usage);

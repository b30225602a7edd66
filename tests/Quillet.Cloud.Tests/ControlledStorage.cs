namespace Quillet.Cloud.Tests;

/// <summary>Leaves in memory, with commits that can be held at the door or made to fail.</summary>
public sealed class ControlledStorage : ITreeStorage
{
    private readonly object gate = new();
    private readonly ManualResetEventSlim open = new(true);
    private readonly SemaphoreSlim entered = new(0);
    private Dictionary<string, object> leaves = new(StringComparer.Ordinal);
    private Dictionary<string, long> usage = new(StringComparer.Ordinal);
    private int failuresToCome;

    public int Commits { get; private set; }

    public IReadOnlyDictionary<string, object> Leaves
    {
        get
        {
            lock (gate)
            {
                return new Dictionary<string, object>(leaves, StringComparer.Ordinal);
            }
        }
    }

    /// <summary>Makes the next commits wait until <see cref="Release"/>; <see cref="WaitForCommitAsync"/> then waits for one of them.</summary>
    public void Hold()
    {
        open.Reset();

        // Commits that arrived earlier must not satisfy a wait for the held one.
        while (entered.Wait(0))
        {
        }
    }

    public void Release() => open.Set();

    /// <summary>Makes the next <paramref name="count"/> commits throw.</summary>
    public void FailNext(int count)
    {
        lock (gate)
        {
            failuresToCome = count;
        }
    }

    /// <summary>Waits until a commit has reached the storage (and is held there if held).</summary>
    public Task WaitForCommitAsync() => entered.WaitAsync(TimeSpan.FromSeconds(10)).ContinueWith(t => Assert.True(t.Result, "no commit arrived"), TaskScheduler.Default);

    public IEnumerable<KeyValuePair<string, object>> LoadAll()
    {
        lock (gate)
        {
            return leaves.ToList();
        }
    }

    public IEnumerable<KeyValuePair<string, long>> LoadUsage()
    {
        lock (gate)
        {
            return usage.ToList();
        }
    }

    public void Commit(IReadOnlyList<StorageOp> ops) => Commit(ops, new Dictionary<string, long>());

    public void Commit(IReadOnlyList<StorageOp> ops, IReadOnlyDictionary<string, long> totals)
    {
        // Whether this commit fails is settled as it arrives, so a held commit is not failed by a later FailNext.
        bool fail;
        lock (gate)
        {
            fail = failuresToCome > 0;
            failuresToCome -= fail ? 1 : 0;
        }

        entered.Release();
        open.Wait();
        lock (gate)
        {
            if (fail)
            {
                throw new IOException("disk full");
            }

            Dictionary<string, object> next = new(leaves, StringComparer.Ordinal);
            foreach (StorageOp op in ops)
            {
                if (op.IsDelete)
                {
                    foreach (string path in next.Keys.Where(p => p == op.Path || op.Path.Length == 0 || p.StartsWith(op.Path + "/", StringComparison.Ordinal)).ToList())
                    {
                        next.Remove(path);
                    }
                }
                else
                {
                    next[op.Path] = op.Leaf!;
                }
            }

            leaves = next;
            usage = new Dictionary<string, long>(usage, StringComparer.Ordinal);
            foreach (KeyValuePair<string, long> total in totals)
            {
                usage[total.Key] = total.Value;
            }

            Commits++;
        }
    }

    public void Dispose()
    {
        open.Set();
    }
}

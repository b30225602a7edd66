namespace Quillet.Cloud;

/// <summary>
/// One client's queue into a <see cref="TreeStore"/>. Its requests take effect in the order they were
/// made; the store serves lanes in turn, a bounded amount of work per turn, so a busy client waits for
/// its own work and not others for it.
/// </summary>
public sealed class StoreLane
{
    private string? quotaOwner;

    internal StoreLane(int capacity)
    {
        Capacity = Math.Max(1, capacity);
    }

    /// <summary>Requests that may wait in the lane; more are refused with rate_limited.</summary>
    public int Capacity { get; }

    /// <summary>The player whose storage quota this lane's writes count against; none when null.</summary>
    public string? QuotaOwner
    {
        get => Volatile.Read(ref quotaOwner);
        set => Volatile.Write(ref quotaOwner, value);
    }

    // Guarded by the store's lock.
    internal Queue<TreeStore.Command> Waiting { get; } = new();

    internal bool Scheduled { get; set; }

    internal TreeStore.Command? Last { get; set; }
}

namespace Quillet.Server;

/// <summary>Settings of the analytics sink (section "Analytics").</summary>
public sealed class AnalyticsOptions
{
    public const string SectionName = "Analytics";

    /// <summary>Folder of the daily JSON-lines files; relative paths are inside the data folder.</summary>
    public string Folder { get; set; } = "analytics";

    public int MaxEventsPerBatch { get; set; } = 200;

    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Batches each network address may post per minute on average, and the burst it may save up.</summary>
    public int BatchesPerMinute { get; set; } = 60;

    public int BatchBurst { get; set; } = 20;

    /// <summary>Bytes stored per UTC day; past them batches are refused until the next day.</summary>
    public long MaxBytesPerDay { get; set; } = 256L << 20;
}

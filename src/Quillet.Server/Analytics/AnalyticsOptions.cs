namespace Quillet.Server;

/// <summary>Settings of the analytics sink (section "Analytics").</summary>
public sealed class AnalyticsOptions
{
    public const string SectionName = "Analytics";

    /// <summary>Folder of the daily JSON-lines files; relative paths are inside the data folder.</summary>
    public string Folder { get; set; } = "analytics";

    public int MaxEventsPerBatch { get; set; } = 200;

    public int MaxBodyBytes { get; set; } = 256 * 1024;
}

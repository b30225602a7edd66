namespace Quillet.Server;

/// <summary>Settings of the service job that settles finished days and weeks (section "Cloud:Results").</summary>
public sealed class ResultsJobOptions
{
    public const string Section = "Cloud:Results";

    public bool Enabled { get; set; } = true;

    public int IntervalMinutes { get; set; } = 10;

    /// <summary>How many finished days and weeks back the job looks for unsettled ones.</summary>
    public int LookBack { get; set; } = 3;

    /// <summary>Placements up to this one are listed among a day's top placers.</summary>
    public int TopPlacers { get; set; } = 3;
}

namespace Quillet.Cloud;

/// <summary>Settings of the job that settles finished days and weeks (section "Cloud:Results").</summary>
public sealed class ResultsJobOptions
{
    public const string Section = "Cloud:Results";

    public bool Enabled { get; set; } = true;

    public int IntervalMinutes { get; set; } = 10;

    /// <summary>
    /// Hours to wait, after a period has ended in the last time zone (12 h after its UTC end), before it
    /// is settled: late posts from slow connections still count. The default settles a day 26 h after its UTC end.
    /// </summary>
    public double GraceHours { get; set; } = 14;

    /// <summary>How many UTC days back the job looks for unsettled days (and weeks: LookBackDays / 7 + 1).</summary>
    public int LookBackDays { get; set; } = 14;

    /// <summary>Top placers: the players at or above this percentile of the day (the remote "TopPlacementPercentageThreshold").</summary>
    public int TopPlacementPercentageThreshold { get; set; } = 90;
}

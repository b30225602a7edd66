namespace Quillet.Cloud;

/// <summary>Settings of the job that posts the daily boards (section "Cloud:DailyBoards" on the server).</summary>
public sealed class DailyBoardsOptions
{
    public const string Section = "Cloud:DailyBoards";

    public bool Enabled { get; set; } = true;

    /// <summary>Days after today (UTC) that get their board ahead; at least 1, so every time zone finds its day.</summary>
    public int DaysAhead { get; set; } = 3;

    public int IntervalMinutes { get; set; } = 60;

    /// <summary>
    /// Mixed into each day's seed so the boards cannot be computed ahead from the open code. Empty (the
    /// embedded default) leaves the day key alone, so every offline copy shares a day's board.
    /// </summary>
    public string? Secret { get; set; }
}

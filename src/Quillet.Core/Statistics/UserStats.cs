namespace Quillet.Core;

/// <summary>A player's online statistics ("stats" in the account folder).</summary>
public sealed class UserStats
{
    /// <summary>Placement value meaning "never placed".</summary>
    public const int NoRanking = -1;

    public bool accountBanned;
    public int gamesPlayed;
    public int topDailyRanking = NoRanking;
    public int topBestScoreWeeklyRanking = NoRanking;
}

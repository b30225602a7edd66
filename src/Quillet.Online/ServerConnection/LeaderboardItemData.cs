namespace Quillet.Online;

/// <summary>One row of a leaderboard, with its rank already set.</summary>
public sealed class LeaderboardItemData
{
    public string name = string.Empty;

    /// <summary>The player's ID: the key of the database entry.</summary>
    public string? userID;

    /// <summary>Seed code of the board on which a weekly best score was made.</summary>
    public string? boardSeed;

    /// <summary>Extra text for the row ("Seed: {0}" for weekly best scores).</summary>
    public string info = string.Empty;

    /// <summary>The score; on the top-placers board, the number of days placed at the top.</summary>
    public int score;

    public int wordCount = -1;

    public int bestAllTimePlacement = -1;

    /// <summary>The 1-based rank as text; empty for the player's own row appended after the fetched rows.</summary>
    public string rankingText = string.Empty;
}

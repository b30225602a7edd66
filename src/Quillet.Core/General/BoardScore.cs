namespace Quillet.Core;

/// <summary>One player's result on one board: the local history and the high-score tables.</summary>
public sealed class BoardScore : IAchievementItem
{
    public int score;
    public string? name;
    public string? userID;
    public string? boardID;
    public string? challengeID;
    public DateTime createdTime;
    public bool showInfo;
    public Challenge.GameType gameType = Challenge.GameType.Solo;
    public BoardSettings.BoardSize boardSize = BoardSettings.BoardSize.grid4x4;

    /// <summary>Words the player found; -1 where not recorded (entries saved by older versions).</summary>
    public int wordCount = -1;

    /// <summary>Points the whole board held under the game's rules; -1 where not recorded.</summary>
    public int boardPoints = -1;

    public BoardScore()
    {
    }

    /// <summary>The current user's result in <paramref name="challenge"/>.</summary>
    public BoardScore(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        string? user = GlobalGameState.userID;
        score = user != null && challenge.scores.TryGetValue(user, out int s) ? s : -1;
        boardID = challenge.seed;
        challengeID = challenge.challengeID;
        name = GlobalGameState.userName;
        createdTime = challenge.createdTime;
        gameType = challenge.gameType;
        boardSize = challenge.boardSize;
        wordCount = user != null && challenge.idToWordsAndScores.TryGetValue(user, out var words) ? words.Count : -1;
        boardPoints = challenge.bestWordScores.Count > 0 ? challenge.bestWordScores.Values.Sum() : -1;
    }

    /// <summary>The share of the board's points the player scored, 0 to 1, or null where unknown.</summary>
    public float? BoardShare => boardPoints > 0 && score >= 0 ? Math.Min(1f, score / (float)boardPoints) : null;

    public DateTime sortTime
    {
        get => createdTime;
        set { }
    }

    public string? id
    {
        get => boardID;
        set { }
    }

    public bool UsesOldBoardDistribution() => createdTime.Ticks < Challenge.OldBoardDistributionEnd.Ticks;
}

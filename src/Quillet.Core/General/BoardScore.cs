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
    }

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

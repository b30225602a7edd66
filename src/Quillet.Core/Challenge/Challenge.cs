namespace Quillet.Core;

/// <summary>
/// The definition and record of one game: rules, creator, participants, their scores and words,
/// lobby times and, once solved, the board's best words. Maps keep their entries in insertion order,
/// which the winner test relies on.
/// </summary>
public sealed class Challenge : IAchievementItem
{
    public const int DEFAULT_MIN_WORD_LENGTH = 3;

    /// <summary>Stands for "never" in lobby times and stored timestamps.</summary>
    public static readonly DateTime NeverTime = DateTime.UnixEpoch;

    /// <summary>Boards of games created before this instant use the old dice sets.</summary>
    public static readonly DateTime OldBoardDistributionEnd = new(2020, 11, 30, 0, 0, 0);

    public string? fromName;
    public string? facebookID;
    public string? fromID;
    public string challengeID = string.Empty;
    public string seed = string.Empty;
    public GameTime.TimeOption gameTimeOption = GameTime.TimeOption.regular;
    public bool completed;
    public bool started;
    public GameType gameType = GameType.Solo;
    public BoardSettings.BoardSize boardSize = BoardSettings.BoardSize.grid4x4;
    public bool classicScoring;
    public int minWordLength = DEFAULT_MIN_WORD_LENGTH;
    public OrderedDictionary<string, OrderedDictionary<string, int>> idToWordsAndScores = new();
    public DateTime createdTime;
    public OrderedDictionary<string, string> players = new();
    public OrderedDictionary<string, int> scores = new();
    public OrderedDictionary<string, DateTime> playersInLobby = new();
    public OrderedDictionary<string, int> bestWordScores = new();
    public List<KeyValuePair<string, int>> bestWordScoresList = [];

    /// <summary>A new game created by the current user, on a new complete seed.</summary>
    public Challenge()
    {
        fromName = GlobalGameState.userName;
        fromID = GlobalGameState.userID;
        createdTime = Clock.Current.UtcNow;
        challengeID = GetNewChallengeID(createdTime);
        seed = GlobalGameState.GenerateNewCompleteSeed();

        // Before any login there is no user ID yet; a map cannot hold a missing key.
        string? userID = GlobalGameState.userID;
        if (userID != null)
        {
            idToWordsAndScores[userID] = new OrderedDictionary<string, int>();
            players[userID] = GlobalGameState.userName ?? string.Empty;
            scores[userID] = -1;
            playersInLobby[userID] = NeverTime;
        }
    }

    /// <summary>
    /// Copies a record. <c>players</c> and <c>scores</c> are shared with the source; the other maps
    /// get their own outer maps. <c>fromName</c> and <c>facebookID</c> stay empty.
    /// </summary>
    public Challenge(Challenge ch)
    {
        ArgumentNullException.ThrowIfNull(ch);
        players = ch.players;
        scores = ch.scores;
        idToWordsAndScores = new OrderedDictionary<string, OrderedDictionary<string, int>>(ch.idToWordsAndScores);
        playersInLobby = new OrderedDictionary<string, DateTime>(ch.playersInLobby);
        bestWordScores = new OrderedDictionary<string, int>(ch.bestWordScores);
        bestWordScoresList = [.. ch.bestWordScoresList];
        completed = ch.completed;
        started = ch.started;
        seed = ch.seed;
        fromID = ch.fromID;
        gameTimeOption = ch.gameTimeOption;
        createdTime = ch.createdTime;
        gameType = ch.gameType;
        boardSize = ch.boardSize;
        classicScoring = ch.classicScoring;
        minWordLength = ch.minWordLength;
        challengeID = ch.challengeID;
    }

    public enum GameType
    {
        Solo = 0,
        Multi = 1,
        Ranked = 2,
        Daily = 3,
        None = 4,
    }

    /// <summary>Compares challenges by ID (ordinal).</summary>
    public static EqualityComparer EqualityComparerInstance { get; } = new();

    public DateTime sortTime
    {
        get => createdTime;
        set { }
    }

    public string? id
    {
        get => challengeID;
        set { }
    }

    /// <summary>"yyMMdd_guid": the long, unique form.</summary>
    public static string GetNewChallengeID(DateTime date) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", GlobalGameState.GetShortDayID(date), Guid.NewGuid().ToString("D"));

    /// <summary>"yyMMdd" and five random digits: the eleven-digit form players type.</summary>
    public static string GetNewShortChallengeID(DateTime date) =>
        string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "{0}{1}",
            GlobalGameState.GetShortDayID(date),
            CoreServices.Current.Names.Range(0, 99999).ToString("00000.#####", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A new game on a new board with the same rules and participants.</summary>
    public static Challenge MakeNewChallengeFromOld(Challenge ch)
    {
        var made = new Challenge(ch)
        {
            createdTime = Clock.Current.UtcNow,
            fromID = GlobalGameState.userID,
            fromName = GlobalGameState.userName,
            seed = GlobalGameState.GenerateNewCompleteSeed(),
        };
        made.challengeID = GetNewChallengeID(made.createdTime);
        made.bestWordScores = new OrderedDictionary<string, int>();
        made.bestWordScoresList = [];
        made.completed = false;
        made.started = false;
        made.ResetScores();
        return made;
    }

    /// <summary>Every participant back to "not played": score -1, no words, never seen in the lobby.</summary>
    public void ResetScores()
    {
        foreach (string user in scores.Keys.ToList())
        {
            scores[user] = -1;
        }

        foreach (string user in idToWordsAndScores.Keys.ToList())
        {
            idToWordsAndScores[user] = new OrderedDictionary<string, int>();
        }

        foreach (string user in playersInLobby.Keys.ToList())
        {
            playersInLobby[user] = NeverTime;
        }
    }

    public bool UsesOldBoardDistribution() => createdTime.Ticks < OldBoardDistributionEnd.Ticks;

    /// <summary>Makes the current user the creator and only participant.</summary>
    public void ResetChallengeToCurrentUser()
    {
        fromID = GlobalGameState.userID;
        fromName = GlobalGameState.userName;
        players = new OrderedDictionary<string, string>();
        scores = new OrderedDictionary<string, int>();
        string? userID = GlobalGameState.userID;
        if (userID != null)
        {
            players[userID] = GlobalGameState.userName ?? string.Empty;
            scores[userID] = -1;
        }
    }

    public bool ContainsUser(string? userID) => userID != null && players.ContainsKey(userID);

    public int GetUserCount() => players.Count;

    /// <summary>Equality by <c>challengeID</c>, for sets and distinct lists of challenges.</summary>
    public sealed class EqualityComparer : IEqualityComparer<Challenge>
    {
        public bool Equals(Challenge? x, Challenge? y)
        {
            if (ReferenceEquals(x, y))
            {
                return true;
            }

            if (x is null || y is null)
            {
                return false;
            }

            return string.Equals(x.challengeID, y.challengeID, StringComparison.Ordinal);
        }

        public int GetHashCode(Challenge obj) => obj?.challengeID?.GetHashCode(StringComparison.Ordinal) ?? 0;
    }
}

/*
 * Runs an operator scene that chooses daily boards, writes them to the database and searches for
 * boards holding given words. Start wires the buttons and connects on a worker thread; the result
 * comes back through MainThreadQueue into actionQueue, where OnConnected stores the database and
 * enables posting. Update runs one queued action a frame, so a range of days becomes one PostDay
 * per frame. PostDay takes a board from CreateBoard and starts the write without waiting; the
 * answer later updates Posted, the log and the status text. The word search runs wholly inside its
 * click handler.
 */
using System.Globalization;
using System.Security.Cryptography;
using Quillet.Cloud;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The operator's board preparation: picks the richest of 100 boards for each day of a range and posts
/// it as that day's daily board, or searches for a board holding given words. It writes as the service:
/// on the embedded store through the service's view of it, on a server with the service key from
/// QUILLET_SERVICE_KEY. Each post reports what the database answered, on screen and in the log.
/// </summary>
public sealed class BoardSolverController : Controller
{
    public const string SceneName = "BoardSolver";
    public const float BoardScale = 0.48f;
    /// <summary>
    /// Bounds the word search, which holds up the frame until it finds a board or runs out of
    /// attempts.
    /// </summary>
    public const int WordSearchAttempts = 200;

    public PhysicalBoard? physicalBoard;
    public Button? postChallengeButton;
    public InputField? startDayField;
    public InputField? endDayField;
    public InputField? wordField;
    public Button? boardFromWordButton;
    public Toggle? forceLettersToggle;
    /// <summary>
    /// Created in Start and drained by Update; it carries both the connection result and the days
    /// waiting to be posted.
    /// </summary>
    public Queue<Action>? actionQueue;
    public BoardSolver? boardSolver;

    /// <summary>The service's database; found at start when not given.</summary>
    public CloudDatabase? firebase;

    /// <summary>The last outcome, for the operator.</summary>
    public TextLabel? statusText;

    /// <summary>
    /// Set only when a server address is configured, and disposed with the scene. The default app
    /// instance is not kept here, so this class does not dispose it.
    /// </summary>
    private CloudApp? ownApp;

    /// <summary>Days posted by this scene, with whether the database took each.</summary>
    public List<(string Day, bool Stored)> Posted { get; } = [];

    public override void Start()
    {
        base.Start();
        // Set up before the connection starts, because that task's continuation hands its result
        // to this queue.
        MainThreadQueue.initMainThreadQueue(false);
        StateFixer.SafetyFix();
        actionQueue = new Queue<Action>();
        boardSolver ??= new BoardSolver(BoardFactory.Instance.boardSolver.Trie);

        // The seed chain starts afresh in each run rather than from the generator's first state.
        GameRandom.Shared.Reseed(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));
        if (startDayField != null)
        {
            startDayField.Text = "2";
        }

        if (endDayField != null)
        {
            endDayField.Text = "2";
        }

        postChallengeButton?.OnClick.AddListener(OnPostClicked);
        boardFromWordButton?.OnClick.AddListener(OnBoardFromWordsClicked);
        if (postChallengeButton != null)
        {
            // Stays off until OnConnected has a database, since PostDay relies on the field being
            // set.
            postChallengeButton.Interactable = false;
        }

        CloudDatabase? given = firebase;
        Task<CloudDatabase> connecting = Task.Run(async () =>
        {
            CloudDatabase database = given ?? OpenServiceDatabase();
            // Reads today's record as a probe: a failing read fails the whole task, so the
            // operator learns of it before posting is enabled.
            await DailyBoardsJob.Node(database, GlobalGameState.GetDayID(0)).GetValueAsync().ConfigureAwait(false);
            return database;
        });
        // Runs on success and failure alike, so OnConnected must inspect the task. Scene objects
        // are touched later, from the queued action, and not on the worker thread.
        connecting.ContinueWith(t => MainThreadQueue.executeInUpdate(() => actionQueue?.Enqueue(() => OnConnected(t))), System.Threading.Tasks.TaskScheduler.Default);
    }

    public override void Update()
    {
        if (actionQueue is { Count: > 0 })
        {
            actionQueue.Dequeue()();
        }
    }

    public override void OnDestroy()
    {
        ownApp?.Dispose();
        base.OnDestroy();
    }

    /// <summary>The kept board of 100 candidates from the shared seed chain, shown on the board.</summary>
    public Challenge CreateBoard(bool printData)
    {
        BoardSolver solver = boardSolver ?? throw new InvalidOperationException("the scene has not started");
        // Choose receives a factory rather than a board, so each call to it makes a fresh
        // candidate from the next random seed.
        DailyBoardPicker.Pick pick = DailyBoardPicker.Choose(solver, () =>
            new VirtualBoard(GlobalGameState.GenerateCompletelyRandomSeed(), false, VirtualBoard.BOARD_SIDE_COUNT_4X4, false));
        if (printData)
        {
            Log.Info("Total score: " + pick.Score.ToString(CultureInfo.InvariantCulture));
            Log.Info("Total words: " + pick.WordCount.ToString(CultureInfo.InvariantCulture));
            Log.Info("Seed: " + pick.Seed);
            foreach ((string word, int score) in pick.Results.foundWords.OrderByDescending(w => w.Value))
            {
                Log.InfoFormat("{0} {1}", word, score);
            }
        }

        var challenge = new Challenge { seed = pick.Seed, gameType = Challenge.GameType.Daily };
        Show(challenge, pick.Board);
        return challenge;
    }

    public void OnPostClicked()
    {
        // The tests stop at the first failure: a bad start day is logged and the end day is then
        // not looked at. A missing database returns without a message.
        if (!TryDay(startDayField, out int start) || !TryDay(endDayField, out int end) || firebase == null)
        {
            return;
        }

        Log.Info("Posting daily challenge!");
        // The offsets are fixed at the click, so editing the fields afterwards does not alter days
        // already queued. An end day of 0 also makes each queued day log its score and word list.
        IReadOnlyList<int> offsets = DailyBoardPicker.OperatorDayOffsets(start, end);
        foreach (int offset in offsets)
        {
            // One day per frame: each is a hundred solves.
            actionQueue?.Enqueue(() => PostDay(offset, end == 0));
        }
    }

    public void OnBoardFromWordsClicked()
    {
        string text = wordField?.Text ?? string.Empty;
        // For "Cat,dog" the words are "cat" and "dog", matched against the solver's results, while
        // the letters become "CATDOG", matched against the dice.
        string[] words = text.ToLowerInvariant().Split(',');
        string letters = text.ToUpperInvariant().Replace(",", string.Empty, StringComparison.Ordinal);
        bool force = forceLettersToggle?.IsOn == true;
        BoardSolver solver = boardSolver!;
        for (int attempt = 0; attempt < WordSearchAttempts; attempt++)
        {
            string seed = GlobalGameState.GenerateCompletelyRandomSeed();
            var board = new VirtualBoard(seed, false, VirtualBoard.BOARD_SIDE_COUNT_4X4, false, force ? letters.ToCharArray() : null);
            // A cheap filter before the costly solve. It tests presence and not number: "TOOT"
            // passes with one T and one O, and the solver's result then decides whether the word
            // can be traced.
            if (!letters.All(board.letterList.Contains))
            {
                continue;
            }

            BoardSolverResults found = solver.Solve(board, DailyBoardPicker.MinWordLength);
            if (!words.All(found.foundWords.ContainsKey))
            {
                continue;
            }

            Log.InfoFormat("A board with the given words was found: {0}", seed);
            Log.Info("Character set (no unique characters): " + new string([.. board.letterList]));
            Show(new Challenge { seed = seed }, board);
            Status("A board with the given words: " + seed + (force ? " (forced letters: shown only, its seed does not rebuild it)" : string.Empty));
            return;
        }

        Log.Info("No board found with the given words.");
        Status("No board found with the given words.");
    }

    private void PostDay(int offset, bool printData)
    {
        Challenge challenge = CreateBoard(printData);
        challenge.challengeID = GlobalGameState.GetDayID(offset);
        string day = challenge.challengeID;
        Dictionary<string, object> record = DailyBoardsJob.Record(challenge.seed, Clock.Current.UtcNow);
        // The database is known to be set here, because OnPostClicked checks it before queueing.
        // Writes are not awaited, so answers for several days can arrive out of day order.
        Task write = DailyBoardsJob.Node(firebase!, day).UpdateChildrenAsync(record);
        write.ContinueWith(t => MainThreadQueue.executeInUpdate(() =>
        {
            bool stored = t.IsCompletedSuccessfully;
            Posted.Add((day, stored));
            if (stored)
            {
                Log.InfoFormat("Daily challenge {0} posted: seed {1}.", day, challenge.seed);
                Status($"Posted {day}: seed {challenge.seed}.");
            }
            else
            {
                // Unwraps the task's aggregate exception to the underlying cause. A cancelled task
                // has no exception, hence the fallback word.
                string reason = t.Exception?.GetBaseException().Message ?? "cancelled";
                Log.ErrorFormat("Daily challenge {0} was not posted: {1}", day, reason);
                Status($"NOT posted {day}: {reason}");
            }
        }), System.Threading.Tasks.TaskScheduler.Default);
    }

    private void OnConnected(Task<CloudDatabase> connecting)
    {
        // On failure the button stays disabled and the reason is shown; the word search still
        // works, as it needs no database.
        if (!connecting.IsCompletedSuccessfully)
        {
            string reason = connecting.Exception?.GetBaseException().Message ?? "cancelled";
            Log.Error("Firebase authentication failed!");
            Log.Error(reason);
            Status("Not connected as the service: " + reason);
            return;
        }

        firebase = connecting.Result;
        Log.Info("Firebase authentication successful!");
        Status("Connected as the service. Day offsets are from today (0).");
        if (postChallengeButton != null)
        {
            postChallengeButton.Interactable = true;
            if (postChallengeButton.SceneObject.GetComponent<CanvasGroup>() is { } dim)
            {
                dim.Alpha = 1f;
            }
        }
    }

    /// <summary>
    /// Called inside the connection task, so an exception thrown here becomes a failed task that
    /// OnConnected reports. Without a server address it uses the default app's store and needs no
    /// key.
    /// </summary>
    private CloudDatabase OpenServiceDatabase()
    {
        string? url = FirebaseManager.DatabaseUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            return CloudApp.DefaultInstance.OpenServiceDatabase();
        }

        string key = Environment.GetEnvironmentVariable(DailyServiceKey.Variable)?.Trim() ?? string.Empty;
        if (key.Length == 0)
        {
            throw new CloudException(CloudErrorCode.PermissionDenied, "no service key: set " + DailyServiceKey.Variable + " to post on " + url);
        }

        // A new GUID gives each run its own data folder, so two runs do not share local files.
        string folder = Path.Combine(Path.GetTempPath(), "quillet-board-solver-" + Guid.NewGuid().ToString("N"));
        ownApp = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = folder, ServiceKey = key });
        return ownApp.OpenServiceDatabase();
    }

    private static bool TryDay(InputField? field, out int day)
    {
        // Accepts whole offsets from -366 to 366, both included. "-1" passes; "367", "1.5", " 5"
        // and a missing field fail and are logged.
        if (int.TryParse(field?.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out day) && day is >= -366 and <= 366)
        {
            return true;
        }

        Log.ErrorFormat("'{0}' is not a day offset.", field?.Text);
        return false;
    }

    private void Show(Challenge challenge, VirtualBoard board)
    {
        // The physical board is optional: without it a board can still be chosen and posted, just
        // not displayed.
        if (physicalBoard == null)
        {
            return;
        }

        physicalBoard.Setup(challenge, board, true, false);
        physicalBoard.touchingLettersDisabled = true;
        physicalBoard.findingWordsDisabled = true;
        physicalBoard.ShowDice();
        physicalBoard.SetLocalScale(BoardScale);
    }

    private void Status(string text)
    {
        if (statusText != null)
        {
            statusText.Text = text;
        }
    }
}

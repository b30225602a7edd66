/*
 * Drives the daily results from the end of a game to the return to the menu. Start marks the
 * current challenge completed, wires the view and begins the login; OnLogin then queues File,
 * which Update runs on a later frame. File posts the score and, once the leaderboard post is
 * answered, asks for the top scores that fill the histogram. Update has to keep running, because
 * it pumps the sync manager as well as the queue.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// After a daily game: completes it, files the daily score, the leaderboard entry and the game record
/// once the login result is in (one frame later), adds it to the local history, and shows today's
/// histogram of daily scores when the leaderboard answers. Answers after the player left change nothing.
/// </summary>
public sealed class DailyScoreController : Controller
{
    public const string SceneName = "DailyScoreScreen";
    public const string MainMenuScene = "MainMenu";

    public DailyScoreView? view;
    public Histogram? histogram;
    public SyncManager? syncManager;
    public Challenge? currentChallenge;
    public Queue<Action>? actionQueue;

    private readonly SceneLoader loader = new();
    /// <summary>
    /// The player's own score, read once in Start; 0 when there is no user ID or the challenge has
    /// no score for it.
    /// </summary>
    private int score;

    // The frame each queued action was queued in: an action runs on a later frame, never the one that queued it.
    private readonly Queue<long> queuedAt = new();

    /// <summary>Whether the filing step has run.</summary>
    public bool Filed { get; private set; }

    public override void Start()
    {
        base.Start();
        MainThreadQueue.initMainThreadQueue(false);
        StateFixer.SafetyFix();
        actionQueue = new Queue<Action>();
        CreateResources();

        Challenge challenge = GlobalGameState.GetCurrentChallenge();
        currentChallenge = challenge;
        // Set before the local save and the posts below, so they all work on a completed
        // challenge.
        challenge.completed = true;
        FirebaseLogger.LogDailyChallengeEndEvent();
        view?.Setup();
        histogram?.Setup();
        if (view != null)
        {
            view.onContinueButtonClickedCallback = () =>
            {
                histogram?.Clear();
                histogram?.SceneObject.SetActive(false);
                GlobalGameState.State.deblurOnNextStart = true;
                // Loading starts on the click and the switch waits for the view's fade. If the
                // menu scene is not registered no load starts, and the check in onContinueCallback
                // skips the switch.
                if (Host.Scenes.IsRegistered(MainMenuScene))
                {
                    loader.StartLoad(MainMenuScene, this);
                }
            };
            view.onContinueCallback = () =>
            {
                if (loader.scene != null)
                {
                    loader.StartWhenCompleted();
                }
            };
        }

        string? userID = GlobalGameState.userID;
        score = userID != null && challenge.scores.TryGetValue(userID, out int own) ? own : 0;
        // A sync manager assigned before Start is kept; the shared instance is only the fallback.
        syncManager ??= SyncManager.Instance;
        syncManager.Initialise(null, OnLogin, false);
        // Does not depend on the login, so the local history is written even when the online side
        // fails.
        Tweens.DelayedCall(0f, () => Helpers.SaveLocalScores(challenge)).SetOwner(SceneObject);
    }

    public override void Update()
    {
        syncManager?.RunUpdate();
        // An action queued on frame 100 fails 100 < 100 and waits, then passes 100 < 101 on the
        // next frame. Fewer frame numbers than actions means one was added to the public queue
        // without a number; the front action then runs at once and no number is removed.
        if (actionQueue is { Count: > 0 } && (queuedAt.Count < actionQueue.Count || queuedAt.Peek() < Host.Clock.FrameCount))
        {
            if (queuedAt.Count == actionQueue.Count)
            {
                queuedAt.Dequeue();
            }

            // One action per update, taken off the queue before it runs, so one that throws is not
            // repeated.
            actionQueue.Dequeue()();
        }
    }

    /// <summary>Files the game among the player's recent games.</summary>
    public void SaveScoreToRecentDB(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        syncManager?.firebase?.PostChallengeToRecent(challenge, ok =>
        {
            if (!ok)
            {
                Log.ErrorFormat("Could not save daily challenge {0} to the recent games.", challenge.challengeID);
            }
        });
    }

    /// <summary>
    /// The answer is handed to the main thread's queue, so the player may have left before the body
    /// runs; that is why IsDestroyed is checked inside it.
    /// </summary>
    private void OnLogin(bool success) => MainThreadQueue.executeInUpdate(() =>
    {
        if (IsDestroyed || currentChallenge == null)
        {
            return;
        }

        if (!success)
        {
            Log.Error("Could not initialise syncmanager.");
            return;
        }

        Log.Info("Completing daily challenge.");
        Challenge challenge = currentChallenge;
        actionQueue?.Enqueue(() => File(challenge));
        // Goes with the Enqueue above: both queues must grow together for Update to match an
        // action to its frame.
        queuedAt.Enqueue(Host.Clock.FrameCount);
        SaveScoreToRecentDB(challenge);
    });

    private void File(Challenge challenge)
    {
        // Set before the connection check, so true means the step ran, not that anything was
        // posted.
        Filed = true;
        FirebaseManager? firebase = syncManager?.firebase;
        if (firebase == null)
        {
            return;
        }

        firebase.PostDailyScore(score, challenge.challengeID, null);
        string? userID = GlobalGameState.userID;
        // Without a word list for this user there is no leaderboard post, and so no histogram
        // request either.
        if (userID != null && challenge.idToWordsAndScores.TryGetValue(userID, out OrderedDictionary<string, int>? words))
        {
            // The top scores are requested from the post's callback, so the read follows the
            // answer to the player's own entry. The post's result is ignored: the histogram is
            // requested either way.
            firebase.PostDailyScoreToLeaderboard(score, words.Count, _ => firebase.GetTopDailyChallengers(0, (ok, rows) =>
            {
                if (IsDestroyed || histogram == null)
                {
                    return;
                }

                var items = new List<Histogram.HistogramItem>();
                if (ok && rows != null)
                {
                    items.AddRange(rows.Select(row => new Histogram.HistogramItem(row.score, row.userID)));
                }

                // A failed read still gets here, with an empty list.
                histogram.SetData(items);
                Log.InfoFormat("Daily results: {0} scores in today's histogram.", items.Count);
            }));
        }

        firebase.PostChallenge(challenge, null, FirebaseChallengeHelpers.ChallengeLocation.DailyChallenges);
    }
}

using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The quick game: starts a solo game with the default rules. It signs the player in as the menu
/// does (a remembered account, else a guest), searches for a good board (or takes the seed code asked for on the command line, once),
/// makes it the current game with the player filled in and opens the game scene. The sign-in is
/// waited for only a short while; past that, or when it fails, the game starts offline.
/// </summary>
public sealed class NewGameStarter : Component
{
    /// <summary>Seconds the first game of a run waits for the sign-in before it starts offline.</summary>
    public const float SignInTimeLimit = 3f;

    // Once a sign-in has failed or run late in this run, later games start without waiting for one.
    private static bool signInGaveUp;

    private static bool signInPending;

    // The starter to go on when the pending sign-in answers.
    private static NewGameStarter? waiter;

    public TextLabel? status;

    private string? seed;
    private bool waitingForSignIn;
    private float signInWaited;

    /// <summary>The game this starter made, once made.</summary>
    public Challenge? Started { get; private set; }

    public override void Start()
    {
        base.Start();
        MainThreadQueue.initMainThreadQueue(false);
        StateFixer.SafetyFix();
        waitingForSignIn = !GlobalGameState.loggedIn && !signInGaveUp;
        if (waitingForSignIn && status != null)
        {
            status.Text = "Signing in…";
        }

        SignIn();

        string? requested = GameServices.For(Host)?.TakeFirstGameSeed();
        if (requested != null)
        {
            Log.InfoFormat("Starting a solo game on the requested board {0}.", requested);
            seed = requested;
            TryBegin();
            return;
        }

        BoardFactory.SearchWhenReady(this, (List<string> seeds) =>
        {
            seed = seeds[0];
            TryBegin();
        });
    }

    public override void Update()
    {
        base.Update();
        SyncManager.Instance.RunUpdate();
        if (!waitingForSignIn || Started != null)
        {
            return;
        }

        signInWaited += Time.UnscaledDeltaTime;
        if (signInWaited >= SignInTimeLimit)
        {
            waitingForSignIn = false;
            signInGaveUp = true;
            Log.WarningFormat("No answer from the sign-in after {0} s; the game starts offline.", SignInTimeLimit);
            TryBegin();
        }
    }

    /// <summary>
    /// Puts the current player into a game as its creator and only participant, not yet played,
    /// as the setup menu's start does.
    /// </summary>
    public static void FillPlayer(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        challenge.ResetChallengeToCurrentUser();
        challenge.completed = false;
    }

    /// <summary>
    /// A sign-in that lands while a game made offline is still being played: the game's one
    /// participant becomes the signed-in player, keeping the score and words so far, so that the
    /// results and the player records agree on who played. Returns whether the game changed.
    /// </summary>
    public static bool AdoptSignedInPlayer(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        string? oldID = challenge.fromID;
        string? newID = GlobalGameState.userID;
        if (challenge.completed || oldID == null || newID == null || oldID == newID
            || challenge.players.Count != 1 || !challenge.players.ContainsKey(oldID))
        {
            return false;
        }

        int score = challenge.scores.TryGetValue(oldID, out int s) ? s : -1;
        challenge.ResetChallengeToCurrentUser();
        challenge.scores[newID] = score;
        if (challenge.idToWordsAndScores.Remove(oldID, out var words))
        {
            challenge.idToWordsAndScores[newID] = words;
        }

        return true;
    }

    private void SignIn()
    {
        waiter = this;
        if (signInPending)
        {
            // One sign-in at a time: a second would make a second connection and perhaps a second guest.
            return;
        }

        signInPending = true;
        // The same login as the menu's: a remembered account, else a guest.
        MenuSignIn.Start(success => MainThreadQueue.executeInUpdate(() => OnSignedIn(success)));
    }

    public override void OnDestroy()
    {
        if (waiter == this)
        {
            waiter = null;
        }

        base.OnDestroy();
    }

    private static void OnSignedIn(bool success)
    {
        signInPending = false;
        Log.Info("Authorisation attempt complete! " + (success ? "True" : "False"));
        StateFixer.SafetyFix();
        if (!success)
        {
            signInGaveUp = true;
        }

        NewGameStarter? starter = waiter;
        waiter = null;
        if (starter is { Started: null })
        {
            starter.waitingForSignIn = false;
            if (starter.seed == null && starter.status != null)
            {
                starter.status.Text = "Shuffling the dice…";
            }

            starter.TryBegin();
        }

        // A game already under way was handed to the signed-in player by the sign-in itself.
    }

    private void TryBegin()
    {
        if (Started != null || seed == null || waitingForSignIn)
        {
            return;
        }

        var challenge = new Challenge { seed = seed, gameType = Challenge.GameType.Solo };
        FillPlayer(challenge);
        Started = challenge;
        GlobalGameState.SetCurrentChallenge(challenge);
        GlobalGameState.State.deblurOnNextStart = true;
        Log.InfoFormat("New solo game on board {0}.", seed);
        Log.InfoFormat("Playing as {0}.", GlobalGameState.userName);
        Host.Scenes.LoadScene(GameSceneBuilder.SceneName);
    }

    /// <summary>Whether a seed code typed by a player can be played: one to eight decimal digits.</summary>
    public static bool IsSeedCode(string? code) =>
        code is { Length: >= 1 and <= GlobalGameState.SeedLength } && code.All(char.IsAsciiDigit) && VirtualBoard.IsValidSeed(code);
}

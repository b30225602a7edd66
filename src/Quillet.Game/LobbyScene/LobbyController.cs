/*
 * Runs the waiting room of one challenge, from seating the players to loading the next scene.
 * Start fills the seats from the current challenge and signs in; once that reports, it registers
 * the record listener and begins the announcing loop. Each delivered change updates names and
 * ticks, and a started record queues the game load on the main thread. The creator's button only
 * sends the start flag, so the creator's own game also begins through the listener. Solo, back and
 * started all end in Leave, where the first request wins.
 */
using System.Collections;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The "Lobby" scene: the players of one challenge gather before playing its board. It shows who is
/// present, keeps announcing the local player, and starts the game for everyone when the creator
/// says so (or for the local player alone).
/// </summary>
public sealed class LobbyController : Controller
{
    public const string SceneName = "Lobby";
    public const string MainMenuScene = "MainMenu";

    /// <summary>Seconds between two announcements of the local player.</summary>
    public const float AnnounceSeconds = 0.4f;

    /// <summary>A player counts as present while their in-lobby time is this close to now, either way.</summary>
    public static readonly TimeSpan PresenceWindow = TimeSpan.FromSeconds(8);

    /// <summary>IDs this long or longer are not for typing, so they are not shown.</summary>
    public const int LongIdLength = 12;

    public LobbyView? view;
    public SceneObject? playerListObject;
    public Button? startSoloButton;
    public Button? startTogetherButton;
    public Button? backButton;
    public TextGraphic? challengeIDText;

    /// <summary>The online operations; the sync manager's unless a scene sets its own.</summary>
    public ILobbyService? syncManager;

    /// <summary>
    /// False while an announcement is awaiting its report; Announce reads it to decide how long to
    /// wait.
    /// </summary>
    public bool syncFinished = true;
    public bool checkingForStarted = true;
    /// <summary>
    /// Guards checkingForStarted, so a change is either handled before OnDestroy clears the flag or
    /// sees it cleared and is dropped.
    /// </summary>
    public readonly object checkingForStartedLock = new();
    public Challenge? currentChallenge;
    public LobbyPlayerItem[] playerItems = [];
    public Dictionary<string, LobbyPlayerItem> idToPlayerItem = new(StringComparer.Ordinal);
    public Queue<LobbyPlayerItem> availablePlayerItems = new();

    private string? listenedID;
    /// <summary>
    /// Starts at -1, which no count can equal, so the first handled change is logged even when
    /// nobody is present.
    /// </summary>
    private int lastPresent = -1;

    /// <summary>The scene this lobby asked for, once it leaves.</summary>
    public string? NextScene { get; private set; }

    /// <summary>Whether <paramref name="inLobby"/> counts as present at <paramref name="now"/> (both UTC).</summary>
    public static bool IsPresent(DateTime inLobby, DateTime now) => (now - inLobby).Duration() <= PresenceWindow;

    public override void Start()
    {
        base.Start();
        MainThreadQueue.initMainThreadQueue(false);
        StateFixer.SafetyFix();
        CreateResources();
        syncManager ??= new SyncLobbyService(SyncManager.Instance);

        playerItems = playerListObject?.GetComponentsInChildren<LobbyPlayerItem>(true).ToArray() ?? [];
        // A mismatch in either direction is only logged; setup goes on with the seats found,
        // possibly none.
        if (playerItems.Length != GlobalGameState.MaxPlayerCount)
        {
            Log.Error("Too few player item obects given max player count!");
        }

        // With no current challenge a blank one stands in, so the code below needs no null checks.
        Challenge challenge = GlobalGameState.currentChallenge ?? new Challenge();
        currentChallenge = challenge;

        if (challengeIDText != null)
        {
            // An ID of 11 characters is shown, one of 12 hides both the text and its panel.
            bool shortID = challenge.challengeID.Length < LongIdLength;
            challengeIDText.SceneObject.SetActive(shortID);
            view?.idPanel?.SetActive(shortID);
            if (shortID)
            {
                challengeIDText.Text = ChallengeLinkManager.FormatIdHeader(challenge.challengeID);
            }
        }

        // The null check keeps a missing fromID from matching a missing userID, which would make
        // anyone the creator.
        bool creator = challenge.fromID != null && challenge.fromID == GlobalGameState.userID;
        startTogetherButton?.SceneObject.SetActive(creator);
        view?.SetStatus(creator ? LobbyView.WaitingForPlayersText : LobbyView.WaitingForCreatorText);

        List<KeyValuePair<string, string>> players = [.. challenge.players];
        // Listed players take the first seats and the rest are queued as free: with four seats and
        // two players, seats 0 and 1 are mapped and 2 and 3 wait in the queue. Players beyond the
        // last seat get no entry.
        for (int i = 0; i < playerItems.Length; i++)
        {
            LobbyPlayerItem item = playerItems[i];
            item.SetPresent(false);
            if (i < players.Count)
            {
                item.SetPlayer(players[i].Value);
                idToPlayerItem[players[i].Key] = item;
            }
            else
            {
                item.SetPlayer(string.Empty);
                availablePlayerItems.Enqueue(item);
            }
        }

        ILobbyService service = syncManager;
        // The report may come on any thread and after the lobby is gone, hence the queue and the
        // destroyed check. Its result is not examined: listening and announcing begin either way.
        service.SignIn(_ => MainThreadQueue.executeInUpdate(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            // Set only when a listener is about to be registered, so OnDestroy removes nothing if
            // sign-in never got this far.
            listenedID = challenge.challengeID;
            service.SetChallengeListener(challenge.challengeID, OnChallengeChanged, true);
            StartTask(Announce());
        }));

        startSoloButton?.OnClick.AddListener(() => Leave(GameSceneBuilder.SceneName));
        startTogetherButton?.OnClick.AddListener(StartTogether);
        backButton?.OnClick.AddListener(() => Leave(MainMenuScene));
    }

    public override void Update()
    {
        base.Update();
        syncManager?.RunUpdate();
        // Escape goes through the Back button itself, so it does nothing while that button is
        // disabled.
        if (Input.GetKeyDown(Key.Escape) && backButton is { IsInteractable: true })
        {
            backButton.Press();
        }
    }

    public override void OnDestroy()
    {
        // A start signal that arrives after the player left must never load a game over another scene.
        lock (checkingForStartedLock)
        {
            checkingForStarted = false;
        }

        if (listenedID != null)
        {
            syncManager?.RemoveChallengeListener(listenedID);
            listenedID = null;
        }

        base.OnDestroy();
    }

    /// <summary>A change of the challenge record: seats, ticks, and the start signal.</summary>
    public void OnChallengeChanged(Challenge? challenge)
    {
        lock (checkingForStartedLock)
        {
            if (!checkingForStarted || challenge == null || IsDestroyed)
            {
                return;
            }

            DateTime now = Clock.Current.UtcNow;
            Log.Info("Total players: " + challenge.players.Count);
            Log.Info("Free player slots: " + availablePlayerItems.Count);
            foreach ((string playerID, DateTime inLobby) in challenge.playersInLobby)
            {
                if (!idToPlayerItem.TryGetValue(playerID, out LobbyPlayerItem? item))
                {
                    // A player not seen before takes a free seat and keeps it, as seats are not
                    // returned to the queue. When none is left the player is skipped, without
                    // affecting the others.
                    if (!availablePlayerItems.TryDequeue(out item))
                    {
                        continue;
                    }

                    idToPlayerItem[playerID] = item;
                }

                // Someone in the lobby but absent from the player list leaves the seat's name as
                // it was.
                if (challenge.players.TryGetValue(playerID, out string? name))
                {
                    item.SetPlayer(name);
                }

                // Presence is judged when a change arrives: a time 5 seconds old ticks the seat,
                // one 9 seconds old clears it.
                item.SetPresent(IsPresent(inLobby, now));
            }

            int present = idToPlayerItem.Values.Count(i => i.IsTicked);
            if (present != lastPresent)
            {
                lastPresent = present;
                Log.InfoFormat("Players present in the lobby: {0} of {1}.", present, challenge.players.Count);
            }

            if (challenge.started)
            {
                // Cleared before the load is queued, so further changes are ignored and the start
                // is handled once.
                checkingForStarted = false;
                view?.SetStatus(LobbyView.StartingText);
                MainThreadQueue.executeInUpdate(() =>
                {
                    // The lobby may be destroyed between queueing and running this, for instance
                    // after Back was pressed.
                    if (IsDestroyed)
                    {
                        return;
                    }

                    // Stored before leaving, so the global state already holds the started record
                    // when the game scene is requested.
                    GlobalGameState.SetCurrentChallenge(challenge);
                    Leave(GameSceneBuilder.SceneName);
                });
            }
        }
    }

    private void StartTogether()
    {
        // Without a connection the press does nothing and the button stays enabled, so it can be
        // tried again.
        if (syncManager is not { IsInitialised: true } service || currentChallenge == null)
        {
            return;
        }

        // One signal is enough; the game starts when it comes back through the listener.
        if (startTogetherButton != null)
        {
            startTogetherButton.Interactable = false;
        }

        view?.SetStatus(LobbyView.StartingText);
        service.UpdateChallengeStarted(currentChallenge.challengeID, _ => { });
    }

    private IEnumerator Announce()
    {
        while (true)
        {
            syncFinished = false;
            if (currentChallenge != null && syncManager != null)
            {
                syncManager.NotifyInLobby(currentChallenge, success => MainThreadQueue.executeInUpdate(() =>
                {
                    if (IsDestroyed)
                    {
                        return;
                    }

                    // Set on failure too, so a failed announcement is logged and the loop keeps
                    // its normal pace.
                    syncFinished = true;
                    if (!success)
                    {
                        Log.Error("Failed to notify server of current user entering the lobby.");
                    }
                }));
            }

            yield return new WaitForSeconds(AnnounceSeconds);
            // Waits a second interval if the report is still out or the lobby has stopped handling
            // changes, then announces regardless. The gap is therefore about 0.4 or 0.8 seconds,
            // and a lost report cannot stall the loop.
            if (!syncFinished || !checkingForStarted)
            {
                yield return new WaitForSeconds(AnnounceSeconds);
            }
        }
    }

    private void Leave(string scene)
    {
        // Keeps the first destination: if Back was pressed and a start signal follows, the main
        // menu still loads.
        if (NextScene != null)
        {
            return;
        }

        NextScene = scene;
        Host.Scenes.LoadScene(scene);
    }
}

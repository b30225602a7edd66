/*
 * Runs the real lobby scene against a fake online service and a clock that starts at a fixed time.
 * Open sets the global state, loads the scene, swaps in the fake and steps a few frames so that
 * the controller registers its listener. Tests then deliver changed challenge records through that
 * listener, or press buttons, and check seats, ticks, calls to the service and scene changes. The
 * constructor counts activations of the game scene, which shows whether and how often a start
 * signal took effect.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>The lobby scene: seats, presence, the start signal and leaving.</summary>
[Collection(SceneCollection.Name)]
public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// Eleven characters, one below the length at which the lobby stops showing an id.
    /// </summary>
    private const string ShortID = "21051712345";
    private static readonly DateTime Now = new(2021, 5, 17, 20, 0, 0, DateTimeKind.Utc);

    private readonly SceneHarness harness = new(clock: new ManualClock(Now));
    private readonly FakeLobby lobby = new();
    private int gameLoads;

    public LobbyTests()
    {
        harness.Host.Scenes.Register(new LobbySceneBuilder());
        harness.Host.Scenes.Register(LobbyController.MainMenuScene, _ => { });
        harness.Host.Scenes.SceneActivated += scene =>
        {
            if (scene.Name == GameSceneBuilder.SceneName)
            {
                gameLoads++;
            }
        };
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Builds a challenge with players p0, p1 and so on, none of whom has been in the lobby yet.
    /// Inside this class a bare Challenge in an expression means this method, so static members and
    /// nested types are reached through Core.Challenge.
    /// </summary>
    private static Challenge Challenge(int players, string id = ShortID, string creator = "p0")
    {
        var challenge = new Challenge
        {
            challengeID = id,
            gameType = Core.Challenge.GameType.Multi,
            fromID = creator,
            players = new OrderedDictionary<string, string>(),
            scores = new OrderedDictionary<string, int>(),
            playersInLobby = new OrderedDictionary<string, DateTime>(),
        };
        for (int i = 0; i < players; i++)
        {
            challenge.players["p" + i] = "Player" + i;
            challenge.scores["p" + i] = -1;
            challenge.playersInLobby["p" + i] = Core.Challenge.NeverTime;
        }

        return challenge;
    }

    private LobbyController Open(Challenge challenge, string localPlayer = "p0")
    {
        // The player and the challenge are set before the scene loads, so they are in place when
        // the controller starts.
        GlobalGameState.State.userID = localPlayer;
        GlobalGameState.SetCurrentChallenge(challenge);
        harness.Host.Scenes.LoadSceneImmediately(LobbyController.SceneName);
        LobbyController controller = SceneObject.FindComponent<LobbyController>()!;
        // The fake has to be in place before any frame is stepped, or the controller would not
        // register its listener with it. The assertion below confirms that it did.
        controller.syncManager = lobby;
        harness.Host.StepFrames(3);
        Assert.NotNull(lobby.Listener);
        return controller;
    }

    /// <summary>A copy of the record as the listener delivers it, with the given in-lobby times.</summary>
    private static Challenge Update(Challenge from, bool started, params (string ID, double SecondsFromNow)[] present)
    {
        // Starts from a challenge without players but with the same id and creator, then copies
        // the names. Everyone begins as never present, so only those listed in present get a lobby
        // time. Scores stay empty.
        Challenge update = Challenge(0, from.challengeID, from.fromID!);
        foreach ((string id, string name) in from.players)
        {
            update.players[id] = name;
            update.playersInLobby[id] = Core.Challenge.NeverTime;
        }

        foreach ((string id, double seconds) in present)
        {
            update.playersInLobby[id] = Now.AddSeconds(seconds);
        }

        update.started = started;
        return update;
    }

    /// <summary>
    /// The limit of eight seconds is inclusive and applies both ways, so a time slightly ahead of
    /// the local clock also counts as present. At nine seconds the tick is gone.
    /// </summary>
    [Theory]
    [InlineData(-9.0, false)]
    [InlineData(-8.0, true)]
    [InlineData(-0.5, true)]
    [InlineData(8.0, true)]
    [InlineData(9.0, false)]
    public void APlayerIsTickedWhileTheirLobbyTimeIsWithinEightSecondsOfNowEitherWay(double secondsFromNow, bool ticked)
    {
        Challenge challenge = Challenge(2);
        LobbyController controller = Open(challenge);

        lobby.Deliver(Update(challenge, false, ("p1", secondsFromNow)));

        Assert.Equal(ticked, controller.idToPlayerItem["p1"].IsTicked);
        // This player was delivered with the time that means never, so one player's presence must
        // not tick another.
        Assert.False(controller.idToPlayerItem["p0"].IsTicked);
    }

    [Fact]
    public void TheLocalPlayerIsAnnouncedAboutEveryFourTenthsOfASecondWithAnswersFromAWorker()
    {
        LobbyController controller = Open(Challenge(1));
        int before = lobby.Announcements;

        // At one announcement every 0.4 seconds, two seconds hold five. The range of 4 to 6 allows
        // for where the frames fall at either end.
        harness.Host.StepSeconds(2f);

        // Five in two seconds; every answer came from another thread and was handled on the main one.
        Assert.InRange(lobby.Announcements - before, 4, 6);
        Assert.True(controller.syncFinished);
        Assert.DoesNotContain(harness.LogLines, l => l.Contains("Failed to notify", StringComparison.Ordinal));
    }

    [Fact]
    public void TenPlayersShowEightAndTheOthersChangeNothing()
    {
        Challenge challenge = Challenge(10);
        LobbyController controller = Open(challenge);

        Assert.Equal(8, controller.playerItems.Length);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Player" + i), controller.playerItems.Select(p => p.ShownName));

        // p8 and p9 are present but have no seat. Their update must neither replace a shown name
        // nor tick somebody else's item.
        lobby.Deliver(Update(challenge, false, ("p8", 0), ("p9", 0)));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Player" + i), controller.playerItems.Select(p => p.ShownName));
        Assert.All(controller.playerItems, p => Assert.False(p.IsTicked));
    }

    [Fact]
    public void PlayersWhoJoinLaterTakeTheFreeSeatsInTurn()
    {
        Challenge challenge = Challenge(1);
        LobbyController controller = Open(challenge);

        Challenge later = Challenge(10);
        // The lobby opened with one player, and this update brings ten, all present now. The first
        // eight fill the seats in order, and the last two get none.
        lobby.Deliver(Update(later, false, [.. Enumerable.Range(0, 10).Select(i => ("p" + i, 0.0))]));

        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Player" + i), controller.playerItems.Select(p => p.ShownName));
        Assert.All(controller.playerItems, p => Assert.True(p.IsTicked));
    }

    [Fact]
    public void TheStartSignalArrivingTwiceLoadsTheGameOnce()
    {
        Challenge challenge = Challenge(2);
        Open(challenge);

        Challenge started = Update(challenge, true, ("p0", 0), ("p1", 0));
        lobby.Deliver(started);
        // This is a separate record with the same content, so the controller cannot recognise the
        // repeat by reference. The last assertion shows that the first record stays the current
        // challenge.
        lobby.Deliver(Update(challenge, true, ("p0", 0), ("p1", 0)));
        harness.Host.StepFrames(5);

        Assert.Equal(1, gameLoads);
        Assert.Equal(GameSceneBuilder.SceneName, harness.Host.Scenes.ActiveScene.Name);
        Assert.Same(started, GlobalGameState.currentChallenge);
    }

    [Theory]
    [InlineData("p0", true)]
    [InlineData("p1", false)]
    public void OnlyTheCreatorMayStartTogetherAndItSetsTheStartedFlag(string localPlayer, bool creator)
    {
        LobbyController controller = Open(Challenge(2), localPlayer);

        // The challenge was created by p0, so only the p0 case sees the button, while starting
        // alone is open to both.
        Assert.Equal(creator, controller.startTogetherButton!.SceneObject.ActiveSelf);
        Assert.True(controller.startSoloButton!.SceneObject.ActiveInHierarchy);
        if (creator)
        {
            controller.startTogetherButton.Press();
            // The second press must not send the flag again, so the list below holds a single id.
            controller.startTogetherButton.Press();
            Assert.Equal([ShortID], lobby.StartedFlags);
        }
    }

    /// <summary>
    /// The ids have 11, 12 and 43 characters, and only the first is short enough to show. The
    /// displayed text puts a c in front, giving c21051712345.
    /// </summary>
    [Theory]
    [InlineData(ShortID, true)]
    [InlineData("210517123456", false)]
    [InlineData("210517_0f8fad5b-d9cb-469f-a165-70867728950e", false)]
    public void TheIDIsShownWithItsLetterOnlyWhenShorterThanTwelveCharacters(string id, bool shown)
    {
        LobbyController controller = Open(Challenge(1, id));

        Assert.Equal(shown, controller.challengeIDText!.SceneObject.ActiveInHierarchy);
        if (shown)
        {
            Assert.Equal("c" + id, controller.challengeIDText.PlainText);
        }
    }

    [Fact]
    public void LeavingRemovesTheListenerSoALaterStartSignalLoadsNothing()
    {
        Challenge challenge = Challenge(2);
        LobbyController controller = Open(challenge);
        // Kept before leaving, because removing the listener clears the fake's reference and the
        // late signal could not be sent any more.
        Action<Challenge?> listener = lobby.Listener!;

        controller.backButton!.Press();
        harness.Host.StepFrames(3);
        Assert.Equal(LobbyController.MainMenuScene, harness.Host.Scenes.ActiveScene.Name);
        Assert.Equal([ShortID], lobby.RemovedListeners);
        Assert.Null(lobby.Listener);

        // A signal already on its way when the player left.
        listener(Update(challenge, true, ("p1", 0)));
        harness.Host.StepFrames(5);

        Assert.Equal(0, gameLoads);
        Assert.Equal(LobbyController.MainMenuScene, harness.Host.Scenes.ActiveScene.Name);
    }

    /// <summary>The lobby's online side, answering from worker threads as the cloud does.</summary>
    private sealed class FakeLobby : ILobbyService
    {
        private int announcements;

        public Action<Challenge?>? Listener { get; private set; }

        public List<string> RemovedListeners { get; } = [];

        public List<string> StartedFlags { get; } = [];

        /// <summary>
        /// Read with Volatile and raised with Interlocked, since the count may be touched by
        /// different threads.
        /// </summary>
        public int Announcements => Volatile.Read(ref announcements);

        public bool IsInitialised => true;

        /// <summary>
        /// Waiting for the task means the answer has been handed over before the call returns, so
        /// tests need no sleeps of their own.
        /// </summary>
        public void SignIn(Action<bool> reported) => Task.Run(() => reported(true)).Wait();

        /// <summary>
        /// Keeps one listener at a time and sends no first record itself, so nothing reaches the
        /// controller until a test calls Deliver.
        /// </summary>
        public void SetChallengeListener(string challengeID, Action<Challenge?> changed, bool ignoreFirstShot) => Listener = changed;

        public void RemoveChallengeListener(string challengeID)
        {
            RemovedListeners.Add(challengeID);
            Listener = null;
        }

        public void NotifyInLobby(Challenge challenge, Action<bool> reported)
        {
            Interlocked.Increment(ref announcements);
            Task.Run(() => reported(true)).Wait();
        }

        /// <summary>
        /// Only records the id and reports success. It does not send a started record back, so
        /// pressing the button loads no game by way of the listener.
        /// </summary>
        public void UpdateChallengeStarted(string challengeID, Action<bool> reported)
        {
            StartedFlags.Add(challengeID);
            reported(true);
        }

        /// <summary>
        /// Calls the listener directly on the test's thread. A listener must be registered, since
        /// after its removal this call would throw.
        /// </summary>
        public void Deliver(Challenge update) => Listener!(update);

        public void RunUpdate()
        {
        }
    }
}

using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game.Tests;

/// <summary>
/// A headless host with the game's scenes, a fresh data folder and fresh global state, plus the
/// steps a player takes: press, slide and lift on dice, type, wait.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    private readonly TestServices services;
    private readonly LogCapture logs = new();

    /// <param name="firstGameSeed">The seed code the command line would ask of the first game.</param>
    /// <param name="filing">Makes the online results filing from the online services; none keeps results local.</param>
    /// <param name="analytics">Where usage events go; none uses a sink on the test's data folder.</param>
    /// <param name="accountForms">Whether the social layer shows the game's drawn account forms (else it closes every form).</param>
    /// <param name="clock">The clock of day keys and lobby times; none uses the system's.</param>
    public SceneHarness(string? firstGameSeed = null, Func<OnlineServices, IResultsFiling>? filing = null, AnalyticsSink? analytics = null, bool accountForms = false, IClock? clock = null)
    {
        MainThreadQueue.ResetForTests();
        OnlineServices online = new()
        {
            DatabaseUrl = null,
            AnalyticsFactory = analytics == null ? null : _ => analytics,
            SocialDialogs = accountForms ? AccountForms.Dialogs() : null,
            SetTimeScale = accountForms ? AccountForms.SetTimeScale : null,
        };
        services = new TestServices(clock: clock, online: online, mainThreadRunnerFactory: MainThreadRunner.Factory);
        StateFixer.SafetyFix();
        Host = new HeadlessHost(1f / 50f);
        Services = new GameServices(services.Core, services.Online, filing?.Invoke(online), new RecordingWebOpener(), new FirstGameRequest(firstGameSeed));
        Host.Services.Add(Services);
        Host.Scenes.Register(new GameSceneBuilder());
        Host.Scenes.Register(new ScoreSceneBuilder());
        Host.Scenes.Register(new NewGameSceneBuilder());
    }

    public HeadlessHost Host { get; }

    public GameServices Services { get; }

    public IReadOnlyList<string> LogLines => logs.Messages;

    public string UserID => GlobalGameState.userID!;

    /// <summary>A solo game with the default rules on <paramref name="seed"/>.</summary>
    public static Challenge NewChallenge(string seed, Challenge.GameType type = Challenge.GameType.Solo, GameTime.TimeOption time = GameTime.TimeOption.regular, BoardSettings.BoardSize size = BoardSettings.BoardSize.grid4x4) =>
        new() { seed = seed, gameType = type, gameTimeOption = time, boardSize = size };

    /// <summary>Opens the game scene on <paramref name="challenge"/> and waits for its board.</summary>
    public GameController StartGame(Challenge challenge)
    {
        GlobalGameState.SetCurrentChallenge(challenge);
        Host.Scenes.LoadSceneImmediately(GameSceneBuilder.SceneName);
        GameController controller = SceneObject.FindComponent<GameController>()!;
        Assert.True(Host.StepUntil(() => controller.BoardReady, 20), "the board was set up");
        // Let the dice pop in.
        Host.StepSeconds(1.5f);
        return controller;
    }

    public Vector2 DieOnScreen(PhysicalBoard board, int x, int y) =>
        Camera.Main!.WorldToScreen(board.physicalGrid[x, y]!.Transform.Position);

    /// <summary>Presses the first die, slides over the others and, when asked, lifts the finger on the last.</summary>
    public void Trace(PhysicalBoard board, IReadOnlyList<(int X, int Y)> dice, bool lift = true)
    {
        Host.Input.InjectPointerDown(DieOnScreen(board, dice[0].X, dice[0].Y));
        Host.Step();
        foreach ((int x, int y) in dice.Skip(1))
        {
            Host.Input.InjectPointerMove(DieOnScreen(board, x, y));
            Host.Step();
        }

        if (lift)
        {
            Lift(board, dice[^1]);
        }
    }

    public void Lift(PhysicalBoard board, (int X, int Y) die)
    {
        Host.Input.InjectPointerUp(DieOnScreen(board, die.X, die.Y));
        Host.Step();
    }

    public static List<(int X, int Y)> Cells(string cells) =>
        [.. cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1])))];

    public void Type(string text)
    {
        Host.Input.InjectText(text);
        Host.Step();
    }

    public void Press(Key key)
    {
        Host.Input.InjectKey(key);
        Host.Step();
    }

    public void Dispose()
    {
        logs.Dispose();
        Host.Dispose();
        MainThreadQueue.ResetForTests();
        services.Core.Preferences.Save();
        services.Dispose();
    }
}

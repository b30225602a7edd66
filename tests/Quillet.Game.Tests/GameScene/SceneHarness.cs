using System.Numerics;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>
/// A headless host with the game's scenes, a fresh data folder and fresh global state, plus the
/// steps a player takes: press, slide and lift on dice, type, wait.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    private readonly string dataDir;
    private readonly LogCapture logs = new();

    public SceneHarness()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quillet-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        DataPaths.Override = dataDir;
        Preferences.Reload();
        GlobalGameState.ResetForTests();
        MainThreadQueue.ResetForTests();
        StateFixer.SafetyFix();
        Host = new HeadlessHost(1f / 50f);
        MainThreadRunner.Install();
        Host.Scenes.Register(new GameSceneBuilder());
        Host.Scenes.Register(new ScoreSceneBuilder());
        Host.Scenes.Register(new NewGameSceneBuilder());
        Log.AddSink(logs);
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> LogLines => logs.Lines;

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
        Log.RemoveSink(logs);
        Host.Dispose();
        GlobalGameState.ResetForTests();
        MainThreadQueue.ResetForTests();
        DataPaths.Override = null;
        Preferences.Reload();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a slow machine; the temp folder is cleaned up by the system.
        }
    }

    private sealed class LogCapture : ILogSink
    {
        private readonly List<string> lines = [];

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines)
                {
                    return [.. lines];
                }
            }
        }

        public void Write(LogLevel level, string message)
        {
            lock (lines)
            {
                lines.Add(message);
            }
        }
    }
}

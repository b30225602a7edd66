using Quillet.Core;

namespace Quillet.Core.Tests;

/// <summary>
/// A fresh data folder, clock and global state for one test, all put back afterwards.
/// Log lines written meanwhile are collected.
/// </summary>
public sealed class GameStateScope : IDisposable, ILogSink
{
    private readonly IClock previousClock;
    private readonly string? previousOverride;
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public GameStateScope(DateTime? now = null, bool stepClock = false)
    {
        Folder = Path.Combine(Path.GetTempPath(), "quillet-core-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        previousOverride = DataPaths.Override;
        DataPaths.Override = Folder;
        Preferences.Reload();
        previousClock = Clock.Current;
        Clock.Current = new TestClock(now ?? new DateTime(2025, 3, 14, 15, 9, 26), stepClock);
        GlobalGameState.ResetForTests();
        Log.AddSink(this);
    }

    public string Folder { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>Signs in a user the way the login flow would.</summary>
    public static void SignIn(string id, string name)
    {
        GlobalGameState.State.userID = id;
        GlobalGameState.State.userName = name;
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        GlobalGameState.ResetForTests();
        Clock.Current = previousClock;
        DataPaths.Override = previousOverride;
        Preferences.Reload();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a slow machine; the temp folder is cleaned by the system later.
        }
    }
}

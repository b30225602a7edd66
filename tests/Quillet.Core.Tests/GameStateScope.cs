using Quillet.Core;

namespace Quillet.Core.Tests;

/// <summary>
/// Fresh services for one test (data folder, clock, stored settings, global state), put back
/// afterwards. Log lines written meanwhile are collected.
/// </summary>
public sealed class GameStateScope : IDisposable
{
    private readonly TestServices services;
    private readonly LogCapture log = new();

    public GameStateScope(DateTime? now = null, bool stepClock = false, string? dataFolder = null, int? namesSeed = null)
    {
        services = new TestServices(dataFolder, new TestClock(now ?? new DateTime(2025, 3, 14, 15, 9, 26), stepClock), namesSeed: namesSeed);
    }

    public string Folder => services.DataFolder;

    public CoreServices Services => services.Core;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => log.Lines;

    /// <summary>Signs in a user the way the login flow would.</summary>
    public static void SignIn(string id, string name)
    {
        GlobalGameState.State.userID = id;
        GlobalGameState.State.userName = name;
    }

    public void Dispose()
    {
        log.Dispose();
        services.Core.Preferences.Save();
        services.Dispose();
    }
}

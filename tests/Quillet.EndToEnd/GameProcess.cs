using System.Diagnostics;

namespace Quillet.EndToEnd;

/// <summary>
/// Runs the real game executable under a virtual display (xvfb-run) with options, a fresh data
/// folder, a log file and a timeout, and hands back the exit code, the log and the screenshot.
/// </summary>
public sealed class GameProcess : IDisposable
{
    // xvfb-run -a picks a free display by probing, which races when several start at once.
    private static readonly object DisplayGate = new();

    public GameProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "quillet-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>Scratch folder of this run (data folder, log, screenshots, script).</summary>
    public string Folder { get; }

    public string LogPath => Path.Combine(Folder, "game.log");

    public string ScreenshotPath => Path.Combine(Folder, "last.png");

    /// <summary>The game's main assembly, built beside this test assembly.</summary>
    public static string GameAssembly
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Quillet.Game.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("Quillet.Game.dll is not next to the end-to-end tests; build the solution first.", path);
        }
    }

    /// <summary>Writes a script file into the run folder and returns its path.</summary>
    public string WriteScript(params string[] lines)
    {
        string path = Path.Combine(Folder, "script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Runs the game with <paramref name="arguments"/> plus --data-dir, --log and (unless headless)
    /// --screenshot, under xvfb-run at a 1080×1920 screen. Kills it after <paramref name="timeout"/>.
    /// </summary>
    public GameResult Run(IEnumerable<string> arguments, TimeSpan timeout, bool screenshot = true, IReadOnlyDictionary<string, string>? environment = null)
    {
        lock (DisplayGate)
        {
            GameResult result = RunOnce(arguments, timeout, screenshot, environment);

            // A virtual display that failed to come up is the machine's hiccup, not the game's: try once more.
            return result.Output.Contains("Xvfb failed to start", StringComparison.Ordinal) ? RunOnce(arguments, timeout, screenshot, environment) : result;
        }
    }

    private GameResult RunOnce(IEnumerable<string> arguments, TimeSpan timeout, bool screenshot, IReadOnlyDictionary<string, string>? environment)
    {
        List<string> args = ["-a", "-s", "-screen 0 1080x1920x24", "dotnet", GameAssembly, "--data-dir", Path.Combine(Folder, "data"), "--log", LogPath];
        if (screenshot)
        {
            args.AddRange(["--screenshot", ScreenshotPath]);
        }

        args.AddRange(arguments);
        ProcessStartInfo start = new("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run could not be started.");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(timeout);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        string log = File.Exists(LogPath) ? File.ReadAllText(LogPath) : string.Empty;
        return new GameResult(exited ? process.ExitCode : -1, !exited, log, stdout.Result + stderr.Result, File.Exists(ScreenshotPath) ? ScreenshotPath : null);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

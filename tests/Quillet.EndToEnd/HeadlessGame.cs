using System.Diagnostics;

namespace Quillet.EndToEnd;

/// <summary>
/// Runs the real game without a window (<c>--headless</c>) on a given data folder, so many runs can go
/// side by side; hands back the exit code, the run's own log and its console output.
/// </summary>
public static class HeadlessGame
{
    public static GameResult Run(string dataFolder, string logPath, IEnumerable<string> arguments, TimeSpan timeout)
    {
        ProcessStartInfo start = new("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { GameProcess.GameAssembly, "--headless", "--data-dir", dataFolder, "--log", logPath }.Concat(arguments))
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(timeout);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        string log = File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty;
        return new GameResult(exited ? process.ExitCode : -1, !exited, log, stdout.Result + stderr.Result, null);
    }
}

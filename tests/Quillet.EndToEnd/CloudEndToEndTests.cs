using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillet.Cloud;

namespace Quillet.EndToEnd;

/// <summary>
/// The game against a real Quillet server: separate game processes sign in as guests on one
/// server, and a game pointed at a server that is not there still plays.
/// </summary>
public sealed partial class CloudEndToEndTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillet-cloud-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> processes = [];

    public CloudEndToEndTests() => Directory.CreateDirectory(folder);

    [Fact]
    public async Task TwoGamesOnOneServerEachGetAGuestFolderWithTheirName()
    {
        string url = await StartServerAsync();

        // Both games at once, each with a data folder of its own, as on two machines.
        (Process Game, string Log)[] games = [StartGame(url, "a"), StartGame(url, "b")];
        var players = new List<(string Name, string ID, string Log)>();
        foreach ((Process game, string log) in games)
        {
            string text = await WaitForLogAsync(game, log, t => t.Contains("Scene Game active.", StringComparison.Ordinal) && SignedIn().IsMatch(t));
            Match signedIn = SignedIn().Match(text);
            players.Add((signedIn.Groups["name"].Value, signedIn.Groups["id"].Value, log));
        }

        Assert.NotEqual(players[0].ID, players[1].ID);

        // A third player reads both folders back from the server.
        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "reader") });
        await reader.Auth.SignInAnonymouslyAsync();
        foreach ((string name, string id, string log) in players)
        {
            Assert.StartsWith("Guest", name, StringComparison.Ordinal);
            DataSnapshot stored = await reader.Database.GetReference("guests").Child(id).GetValueAsync();
            Assert.True(stored.Exists, $"no guest folder for {id}; game log:\n{File.ReadAllText(log)}");
            Assert.Equal(name, stored.Child("user_name").Value);

            // The game itself is played under that name, whether the sign-in answered before it began or during it.
            string text = File.ReadAllText(log);
            Assert.True(text.Contains($"Playing as {name}.", StringComparison.Ordinal) || text.Contains($"The game under way is now played as {name}.", StringComparison.Ordinal), text);

            // The device remembers its guest, so the next start signs in as the same player. Settings
            // are written in the background, within a second of the save.
            string dataDir = Path.Combine(Path.GetDirectoryName(log)!, "data");
            string settings = await WaitForFileAsync(Path.Combine(dataDir, "preferences.json"), t => t.Contains(id, StringComparison.Ordinal));
            using JsonDocument preferences = JsonDocument.Parse(settings);
            Assert.Contains(id, preferences.RootElement.GetRawText(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task AGameWhoseServerIsUnreachableLogsTheFailureAndPlaysOffline()
    {
        // A loopback port that nothing listens on: the connection is refused.
        string url = $"http://127.0.0.1:{LocalServer.FreePort()}";

        (Process game, string log) = StartGame(url, "lonely");
        string text = await WaitForLogAsync(game, log, t => t.Contains("Signing in failed; playing offline.", StringComparison.Ordinal) && t.Contains("Game started on board", StringComparison.Ordinal));

        Assert.Contains("Guest authentication failed.", text, StringComparison.Ordinal);
        Assert.Contains("Playing as Offline.", text, StringComparison.Ordinal);
        Assert.Contains("Scene Game active.", text, StringComparison.Ordinal);
        Assert.DoesNotMatch(SignedIn(), text);
    }

    [Fact]
    public async Task AGameWhoseServerIsGoneClosesWithinThreeSecondsAndAccountsForEveryWrite()
    {
        string url = await StartServerAsync();
        Process server = processes[^1];
        (Process game, string log) = StartGame(url, "closing");
        await WaitForLogAsync(game, log, t => t.Contains("Scene Game active.", StringComparison.Ordinal) && SignedIn().IsMatch(t));

        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
        Stopwatch closing = Stopwatch.StartNew();
        using (Process? term = Process.Start(new ProcessStartInfo("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
        {
            term?.WaitForExit();
        }

        bool exited = game.WaitForExit(TimeSpan.FromSeconds(10));
        closing.Stop();
        string text = ReadShared(log);

        Assert.True(exited, "the game did not end after its stop signal:\n" + text);
        Assert.True(closing.Elapsed < TimeSpan.FromSeconds(3), $"closing took {closing.Elapsed.TotalSeconds:F1} s:\n{text}");
        Assert.Equal(0, game.ExitCode);
        Match closed = CloudClosed().Match(text);
        Assert.True(closed.Success, text);

        // Every write the game sent was answered before the server went, or is named in the log as lost.
        int lost = int.Parse(closed.Groups["lost"].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(lost, Regex.Count(text, "was not acknowledged before the game closed; it is lost"));
        Assert.True(int.Parse(closed.Groups["acknowledged"].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, text);
    }

    public void Dispose()
    {
        foreach (Process process in processes)
        {
            Stop(process);
            process.Dispose();
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [GeneratedRegex(@"Signed in as (?<name>.+) \((?<id>[^()\s]+)\)\.")]
    private static partial Regex SignedIn();

    [GeneratedRegex(@"Cloud: closing with (?<acknowledged>\d+) writes acknowledged, (?<refused>\d+) refused and (?<lost>\d+) lost\.")]
    private static partial Regex CloudClosed();

    private async Task<string> StartServerAsync(params string[] extra)
    {
        string dll = LocalServer.ServerAssembly();
        using HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };

        // A port found free can be taken before the server binds it; a second port settles that.
        for (int attempt = 0; ; attempt++)
        {
            string url = $"http://127.0.0.1:{LocalServer.FreePort()}";
            Process server = Start("dotnet", Path.GetDirectoryName(dll)!, [dll, "--urls", url, "--data-dir", Path.Combine(folder, "server-" + attempt), .. extra]);
            Stopwatch waited = Stopwatch.StartNew();
            while (!server.HasExited && waited.Elapsed < Patience)
            {
                try
                {
                    using HttpResponseMessage health = await http.GetAsync(url + "/health");
                    if (health.IsSuccessStatusCode)
                    {
                        return url;
                    }
                }
                catch (HttpRequestException)
                {
                    // Not listening yet.
                }
                catch (TaskCanceledException)
                {
                    // A slow answer while the machine is busy; ask again.
                }

                await Task.Delay(100);
            }

            Assert.True(attempt == 0 && server.HasExited, $"the server did not come up at {url}");
        }
    }

    /// <summary>A headless game with its own data folder and log; it keeps playing until stopped.</summary>
    private (Process Game, string Log) StartGame(string url, string name)
    {
        string run = Path.Combine(folder, name);
        Directory.CreateDirectory(run);
        string log = Path.Combine(run, "game.log");

        // Frames far beyond what the checks need: the test stops the game once it has seen enough,
        // and the cap only ends a game the test lost track of.
        Process game = Start("dotnet", run, GameProcess.GameAssembly, "--headless", "--scene", "NewGame", "--frames", "3000000", "--database-url", url, "--data-dir", Path.Combine(run, "data"), "--log", log);
        return (game, log);
    }

    private Process Start(string file, string workingDirectory, params string[] arguments)
    {
        ProcessStartInfo start = new(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException(file + " could not be started.");
        processes.Add(process);

        // Drain the console so that a chatty child never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Reads the game's log until <paramref name="done"/> holds; fails if the game ends or stalls first.</summary>
    private static async Task<string> WaitForLogAsync(Process game, string log, Func<string, bool> done)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            string text = ReadShared(log);
            if (done(text))
            {
                return text;
            }

            Assert.False(game.HasExited, $"the game ended (status {(game.HasExited ? game.ExitCode : 0)}) before the log showed what was expected:\n{text}");
            Assert.True(waited.Elapsed < Patience, $"the log did not show what was expected within {Patience.TotalSeconds} s:\n{text}");
            await Task.Delay(100);
        }
    }

    private static async Task<string> WaitForFileAsync(string path, Func<string, bool> done)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            string text = ReadShared(path);
            if (done(text) || waited.Elapsed > TimeSpan.FromSeconds(10))
            {
                return text;
            }

            await Task.Delay(50);
        }
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        using FileStream stream = new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using StreamReader reader = new(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Asks a process to stop (SIGTERM, so the server flushes), and kills it if it does not.</summary>
    private static void Stop(Process process)
    {
        if (process.HasExited)
        {
            return;
        }

        try
        {
            using Process? term = Process.Start(new ProcessStartInfo("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false });
            term?.WaitForExit();
            if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
    }
}

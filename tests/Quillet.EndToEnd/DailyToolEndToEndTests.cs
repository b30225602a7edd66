/*
 * Runs the operator's command-line tool as a separate process against a real server and checks
 * exit codes, printed text and the stored board. The first post supplies the seed, score and word
 * count that the later steps compare with, so it has to come first. `RunTool` hands the key over
 * in an environment variable only, which lets the last step show that a key given as an argument
 * is turned down.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.EndToEnd;

/// <summary>The operator's daily command against a real server with a service key.</summary>
public sealed partial class CloudEndToEndTests
{
    /// <summary>
    /// The server is started with this same value, so a tool run that carries it is accepted.
    /// </summary>
    private const string OperatorKey = "e2e-operator-key-0123456789abcdef0123";

    [Fact]
    public async Task TheOperatorPostsAndShowsADayAsTheServiceAndARefusedKeyIsAFailure()
    {
        string url = await StartServerAsync("--service-key", OperatorKey);
        string today = GlobalGameState.GetDayID(DateTime.Now);

        (int posted, string postOut, _) = RunTool(OperatorKey, "daily", "post", "--from", "0", "--to", "0", "--database-url", url);
        Assert.Equal(0, posted);
        Match line = Regex.Match(postOut, $@"^posted {today} seed (?<seed>\d{{8}}) score (?<score>\d+) words (?<words>\d+)$", RegexOptions.Multiline);
        Assert.True(line.Success, postOut);
        // A range from 0 to 0 is a single day, so one line is expected; the empty piece after the
        // final newline is dropped before counting.
        Assert.Single(postOut.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "tool-reader") });
        await reader.Auth.SignInAnonymouslyAsync();
        DataSnapshot board = await reader.Database.GetReference($"daily/challenges/{today}").GetValueAsync();
        Assert.Equal(line.Groups["seed"].Value, board.Child("seed_code").Value?.ToString());

        (int shown, string showOut, _) = RunTool(OperatorKey, "daily", "show", "--day", "0", "--database-url", url);
        Assert.Equal(0, shown);
        using JsonDocument show = JsonDocument.Parse(showOut);
        // The seed has to be a JSON string while score and words are numbers: `GetString` and
        // `GetInt32` throw on the other kind.
        Assert.Equal(line.Groups["seed"].Value, show.RootElement.GetProperty("seed").GetString());
        Assert.Equal(int.Parse(line.Groups["score"].Value, System.Globalization.CultureInfo.InvariantCulture), show.RootElement.GetProperty("score").GetInt32());
        Assert.Equal(int.Parse(line.Groups["words"].Value, System.Globalization.CultureInfo.InvariantCulture), show.RootElement.GetProperty("words").GetInt32());

        // A key the server does not accept posts nothing and says so; the key never reaches the output.
        (int refused, string refusedOut, string refusedErr) = RunTool("not-the-operator-key-0123456789", "daily", "post", "--to", "0", "--database-url", url);
        Assert.Equal(1, refused);
        Assert.Empty(refusedOut);
        Assert.Contains(refusedErr.Split('\n'), l => l.StartsWith("error: the server refused", StringComparison.Ordinal));
        // Looks for the leading part of the key, so a shortened echo of it would also fail the
        // test.
        Assert.DoesNotContain("not-the-operator-key", refusedErr, StringComparison.Ordinal);
        // Reads the board again to show that the refused post left the first seed in place.
        board = await reader.Database.GetReference($"daily/challenges/{today}").GetValueAsync();
        Assert.Equal(line.Groups["seed"].Value, board.Child("seed_code").Value?.ToString());

        // The command line never carries the key.
        (int usage, _, string usageErr) = RunTool(null, "daily", "post", "--to", "0", "--database-url", url, "--service-key", OperatorKey);
        // Exit code 2 marks a wrong command line, as against 1 for a refusal by the server.
        Assert.Equal(2, usage);
        Assert.DoesNotContain(OperatorKey, usageErr, StringComparison.Ordinal);
    }

    private static (int Exit, string Out, string Err) RunTool(string? key, params string[] arguments)
    {
        // Climbs five folders from the server's assembly folder, then enters the tool's `bin`
        // folder using the last two folder names of the test's own output path. For a test run
        // from `bin/Debug/<framework>` that gives `Debug` and `<framework>`, so the tool must be
        // built for the same pair.
        string dll = Path.Combine(Path.GetDirectoryName(LocalServer.ServerAssembly())!, "..", "..", "..", "..", "..", "tools", "Quillet.Tool", "bin",
            new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name,
            new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Name, "Quillet.Tool.dll");
        ProcessStartInfo start = new("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.GetFullPath(dll));
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        // The child inherits the test process's environment; removing the variable first makes a
        // null key really mean no key.
        start.Environment.Remove("QUILLET_SERVICE_KEY");
        if (key != null)
        {
            start.Environment["QUILLET_SERVICE_KEY"] = key;
        }

        using Process tool = Process.Start(start)!;
        // Both reads start before the wait, because a tool that fills an undrained pipe would
        // block and never exit.
        Task<string> output = tool.StandardOutput.ReadToEndAsync();
        Task<string> errors = tool.StandardError.ReadToEndAsync();
        Assert.True(tool.WaitForExit(TimeSpan.FromSeconds(90)), "the tool did not finish");
        return (tool.ExitCode, output.Result, errors.Result);
    }
}

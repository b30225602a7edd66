using System.Diagnostics;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.EndToEnd;

/// <summary>Standings settled by the server's results job, and the game's leaderboards showing them.</summary>
public sealed partial class CloudEndToEndTests
{
    private const string JobServiceKey = "e2e-results-service-key-0123456789";

    [Fact]
    public async Task TheServerSettlesFinishedDaysOnceAcrossRestartsAndTheLeaderboardsShowThem()
    {
        // Until the scores are seeded the job is off: a day it had settled empty would stay settled.
        string data = Path.Combine(folder, "results-server");
        // The same port throughout: the device keeps its guest per server address.
        int port = LocalServer.FreePort();
        string url = await StartKeyedServerAsync(data, port, "--Cloud:Results:Enabled", "false");
        using GameProcess game = new();

        // A first run signs the device's guest in, so that its ID can be seeded among the others.
        GameResult first = game.Run(["--database-url", url, "--script", game.WriteScript("wait 8", "quit")], TimeSpan.FromSeconds(90), screenshot: false);
        Assert.Equal(0, first.ExitCode);
        string me = SignedIn().Match(first.Log).Groups["id"].Value;
        Assert.False(string.IsNullOrEmpty(me), first.Log);

        DateTime utcToday = DateTime.UtcNow.Date;
        string won = GlobalGameState.GetDayID(utcToday.AddDays(-3));
        string lost = GlobalGameState.GetDayID(utcToday.AddDays(-2));
        string settledWeek = GlobalGameState.GetWeekID(utcToday.AddDays(-14));
        string today = GlobalGameState.GetDayID(DateTime.Now);
        string thisWeek = GlobalGameState.GetWeekID(DateTime.Now);
        Dictionary<string, object> seed = new()
        {
            ["users/amy/user_name"] = "Amy",
            ["users/bob/user_name"] = "Bob",
            [$"daily/scores/{lost}/bob/score"] = 80,
            [$"daily/scores/{lost}/{me}/score"] = 60,
            [$"daily/scores/{lost}/amy/score"] = 40,
            [$"leaderboard/best_scores_weekly/{settledWeek}/{me}"] = Entry("Me", 500, 40, "12345678"),
            [$"leaderboard/best_scores_weekly/{settledWeek}/amy"] = Entry("Amy", 400, 33, "12345678"),
            [$"leaderboard/best_scores_weekly/{thisWeek}/amy"] = Entry("Amy", 900, 61, "87654321", best: 1),
            [$"leaderboard/best_scores_weekly/{thisWeek}/{me}"] = Entry("Me", 700, 52, "87654321", best: 2),
            [$"leaderboard/best_scores_weekly/{thisWeek}/bob"] = Entry("Bob", 650, 47, "11223344"),
        };

        // Eleven players on the day won: the top tenth is two placements (the player, then Amy).
        string[] field = [me, "amy", "bob", .. Enumerable.Range(3, 8).Select(i => "p" + i)];
        for (int i = 0; i < field.Length; i++)
        {
            seed[$"daily/scores/{won}/{field[i]}/score"] = 95 - (5 * i);
            seed[$"leaderboard/daily_scores/{today}/{field[i]}"] = Entry(field[i], 120 - (7 * i), 30 - i, null);
        }

        using (CloudApp service = ServiceClient(url, "seed"))
        {
            await service.Database.RootReference.UpdateChildrenAsync(seed);
        }

        // The job settles at each start; started three times, it still counts each day once.
        for (int start = 0; start < 3; start++)
        {
            StopServer();
            url = await StartKeyedServerAsync(data, port);
            using CloudApp reader = ServiceClient(url, "reader-" + start);
            await WaitForAsync(reader, $"service_jobs/daily/{lost}");
            await WaitForAsync(reader, $"service_jobs/weekly/{settledWeek}");
            Assert.Equal(1L, await ValueAsync(reader, $"daily/wins/{me}"));
            Assert.Equal(1L, await ValueAsync(reader, "daily/wins/bob"));
            Assert.Null(await ValueAsync(reader, "daily/wins/amy"));
        }

        using (CloudApp reader = ServiceClient(url, "checks"))
        {
            Assert.Equal(true, await ValueAsync(reader, $"service_jobs/daily/{won}"));
            DataSnapshot placers = await reader.Database.GetReference($"leaderboard/daily_top_placers/{won}").GetValueAsync();
            Assert.Equal(new[] { "amy", me }.Order(StringComparer.Ordinal), placers.Children.Select(c => c.Key!).Order(StringComparer.Ordinal));
            Assert.Equal(1L, placers.Child(me).Child("best_placement").Value);
            Assert.Equal(["bob"], (await reader.Database.GetReference($"leaderboard/daily_top_placers/{lost}").GetValueAsync()).Children.Select(c => c.Key));
            Assert.Equal(1L, await ValueAsync(reader, $"guests/{me}/stats/top_daily_ranking"));
            Assert.Equal(1L, await ValueAsync(reader, $"guests/{me}/stats/top_best_score_weekly_ranking"));
            Assert.Equal(2L, await ValueAsync(reader, "users/amy/stats/top_best_score_weekly_ranking"));
            // Players without a folder get none made for them.
            Assert.Null(await ValueAsync(reader, "users/p3"));
            Assert.Null(await ValueAsync(reader, "guests/p3"));
        }

        // The same device opens the leaderboards: the daily histograms, the month's top placers, this week's scores.
        string daily = Path.Combine(game.Folder, "board-daily.png");
        string placersShot = Path.Combine(game.Folder, "board-placers.png");
        string weekly = Path.Combine(game.Folder, "board-weekly.png");
        GameResult second = game.Run(
            ["--database-url", url, "--script", game.WriteScript("wait 9", "tap 540 1825", "wait 2.5", $"screenshot {daily}", "tap 540 416", "wait 2.5", $"screenshot {placersShot}", "tap 850 416", "wait 2.5", $"screenshot {weekly}", "quit")],
            TimeSpan.FromSeconds(120),
            screenshot: false);
        Assert.Equal(0, second.ExitCode);
        // The log holds both runs: the second signs in as the same guest.
        Assert.All(SignedIn().Matches(second.Log), m => Assert.Equal(me, m.Groups["id"].Value));
        Assert.Contains("Found 11 daily challengers for today.", second.Log, StringComparison.Ordinal);
        Assert.Contains("Found 3 scores in given timeframe.", second.Log, StringComparison.Ordinal);

        // The player's own bar is red; this week's rows: Amy crowned first, the player's own row framed second.
        Assert.True(Count(PngImage.Load(daily), 60, 620, 1020, 1690, IsRed) > 400, "no red bar in the daily histogram");
        PngImage week = PngImage.Load(weekly);
        Assert.True(Count(week, 200, RowTop(0) + 20, 260, RowTop(0) + 84, IsAmber) > 150, "no crown on the first row");
        Assert.True(Count(week, 200, RowTop(1) + 20, 260, RowTop(1) + 84, IsAmber) < 20, "a crown on the second row");
        Assert.True(Count(week, 90, RowTop(1), 990, RowTop(1) + 6, IsAmber) > 500, "the player's row is not framed");
        Assert.True(Count(week, 90, RowTop(0), 990, RowTop(0) + 6, IsAmber) < 50, "another's row is framed");
        if (DateTime.Now.Month == utcToday.AddDays(-3).Month)
        {
            Assert.Contains("Found 3 daily players with at least one point in the given time frame.", second.Log, StringComparison.Ordinal);
            PngImage placed = PngImage.Load(placersShot);
            Assert.True(Count(placed, 90, RowTop(0), 990, RowTop(0) + 6, IsAmber) + Count(placed, 90, RowTop(1), 990, RowTop(1) + 6, IsAmber) > 500, "the player's placer row is not framed");
        }
    }

    // Canvas y (from the top) of list row k: the list starts 580 from the top, rows 104 high, 10 apart, after 6 of padding.
    private static int RowTop(int k) => 586 + (114 * k);

    private static bool IsAmber((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 130 and < 190 && p.B < 60;

    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 200 && p.G < 50 && p.B < 50;

    // Counts the pixels that hold in a rectangle given in canvas units (1080 wide), whatever the window's size.
    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> holds)
    {
        double scale = image.Width / 1080.0;
        int count = 0;
        for (int y = Math.Max(0, (int)(y0 * scale)); y < Math.Min(image.Height, (int)(y1 * scale)); y++)
        {
            for (int x = Math.Max(0, (int)(x0 * scale)); x < Math.Min(image.Width, (int)(x1 * scale)); x++)
            {
                if (holds(image[x, y]))
                {
                    count++;
                }
            }
        }

        // In canvas units squared, so that the thresholds do not depend on the scale.
        return (int)(count / (scale * scale));
    }

    private static Dictionary<string, object> Entry(string name, int score, int words, string? seedCode, int best = -1)
    {
        Dictionary<string, object> entry = new() { ["name"] = name, ["score"] = score, ["word_count"] = words };
        if (seedCode != null)
        {
            entry["seed"] = seedCode;
        }

        if (best > 0)
        {
            entry["best_placement"] = best;
        }

        return entry;
    }

    private CloudApp ServiceClient(string url, string name) =>
        CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "service-" + name), ServiceKey = JobServiceKey });

    private static async Task<object?> ValueAsync(CloudApp app, string path) => (await app.Database.GetReference(path).GetValueAsync()).Value;

    private static async Task WaitForAsync(CloudApp app, string path)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (await ValueAsync(app, path) == null)
        {
            Assert.True(waited.Elapsed < Patience, $"/{path} never appeared");
            await Task.Delay(100);
        }
    }

    private void StopServer()
    {
        Process server = keyedServer ?? throw new InvalidOperationException("no server runs");
        Stop(server);
        keyedServer = null;
    }

    private Process? keyedServer;

    /// <summary>A server on <paramref name="port"/> over <paramref name="data"/>, with the service key the seeding client uses.</summary>
    private async Task<string> StartKeyedServerAsync(string data, int port, params string[] settings)
    {
        using HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };
        string dll = LocalServer.ServerAssembly();
        string url = $"http://127.0.0.1:{port}";
        {
            string[] arguments = [dll, "--urls", url, "--data-dir", data, "--service-key", JobServiceKey, .. settings];
            Process server = Start("dotnet", Path.GetDirectoryName(dll)!, arguments);
            Stopwatch waited = Stopwatch.StartNew();
            while (!server.HasExited && waited.Elapsed < Patience)
            {
                try
                {
                    using HttpResponseMessage health = await http.GetAsync(url + "/health");
                    if (health.IsSuccessStatusCode)
                    {
                        keyedServer = server;
                        return url;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Not listening yet, or slow to answer on a busy machine.
                }

                await Task.Delay(100);
            }

            Assert.Fail($"the server did not come up at {url}");
            return url;
        }
    }
}

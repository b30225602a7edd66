/*
 * Starts a server with its daily boards job switched on, waits as an anonymous player for the
 * boards to appear and compares their seeds before and after a restart. WaitForBoardsAsync does
 * both the polling and the checks on days and seeds.
 */
using System.Diagnostics;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server.Tests;

/// <summary>The server's daily boards job: a fresh server holds the coming days' boards, and they stay put.</summary>
public sealed class DailyBoardsServiceTests
{
    [Fact]
    public async Task A_fresh_server_posts_the_days_boards_once_and_keeps_them_across_a_restart()
    {
        await using ServerHost host = await ServerHost.StartAsync("--Cloud:DailyBoards:Enabled", "true", "--Cloud:DailyBoards:DaysAhead", "2");
        CloudApp player = host.NewClient();
        await player.Auth.SignInAnonymouslyAsync();
        DateTime today = DateTime.UtcNow.Date;
        // Yesterday, today and the two days ahead are expected, so days[1] below is today.
        string[] days = [.. new[] { -1, 0, 1, 2 }.Select(d => GlobalGameState.GetDayID(today.AddDays(d)))];

        Dictionary<string, string> seeds = await WaitForBoardsAsync(player, days);
        Assert.True(File.Exists(Path.Combine(host.Folder, "server", DailyBoardsService.SecretFileName)));

        // The boards are the service's: a player may read them and may not replace one.
        DatabaseReference todays = player.Database.GetReference($"daily/challenges/{days[1]}/seed_code");
        CloudException refused = await Assert.ThrowsAsync<CloudException>(() => todays.SetValueAsync("00000001"));
        Assert.Equal(CloudErrorCode.PermissionDenied, refused.Code);

        await host.RestartAsync();
        CloudApp again = host.NewClient();
        await again.Auth.SignInAnonymouslyAsync();
        // The restarted job gets time to run first; otherwise the comparison could pass before a
        // faulty job had replaced anything.
        await Task.Delay(1500);
        Assert.Equal(seeds, await WaitForBoardsAsync(again, days));
    }

    private static async Task<Dictionary<string, string>> WaitForBoardsAsync(CloudApp client, string[] days)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            DataSnapshot boards = await client.Database.GetReference("daily/challenges").GetValueAsync();
            // A board without a seed becomes an empty string here, so the seed check reports it
            // instead of a null failing earlier.
            Dictionary<string, string> seeds = boards.Children.ToDictionary(c => c.Key!, c => c.Child("seed_code").Value?.ToString() ?? string.Empty);
            // A timeout leads into the same assertions, so the failure shows which days are
            // missing. Extra days fail as well.
            if (days.All(seeds.ContainsKey) || waited.Elapsed > TimeSpan.FromSeconds(30))
            {
                Assert.Equal(days.Order(), seeds.Keys.Order());
                Assert.All(seeds.Values, s => Assert.True(VirtualBoard.IsValidSeed(s), s));
                return seeds;
            }

            await Task.Delay(100);
        }
    }
}

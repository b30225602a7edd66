/*
 * Runs Quillet.LoadTest as a separate writer process, kills it after a given number of
 * acknowledgements, and opens the store it left behind. RunAndKillAsync collects the batch numbers
 * that the writer printed as acknowledged. The test then checks that each of those batches is
 * present and that every stored batch is whole.
 */
using System.Diagnostics;

namespace Quillet.Cloud.Tests;

/// <summary>A writer process killed with SIGKILL mid-write: every acknowledged batch is there, and no batch is there in part.</summary>
public sealed class CrashSafetyTests : IDisposable
{
    /// <summary>
    /// Must equal the number of leaves the writer puts in a batch, or whole batches would look
    /// torn.
    /// </summary>
    private const int LeavesPerBatch = 20;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(50)]
    [InlineData(700)]
    public async Task A_killed_writer_loses_no_acknowledged_write_and_shows_no_torn_write(int acksBeforeKill)
    {
        HashSet<long> acked = await RunAndKillAsync(acksBeforeKill);

        using TreeStore store = TreeStore.OpenSqlite(folder.File(CloudApp.StoreFileName));
        TreeMap probe = Assert.IsType<TreeMap>(store.Read(["probe"]));
        foreach (long batch in acked)
        {
            Assert.True(probe.ContainsKey("b" + batch), $"acknowledged batch {batch} is missing");
        }

        foreach (KeyValuePair<string, object> batch in probe)
        {
            TreeMap leaves = Assert.IsType<TreeMap>(batch.Value);
            Assert.Equal(LeavesPerBatch, leaves.Count);
            // A batch's leaves all hold its own number: under "b17" there must be twenty leaves of
            // 17.
            Assert.All(leaves.Values, v => Assert.Equal(long.Parse(batch.Key[1..], System.Globalization.CultureInfo.InvariantCulture), v));
        }

        // The store may hold more batches than were acknowledged, since the kill can fall between
        // a commit and its printed line.
        Assert.True(probe.Count >= acked.Count);
    }

    private async Task<HashSet<long>> RunAndKillAsync(int acksBeforeKill)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Quillet.LoadTest.dll");
        ProcessStartInfo start = new("dotnet", ["exec", tool, "--durability-probe", folder.Path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using Process writer = Process.Start(start)!;
        HashSet<long> acked = [];
        using CancellationTokenSource deadline = new(TimeSpan.FromSeconds(90));
        // The finally block also covers the 90 second deadline and an early stop, so the writer
        // does not outlive the test.
        try
        {
            while (acked.Count < acksBeforeKill)
            {
                string? line = await writer.StandardOutput.ReadLineAsync(deadline.Token);
                if (line == null)
                {
                    // A null line means that the output has ended, so the writer's error text is
                    // put in the failure message.
                    throw new InvalidOperationException("the writer stopped early: " + await writer.StandardError.ReadToEndAsync());
                }

                if (line.StartsWith("acked ", StringComparison.Ordinal))
                {
                    acked.Add(long.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }
        finally
        {
            // Process.Kill sends SIGKILL: no clean-up runs in the writer.
            writer.Kill(entireProcessTree: true);
            // The writer must be gone before the caller opens the same store file.
            await writer.WaitForExitAsync();
        }

        // Acks already printed but not yet read count too.
        string rest = await writer.StandardOutput.ReadToEndAsync();
        foreach (string line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("acked ", StringComparison.Ordinal))
            {
                acked.Add(long.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return acked;
    }
}

using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// Runs a service job at start and then every <c>intervalMinutes</c> (at least one), on one node at a
/// time, until the host stops; a run that fails is logged and the next one comes as planned.
/// </summary>
internal static class PeriodicJob
{
    public static async Task RunAsync(CloudStoreHost host, string name, string label, int intervalMinutes, Func<Task> run, CancellationToken stoppingToken)
    {
        // Off the start-up path: a first run may load the word list or read much of the tree.
        await Task.Yield();
        using PeriodicTimer timer = new(TimeSpan.FromMinutes(Math.Max(1, intervalMinutes)));
        do
        {
            try
            {
                await host.RunAloneAsync(name, run).ConfigureAwait(false);
            }
            catch (CloudException failure)
            {
                Log.Error(label + ": " + failure.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }
}

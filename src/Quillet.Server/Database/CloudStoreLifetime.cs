using Quillet.Core;

namespace Quillet.Server;

/// <summary>Opens the database at start-up and, on shutdown (after the web server stopped), commits what is pending and closes it.</summary>
public sealed class CloudStoreLifetime(CloudStoreHost host) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await host.Store.FlushAsync().WaitAsync(cancellationToken).ConfigureAwait(false);
        host.Dispose();
        Log.Info("Cloud server: database flushed and closed.");
    }
}

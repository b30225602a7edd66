using Quillet.Server;

/// <summary>The Quillet server: one section per concern, each an AddX/MapX of its own feature.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = BuildApp(args);
        }
        catch (Exception failure) when (failure is Quillet.Cloud.CloudException or FormatException or IOException or UnauthorizedAccessException)
        {
            // A start that cannot go on says why, once, and leaves with a failure status for the supervisor.
            Console.Error.WriteLine("Quillet server cannot start: " + (failure is Quillet.Cloud.CloudException cloud ? cloud.Detail : failure.Message));
            return 2;
        }

        app.Run();
        return 0;
    }

    /// <summary>The whole server; tests pass <paramref name="customize"/> to swap infrastructure.</summary>
    public static WebApplication BuildApp(string[] args, Action<WebApplicationBuilder>? customize = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddCommandLine(args, CommandLineSwitches.Map);
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);

        // The database: tree store, accounts and access rules.
        builder.Services.AddCloudDatabase(builder.Configuration);

        // Sign-in: id tokens; provider verifiers join through DI as ICredentialVerifier.
        builder.Services.AddCloudAuth();

        // Quillet accounts (the social provider), remote settings and the analytics sink.
        builder.Services.AddQuilletAccounts(builder.Configuration);
        builder.Services.AddRemoteSettings(builder.Configuration);
        builder.Services.AddAnalyticsSink(builder.Configuration);

        // Service jobs: daily boards ahead; daily wins, top placers and best placements once a day or week is over.
        builder.Services.AddCloudJobs(builder.Configuration);

        // Shutdown waits this long for open connections to finish their writes.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));

        customize?.Invoke(builder);
        WebApplication app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });

        // Behind a reverse proxy: the client's address comes from X-Forwarded-For, believed only from the trusted proxies.
        app.UseTrustedProxies();

        // Health.
        app.MapCloudHealth();

        // Sign-in endpoints, limited per address.
        app.UseRateLimiter();
        app.MapCloudAuth();

        // The database WebSocket.
        app.MapCloudConnect();

        // Accounts, settings and analytics endpoints.
        app.MapQuilletAccounts();
        app.MapRemoteSettings();
        app.MapAnalyticsSink();

        // The game's how-to-play and privacy pages.
        app.MapGamePages();

        // Open the database now, so a bad data folder or rules file stops the start with its reason.
        app.Services.GetRequiredService<CloudStoreHost>();
        return app;
    }
}

namespace Quillet.Server;

/// <summary>Registration of the database, its settings and its orderly shutdown.</summary>
public static class CloudDatabaseExtensions
{
    public static IServiceCollection AddCloudDatabase(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<CloudServerOptions>(configuration.GetSection(CloudServerOptions.Section));
        services.AddSingleton<CloudStoreHost>();
        services.AddHostedService<CloudStoreLifetime>();
        return services;
    }

    public static IEndpointRouteBuilder MapCloudHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", (CloudStoreHost host) => TypedResults.Ok(new HealthAnswer(
            "ok",
            host.Store.SubscriptionCount,
            (long)GC.GetTotalPauseDuration().TotalMilliseconds,
            GC.CollectionCount(2),
            Environment.WorkingSet >> 20)));
        return app;
    }

    /// <summary>The server's state for monitoring: listeners, time paused by garbage collection, full collections, memory in MiB.</summary>
    public sealed record HealthAnswer(string Status, int Listeners, long GcPauseMs, int FullCollections, long WorkingSetMb);
}

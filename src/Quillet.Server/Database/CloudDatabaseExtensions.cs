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
        app.MapGet("/health", (CloudStoreHost host) => TypedResults.Ok(new HealthAnswer("ok", host.Store.SubscriptionCount)));
        return app;
    }

    public sealed record HealthAnswer(string Status, int Listeners);
}

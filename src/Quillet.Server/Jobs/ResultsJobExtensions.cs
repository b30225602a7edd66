/*
 * Binds the options of the results and daily boards jobs, shares one clock between them and has
 * the host run both as background services.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>Registration of the service jobs.</summary>
public static class ResultsJobExtensions
{
    public static IServiceCollection AddCloudJobs(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<ResultsJobOptions>(configuration.GetSection(ResultsJobOptions.Section));
        services.AddSingleton<IClock>(_ => Clock.Current);
        services.AddSingleton<ResultsService>();
        // Hands the host the singleton registered above, so code that injects ResultsService gets
        // the running instance and its Job, not a second copy.
        services.AddHostedService(provider => provider.GetRequiredService<ResultsService>());
        services.Configure<DailyBoardsOptions>(configuration.GetSection(DailyBoardsOptions.Section));
        services.AddSingleton<DailyBoardsService>();
        services.AddHostedService(provider => provider.GetRequiredService<DailyBoardsService>());
        return services;
    }
}

/*
 * Sets up HTTP rate limiting: two named policies that endpoints opt into and a global limiter over
 * the requests. Each picks a partition by the client's address, and a partition keeps one token
 * bucket, so an endpoint with a policy needs a token from the global bucket as well as from its
 * own. Refusals meet in OnRejected, which adds Retry-After, logs and writes the JSON error. Bucket
 * and PerSecond turn settings into bucket options, with floors that keep zero or negative settings
 * usable.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// Token buckets per remote address: one over every HTTP request, a tighter one on the sign-in
/// endpoints, so one client can neither mint guest accounts without end nor try refresh tokens quickly,
/// and one on the analytics sink. <see cref="CloudServerOptions.LoadTestAddresses"/> lifts the first two for the addresses it names.
/// </summary>
public static class AuthRateLimit
{
    public const string Policy = "auth-per-address";
    public const string AnalyticsPolicy = "analytics-per-address";

    private static readonly ThrottledLog Refusals = new(TimeSpan.FromSeconds(10));

    /// <summary>Largest HTTP request body; the endpoints take small JSON objects (analytics batches have their own, lower limit).</summary>
    public const long MaxRequestBodyBytes = 1 << 20;

    public static IServiceCollection AddAuthRateLimit(this IServiceCollection services)
    {
        services.Configure<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>(kestrel => kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes);
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(Policy, context =>
            {
                CloudServerOptions settings = context.RequestServices.GetRequiredService<IOptions<CloudServerOptions>>().Value;
                string address = AddressOf(context);
                // The options factory runs when an address has no bucket yet; later requests reuse
                // that bucket and whatever tokens it has left.
                return settings.IsLoadTestAddress(address)
                    ? RateLimitPartition.GetNoLimiter("load-test")
                    : RateLimitPartition.GetTokenBucketLimiter(address, _ => Bucket(settings));
            });
            limiter.AddPolicy(AnalyticsPolicy, context =>
            {
                AnalyticsOptions analytics = context.RequestServices.GetRequiredService<IOptions<AnalyticsOptions>>().Value;
                // Dividing by 60.0 keeps fractions: 30 batches per minute become 0.5 per second,
                // where integer division would give 0.
                return RateLimitPartition.GetTokenBucketLimiter(AddressOf(context), _ => PerSecond(analytics.BatchesPerMinute / 60.0, analytics.BatchBurst));
            });
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                CloudServerOptions settings = context.RequestServices.GetRequiredService<IOptions<CloudServerOptions>>().Value;
                string address = AddressOf(context);
                // Health checks bypass the bucket, so they are still answered when their address
                // has spent its tokens.
                return context.Request.Path.StartsWithSegments("/health") || settings.IsLoadTestAddress(address)
                    ? RateLimitPartition.GetNoLimiter("unlimited")
                    : RateLimitPartition.GetTokenBucketLimiter(address, _ => PerSecond(settings.HttpRequestsPerSecond, settings.HttpRequestBurst));
            });
            limiter.OnRejected = async (rejected, cancel) =>
            {
                HttpContext context = rejected.HttpContext;
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter))
                {
                    // Rounded up, because rounding down would invite a retry before a token
                    // exists: 12.1 seconds give 13, and 0.2 gives 1.
                    context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                }

                // The wording follows the path, not the limiter that refused, so a global refusal
                // under /v1/auth also reads as a sign-in refusal.
                bool signIn = context.Request.Path.StartsWithSegments("/v1/auth");
                Refusals.Warning((signIn ? "Sign-in refused: too many requests from " : "Request refused: too many requests from ") + AddressOf(context));
                await context.Response.WriteAsJsonAsync(
                    new AuthEndpoints.ErrorAnswer(
                        CloudErrorCode.RateLimited,
                        signIn ? "too many sign-in requests from this address; wait a minute and try again" : "too many requests from this address; wait and try again"),
                    cancel).ConfigureAwait(false);
            };
        });
        return services;
    }

    internal static TokenBucketRateLimiterOptions Bucket(CloudServerOptions settings)
    {
        // The floor of 1 prevents a division by zero below. Tokens come back one at a time: 10
        // requests per minute give one token every 6 seconds.
        int perMinute = Math.Max(1, settings.AuthRequestsPerMinute);
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, settings.AuthRequestBurst),
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromMinutes(1) / perMinute,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    private static TokenBucketRateLimiterOptions PerSecond(double perSecond, int burst)
    {
        // Whole tokens are added per period, and the period is stretched to hit the exact rate:
        // 2.5 per second rounds to 2 tokens every 0.8 seconds, and 0.25 becomes 1 token every 4
        // seconds. The lower bound keeps the division finite.
        double rate = Math.Max(0.001, perSecond);
        int tokens = Math.Max(1, (int)Math.Round(rate));
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = tokens,
            ReplenishmentPeriod = TimeSpan.FromSeconds(tokens / rate),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    // An IPv4 client seen over an IPv6 socket is the same client as over IPv4.
    private static string AddressOf(HttpContext context)
    {
        IPAddress? address = context.Connection.RemoteIpAddress;
        if (address == null)
        {
            // Connections without a remote address share this one bucket.
            return "unknown";
        }

        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }
}

/*
 * Limits requests per client address over a sliding minute, as an endpoint filter. For each
 * request InvokeAsync finds the address's queue of admission times, drops the expired ones and
 * decides under that queue's lock, then either calls the endpoint or answers with an error. The
 * counts live in this object, so it must be registered as a singleton.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// Bounds sign-ups and log-ins per network address, so that one client can neither guess
/// passwords quickly across many names nor fill the account file.
/// </summary>
public sealed class SignInRateLimit(IOptions<AccountOptions> options) : IEndpointFilter
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, Queue<DateTime>> attempts = new(StringComparer.Ordinal);

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        string address = context.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        DateTime now = Clock.Current.UtcNow;
        Queue<DateTime> times = attempts.GetOrAdd(address, _ => new Queue<DateTime>());
        bool allowed;
        lock (times)
        {
            // Times are queued oldest first, so the loop can stop at the first one still inside
            // the window.
            while (times.Count > 0 && times.Peek() < now - Window)
            {
                times.Dequeue();
            }

            // Refused requests are not queued and so do not prolong the wait. With a maximum of 3
            // and admissions at 0, 10 and 20 seconds, a request at 30 is refused and one at 61 is
            // admitted.
            allowed = times.Count < options.Value.MaxSignInRequestsPerMinute;
            if (allowed)
            {
                times.Enqueue(now);
            }
        }

        if (attempts.Count > 10_000)
        {
            Prune(now);
        }

        if (!allowed)
        {
            return Results.Json(
                new { error = new { code = AccountErrorCodes.ToCode(AccountError.TooManyAttempts), message = "Too many sign-in attempts; please wait a minute." } },
                statusCode: AccountErrorCodes.ToHttpStatus(AccountError.TooManyAttempts));
        }

        return await next(context);
    }

    // Addresses with no attempt inside the window carry no state worth keeping.
    private void Prune(DateTime now)
    {
        foreach ((string address, Queue<DateTime> times) in attempts)
        {
            lock (times)
            {
                // The last entry is the newest; once it has expired, the whole queue has.
                if (times.Count == 0 || times.Last() < now - Window)
                {
                    attempts.TryRemove(address, out _);
                }
            }
        }
    }
}

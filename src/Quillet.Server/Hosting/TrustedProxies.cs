/*
 * Reads the proxy list once, while the pipeline is being built, and adds the forwarded headers
 * middleware only when the list is not blank, so the call belongs before any middleware that uses
 * the client address or scheme.
 */
using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;

namespace Quillet.Server;

/// <summary>Takes the client address from the forwarded headers of the configured proxies, and of no one else.</summary>
public static class TrustedProxies
{
    public static IApplicationBuilder UseTrustedProxies(this IApplicationBuilder app)
    {
        string? proxies = app.ApplicationServices.GetRequiredService<IOptions<CloudServerOptions>>().Value.TrustedProxies;
        if (string.IsNullOrWhiteSpace(proxies))
        {
            return app;
        }

        // With a limit of 1 only the last X-Forwarded-For entry is taken: "a, b" gives b, so a
        // client cannot choose its address by sending the header itself.
        ForwardedHeadersOptions options = new() { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto, ForwardLimit = 1 };
        // The defaults include loopback, so a proxy on the same machine must be listed too.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (string entry in proxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(entry, out IPAddress? address))
            {
                // A malformed entry, a CIDR range included, stops start-up instead of being
                // skipped.
                throw new InvalidOperationException($"--trusted-proxies: \"{entry}\" is not an IP address");
            }

            options.KnownProxies.Add(address);
        }

        return app.UseForwardedHeaders(options);
    }
}

using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>
/// GET /v1/settings/{environment}: the operator's JSON file for that environment, read on every
/// request so that an edit takes effect without a restart. The answer carries the values and an
/// assignment id (a digest of the file) so clients can tell one configuration from another.
/// </summary>
public static class RemoteSettingsEndpoints
{
    public static IServiceCollection AddRemoteSettings(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RemoteSettingsOptions>(configuration.GetSection(RemoteSettingsOptions.SectionName));
        return services;
    }

    public static IEndpointRouteBuilder MapRemoteSettings(this IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/settings/{environment}", async (string environment, IOptions<RemoteSettingsOptions> options, IServiceProvider services, CancellationToken ct) =>
        {
            // The id names a file: only a plain token may reach the file system.
            if (!IsValidEnvironment(environment))
            {
                return Results.Json(new { error = new { code = "bad_request", message = "Unknown environment id." } }, statusCode: 400);
            }

            string folder = ServerDataFolder.Combine(services, options.Value.Folder);
            string file = Path.Combine(folder, environment + ".json");
            if (!File.Exists(file))
            {
                return Results.Json(new { error = new { code = "not_found", message = "No settings for this environment." } }, statusCode: 404);
            }

            byte[] bytes;
            try
            {
                bytes = await File.ReadAllBytesAsync(file, ct);
                using JsonDocument document = JsonDocument.Parse(bytes);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new JsonException("The settings file must hold one JSON object.");
                }

                return Results.Json(new
                {
                    assignment_id = Convert.ToHexStringLower(SHA256.HashData(bytes))[..16],
                    settings = document.RootElement.Clone(),
                });
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Log.Error("Remote settings file " + file + " could not be read: " + e.Message);
                return Results.Json(new { error = new { code = "unavailable", message = "The settings could not be read." } }, statusCode: 503);
            }
        });
        return app;
    }

    public static bool IsValidEnvironment(string environment) =>
        environment.Length is > 0 and <= 64 && environment.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

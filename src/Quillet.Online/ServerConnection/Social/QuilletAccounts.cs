using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// Which Quillet-accounts service the game uses: the server's when one is configured, otherwise
/// one in process on the data folder's own accounts file (shared with the embedded cloud's sign-in).
/// </summary>
public static class QuilletAccounts
{
    private static readonly Dictionary<string, AccountService> embedded = new(StringComparer.Ordinal);

    /// <summary>The service for the current settings.</summary>
    public static IAccountService Current()
    {
        Uri? server = QuilletServer.BaseUrl;
        return server != null ? new AccountHttpClient(server, QuilletServer.Http) : Embedded();
    }

    /// <summary>The in-process service of the current data folder; one per folder for the process's life.</summary>
    public static AccountService Embedded()
    {
        string file = DataPaths.Combine(new AccountOptions().DatabaseFile);
        lock (embedded)
        {
            if (!embedded.TryGetValue(file, out AccountService? service))
            {
                service = new AccountService(new SocialAccountStore(file));
                embedded[file] = service;
            }

            return service;
        }
    }

    /// <summary>The check the embedded cloud's credential sign-in uses for provider "facebook".</summary>
    public static ICredentialVerifier EmbeddedVerifier() => new QuilletAccountVerifier(Embedded());

    private static string? configuredFor;

    /// <summary>
    /// Configures the game's cloud for <paramref name="databaseUrl"/>; on the embedded store the
    /// cloud's sign-in then checks Quillet-account tokens with the in-process service.
    /// </summary>
    private static void ConfigureCloud(string? databaseUrl)
    {
        string? url = string.IsNullOrWhiteSpace(databaseUrl) ? null : databaseUrl.Trim();
        CloudOptions options = new() { DatabaseUrl = url };
        if (url == null)
        {
            options.Verifiers.Add(EmbeddedVerifier());
        }

        CloudApp.Configure(options);
        configuredFor = Key(url);
    }

    /// <summary>Configures the cloud for the current database URL and data folder unless that was done already.</summary>
    public static void EnsureCloudConfigured()
    {
        string? url = FirebaseManager.DatabaseUrl;
        if (configuredFor != Key(url))
        {
            ConfigureCloud(url);
        }
    }

    private static string Key(string? url) => (url ?? string.Empty) + "|" + DataPaths.DataFolder;
}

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
}

using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>The server's database, accounts and access rules, opened once from the settings.</summary>
public sealed class CloudStoreHost : IDisposable
{
    public CloudStoreHost(IOptions<CloudServerOptions> options, IEnumerable<ICredentialVerifier> verifiers)
    {
        CloudServerOptions settings = options.Value;
        DataFolder = string.IsNullOrWhiteSpace(settings.DataDir) ? DataPaths.DataFolder : Path.GetFullPath(settings.DataDir);
        Directory.CreateDirectory(DataFolder);
        string rulesFile = string.IsNullOrWhiteSpace(settings.RulesFile) ? Path.Combine(AppContext.BaseDirectory, "rules.json") : settings.RulesFile;
        Rules = AccessRules.Load(rulesFile);
        Accounts = new AccountStore(string.IsNullOrWhiteSpace(settings.AccountsFile) ? Path.Combine(DataFolder, CloudApp.AccountsFileName) : Path.GetFullPath(settings.AccountsFile));
        Auth = new AuthService(Accounts, verifiers);
        Store = OpenStore(settings);
        Store.QuotaBytes = Math.Max(0, settings.StorageQuotaBytes);
        Log.InfoFormat("Cloud server: data in {0}, rules from {1}", DataFolder, rulesFile);
    }

    public string DataFolder { get; }

    /// <summary>Whether the tree is shared with other nodes through PostgreSQL.</summary>
    public bool IsShared { get; private set; }

    public TreeStore Store { get; }

    public AccountStore Accounts { get; }

    public AuthService Auth { get; }

    public AccessRules Rules { get; }

    private TreeStore OpenStore(CloudServerOptions settings)
    {
        switch (settings.Storage.Trim().ToLowerInvariant())
        {
            case "sqlite":
                return TreeStore.OpenSqlite(Path.Combine(DataFolder, CloudApp.StoreFileName), settings.SyncEveryCommit);
            case "postgres" or "postgresql":
                if (string.IsNullOrWhiteSpace(settings.ConnectionString))
                {
                    throw new InvalidOperationException("--storage postgres needs --connection-string (Cloud:ConnectionString)");
                }

                IsShared = true;
                Log.Info("Cloud server: the tree is kept in PostgreSQL, shared with the other nodes.");
                return new TreeStore(new PostgresTreeStorage(settings.ConnectionString));
            default:
                throw new InvalidOperationException($"unknown storage \"{settings.Storage}\": use sqlite or postgres");
        }
    }

    public void Dispose()
    {
        Store.Dispose();
        Accounts.Dispose();
    }
}

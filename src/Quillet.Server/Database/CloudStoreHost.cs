using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>The server's database, accounts and access rules, opened once from the settings.</summary>
public sealed class CloudStoreHost : IDisposable
{
    private readonly DataFolderLock folderLock;

    public CloudStoreHost(IOptions<CloudServerOptions> options, IEnumerable<ICredentialVerifier> verifiers)
    {
        CloudServerOptions settings = options.Value;
        DataFolder = string.IsNullOrWhiteSpace(settings.DataDir) ? DataPaths.DataFolder : Path.GetFullPath(settings.DataDir);
        OwnerOnly.PrepareFolder(DataFolder);
        string rulesFile = string.IsNullOrWhiteSpace(settings.RulesFile) ? Path.Combine(AppContext.BaseDirectory, "rules.json") : settings.RulesFile;
        Rules = AccessRules.Load(rulesFile);

        // Two processes on one folder would each serve their own copy of the tree, drifting apart.
        folderLock = DataFolderLock.Acquire(
            Path.Combine(DataFolder, DataFolderLock.FileName),
            $"the data folder {DataFolder} is in use by another Quillet server or game; stop it or give this server its own --data-dir");
        try
        {
            Accounts = new AccountStore(Path.Combine(DataFolder, CloudApp.AccountsFileName));
            Auth = new AuthService(Accounts, verifiers);
            Store = TreeStore.OpenSqlite(Path.Combine(DataFolder, CloudApp.StoreFileName), settings.SyncEveryCommit);
            Store.QuotaBytes = Math.Max(0, settings.StorageQuotaBytes);
        }
        catch
        {
            Accounts?.Dispose();
            folderLock.Dispose();
            throw;
        }

        Log.InfoFormat("Cloud server: data in {0}, rules from {1}", DataFolder, rulesFile);
    }

    public string DataFolder { get; }

    public TreeStore Store { get; }

    public AccountStore Accounts { get; }

    public AuthService Auth { get; }

    public AccessRules Rules { get; }

    public void Dispose()
    {
        Store.Dispose();
        Accounts.Dispose();
        folderLock.Dispose();
    }
}

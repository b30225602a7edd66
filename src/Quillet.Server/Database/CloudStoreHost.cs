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
            Accounts = new AccountStore(string.IsNullOrWhiteSpace(settings.AccountsFile) ? Path.Combine(DataFolder, CloudApp.AccountsFileName) : Path.GetFullPath(settings.AccountsFile));
            Auth = new AuthService(Accounts, verifiers);
            Store = OpenStore(settings);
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

    /// <summary>Whether the tree is shared with other nodes through PostgreSQL.</summary>
    public bool IsShared { get; private set; }

    private PostgresTreeStorage? sharedStorage;

    public TreeStore Store { get; }

    public AccountStore Accounts { get; }

    public AuthService Auth { get; }

    public AccessRules Rules { get; }

    /// <summary>
    /// Runs a service job's pass; with the tree shared, only on the one node that holds the job's lock in
    /// PostgreSQL, so the job's read-then-write of each period never runs on two nodes at once. False when
    /// another node is running it.
    /// </summary>
    public Task<bool> RunAloneAsync(string job, Func<Task> work) =>
        sharedStorage is PostgresTreeStorage postgres ? postgres.RunAloneAsync(job, work) : RunHere(work);

    private static async Task<bool> RunHere(Func<Task> work)
    {
        await work().ConfigureAwait(false);
        return true;
    }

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
                PostgresTreeStorage postgres = new(settings.ConnectionString);
                sharedStorage = postgres;
                return new TreeStore(postgres);
            default:
                throw new InvalidOperationException($"unknown storage \"{settings.Storage}\": use sqlite or postgres");
        }
    }

    public void Dispose()
    {
        Store.Dispose();
        Accounts.Dispose();
        folderLock.Dispose();
    }
}

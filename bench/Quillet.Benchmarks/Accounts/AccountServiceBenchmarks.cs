using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Quillet.Cloud;

namespace Quillet.Benchmarks;

/// <summary>
/// Quillet accounts in process: a log-in (dominated by the deliberate PBKDF2 cost), a token check
/// as each authenticated call makes, and reading 50 incoming requests.
/// </summary>
[MemoryDiagnoser]
public class AccountServiceBenchmarks
{
    private const string Password = "correct horse battery";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillet-bench-accounts-" + Guid.NewGuid().ToString("N"));
    private AccountService? accounts;
    private string token = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(folder);
        accounts = new AccountService(new SocialAccountStore(Path.Combine(folder, "accounts.db")));
        AccountSession ada = accounts.SignUpAsync("ada_l", "Ada", Password).GetAwaiter().GetResult();
        AccountSession bob = accounts.SignUpAsync("bob", "Bob", Password).GetAwaiter().GetResult();
        accounts.AddFriendAsync(ada.AccessToken, "bob").GetAwaiter().GetResult();
        accounts.AcceptFriendAsync(bob.AccessToken, ada.Profile.Id).GetAwaiter().GetResult();
        for (int i = 0; i < 50; i++)
        {
            accounts.SendAppRequestAsync(ada.AccessToken, [bob.Profile.Id], "Quillet Challenge", "Quillet Challenge!", "seed_code:1234567" + (i % 10) + "|c_id:c" + i + "|").GetAwaiter().GetResult();
        }

        token = bob.AccessToken;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public Task<AccountSession> LogIn() => accounts!.LogInAsync("ada_l", Password);

    [Benchmark]
    public Task<AccountProfile> CheckToken() => accounts!.GetMeAsync(token);

    [Benchmark]
    public Task<IReadOnlyList<AppRequestInfo>> ReadFiftyRequests() => accounts!.GetAppRequestsAsync(token);
}

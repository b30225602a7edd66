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
        // Wrong guesses are measured too, so the name must never lock.
        accounts = new AccountService(new SocialAccountStore(Path.Combine(folder, "accounts.db")), new AccountOptions { MaxFailedLogins = int.MaxValue });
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

    /// <summary>A wrong password for a name that exists and for one that does not: the two should cost the same.</summary>
    [Benchmark]
    public Task<bool> WrongPasswordKnownName() => Refused(accounts!.LogInAsync("ada_l", "wrong password"));

    [Benchmark]
    public Task<bool> WrongPasswordUnknownName() => Refused(accounts!.LogInAsync("nobody_here", "wrong password"));

    [Benchmark]
    public Task<AccountProfile> CheckToken() => accounts!.GetMeAsync(token);

    [Benchmark]
    public Task<IReadOnlyList<AppRequestInfo>> ReadFiftyRequests() => accounts!.GetAppRequestsAsync(token);

    private static async Task<bool> Refused(Task<AccountSession> logIn)
    {
        try
        {
            await logIn;
            return false;
        }
        catch (AccountException)
        {
            return true;
        }
    }
}

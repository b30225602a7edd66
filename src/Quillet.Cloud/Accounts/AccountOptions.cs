namespace Quillet.Cloud;

/// <summary>Settings of the account service (section "Accounts" on the server).</summary>
public sealed class AccountOptions
{
    public const string SectionName = "Accounts";

    /// <summary>The SQLite file holding accounts; relative paths are inside the data folder.</summary>
    public string DatabaseFile { get; set; } = "accounts.db";

    /// <summary>PBKDF2 rounds for new password hashes; never fewer than <see cref="PasswordHasher.MinimumIterations"/>.</summary>
    public int PasswordIterations { get; set; } = 210_000;

    /// <summary>A session unused this long stops being accepted.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(180);

    /// <summary>Failed log-ins allowed for one user name from one address within <see cref="FailedLoginWindow"/>; other addresses are not held back.</summary>
    public int MaxFailedLogins { get; set; } = 8;

    /// <summary>
    /// Failed log-ins from one address within <see cref="FailedLoginWindow"/> before its answers start to wait
    /// (a name failed from everywhere waits after four times <see cref="MaxFailedLogins"/>).
    /// </summary>
    public int FreeFailedLogins { get; set; } = 30;

    /// <summary>The longest a log-in answer waits after many failures.</summary>
    public TimeSpan MaxLogInDelay { get; set; } = TimeSpan.FromSeconds(8);

    public TimeSpan FailedLoginWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Sign-ups and log-ins one network address may attempt per minute on the server.</summary>
    public int MaxSignInRequestsPerMinute { get; set; } = 30;

    /// <summary>The most recipients one app request may have.</summary>
    public int MaxRecipients { get; set; } = 8;
}

namespace Quillet.Server;

/// <summary>Settings of the cloud server, bound to the "Cloud" section (command line, environment or appsettings).</summary>
public sealed class CloudServerOptions
{
    public const string Section = "Cloud";

    /// <summary>Folder of the database, the accounts and a generated signing key; the per-user data folder when empty.</summary>
    public string? DataDir { get; set; }

    /// <summary>Key for signing id tokens (at least 32 characters); generated into the data folder when empty.</summary>
    public string? SigningKey { get; set; }

    /// <summary>Credential of the operator's service jobs, which the access rules do not restrict; service sign-in is off when empty.</summary>
    public string? ServiceKey { get; set; }

    /// <summary>The access rules file; the rules.json shipped next to the server when empty.</summary>
    public string? RulesFile { get; set; }

    /// <summary>Where the tree is kept: "sqlite" (a file in the data folder, one node) or "postgres" (shared by many nodes).</summary>
    public string Storage { get; set; } = "sqlite";

    /// <summary>The PostgreSQL connection string when <see cref="Storage"/> is "postgres".</summary>
    public string? ConnectionString { get; set; }

    /// <summary>
    /// Addresses (comma-separated) of the reverse proxies in front of this node: only from these is the
    /// forwarded client address (X-Forwarded-For) believed, and the per-address limits then apply to it.
    /// </summary>
    public string? TrustedProxies { get; set; }

    /// <summary>The sign-in accounts file; cloud-accounts.db in the data folder when empty. Nodes on one machine may share one.</summary>
    public string? AccountsFile { get; set; }

    /// <summary>Flush every commit to disk (survives power loss); false survives only a crash of the server process.</summary>
    public bool SyncEveryCommit { get; set; } = true;

    public int IdTokenMinutes { get; set; } = 60;

    /// <summary>Sign-in requests each network address may make per minute on average, and the burst it may save up.</summary>
    public int AuthRequestsPerMinute { get; set; } = 30;

    public int AuthRequestBurst { get; set; } = 60;

    /// <summary>Largest message a client may send, in bytes.</summary>
    public int MaxMessageBytes { get; set; } = 5 << 20;

    /// <summary>Requests per second each connection may make on average, and the burst it may save up.</summary>
    public int RequestsPerSecond { get; set; } = 2000;

    public int RequestBurst { get; set; } = 4000;

    /// <summary>Refused requests after which a flooding connection is closed; they drain at <see cref="RequestsPerSecond"/>.</summary>
    public int FloodLimit { get; set; } = 2000;

    /// <summary>Events and answers queued for a connection that does not read them before it is dropped.</summary>
    public int MaxQueuedMessages { get; set; } = 50000;

    /// <summary>Bytes of events and answers queued for a connection before it is dropped as a reader too slow to keep.</summary>
    public long MaxQueuedBytes { get; set; } = 16 << 20;

    /// <summary>Requests of one connection being worked on at once; the server reads no more from it until one is answered.</summary>
    public int MaxRequestsInFlight { get; set; } = 256;

    /// <summary>Listeners one connection may hold.</summary>
    public int MaxListenersPerConnection { get; set; } = 256;

    /// <summary>Of those, listeners of ordered, limited queries, each of which may keep an index of a whole node.</summary>
    public int MaxOrderedListenersPerConnection { get; set; } = 16;

    /// <summary>Bytes of messages each connection may send per second on average, and the burst it may save up (at least one largest write).</summary>
    public int MessageBytesPerSecond { get; set; } = 1 << 20;

    public int MessageBytesBurst { get; set; } = 8 << 20;

    /// <summary>Bytes each player's writes may keep stored; 0 for no limit.</summary>
    public long StorageQuotaBytes { get; set; } = 8 << 20;

    /// <summary>Requests per second each network address may make to the HTTP endpoints on average, and the burst it may save up.</summary>
    public int HttpRequestsPerSecond { get; set; } = 20;

    public int HttpRequestBurst { get; set; } = 100;

    /// <summary>
    /// Addresses (comma-separated) whose per-address limits of sign-in and of HTTP requests as a whole
    /// are lifted, for a load test where thousands of clients share one address; the analytics sink's
    /// limit stays. Empty by default; never name an address that players use.
    /// </summary>
    public string? LoadTestAddresses { get; set; }

    /// <summary>Whether <paramref name="address"/> is one of <see cref="LoadTestAddresses"/>.</summary>
    public bool IsLoadTestAddress(string address) =>
        !string.IsNullOrWhiteSpace(LoadTestAddresses)
        && LoadTestAddresses.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Contains(address, StringComparer.OrdinalIgnoreCase);
}

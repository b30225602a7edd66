namespace Quillet.Cloud;

/// <summary>How a <see cref="CloudApp"/> reaches its cloud.</summary>
public sealed class CloudOptions
{
    /// <summary>A Quillet server ("http://host:port" or "ws://host:port"); empty for the embedded store in the data folder.</summary>
    public string? DatabaseUrl { get; set; }

    /// <summary>Folder for the embedded store and the saved sign-in; the per-user data folder when empty.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Credential verifiers for embedded sign-in with providers (a server uses its own).</summary>
    public IList<ICredentialVerifier> Verifiers { get; } = new List<ICredentialVerifier>();

    /// <summary>How long a server operation may wait for a connection before it fails.</summary>
    public TimeSpan OperationTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The server's service credential, for the operator's jobs and tools; players leave it empty.</summary>
    public string? ServiceKey { get; set; }

    /// <summary>
    /// The access rules the embedded store applies to the signed-in player (the same as the server's by
    /// default). Null trusts every request: only for tests and tools that act for several players in one process.
    /// </summary>
    public AccessRules? EmbeddedRules { get; set; } = AccessRules.Default;

    public bool IsRemote => !string.IsNullOrWhiteSpace(DatabaseUrl);
}

namespace Quillet.Cloud;

/// <summary>The service's view of a store that is open in this process, for the jobs that run beside it.</summary>
public static class ServiceJobDatabase
{
    /// <summary>
    /// A database over <paramref name="store"/> that the access rules do not restrict, as the service
    /// (the same view as <see cref="CloudApp.OpenServiceDatabase"/>). Disposing it leaves the store open:
    /// whoever opened the store closes it.
    /// </summary>
    public static CloudDatabase Over(TreeStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return new CloudDatabase(new EmbeddedTransport(store, null, () => RuleAuth.Service, ownsStore: false), null);
    }
}

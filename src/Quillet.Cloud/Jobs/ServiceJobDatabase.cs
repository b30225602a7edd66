namespace Quillet.Cloud;

/// <summary>The service's view of a store that is open in this process, for the jobs that run beside it.</summary>
public static class ServiceJobDatabase
{
    /// <summary>
    /// A database over <paramref name="store"/> that the access rules do not restrict, as the service.
    /// Leave it undisposed: whoever opened the store closes it.
    /// </summary>
    public static CloudDatabase Over(TreeStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return new CloudDatabase(new EmbeddedTransport(store), null);
    }
}

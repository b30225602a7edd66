namespace Quillet.Engine;

/// <summary>
/// The services a host hands to its scenes, one instance per type. The composition root adds them
/// before the first scene loads; components read them through <see cref="Component.Host"/>.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    /// <summary>Makes <paramref name="service"/> the one <typeparamref name="T"/> of this host.</summary>
    public void Add<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!services.TryAdd(typeof(T), service))
        {
            throw new InvalidOperationException($"This host already has a {typeof(T).Name}; services are added once, before the first scene.");
        }
    }

    /// <summary>The <typeparamref name="T"/> of this host; throws naming the missing service.</summary>
    public T Get<T>()
        where T : class =>
        TryGet(out T? service)
            ? service
            : throw new InvalidOperationException($"This host has no {typeof(T).Name}; the composition root adds it before loading a scene (tests add theirs to the host).");

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out object? found))
        {
            service = (T)found;
            return true;
        }

        service = null;
        return false;
    }
}

namespace Quillet.Cloud;

/// <summary>How a <see cref="CloudDatabase"/> reaches its tree: in process or over a server connection.</summary>
public interface IDatabaseTransport : IDisposable
{
    Task<object?> GetAsync(string[] path, QuerySpec query);

    Task SetAsync(string[] path, object? value);

    Task UpdateAsync(string[] path, IReadOnlyList<KeyValuePair<string[], object?>> children);

    /// <summary>Writes <paramref name="value"/> only if the node still holds <paramref name="expected"/>.</summary>
    Task<CasOutcome> CompareAndSetAsync(string[] path, object? expected, object? value);

    /// <summary>The value most recently heard at exactly this path, when a listener keeps it fresh.</summary>
    bool TryGetCached(string[] path, out object? value);

    /// <summary>Listens to a node; the first value comes soon after, then one per change.</summary>
    IDisposable Listen(string[] path, QuerySpec query, Action<object?> onValue, Action<CloudException> onError);
}

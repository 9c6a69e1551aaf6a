namespace Frostbrush.Engine;

/// <summary>
/// The outside services one world uses (analytics, the player record, the backend client), by type.
/// Game code asks for what it needs and falls back to an honest default when a service is not there.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered service, or <paramref name="fallback"/> registered now and returned.</summary>
    public T GetOrAdd<T>(Func<T> fallback)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(fallback);
        if (Get<T>() is { } existing)
        {
            return existing;
        }

        var created = fallback();
        Set(created);
        return created;
    }
}

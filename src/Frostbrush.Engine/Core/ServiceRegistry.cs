namespace Frostbrush.Engine;

/// <summary>
/// The services one world uses, by type: outside ones set by the host (analytics, the backend client) and the
/// run's own components that register themselves while they live (the game manager, the player data). Game code
/// asks for what it needs and falls back to an honest default when a service is not there. A component that has
/// been destroyed counts as absent.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) && s is not Component { IsDestroyed: true } ? (T)s : null;

    /// <summary>Whether a live service of type <typeparamref name="T"/> is registered.</summary>
    public bool Has<T>()
        where T : class => Get<T>() is not null;

    /// <summary>Removes <paramref name="service"/> when it is the one registered for <typeparamref name="T"/>; another stays.</summary>
    public void Remove<T>(T service)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service))
        {
            services.Remove(typeof(T));
        }
    }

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

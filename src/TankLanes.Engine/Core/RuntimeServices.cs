namespace TankLanes.Engine.Core;

/// <summary>
/// Long-lived services one runtime hands out by type (the profile service, say), so two runtimes in
/// one process never share them through a static.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Registers <paramref name="service"/> as the runtime's <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered <typeparamref name="T"/>, made by <paramref name="create"/> and kept on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (Get<T>() is { } known) return known;
        var made = create();
        Set(made);
        return made;
    }

    /// <summary>Forgets the registered <typeparamref name="T"/>.</summary>
    public void Remove<T>() where T : class => services.Remove(typeof(T));
}

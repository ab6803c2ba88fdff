namespace Twofold.Engine;

/// <summary>
/// Services a host hands to the game running in one runtime, one per type: what the game reports to (feedback
/// effects, sound) without a process-wide static, so two runtimes in one process never share them.
/// </summary>
/// <remarks>Lookups take one dictionary read and allocate nothing; registering replaces the service of that type.</remarks>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    /// <summary>Registers <paramref name="service"/> as this runtime's <typeparamref name="T"/>; null removes it.</summary>
    public void Set<T>(T? service) where T : class
    {
        if (service is null)
        {
            services.Remove(typeof(T));
        }
        else
        {
            services[typeof(T)] = service;
        }
    }

    /// <summary>This runtime's <typeparamref name="T"/>, or null when none is registered.</summary>
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;
}

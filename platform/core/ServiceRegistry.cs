namespace Checkpoint.Platform.Core;

/// <summary>
/// The services that layers above the engine core keep for one engine (the ad networks, consent,
/// analytics). Each layer adds its own the first time it is asked for; the engine knows none of
/// them and only hands them its log and clocks through itself.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<Type, object> _services = new();

    internal ServiceRegistry(Engine engine) { _engine = engine; }

    /// <summary>The engine's service of type <typeparamref name="T"/>, made with <paramref name="make"/> the first time.</summary>
    public T Get<T>(Func<Engine, T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make(_engine);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service if something has made it, else null.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var found) ? (T)found : null;
}

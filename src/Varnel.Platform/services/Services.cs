namespace Varnel.Platform.Services;

/// <summary>
/// Outside services the game talks to (analytics, haptics, the browser, the application's
/// identity). The desktop host installs real ones; tests keep the recording defaults.
/// </summary>
public sealed class ServiceSet
{
    public ApplicationInfo Application { get; set; } = new();

    private readonly Dictionary<Type, object> extra = new();

    public void Set<T>(T service) where T : class => extra[typeof(T)] = service;

    public T? Get<T>() where T : class => extra.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (extra.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        extra[typeof(T)] = made;
        return made;
    }
}

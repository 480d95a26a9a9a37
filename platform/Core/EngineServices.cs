namespace Warline.Platform.Core;

/// <summary>
/// State that belongs to one running engine rather than to the process: one instance of each type, made on first
/// use and dropped with the engine, so two engines (or two tests) never share it.
/// </summary>
public sealed class EngineServices
{
    readonly Dictionary<Type, object> byType = new();

    /// <summary>This engine's instance of <typeparamref name="T"/>, made the first time it is asked for.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (byType.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = new T();
        byType.Add(typeof(T), made);
        return made;
    }

    /// <summary>This engine's instance of <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make();
        byType.Add(typeof(T), made);
        return made;
    }
}

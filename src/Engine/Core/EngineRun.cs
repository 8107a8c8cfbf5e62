namespace Engine;

/// <summary>
/// One run of the game: the state of services that must start afresh with a new run (a test, or a wiping reset).
/// A service keeps its per-run state in a small class of its own and reaches it through <see cref="State{T}"/>.
/// </summary>
public sealed class EngineRun
{
    private readonly Dictionary<Type, object> states = new();

    /// <summary>The run in progress.</summary>
    public static EngineRun Current { get; private set; } = new();

    /// <summary>Starts a fresh run: every service state made from now on is new.</summary>
    public static EngineRun Begin() => Current = new EngineRun();

    /// <summary>This run's state of type T, made on first use.</summary>
    public T State<T>() where T : class, new()
    {
        if (!states.TryGetValue(typeof(T), out var s)) states[typeof(T)] = s = new T();
        return (T)s;
    }
}

using System.Runtime.CompilerServices;
using Engine.Preferences;

namespace Engine.Core;

/// <summary>
/// One run of the game: the scenes, time, input, the store and every service's state that must start afresh with a
/// new run (a test, or a wiping reset). The static facades (<see cref="SceneManager"/>, <see cref="Time"/> and the
/// framework's services) read the current run. A service keeps its per-run state in a small class of its own and
/// reaches it through <see cref="State{T}"/>.
/// </summary>
/// <remarks>
/// The current run follows the flow of execution: a run begun in a test is the current one for that test only, and
/// threads and tasks started inside a run belong to it. Code outside any begun run shares one process-wide run.
/// While a process has begun runs in one flow only (the game, the bot, a benchmark), that run is read from a plain
/// static field: a frame reads its run thousands of times.
/// </remarks>
public sealed class EngineRun
{
    private static readonly AsyncLocal<EngineRun?> flow = new();
    private static readonly EngineRun process = new();
    private static readonly object beginGate = new();
    private static EngineRun? only;
    private static bool many;
    // Until some flow holds a run of its own, every flow's run is the process's: the program's own bot plays outside
    // any begun run and between frames, where reading the flow's value cost more than what it looked up.
    private static volatile bool flowsHold;
    private static int slotCount;

    private readonly object gate = new();

    internal readonly Time.RunState time;
    internal readonly Prefs.RunState prefs;
    private object?[] slots = new object?[32];

    /// <summary>The run in progress.</summary>
    public static EngineRun Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => only ?? Frame.Stepping ?? (flowsHold ? flow.Value : null) ?? process;
    }

    /// <summary>Starts a fresh run for this flow of execution: every service state made from now on is new.</summary>
    /// <remarks>Objects of the run it replaces in this flow read as destroyed, so a reference kept from it does not seem alive.</remarks>
    public static EngineRun Begin() => Start(keepEngine: false);

    /// <summary>
    /// Starts a fresh run of the framework and the game on the engine of the current one (a wiping reset): the loop,
    /// the scenes, time, input, the store and the assets go on; every other service starts from nothing.
    /// </summary>
    public static EngineRun BeginKeepingEngine() => Start(keepEngine: true);

    private static EngineRun Start(bool keepEngine)
    {
        var previous = flow.Value;
        var engine = Current;
        var run = keepEngine ? new EngineRun(engine) : new EngineRun();
        lock (beginGate)
        {
            // A second flow with a run of its own (tests in parallel) ends the single-run shortcut for good.
            if (!many && (only == null && previous == null || only != null && previous == only)) only = run;
            else Shared();
        }
        flowsHold = true;
        flow.Value = run;
        if (Frame.Stepping != null) Frame.Stepping = run;
        if (!keepEngine) previous?.End();
        return run;
    }

    public EngineRun()
    {
        time = new Time.RunState();
        prefs = new Prefs.RunState();
    }

    // The engine's own states are those its assembly declares; the framework's and the game's start afresh.
    private EngineRun(EngineRun engine)
    {
        time = engine.time;
        prefs = engine.prefs;
        lock (engine.gate)
        {
            slots = new object?[engine.slots.Length];
            for (int i = 0; i < slots.Length; i++)
                if (engine.slots[i] is { } state && state.GetType().Assembly == typeof(EngineRun).Assembly) slots[i] = state;
        }
    }

    /// <summary>Makes this run the current one for the code inside <paramref name="action"/>; for threads that serve a run.</summary>
    public void Enter(Action action)
    {
        if (only != null && only != this) lock (beginGate) Shared();
        var outer = flow.Value;
        var outerFrame = Frame.Stepping;
        // The process's run entered from a flow without one (the store's writer) is what that flow reads already.
        bool setFlow = outer != null || this != process;
        if (setFlow)
        {
            flowsHold = true;
            flow.Value = this;
        }
        Frame.Stepping = this;
        try { action(); }
        finally
        {
            if (setFlow) flow.Value = outer;
            Frame.Stepping = outerFrame;
        }
    }

    /// <summary>Marks this thread as stepping a frame of <paramref name="run"/>; returns what to restore.</summary>
    internal static EngineRun? EnterFrame(EngineRun run)
    {
        var outer = Frame.Stepping;
        Frame.Stepping = run;
        return outer;
    }

    internal static void ExitFrame(EngineRun? outer) => Frame.Stepping = outer;

    private static void Shared()
    {
        many = true;
        only = null;
    }

    /// <summary>Raised once when a newer run replaces this one in its flow.</summary>
    public event Action? Ended;

    private void End()
    {
        var ended = Ended;
        Ended = null;
        ended?.Invoke();
        SceneManager.MarkDestroyed(this);
    }

    /// <summary>This run's state of type T, made on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T State<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var all = Volatile.Read(ref slots);
        if (i < all.Length && all[i] is { } s) return Unsafe.As<T>(s);
        return Make<T>(i);
    }

    private T Make<T>(int i) where T : class, new()
    {
        lock (gate)
        {
            if (i >= slots.Length)
            {
                var grown = new object?[Math.Max(slots.Length * 2, i + 1)];
                Array.Copy(slots, grown, slots.Length);
                Volatile.Write(ref slots, grown);
            }
            if (slots[i] is T made) return made;
            var s = new T();
            slots[i] = s;
            return s;
        }
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }

    // The run whose frame this thread is stepping: a frame reads its run thousands of times, and a thread-static
    // read is much cheaper than the flow's. Alone in a class without a static constructor, so the read is inlined.
    private static class Frame
    {
        [ThreadStatic] public static EngineRun? Stepping;
    }
}

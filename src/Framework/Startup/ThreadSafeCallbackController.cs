namespace Zarn.General;

/// <summary>Brings actions from platform threads onto the main thread, at the next frame tick.</summary>
public static class ThreadSafeCallbackController
{
    private readonly record struct Pending(Action Action, long PostedDuringRaise);

    private static readonly object gate = new();
    private static readonly List<Pending> pending = new();
    private static readonly List<Action> due = new();
    private static bool attached;

    /// <summary>Runs the action once on the main thread, during the first UpdateAction raise that begins after this call.</summary>
    public static void CallbackOnThreadSafe(Action onThreadSafe)
    {
        ArgumentNullException.ThrowIfNull(onThreadSafe);
        lock (gate)
        {
            // A post made during a raise carries that raise's number, so it waits for the next one.
            pending.Add(new Pending(onThreadSafe, Interlocked.Read(ref ApplicationEventBroadcaster.UpdateRaiseCount)));
            if (!attached)
            {
                attached = true;
                ApplicationEventBroadcaster.UpdateAction += Drain;
            }
        }
    }

    private static void Drain()
    {
        long raise = Interlocked.Read(ref ApplicationEventBroadcaster.UpdateRaiseCount);
        lock (gate)
        {
            if (pending.Count == 0) return;
            int kept = 0;
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].PostedDuringRaise < raise) due.Add(pending[i].Action);
                else pending[kept++] = pending[i];
            }
            pending.RemoveRange(kept, pending.Count - kept);
        }
        // Outside the lock: an action may post again without dead-locking.
        try
        {
            for (int i = 0; i < due.Count; i++)
            {
                // One failing callback must not swallow the ones posted after it.
                try { due[i](); }
                catch (Exception e) { Engine.Log.Error($"A thread-safe callback failed: {e}"); }
            }
        }
        finally
        {
            due.Clear();
        }
    }

    internal static void ResetForTests()
    {
        lock (gate)
        {
            pending.Clear();
            due.Clear();
            attached = false;
        }
    }
}

using Engine.Core;

namespace Zarn.General;

/// <summary>Brings actions from platform threads onto the main thread, at the next frame tick.</summary>
public static class ThreadSafeCallbackController
{
    private sealed class RunState
    {
        public readonly object gate = new();
        public readonly List<Pending> pending = new();
        public readonly List<Action> due = new();
        public bool attached;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    private readonly record struct Pending(Action Action, long PostedDuringRaise);

    /// <summary>Runs the action once on the main thread, during the first UpdateAction raise that begins after this call.</summary>
    public static void CallbackOnThreadSafe(Action onThreadSafe)
    {
        ArgumentNullException.ThrowIfNull(onThreadSafe);
        lock (S.gate)
        {
            // A post made during a raise carries that raise's number, so it waits for the next one.
            S.pending.Add(new Pending(onThreadSafe, ApplicationEventBroadcaster.UpdateRaiseCount));
            if (!S.attached)
            {
                S.attached = true;
                ApplicationEventBroadcaster.UpdateAction += Drain;
            }
        }
    }

    private static void Drain()
    {
        long raise = ApplicationEventBroadcaster.UpdateRaiseCount;
        var s = S;
        lock (s.gate)
        {
            var pending = s.pending;
            if (pending.Count == 0) return;
            int kept = 0;
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].PostedDuringRaise < raise) s.due.Add(pending[i].Action);
                else pending[kept++] = pending[i];
            }
            pending.RemoveRange(kept, pending.Count - kept);
        }
        // Outside the lock: an action may post again without dead-locking.
        try
        {
            for (int i = 0; i < S.due.Count; i++)
            {
                // One failing callback must not swallow the ones posted after it.
                try { S.due[i](); }
                catch (Exception e) { Engine.Diagnostics.Log.Error($"A thread-safe callback failed: {e}"); }
            }
        }
        finally
        {
            S.due.Clear();
        }
    }
}

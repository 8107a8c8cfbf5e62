using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>Runs the component lifecycle that <see cref="Component"/> documents.</summary>
public static class Lifecycle
{
    /// <summary>The methods a component class may override, which the lifecycle looks up by reflection.</summary>
    public const DynamicallyAccessedMemberTypes OverridableMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private sealed class RunState
    {
        public readonly List<Component> awakeBatch = new();
        public readonly List<Component> startQueue = new();
        public readonly List<Component?> updateList = new();
        public readonly List<Component?> lateUpdateList = new();
        public readonly List<object> destroyQueue = new();
        public int batchDepth;
        public bool listsHaveHoles;
        public Action<Component, string, Exception> ExceptionHandler = DefaultHandler;
        public readonly List<Component> appListeners = new();
        public readonly List<Component> broadcastOrder = new();
        public int broadcastDepth;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    // What a class overrides never changes: read by reflection once per process (slow in the native build).
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> overrides = new();
    private static readonly ConcurrentDictionary<Type, bool> answersApp = new();

    /// <summary>Reads which of the lifecycle's messages a component class answers, on any thread, so that its first
    /// component finds it read; the start-up reads its classes beside the start this way.</summary>
    public static void Prepare([DynamicallyAccessedMembers(OverridableMembers)] Type type)
    {
        if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type)) return;
        Overrides(type);
        if (type != typeof(Transform)) AnswersApplicationMessages(type);
    }

    /// <summary>What happens to an exception thrown by a lifecycle method. The default logs it and carries on.</summary>
    public static Action<Component, string, Exception> ExceptionHandler { get => S.ExceptionHandler; set => S.ExceptionHandler = value; }

    /// <summary>Components whose Awake waits for the current build to finish.</summary>
    public static bool IsDeferringAwake => S.batchDepth > 0;

    /// <summary>Defers Awake and OnEnable of components created from now until the matching end call.</summary>
    public static void BeginDeferredAwake() => S.batchDepth++;

    /// <summary>Ends a deferral; the outermost end awakes the deferred components in hierarchy order.</summary>
    public static void EndDeferredAwake()
    {
        if (S.batchDepth == 0) throw new InvalidOperationException("EndDeferredAwake without BeginDeferredAwake.");
        if (--S.batchDepth > 0 || S.awakeBatch.Count == 0) return;

        // Walk each distinct root in hierarchy order so managers awake in the order the scene reads.
        var roots = new List<GameObject>();
        foreach (var c in S.awakeBatch)
        {
            if (c.Owner == null) continue;
            var root = c.Owner.Transform.Root.GameObject;
            if (!roots.Contains(root)) roots.Add(root);
        }
        S.awakeBatch.Clear();
        foreach (var root in roots) AwakePendingIn(root);
    }

    private static void AwakePendingIn(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) { ClearPending(go); return; }
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.flags & ComponentFlags.AwakePending) == 0) continue;
            c.flags &= ~ComponentFlags.AwakePending;
            Awaken(c);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) AwakePendingIn(children[i].GameObject);
    }

    private static void ClearPending(GameObject go)
    {
        foreach (var c in go.ComponentList) c.flags &= ~ComponentFlags.AwakePending;
        foreach (var child in go.Transform.ChildList) ClearPending(child.GameObject);
    }

    internal static void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (S.batchDepth > 0)
        {
            c.flags |= ComponentFlags.AwakePending;
            S.awakeBatch.Add(c);
            return;
        }
        Awaken(c);
    }

    private static void Awaken(Component c)
    {
        if (c.IsAwake || c.IsDestroyed) return;
        c.flags |= ComponentFlags.Awoken;
        if (c is not Transform && AnswersApplicationMessages(c.GetType())) S.appListeners.Add(c);
        Invoke(c, Step.Awake);
        if (c.EnabledField && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.IsEnabledCalled) Enable(c);
    }

    private static void Enable(Component c) => Enable(c, S);

    // The run's state handed down: an effect switched on enables a handful of components, each looked it up.
    private static void Enable(Component c, RunState s)
    {
        c.flags |= ComponentFlags.Enabled;
        if (c.updateKinds == 0)
        {
            var (u, l) = Overrides(c.GetType());
            c.updateKinds = (byte)(1 | (u ? 2 : 0) | (l ? 4 : 0));
        }
        bool update = (c.updateKinds & 2) != 0, late = (c.updateKinds & 4) != 0;
        if (update && c.updateIndex < 0) { c.updateIndex = s.updateList.Count; s.updateList.Add(c); }
        if (late && c.lateUpdateIndex < 0) { c.lateUpdateIndex = s.lateUpdateList.Count; s.lateUpdateList.Add(c); }
        if (!c.IsStarted && c.startQueued == 0) { c.startQueued = 1; s.startQueue.Add(c); }
        Invoke(c, Step.OnEnable);
    }

    private static void Disable(Component c) => Disable(c, S);

    private static void Disable(Component c, RunState s)
    {
        c.flags &= ~ComponentFlags.Enabled;
        if (c.updateIndex >= 0) { s.updateList[c.updateIndex] = null; c.updateIndex = -1; s.listsHaveHoles = true; }
        if (c.lateUpdateIndex >= 0) { s.lateUpdateList[c.lateUpdateIndex] = null; c.lateUpdateIndex = -1; s.listsHaveHoles = true; }
        Invoke(c, Step.OnDisable);
    }

    internal static void RefreshEnabled(Component c)
    {
        if (c is Transform || !c.IsAwake || c.IsDestroyed || c.Owner == null || !c.Owner.ActiveInHierarchy) return;
        if (c.EnabledField && !c.IsEnabledCalled) Enable(c);
        else if (!c.EnabledField && c.IsEnabledCalled) Disable(c);
    }

    internal static void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Propagate(go, parentActive, S);
    }

    private static void Propagate(GameObject go, bool parentActive, RunState s)
    {
        bool now = parentActive && go.ActiveSelf && !go.IsDestroyed;
        // Each object's state follows from its parent's: where this one's stands, nothing below it changes either
        // (a reparented object under an equally active parent, a pooled copy moved while hidden).
        if (now == go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = now;
        var list = go.ComponentList;
        // The transform is always the first component and has no lifecycle of its own: a type test for it on
        // every component showed in every object switched on or off.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (now)
            {
                if (!c.IsAwake)
                {
                    if (s.batchDepth > 0)
                    {
                        if ((c.flags & ComponentFlags.AwakePending) == 0) { c.flags |= ComponentFlags.AwakePending; s.awakeBatch.Add(c); }
                    }
                    else Awaken(c);
                }
                else if (c.EnabledField && !c.IsEnabledCalled) Enable(c, s);
            }
            else if (c.IsEnabledCalled) Disable(c, s);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject, now, s);
    }

    internal static void QueueDestroy(GameObject go) => S.destroyQueue.Add(go);

    internal static void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || (c.flags & ComponentFlags.DestroyQueued) != 0) return;
        c.flags |= ComponentFlags.DestroyQueued;
        S.destroyQueue.Add(c);
    }

    internal static void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        DisableTree(go);
        DestroyTree(go);
        var t = go.Transform;
        if (t.Parent != null) t.DetachFromParentForDestroy();
        else go.Scene.RemoveRoot(go);
    }

    private static void DisableTree(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) if (list[i].IsEnabledCalled) Disable(list[i]);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].GameObject);
    }

    private static void DestroyTree(GameObject go)
    {
        go.MarkDestroyed();
        go.ActiveInHierarchy = false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            SceneManager.ComponentSetChanged(c);
            c.flags |= ComponentFlags.Destroyed;
            if (c.IsAwake && c is not Transform) Invoke(c, Step.OnDestroy);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
    }

    /// <summary>Marks a tree destroyed without calling into it; only for an engine reset.</summary>
    internal static void MarkTreeDestroyedSilently(GameObject go)
    {
        SceneManager.ComponentSetChanged();
        go.MarkDestroyed();
        go.ActiveInHierarchy = false;
        foreach (var c in go.ComponentList) c.flags |= ComponentFlags.Destroyed;
        foreach (var child in go.Transform.ChildList) MarkTreeDestroyedSilently(child.GameObject);
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsEnabledCalled) Disable(c);
        c.flags |= ComponentFlags.Destroyed;
        if (c.IsAwake) Invoke(c, Step.OnDestroy);
        if (c.Owner is { } owner)
        {
            owner.ComponentList.Remove(c);
            owner.uiParts = null;
        }
        SceneManager.ComponentSetChanged(c);
    }

    /// <summary>Runs Start on every component enabled since the last call.</summary>
    internal static void RunStarts()
    {
        var startQueue = S.startQueue;
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = 0;
            if (c.IsDestroyed || c.IsStarted || !c.IsEnabledCalled) continue;
            c.flags |= ComponentFlags.Started;
            Invoke(c, Step.Start);
        }
        startQueue.Clear();
    }

    internal static void RunUpdates()
    {
        var updateList = S.updateList;
        int count = updateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updateList[i];
            if (c == null || !c.IsStarted) continue;
            try { c.Update(); }
            catch (Exception e) { ExceptionHandler(c, nameof(Component.Update), e); }
        }
    }

    internal static void RunLateUpdates()
    {
        var lateUpdateList = S.lateUpdateList;
        int count = lateUpdateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = lateUpdateList[i];
            if (c == null || !c.IsStarted) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { ExceptionHandler(c, nameof(Component.LateUpdate), e); }
        }
    }

    /// <summary>Carries out the destroys of this frame and compacts the update lists.</summary>
    internal static void EndOfFrame()
    {
        for (int i = 0; i < S.destroyQueue.Count; i++)
        {
            switch (S.destroyQueue[i])
            {
                case GameObject go: DestroyObjectNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        S.destroyQueue.Clear();
        if (S.listsHaveHoles)
        {
            Compact(S.updateList, late: false);
            Compact(S.lateUpdateList, late: true);
            S.listsHaveHoles = false;
        }
    }

    // Through a span: a store into the list itself type-checks each component.
    private static void Compact(List<Component?> list, bool late)
    {
        var span = CollectionsMarshal.AsSpan(list);
        int w = 0;
        for (int r = 0; r < span.Length; r++)
        {
            var c = span[r];
            if (c == null) continue;
            span[w] = c;
            if (late) c.lateUpdateIndex = w;
            else c.updateIndex = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Sends an application message to awoken components of active objects, in hierarchy order.</summary>
    /// <remarks>
    /// Only the few components whose type answers a message are visited (registered as they awake), in the order a
    /// walk of the open scenes would meet them: a scene holds thousands of objects and a handful of listeners.
    /// </remarks>
    internal static void Broadcast(ApplicationMessage message, bool flag)
    {
        for (int i = S.appListeners.Count - 1; i >= 0; i--)
            if (S.appListeners[i].IsDestroyed) S.appListeners.RemoveAt(i);
        // A listener may broadcast in turn (quit from a pause): the inner one gets its own list.
        var targets = S.broadcastDepth == 0 ? S.broadcastOrder : new List<Component>();
        targets.Clear();
        targets.AddRange(S.appListeners);
        HierarchyOrder.Sort(targets);
        S.broadcastDepth++;
        try
        {
            Send(targets, message, flag);
        }
        finally
        {
            S.broadcastDepth--;
            targets.Clear();
        }
    }

    private static void Send(List<Component> targets, ApplicationMessage message, bool flag)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var c = targets[i];
            var go = c.Owner;
            // Checked at call time: an earlier listener may have switched objects on or off.
            if (go == null || !go.ActiveInHierarchy || go.IsDestroyed || !c.IsAwake || c.IsDestroyed) continue;
            try
            {
                switch (message)
                {
                    case ApplicationMessage.Pause: c.OnApplicationPause(flag); break;
                    case ApplicationMessage.Focus: c.OnApplicationFocus(flag); break;
                    case ApplicationMessage.Quit: c.OnApplicationQuit(); break;
                }
            }
            catch (Exception e) { ExceptionHandler(c, message.ToString(), e); }
        }
    }


    private static bool AnswersApplicationMessages([DynamicallyAccessedMembers(OverridableMembers)] Type type)
    {
        if (answersApp.TryGetValue(type, out bool o)) return o;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        o = type.GetMethod(nameof(Component.OnApplicationPause), flags, [typeof(bool)])!.DeclaringType != typeof(Component)
            || type.GetMethod(nameof(Component.OnApplicationFocus), flags, [typeof(bool)])!.DeclaringType != typeof(Component)
            || type.GetMethod(nameof(Component.OnApplicationQuit), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        answersApp[type] = o;
        return o;
    }

    // The step by number, not by name: a switch on strings compared names on every enable and disable.
    private enum Step { Awake, OnEnable, Start, OnDisable, OnDestroy }

    private static readonly string[] stepNames =
        [nameof(Component.Awake), nameof(Component.OnEnable), nameof(Component.Start), nameof(Component.OnDisable), nameof(Component.OnDestroy)];

    private static void Invoke(Component c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: c.Awake(); break;
                case Step.OnEnable: c.OnEnable(); break;
                case Step.Start: c.Start(); break;
                case Step.OnDisable: c.OnDisable(); break;
                case Step.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { ExceptionHandler(c, stepNames[(int)step], e); }
    }

    private static (bool update, bool late) Overrides([DynamicallyAccessedMembers(OverridableMembers)] Type type)
    {
        if (overrides.TryGetValue(type, out var o)) return o;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool update = type.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        bool late = type.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        o = (update, late);
        overrides[type] = o;
        return o;
    }

    // A broken Update throws every frame: the first failure of each component and method is logged, the rest counted.
    private static void DefaultHandler(Component c, string method, Exception e)
    {
        var seen = EngineRun.Current.State<FailureLog>().Seen;
        if (seen.Add((c, method))) Log.Error($"{method} of {c} threw (logged once): {e}");
    }

    private sealed class FailureLog
    {
        public readonly HashSet<(Component, string)> Seen = new();
    }
}

internal enum ApplicationMessage
{
    Pause,
    Focus,
    Quit,
}

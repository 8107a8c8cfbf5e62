using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>Listeners of a UI control: added, removed or replaced; invoked in the order added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new(2);
    private Action[] snapshot = Array.Empty<Action>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action a) { listeners.Add(a); changed = true; }
    public void RemoveListener(Action a) { listeners.Remove(a); changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    /// <summary>Replaces every listener with this one.</summary>
    public void SetListener(Action a)
    {
        // Setting the same handler again (a panel refreshed on every tap) keeps the snapshot.
        if (listeners.Count == 1 && ReferenceEquals(listeners[0], a)) return;
        listeners.Clear(); listeners.Add(a); changed = true;
    }

    public void Invoke()
    {
        // A listener may change the list; the call goes to the listeners as they were.
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](); }
            catch (Exception e) { Log.Error($"A UI listener threw: {e}"); }
        }
    }
}

/// <summary>Listeners of a UI control that get a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new(2);
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> a) { listeners.Add(a); changed = true; }
    public void RemoveListener(Action<T> a) { listeners.Remove(a); changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }
    public void SetListener(Action<T> a)
    {
        if (listeners.Count == 1 && ReferenceEquals(listeners[0], a)) return;
        listeners.Clear(); listeners.Add(a); changed = true;
    }

    public void Invoke(T value)
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](value); }
            catch (Exception e) { Log.Error($"A UI listener threw: {e}"); }
        }
    }
}

using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Events;

/// <summary>Turns pointers into UI events: a ray from each pointer to the topmost graphic that takes rays, then enter, exit,
/// down, up, click, begin-drag, drag, end-drag, drop and scroll.</summary>
/// <remarks>
/// An event goes to the first object, from the hit one up through its ancestors, that has a handler of its kind, and
/// there to every enabled handler component of that kind. Up, drag and end-drag go to the object that took the press
/// or the drag, wherever the pointer is now. A click needs the release over the object that took the press and no drag
/// in between; a drag starts once the pointer has moved <see cref="DragThreshold"/> reference units from where it
/// went down. When a drag starts on another object than the press, the press gets its up at once. The mouse's hover
/// (pointer 0, not pressed) sends enter and exit too, and the wheel scrolls what is under it.
/// </remarks>
public sealed class EventSystem : IEngineSystem
{
    private sealed class RunState
    {
        public EventSystem? current;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    private readonly UiSystem ui;
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<Component> handlers = new(8);
    private readonly List<GameObject> oldChain = new(16), newChain = new(16);
    private readonly List<int> seen = new(4);
    private readonly List<int> stale = new(4);

    internal EventSystem(UiSystem ui)
    {
        this.ui = ui;
        S.current = this;
    }


    /// <summary>The running event system; null before the first canvas (or after an engine reset).</summary>
    public static EventSystem? Current => S.current != null && Application.GetSystem<EventSystem>() == S.current ? S.current : null;

    public int Order => 110;

    /// <summary>Distance in reference units before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 16f;

    /// <summary>Seconds within which clicks count as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>False stops all UI input (a modal transition, a cut scene).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether pointer N is over a UI graphic that takes rays (the mouse's hover counts for 0).</summary>
    public bool IsPointerOverUI(int pointerId = 0) => pointers.TryGetValue(pointerId, out var d) && d.Hovered != null;

    /// <summary>Static form of <see cref="IsPointerOverUI"/>; false before any canvas exists.</summary>
    public static bool PointerOverUI(int pointerId = 0) => Current?.IsPointerOverUI(pointerId) ?? false;

    /// <summary>The tracked state of a pointer, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var d) ? d : null;

    void IEngineSystem.EarlyUpdate()
    {
        if (!Enabled) return;
        seen.Clear();
        var list = Input.Pointers;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            seen.Add(p.Id);
            Process(p);
        }
        if (!seen.Contains(0) && Input.HasHover) Hover(Input.HoverPosition);
        if (Input.WheelDelta != 0f) Scroll(Input.HasHover ? Input.HoverPosition : (list.Count > 0 ? list[0].Position : Input.HoverPosition), Input.WheelDelta);
        // Forget pointers that vanished without an end (the source dropped them).
        stale.Clear();
        foreach (var (id, d) in pointers)
            if (!seen.Contains(id) && d.IsPressed) stale.Add(id);
        for (int i = 0; i < stale.Count; i++) Release(pointers[stale[i]], cancelled: true);
    }

    private PointerEventData Data(int id)
    {
        if (!pointers.TryGetValue(id, out var d)) { d = new PointerEventData { PointerId = id }; pointers[id] = d; }
        return d;
    }

    private GameObject? Cast(Vector2 position) => ui.Raycast(position)?.GameObject;

    private void Hover(Vector2 position)
    {
        var d = Data(0);
        d.Delta = position - d.Position;
        d.Position = position;
        d.Hovered = Cast(position);
        UpdateEnter(d, d.Hovered);
    }

    private void Scroll(Vector2 position, float delta)
    {
        var target = Find<IScrollHandler>(Cast(position));
        if (target == null) return;
        Input.ConsumeWheel();
        var d = Data(0);
        d.ScrollDelta = delta;
        Send<IScrollHandler>(target, d, static (h, e) => h.OnScroll(e));
        d.ScrollDelta = 0f;
    }

    private void Process(Pointer p)
    {
        var d = Data(p.Id);
        d.Delta = p.Phase == PointerPhase.Began ? Vector2.Zero : p.Position - d.Position;
        d.Position = p.Position;
        var hit = Cast(p.Position);
        d.Hovered = hit;
        UpdateEnter(d, hit);

        switch (p.Phase)
        {
            case PointerPhase.Began:
                Press(d, hit);
                break;
            case PointerPhase.Moved or PointerPhase.Stationary:
                if (!d.IsPressed) Press(d, hit);
                Move(d);
                break;
            case PointerPhase.Ended:
                if (d.IsPressed) { Move(d); Release(d, cancelled: false); }
                break;
            case PointerPhase.Cancelled:
                if (d.IsPressed) Release(d, cancelled: true);
                break;
        }
    }

    private void Press(PointerEventData d, GameObject? hit)
    {
        d.IsPressed = true;
        d.PressPosition = d.Position;
        d.EligibleForClick = true;
        d.Dragging = false;
        var down = Find<IPointerDownHandler>(hit);
        if (down != null) Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
        var click = Find<IPointerClickHandler>(hit);
        var press = down ?? click;
        if (press != d.PointerPress || Time.UnscaledElapsed - d.ClickTime > DoubleClickTime) d.ClickCount = 0;
        d.PointerPress = press;
        d.PointerDrag = Find<IDragHandler>(hit) ?? Find<IBeginDragHandler>(hit);
    }

    private void Move(PointerEventData d)
    {
        var drag = d.PointerDrag;
        if (drag == null || drag.IsDestroyed) return;
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= DragThreshold)
        {
            d.Dragging = true;
            d.EligibleForClick = false;
            if (d.PointerPress != null && d.PointerPress != drag)
            {
                Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.PointerPress = null;
            }
            Send<IBeginDragHandler>(drag, d, static (h, e) => h.OnBeginDrag(e));
        }
        if (d.Dragging && d.Delta != Vector2.Zero) Send<IDragHandler>(drag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData d, bool cancelled)
    {
        var press = d.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
            if (!cancelled && d.EligibleForClick && Find<IPointerClickHandler>(d.Hovered) == press)
            {
                d.ClickCount++;
                d.ClickTime = Time.UnscaledElapsed;
                Send<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (d.Dragging)
        {
            if (!cancelled)
            {
                var drop = Find<IDropHandler>(d.Hovered);
                if (drop != null) Send<IDropHandler>(drop, d, static (h, e) => h.OnDrop(e));
            }
            if (d.PointerDrag != null && !d.PointerDrag.IsDestroyed) Send<IEndDragHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));
        }
        d.IsPressed = false;
        d.Dragging = false;
        d.PointerDrag = null;
        if (d.PointerId != 0 || cancelled)
        {
            // A finger that lifts no longer hovers anything.
            if (d.PointerId != 0) { d.Hovered = null; UpdateEnter(d, null); }
        }
    }

    /// <summary>Exits the objects left and enters the ones newly under the pointer (innermost first for exit, outermost first for enter).</summary>
    private void UpdateEnter(PointerEventData d, GameObject? hit)
    {
        if (d.PointerEnter == hit) return;
        Chain(d.PointerEnter, oldChain);
        Chain(hit, newChain);
        for (int i = 0; i < oldChain.Count; i++)
            if (!newChain.Contains(oldChain[i]) && !oldChain[i].IsDestroyed) Send<IPointerExitHandler>(oldChain[i], d, static (h, e) => h.OnPointerExit(e));
        d.PointerEnter = hit;
        for (int i = newChain.Count - 1; i >= 0; i--)
            if (!oldChain.Contains(newChain[i])) Send<IPointerEnterHandler>(newChain[i], d, static (h, e) => h.OnPointerEnter(e));
    }

    private static void Chain(GameObject? go, List<GameObject> into)
    {
        into.Clear();
        if (go == null || go.IsDestroyed) return;
        for (var t = go.Transform; t != null; t = t.Parent) into.Add(t.GameObject);
    }

    /// <summary>The first object from go up through its ancestors with an enabled handler of type T.</summary>
    public static GameObject? Find<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Sends an event to every enabled handler of type T on the object.</summary>
    public void Send<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        // Copied first: a handler may add or remove components, or cause another event.
        int start = handlers.Count;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) handlers.Add(list[i]);
        int end = handlers.Count;
        for (int i = start; i < end; i++)
        {
            var h = handlers[i];
            try { call((T)(object)h, d); }
            catch (Exception e) { Lifecycle.ExceptionHandler(h, typeof(T).Name, e); }
        }
        handlers.RemoveRange(start, end - start);
    }
}

using System.Numerics;

namespace Engine;

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Cancelled,
}

/// <summary>One pointer (a finger, or the mouse as finger 0) in the current frame.</summary>
public readonly record struct Pointer(int Id, Vector2 Position, Vector2 Delta, PointerPhase Phase);

/// <summary>Pointers with ids and phases in reference coordinates, the back key and the wheel.</summary>
/// <remarks>
/// Positions are in the reference space: 1080 × 1920, origin top left, y down. A pointer is listed from the frame it
/// is pressed (Began) to the frame it is released (Ended). The hover position is kept apart.
/// </remarks>
public static class Input
{
    private static readonly List<RawPointer> raw = new();
    private static readonly List<Pointer> pointers = new();
    private static readonly List<Pointer> previous = new();
    private static readonly List<Pointer> pendingCancel = new();
    // Pointers cancelled while still held: ignored until the device reports them released.
    private static readonly List<int> suppressed = new();

    /// <summary>Where input comes from; the script runner swaps in its own source.</summary>
    public static IInputSource Source { get; set; } = NullInputSource.Instance;

    /// <summary>Pressed pointers of this frame, including those released this frame.</summary>
    public static IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>Pointers that are down (not ended or cancelled).</summary>
    public static int TouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pointers.Count; i++)
                if (pointers[i].Phase is not (PointerPhase.Ended or PointerPhase.Cancelled)) n++;
            return n;
        }
    }

    /// <summary>The last known position of pointer 0, pressed or not (for hover).</summary>
    public static Vector2 HoverPosition { get; private set; } = new(-1, -1);

    /// <summary>Whether the hover position is over the window.</summary>
    public static bool HasHover { get; private set; }

    public static bool BackPressed { get; private set; }
    public static float WheelDelta { get; private set; }

    /// <summary>This frame's pinch: the distance between the first two fingers over last frame's, or the wheel turned into a
    /// pinch about the cursor (1.1 a notch); 1 when there is none.</summary>
    public static float PinchScale { get; private set; } = 1f;

    /// <summary>Where the pinch is centred, in reference space.</summary>
    public static Vector2 PinchCenter { get; private set; }

    /// <summary>Whether the wheel went to a UI element this frame (a scroll view), so it is no pinch.</summary>
    public static bool WheelUsedByUI { get; private set; }

    /// <summary>Called by the event system when the wheel scrolled something: the wheel is then not a pinch.</summary>
    public static void ConsumeWheel()
    {
        if (!WheelUsedByUI && pinchFromWheel) PinchScale = 1f;
        WheelUsedByUI = true;
    }

    private static bool pinchFromWheel;
    public static bool SecondaryPressed { get; private set; }

    public static bool KeyPressed(string key) => Source.KeyPressed(key);

    private static readonly List<char> typed = new();

    /// <summary>Characters typed this frame, for the focused text field.</summary>
    public static IReadOnlyList<char> TypedText => typed;

    public static bool TryGetPointer(int id, out Pointer pointer)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) { pointer = pointers[i]; return true; }
        pointer = default;
        return false;
    }

    /// <summary>Reads the source and works out phases; the main loop calls it once a frame.</summary>
    public static void Update()
    {
        previous.Clear();
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Phase is not (PointerPhase.Ended or PointerPhase.Cancelled)) previous.Add(pointers[i]);
        pointers.Clear();
        raw.Clear();
        Source.ReadPointers(raw);
        HasHover = false;

        for (int i = 0; i < pendingCancel.Count; i++) pointers.Add(pendingCancel[i]);
        pendingCancel.Clear();

        for (int i = 0; i < raw.Count; i++)
        {
            var r = raw[i];
            if (r.Id == 0) { HoverPosition = r.Position; HasHover = true; }
            int s = suppressed.IndexOf(r.Id);
            if (s >= 0)
            {
                if (!r.Down) suppressed.RemoveAt(s);
                continue;
            }
            if (!r.Down) continue;
            int p = IndexOf(previous, r.Id);
            if (p < 0) pointers.Add(new Pointer(r.Id, r.Position, Vector2.Zero, PointerPhase.Began));
            else
            {
                var delta = r.Position - previous[p].Position;
                pointers.Add(new Pointer(r.Id, r.Position, delta, delta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved));
            }
        }
        for (int i = 0; i < previous.Count; i++)
        {
            var old = previous[i];
            if (suppressed.Contains(old.Id)) continue;
            int now = IndexOf(raw, old.Id);
            if (now >= 0 && raw[now].Down) continue;
            var pos = now >= 0 ? raw[now].Position : old.Position;
            pointers.Add(new Pointer(old.Id, pos, pos - old.Position, PointerPhase.Ended));
        }

        BackPressed = Source.BackPressed;
        WheelDelta = Source.WheelDelta;
        SecondaryPressed = Source.SecondaryPressed;
        typed.Clear();
        Source.ReadText(typed);
        UpdatePinch();
    }

    private static void UpdatePinch()
    {
        PinchScale = 1f;
        WheelUsedByUI = false;
        pinchFromWheel = false;
        int a = -1, b = -1;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Phase is not (PointerPhase.Moved or PointerPhase.Stationary)) continue;
            if (a < 0) a = i;
            else if (b < 0) { b = i; break; }
        }
        if (b >= 0)
        {
            var pa = pointers[a];
            var pb = pointers[b];
            float now = Vector2.Distance(pa.Position, pb.Position);
            float before = Vector2.Distance(pa.Position - pa.Delta, pb.Position - pb.Delta);
            if (before > 1f) PinchScale = now / before;
            PinchCenter = (pa.Position + pb.Position) / 2f;
        }
        else if (WheelDelta != 0f)
        {
            PinchScale = MathF.Pow(1.1f, WheelDelta);
            PinchCenter = HoverPosition;
            pinchFromWheel = true;
        }
    }

    /// <summary>Ends every pressed pointer as cancelled (focus lost, window minimised).</summary>
    /// <remarks>The next frame reports them as cancelled, and a pointer still held stays ignored until it is released,
    /// so a press never resumes after a focus change.</remarks>
    public static void CancelAll()
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.Phase is PointerPhase.Ended or PointerPhase.Cancelled) continue;
            pointers[i] = p with { Phase = PointerPhase.Cancelled, Delta = Vector2.Zero };
            pendingCancel.Add(pointers[i]);
            if (!suppressed.Contains(p.Id)) suppressed.Add(p.Id);
        }
    }

    internal static void Reset()
    {
        raw.Clear();
        pointers.Clear();
        previous.Clear();
        pendingCancel.Clear();
        suppressed.Clear();
        typed.Clear();
        Source = NullInputSource.Instance;
        BackPressed = false;
        WheelDelta = 0;
        PinchScale = 1f;
        WheelUsedByUI = false;
        pinchFromWheel = false;
        HoverPosition = new Vector2(-1, -1);
        HasHover = false;
    }

    private static int IndexOf(List<Pointer> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Id == id) return i;
        return -1;
    }

    private static int IndexOf(List<RawPointer> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Id == id) return i;
        return -1;
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Events;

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
    private sealed class RunState
    {
        public readonly List<RawPointer> raw = new();
        public readonly List<Pointer> pointers = new();
        public readonly List<Pointer> previous = new();
        public readonly List<Pointer> pendingCancel = new();
        // Pointers cancelled while still held: ignored until the device reports them released.
        public readonly List<int> suppressed = new();
        public IInputSource Source = NullInputSource.Instance;
        public Vector2 HoverPosition = new(-1, -1);
        public bool HasHover;
        public bool BackPressed;
        public float WheelDelta;
        public float PinchScale = 1f;
        public Vector2 PinchCenter;
        public bool WheelUsedByUI;
        public bool pinchFromWheel;
        public bool SecondaryPressed;
        public readonly List<char> typed = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>Where input comes from; the script runner swaps in its own source.</summary>
    public static IInputSource Source { get => S.Source; set => S.Source = value; }

    /// <summary>Pressed pointers of this frame, including those released this frame.</summary>
    public static IReadOnlyList<Pointer> Pointers => S.pointers;

    /// <summary>Pointers that are down (not ended or cancelled).</summary>
    public static int TouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < S.pointers.Count; i++)
                if (S.pointers[i].Phase is not (PointerPhase.Ended or PointerPhase.Cancelled)) n++;
            return n;
        }
    }

    /// <summary>The last known position of pointer 0, pressed or not (for hover).</summary>
    public static Vector2 HoverPosition { get => S.HoverPosition; private set => S.HoverPosition = value; }

    /// <summary>Whether the hover position is over the window.</summary>
    public static bool HasHover { get => S.HasHover; private set => S.HasHover = value; }

    public static bool BackPressed { get => S.BackPressed; private set => S.BackPressed = value; }
    public static float WheelDelta { get => S.WheelDelta; private set => S.WheelDelta = value; }

    /// <summary>This frame's pinch: the distance between the first two fingers over last frame's, or the wheel turned into a
    /// pinch about the cursor (1.1 a notch); 1 when there is none.</summary>
    public static float PinchScale { get => S.PinchScale; private set => S.PinchScale = value; }

    /// <summary>Where the pinch is centred, in reference space.</summary>
    public static Vector2 PinchCenter { get => S.PinchCenter; private set => S.PinchCenter = value; }

    /// <summary>Whether the wheel went to a UI element this frame (a scroll view), so it is no pinch.</summary>
    public static bool WheelUsedByUI { get => S.WheelUsedByUI; private set => S.WheelUsedByUI = value; }

    /// <summary>Called by the event system when the wheel scrolled something: the wheel is then not a pinch.</summary>
    public static void ConsumeWheel()
    {
        if (!WheelUsedByUI && S.pinchFromWheel) PinchScale = 1f;
        WheelUsedByUI = true;
    }

    public static bool SecondaryPressed { get => S.SecondaryPressed; private set => S.SecondaryPressed = value; }

    public static bool KeyPressed(string key) => Source.KeyPressed(key);

    /// <summary>Characters typed this frame, for the focused text field.</summary>
    public static IReadOnlyList<char> TypedText => S.typed;

    public static bool TryGetPointer(int id, out Pointer pointer)
    {
        for (int i = 0; i < S.pointers.Count; i++)
            if (S.pointers[i].Id == id) { pointer = S.pointers[i]; return true; }
        pointer = default;
        return false;
    }

    /// <summary>Reads the source and works out phases; the main loop calls it once a frame.</summary>
    public static void Update()
    {
        S.previous.Clear();
        for (int i = 0; i < S.pointers.Count; i++)
            if (S.pointers[i].Phase is not (PointerPhase.Ended or PointerPhase.Cancelled)) S.previous.Add(S.pointers[i]);
        S.pointers.Clear();
        S.raw.Clear();
        Source.ReadPointers(S.raw);
        HasHover = false;

        for (int i = 0; i < S.pendingCancel.Count; i++) S.pointers.Add(S.pendingCancel[i]);
        S.pendingCancel.Clear();

        for (int i = 0; i < S.raw.Count; i++)
        {
            var r = S.raw[i];
            if (r.Id == 0) { HoverPosition = r.Position; HasHover = true; }
            int s = S.suppressed.IndexOf(r.Id);
            if (s >= 0)
            {
                if (!r.Down) S.suppressed.RemoveAt(s);
                continue;
            }
            if (!r.Down) continue;
            int p = IndexOf(S.previous, r.Id);
            if (p < 0) S.pointers.Add(new Pointer(r.Id, r.Position, Vector2.Zero, PointerPhase.Began));
            else
            {
                var delta = r.Position - S.previous[p].Position;
                S.pointers.Add(new Pointer(r.Id, r.Position, delta, delta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved));
            }
        }
        for (int i = 0; i < S.previous.Count; i++)
        {
            var old = S.previous[i];
            if (S.suppressed.Contains(old.Id)) continue;
            int now = IndexOf(S.raw, old.Id);
            if (now >= 0 && S.raw[now].Down) continue;
            var pos = now >= 0 ? S.raw[now].Position : old.Position;
            S.pointers.Add(new Pointer(old.Id, pos, pos - old.Position, PointerPhase.Ended));
        }

        BackPressed = Source.BackPressed;
        WheelDelta = Source.WheelDelta;
        SecondaryPressed = Source.SecondaryPressed;
        S.typed.Clear();
        Source.ReadText(S.typed);
        UpdatePinch();
    }

    private static void UpdatePinch()
    {
        PinchScale = 1f;
        WheelUsedByUI = false;
        S.pinchFromWheel = false;
        int a = -1, b = -1;
        for (int i = 0; i < S.pointers.Count; i++)
        {
            if (S.pointers[i].Phase is not (PointerPhase.Moved or PointerPhase.Stationary)) continue;
            if (a < 0) a = i;
            else if (b < 0) { b = i; break; }
        }
        if (b >= 0)
        {
            var pa = S.pointers[a];
            var pb = S.pointers[b];
            float now = Vector2.Distance(pa.Position, pb.Position);
            float before = Vector2.Distance(pa.Position - pa.Delta, pb.Position - pb.Delta);
            if (before > 1f) PinchScale = now / before;
            PinchCenter = (pa.Position + pb.Position) / 2f;
        }
        else if (WheelDelta != 0f)
        {
            PinchScale = MathF.Pow(1.1f, WheelDelta);
            PinchCenter = HoverPosition;
            S.pinchFromWheel = true;
        }
    }

    /// <summary>Ends every pressed pointer as cancelled (focus lost, window minimised).</summary>
    /// <remarks>The next frame reports them as cancelled, and a pointer still held stays ignored until it is released,
    /// so a press never resumes after a focus change.</remarks>
    public static void CancelAll()
    {
        for (int i = 0; i < S.pointers.Count; i++)
        {
            var p = S.pointers[i];
            if (p.Phase is PointerPhase.Ended or PointerPhase.Cancelled) continue;
            S.pointers[i] = p with { Phase = PointerPhase.Cancelled, Delta = Vector2.Zero };
            S.pendingCancel.Add(S.pointers[i]);
            if (!S.suppressed.Contains(p.Id)) S.suppressed.Add(p.Id);
        }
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

using System.Numerics;
using Engine.Core;

namespace Engine.Events;

/// <summary>One pointer's state as the event system tracks it; handlers get it with every event. Positions are in reference space.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (topmost graphic that takes rays), or null.</summary>
    public GameObject? Hovered { get; internal set; }

    /// <summary>The object that took the press (down handler, or else click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The innermost object that got the last enter.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>False once a drag started, so the release is no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Clicks in a row within the double-click time.</summary>
    public int ClickCount { get; internal set; }
    internal double ClickTime;

    public override string ToString() => $"pointer {PointerId} at {Position}";
}

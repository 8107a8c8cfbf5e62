/*
 * Covers how a pointer's movements and presses become events on interface elements. The fixture
 * places boxes and scripts a pointer, and handler components on those boxes log what reaches them.
 * Two gives most tests a pair of separate boxes, each with its own Recorder, so a test can tell
 * which element got which event. Hover events are often filtered out so that the press and drag
 * sequence can be compared alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Tests.UI;

namespace Engine.Tests.Events;

/// <summary>Records every event it gets, by name and pointer position.</summary>
public sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IDropHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> Positions = new();

    /// <summary>
    /// Both lists grow together, so the last position belongs to the last event.
    /// </summary>
    private void Add(string name, PointerEventData e) { Events.Add(name); Positions.Add(e.Position); }

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnDrop(PointerEventData e) => Add("drop", e);

    /// <summary>
    /// Joins the remaining names with spaces in order of arrival; with no arguments it gives the
    /// full log.
    /// </summary>
    public string Without(params string[] skip) => string.Join(" ", Events.Where(e => !skip.Contains(e)));
}

/// <summary>Only takes clicks.</summary>
public sealed class ClickCounter : Component, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData e) => Clicks++;
}

public class PointerEventTests
{
    /// <summary>
    /// A and B lie 400 apart and the boxes are 200 wide, so they do not overlap; Outside is clear
    /// of both.
    /// </summary>
    private static readonly Vector2 A = new(300, 300), B = new(700, 300), Outside = new(500, 1500);

    private static (UiFixture ui, Recorder a, Recorder b) Two()
    {
        var ui = UiFixture.Start();
        var a = ui.Box("A", A, new Vector2(200, 200)).GameObject.AddComponent<Recorder>();
        var b = ui.Box("B", B, new Vector2(200, 200)).GameObject.AddComponent<Recorder>();
        return (ui, a, b);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_element()
    {
        var (ui, a, b) = Two();
        ui.Tap(A);
        Assert.Equal("enter down up click", a.Without());

        a.Events.Clear();
        ui.Press(A);
        // The jump and the release fall in the same step, so no frame sees the pointer held over
        // B. B still gets a drop.
        ui.Pointer.Position = B;
        ui.Pointer.Down = false;
        ui.Step();
        // Released over B after jumping there: up still goes to A, nothing clicks, and B gets no up.
        Assert.Contains("up", a.Events);
        Assert.DoesNotContain("click", a.Events);
        Assert.Equal("drop", b.Without("enter", "exit"));
    }

    [Fact]
    public void Drag_events_follow_the_pressed_element_wherever_the_pointer_goes_and_cancel_the_click()
    {
        var (ui, a, b) = Two();
        ui.Drag(A, B, steps: 10);

        var events = a.Without("enter", "exit");
        // Pressing comes before the drag begins, and on release the up arrives before the end of
        // the drag. B, which was never pressed, gets only the drop besides hover events.
        Assert.StartsWith("down begin drag", events);
        Assert.EndsWith("drag up end", events);
        Assert.DoesNotContain("click", events);
        Assert.Equal("drop", b.Without("enter", "exit"));
        Assert.Equal(B, a.Positions[^1]);
    }

    [Fact]
    public void Movement_under_the_drag_threshold_is_still_a_click()
    {
        var (ui, a, _) = Two();
        ui.Press(A);
        // Stops 2 short of the threshold, read from the event system so that the test follows its
        // setting; no begin or drag may appear.
        ui.MoveTo(A + new Vector2(EventSystem.Current!.DragThreshold - 2, 0));
        ui.Release();
        Assert.Equal("down up click", a.Without("enter", "exit"));
    }

    [Fact]
    public void Every_handler_on_the_object_gets_the_event_and_a_child_without_handlers_passes_it_up()
    {
        var ui = UiFixture.Start();
        var cell = ui.Box("Cell", A, new Vector2(200, 200));
        var logic = cell.GameObject.AddComponent<ClickCounter>();
        var drag = cell.GameObject.AddComponent<Recorder>();
        // The icon has no handler, so a tap on it must travel up to Cell, where both components
        // get the click.
        var icon = ui.Box("Icon", new Vector2(100, 100), new Vector2(80, 80), cell.Transform);

        ui.Tap(icon.RectTransform.WorldCenter);

        Assert.Equal(1, logic.Clicks);
        Assert.Contains("click", drag.Events);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hovering_mouse()
    {
        var (ui, a, b) = Two();
        ui.MoveTo(A);
        ui.MoveTo(B);
        ui.MoveTo(Outside);
        Assert.Equal("enter exit", a.Without());
        Assert.Equal("enter exit", b.Without());
        // The last move went outside both boxes, so nothing may count as under the pointer until
        // it returns to B.
        Assert.False(EventSystem.PointerOverUI(0));
        ui.MoveTo(B);
        Assert.True(EventSystem.PointerOverUI(0));
    }

    [Fact]
    public void A_lost_focus_cancels_the_press_with_an_up_but_no_click()
    {
        var (ui, a, _) = Two();
        ui.Press(A);
        ui.Host.SetFocus(false);
        // Released while the focus is away. The pointer is still over A, yet returning must bring
        // neither a click nor a second up.
        ui.Pointer.Down = false;
        ui.Host.SetFocus(true);
        Assert.Equal("down up", a.Without("enter", "exit"));
    }
}

/*
 * Drives buttons, toggles and sliders through a simulated pointer and checks their events, values
 * and colours. Each test starts a UiFixture, places its controls at known points, and then taps,
 * presses or moves there, so positions and sizes decide what is hit. The last theory covers a
 * control's dependence on the canvas groups above it: it lets the state settle, changes one thing,
 * steps again and looks at both the logic and the look.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Centre of the 300 by 100 button in the first two tests, which therefore covers x 390 to 690
    /// and y 450 to 550.
    /// </summary>
    private static readonly Vector2 P = new(540, 500);

    [Fact]
    public void Button_listeners_can_be_added_removed_and_replaced_and_a_disabled_button_does_not_click()
    {
        var ui = UiFixture.Start();
        var b = Ui.Button(ui.Root, "B", "Go", Color.Red);
        Ui.PlaceCentre(b.RectTransform, P, new Vector2(300, 100));
        var calls = new List<string>();
        // A named function, because RemoveListener needs an equal delegate; the lambda below could
        // not be named again to remove it.
        void First() => calls.Add("first");
        b.OnClick.AddListener(First);
        b.OnClick.AddListener(() => calls.Add("second"));
        ui.Tap(P);
        Assert.Equal(new[] { "first", "second" }, calls);

        calls.Clear();
        b.OnClick.RemoveListener(First);
        ui.Tap(P);
        Assert.Equal(new[] { "second" }, calls);

        calls.Clear();
        // SetListener drops what was there, so "second" must not be heard any more.
        b.OnClick.SetListener(() => calls.Add("only"));
        ui.Tap(P);
        Assert.Equal(new[] { "only" }, calls);

        calls.Clear();
        b.Interactable = false;
        ui.Tap(P);
        // The button's own switch goes back on first, so only the group on the root can block the
        // second tap.
        b.Interactable = true;
        ui.Root.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Tap(P);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_button_shows_hover_pressed_and_disabled_looks()
    {
        var ui = UiFixture.Start();
        var b = Ui.Button(ui.Root, "B", "Go", Color.Red);
        Ui.PlaceCentre(b.RectTransform, P, new Vector2(300, 100));
        var img = (Image)b.TargetGraphic!;
        // This point is outside the button, so the first check sees it without hover.
        ui.MoveTo(new Vector2(10, 10));
        Assert.Equal(b.NormalColor, img.Color);
        ui.MoveTo(P);
        Assert.Equal(b.HighlightedColor, img.Color);
        ui.Press(P);
        Assert.Equal(b.PressedColor, img.Color);
        // The pointer leaves while still held down, and the pressed look must go without waiting
        // for the release.
        ui.MoveTo(new Vector2(10, 10));
        Assert.Equal(b.NormalColor, img.Color);
        ui.Release();
        b.Interactable = false;
        // No step comes between, so setting Interactable has to change the colour itself.
        Assert.Equal(b.DisabledColor, img.Color);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var ui = UiFixture.Start();
        var group = ui.Root.GameObject.AddComponent<ToggleGroup>();
        var a = ui.Box("A", new Vector2(200, 200), new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        var b = ui.Box("B", new Vector2(400, 200), new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        a.OnValueChanged.AddListener(seen.Add);
        // A is turned on before it has a group, which puts the first true into seen.
        ui.Tap(new Vector2(200, 200));
        Assert.True(a.IsOn);
        a.Group = group;
        b.Group = group;
        // Turning B on makes the group turn A off, and A's listener hears false.
        ui.Tap(new Vector2(400, 200));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // Tapping the one toggle that is on would leave the group with none, so it stays on.
        ui.Tap(new Vector2(400, 200));
        Assert.True(b.IsOn);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_its_fill()
    {
        var ui = UiFixture.Start();
        var s = ui.Box("S", new Vector2(500, 500), new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        var fill = Ui.Object(s.Transform, "Fill");
        s.FillRect = fill;
        s.Min = 0;
        s.Max = 10;
        s.WholeNumbers = true;
        // Starts outside the 0 to 10 range, so the final check cannot pass without an event.
        float last = -1;
        s.OnValueChanged.AddListener(v => last = v);
        // The slider spans x 300 to 700, so 400 is a quarter of the way: 2.5 of 10, rounded up to
        // 3. Rounding halves to even, the default in .NET, would give 2.
        ui.Press(new Vector2(400, 500));
        Assert.Equal(3f, s.Value);
        ui.MoveTo(new Vector2(650, 500));
        // Well past the right edge at 700: the drag goes on outside the control and the value is
        // held at Max.
        ui.MoveTo(new Vector2(1000, 500));
        ui.Release();
        Assert.Equal(10f, s.Value);
        Assert.Equal(10f, last);
        // The fill's right anchor follows the value as a fraction of the range, here 10 / 10.
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
    }

    public enum GroupChange { MadeNotInteractable, AddedNotInteractable, MovedUnderNotInteractable, InnerIgnoresParents, Disabled, Destroyed, MadeInteractableAgain, ReenabledNotInteractable }

    /// <summary>The groups above a control are remembered between frames: each kind of change must reach its look.</summary>
    [Theory]
    [InlineData(GroupChange.MadeNotInteractable, false)]
    [InlineData(GroupChange.AddedNotInteractable, false)]
    [InlineData(GroupChange.MovedUnderNotInteractable, false)]
    [InlineData(GroupChange.InnerIgnoresParents, true)]
    [InlineData(GroupChange.Disabled, true)]
    [InlineData(GroupChange.Destroyed, true)]
    [InlineData(GroupChange.MadeInteractableAgain, true)]
    [InlineData(GroupChange.ReenabledNotInteractable, false)]
    public void A_control_follows_a_change_of_the_groups_above_it(GroupChange change, bool interactable)
    {
        var ui = UiFixture.Start();
        var outer = Ui.Object(ui.Root, "Outer");
        var inner = Ui.Object(outer, "Inner");
        var elsewhere = Ui.Object(ui.Root, "Elsewhere");
        var b = Ui.Button(inner, "B", "Go", Color.Red);
        var img = (Image)b.TargetGraphic!;
        // In these four cases the change must free the control, so it has to start blocked. The
        // other four start open and must end blocked.
        bool startsBlocked = change is GroupChange.InnerIgnoresParents or GroupChange.Disabled or GroupChange.Destroyed or GroupChange.MadeInteractableAgain;
        var group = outer.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = !startsBlocked;
        // A disabled group has no effect, so the control is still usable here although the group
        // says otherwise.
        if (change == GroupChange.ReenabledNotInteractable) { group.Enabled = false; group.Interactable = false; }
        // This group allows interaction and so blocks nothing; it matters only once it is told to
        // ignore its parents.
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        elsewhere.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        // The steps let the control take in the first state. Without them the change would not be
        // tested against anything remembered.
        ui.Step(2);
        Assert.Equal(!startsBlocked, b.IsInteractable());

        switch (change)
        {
            case GroupChange.MadeNotInteractable: group.Interactable = false; break;
            // The new group goes on the root, above the existing one, so a group joining higher up
            // the chain has to be noticed.
            case GroupChange.AddedNotInteractable: ui.Root.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            // The group on elsewhere was blocking all along; only the button's parent changes.
            case GroupChange.MovedUnderNotInteractable: b.Transform.SetParent(elsewhere, false); break;
            case GroupChange.InnerIgnoresParents: innerGroup.IgnoreParentGroups = true; break;
            case GroupChange.Disabled: group.Enabled = false; break;
            case GroupChange.Destroyed: Component.Destroy(group); break;
            case GroupChange.MadeInteractableAgain: group.Interactable = true; break;
            case GroupChange.ReenabledNotInteractable: group.Enabled = true; break;
        }
        ui.Step(2);
        Assert.Equal(interactable, b.IsInteractable());
        // The colour is checked too, since a control could answer correctly when asked and still
        // show its old look.
        Assert.Equal(interactable ? b.NormalColor : b.DisabledColor, img.Color);
    }
}

/*
 * Drives windows and popups through a headless host and checks which of them close, in what order,
 * and whether their close action runs. Each test builds its own Screens, which sets up a manager,
 * two windows and two popups, and puts a fake back key in place of the real input. Close listeners
 * append names to one Closed list, so its contents show both the order of closing and any close
 * action that ran without need. Changes made by key presses, destruction or animation show only
 * after the host has stepped.
 */
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Testing;
using Zarn.UI;

namespace Framework.Tests.UI;

public class WindowsAndPopupsTests
{
    private sealed class BackKey : IInputSource
    {
        public bool Pressed;
        public void ReadPointers(List<RawPointer> into) { }
        public bool BackPressed
        {
            // Reading consumes the press: the first read returns true and clears the flag, so one
            // PressBack cannot close two screens over later frames.
            get
            {
                bool p = Pressed;
                Pressed = false;
                return p;
            }
        }
        public float WheelDelta => 0;
        public bool SecondaryPressed => false;
        public bool KeyPressed(string key) => false;
    }

    private sealed class Screens
    {
        public readonly HeadlessHost Host;
        public readonly BackKey Key = new();
        public readonly List<string> Closed = new();
        public UIWindow A = null!, B = null!;
        public UIPopup P1 = null!, P2 = null!;

        public Screens()
        {
            Host = HeadlessHost.Start(_ =>
            {
                new GameObject("UIManager").AddComponent<UIManager>().RegisterInScene();
                A = Window("A", active: true);
                B = Window("B", active: false);
                P1 = Popup("P1");
                P2 = Popup("P2");
            });
            Input.Source = Key;
        }

        /// <summary>
        /// Sets the flag before the step, because the press is picked up while that frame runs.
        /// </summary>
        public void PressBack()
        {
            Key.Pressed = true;
            Host.Step();
        }

        private UIWindow Window(string name, bool active)
        {
            var go = new GameObject(name);
            var w = go.AddComponent<UIWindow>();
            // Subscribed before the object may be switched off, and it captures the name, so
            // Closed tells the screens apart.
            w.extraCloseAction.AddListener(() => Closed.Add(name));
            go.SetActive(active);
            return w;
        }

        private UIPopup Popup(string name)
        {
            var go = new GameObject(name);
            var p = go.AddComponent<UIPopup>();
            p.extraCloseAction.AddListener(() => Closed.Add(name));
            go.SetActive(false);
            return p;
        }
    }

    [Fact]
    public void Back_closes_the_top_popup_then_the_next_then_the_window_then_quits()
    {
        var s = new Screens();
        s.A.Show();
        // P1 is shown before P2, so P2 is on top and must be the first to go.
        s.P1.Show();
        s.P2.Show();
        s.Host.Step();

        s.PressBack();
        Assert.Equal(new[] { "P2" }, s.Closed);
        Assert.False(s.P2.GameObject.ActiveSelf);
        Assert.True(s.P1.GameObject.ActiveSelf);
        Assert.Same(s.A, UIWindow.CurrentWindow);

        s.PressBack();
        Assert.Equal(new[] { "P2", "P1" }, s.Closed);
        Assert.False(UIManager.Instance!.IsPopupShowing);
        Assert.True(s.A.GameObject.ActiveSelf);

        // With no popup left the press closes the window but must not quit as well; quitting takes
        // a further press with nothing open.
        s.PressBack();
        Assert.Equal(new[] { "P2", "P1", "A" }, s.Closed);
        Assert.False(UIWindow.IsWindowActive);
        Assert.False(Application.HasQuit);

        s.PressBack();
        Assert.True(Application.HasQuit);
    }

    [Fact]
    public void Showing_another_window_hides_the_current_one_without_its_close_action()
    {
        var s = new Screens();
        s.A.Show();
        Assert.False(s.B.Ready);

        // B was never active, so never prepared: it must subscribe before raising, or its own event would hide it.
        s.B.Show();
        Assert.True(s.B.Ready);
        Assert.Same(s.B, UIWindow.CurrentWindow);
        Assert.True(s.B.GameObject.ActiveSelf);
        Assert.False(s.A.GameObject.ActiveSelf);
        // Being replaced by B deactivated A, yet added no name: the close action belongs to Hide,
        // not to a switch of windows.
        Assert.Empty(s.Closed);

        s.B.Hide();
        Assert.Equal(new[] { "B" }, s.Closed);
        Assert.Null(UIWindow.CurrentWindow);

        // A is already hidden by the switch, so this Hide must not run its close action late.
        s.A.Hide();
        Assert.Equal(new[] { "B" }, s.Closed);
    }

    [Fact]
    public void A_popup_shown_twice_is_listed_once_and_hiding_an_unlisted_popup_still_closes_it()
    {
        var s = new Screens();
        s.P1.Show();
        s.P1.Show();
        Assert.Single(UIManager.Instance!.Popups);

        // Activating the object directly bypasses Show, so P2 is visible but missing from the
        // Popups list, which holds P1 alone.
        s.P2.GameObject.SetActive(true);
        s.P2.Hide();
        Assert.Equal(new[] { "P2" }, s.Closed);
        Assert.False(s.P2.GameObject.ActiveSelf);
        Assert.Single(UIManager.Instance.Popups);
    }

    [Fact]
    public void A_popup_destroyed_while_shown_leaves_the_stack_and_back_goes_to_the_window()
    {
        var s = new Screens();
        s.A.Show();
        s.P1.Show();
        s.P2.Show();
        // Destroyed without Hide: P2 must drop out of the list after a frame, and its close action
        // does not run, as the final list of P1 and A shows.
        s.P2.GameObject.Destroy();
        s.Host.Step();
        Assert.Equal(new[] { s.P1 }, UIManager.Instance!.Popups);

        s.PressBack();
        s.PressBack();
        Assert.Equal(new[] { "P1", "A" }, s.Closed);
    }

    [Fact]
    public void A_popup_with_a_panel_pops_it_in_on_every_show_and_a_quick_hide_leaves_it_full_size()
    {
        var s = new Screens();
        var panel = new GameObject("Panel", new Transform(), s.P1.Transform).Transform;
        s.P1.panel = panel;

        s.P1.Show();
        // Checked before any frame runs: Show itself must set the scale to zero, or the panel
        // would flash at full size.
        Assert.Equal(System.Numerics.Vector3.Zero, panel.LocalScale);
        s.Host.StepSeconds(UIPopup.PopDuration + 0.05);
        Assert.Equal(System.Numerics.Vector3.One, panel.LocalScale);

        // The second Show must start from zero again although the first run ended at full scale;
        // it is then hidden 0.05 seconds in.
        s.P1.Hide();
        s.P1.Show();
        s.Host.StepSeconds(0.05);
        s.P1.Hide();
        Assert.Equal(System.Numerics.Vector3.One, panel.LocalScale);
        // Runs on for a whole pop duration after the hide, so an animation left running would show
        // up as a changed scale.
        s.Host.StepSeconds(UIPopup.PopDuration);
        Assert.Equal(System.Numerics.Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var s = new Screens();
        var first = UIManager.Instance;
        // The newcomer must give way: after one frame Instance is still the first manager and the
        // second is destroyed.
        var second = new GameObject("Another").AddComponent<UIManager>();
        s.Host.Step();
        Assert.Same(first, UIManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}

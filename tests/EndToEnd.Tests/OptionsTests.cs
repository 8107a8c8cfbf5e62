using System.Numerics;
using Engine.Core;
using Engine.Preferences;
using Engine.Scripting;
using Engine.Testing;
using Engine.Tweens;
using Engine.UI;
using ShortOrder.Screen;
using Zarn.Testing;
using Zarn.UI;

namespace EndToEnd.Tests;

/// <summary>The options behind the gear: the notification switch, the interface size and reduced motion are kept and come back.</summary>
public class OptionsTests
{
    private static HeadlessHost Start(float? scale = null, bool reducedMotion = false) => HeadlessGame.Start(() =>
        {
            if (scale is float s) Prefs.Store.SetFloat(InterfaceScale.StoreKey, s);
            if (reducedMotion) Prefs.Store.SetInt(ReducedMotion.StoreKey, 1);
        },
        // A desktop with a service manager that answers, so the notification switch can be used.
        [("Notifications", () =>
        {
            Zarn.LocalNotifications.LocalNotificationServicesDesktop.UseRunner(new RecordingCommandRunner());
            Zarn.LocalNotifications.LocalNotificationManager.Initialize();
        })]);

    [Fact]
    public void The_switches_store_their_values_and_a_start_shows_the_stored_interface_size()
    {
        var host = Start();
        ScriptRunner.Parse("tap @OptionsButton\nwait 30\ntap @NotificationToggle\nwait 3").Attach();
        host.Step(36);
        Assert.False(OptionsMenu.NotificationsOn);
        Assert.Equal(0, Prefs.Store.GetInt(OptionsMenu.NotificationsOnKey, 1));

        // A tap near the slider's left end makes the interface smallest.
        var slider = GameObject.Find(InterfaceScale.SliderName)!;
        var left = UiSpace.CenterOf(slider) - new Vector2(175, 0);
        ScriptRunner.Parse($"tap {left.X:0},{left.Y:0}\nwait 3").Attach();
        host.Step(5);
        Assert.InRange(InterfaceScale.Stored, InterfaceScale.Smallest, InterfaceScale.Smallest + 0.03f);

        Start(0.9f);
        Assert.Equal(0.9f, GameObject.Find("GameCanvas")!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Reduced_motion_is_kept_and_a_start_hands_it_to_the_tweens()
    {
        var host = Start();
        Assert.False(Motion.Reduced);
        ScriptRunner.Parse($"tap @OptionsButton\nwait 30\ntap @{ReducedMotion.ToggleName}\nwait 3").Attach();
        host.Step(36);
        Assert.True(Motion.Reduced);
        Assert.Equal(1, Prefs.Store.GetInt(ReducedMotion.StoreKey, 0));

        Start(reducedMotion: true);
        Assert.True(Motion.Reduced);
    }
}

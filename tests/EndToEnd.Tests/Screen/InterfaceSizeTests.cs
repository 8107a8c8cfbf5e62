using Engine.Cameras;
using Engine.Core;
using Engine.Platform;
using Engine.Preferences;
using Engine.Scripting;
using Engine.UI;
using ShortOrder;
using ShortOrder.Screen;
using Engine.Testing;

namespace EndToEnd.Tests.Screen;

/// <summary>At the smallest interface size: labels stay legible in the smallest window, pop-ups stay centred and dim the whole screen.</summary>
public class InterfaceSizeTests
{
    private static HeadlessHost StartSmallest() => HeadlessGame.Start(() => Prefs.Store.SetFloat(InterfaceScale.StoreKey, InterfaceScale.Smallest));

    [Theory]
    [InlineData("StoryButton", "StoryTaskDim", "StoryTaskPanel")] // its canvas wakes on the first show
    [InlineData("DailyButton", "DailyRewardBackdrop", "DailyRewardHolder")] // the shade is the pop-up's root
    [InlineData("StaffButton", "StaffScreenDim", "StaffScreenPanel")]
    public void A_popup_opened_at_the_smallest_size_is_centred_and_its_backdrop_covers_the_screen(string button, string backdrop, string panel)
    {
        var host = StartSmallest();
        ScriptRunner.Parse($"tap @{button}\nwait 40").Attach();
        host.Step(45);

        var cover = (RectTransform)GameObject.Find(backdrop)!.Transform;
        Assert.True(cover.GameObject.ActiveInHierarchy);
        var r = cover.WorldRect;
        Assert.True(r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= GameLayout.Width - 0.5f && r.YMax >= GameLayout.Height - 0.5f, $"{backdrop} covers {r}");
        var centre = ((RectTransform)GameObject.Find(panel)!.Transform).WorldRect.Center;
        Assert.Equal(GameLayout.Width / 2f, centre.X, 0.5f);
        Assert.Equal(GameLayout.Height / 2f, centre.Y, 0.5f);
    }

    [Fact]
    public void In_a_wide_window_the_smaller_kitchen_keeps_to_the_window_s_edge_and_the_diner_takes_the_room()
    {
        var host = StartSmallest();
        host.Platform.State = new WindowState { Focused = true, Width = 1920, Height = 1080 };
        host.Step(3);
        Assert.True(GameObject.FindObjectOfType<ScreenLayout>()!.Wide);

        var column = ((RectTransform)GameObject.Find("KitchenWindow")!.Transform).WorldRect;
        Assert.Equal(GameLayout.Width, column.XMax, 0.5f);
        Assert.Equal(GameLayout.Width * InterfaceScale.Smallest, column.Width, 0.5f);
        var diner = GameObject.Find("DinerCamera")!.GetComponent<Camera>()!.ViewRect;
        Assert.Equal(column.X, diner.XMax, 0.5f);
    }

    [Fact]
    public void Every_label_stays_legible_at_the_smallest_interface_size_in_the_smallest_window()
    {
        var host = StartSmallest();
        GameObject.FindObjectOfType<KitchenWindow>()!.Show();
        host.Step();

        var (minWidth, _) = PlatformFactory.MinimumWindow;
        float pixelsPerUnit = minWidth / GameLayout.Width;
        var tooSmall = new List<string>();
        foreach (var text in GameObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            float scale = text.Transform.LossyScale.Y;
            if (scale <= 0f) continue; // scaled to nothing while hidden: its pop-in ends at full size
            // The size it is laid out at with its value now: a label that shrinks to fit counts as shrunk.
            float pixels = text.UsedSize * scale * pixelsPerUnit;
            // A little leeway for the items' idle bob, which scales them by a percent or two.
            if (pixels < PlatformFactory.LegiblePixels * InterfaceScale.Smallest * 0.98f)
                tooSmall.Add($"{PathOf(text.Transform)} '{text.Value}': {pixels:0.0} px");
        }
        Assert.True(tooSmall.Count == 0, string.Join("\n", tooSmall));
    }

    private static string PathOf(Transform t)
    {
        string path = t.GameObject.Name;
        for (var p = t.Parent; p != null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }
}

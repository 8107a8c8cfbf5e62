/*
 * Checks the refill screen and the item card by tapping on and beside their panels in the whole
 * game scene. Start opens the kitchen, OpenRefill empties the energy to bring up the refill
 * screen, and Run plays a script. The tap on the panel comes first in both closing tests, as the
 * tap beside it ends the pop-up.
 */
using Energy;
using Engine.Core;
using Engine.Scripting;
using Engine.Testing;
using Engine.UI;
using Mergeboard;
using ShortOrder.Screen;

namespace EndToEnd.Tests;

/// <summary>The refill screen and the item pop-up close on a tap beside their panel; the refill says why it cannot refill.</summary>
public class PopupTapOutsideTests
{
    private static HeadlessHost Start()
    {
        var host = HeadlessGame.Start();
        GameObject.FindObjectOfType<KitchenWindow>()!.Show();
        host.Step();
        return host;
    }

    /// <summary>
    /// Attaches the script and steps the host; seconds must cover the waits in the script, or the
    /// asserts run before it has finished.
    /// </summary>
    private static void Run(HeadlessHost host, string script, double seconds = 1)
    {
        ScriptRunner.Parse(script).Attach();
        host.StepSeconds(seconds);
    }

    /// <summary>
    /// Uses up the energy, which makes the refill screen open by itself, and fails at once if it
    /// has not opened after a second.
    /// </summary>
    private static GameObject OpenRefill(HeadlessHost host)
    {
        var energy = EnergyManager.Instance!;
        while (energy.ConsumeEnergy()) { }
        host.StepSeconds(1);
        var refill = energy.energyRefillScreen!.GameObject;
        Assert.True(refill.ActiveSelf);
        return refill;
    }

    [Fact]
    public void A_tap_beside_the_refill_panel_closes_it_and_a_tap_on_the_panel_does_not()
    {
        var host = Start();
        var refill = OpenRefill(host);
        Run(host, "tap @RefillTitle\nwait 30");
        Assert.True(refill.ActiveSelf);
        // A point near the top of the screen, outside the panel.
        Run(host, "tap 540,120\nwait 30");
        Assert.False(refill.ActiveSelf);
    }

    [Fact]
    public void Short_of_gems_the_refill_says_how_many_are_missing_and_where_gems_come_from()
    {
        var host = Start();
        var gems = ResourceManager.Instance!;
        // Taking away whatever the game started with and adding 3 makes the balance exactly 3,
        // whatever the starting amount is.
        gems.RemoveResource(Resource.Gems, gems.GetAmount(Resource.Gems));
        gems.AddResource(Resource.Gems, 3);
        OpenRefill(host);
        var note = GameObject.Find("RefillShortfall")!.GetComponent<Text>()!;
        Assert.True(note.GameObject.ActiveInHierarchy);
        Assert.Contains("> 3 of the 10 a refill costs", note.Value, StringComparison.Ordinal);
        Assert.Contains(GemShortfallNote.Source, note.Value, StringComparison.Ordinal);
        Assert.Matches(@"^\d+:\d\d$", GameObject.Find("RefillCountdown")!.GetComponent<Text>()!.Value);

        // 3 + 7 = 10 gems, exactly the price, so the note must go and the button must work at the
        // limit itself.
        gems.AddResource(Resource.Gems, 7);
        host.Step(2);
        Assert.False(note.GameObject.ActiveInHierarchy);
        Assert.True(GameObject.Find("RefillButton")!.GetComponent<Button>()!.IsInteractable());
    }

    [Fact]
    public void A_tap_beside_the_item_card_closes_it_and_a_tap_on_the_card_does_not()
    {
        var host = Start();
        var info = OrderInfoScreen.Instance!;
        info.DisplayOrder(MergeboardManager.Instance!.GetCell(3, 3)!);
        host.StepSeconds(0.5);
        Run(host, "tap @Description\nwait 30");
        Assert.True(info.IsShowing);
        Run(host, "tap 540,1850\nwait 30");
        Assert.False(info.IsShowing);
    }
}

/*
 * Starts the game scene without a window, opens an item pop-up, then spends energy until the
 * refill screen covers it. Two scripted back presses follow, each checked before the next, so the
 * closing order is proved as well as the end state.
 */
using Data;
using Energy;
using Engine;
using Mergeboard;
using ShortOrder;
using ShortOrder.Screen;
using Zarn.Testing;

namespace EndToEnd.Tests;

/// <summary>The back key on the game screen closes what is open, top first, and leaves the game only when nothing is.</summary>
public class BackKeyTests
{
    [Fact]
    public void Back_closes_the_refill_screen_and_then_the_item_pop_up_under_it_without_leaving_the_game()
    {
        var host = FrameworkHost.Start(GameScene.Build, assemblies: [typeof(MergeboardManager).Assembly],
            hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize)], before: RenderingAssets.Register);
        host.Step(5);
        var info = GameObject.FindObjectOfType<OrderInfoScreen>(includeInactive: true)!;
        var bun = MergeboardManager.Instance!.GetCell(3, 3)!;
        info.DisplayOrder(bun);
        var energy = EnergyManager.Instance!;
        var refill = energy.energyRefillScreen!.GameObject;
        // The loop ends when ConsumeEnergy first returns false; the refill screen must then be up
        // within the next second, above the pop-up opened earlier.
        while (energy.ConsumeEnergy()) { }
        host.StepSeconds(1);
        Assert.True(refill.ActiveSelf);

        ScriptRunner.Parse("key back\nwait 60").Attach();
        host.StepSeconds(1.5);
        Assert.False(refill.ActiveSelf);
        Assert.True(info.IsShowing);
        Assert.False(Application.IsQuitting);

        ScriptRunner.Parse("key back\nwait 5").Attach();
        host.Step(8);
        Assert.False(info.IsShowing);
        Assert.False(Application.IsQuitting);
    }
}

/*
 * Drives the pop-ups of the whole game scene through two kinds of input. The right-click test
 * replaces Input.Source with a fake mouse, while the back-key test plays scripts. Both store the
 * consent and the prologue before the scene is built, step past the splash, and then check which
 * screens are still showing.
 */
using Energy;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;
using Mergeboard;
using ShortOrder.Screen;
using Zarn.Testing;

namespace EndToEnd.Tests;

/// <summary>The back key on the game screen closes what is open, top first, and leaves the game only when nothing is;
/// the right button opens the pop-up of the item under the mouse.</summary>
public class PopupKeysTests
{
    /// <summary>
    /// A mouse that hovers at At with no button held and reports a right click on request; the
    /// other inputs stay silent.
    /// </summary>
    private sealed class RightClick : IInputSource
    {
        public System.Numerics.Vector2 At;
        public bool Pressed;
        public void ReadPointers(List<RawPointer> into) => into.Add(new RawPointer(0, At, false));
        public bool BackPressed => false;
        public float WheelDelta => 0f;
        public bool SecondaryPressed
        {
            // Reading the press uses it up, so setting Pressed once gives a single click however
            // many frames follow.
            get
            {
                bool p = Pressed;
                Pressed = false;
                return p;
            }
        }
        public bool KeyPressed(string key) => false;
    }

    // The splash covers the game until the terms are accepted, the prologue after; these tests start after both.
    private static void Before()
    {
        RenderingAssets.Register();
        FirstStart.StoreConsent();
        FirstStart.StorePastPrologue();
    }

    [Fact]
    public void A_right_click_on_an_order_s_requested_item_opens_its_pop_up()
    {
        var host = FrameworkHost.Start(GameScene.Build, assemblies: [typeof(MergeboardManager).Assembly],
            hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize)], before: Before);
        host.Step(5 + FirstStart.SplashFrames);
        GameObject.FindObjectOfType<KitchenWindow>()!.Show();
        host.Step();
        var request = OrderManager.Instance!.Orders[0].RequestedFoodItems[0];
        var mouse = new RightClick { At = ((RectTransform)request.Transform).WorldCenter };
        Input.Source = mouse;
        // Two frames with the mouse resting on the item come before the press, so the click
        // arrives when the pointer is already there.
        host.Step(2);
        mouse.Pressed = true;
        host.Step(2);
        var info = GameObject.FindObjectOfType<OrderInfoScreen>(includeInactive: true)!;
        Assert.True(info.IsShowing);
        Assert.Equal(request.GetMyMergeData()!.name, info.orderName!.Value);
    }

    /// <summary>
    /// Opens the item pop-up first and the refill screen over it, then presses back twice: each
    /// press may close only the topmost screen, and neither may quit the game.
    /// </summary>
    [Fact]
    public void Back_closes_the_refill_screen_and_then_the_item_pop_up_under_it_without_leaving_the_game()
    {
        var host = FrameworkHost.Start(GameScene.Build, assemblies: [typeof(MergeboardManager).Assembly],
            hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize)], before: Before);
        host.Step(5 + FirstStart.SplashFrames);
        var info = GameObject.FindObjectOfType<OrderInfoScreen>(includeInactive: true)!;
        var bun = MergeboardManager.Instance!.GetCell(3, 3)!;
        info.DisplayOrder(bun);
        var energy = EnergyManager.Instance!;
        var refill = energy.energyRefillScreen!.GameObject;
        // Spends energy until ConsumeEnergy returns false; running out is what brings up the
        // refill screen, within the second stepped next.
        while (energy.ConsumeEnergy()) { }
        host.StepSeconds(1);
        Assert.True(refill.ActiveSelf);

        ScriptRunner.Parse("key back\nwait 60").Attach();
        host.StepSeconds(1.5);
        Assert.False(refill.ActiveSelf);
        // The pop-up underneath must have survived the first press.
        Assert.True(info.IsShowing);
        Assert.False(Application.IsQuitting);

        ScriptRunner.Parse("key back\nwait 5").Attach();
        host.Step(8);
        Assert.False(info.IsShowing);
        Assert.False(Application.IsQuitting);
    }
}

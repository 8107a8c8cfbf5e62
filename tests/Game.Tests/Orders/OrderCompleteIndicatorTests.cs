/*
 * Checks the pointer that draws attention to an order ready to serve: when it appears, where it
 * points, when it leaves and whether it pulses. Orders and board items come from OrderFixture, and
 * the host is stepped past promptDelay to bring the pointer up.
 */
using System.Numerics;
using Engine.Tweens;
using Engine.UI;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Orders;

public class OrderCompleteIndicatorTests
{
    [Fact]
    public void The_pointer_waits_then_puts_its_tip_on_the_ready_orders_serve_button_and_goes_when_served()
    {
        var f = Start();
        var cards = f.SetOrders(Order((MergeItemType.Drink, 1)), Order((MergeItemType.Burger, 2)));
        // Only the second card is stocked, so the pointer has to pick it over the first.
        f.Stock(cards[1]);
        f.Host.Step();
        Assert.False(f.Prompt.GameObject.ActiveSelf);

        f.Host.StepSeconds(f.Orders.promptDelay + 0.1);
        Assert.True(f.Prompt.GameObject.ActiveSelf);
        Assert.Same(cards[1], f.Prompt.Tracked);
        var button = (RectTransform)cards[1].GoButton!.Transform;
        // The prompt's own position is the tip; the picture hangs on a child object.
        var tip = f.Prompt.Transform.Position;
        Assert.True(button.WorldRect.Contains(new Vector2(tip.X, tip.Y)), $"tip {tip} outside {button.WorldRect}");
        Assert.True(f.Prompt.image!.Enabled);

        // Serves the order through the same method the button's click calls.
        cards[1].CheckOrderCompleted();
        f.Host.Step();
        Assert.False(f.Prompt.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pointer_beats_only_with_full_motion(bool reduced)
    {
        var f = Start();
        var cards = f.SetOrders(Order((MergeItemType.Burger, 2)));
        f.Stock(cards[0]);
        f.Host.StepSeconds(f.Orders.promptDelay + 0.1);
        Motion.Reduced = reduced;
        var scales = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            // Rounded to three places so that float noise does not count as a beat; reduced motion
            // must leave the single value 1.
            scales.Add(MathF.Round(f.Prompt.image!.Transform.LocalScale.X, 3));
        }
        if (reduced) Assert.Equal([1f], scales);
        else Assert.True(scales.Count > 5);
    }
}

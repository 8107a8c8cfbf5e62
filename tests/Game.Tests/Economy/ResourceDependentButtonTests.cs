/*
 * Checks a buy button that follows the player's balance: label text, colour, whether it can be
 * pressed, and its click action. The shared Start builds the button inside a full EconomyGame, so
 * AddResource and RemoveResource reach it as they would in play. Each test disposes the game it
 * gets back.
 */
using Engine.Core;
using Engine.UI;

namespace Game.Tests.Economy;

public class ResourceDependentButtonTests
{
    /// <summary>
    /// The price, currency and label are filled in while the scene is built, before the host takes
    /// its first step.
    /// </summary>
    private static (EconomyGame, ResourceDependentButton, Text) Start(Resource currency = Resource.Gold, double price = 150)
    {
        ResourceDependentButton? priced = null;
        Text? label = null;
        var game = EconomyGame.Start(more: _ =>
        {
            var go = new GameObject("Buy", new RectTransform());
            go.AddComponent<Button>();
            priced = go.AddComponent<ResourceDependentButton>();
            priced.price = price;
            priced.resourceType = currency;
            var textObject = new GameObject("Price", new RectTransform(), go.Transform);
            label = textObject.AddComponent<Text>();
            label.RichText = true;
            priced.priceText = label;
        });
        return (game, priced!, label!);
    }

    [Fact]
    public void A_price_shows_the_currency_sprite_and_is_red_and_disabled_until_affordable()
    {
        var (game, priced, label) = Start();
        using var _ = game;
        Assert.Equal("<sprite=0> 150", label.Value);
        Assert.Equal(ResourceDependentButton.UnaffordableColor, label.Color);
        Assert.False(priced.button!.Interactable);

        ResourceManager.Instance!.AddResource(Resource.Gold, 149);
        Assert.False(priced.button.Interactable);
        // The balance is now exactly 150, and a balance equal to the price is enough.
        ResourceManager.Instance.AddResource(Resource.Gold, 1);
        Assert.True(priced.button.Interactable);
        Assert.Equal(ResourceDependentButton.AffordableColor, label.Color);

        // Leaves 149.5, so the button must also react to a falling balance and to fractions below
        // the price.
        ResourceManager.Instance.RemoveResource(Resource.Gold, 0.5);
        Assert.False(priced.button.Interactable);
    }

    [Fact]
    public void Setup_rounds_the_price_down_and_replaces_the_click_action()
    {
        var (game, priced, label) = Start(Resource.Gems, 5);
        using var _ = game;
        ResourceManager.Instance!.AddResource(Resource.Gems, 100);
        int first = 0, second = 0;

        priced.Setup(12.9, () => first++);
        priced.Setup(30.2, () => second++);
        priced.button!.OnClick.Invoke();

        Assert.Equal("<sprite=1> 30", label.Value);
        Assert.Equal((0, 1), (first, second));
        // A second Setup replaces the first listener instead of adding to it, so one click cannot
        // run two purchases.
        Assert.Equal(1, priced.button.OnClick.ListenerCount);
    }
}

/*
 * Keeps a label in step with whether the player can pay a gem price, checked on each frame. It
 * belongs on an object other than the label, because it switches the label off and has to keep
 * running to switch it on again.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>Under a gem price the player cannot pay: how many gems are missing and where gems come from.</summary>
public sealed class GemShortfallNote : Component
{
    public const string Source = "Gems come with new levels and story steps, and as gem items from boxes and machines.";

    // Settings
    public ResourceDependentButton? price;
    public Text? label;

    // State
    private double shownGems = -1;

    protected override void Update()
    {
        if (price == null || label == null) return;
        bool shown = !price.CanAfford;
        if (label.GameObject.ActiveSelf != shown) label.GameObject.SetActive(shown);
        // Rounded down first, so 9.7 gems read as 9 and not as "10 of the 10".
        double gems = Math.Floor(ResourceManager.Instance?.GetAmount(Resource.Gems) ?? 0);
        // The starting value of -1 matches no real count, so the first shortfall writes the text;
        // after that it is rebuilt when the whole gem count changes.
        if (!shown || gems == shownGems) return;
        shownGems = gems;
        label.Value = Text(gems, price.price);
    }

    public static string Text(double gems, double price) =>
        "You have <sprite=" + ((int)Resource.Gems).ToString(CultureInfo.InvariantCulture) + "> " + gems.ToString("0", CultureInfo.InvariantCulture)
        + " of the " + price.ToString("0", CultureInfo.InvariantCulture) + " a refill costs.\n" + Source;
}

/*
 * Turns a reward string such as Item_family_3 into a sprite and a label and puts them on the
 * view's two widgets. StoryTaskDisplay calls Show for each reward that has a slot, and Show hands
 * the string to the static Describe. Describe splits it, reads the value and picks the result by
 * kind; a kind it does not know still gives a label, without a picture.
 */
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Narrative;

/// <summary>One reward of a step in the task panel: its picture and amount, read from the reward string.</summary>
public sealed class StoryRewardView : Component
{
    // Settings
    public Image? icon;
    public Text? amount;

    public void Show(string reward)
    {
        var (picture, label) = Describe(reward);
        if (icon != null) icon.Sprite = picture;
        if (amount != null) amount.Value = label;
    }

    /// <summary>The picture and label of a reward string (kind, family and value joined by underscores).</summary>
    public static (Sprite? picture, string label) Describe(string reward)
    {
        var parts = reward.Split('_');
        string kind = parts.Length > 0 ? parts[0] : "";
        string family = parts.Length > 1 ? parts[1] : "";
        // A missing or unreadable value counts as 0.
        double value = parts.Length > 2 && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
        string amount = ResourceManager.CurrencyToString(value);
        switch (kind)
        {
            case "SoftCurrency": return (Sprite.Load("coin"), amount);
            case "HardCurrency": return (Sprite.Load("gem-stone"), amount);
            case "XP": return (Sprite.Load("glowing-star"), amount + " XP");
            case "Item" when Enum.TryParse<MergeItemType>(family, out var type):
                // Reward values count levels from 1, the lookup from 0: a value of 3 asks for
                // level 2, and 0 is held at level 0.
                int level = Math.Max(0, (int)value - 1);
                try
                {
                    var data = MergeItemDataAccessor.GetVariantData(type, level);
                    return (data.physicalObject, data.name);
                }
                catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
                {
                    return (null, family);
                }
            case "CardBox": return (Sprite.Load("package"), "Card box");
            default: return (null, amount);
        }
    }
}

/*
 * Fills the item pop-up from one shown item, then opens it. DisplayOrder overwrites the picture,
 * texts, card height and previews on each call, so one instance serves item after item; parts left
 * unset are skipped.
 */
using Engine.Core;
using Engine.UI;

namespace Mergeboard;

/// <summary>The item information pop-up: picture, name, description and what the item generates.</summary>
public sealed class OrderInfoScreen : Zarn.UI.UIPopup
{
    // Settings
    public Image? orderIcon;
    public Text? orderName;
    public Text? orderDescription;
    public GameObject? currentSpawnsHolder;
    public List<Image> itemSpawnPreviews = new();
    /// <summary>When set, the card is as tall as its content: shorter for an item that makes nothing.</summary>
    public RectTransform? card;
    public float cardHeight;
    public float cardHeightWithoutSpawns;

    public static OrderInfoScreen? Instance => SceneManager.FindService<OrderInfoScreen>();

    public void DisplayOrder(IShownItem item)
    {
        // Null data still opens the pop-up: no picture, an empty name, and "item" standing in for
        // the name in a locked item's hint.
        var data = item.GetMyMergeData();
        if (orderIcon != null) orderIcon.Sprite = data?.physicalObject;
        if (orderName != null) orderName.Value = data?.name ?? "";
        if (orderDescription != null)
            orderDescription.Value = item.Locked
                ? (data?.description ?? "") + "\n" + SelectedItemRollout.LockedDescription(data?.name ?? "item")
                : data?.description ?? "";
        var kinds = item.ItemsCanGenerate;
        currentSpawnsHolder?.SetActive(kinds.Length > 0);
        if (card != null) card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, kinds.Length > 0 ? cardHeight : cardHeightWithoutSpawns);
        // Runs over the previews, not the kinds, so leftovers from the previous item are switched
        // off: with four previews and two kinds, indexes 2 and 3 go dark. Kinds beyond the last
        // preview are not shown.
        for (int i = 0; i < itemSpawnPreviews.Count; i++)
        {
            var preview = itemSpawnPreviews[i];
            bool used = i < kinds.Length;
            preview.GameObject.SetActive(used);
            if (used) preview.Sprite = MergeItemDataAccessor.GetVariantData(kinds[i].ItemType, kinds[i].Level).physicalObject;
        }
        Show();
    }
}

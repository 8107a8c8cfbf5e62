using Engine.Core;
using Engine.UI;

namespace Mergeboard;

/// <summary>The panel under the board that names the selected item and offers its info, remove and recharge buttons.</summary>
public sealed class SelectedItemRollout : Component
{
    public const string RefillPlacement = "RefillGenerators";
    public const string HiddenName = "Hidden item";
    // The panel's action line has room for about thirty characters.
    public const string HiddenHint = "Opens when a neighbour merges.";
    public const string LockedHint = "Locked: merge a match onto it.";

    /// <summary>How a locked item opens, in the item pop-up's words.</summary>
    public static string LockedDescription(string name) => "Locked: merge another " + name + " onto it to free it.";

    // Settings
    public GameObject? panel;
    public Image? itemIcon;
    public Button? infoButton;
    public Button? removeButton;
    public Button? rechargeButton;
    /// <summary>Brings back the last removed item; shown while the board allows it.</summary>
    public Button? undoButton;
    public Text? itemNameLabel;
    public Text? itemActionLabel;
    public OrderInfoScreen? infoScreen;
    /// <summary>Whether a rewarded advert can be shown; null until the advert service exists, so the button stays hidden.</summary>
    public Func<bool>? advertReady;
    /// <summary>Shows a rewarded advert for a placement and calls back when it was watched to the end.</summary>
    public Action<string, Action>? showAdvert;

    // State
    private FoodItemDataHolder? shown;
    private FoodItemDataHolder? listenerCell;
    private Action? onInfo, onRemove, onRecharge;

    public FoodItemDataHolder? Shown => shown;

    protected override void Awake() => undoButton?.OnClick.SetListener(() => MergeboardManager.Instance?.UndoRemoval());

    protected override void Update()
    {
        if (undoButton == null) return;
        // It takes the place of the emptied item's panel, so it shows only while no other item is described.
        bool offer = !(panel ?? GameObject).ActiveSelf && (MergeboardManager.Instance?.CanUndoRemoval ?? false);
        if (undoButton.GameObject.ActiveSelf == offer) return;
        undoButton.GameObject.SetActive(offer);
    }

    /// <summary>Shows the panel for a cell; none or an empty cell hides it, a hidden cell tells only how it opens.</summary>
    public void SetSelected(FoodItemDataHolder? cell)
    {
        var root = panel ?? GameObject;
        if (cell == null || cell.IsEmpty)
        {
            shown = null;
            // The panel's backing stays; only what describes an item comes and goes.
            root.SetActive(false);
            return;
        }
        if (cell.Hidden)
        {
            ShowHidden(root);
            return;
        }

        shown = cell;
        root.SetActive(true);
        // The buttons act on the last item shown; their handlers are made once, not on every tap.
        listenerCell = cell;
        infoButton?.OnClick.SetListener(onInfo ??= () => infoScreen?.DisplayOrder(listenerCell!));
        if (itemIcon != null) { itemIcon.Sprite = cell.GetMyMergeData()?.physicalObject; itemIcon.Enabled = true; }
        infoButton?.GameObject.SetActive(true);

        if (removeButton != null)
        {
            removeButton.GameObject.SetActive(!cell.IsSpawner && !cell.Locked);
            removeButton.OnClick.SetListener(onRemove ??= () => MergeboardManager.Instance?.RemoveItem(listenerCell!));
        }

        if (rechargeButton != null)
        {
            // Offered only where the refill helps: generators that the refill tops up and that are recharging.
            bool offer = showAdvert != null && cell.ItemsCanGenerate.Length > 0 && cell.RemainingRechargeTime > 0 && MergeboardManager.CanRefill(cell);
            rechargeButton.GameObject.SetActive(offer);
            // A hidden button shows nothing: whether an advert is ready is asked only when it is offered.
            if (offer) rechargeButton.Interactable = advertReady?.Invoke() ?? false;
            rechargeButton.OnClick.SetListener(onRecharge ??= () => showAdvert?.Invoke(RefillPlacement, RefillAll));
        }

        var data = cell.GetMyMergeData();
        if (itemNameLabel != null) itemNameLabel.Value = CachedNameWithLevel(data, cell.Level);
        if (itemActionLabel != null)
            itemActionLabel.Value = cell.Locked ? LockedHint
                : cell.ItemsCanGenerate.Length > 0 ? "Tap to spawn items." : "Merge to level up.";
    }

    // What a hidden cell holds stays a secret: no picture, no name, nothing to do but open it.
    private void ShowHidden(GameObject root)
    {
        shown = null;
        root.SetActive(true);
        if (itemIcon != null) itemIcon.Enabled = false;
        infoButton?.GameObject.SetActive(false);
        removeButton?.GameObject.SetActive(false);
        rechargeButton?.GameObject.SetActive(false);
        if (itemNameLabel != null) itemNameLabel.Value = HiddenName;
        if (itemActionLabel != null) itemActionLabel.Value = HiddenHint;
    }

    public static string NameWithLevel(string name, int level) => name + " (lvl." + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

    private static readonly Action RefillAll = () => MergeboardManager.Instance?.RefillAllGenerators();

    // Items are picked again and again: each catalogue item's label is made once (for the level it was shown with).
    private string CachedNameWithLevel(MergeItemVariantData? data, int level)
    {
        if (data == null) return NameWithLevel("", level);
        if (labels.TryGetValue(data, out var kept) && kept.level == level && ReferenceEquals(kept.name, data.name)) return kept.label;
        string made = NameWithLevel(data.name, level);
        labels[data] = (data.name, level, made);
        return made;
    }

    private readonly Dictionary<MergeItemVariantData, (string name, int level, string label)> labels = new(ReferenceEqualityComparer.Instance);
}

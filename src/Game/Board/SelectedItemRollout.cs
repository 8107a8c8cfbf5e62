using Engine.Core;
using Engine.Rendering;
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

    // What the panel is to show, worked out when a cell is selected and put on screen once the frame's taps are
    // done (or when someone looks): the bot selects some 200 times a frame, and switching the buttons each time was
    // most of a selection's cost. Only this panel writes these parts, so the last look is all that shows.
    private enum Look { None, Hidden, Item }
    private Look look;
    private bool pending;
    private Sprite? lookIcon;
    private bool lookRemove, lookRecharge, lookInteractable;
    private string lookName = "", lookAction = "";

    /// <summary>The cell the panel describes; reading it puts the panel's parts up to date for a caller that looks at them next.</summary>
    public FoodItemDataHolder? Shown
    {
        get
        {
            Settle();
            return shown;
        }
    }

    protected override void Awake() => undoButton?.OnClick.SetListener(() => MergeboardManager.Instance?.UndoRemoval());

    protected override void Update()
    {
        Settle();
        if (undoButton == null) return;
        // It takes the place of the emptied item's panel, so it shows only while no other item is described.
        bool offer = !(panel ?? GameObject).ActiveSelf && (MergeboardManager.Instance?.CanUndoRemoval ?? false);
        if (undoButton.GameObject.ActiveSelf == offer) return;
        undoButton.GameObject.SetActive(offer);
    }

    protected override void LateUpdate() => Settle();

    /// <summary>Shows the panel for a cell; none or an empty cell hides it, a hidden cell tells only how it opens.</summary>
    /// <remarks>Its parts change by the end of the frame, or when <see cref="Shown"/> or <see cref="Settle"/> is next called.</remarks>
    public void SetSelected(FoodItemDataHolder? cell)
    {
        Choose(cell);
        pending = true;
        // A panel that sees no frame's end (switched off, its own object hidden by the last look) shows it at once.
        if (!IsActiveAndEnabled) Settle();
    }

    private void Choose(FoodItemDataHolder? cell)
    {
        if (cell == null || cell.IsEmpty)
        {
            shown = null;
            look = Look.None;
            return;
        }
        if (cell.Hidden)
        {
            shown = null;
            look = Look.Hidden;
            return;
        }

        shown = cell;
        look = Look.Item;
        // The buttons act on the last item shown; their handlers are made once, not on every tap.
        listenerCell = cell;
        var data = cell.GetMyMergeData();
        lookIcon = data?.physicalObject;
        lookRemove = !cell.IsSpawner && !cell.Locked;
        // Offered only where the refill helps: generators that the refill tops up and that are recharging.
        lookRecharge = rechargeButton != null && showAdvert != null && cell.ItemsCanGenerate.Length > 0 && cell.RemainingRechargeTime > 0 && MergeboardManager.CanRefill(cell);
        // A hidden button shows nothing: whether an advert is ready is asked only when it is offered.
        if (lookRecharge) lookInteractable = advertReady?.Invoke() ?? false;
        lookName = CachedNameWithLevel(data, cell.TypeOfFood, cell.Level);
        lookAction = cell.Locked ? LockedHint
            : cell.ItemsCanGenerate.Length > 0 ? "Tap to spawn items." : "Merge to level up.";
    }

    /// <summary>Puts the last selection's look on screen now.</summary>
    public void Settle()
    {
        if (!pending) return;
        pending = false;
        var root = panel ?? GameObject;
        switch (look)
        {
            case Look.None:
                // The panel's backing stays; only what describes an item comes and goes.
                root.SetActive(false);
                return;
            case Look.Hidden:
                ShowHidden(root);
                return;
        }

        root.SetActive(true);
        infoButton?.OnClick.SetListener(onInfo ??= () => infoScreen?.DisplayOrder(listenerCell!));
        if (itemIcon != null) { itemIcon.Sprite = lookIcon; itemIcon.Enabled = true; }
        infoButton?.GameObject.SetActive(true);

        if (removeButton != null)
        {
            removeButton.GameObject.SetActive(lookRemove);
            removeButton.OnClick.SetListener(onRemove ??= () => MergeboardManager.Instance?.RemoveItem(listenerCell!));
        }

        if (rechargeButton != null)
        {
            rechargeButton.GameObject.SetActive(lookRecharge);
            if (lookRecharge) rechargeButton.Interactable = lookInteractable;
            rechargeButton.OnClick.SetListener(onRecharge ??= () => showAdvert?.Invoke(RefillPlacement, RefillAll));
        }

        if (itemNameLabel != null) itemNameLabel.Value = lookName;
        if (itemActionLabel != null) itemActionLabel.Value = lookAction;
    }

    // What a hidden cell holds stays a secret: no picture, no name, nothing to do but open it.
    private void ShowHidden(GameObject root)
    {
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

    // Items are picked again and again: each catalogue item's label is made once, kept by family and level (an
    // array look-up where a reference-keyed table cost more than the rest of a selection).
    private string CachedNameWithLevel(MergeItemVariantData? data, MergeItemType family, int level)
    {
        if (data == null) return NameWithLevel("", level);
        int f = (int)family;
        if (f < 0 || f >= FamilyCount || level < 0 || level >= MostLevels) return NameWithLevel(data.name, level);
        labels ??= new Label[FamilyCount * MostLevels];
        ref var kept = ref labels[f * MostLevels + level];
        if (ReferenceEquals(kept.Data, data) && ReferenceEquals(kept.Name, data.name)) return kept.Text;
        kept = new Label(data, data.name, NameWithLevel(data.name, level));
        return kept.Text;
    }

    private readonly record struct Label(MergeItemVariantData? Data, string? Name, string Text);

    private static readonly int FamilyCount = Enum.GetValues<MergeItemType>().Length;
    private const int MostLevels = 32;
    private Label[]? labels;
}

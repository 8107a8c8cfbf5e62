using System.Numerics;
using Engine;
using Mergeboard;

public delegate void RequestUpdated(StateOfOrderItem state);

/// <summary>One requested item on an order's tray: a cell that only shows a wanted item and its fill state.</summary>
public class RequestedFoodItemDataHolder : FoodItemDataHolder
{
    private const float PunchStrength = 0.25f;
    private const float PunchDuration = 1.25f;
    private const int PunchVibrato = 5;

    // Settings
    /// <summary>The requested item's picture.</summary>
    public Image? itemImage;

    /// <summary>Shown while a board item can fill this request.</summary>
    public GameObject? tick;

    /// <summary>The wanted level, as the board's badge shows it: neighbouring levels can look alike.</summary>
    public GameObject? levelBadge;
    public Text? levelLabel;

    // State
    private StateOfOrderItem stateOfOrderItem = StateOfOrderItem.Empty;
    private float punchTime = -1f;

    public event RequestUpdated? OnRequestUpdated;

    public StateOfOrderItem StateOfOrderItem => stateOfOrderItem;

    /// <summary>True while the fill punch plays.</summary>
    public bool Punching => punchTime >= 0f;

    public override bool ChargeAvailable => false;

    public override BasicItemData[] ItemsCanGenerate => [];

    protected override void Awake()
    {
        base.Awake();
        // A touch released without a drag is the cell's tap: here it asks what the wanted item is.
        itemTappedAction += _ => OnClicked();
    }

    protected override void Update()
    {
        base.Update();
        if (punchTime < 0f) return;
        punchTime += Time.DeltaTime;
        float t = punchTime / PunchDuration;
        float s = 1f;
        if (t >= 1f) punchTime = -1f;
        else s += PunchStrength * (1f - t) * MathF.Sin(t * MathF.PI * 2f * PunchVibrato);
        Picture.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Shows the wanted item; no charges, timer or motion.</summary>
    public override void SetData(MergeItemVariantData variant, MergeItemType family, int itemLevel)
    {
        myMergeData = variant;
        myType = family;
        level = itemLevel;
        hasDataBeenSet = true;
        if (itemImage != null)
        {
            itemImage.Sprite = variant.physicalObject;
            itemImage.Enabled = true;
        }
        if (levelLabel != null) levelLabel.Value = (itemLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        levelBadge?.SetActive(true);
        Touch();
    }

    public override void SetData(MergeItemVariantData variant, MergeItemType family, int itemLevel, int charge) =>
        SetData(variant, family, itemLevel);

    /// <summary>An item dropped here counts as filling the request.</summary>
    public override bool LevelUpViaMerge(FoodItemDataHolder previousOne)
    {
        SetStateOfOrderItem(StateOfOrderItem.Fillable);
        return true;
    }

    protected override void CheckHeldItemMergeable(FoodItemDataHolder held)
    {
        if (stateOfOrderItem != StateOfOrderItem.Awaiting) return;
        SetFillReady(held.TypeOfFood == TypeOfFood && held.Level == Level);
    }

    public void SetStateOfOrderItem(StateOfOrderItem state)
    {
        var previous = stateOfOrderItem;
        stateOfOrderItem = state;
        switch (state)
        {
            case StateOfOrderItem.Empty:
                // A pooled card reuses its slots: an unused one must not keep the last customer's item.
                myType = MergeItemType.Unassigned;
                level = 0;
                levelBadge?.SetActive(false);
                SetPicture(new Color(1f, 1f, 1f, 0f));
                tick?.SetActive(false);
                GameObject.SetActive(false);
                break;
            case StateOfOrderItem.Fillable:
                SetPicture(Color.White);
                if (previous != StateOfOrderItem.Fillable) punchTime = 0f;
                tick?.SetActive(true);
                GameObject.SetActive(true);
                break;
            default:
                SetPicture(Color.White);
                tick?.SetActive(false);
                GameObject.SetActive(true);
                break;
        }
        Touch();
        // The board re-marks every request on each change; only a new state can change the card's readiness or rank.
        if (state != previous) OnRequestUpdated?.Invoke(state);
    }

    /// <summary>Opens the item information for the wanted item.</summary>
    public void OnClicked()
    {
        OrderInfoScreen.Instance?.DisplayOrder(this);
    }

    private void SetPicture(Color color)
    {
        if (itemImage != null) itemImage.Color = color;
    }
}

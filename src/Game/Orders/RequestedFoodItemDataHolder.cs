using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.UI;
using Mergeboard;

public delegate void RequestUpdated(StateOfOrderItem state);

/// <summary>One requested item on an order's tray: the wanted family and level, its fill state and its picture.</summary>
/// <remarks>Not a board cell: it holds no charges, is never dragged or merged, and a tap only asks what it is.</remarks>
public class RequestedFoodItemDataHolder : Component, IPointerClickHandler, IShownItem
{
    private const float PunchStrength = 0.25f;
    private const float PunchDuration = 1.25f;
    private const int PunchVibrato = 5;

    // Settings
    /// <summary>The transform the fill punch scales; the picture's when unset.</summary>
    public Transform? myFoodImage;

    /// <summary>The requested item's picture.</summary>
    public Image? itemImage;

    /// <summary>Shown while a board item can fill this request.</summary>
    public GameObject? tick;

    /// <summary>The wanted level, as the board's badge shows it: neighbouring levels can look alike.</summary>
    public GameObject? levelBadge;
    public Text? levelLabel;

    // State
    private MergeItemVariantData? wanted;
    private MergeItemType type;
    private int level;
    private bool fillReady;
    private StateOfOrderItem stateOfOrderItem = StateOfOrderItem.Empty;
    private float punchTime = -1f;

    public event RequestUpdated? OnRequestUpdated;

    public StateOfOrderItem StateOfOrderItem => stateOfOrderItem;
    public MergeItemType TypeOfFood => type;
    public int Level => level;
    public bool FillReady => fillReady;
    public MergeItemVariantData? GetMyMergeData() => wanted;

    /// <summary>True while the fill punch plays.</summary>
    public bool Punching => punchTime >= 0f;

    public BasicItemData[] ItemsCanGenerate => [];
    public bool Locked => false;
    public bool Hidden => false;

    private Transform Picture => myFoodImage ?? itemImage?.Transform ?? Transform;

    protected override void Update()
    {
        if (punchTime < 0f) return;
        punchTime += Time.DeltaTime;
        float t = punchTime / PunchDuration;
        float s = 1f;
        if (t >= 1f) punchTime = -1f;
        else s += PunchStrength * (1f - t) * MathF.Sin(t * MathF.PI * 2f * PunchVibrato);
        Picture.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Shows the wanted item and its level.</summary>
    public void SetData(MergeItemVariantData variant, MergeItemType family, int itemLevel)
    {
        wanted = variant;
        type = family;
        level = itemLevel;
        if (itemImage != null)
        {
            itemImage.Sprite = variant.physicalObject;
            itemImage.Enabled = true;
        }
        if (levelLabel != null) levelLabel.Value = (itemLevel + 1).ToString(CultureInfo.InvariantCulture);
        levelBadge?.SetActive(true);
    }

    /// <summary>Whether a board item can fill the request right now; the board's fill pass sets it.</summary>
    public void SetFillReady(bool value) => fillReady = value;

    public void SetStateOfOrderItem(StateOfOrderItem state)
    {
        var previous = stateOfOrderItem;
        // The fill pass sets every request after each spawn and drop, most to the state they show already; only
        // this method and the item's picture change what a request shows, and emptying clears the item, so it always runs.
        if (state == previous && state != StateOfOrderItem.Empty) return;
        stateOfOrderItem = state;
        switch (state)
        {
            case StateOfOrderItem.Empty:
                // A pooled card reuses its slots: an unused one must not keep the last customer's item.
                wanted = null;
                type = MergeItemType.Unassigned;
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
        // The board re-marks every request on each change; only a new state can change the card's readiness or rank.
        if (state != previous) OnRequestUpdated?.Invoke(state);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => OnClicked();

    /// <summary>Opens the item information for the wanted item.</summary>
    public void OnClicked() => OrderInfoScreen.Instance?.DisplayOrder(this);

    private void SetPicture(Color color)
    {
        if (itemImage != null) itemImage.Color = color;
    }
}

using System.Globalization;
using Engine.Core;
using Engine.UI;

/// <summary>A button with a price: it shows "&lt;sprite=N&gt; price" and accepts presses only while the price is affordable.</summary>
public sealed class ResourceDependentButton : Component
{
    public static readonly Color AffordableColor = Color.White;
    // A deep red: it must stay legible on a disabled button's light grey.
    public static readonly Color UnaffordableColor = Color.Hex("#B3262E");

    public double price;
    public Resource resourceType;
    public Button? button;
    public Text? priceText;
    /// <summary>{0} the price, {1} the currency's sprite tag.</summary>
    public string textFormat = "{1} {0}";
    public bool isInitialized;
    public Action? assignedAction;

    private ResourceManager? manager;
    private double shownPrice = double.NaN;
    private bool shownAffordable;

    public bool CanAfford => manager != null && manager.GetAmount(resourceType) >= price;

    protected override void OnEnable()
    {
        if (isInitialized) UpdateActivity();
    }

    protected override void Start()
    {
        // Set up while the scene was being built, the manager may not have been there yet.
        if (!isInitialized || manager == null) Initialize();
    }

    protected override void OnDestroy()
    {
        if (manager != null) manager.OnResourceUpdate -= UpdateActivity;
    }

    /// <summary>Sets the price (rounded down to a whole number) and replaces the click action installed before.</summary>
    public void Setup(double newPrice, Action clickAction)
    {
        price = Math.Floor(newPrice);
        Initialize();
        button ??= GetComponent<Button>();
        if (button == null) return;
        if (assignedAction != null) button.OnClick.RemoveListener(assignedAction);
        assignedAction = clickAction;
        button.OnClick.AddListener(clickAction);
    }

    public void UpdateActivity()
    {
        bool affordable = CanAfford;
        if (button != null) button.Interactable = affordable;
        RefreshText(affordable);
    }

    private void Initialize()
    {
        button ??= GetComponent<Button>();
        if (manager == null)
        {
            manager = ResourceManager.Instance;
            if (manager != null) manager.OnResourceUpdate += UpdateActivity;
        }
        isInitialized = true;
        shownPrice = double.NaN;
        UpdateActivity();
    }

    private void RefreshText(bool affordable)
    {
        if (priceText == null) return;
        // Price texts change rarely but amounts change often: rebuild only when the price or colour does.
        if (price.Equals(shownPrice) && affordable == shownAffordable) return;
        shownPrice = price;
        shownAffordable = affordable;
        string sprite = "<sprite=" + ((int)resourceType).ToString(CultureInfo.InvariantCulture) + ">";
        priceText.Value = string.Format(CultureInfo.InvariantCulture, textFormat, price.ToString("0", CultureInfo.InvariantCulture), sprite);
        priceText.Color = affordable ? AffordableColor : UnaffordableColor;
    }
}

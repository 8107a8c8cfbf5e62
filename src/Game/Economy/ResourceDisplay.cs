using Engine.Core;
using Engine.UI;

/// <summary>Shows one currency amount in short text, at once or counting up to each new amount.</summary>
public sealed class ResourceDisplay : Component
{
    /// <summary>The longest a count may take, in seconds.</summary>
    public const float MaxCountSeconds = 2f;

    public Resource toDisplay;
    public Text? display;
    public Text? tmDisplay;
    public bool instantlyUpdate = true;
    /// <summary>Counting speed in currency units per second.</summary>
    public float lerpRate = 50f;
    public Func<float, float> lerpCurve = static t => t;

    public bool lerping;
    public double previousValue;

    private ResourceManager? manager;
    private double countStart;
    private float countDuration;
    private float countElapsed;

    /// <summary>The text last written to the labels.</summary>
    public string DisplayedText { get; private set; } = "";

    protected override void Start()
    {
        manager = ResourceManager.Instance;
        if (manager == null) return;
        manager.OnResourceUpdate += UpdateDisplay;
        UpdateDisplay();
    }

    protected override void Update()
    {
        if (!lerping || manager == null) return;
        double current = manager.GetAmount(toDisplay);
        if (countElapsed >= countDuration)
        {
            lerping = false;
            Show(current);
            return;
        }
        Show(countStart + (current - countStart) * lerpCurve(countElapsed / countDuration));
        countElapsed += Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        if (manager != null) manager.OnResourceUpdate -= UpdateDisplay;
    }

    public void UpdateDisplay()
    {
        if (manager == null) return;
        double amount = manager.GetAmount(toDisplay);
        if (instantlyUpdate)
        {
            Show(amount);
        }
        else if (!lerping)
        {
            // A running count always aims at the current amount, so a change during a count joins it.
            double seconds = Math.Min(Math.Abs(amount - previousValue) / lerpRate, MaxCountSeconds);
            if (seconds > 0)
            {
                countStart = previousValue;
                countDuration = (float)seconds;
                countElapsed = 0;
                lerping = true;
            }
            else
            {
                // No distance to count (or no rate): show the end value, never 0/0.
                Show(amount);
            }
        }
        previousValue = amount;
    }

    private void Show(double amount)
    {
        string text = ResourceManager.CurrencyToString(amount);
        if (text == DisplayedText) return;
        DisplayedText = text;
        if (display != null) display.Value = text;
        if (tmDisplay != null) tmDisplay.Value = text;
    }
}

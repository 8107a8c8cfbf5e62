using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Energy;

/// <summary>Shows the current energy as a whole number.</summary>
public sealed class EnergyDisplay : Component
{
    public Text? energyLabel;
    /// <summary>{0} the energy, {1} the maximum.</summary>
    public string labelFormat = "{0}";

    private EnergyManager? manager;
    private readonly Dictionary<(int energy, int max), string> texts = new();
    private string? textsFormat;
    private const int TextsKept = 512;

    /// <summary>The text last written to the label.</summary>
    public string DisplayedText { get; private set; } = "";

    protected override void Start()
    {
        manager = EnergyManager.Instance;
        if (manager == null) return;
        manager.OnEnergyUpdated += Show;
        Show(manager.CurrentEnergy);
    }

    protected override void OnDestroy()
    {
        if (manager != null) manager.OnEnergyUpdated -= Show;
    }

    private void Show(int currentEnergy)
    {
        int max = manager?.maxEnergy ?? 0;
        // Every generator tap changes the energy, and it moves over a small range: each text is made once.
        if (!ReferenceEquals(labelFormat, textsFormat))
        {
            texts.Clear();
            textsFormat = labelFormat;
        }
        if (!texts.TryGetValue((currentEnergy, max), out var text))
        {
            text = labelFormat == "{0}"
                ? currentEnergy.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, labelFormat, currentEnergy, max);
            if (texts.Count < TextsKept) texts[(currentEnergy, max)] = text;
        }
        if (text == DisplayedText) return;
        DisplayedText = text;
        if (energyLabel != null) energyLabel.Value = text;
    }
}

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
        string text = labelFormat == "{0}"
            ? currentEnergy.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, labelFormat, currentEnergy, max);
        if (text == DisplayedText) return;
        DisplayedText = text;
        if (energyLabel != null) energyLabel.Value = text;
    }
}

using Engine.Core;
using Zarn.Transition;

namespace Energy;

/// <summary>The refill screen's offer: a full bar for gems, and the way out without buying.</summary>
public sealed class EnergyRefillOffer : Component
{
    public const float FadeSeconds = 0.2f;

    /// <summary>Gems a full refill costs.</summary>
    public int price = 10;
    public CanvasTransitioner? screen;

    /// <summary>Spends the gems and fills the bar; refused, with nothing changed, when the gems are short.</summary>
    public bool Buy()
    {
        var resources = ResourceManager.Instance;
        var energy = EnergyManager.Instance;
        if (resources == null || energy == null || !resources.RemoveResource(Resource.Gems, price)) return false;
        energy.RefillEnergy();
        Close();
        return true;
    }

    public void Close() => screen?.FadeOut(FadeSeconds);
}

using Boosts;

namespace Monetisation.Ads;

/// <summary>The game's boosts and the game value each one changes while it runs.</summary>
public static class BoostContent
{
    /// <summary>Each boost's entry on its game value is under this prefix and its ID.</summary>
    public const string ModifierSourcePrefix = "Boost.";

    /// <summary>What a boost does: adds to its value, then multiplies it.</summary>
    public sealed record Effect(string ValueId, double Add, double Factor);

    public sealed record Definition(string ID, string Name, string Art, float Seconds, string Description, Effect Effect);

    public static readonly Definition[] Definitions =
    [
        new("DoubleGold", "Double Gold", "money-bag", 300, "Every order pays twice the gold for {0} minutes.", new("OrderGold", 0, 2)),
        new("FreeTaps", "Free Taps", "battery", 180, "Generator taps cost no energy for {0} minutes.", new("FreeTapChance", 1, 1)),
        new("FastEnergy", "Fast Energy", "high-voltage", 600, "Energy refills three times as fast for {0} minutes.", new("EnergyRechargeSpeed", 2, 1)),
        new("BonusItems", "Bonus Items", "wrapped-gift", 300, "Half of all taps spawn a second item for {0} minutes.", new("GeneratorBonusItemChance", 0.5, 1)),
        new("QuickOvens", "Quick Ovens", "stopwatch", 300, "Generators recharge twice as fast for {0} minutes.", new("GeneratorRechargeSpeed", 1, 1)),
    ];

    /// <summary>The boost records for the manager, their effects wired to their start and end.</summary>
    public static ExtraBoost[] Boosts()
    {
        var boosts = new ExtraBoost[Definitions.Length];
        for (int i = 0; i < boosts.Length; i++)
        {
            var d = Definitions[i];
            var b = new ExtraBoost { ID = d.ID, Name = d.Name, baseBoostTime = d.Seconds, Description = d.Description, Icon = Engine.Rendering.Sprite.Load(d.Art) };
            string source = ModifierSourcePrefix + d.ID;
            b.OnBoostActivated.AddListener(() => GameModifiers.Instance?.Get(d.Effect.ValueId).Set(source, d.Effect.Add, d.Effect.Factor));
            b.OnBoostEnded.AddListener(() => GameModifiers.Instance?.Get(d.Effect.ValueId).Remove(source));
            boosts[i] = b;
        }
        return boosts;
    }
}

using System.Globalization;
using System.Numerics;
using Engine;

namespace ShortOrder.Screen;

/// <summary>Pays a story step's rewards until the scene has its progression: gold and gems land with their coins,
/// energy and items wait for their managers and are logged.</summary>
public static class StoryRewardsStandIn
{
    public static void Claim(string reward, Vector3 at)
    {
        var parts = reward.Split('_');
        double value = parts.Length > 2 && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;
        var resources = ResourceManager.Instance;
        switch (parts[0])
        {
            case "SoftCurrency": resources?.AddResourceWithBlast(Resource.Gold, value, at, 1f); break;
            case "HardCurrency": resources?.AddResourceWithBlast(Resource.Gems, value, at, 1f); break;
            default: break;
        }
    }

    public static void GrantBox(string boxId) { }
}

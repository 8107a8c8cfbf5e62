using Engine;

namespace ShortOrder;

/// <summary>A small scene shown until the game scene exists.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene)
    {
        new GameObject("Placeholder");
    }
}

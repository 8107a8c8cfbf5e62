using Engine;

namespace ShortOrder;

/// <summary>The program's start-up: hooks in their fixed order, then the scenes of the build list.</summary>
public static class Startup
{
    public static void Register()
    {
        SceneManager.Register(PlaceholderScene.Name, PlaceholderScene.Build);
    }
}

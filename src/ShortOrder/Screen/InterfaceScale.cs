using System.Numerics;
using Engine;

namespace ShortOrder.Screen;

/// <summary>The player's interface size: every canvas of the game scene scaled about the screen's centre, kept in the store.</summary>
public static class InterfaceScale
{
    public const string StoreKey = "UiScale";
    public const string SliderName = "UiScaleSlider";
    public const float Smallest = 0.8f;
    public const float Largest = 1.2f;

    public static float Stored
    {
        get
        {
            float s = Prefs.Store.GetFloat(StoreKey, 1f);
            return float.IsFinite(s) ? Math.Clamp(s, Smallest, Largest) : 1f;
        }
    }

    public static void Set(float scale)
    {
        scale = Math.Clamp(scale, Smallest, Largest);
        Prefs.Store.SetFloat(StoreKey, scale);
        Apply(scale);
    }

    /// <summary>Scales the scene's canvases; the framework's screens over them keep their size.</summary>
    public static void Apply(float scale)
    {
        var centre = UiSpace.ReferenceSize / 2f;
        foreach (var go in SceneManager.ActiveScene.RootObjects)
        {
            if (go.GetComponent<Canvas>() == null) continue;
            go.Transform.LocalScale = new Vector3(scale, scale, 1f);
            go.Transform.LocalPosition = new Vector3(centre * (1f - scale), 0f);
        }
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Preferences;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>The player's interface size: every canvas of the game scene scaled about the screen's centre, kept in the store.</summary>
public static class InterfaceScale
{
    public const string StoreKey = "UiScale";
    public const string SliderName = "UiScaleSlider";
    public const float Smallest = 0.8f;
    public const float Largest = 1.2f;

    /// <summary>Applies the stored size once the scene's canvases are awake (a canvas sets its own rectangle as it wakes).</summary>
    public sealed class Applier : Component
    {
        protected override void Start() => Apply(Stored, GameObject.Scene);
    }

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

    /// <summary>
    /// The point the canvases shrink towards: the screen's centre, or in a wide window the middle of the column's
    /// right edge, so the kitchen keeps to the window's edge beside the diner.
    /// </summary>
    public static Vector2 Pivot => new(UiSpace.HorizontalAlign * UiSpace.ReferenceWidth, UiSpace.ReferenceHeight / 2f);

    /// <summary>Scales the canvases of the scene (the active one unless given); the framework's screens over them keep their size.</summary>
    public static void Apply(float scale, Scene? scene = null)
    {
        scene ??= SceneManager.ActiveScene;
        foreach (var go in scene.RootObjects)
        {
            if (go.GetComponent<Canvas>() == null || go.Transform is not RectTransform rt) continue;
            Place(rt, scale);
            // A canvas not yet awake sets its own rectangle when it wakes: the follower puts the size back after it.
            if (!go.ActiveInHierarchy && go.GetComponent<Follower>() == null) go.AddComponent<Follower>();
        }
        foreach (var fill in GameObject.FindObjectsOfType<ScreenFill>(includeInactive: true)) fill.Fit(scale);
        scene.Services.Find<ScreenLayout>()?.Relayout();
    }

    // The canvas keeps its rectangle, so at full size nothing moves.
    private static void Place(RectTransform canvas, float scale)
    {
        canvas.AnchoredPosition = Pivot * (1f - scale);
        canvas.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>On a canvas that wakes after the size was applied: applies the stored size to it as it wakes.</summary>
    public sealed class Follower : Component
    {
        protected override void Awake()
        {
            if (Transform is RectTransform rt) Place(rt, Stored);
        }
    }
}

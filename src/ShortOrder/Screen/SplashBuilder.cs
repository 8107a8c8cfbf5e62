using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>The splash over the game at every start: the sign, the cook and the bar that fills while the game wakes.</summary>
public static class SplashBuilder
{
    /// <summary>Script name of the splash; it takes every touch until it has faded.</summary>
    public const string Name = "Splash";

    /// <summary>Over the game and its pop-ups, under the framework's loading screen, terms and dialog.</summary>
    public const int SortOrder = 500;

    /// <summary>Frames of the splash at the scripted step when nothing waits for consent: the bar, then the fade.</summary>
    public const int Frames = (int)((SplashScreen.BarSeconds + SplashScreen.FadeSeconds) * 60f + 0.5f);

    private static readonly Vector2 BarSize = new(720, 44);

    /// <summary>The parts of the splash as it first shows: its wall, sign, plate and empty bar.</summary>
    public readonly record struct Look(RectTransform Root, Image Fill, CanvasGroup Screen, CanvasGroup Bar);

    public static SplashScreen Build()
    {
        var look = BuildLook();
        var splash = look.Root.GameObject.AddComponent<SplashScreen>();
        splash.progressBar = look.Fill;
        splash.screenGroup = look.Screen;
        splash.barGroup = look.Bar;
        return splash;
    }

    /// <summary>The splash without what it does, as the first frame shows it; the early frame draws this too.</summary>
    public static Look BuildLook()
    {
        var canvas = Canvas.Create(Name, SortOrder);
        var root = canvas.RectTransform;
        var screenGroup = root.GameObject.AddComponent<CanvasGroup>();
        var wall = Ui.Image(root, "SplashWall", Palette.Teal);
        wall.RectTransform.Stretch();

        var sign = Ui.Text(root, "SplashSign", "Short Order", 150, Palette.Mustard, FontAsset.SemiBold);
        sign.Alignment = TextAlignment.Center;
        sign.OutlineColor = Palette.Chocolate;
        sign.OutlineWidth = 6f;
        sign.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(1000, 200));

        var plate = Ui.Image(root, "SplashPicture", Color.White, Sprite.Load("fork-and-knife-with-plate"));
        plate.PreserveAspect = true;
        plate.RaycastTarget = false;
        plate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(360, 360));

        var bar = Ui.Object(root, "SplashBar");
        bar.Place(new Vector2(0.5f, 1), new Vector2(0, -360), BarSize);
        var barGroup = bar.GameObject.AddComponent<CanvasGroup>();
        var track = Ui.Image(bar, "SplashBarTrack", Palette.Chocolate, Sprite.Rounded(48, 48, 22));
        track.Type = ImageType.Sliced;
        track.RectTransform.Stretch();
        var fill = Ui.Image(bar, "SplashBarFill", Palette.Mustard);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch(14, 10, 14, 10);
        fill.FillAmount = 0f;
        return new Look(root, fill, screenGroup, barGroup);
    }
}

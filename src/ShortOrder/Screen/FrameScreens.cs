using Engine.Core;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>The frame around the game in its scene: the splash, the options behind the gear and, for developers, their panel.</summary>
public static class FrameScreens
{
    public static void Build(Scene scene, RectTransform root, RectTransform popups)
    {
        ReducedMotion.Apply();
        var options = OptionsBuilder.Build(popups);
        scene.Services.Register(options);
        NotificationsBuilder.Build(scene, options);
        ScreenButtons.Add(ScreenButtons.Row.Home, OptionsBuilder.ButtonName, "gear", options.Popup.Show);
        if (FrameStartup.DeveloperMode)
        {
            DevCheats.Register();
            DevPanelBuilder.Build(popups);
        }
        SplashBuilder.Build();
        new GameObject("InterfaceScale").AddComponent<InterfaceScale.Applier>();
    }
}

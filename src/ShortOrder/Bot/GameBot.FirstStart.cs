using Engine.Core;
using Engine.UI;
using Zarn.Privacy;
using Zarn.UI;

namespace ShortOrder.Bot;

public sealed partial class GameBot
{
    /// <summary>More than the splash and a consent dialog need at the bot's step.</summary>
    private const int FirstStartFrames = 600;

    // The first start as a player meets it: "Accept" on the consent dialog, then the splash fades away.
    private static void PassFirstStart()
    {
        // The splash is made with the scene: found once, then asked each frame whether it still shows, as a search of
        // the shown objects would find it.
        var splashes = GameObject.FindObjectsOfType<SplashScreen>(includeInactive: true);
        for (int i = 0; i < FirstStartFrames; i++)
        {
            if (GameObject.Find(GDPRManager.AcceptButtonName)?.GetComponent<Button>() is Button accept) accept.OnClick.Invoke();
            else if (!Covered(splashes))
            {
                VisitOptions();
                return;
            }
            Application.Tick();
        }
        throw new InvalidOperationException("The bot could not get past the first start: the splash still covers the game.");
    }

    private static bool Covered(List<SplashScreen> splashes)
    {
        foreach (var splash in splashes)
            if (!splash.IsDestroyed && !splash.GameObject.IsDestroyed && splash.GameObject.ActiveInHierarchy) return true;
        return false;
    }

    // A look at the options, as a new player takes: the notification switch off and on again, then close.
    private static void VisitOptions()
    {
        if (GameObject.Find(Screen.OptionsBuilder.ButtonName)?.GetComponent<Button>() is not Button gear) return;
        gear.OnClick.Invoke();
        Application.Tick();
        if (GameObject.Find("NotificationToggle")?.GetComponent<Toggle>() is Toggle notifications)
        {
            notifications.IsOn = !notifications.IsOn;
            notifications.IsOn = !notifications.IsOn;
        }
        GameObject.Find("OptionsClose")?.GetComponent<Button>()?.OnClick.Invoke();
        Application.Tick();
    }
}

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
        for (int i = 0; i < FirstStartFrames; i++)
        {
            if (GameObject.Find(GDPRManager.AcceptButtonName)?.GetComponent<Button>() is Button accept) accept.OnClick.Invoke();
            else if (GameObject.FindObjectOfType<SplashScreen>() is not { IsCovering: true })
            {
                VisitOptions();
                return;
            }
            Application.Tick();
        }
        throw new InvalidOperationException("The bot could not get past the first start: the splash still covers the game.");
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

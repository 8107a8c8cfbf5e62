using Engine;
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
            else if (GameObject.FindObjectOfType<SplashScreen>() is not { IsCovering: true }) return;
            Application.Tick();
        }
        throw new InvalidOperationException("The bot could not get past the first start: the splash still covers the game.");
    }
}

using Engine.Core;
using ShortOrder.Screen;

namespace ShortOrder.Bot;

/// <summary>The bot and the town's opinion: it closes the rank-up screen and then looks at the ranking, as a player would.</summary>
public sealed class ReputationSkill
{
    public int RankUpsSeen { get; private set; }
    public int RankingsViewed { get; private set; }

    public bool TryAct()
    {
        var screens = SceneManager.FindService<ReputationBuilder.ReputationScreens>();
        if (screens == null || !screens.RankUp.GameObject.ActiveSelf) return false;
        screens.RankUpClose.OnClick.Invoke();
        RankUpsSeen++;
        screens.Badge.OnClick.Invoke();
        if (screens.Ranking.IsShowing) RankingsViewed++;
        screens.Ranking.Hide();
        return true;
    }
}

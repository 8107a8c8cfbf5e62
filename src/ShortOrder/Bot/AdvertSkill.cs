using Engine.Core;
using Mergeboard;
using ShortOrder.Adverts;
using ShortOrder.Screen;
using Zarn.Adverts;

namespace ShortOrder.Bot;

/// <summary>
/// The bot's adverts: with an advert ready it starts a boost while none runs, and refills an empty generator from
/// the selection panel. It watches each advert on the engine's clock, closing every fourth one early, which pays
/// nothing.
/// </summary>
public sealed class AdvertSkill
{
    /// <summary>The shortest frame while an advert plays.</summary>
    public const float WatchStep = 0.5f;
    private const int CloseEvery = 4;

    private int shown;

    public int Watched { get; private set; }
    public int ClosedEarly { get; private set; }
    public int Refills { get; private set; }
    public int BoostsStarted { get; private set; }

    public bool TryAct(MergeboardManager board, FoodItemDataHolder[] cells, Action<float> frame)
    {
        if (!AdvertManager.IsAdLoaded(AdType.VideoReward)) return false;
        return TryBoost(frame) || TryRefill(board, cells, frame);
    }

    private bool TryBoost(Action<float> frame)
    {
        var boosts = SceneManager.FindService<BoostsBuilder.Boosts>();
        if (boosts == null || boosts.Manager.ActiveBoosts.Count > 0) return false;
        var all = boosts.Manager.extraBoosts;
        string id = all[shown % all.Length].ID;
        boosts.Button.Button.OnClick.Invoke();
        boosts.Watch[id].OnClick.Invoke();
        Watch(frame);
        boosts.Popup.Hide();
        if (!boosts.Manager.CheckBoostActive(id)) return false;
        BoostsStarted++;
        return true;
    }

    private bool TryRefill(MergeboardManager board, FoodItemDataHolder[] cells, Action<float> frame)
    {
        var panel = board.selectionPanel;
        var recharge = panel?.rechargeButton;
        if (panel == null || recharge == null) return false;
        foreach (var c in cells)
        {
            if (c.Hidden || c.Locked || c.ChargeAvailable || !MergeboardManager.CanRefill(c)) continue;
            if (panel.Shown != c) Tap(c);
            if (panel.Shown != c || !recharge.GameObject.ActiveSelf) continue;
            recharge.OnClick.Invoke();
            Watch(frame);
            if (!c.ChargeAvailable) return false;
            Refills++;
            return true;
        }
        return false;
    }

    // Moves the engine's clock on to the moment that matters, in as few frames as that takes: to the close button for
    // an advert closed early, else to the advert's end. A frame never steps less than WatchStep.
    private void Watch(Action<float> frame)
    {
        var service = VideoAdsSdk.Current as HouseAdvertService;
        var screen = service?.Showing;
        if (screen == null) return;
        bool closeEarly = ++shown % CloseEvery == 0;
        float watched = 0;
        for (int i = 0; i < 200 && screen.IsShowing; i++)
        {
            if (closeEarly && screen.CloseShown)
            {
                screen.CloseEarly();
                ClosedEarly++;
                return;
            }
            float step = closeEarly ? service!.Settings.CloseAfter - watched : screen.Remaining;
            step = Math.Max(WatchStep, step);
            frame(step);
            watched += step;
        }
        if (!screen.IsShowing) Watched++;
    }

    private static void Tap(FoodItemDataHolder cell)
    {
        cell.OnPointerDown();
        cell.OnPointerUp();
    }
}

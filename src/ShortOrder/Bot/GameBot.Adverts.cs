/*
 * Gives the advert skill the board, its cells and a callback, created once, that plays frames
 * under the Advert phase.
 */
using Mergeboard;

namespace ShortOrder.Bot;

public sealed partial class GameBot
{
    private readonly AdvertSkill adverts = new();
    private Action<float>? advertFrame;

    /// <summary>What the bot watched.</summary>
    public AdvertSkill Adverts => adverts;

    private bool TryAdvert(FoodItemDataHolder[] cells) => adverts.TryAct(Board, cells, advertFrame ??= s => Frame(s, BotPhase.Advert));
}

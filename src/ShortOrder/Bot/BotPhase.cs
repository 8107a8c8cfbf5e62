namespace ShortOrder.Bot;

/// <summary>Where the bot's wall time goes, for the harness's breakdown.</summary>
public enum BotPhase
{
    /// <summary>Counting the board and the orders' wishes before each decision.</summary>
    Count,
    /// <summary>Looking for an action that turned out not to exist.</summary>
    Look,
    Serve,
    Merge,
    Consumable,
    Spawn,
    Remove,
    /// <summary>Paying story steps and playing their conversations.</summary>
    Story,
    /// <summary>The settling frame after each batch of actions.</summary>
    Frame,
    /// <summary>Watching adverts: their frames, and the taps that start them.</summary>
    Advert,
    /// <summary>Frames of a wait for nothing in particular, before the bot gives up.</summary>
    IdleFrame,
    /// <summary>Leaving the game and coming back.</summary>
    Away,
}

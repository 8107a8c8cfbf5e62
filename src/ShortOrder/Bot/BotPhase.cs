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
    /// <summary>Ordinary frames between actions.</summary>
    Frame,
    /// <summary>Single long frames that let a recharge or a leaving customer finish.</summary>
    WaitFrame,
    /// <summary>Leaving the game and coming back.</summary>
    Away,
}

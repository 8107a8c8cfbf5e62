using System.Globalization;

namespace ShortOrder.Bot;

/// <summary>What a bot run did: successful actions by kind, what they earned, and the game and wall time they took.</summary>
public sealed record BotReport
{
    public int Actions { get; init; }
    public int Spawns { get; init; }
    public int Merges { get; init; }
    public int OrdersServed { get; init; }
    public int ConsumablesUsed { get; init; }
    public int Removals { get; init; }
    public double GoldEarned { get; init; }
    /// <summary>Game seconds played: frame time plus the time spent away from the game.</summary>
    public double GameSeconds { get; init; }
    public double AwaySeconds { get; init; }
    public long Frames { get; init; }
    public int AwayVisits { get; init; }
    /// <summary>Wall seconds of the play alone.</summary>
    public double WallSeconds { get; init; }
    /// <summary>Wall seconds from the process's start to the report: the runtime, the game's start, the play and the
    /// quit; null where only the play was timed.</summary>
    public double? ProcessSeconds { get; init; }
    /// <summary>Set when an hour of game time passed without a successful action.</summary>
    public bool Stuck { get; init; }
    public string? StuckReason { get; init; }

    public double ActionsPerSecond => WallSeconds > 0 ? Actions / WallSeconds : 0;

    /// <summary>Actions per second of the whole run, start-up included; 0 when the process's start is not known.</summary>
    public double ActionsPerProcessSecond => ProcessSeconds is > 0 and double s ? Actions / s : 0;

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string played = TimeSpan.FromSeconds(GameSeconds).ToString(@"d\.hh\:mm\:ss", c);
        string line = string.Format(c,
            "{0} actions in {1:0.000} s: {2:0} actions per second; {3} orders served, {4:0} gold earned, {5} game time played " +
            "({6} spawns, {7} merges, {8} consumables, {9} removals; {10} frames, {11} times away)",
            Actions, WallSeconds, ActionsPerSecond, OrdersServed, GoldEarned, played,
            Spawns, Merges, ConsumablesUsed, Removals, Frames, AwayVisits);
        if (ProcessSeconds is double whole)
            line += string.Format(c, "; {0:0.000} s from the process's start: {1:0} actions per second", whole, ActionsPerProcessSecond);
        return Stuck ? line + Environment.NewLine + "The bot is stuck: " + StuckReason : line;
    }
}

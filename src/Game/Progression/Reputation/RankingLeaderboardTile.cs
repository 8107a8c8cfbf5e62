using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Reputation;

/// <summary>One place on the leaderboard: the diner in gold, a rival in green, with its stars and position.</summary>
public sealed class RankingLeaderboardTile : Component
{
    public const string PlayerColour = "<#FFD200>";
    public const string CompetitorColour = "<#01CF8E>";
    public const string CompetitorNumberColour = "<color=black>";

    // Settings
    public Text? nameLabel;
    public Text? rankLabel;
    public Text? positionLabel;
    public Text? taglineLabel;
    public Image? background;
    public Image? positionBack;
    /// <summary>Behind the position: light for a rival's black number, dark for the diner's gold one.</summary>
    public Color competitorDisc = Color.Hex("#D9CBB8");
    public Color playerDisc = Color.Hex("#4A2C2A");

    public bool IsPlayer { get; private set; }

    public void UpdateTile(string name, int rank, int position, bool isPlayer, string tagline = "")
    {
        IsPlayer = isPlayer;
        string numbers = isPlayer ? PlayerColour : CompetitorNumberColour;
        if (nameLabel != null) nameLabel.Value = (isPlayer ? PlayerColour : CompetitorColour) + name;
        if (rankLabel != null) rankLabel.Value = numbers + Leaderboard.RankText(rank);
        if (positionLabel != null) positionLabel.Value = numbers + position.ToString(CultureInfo.InvariantCulture);
        if (taglineLabel != null) taglineLabel.Value = tagline;
        if (positionBack != null) positionBack.Color = isPlayer ? playerDisc : competitorDisc;
    }
}

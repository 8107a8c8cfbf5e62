using Engine.Core;

namespace Loot;

/// <summary>How a box screen's points are shared among its card displays.</summary>
public static class CardDealing
{
    /// <summary>
    /// Every display but the last draws from 1 to its fair share + 1 (never so many that a later display would get
    /// nothing); the last takes the rest. So 5 points on 3 cards deal 1 or 2, 1 or 2, and the remainder.
    /// </summary>
    /// <param name="points">The points to share out.</param>
    /// <param name="displays">How many cards share them.</param>
    /// <param name="draw">A whole number from the first argument to the second, both inclusive.</param>
    public static int[] Deal(int points, int displays, Func<int, int, int> draw)
    {
        if (displays <= 0) return Array.Empty<int>();
        if (points < displays)
            throw new ArgumentException($"A screen of {points} points cannot give each of {displays} cards one.", nameof(points));
        var amounts = new int[displays];
        int left = points;
        int cap = points / displays + 1;
        for (int i = 0; i < displays - 1; i++)
        {
            int upper = Math.Min(cap, left - (displays - 1 - i));
            amounts[i] = upper <= 1 ? 1 : draw(1, upper);
            left -= amounts[i];
        }
        amounts[^1] = left;
        return amounts;
    }

    /// <summary>The game's draw: uniform and inclusive.</summary>
    public static int GameDraw(int min, int max) => GameRandom.Range(min, max + 1);

    /// <summary>Points of each screen: the whole-number share, the remainder to the last screen so no card is lost.</summary>
    public static int PointsForScreen(StaffBoxData box, int screen)
    {
        int screens = Math.Max(1, box.RevealScreensCount);
        int share = box.CardCount / screens;
        return screen == screens - 1 ? share + box.CardCount % screens : share;
    }
}

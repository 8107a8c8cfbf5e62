using System.Globalization;

namespace Reputation;

/// <summary>Which entry each leaderboard tile shows: the diner among its neighbours, at an end when it is near one.</summary>
public static class Leaderboard
{
    /// <summary>One tile: the diner, or the competitor at a sorted index; <see cref="Position"/> is the place in the town (1 = best).</summary>
    public readonly record struct Entry(bool IsPlayer, int CompetitorIndex, int Position);

    /// <summary>
    /// The tiles from the weakest shown entry to the strongest, for <paramref name="tiles"/> tiles, <paramref name="competitors"/>
    /// rivals and <paramref name="beaten"/> of them beaten. Never more tiles than entries, and never an index outside the list.
    /// </summary>
    public static Entry[] Layout(int tiles, int competitors, int beaten)
    {
        int shown = Math.Min(tiles, competitors + 1);
        if (shown <= 0) return Array.Empty<Entry>();
        int b = Math.Clamp(beaten, 0, competitors);
        // Room below for at most the beaten ones, above for at most the ones still ahead; the middle when both allow.
        int lo = Math.Max(0, shown - 1 - (competitors - b));
        int hi = Math.Min(b, shown - 1);
        int p = Math.Clamp(shown / 2, lo, hi);
        var entries = new Entry[shown];
        int playerPosition = competitors + 1 - b;
        for (int i = 0; i < shown; i++)
            entries[i] = i == p
                ? new Entry(true, -1, playerPosition)
                : new Entry(false, b + i - p - (i > p ? 1 : 0), playerPosition + p - i);
        return entries;
    }

    /// <summary>A rank as stars with one decimal: 35 is "3.5".</summary>
    public static string RankText(int rank) => (rank / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
}

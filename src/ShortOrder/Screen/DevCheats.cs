/*
 * Registers the developer panel's cheats for resources, experience, the clock and the merge board.
 * The fill cheats share a family and a level kept in RunState: two entries step through the
 * choices and a third passes them to FillBoard. The clock cheats replace the current clock with a
 * DevClock once and then only move its offset.
 */
using Energy;
using Engine.Core;
using Mergeboard;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>The developer's cheats that reach any point of the game quickly; features add their own through <see cref="DevPanel"/>.</summary>
public static class DevCheats
{
    /// <summary>The device clock of developer runs: the real one, moved on by the "clock" cheat.</summary>
    public sealed class DevClock : IClock
    {
        private readonly IClock real;

        public DevClock(IClock real) => this.real = real;

        /// <summary>
        /// Added to both local and UTC time, so the two stay in step.
        /// </summary>
        public TimeSpan Offset { get; set; }
        public DateTime Now => real.Now + Offset;
        public DateTime UtcNow => real.UtcNow + Offset;
    }

    private sealed class RunState
    {
        public MergeItemType FillFamily = MergeItemType.Burger;
        public int FillLevel;
    }

    /// <summary>
    /// The choice belongs to the current engine run instead of a static field, so it starts at
    /// burgers, level 0, for a new run.
    /// </summary>
    private static RunState S => EngineRun.Current.State<RunState>();

    public static void Register()
    {
        DevPanel.Add("Gold +1000", () => ResourceManager.Instance?.AddResource(Resource.Gold, 1000));
        DevPanel.Add("Gems +100", () => ResourceManager.Instance?.AddResource(Resource.Gems, 100));
        DevPanel.Add("Energy full", () => EnergyManager.Instance?.RefillEnergy());
        DevPanel.Add("XP +100", () => LevelSystem.LevelManager.Instance?.AddXP(100));
        DevPanel.Add("Clock +1 hour", () => MoveClock(TimeSpan.FromHours(1)));
        DevPanel.Add("Clock +1 day", () => MoveClock(TimeSpan.FromDays(1)));
        // The level goes back to 0 because the next family may have fewer levels.
        DevPanel.Add("Fill family", () => { S.FillFamily = NextFamily(S.FillFamily); S.FillLevel = 0; }, () => S.FillFamily.ToString());
        // Levels count from 0 and are shown from 1: with a maximum of 5 the stored value runs 0 to
        // 4 and wraps. Math.Max avoids a remainder by zero for a family without levels.
        DevPanel.Add("Fill level", () => S.FillLevel = (S.FillLevel + 1) % Math.Max(1, MergeItemDataAccessor.GetMaxLevelForItemType(S.FillFamily)),
            () => (S.FillLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        DevPanel.Add("Fill board", () => FillBoard(S.FillFamily, S.FillLevel));
    }

    /// <summary>Every empty, uncovered cell gets the chosen item.</summary>
    public static int FillBoard(MergeItemType family, int level)
    {
        var board = MergeboardManager.Instance;
        if (board == null) return 0;
        var data = MergeItemDataAccessor.GetVariantData(family, level);
        int filled = 0;
        foreach (var cell in board.GetMergeSlotData())
        {
            if (cell.TypeOfFood != MergeItemType.Unassigned || cell.Locked || cell.Hidden) continue;
            cell.SetData(data, family, level);
            filled++;
        }
        // Orders are checked once, after the whole board is filled.
        board.UpdateFillableOrders();
        return filled;
    }

    // The catch-up after time away runs as it would after a real absence: leave, the clock moves, come back.
    private static void MoveClock(TimeSpan by)
    {
        // An existing DevClock is kept, so two uses of "+1 hour" add up to two hours instead of
        // wrapping a clock in a clock.
        if (Clock.Current is not DevClock clock) Clock.Current = clock = new DevClock(Clock.Current);
        Application.SimulateWindow(minimised: true);
        clock.Offset += by;
        void Back()
        {
            // Unsubscribes itself first, so the window comes back once, at the end of a frame that
            // has seen it minimised.
            Application.FrameEnded -= Back;
            Application.SimulateWindow(minimised: false);
        }
        Application.FrameEnded += Back;
    }

    private static MergeItemType NextFamily(MergeItemType family)
    {
        var all = Enum.GetValues<MergeItemType>();
        int i = Array.IndexOf(all, family);
        // Steps at least once and wraps at the end of the enum, passing over Unassigned, which
        // FillBoard treats as an empty cell.
        do i = (i + 1) % all.Length; while (all[i] == MergeItemType.Unassigned);
        return all[i];
    }
}

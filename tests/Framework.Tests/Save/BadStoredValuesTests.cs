/*
 * Starts the game on damaged stored values and checks that it carries on with usable ones. Each
 * test preloads the store through Fixture.Start or reads a value from it, then looks at three
 * things: the value now in use, the log entries, and the store's KeptAside list, which must hold
 * the damaged text unchanged.
 */
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.IdleTime;
using Zarn.Save;
using Zarn.Serialization;

namespace Framework.Tests.Save;

/// <summary>Nothing a save holds may stop the start: a value that cannot be used is logged, kept aside and replaced by its default.</summary>
public class BadStoredValuesTests
{
    /// <summary>
    /// The cases cover fields out of range, a day that February lacks, a year too large for a date,
    /// text in place of a number, and an object with no fields.
    /// </summary>
    [Theory]
    [InlineData("{\"year\":2026,\"month\":13,\"day\":40,\"hour\":0,\"minute\":0,\"second\":0}")]
    [InlineData("{\"year\":2026,\"month\":2,\"day\":30,\"hour\":25,\"minute\":0,\"second\":0}")]
    [InlineData("{\"year\":99999,\"month\":1,\"day\":1,\"hour\":0,\"minute\":0,\"second\":0}")]
    [InlineData("{\"year\":\"x\"}")]
    [InlineData("{\"year\":2026,\"month\":12,\"day\":-1,\"hour\":0,\"minute\":0,\"second\":0}")]
    [InlineData("{}")]
    public void An_impossible_idle_date_is_logged_kept_aside_and_the_game_starts(string date)
    {
        // Opened before the start, because the errors are logged while the game loads.
        using var log = Log.Capture();
        var host = Fixture.Start(s => { }, store: new Dictionary<string, string> { [IdleTimeManager.IdleDateTimeSaveKey] = date });
        host.StepSeconds(1);
        Assert.NotEmpty(log.Errors);
        Assert.Contains(Fixture.Store.KeptAside, k => k.Key == IdleTimeManager.IdleDateTimeSaveKey && k.Text == date);
        // Losing focus saves a new idle date, which has to replace the damaged one.
        host.SetFocus(false);
        Assert.True(IdleTimeManager.SavedIdleDateTime!.Value!.IsPossible);
    }

    [Fact]
    public void Offline_timers_with_a_repeated_key_or_impossible_numbers_are_left_out_one_by_one()
    {
        // Four of the six entries must go: the second Chest, the empty key, the NaN duration and
        // the infinite remainder. The first Chest wins, so its 300 seconds stay and not the 100.
        string infos = Serializer.Serialize(new List<SaveOfflineTimerInfo>
        {
            new("Chest", 600, 300), new("Chest", 600, 100), new("", 5, 5), new("Nan", float.NaN, 1), new("Inf", 60, double.PositiveInfinity), new("Shop", 60, 30),
        });
        using var log = Log.Capture();
        var host = Fixture.Start(s => { }, store: new Dictionary<string, string> { [OfflineTimerManager.TimerInfosSaveKey] = infos });
        host.Step();
        Assert.Equal(new[] { "Chest", "Shop" }, OfflineTimerManager.Timers.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(300, OfflineTimerManager.Timers["Chest"].TimeRemaining, 1);
        Assert.Equal(4, log.Errors.Count());
        Assert.Contains(Fixture.Store.KeptAside, k => k.Key == OfflineTimerManager.TimerInfosSaveKey);
    }

    /// <summary>
    /// 1e400 is too large for a double and ends at the upper limit; a negative number, NaN and
    /// negative infinity become 0. Only 12.5 passes unchanged and without a warning.
    /// </summary>
    [Theory]
    [InlineData("-5", 0d, true)]
    [InlineData("1e400", SaneRange.MaxAmount, true)]
    [InlineData("\"NaN\"", 0d, true)]
    [InlineData("\"-Infinity\"", 0d, true)]
    [InlineData("12.5", 12.5, false)]
    public void A_number_outside_its_owners_range_is_clamped_logged_and_kept_aside(string stored, double expected, bool outOfRange)
    {
        Fixture.Start(null, Array.Empty<Type>(), store: new Dictionary<string, string> { ["AmountSaveKey"] = stored });
        using var log = Log.Capture();
        var v = SaveValue.CreateInstance<SaveValueDouble>("AmountSaveKey")!;
        // Returns true only if the value was already in range.
        Assert.Equal(!outOfRange, v.KeepInRange(SaneRange.Amount, "an amount, 0 or more"));
        Assert.Equal(expected, v.Value);
        // The text set aside is the stored one, such as 1e400, not the clamped number.
        Assert.Equal(outOfRange, Fixture.Store.KeptAside.Any(k => k.Key == "AmountSaveKey" && k.Text == stored));
        Assert.Equal(outOfRange ? 1 : 0, log.Warnings.Count());
        v.Save();
        Assert.True(double.IsFinite(Serializer.Deserialize<double>(Prefs.Store.GetString("AmountSaveKey"))));
    }
}

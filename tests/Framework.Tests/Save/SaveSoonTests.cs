/*
 * Checks how SaveManager.RequestSoon limits the rate of saves. Started brings up a shop, lets five
 * seconds pass and returns the host with a live counter of completed saves. The tests then make
 * requests and step time to see when a save runs, when requests merge, and when other saves,
 * blocking or holding clear the pending one.
 */
using Zarn.Save;

namespace Framework.Tests.Save;

public class SaveSoonTests
{
    private static readonly Type[] Owners = { typeof(RunStaticOwner), typeof(ShopOwner) };

    /// <summary>
    /// The handler is added after the five quiet seconds, so earlier saves are not counted. The
    /// count is returned as a function because a plain int in the tuple would stay at 0.
    /// </summary>
    private static (Engine.Testing.HeadlessHost host, Func<int> saves) Started()
    {
        var host = Fixture.Start(s => new Engine.Core.GameObject("Shop").AddComponent<ShopOwner>(), Owners);
        host.StepSeconds(5);
        int saves = 0;
        SaveManager.SavedAllAction += () => saves++;
        return (host, () => saves);
    }

    [Fact]
    public void A_request_after_a_quiet_spell_saves_within_a_frame_and_a_burst_folds_into_one_save_per_interval()
    {
        var (host, saves) = Started();
        SaveManager.RequestSoon("OrderServed");
        host.Step();
        Assert.Equal(1, saves());
        Assert.Null(SaveManager.PendingSaveSoonReason);

        // Ten requests over one second: nothing until the interval since the last save ends, then one save.
        for (int i = 0; i < 10; i++) { SaveManager.RequestSoon("Purchase"); host.StepSeconds(0.1); }
        Assert.Equal(1, saves());
        Assert.Equal("Purchase", SaveManager.PendingSaveSoonReason);
        host.StepSeconds(SaveManager.SaveSoonIntervalSeconds);
        Assert.Equal(2, saves());
        // With no new request, more time must not produce another save.
        host.StepSeconds(10);
        Assert.Equal(2, saves());
    }

    [Fact]
    public void Any_save_all_satisfies_a_pending_request()
    {
        var (host, saves) = Started();
        SaveManager.RequestSoon("a");
        host.Step();
        SaveManager.RequestSoon("b");
        // Losing focus saves at once, which makes the count 2 and uses up request "b"; two further
        // intervals must not add a third save.
        host.SetFocus(false);
        Assert.Equal(2, saves());
        host.SetFocus(true);
        host.StepSeconds(SaveManager.SaveSoonIntervalSeconds * 2);
        Assert.Equal(2, saves());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Blocked_changes_and_held_saves_drop_requests_and_cancel_a_pending_one(bool block)
    {
        var (host, saves) = Started();
        SaveManager.RequestSoon("a");
        host.Step();
        SaveManager.RequestSoon("pending");
        Assert.NotNull(SaveManager.PendingSaveSoonReason);
        if (block) SaveManager.BlockAllChanges(true); else SaveManager.HoldSaves(true);
        Assert.Null(SaveManager.PendingSaveSoonReason);
        SaveManager.RequestSoon("dropped");
        host.StepSeconds(SaveManager.SaveSoonIntervalSeconds * 2);
        // The one save is from "a". Neither the cancelled request nor the one made while blocked
        // or held may run, even after two intervals.
        Assert.Equal(1, saves());
        if (block) SaveManager.BlockAllChanges(false); else SaveManager.HoldSaves(false);
        SaveManager.RequestSoon("after");
        host.Step();
        Assert.Equal(2, saves());
    }
}

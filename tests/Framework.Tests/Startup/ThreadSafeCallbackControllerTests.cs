/*
 * Tests that actions handed to ThreadSafeCallbackController run on the main thread during a later
 * host step. A test starts a headless host, steps once so the application is running, posts
 * actions, then steps again and checks what ran. Posting and running are kept apart: nothing runs
 * inside CallbackOnThreadSafe itself, so the checks between posting and stepping matter as much as
 * those after.
 */
using Zarn.General;

namespace Framework.Tests.Startup;

public class ThreadSafeCallbackControllerTests
{
    [Fact]
    public void Actions_posted_from_a_worker_run_once_on_the_main_thread_at_the_next_frame_in_posting_order()
    {
        var host = Fixture.Start(s => { });
        host.Step();
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(string, int)>();
        var worker = new Thread(() =>
        {
            ThreadSafeCallbackController.CallbackOnThreadSafe(() => ran.Add(("one", Environment.CurrentManagedThreadId)));
            ThreadSafeCallbackController.CallbackOnThreadSafe(() => ran.Add(("two", Environment.CurrentManagedThreadId)));
        });
        worker.Start();
        // Joining first means both posts are finished before the empty check, so it proves that
        // posting runs nothing, not that the worker was slow.
        worker.Join();
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { ("one", main), ("two", main) }, ran);
        host.Step(3);
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void An_action_posted_during_an_update_raise_waits_for_the_next_frame()
    {
        var host = Fixture.Start(s => { });
        host.Step();
        var frames = new List<int>();
        ApplicationEventBroadcaster.UpdateAction += PostOnce;
        host.Step();
        Assert.Empty(frames);
        host.Step();
        Assert.Single(frames);

        void PostOnce()
        {
            // Unsubscribing inside the raise keeps the second step from posting again, which would
            // leave an action queued behind the one expected.
            ApplicationEventBroadcaster.UpdateAction -= PostOnce;
            ThreadSafeCallbackController.CallbackOnThreadSafe(() => frames.Add(Engine.Core.Time.FrameCount));
        }
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_later_ones_still_run()
    {
        var host = Fixture.Start(s => { });
        host.Step();
        int ran = 0;
        ThreadSafeCallbackController.CallbackOnThreadSafe(() => throw new InvalidOperationException("dialog gone"));
        ThreadSafeCallbackController.CallbackOnThreadSafe(() => ran++);
        using var log = Engine.Diagnostics.Log.Capture();
        host.Step();
        Assert.Equal(1, ran);
        Assert.Contains(log.Errors, m => m.Contains("dialog gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Actions_posted_before_the_broadcaster_exists_wait_for_it()
    {
        int ran = 0;
        // The hook posts while Fixture.Start is still running, so the action has to survive until
        // the first step.
        var host = Fixture.Start(s => { }, hooks: new[] { ("Post", (Action)(() => ThreadSafeCallbackController.CallbackOnThreadSafe(() => ran++))) });
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Many_workers_posting_at_once_lose_nothing()
    {
        var host = Fixture.Start(s => { });
        host.Step();
        // A plain int is enough because the increments run on the stepping thread; 8 threads times
        // 500 posts gives 4000.
        int ran = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) ThreadSafeCallbackController.CallbackOnThreadSafe(() => ran++);
        })).ToList();
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) host.Step();
        threads.ForEach(t => t.Join());
        // Workers may post after the loop's last step, so one more step drains the rest.
        host.Step();
        Assert.Equal(4000, ran);
    }
}

using Engine.Core;
using Mergeboard;
using ShortOrder.Screen;

namespace EndToEnd.Tests.Board;

/// <summary>The kitchen left open and idle allocates nothing frame after frame, its once-a-second ticks included.</summary>
public class BoardFrameAllocationTests
{
    [Fact]
    public void Idle_frames_with_the_board_on_screen_allocate_nothing_while_the_hint_comes_round()
    {
        var host = HeadlessGame.Start();
        GameObject.FindObjectOfType<KitchenWindow>()!.Show();
        var board = MergeboardManager.Instance!;
        // Warm up past the first hint, so every path of a hint tick has run once.
        host.StepSeconds(board.hintDelay + 2);
        var first = board.HintedPair;
        Assert.NotNull(first.first);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(2 * board.hintDelay + 2.5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(board.HintedPair.first);
        Assert.Equal(0, allocated);
    }
}

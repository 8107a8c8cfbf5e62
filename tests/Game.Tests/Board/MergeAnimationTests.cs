using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;
using Mergeboard;

namespace Game.Tests.Board;

public class MergeAnimationTests
{
    // A long frame runs a whole play in one step. Ended by its own reset the effect is hidden; ended by anything else
    // it shows its last pose, as when stepped frame by frame.
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1f, false)]
    [InlineData(1f / 60f, false)]
    public void A_play_run_in_one_long_step_ends_as_one_stepped_frame_by_frame(float step, bool endByReset)
    {
        var (host, effect) = StartWithEffect(step);
        int spawned = 0;
        effect.Setup(null, () => spawned++, endByReset ? effect.ResetAction : () => { });
        host.StepSeconds(1.0);
        Assert.Equal(1, spawned);
        Assert.False(effect.InUse);
        Assert.DoesNotContain(effect.itemImages, i => i.Enabled);
        Assert.Equal(!endByReset, effect.ring!.Enabled);
        if (!endByReset) Assert.Equal((1.7f, 0f), (effect.ring.Transform.LocalScale.X, effect.ring.Alpha));
    }

    [Fact]
    public void A_reused_effect_starts_from_the_two_pictures_apart_whatever_its_last_play_left()
    {
        var (host, effect) = StartWithEffect();
        var played = new List<(Vector2 left, float ringScale, bool ring)>();

        // Played to the end twice, and a third time cut short by a reset right after the pictures met.
        foreach (int frames in new[] { 60, 60, 12 })
        {
            effect.Setup(null, () => { }, effect.ResetAction);
            played.Add((effect.itemImages[0].RectTransform.AnchoredPosition, effect.ring!.Transform.LocalScale.X, effect.ring.Enabled));
            Assert.True(effect.itemImages.TrueForAll(i => i.Enabled));
            host.Step(frames);
        }
        effect.Reset();
        Assert.DoesNotContain(effect.itemImages.Append(effect.ring!), i => i.Enabled);
        effect.Setup(null, () => { }, effect.ResetAction);
        played.Add((effect.itemImages[0].RectTransform.AnchoredPosition, effect.ring!.Transform.LocalScale.X, effect.ring.Enabled));
        Assert.True(effect.itemImages.TrueForAll(i => i.Enabled));
        // Taken back before a frame passed, and played again: still the starting pose, pictures shown.
        effect.Reset();
        effect.Setup(null, () => { }, effect.ResetAction);
        Assert.True(effect.itemImages.TrueForAll(i => i.Enabled));
        played.Add((effect.itemImages[0].RectTransform.AnchoredPosition, effect.ring!.Transform.LocalScale.X, effect.ring.Enabled));

        Assert.All(played, p => Assert.Equal((new Vector2(-34f, 0f), 0.6f, false), p));
        host.Step(12);
        Assert.False(effect.itemImages[0].Enabled);
        Assert.True(effect.ring.Enabled);
        Assert.Equal(Vector2.Zero, effect.itemImages[0].RectTransform.AnchoredPosition);
    }

    // The board takes a free effect for each merge and raises it: effects playing at once draw in the order of their
    // merges, an effect still playing is never taken, and finished ones are taken again rather than new ones made.
    [Fact]
    public void Merges_in_a_row_draw_their_effects_in_merge_order_and_reuse_finished_ones()
    {
        Transform effects = null!;
        var f = BoardFixture.Empty(scene =>
        {
            var board = scene.Services.Find<MergeboardManager>()!;
            effects = board.Transform;
            board.mergeCanvas = effects;
            board.mergeAnimationTemplate = new Template("MergeEffect", parent =>
            {
                var root = new GameObject("MergeEffect", new RectTransform(), parent);
                var effect = root.AddComponent<MergeAnimation>();
                effect.ring = Ui.Image(root.Transform, "Ring", Color.White);
                for (int i = 0; i < 2; i++) effect.itemImages.Add(Ui.Image(root.Transform, "Item" + i, Color.White));
                return root;
            });
        });
        List<MergeAnimation> All() => effects.GameObject.GetComponentsInChildren<MergeAnimation>().ToList();
        int made = All().Count;
        // Slowed so that more effects play at once than the board makes up front, each drop taking a few frames.
        Time.TimeScale = 0.2f;
        for (int round = 0; round < 3; round++)
        {
            var playing = new List<MergeAnimation>();
            for (int pair = 0; pair < 7; pair++)
            {
                var before = All().Where(e => e.InUse).ToHashSet();
                f.Drop(f.Put(pair, 1, MergeItemType.Burger, 0), f.Put(pair, 2, MergeItemType.Burger, 0));
                playing.Add(Assert.Single(All(), e => e.InUse && !before.Contains(e)));
                Assert.Equal(playing.Where(e => e.InUse), All().Where(e => e.InUse).OrderBy(e => e.Transform.GetSiblingIndex()));
            }
            made = Math.Max(made, playing.Count);
            f.Host.StepSeconds(3.0);
            Assert.DoesNotContain(All(), e => e.InUse);
            Assert.Equal(made, All().Count);
        }
    }

    private static (HeadlessHost host, MergeAnimation effect) StartWithEffect(float step = 1f / 60f)
    {
        MergeAnimation? effect = null;
        var host = HeadlessHost.Start(scene =>
        {
            var root = new GameObject("MergeEffect", new RectTransform());
            effect = root.AddComponent<MergeAnimation>();
            effect.ring = Ui.Image(root.Transform, "Ring", Color.White);
            for (int i = 0; i < 2; i++) effect.itemImages.Add(Ui.Image(root.Transform, "Item" + i, Color.White));
        }, step: step);
        return (host, effect!);
    }
}

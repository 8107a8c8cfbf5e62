using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Platform;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Zarn.UI;
using Zarn.UI.Effects;

namespace Framework.Tests.UI;

public class ParticleBurstTests
{
    private static readonly Template Sparks = new("Sparks", parent =>
    {
        var go = new GameObject("Sparks", new RectTransform(), parent);
        foreach (var (name, life) in new[] { ("Quick", 0.2f), ("Slow", 0.5f) })
        {
            var e = new GameObject(name, new RectTransform(), go.Transform).AddComponent<ParticleEmitter>();
            e.Sprite = EffectSprites.Sparkle;
            e.BurstCount = 6;
            e.LifetimeMin = e.LifetimeMax = life;
        }
        var burst = go.AddComponent<ParticleBurst>();
        burst.onComplete.AddListener(go.AddComponent<ObjectRepooler>().RepoolObject);
        return go;
    });

    [Fact]
    public void A_pooled_burst_plays_where_it_is_put_and_returns_itself_when_its_last_emitter_is_done()
    {
        RectTransform cell = null!;
        var host = HeadlessHost.Start(_ =>
        {
            var board = Canvas.Create("Board");
            cell = new GameObject("Cell", new RectTransform(), board.Transform).Transform as RectTransform ?? throw new InvalidOperationException();
            cell.Place(Vector2.Zero, new Vector2(300, 600), new Vector2(136, 136));
            var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>().RegisterInScene();
            pool.defaultCanvas = Canvas.Create("Effects", 50);
            pool.objectsToPool.Add(new("Sparks", 1, Sparks));
        });
        var pool = ObjectPool.Instance!;
        Assert.All(pool.Transform.GetChild(0).GameObject.GetComponentsInChildren<ParticleEmitter>(true), e => Assert.Equal(0, e.ParticleCount));

        for (int round = 0; round < 2; round++)
        {
            var fx = round == 0 ? pool.GetFromPoolAt("Sparks", cell)! : pool.GetFromPoolAt("Sparks", new Vector3(cell.WorldCenter, 0f))!;
            Assert.Same(pool.defaultCanvas!.Transform, fx.Transform.Parent);
            Assert.Equal(new Vector3(cell.WorldCenter, 0f), fx.Transform.Position);
            var emitters = fx.GetComponentsInChildren<ParticleEmitter>();
            Assert.All(emitters, e => Assert.Equal(6, e.ParticleCount));

            host.StepSeconds(0.3);
            Assert.True(fx.ActiveSelf);
            Assert.Equal(0, emitters[0].ParticleCount);
            Assert.True(fx.GetComponent<ParticleBurst>()!.IsRunning);

            host.StepSeconds(0.4);
            Assert.False(fx.ActiveSelf);
            Assert.Same(pool.Transform, fx.Transform.Parent);
            Assert.Equal(1, pool.IdleCount("Sparks"));
        }
    }

    // A take straight onto the canvas must end as a take shown first as a root and then moved: the placement, the
    // particles, the burst's state and the effects' dice after it, on a first take (which wakes the copy) and a
    // second. Off the origin or onto a hidden canvas the copy must still go the long way.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(40f, true)]
    [InlineData(0f, false)]
    public void A_take_onto_the_canvas_ends_as_one_shown_as_a_root_and_then_moved(float poolAt, bool canvasShown)
    {
        Assert.Equal(Take(poolAt, canvasShown, rootFirst: true), Take(poolAt, canvasShown, rootFirst: false));
    }

    private static readonly Template Placed = new("Placed", parent =>
    {
        var go = Sparks.Instantiate(parent);
        var rt = (RectTransform)go.Transform;
        rt.Place(new Vector2(0.25f, 0.75f), new Vector2(12, -7), new Vector2(30, 20));
        rt.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        ((RectTransform)rt.GetChild(1)).AnchoredPosition = new Vector2(4, 9);
        return go;
    });

    private static string Take(float poolAt, bool canvasShown, bool rootFirst)
    {
        var host = HeadlessHost.Start(_ =>
        {
            var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>().RegisterInScene();
            pool.Transform.Position = new Vector3(poolAt, 0, 0);
            pool.defaultCanvas = Canvas.Create("Effects", 50);
            new GameObject("Other", new RectTransform(), pool.defaultCanvas.Transform);
            pool.objectsToPool.Add(new("Placed", 1, Placed));
        });
        var pool = ObjectPool.Instance!;
        pool.defaultCanvas!.GameObject.SetActive(canvasShown);
        var seen = new System.Text.StringBuilder();
        for (int round = 0; round < 2; round++)
        {
            GameObject fx;
            if (rootFirst)
            {
                fx = pool.GetFromPool("Placed")!;
                fx.Transform.SetParent(pool.defaultCanvas.Transform, false);
            }
            else fx = pool.GetFromPoolOnCanvas("Placed")!;
            var rt = (RectTransform)fx.Transform;
            seen.Append($"{rt.Parent!.Name} {rt.GetSiblingIndex()} {rt.AnchoredPosition} {rt.LocalPosition} {rt.LocalScale} {rt.WorldRect} ");
            seen.Append($"{fx.ActiveInHierarchy} {fx.GetComponent<ParticleBurst>()!.IsRunning};");
            foreach (var e in fx.GetComponentsInChildren<ParticleEmitter>(true))
            {
                seen.Append($" {e.Name} {((RectTransform)e.Transform).WorldRect} {e.ParticleCount}");
                foreach (var p in e.Particles) seen.Append($" {e.WorldPosition(p)} {p.Velocity} {p.Size}");
            }
            seen.Append($" dice {GameRandom.Effects.Value}\n");
            host.StepSeconds(1.0);
            pool.ReturnToPool(fx);
        }
        return seen.ToString();
    }

    // A copy resting on the canvas between plays must show what a copy brought from the pool shows, frame by frame:
    // the sprites drawn and their order, the dice after each take, and the order emitters finish in (a replayed
    // copy's emitters are stepped after the others). One copy is sent back early, so the next round takes the copies
    // in the other order, and the canvas may be hidden and shown while copies rest (they must not play on being
    // switched on again).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_resting_on_the_canvas_shows_what_one_brought_from_the_pool_shows(bool hideBetween)
    {
        Assert.Equal(Rounds(rests: false, hideBetween), Rounds(rests: true, hideBetween));
    }

    private static string Rounds(bool rests, bool hideBetween)
    {
        var host = HeadlessHost.Start(_ =>
        {
            var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>().RegisterInScene();
            pool.defaultCanvas = Canvas.Create("Effects", 50);
            new GameObject("Other", new RectTransform(), pool.defaultCanvas.Transform);
            pool.objectsToPool.Add(new("Placed", 2, Placed) { restsOnCanvas = rests });
        });
        var seen = new System.Text.StringBuilder();
        var renderer = new RecordingRenderer(seen);
        host.Platform.Renderer = renderer;
        var pool = ObjectPool.Instance!;
        var canvas = pool.defaultCanvas!.GameObject;
        // Copies are alike: what is seen is told by the part each plays in its round, not by which copy it is.
        var role = new Dictionary<GameObject, string>();
        for (int round = 0; round < 3; round++)
        {
            // As the board takes them: onto the canvas, then placed.
            var a = pool.GetFromPoolOnCanvas("Placed")!;
            a.Transform.Position = new Vector3(100 + round, 200, 0);
            var b = pool.GetFromPoolOnCanvas("Placed")!;
            b.Transform.Position = new Vector3(300, 400 - round, 0);
            foreach (var (copy, part) in new[] { (a, "a"), (b, "b") })
                if (role.TryAdd(copy, part))
                    foreach (var e in copy.GetComponentsInChildren<ParticleEmitter>())
                        e.OnFinished += () => seen.Append($" finished {role[copy]}.{e.Name}");
                else role[copy] = part;
            seen.Append($"\nround {round}: a {a.Transform.GetSiblingIndex()} b {b.Transform.GetSiblingIndex()} dice {GameRandom.Effects.Value}\n");
            host.Step(6);
            if (round == 0) pool.ReturnToPool(b);
            host.StepSeconds(1.0);
            if (hideBetween)
            {
                canvas.SetActive(false);
                host.Step();
                canvas.SetActive(true);
                host.Step(3);
            }
            seen.Append($" idle {pool.IdleCount("Placed")} dice {GameRandom.Effects.Value}");
        }
        return seen.ToString();
    }

    private sealed class RecordingRenderer(System.Text.StringBuilder seen) : IRenderer
    {
        public float Scale => 1f;
        public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Color tint, Material material) => seen.Append($" {sprite.Name}@{center}x{size.X}r{rotation}{tint}");
        public void DrawSpriteFan(Sprite sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint, Material material) => seen.Append(" fan");
        public void DrawRect(Rect rect, Color color) => seen.Append($" rect {rect}");
        public void DrawGlyph(FontAsset font, float size, int codepoint, Vector2 position, Color color) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}

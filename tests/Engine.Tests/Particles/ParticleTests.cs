/*
 * Drives ParticleEmitter through a headless host with a fixed step of 0.1 s and checks what it
 * emits, when it finishes and how it draws. StartWithEmitter gives the common start: it seeds the
 * dice, sets a small burst and leaves Play to the test, which then steps the host and reads the
 * emitter's state. Because the seed is the same for each start, two runs can be compared number by
 * number. The tests for finishing order and canvas order build their own scenes, the latter with a
 * RecordingRenderer that notes the tint of each draw.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Platform;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.Particles;

public class ParticleTests
{
    /// <summary>
    /// Setup runs after the defaults, so a test's own values win. The emitter is returned before
    /// Play, which lets a test subscribe to OnFinished or change settings first. With the defaults
    /// twelve particles live 0.3 to 0.5 s, so at three steps of 0.1 s some are still alive and at
    /// six none are.
    /// </summary>
    private static (HeadlessHost host, ParticleEmitter emitter) StartWithEmitter(Action<ParticleEmitter>? setup = null)
    {
        var host = HeadlessHost.Start(step: 0.1f);
        GameRandom.Seed(7);
        var e = new GameObject("Sparks").AddComponent<ParticleEmitter>();
        e.BurstCount = 12;
        e.LifetimeMin = 0.3f;
        e.LifetimeMax = 0.5f;
        setup?.Invoke(e);
        return (host, e);
    }

    [Fact]
    public void A_burst_raises_finished_once_when_its_last_particle_dies()
    {
        var (host, e) = StartWithEmitter();
        int finished = 0;
        e.OnFinished += () => finished++;
        e.Play();
        Assert.Equal(12, e.ParticleCount);
        host.Step(3);
        Assert.Equal(0, finished);
        Assert.True(e.IsPlaying);
        host.Step(3);
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(1, finished);
        // Stepping on with nothing alive would show up a second raise of the event.
        host.Step(5);
        Assert.Equal(1, finished);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void A_steady_flow_emits_at_its_rate_for_its_duration_then_finishes()
    {
        // 20 a second for 1 s makes 20 particles, and a life of 5 s means none dies while they are
        // being counted.
        var (host, e) = StartWithEmitter(e => { e.BurstCount = 0; e.Rate = 20f; e.EmitDuration = 1f; e.LifetimeMin = e.LifetimeMax = 5f; });
        bool finished = false;
        e.OnFinished += () => finished = true;
        e.Play();
        host.Step(10);
        // One either way allows for ten float steps of 0.1 s not adding up to exactly 1 s.
        Assert.InRange(e.ParticleCount, 19, 21);
        host.Step(10);
        Assert.InRange(e.ParticleCount, 19, 21);
        Assert.False(e.IsEmitting);
        // The last particle leaves at about 1 s and dies at about 6 s; these steps bring the clock
        // to 7 s.
        host.Step(50);
        Assert.True(finished);
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 100f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_follow_the_emitter_and_world_ones_stay_behind(ParticleSpace space, float expectedShift)
    {
        // With no speed of its own and a life far longer than the step, the particle's X can
        // change only by being carried along with the emitter.
        var (host, e) = StartWithEmitter(e => { e.Space = space; e.SpeedMin = e.SpeedMax = 0f; e.LifetimeMin = e.LifetimeMax = 2f; });
        e.Play();
        var before = e.WorldPosition(e.Particles[0]);
        e.Transform.Position += new Vector3(100f, 0, 0);
        host.Step();
        var after = e.WorldPosition(e.Particles[0]);
        Assert.Equal(expectedShift, after.X - before.X, 3);
    }

    [Fact]
    public void Gravity_bends_the_flight_and_size_and_colour_follow_life()
    {
        var (host, e) = StartWithEmitter(e =>
        {
            e.BurstCount = 1; e.SpeedMin = e.SpeedMax = 0f; e.Gravity = new Vector3(0, 1000f, 0);
            e.LifetimeMin = e.LifetimeMax = 1f; e.SizeMin = e.SizeMax = 10f; e.EndSizeScale = 0f;
            e.StartColor = Color.White; e.EndColor = Color.Clear;
        });
        e.Play();
        host.Step(5);
        var p = e.Particles[0];
        // From rest, half a second at 1000 units/s² covers ½ · 1000 · 0.5² = 125 units. The looser
        // bound leaves room for the error of five coarse steps.
        Assert.True(p.Position.Y > 100f);
        // Five steps of 0.1 s are half of the 1 s life, so the size is halfway from 10 to 0 and
        // the alpha halfway from 1 to 0.
        Assert.Equal(5f, e.SizeAt(p), 2);
        Assert.Equal(0.5f, e.ColorAt(p.Life).A, 2);
    }

    [Fact]
    public void A_pooled_effect_disables_itself_when_finished_and_replays_without_allocating()
    {
        var (host, e) = StartWithEmitter(e => e.StopAction = ParticleStopAction.Disable);
        // These rounds are also the warm-up: what is allocated on first use is spent before the
        // counter is read below.
        for (int round = 0; round < 3; round++)
        {
            e.GameObject.SetActive(true);
            e.Play();
            host.Step(6);
            Assert.False(e.GameObject.ActiveSelf);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The stop action switched the object off at the end of the last round, so it has to be
        // active again before Play.
        e.GameObject.SetActive(true);
        e.Play();
        host.Step(6);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Emitters that finish in the same step report in the order they were switched on; one switched off and on
    // again goes last, one switched off by another's handler does not finish, and the rest keep their places.
    [Fact]
    public void Emitters_finishing_together_report_in_the_order_they_were_switched_on()
    {
        var host = HeadlessHost.Start(step: 0.1f);
        var finished = new List<string>();
        var all = new Dictionary<string, ParticleEmitter>();
        foreach (var name in new[] { "A", "B", "C", "D", "E" })
        {
            var e = new GameObject(name).AddComponent<ParticleEmitter>();
            e.BurstCount = 3;
            // A life of 0.25 s ends in the third step for each emitter, so what is compared is the
            // order within that one step.
            e.LifetimeMin = e.LifetimeMax = 0.25f;
            e.OnFinished += () => finished.Add(name);
            all[name] = e;
        }
        all["A"].GameObject.SetActive(false);
        host.Step();
        all["B"].GameObject.SetActive(false);
        all["B"].GameObject.SetActive(true);
        // C finishes before D, so this handler runs while D's turn in the same step is still to
        // come. The order by switching on is C, D, E, B, and without D it is C, E, B; A is
        // inactive and does not take part.
        all["C"].OnFinished += () => all["D"].GameObject.SetActive(false);
        foreach (var e in all.Values) e.Play();
        host.Step(3);
        Assert.Equal(["C", "E", "B"], finished);

        finished.Clear();
        // A and D now join at the end, giving C, E, B, A, D. C's handler is still attached and
        // silences D again.
        all["A"].GameObject.SetActive(true);
        all["D"].GameObject.SetActive(true);
        foreach (var e in all.Values) e.Play();
        host.Step(3);
        Assert.Equal(["C", "E", "B", "A"], finished);
    }

    // A local burst into an empty emitter is written only when looked at or stepped; a world one (here at the
    // origin, so the same numbers) is written at once. Both must take the same dice, in the same order, and leave
    // the effects' dice at the same place, whichever ranges are empty.
    [Theory]
    [InlineData(360f, 0f, 0.3f, 0.5f, 0f, 0f)]
    [InlineData(110f, 30f, 0.3f, 0.5f, -20f, 20f)]
    [InlineData(0f, 12f, 0.4f, 0.4f, 0f, 360f)]
    [InlineData(360f, 0f, 0.5f, 0.3f, 5f, 5f)]
    public void A_burst_written_late_draws_what_one_written_at_once_draws(float spread, float radius, float lifeMin, float lifeMax, float rotMin, float rotMax)
    {
        // Each call starts a fresh host and seeds the dice anew, so the two spaces begin from the
        // same state and their texts can be compared whole.
        string Run(ParticleSpace space)
        {
            var (_, e) = StartWithEmitter(e =>
            {
                e.Space = space; e.Spread = spread; e.Radius = radius; e.LifetimeMin = lifeMin; e.LifetimeMax = lifeMax;
                e.RotationMin = rotMin; e.RotationMax = rotMax; e.AngularVelocityMin = -90f; e.AngularVelocityMax = 90f;
            });
            e.Play();
            // Drawn before the particles are looked at: for a local burst this shows that Play has
            // already moved the dice past the numbers the burst will use.
            float next = GameRandom.Effects.Value;
            var seen = new System.Text.StringBuilder($"{next}:");
            // Reading Particles is what makes a put-off burst get written. Lifetimes, sizes and
            // rotations are compared in full, positions and velocities to three decimals.
            foreach (var p in e.Particles)
                seen.Append($" {p.Lifetime} {p.Size} {p.Rotation} {p.AngularVelocity} {p.Position.X:F3} {p.Position.Y:F3} {p.Velocity.X:F3} {p.Velocity.Y:F3}");
            return seen.ToString();
        }
        Assert.Equal(Run(ParticleSpace.World), Run(ParticleSpace.Local));
    }

    // What a put-off burst shows must not depend on when it is first looked at, nor on other effects drawing dice in
    // between; and a burst no step lets live ends unseen, finishing in that step, with the dice as if it had been seen.
    [Fact]
    public void A_put_off_burst_shows_the_same_whenever_looked_at_and_dies_unseen_in_a_long_step()
    {
        string Particles(ParticleEmitter e) => string.Join(" ", e.Particles.ToArray().Select(p => $"{p.Position} {p.Velocity} {p.Lifetime} {p.Size}"));

        var (_, e) = StartWithEmitter(e => e.Radius = 20f);
        e.Play();
        string early = Particles(e);
        float after = GameRandom.Effects.Value;

        (_, e) = StartWithEmitter(e => e.Radius = 20f);
        // A second emitter and a loose draw move the shared dice between Play and the first look;
        // the burst must still show the numbers it had in the undisturbed run.
        var other = new GameObject("Other").AddComponent<ParticleEmitter>();
        e.Play();
        other.Play();
        _ = GameRandom.Effects.Value;
        Assert.Equal(early, Particles(e));

        HeadlessHost host;
        (host, e) = StartWithEmitter(e => e.Radius = 20f);
        int finished = 0;
        e.OnFinished += () => finished++;
        e.Play();
        // One step of 0.5 s is as long as the longest life, so the whole burst dies before anyone
        // has read it.
        Time.FixedStep = 0.5f;
        host.Step();
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(1, finished);
        // The next draw matches the one taken after the burst that was looked at, so skipping the
        // writing leaves no gap in the dice.
        Assert.Equal(after, GameRandom.Effects.Value);

        // A step some outlive writes the burst and ages it as ever.
        (host, e) = StartWithEmitter(e => e.Radius = 20f);
        e.Play();
        Time.FixedStep = 0.4f;
        host.Step();
        // Lives run from 0.3 to 0.5 s, so a step of 0.4 s must kill some of the twelve and spare
        // others.
        Assert.InRange(e.ParticleCount, 1, 11);
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Lifetime > 0.4f));
    }

    [Fact]
    public void Ui_particles_draw_through_the_renderer_in_canvas_order()
    {
        var host = HeadlessHost.Start(step: 0.1f);
        var renderer = new RecordingRenderer();
        host.Platform.Renderer = renderer;
        var canvas = Canvas.Create("Canvas");
        // The three siblings are created in drawing order, so the emitter's three green particles
        // must fall between the red and the blue image.
        var below = new GameObject("Below", new RectTransform(), canvas.Transform).AddComponent<Image>();
        var fx = new GameObject("Fx", new RectTransform(), canvas.Transform).AddComponent<ParticleEmitter>();
        var above = new GameObject("Above", new RectTransform(), canvas.Transform).AddComponent<Image>();
        below.Color = Color.Red;
        above.Color = Color.Blue;
        fx.BurstCount = 3;
        fx.StartColor = fx.EndColor = Color.Green;
        fx.Play();
        host.Step();
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Green, Color.Green, Color.Blue }, renderer.Tints);
    }

    /// <summary>
    /// Notes one colour for each sprite, fan or rectangle, in call order. Glyphs and clips are
    /// ignored, so they add nothing to the compared list.
    /// </summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<Color> Tints = new();
        public float Scale => 1f;
        public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Color tint, Material material) => Tints.Add(tint);
        public void DrawSpriteFan(Sprite sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint, Material material) => Tints.Add(tint);
        public void DrawRect(Rect rect, Color color) => Tints.Add(color);
        public void DrawGlyph(FontAsset font, float size, int codepoint, Vector2 position, Color color) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}

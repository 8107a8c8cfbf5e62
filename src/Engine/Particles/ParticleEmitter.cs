using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Particles;

/// <summary>Emits sprites that fly, fall, grow or shrink and change colour over their life: bursts, a steady flow, or both.</summary>
/// <remarks>
/// Particles live in a buffer that only grows, so replaying a pooled effect allocates nothing. <see cref="OnFinished"/>
/// fires when the emission is over and the last particle has died; pooled effects return themselves on it.
/// On a RectTransform under a canvas the particles draw with the UI (a <see cref="ParticleGraphic"/> is added);
/// elsewhere they draw in the world through the main camera, under the UI. Directions, speeds and sizes are in the
/// units of the space the emitter is in (reference units, y down, in UI; world units in the world).
/// </remarks>
public sealed class ParticleEmitter : Component
{
    // Settings.
    public Sprite? Sprite;
    public Material Material = Material.Default;
    public ParticleSpace Space = ParticleSpace.Local;
    public bool PlayOnEnable;
    public ParticleStopAction StopAction;
    public bool UnscaledTime;

    /// <summary>Particles emitted at once when the emitter plays.</summary>
    public int BurstCount = 10;

    /// <summary>Particles per second while emitting (0 for bursts only).</summary>
    public float Rate;

    /// <summary>Seconds of steady emission after play; ignored when <see cref="Looping"/>.</summary>
    public float EmitDuration = 1f;

    /// <summary>Emits (and bursts again every <see cref="EmitDuration"/>) until stopped.</summary>
    public bool Looping;

    public int MaxParticles = 500;

    public float LifetimeMin = 0.6f, LifetimeMax = 1f;
    public float SpeedMin = 200f, SpeedMax = 400f;

    /// <summary>The middle of the emission cone (normalised on use); up on screen in UI space by default.</summary>
    public Vector3 Direction = new(0f, -1f, 0f);

    /// <summary>Full width of the cone in degrees, turning about the view axis (360 emits all round).</summary>
    public float Spread = 360f;

    /// <summary>Birth positions are spread over a disc of this radius.</summary>
    public float Radius;

    /// <summary>Acceleration, in units per second squared.</summary>
    public Vector3 Gravity;

    /// <summary>Velocity lost per second, as a fraction (0 none).</summary>
    public float Drag;

    public float SizeMin = 24f, SizeMax = 40f;

    /// <summary>Size multiplier over life (0..1); without a curve the size goes linearly to <see cref="EndSizeScale"/>.</summary>
    public AnimationCurve? SizeOverLife;
    public float EndSizeScale = 1f;

    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);

    public float RotationMin, RotationMax;
    public float AngularVelocityMin, AngularVelocityMax;

    // State.
    private Particle[] particles = new Particle[16];
    private int count;
    private bool emitting;
    private bool playing;
    private float emitElapsed;
    private float emitCarry;

    // A burst emitted into an empty buffer and not yet written (see Emit), and the leap its dice took.
    private bool pending;
    private bool resting;
    private Shape waiting;
    private GameRandom.Effects.Leap? leap;

    /// <summary>The runner stepping this emitter, and where in its list.</summary>
    internal ParticleRunner? runner;
    internal int runnerSlot;

    /// <summary>Raised when emission is over and the last particle has died.</summary>
    public event Action? OnFinished;

    public int ParticleCount => count;

    /// <summary>Playing: emitting or with particles alive.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (pending) Unfold();
            return particles.AsSpan(0, count);
        }
    }

    protected internal override void Awake()
    {
        if (Transform is RectTransform && GameObject.GetComponent<ParticleGraphic>() == null)
            GameObject.AddComponent<ParticleGraphic>().RaycastTarget = false;
    }

    protected internal override void OnEnable()
    {
        if (resting) return;
        ParticleRunner.Ensure().Add(this);
        if (PlayOnEnable) Play();
    }

    /// <summary>
    /// Leaves the runner and clears, as switching off does, while the object stays on: a pooled effect kept shown
    /// between plays. Switched on again while resting it neither joins the runner nor plays; playing or emitting
    /// ends the rest, as does <see cref="EndRest"/>.
    /// </summary>
    public void Rest()
    {
        runner?.Remove(this);
        Clear();
        resting = true;
    }

    /// <summary>Ends a <see cref="Rest"/> without playing: the emitter is stepped again while on.</summary>
    public void EndRest()
    {
        if (!resting) return;
        resting = false;
        if (IsActiveAndEnabled) ParticleRunner.Ensure().Add(this);
    }

    public bool IsResting => resting;

    protected internal override void OnDisable()
    {
        ParticleRunner.Ensure().Remove(this);
        Clear();
    }

    /// <summary>Starts afresh: clears live particles, bursts, and begins the steady flow.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        EndRest();
        count = 0;
        pending = false;
        playing = true;
        emitting = true;
        emitElapsed = 0f;
        emitCarry = 0f;
        Emit(BurstCount);
        // A burst alone has nothing more to emit.
        if (Rate <= 0f && !Looping) emitting = false;
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            count = 0;
            pending = false;
        }
    }

    /// <summary>Removes every particle and stops, without raising <see cref="OnFinished"/>.</summary>
    public void Clear()
    {
        count = 0;
        pending = false;
        emitting = false;
        playing = false;
    }

    /// <summary>Emits particles now (also while not playing).</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        EndRest();
        playing = true;
        int max = Math.Max(1, MaxParticles);
        n = Math.Min(n, max - count);
        if (n <= 0) return;
        if (pending) Unfold();
        if (count + n > particles.Length) Array.Resize(ref particles, Math.Min(max, Math.Max(count + n, particles.Length * 2)));
        var shape = new Shape(this);
        var dice = GameRandom.Effects.Begin();
        if (Space == ParticleSpace.Local && count == 0)
        {
            // Written when first looked at or stepped: a burst that dies in its first step (a long frame) never is.
            // The dice move on as if every number had been drawn, and the particles get the very same numbers later.
            shape.Dice = dice.Position;
            shape.Count = n;
            if (leap == null || leap.Draws != n * shape.DrawsEach) leap = GameRandom.Effects.Leap.Of(n * shape.DrawsEach);
            dice.Skip(leap);
            dice.End();
            waiting = shape;
            pending = true;
            count = n;
            return;
        }
        Write(in shape, ref dice, n, Space == ParticleSpace.World ? Transform.LocalToWorldMatrix : null);
        dice.End();
    }

    // The settings emission reads, as they were when the particles were emitted.
    private struct Shape
    {
        public Vector3 Direction;
        public float HalfSpread, Radius, SpeedMin, SpeedMax, LifetimeMin, LifetimeMax, SizeMin, SizeMax;
        public float RotationMin, RotationMax, AngularVelocityMin, AngularVelocityMax;
        public ulong Dice;
        public int Count;

        public Shape(ParticleEmitter e)
        {
            Direction = e.Direction.LengthSquared() > 0f ? Vector3.Normalize(e.Direction) : -Vector3.UnitY;
            HalfSpread = e.Spread / 2f;
            Radius = e.Radius;
            SpeedMin = e.SpeedMin; SpeedMax = e.SpeedMax;
            LifetimeMin = e.LifetimeMin; LifetimeMax = e.LifetimeMax;
            SizeMin = e.SizeMin; SizeMax = e.SizeMax;
            RotationMin = e.RotationMin; RotationMax = e.RotationMax;
            AngularVelocityMin = e.AngularVelocityMin; AngularVelocityMax = e.AngularVelocityMax;
        }

        // A range draws a number unless its top is not above its bottom (then it gives the bottom and draws none).
        public readonly int DrawsEach =>
            Draws(-HalfSpread, HalfSpread) + (Radius > 0f ? 2 : 0) + Draws(SpeedMin, SpeedMax) + Draws(LifetimeMin, LifetimeMax)
            + Draws(SizeMin, SizeMax) + Draws(RotationMin, RotationMax) + Draws(AngularVelocityMin, AngularVelocityMax);

        private static int Draws(float min, float max) => max <= min ? 0 : 1;

        /// <summary>No particle lives longer than this (a range never gives more than its top, or its bottom when that is higher).</summary>
        public readonly float LongestLife => LifetimeMax <= LifetimeMin ? LifetimeMin : LifetimeMax;
    }

    private void Write(in Shape s, ref GameRandom.Effects.Draws dice, int n, Matrix4x4? toWorld)
    {
        for (int i = 0; i < n; i++)
        {
            float turn = dice.Range(-s.HalfSpread, s.HalfSpread) * MathUtil.Deg2Rad;
            var d = Vector3.Transform(s.Direction, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
            var offset = Vector3.Zero;
            if (s.Radius > 0f)
            {
                float a = dice.Range(0f, MathF.Tau), r = s.Radius * MathF.Sqrt(dice.Value);
                offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            }
            var velocity = d * dice.Range(s.SpeedMin, s.SpeedMax);
            if (toWorld is Matrix4x4 m)
            {
                offset = Vector3.Transform(offset, m);
                velocity = Vector3.TransformNormal(velocity, m);
            }
            particles[count++] = new Particle
            {
                Position = offset,
                Velocity = velocity,
                Lifetime = dice.Range(s.LifetimeMin, s.LifetimeMax),
                Size = dice.Range(s.SizeMin, s.SizeMax),
                Rotation = dice.Range(s.RotationMin, s.RotationMax),
                AngularVelocity = dice.Range(s.AngularVelocityMin, s.AngularVelocityMax),
            };
        }
    }

    // Writes the particles of a burst whose emission was put off, from the numbers the dice gave then.
    private void Unfold()
    {
        pending = false;
        var dice = GameRandom.Effects.Replay(waiting.Dice);
        count = 0;
        Write(in waiting, ref dice, waiting.Count, null);
    }

    /// <summary>One simulation step; the runner calls it in the Animate phase.</summary>
    internal void Simulate()
    {
        if (!playing) return;
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        if (pending)
        {
            // Every particle is as old as the step; when none can outlive it, the whole burst dies unseen.
            if (dt >= waiting.LongestLife)
            {
                count = 0;
                pending = false;
            }
            else Unfold();
        }
        float drag = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
        if (emitting) EmitOverTime(dt);
        if (!emitting && count == 0) Finish();
    }

    private void EmitOverTime(float dt)
    {
        emitElapsed += dt;
        if (Rate > 0f)
        {
            emitCarry += Rate * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }
        if (emitElapsed < EmitDuration) return;
        if (Looping)
        {
            emitElapsed -= EmitDuration;
            if (BurstCount > 0) Emit(BurstCount);
        }
        else emitting = false;
    }

    private void Finish()
    {
        playing = false;
        try { OnFinished?.Invoke(); }
        catch (Exception e) { Log.Error($"A finished handler of the particles on {Name} threw: {e}"); }
        if (StopAction == ParticleStopAction.Disable) GameObject.SetActive(false);
        else if (StopAction == ParticleStopAction.Destroy) GameObject.Destroy();
    }

    /// <summary>Colour of a particle at a point of its life.</summary>
    public Color ColorAt(float life) => Color.Lerp(StartColor, EndColor, life);

    /// <summary>Size of a particle at a point of its life.</summary>
    public float SizeAt(in Particle p)
    {
        float life = p.Life;
        float k = SizeOverLife != null ? SizeOverLife.Evaluate(life) : 1f + (EndSizeScale - 1f) * life;
        return p.Size * k;
    }

    /// <summary>Where a particle is in world space (UI world space for UI emitters).</summary>
    public Vector3 WorldPosition(in Particle p) =>
        Space == ParticleSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorldMatrix);
}

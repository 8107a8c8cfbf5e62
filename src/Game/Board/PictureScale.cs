using System.Numerics;
using Engine.Core;

namespace Mergeboard;

/// <summary>The item picture's scale: the drag's lift times the squish, the charge pulse and the pop-in.</summary>
/// <remarks>Every change shows at once; <see cref="CellView"/> steps the running animations each frame.</remarks>
public sealed class PictureScale
{
    private const float SquishDuration = 0.3f;
    private const float SquishStrength = -0.2f;
    private const int SquishVibrato = 10;
    private const float PulseDuration = 1.5f;
    private const float PulseScale = 0.9f;
    private const float PopDuration = 0.25f;

    private readonly Func<Transform> picture;
    private float drag = 1f;
    private float squishTime = -1f;
    private bool squishPaused;
    private bool pulsing;
    private float pulseTime;
    private float popTime = -1f;

    /// <param name="picture">The transform scaled; asked for each time, since the view learns its picture late.</param>
    public PictureScale(Func<Transform> picture) => this.picture = picture;

    /// <summary>The drag's lift (1 at rest).</summary>
    public float Drag
    {
        get => drag;
        set { drag = value; Apply(); }
    }

    /// <summary>Whether any animation is running, so the scale changes each frame.</summary>
    public bool Animating => pulsing || popTime >= 0f || (squishTime >= 0f && !squishPaused);

    /// <summary>A punch of the scale inwards that settles: the feedback of a generator tap.</summary>
    public void Squish()
    {
        squishTime = 0f;
        squishPaused = false;
    }

    public void PauseSquish() => squishPaused = true;

    /// <summary>Drops any squish; a new item starts at rest.</summary>
    public void CancelSquish()
    {
        squishTime = -1f;
        Apply();
    }

    /// <summary>Pulses the picture while a charge is ready.</summary>
    public void SetPulsing(bool on)
    {
        if (on == pulsing) return;
        if (on) pulseTime = 0f;
        pulsing = on;
        Apply();
    }

    /// <summary>The picture pops in: from nothing past full size and back.</summary>
    public void Pop()
    {
        popTime = 0f;
        Apply();
    }

    public void Step(float dt)
    {
        if (squishTime >= 0f && !squishPaused)
        {
            squishTime += dt;
            if (squishTime >= SquishDuration) squishTime = -1f;
        }
        if (pulsing) pulseTime += dt;
        if (popTime >= 0f)
        {
            popTime += dt;
            if (popTime >= PopDuration) popTime = -1f;
        }
        Apply();
    }

    public float Value
    {
        get
        {
            float s = drag;
            if (pulsing)
            {
                // Back and forth between 1 and the pulse scale, in-out quadratic.
                float phase = pulseTime % (2f * PulseDuration) / PulseDuration;
                float t = phase <= 1f ? phase : 2f - phase;
                float eased = t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
                s *= 1f + (PulseScale - 1f) * eased;
            }
            if (squishTime >= 0f)
            {
                float t = squishTime / SquishDuration;
                s *= 1f + SquishStrength * (1f - t) * MathF.Sin(t * MathF.PI * SquishVibrato / 2f);
            }
            if (popTime >= 0f)
            {
                // Back-out easing from 0 to 1 with an overshoot of about a tenth.
                float t = Math.Clamp(popTime / PopDuration, 0f, 1f) - 1f;
                const float c = 1.2f;
                s *= 1f + (c + 1f) * t * t * t + c * t * t;
            }
            return s;
        }
    }

    private void Apply()
    {
        float v = Value;
        picture().LocalScale = new Vector3(v, v, 1f);
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Tweens;

namespace Narrative;

/// <summary>The gentle beat of the ready mark: the step can be paid.</summary>
public sealed class StoryReadyPulse : Component
{
    public float period = 0.9f;
    public float strength = 0.18f;

    protected override void Update()
    {
        // With reduced motion the mark stands still: it is there, it need not beat.
        float s = Motion.Reduced ? 1f : 1f + strength * (0.5f + 0.5f * MathF.Sin((float)Time.UnscaledElapsed * MathF.Tau / period));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

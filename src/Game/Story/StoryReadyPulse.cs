using System.Numerics;
using Engine.Core;

namespace Narrative;

/// <summary>The gentle beat of the ready mark: the step can be paid.</summary>
public sealed class StoryReadyPulse : Component
{
    public float period = 0.9f;
    public float strength = 0.18f;

    protected override void Update()
    {
        float s = 1f + strength * (0.5f + 0.5f * MathF.Sin((float)Time.UnscaledElapsed * MathF.Tau / period));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

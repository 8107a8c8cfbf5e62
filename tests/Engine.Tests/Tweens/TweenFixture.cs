using System.Numerics;
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Tweens;

/// <summary>A headless engine stepped in tenths of a second (exact in binary-ish steps is not needed: checks use tolerances).</summary>
internal static class TweenFixture
{
    public const float Step = 0.1f;

    public static HeadlessHost Start() => HeadlessHost.Start(step: Step);

    public static Transform NewTransform(string name = "T") => new GameObject(name).Transform;

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
}

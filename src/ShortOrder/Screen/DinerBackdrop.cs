using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>Keeps the drawn diner front alive: the sign's neon hums and now and then stutters, the windows breathe,
/// steam curls from the kitchen vent.</summary>
/// <remarks>Everything is a function of the unscaled clock, so a paused game still has a lit diner.</remarks>
public sealed class DinerBackdrop : Component
{
    // Settings
    public Text? neonText;
    public Image? neonGlow;
    public readonly List<Image> windowGlows = new();
    public readonly List<Image> steamPuffs = new();
    /// <summary>Where a puff goes over its life: the strip is short, so steam drifts along the wall as it rises.</summary>
    public Vector2 steamPath = new(-70f, -36f);
    public float steamPeriod = 3.2f;

    // State
    private Color neonColour;
    private float glowAlpha;
    private readonly List<float> windowAlphas = new();
    private readonly List<Vector2> steamHomes = new();

    protected override void Awake()
    {
        if (neonText != null) neonColour = neonText.Color;
        if (neonGlow != null) glowAlpha = neonGlow.Alpha;
        for (int i = 0; i < windowGlows.Count; i++) windowAlphas.Add(windowGlows[i].Alpha);
        for (int i = 0; i < steamPuffs.Count; i++) steamHomes.Add(steamPuffs[i].RectTransform.AnchoredPosition);
    }

    protected override void Update()
    {
        float t = (float)Time.UnscaledElapsed;
        // A steady sign for players who asked for less motion: the stutter is a flash.
        float neon = Motion.Reduced ? 1f : NeonLevel(t);
        if (neonText != null) neonText.Color = neonColour.WithAlpha(neonColour.A * (0.55f + 0.45f * neon));
        if (neonGlow != null) neonGlow.Alpha = glowAlpha * neon;

        for (int i = 0; i < windowGlows.Count; i++)
            windowGlows[i].Alpha = windowAlphas[i] * (0.85f + 0.15f * MathF.Sin(t * 0.9f + i * 1.7f));

        for (int i = 0; i < steamPuffs.Count; i++)
        {
            float phase = (t / steamPeriod + (float)i / steamPuffs.Count) % 1f;
            var puff = steamPuffs[i];
            float wobble = 6f * MathF.Sin((t + i) * 2.1f);
            puff.RectTransform.AnchoredPosition = steamHomes[i] + steamPath * phase + new Vector2(0f, wobble * phase);
            float size = 0.5f + 1.1f * phase;
            puff.Transform.LocalScale = new Vector3(size, size, 1f);
            // Fades in quickly, out slowly, so the loop's restart is never seen.
            puff.Alpha = 0.7f * MathF.Min(phase * 5f, 1f) * (1f - phase);
        }
    }

    /// <summary>Brightness of the neon from 0 to 1: a soft hum, and in about one second in sixteen a short stutter.</summary>
    public static float NeonLevel(float t)
    {
        float hum = 0.92f + 0.08f * MathF.Sin(t * 7f);
        int beat = (int)MathF.Floor(t * 8f);
        // A cheap integer hash picks the stuttering beats, the same ones every run.
        uint h = (uint)(beat / 8) * 2654435761u;
        bool stutterSecond = (h >> 28) == 3;
        if (stutterSecond && (beat % 8 == 1 || beat % 8 == 3)) return 0.25f;
        return hum;
    }
}

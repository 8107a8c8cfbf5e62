using System.Numerics;

namespace Mergeboard;

/// <summary>The idle hint's nudge: the two pictures of the pair the board model suggests punch towards each other.</summary>
/// <remarks>The punch of 30 moves a picture 30 reference pixels, a quarter of a cell, inside its cell's own space.</remarks>
public sealed class BoardHint
{
    private const float PunchAmplitude = 30f;
    private const float PunchDuration = 1f;
    private const int PunchVibrato = 3;

    private readonly HintPunchMotion[] punches = new HintPunchMotion[2];

    /// <summary>Punches the two pictures towards each other.</summary>
    public void Nudge(FoodItemDataHolder a, FoodItemDataHolder b)
    {
        var pa = a.Transform.LocalPosition;
        var pb = b.Transform.LocalPosition;
        var dir = new Vector2(pb.X - pa.X, pb.Y - pa.Y);
        if (dir.LengthSquared() > 0) dir = Vector2.Normalize(dir);
        punches[0].Start(a, dir * PunchAmplitude, PunchDuration, PunchVibrato);
        punches[1].Start(b, -dir * PunchAmplitude, PunchDuration, PunchVibrato);
    }

    public void Step(float dt)
    {
        for (int i = 0; i < punches.Length; i++) punches[i].Step(dt);
    }

    /// <summary>The hint's nudge of one picture: a punch towards its partner, in the picture's local space.</summary>
    private struct HintPunchMotion
    {
        private FoodItemDataHolder? cell;
        private Vector2 amplitude;
        private float duration;
        private int vibrato;
        private float time;

        public void Start(FoodItemDataHolder target, Vector2 amp, float length, int vibrations)
        {
            if (cell != null && cell != target) Finish();
            cell = target;
            amplitude = amp;
            duration = length;
            vibrato = vibrations;
            time = 0f;
        }

        public void Step(float dt)
        {
            if (cell == null) return;
            if (cell.IsDestroyed || cell.Dragging) { cell = null; return; }
            time += dt;
            if (time >= duration) { Finish(); return; }
            float t = time / duration;
            float wave = (1f - t) * MathF.Sin(t * MathF.PI * 2f * vibrato);
            var home = cell.StartLocalPosition;
            cell.SetPictureLocal(home + new Vector3(amplitude * wave, 0));
        }

        private void Finish()
        {
            if (cell != null && !cell.IsDestroyed && !cell.Dragging) cell.SetPictureLocal(cell.StartLocalPosition);
            cell = null;
        }
    }
}

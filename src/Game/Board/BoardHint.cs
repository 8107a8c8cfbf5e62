using System.Numerics;
using Engine;

namespace Mergeboard;

/// <summary>The idle hint's half of the board: finding a pair to suggest and nudging the two pictures towards each other.</summary>
/// <remarks>The punch of 30 moves a picture 30 reference pixels, a quarter of a cell, inside its cell's own space.</remarks>
public sealed class BoardHint
{
    private const float PunchAmplitude = 30f;
    private const float PunchDuration = 1f;
    private const int PunchVibrato = 3;

    private readonly HintPunchMotion[] punches = new HintPunchMotion[2];
    private int[] pairKeys = Array.Empty<int>(), pairOrder = Array.Empty<int>();
    private Comparison<int>? pairCompare;
    private readonly List<(MergeItemType type, int level)> pairGroupOrder = new();
    private readonly Dictionary<(MergeItemType, int), List<FoodItemDataHolder>> pairGroups = new();
    private readonly List<MergeItemType> pairFamilies = new();

    /// <summary>
    /// Two cells of <paramref name="cells"/> that could merge, among the kinds <paramref name="keep"/> keeps (all when
    /// null), families in a random order; the first is never locked, the second only with includeLocked.
    /// </summary>
    public (FoodItemDataHolder? first, FoodItemDataHolder? second) FindPair(FoodItemDataHolder[] cells, bool includeLocked, Func<MergeItemType, int, bool>? keep)
    {
        // The hint looks for a pair every few seconds, mid-drag too: the buffers are kept so that it allocates nothing.
        int n = cells.Length;
        if (pairKeys.Length != n) { pairKeys = new int[n]; pairOrder = new int[n]; }
        var keys = pairKeys;
        var order = pairOrder;
        for (int i = 0; i < n; i++) { keys[i] = GameRandom.Range(0, 50); order[i] = i; }
        // A stable sort keeps cell order among equal keys.
        pairCompare ??= (a, b) => pairKeys[a] != pairKeys[b] ? pairKeys[a].CompareTo(pairKeys[b]) : a.CompareTo(b);
        Array.Sort(order, pairCompare);

        var groupOrder = pairGroupOrder;
        var groups = pairGroups;
        var familyOrder = pairFamilies;
        groupOrder.Clear();
        familyOrder.Clear();
        foreach (var l in groups.Values) l.Clear();
        foreach (int i in order)
        {
            var c = cells[i];
            if (c.IsEmpty || c.Hidden || c.Dragging || (c.Locked && !includeLocked)) continue;
            if (c.Level >= MergeItemDataAccessor.GetMaxLevelForItemType(c.TypeOfFood) - 1) continue;
            if (keep != null && !keep(c.TypeOfFood, c.Level)) continue;
            var key = (c.TypeOfFood, c.Level);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<FoodItemDataHolder>();
            if (list.Count == 0)
            {
                groupOrder.Add(key);
                if (!familyOrder.Contains(c.TypeOfFood)) familyOrder.Add(c.TypeOfFood);
            }
            list.Add(c);
        }

        foreach (var family in familyOrder)
        {
            foreach (var key in groupOrder)
            {
                if (key.type != family) continue;
                var list = groups[key];
                if (list.Count < 2) continue;
                // The first free cell leads; its partner is the next one after it, or else one before it, so that a
                // locked partner shuffled in front still makes the pair.
                int lead = list.FindIndex(c => !c.Locked);
                if (lead < 0) continue;
                return (list[lead], lead + 1 < list.Count ? list[lead + 1] : list[0]);
            }
        }
        return (null, null);
    }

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

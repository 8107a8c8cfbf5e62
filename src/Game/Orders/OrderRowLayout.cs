using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// Lines the shown order cards up left to right in sibling order, each as wide as its tray needs, shrinking them all
/// when they would not fit; names them by place so scripts can find them ("Order0", "ServeButton0", ...).
/// </summary>
public sealed class OrderRowLayout : Component
{
    // Settings
    public float spacing = 16f;
    public float padding = 12f;
    public float minCardWidth = 180f;
    public float cardHeight = 300f;
    /// <summary>Cards are drawn at this scale of their natural size when there is room.</summary>
    public float cardScale = 1f;

    // State
    private readonly List<PersonOrderingFood> shown = new();
    private int placedVersion = -1;
    private float placedSignature = float.NaN;

    /// <summary>Where new cards come in from: just beyond the row's right edge.</summary>
    public Vector3 EntryPoint
    {
        get
        {
            if (Transform is RectTransform rt) { var r = rt.WorldRect; return new Vector3(r.XMax + 200f, r.Center.Y, 0f); }
            return Transform.Position + new Vector3(1200f, 0f, 0f);
        }
    }

    /// <summary>The natural width of a card.</summary>
    public float CardWidth(PersonOrderingFood card) => MathF.Max(card.TrayWidth, minCardWidth) + 2f * padding;

    protected override void LateUpdate() => Apply();

    /// <summary>Places the cards now, when the hierarchy or a tray changed since the last time.</summary>
    public void Apply()
    {
        // Setting rects marks the whole UI for a rebuild: only when something moved.
        float signature = Signature();
        if (placedVersion == Transform.HierarchyVersion && signature.Equals(placedSignature)) return;
        Collect();
        float available = Transform is RectTransform row ? row.Size.X : 1000f;
        float natural = 0f;
        for (int i = 0; i < shown.Count; i++) natural += CardWidth(shown[i]) * cardScale;
        natural += spacing * Math.Max(0, shown.Count - 1);
        float scale = natural > available && natural > 0 ? cardScale * (available - spacing * Math.Max(0, shown.Count - 1)) / (natural - spacing * Math.Max(0, shown.Count - 1)) : cardScale;
        float used = 0f;
        for (int i = 0; i < shown.Count; i++) used += CardWidth(shown[i]) * scale;
        used += spacing * Math.Max(0, shown.Count - 1);
        float x = MathF.Max(0f, (available - used) / 2f);

        for (int i = 0; i < shown.Count; i++)
        {
            var card = shown[i];
            float w = CardWidth(card);
            // Where the card is drawn now, mid-glide included, so a card pushed aside glides rather than jumps.
            var drawn = card.movementContainer != null ? card.movementContainer.Transform.Position : card.Transform.Position;
            var placedBefore = card.Transform.Position;
            if (card.Transform is RectTransform rt)
            {
                rt.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x + w * scale / 2f, 0f), new Vector2(w, cardHeight));
            }
            card.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (Vector3.DistanceSquared(placedBefore, card.Transform.Position) > 1f) card.SlideToDefaultPosition(drawn);
            NameBySlot(card, i);
            x += w * scale + spacing;
        }
        placedVersion = Transform.HierarchyVersion;
        placedSignature = Signature();
    }

    private void Collect()
    {
        shown.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            var card = go.GetComponent<PersonOrderingFood>();
            if (card == null) continue;
            if (go.ActiveSelf) shown.Add(card);
            else if (!go.Name.StartsWith("OrderCard", StringComparison.Ordinal)) go.Name = "OrderCard";
        }
    }

    private float Signature()
    {
        float s = 0f;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var card = children[i].GameObject.GetComponent<PersonOrderingFood>();
            if (card != null && card.GameObject.ActiveSelf) s = s * 31f + card.TrayWidth + i;
        }
        return s;
    }

    private static void NameBySlot(PersonOrderingFood card, int slot)
    {
        var (order, serve) = SlotNames(slot);
        if (card.GameObject.Name != order) card.GameObject.Name = order;
        var button = card.GoButton;
        if (button != null && button.GameObject.Name != serve) button.GameObject.Name = serve;
    }

    // The row shows a handful of cards and is laid out again whenever one moves: their names are made once (runs
    // side by side may make one twice; each pair is stored whole).
    private sealed record Names(string Order, string Serve);

    private static readonly Names?[] slotNames = new Names?[16];

    private static (string order, string serve) SlotNames(int slot)
    {
        var names = slot < slotNames.Length ? slotNames[slot] : null;
        if (names == null)
        {
            string n = slot.ToString(CultureInfo.InvariantCulture);
            names = new Names("Order" + n, "ServeButton" + n);
            if (slot < slotNames.Length) slotNames[slot] = names;
        }
        return (names.Order, names.Serve);
    }
}

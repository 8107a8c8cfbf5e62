using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>
/// The rows of round feature buttons: <see cref="Row.Home"/> on the diner (story, staff, shop, daily, tasks, options)
/// and <see cref="Row.Kitchen"/> on the board's header (story, shop, boosts). A feature's builder adds its own
/// button here and keeps the returned handle to light its badge; where a row sits is this file's business alone.
/// </summary>
/// <remarks>
/// Home: a row centred above the diner's Kitchen button (y 1600 in the reference space), buttons in the order added,
/// the row re-centred on every add (room for nine). Kitchen: the header's right end, the first button rightmost and
/// later ones to its left (room for four beside the title).
/// </remarks>
public static class ScreenButtons
{
    private sealed class RunState
    {
        public readonly Dictionary<Row, RectTransform> rows = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public enum Row { Home, Kitchen }

    /// <summary>A feature button and the dot that says something can be claimed.</summary>
    public sealed class Handle
    {
        public required Button Button { get; init; }
        public required Image Badge { get; init; }

        public bool BadgeShown
        {
            get => Badge.GameObject.ActiveSelf;
            set => Badge.GameObject.SetActive(value);
        }
    }

    public const float Size = 84f;
    private const float Gap = 16f;
    private const float BadgeSize = 28f;


    /// <summary>Takes the rows' holders from the scene builder; called once before any feature adds to them.</summary>
    public static void Build(RectTransform homeRow, RectTransform kitchenRow)
    {
        S.rows.Clear();
        S.rows[Row.Home] = homeRow;
        S.rows[Row.Kitchen] = kitchenRow;
    }

    /// <summary>Adds a round button with a picture; <paramref name="name"/> is its script name, and the hover hint
    /// reads <paramref name="hint"/> or, without one, the name in words.</summary>
    public static Handle Add(Row row, string name, string art, Action onClick, Color? colour = null, string? hint = null)
    {
        if (!S.rows.TryGetValue(row, out var parent))
            throw new InvalidOperationException($"ScreenButtons.Build must run before {name} is added.");
        var b = Ui.Button(parent, name, "", colour ?? Palette.Teal, Sprite.Circle(Size));
        Arrange(row, parent);
        b.OnClick.AddListener(onClick);
        var icon = Ui.Image(b.RectTransform, name + "Icon", Color.White, Sprite.Load(art));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(14, 14, 14, 14);
        var badge = Ui.Image(b.RectTransform, name + "Badge", Palette.Cherry, Sprite.Circle(BadgeSize));
        badge.RaycastTarget = false;
        badge.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-10, 10), new Vector2(BadgeSize, BadgeSize));
        badge.GameObject.SetActive(false);
        // The header sits at the top of the screen, so its hints hang below.
        HoverHint.Add(b.RectTransform, hint ?? HoverHint.FromName(name), below: row == Row.Kitchen);
        return new Handle { Button = b, Badge = badge };
    }

    private static void Arrange(Row row, RectTransform parent)
    {
        int n = parent.ChildCount;
        for (int i = 0; i < n; i++)
        {
            if (parent.GetChild(i) is not RectTransform rt) continue;
            if (row == Row.Home)
                rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - (n - 1) / 2f) * (Size + Gap), 0), new Vector2(Size, Size));
            else
                rt.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-i * (Size + Gap), 0), new Vector2(Size, Size));
        }
    }
}

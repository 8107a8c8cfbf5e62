/*
 * Builds a test screen in code: Build makes one canvas and fills it with samples of text, images,
 * a button, a draggable tile and, through BuildList, a scrolling list. After that the scene lives
 * on its event handlers: the button's click listener changes its colour and label, and
 * PlaceholderDrag moves the tile. Positions are in reference units with y growing downwards, and
 * the public constants hold those that outside checks rely on, so layout and checks must change
 * together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder;

/// <summary>A small scene shown until the game scene exists; the window test drives it by script.</summary>
/// <remarks>
/// Reference coordinates the window test probes: the button "PlaceholderButton" centred at (540, 520), cherry until
/// clicked, teal after; the tile "PlaceholderTile", mustard, 200 × 200 centred at (270, 800), to be dragged to
/// (810, 800); the list "PlaceholderList", a 900 × 560 viewport whose top is at y = 1120, rows 160 high alternating teal
/// (even rows) and white (odd rows), 80 units a wheel notch. The background is cream.
/// </remarks>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color Cherry = Color.Hex("#E8434B");
    public static readonly Color Teal = Color.Hex("#2BB5A8");
    public static readonly Color Mustard = Color.Hex("#F5B82E");
    public static readonly Color Chocolate = Color.Hex("#4A2C2A");
    public static readonly Color PanelWhite = Color.White;

    /// <summary>
    /// A centre, like TileStart: with its size the button covers x 280 to 800 and y 445 to 595.
    /// </summary>
    public static readonly Vector2 ButtonCenter = new(540, 520);
    public static readonly Vector2 ButtonSize = new(520, 150);
    public static readonly Vector2 TileStart = new(270, 800);
    public static readonly Vector2 TileSize = new(200, 200);
    /// <summary>
    /// A top-left corner, unlike the centres above: the list covers x 90 to 990 and y 1120 to 1680.
    /// </summary>
    public static readonly Vector2 ListTopLeft = new(90, 1120);
    public static readonly Vector2 ListSize = new(900, 560);
    public const float RowHeight = 160f;
    /// <summary>
    /// Enough rows to need scrolling: 16 × 160 = 2560 units of rows in a 560-unit view, about 2000
    /// to scroll.
    /// </summary>
    public const int RowCount = 16;

    public static void Build(Scene scene)
    {
        var canvas = Canvas.Create("PlaceholderCanvas");
        var root = canvas.RectTransform;

        var bg = Ui.Image(root, "Background", Cream);
        bg.RectTransform.Stretch();
        // The background fills the canvas, so it is kept out of pointer hits.
        bg.RaycastTarget = false;

        var title = Ui.Text(root, "Title", "Short Order", 96, Chocolate, FontAsset.SemiBold);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1000, 130));
        title.ShadowColor = Chocolate.WithAlpha(0.25f);
        title.ShadowOffset = new Vector2(0, 6);
        var sub = Ui.Text(root, "Subtitle", "Earn <sprite=0> <color=#E8434B>gold</color> and <b>gems</b> <sprite=1>: crisp at any size.", 44, Chocolate);
        sub.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(960, 120));

        var button = Ui.Button(root, "PlaceholderButton", "Tap me", Cherry);
        Ui.PlaceCentre(button.RectTransform, ButtonCenter, ButtonSize);
        var label = button.GetComponentInChildren<Text>()!;
        // Captured by the click listener, so the count lives as long as the button and starts
        // again at 0 with another Build. The first click shows "Tapped 1".
        int taps = 0;
        button.OnClick.AddListener(() =>
        {
            taps++;
            // Both states are recoloured because the pointer is usually still over the button
            // after a click; with only one changed, the old colour could return on entering or
            // leaving.
            button.NormalColor = Teal;
            button.HighlightedColor = Teal;
            label.Value = $"Tapped {taps}";
        });

        var ring = Ui.Image(root, "Timer", Teal, Sprite.Circle(128));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // 0.7 of a full turn, an arc of 252 degrees.
        ring.FillAmount = 0.7f;
        Ui.PlaceCentre(ring.RectTransform, new Vector2(880, 800), new Vector2(120, 120));
        ring.RaycastTarget = false;

        var coin = Ui.Image(root, "Coin", Color.White, RichText.SpriteSheet.Get(0));
        Ui.PlaceCentre(coin.RectTransform, new Vector2(840, 640), new Vector2(80, 80));
        // The same sprite as the coin beside it, so that only the material differs. The two are 80
        // wide with centres 100 apart, leaving a gap of 20.
        var grey = Ui.Image(root, "GreyCoin", Color.White, RichText.SpriteSheet.Get(0));
        grey.Material = Material.Greyscale;
        Ui.PlaceCentre(grey.RectTransform, new Vector2(940, 640), new Vector2(80, 80));

        // Art from the content folder, and a composite of two pictures, as item pictures are made.
        var burger = Ui.Image(root, "Burger", Color.White, Sprite.Load("hamburger"));
        burger.PreserveAspect = true;
        burger.RaycastTarget = false;
        Ui.PlaceCentre(burger.RectTransform, new Vector2(540, 1000), new Vector2(150, 150));
        // The crown comes second so that it lies over the burger. By the layout rule in
        // ContactSheet.Paint, a 150-unit image shows the burger 127.5 wide and 12 below the
        // centre, and the crown 67.5 wide, 7.5 to the right, 54 above the centre and turned by 12
        // degrees.
        var royal = Sprite.Compose("royal-burger", new Vector2(32, 32), new[]
        {
            new SpriteLayer(Sprite.Load("hamburger"), new Vector2(0, 0.08f), 0.85f),
            new SpriteLayer(Sprite.Load("crown"), new Vector2(0.05f, -0.36f), 0.45f, 12f),
        });
        var composed = Ui.Image(root, "RoyalBurger", Color.White, royal);
        composed.RaycastTarget = false;
        Ui.PlaceCentre(composed.RectTransform, new Vector2(740, 1000), new Vector2(150, 150));

        var tile = Ui.Image(root, "PlaceholderTile", Mustard, Sprite.Rounded(120, 120, 28));
        // Slicing keeps the rounded corners in shape while the 120-unit sprite is stretched to the
        // 200-unit tile.
        tile.Type = ImageType.Sliced;
        Ui.PlaceCentre(tile.RectTransform, TileStart, TileSize);
        tile.GameObject.AddComponent<PlaceholderDrag>();
        var tileLabel = Ui.Text(tile.RectTransform, "TileLabel", "Drag", 48, Color.White, FontAsset.SemiBold);
        tileLabel.OutlineColor = Chocolate;
        tileLabel.OutlineWidth = 4;
        tileLabel.RectTransform.Stretch();
        // The label covers the whole tile, so it must not take pointer hits: presses have to land
        // on the tile, which carries the drag handler.
        tileLabel.RaycastTarget = false;

        BuildList(root);
    }

    private static void BuildList(RectTransform root)
    {
        var view = Ui.Image(root, "PlaceholderList", Chocolate);
        // With anchors and pivot at zero, the position is the view's top-left corner measured from
        // that of the canvas.
        view.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, ListTopLeft, ListSize);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();

        var content = new GameObject("Content", new RectTransform(), view.Transform);
        var crt = (RectTransform)content.Transform;
        // Anchored along the view's top edge with the pivot there too, so the content is as wide
        // as the view and grows downwards. The height of 100 is only a starting value, which the
        // size fitter replaces.
        crt.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
        var column = content.AddComponent<VerticalLayoutGroup>();
        // The column sets the row widths, while their heights come from the rows themselves.
        column.ControlChildCrossSize = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = crt;
        for (int i = 0; i < RowCount; i++)
        {
            // Names and colours count from 0 but labels from 1: Row0 is teal and reads "Row 1".
            var row = Ui.Image(crt, $"Row{i}", i % 2 == 0 ? Teal : PanelWhite);
            row.RectTransform.SizeDelta = new Vector2(ListSize.X, RowHeight);
            var t = Ui.Text(row.RectTransform, "Label", $"Row {i + 1}", 52, Chocolate);
            t.RectTransform.Stretch(40, 0, 40, 0);
            t.Alignment = TextAlignment.Left;
            t.RaycastTarget = false;
        }
    }

    /// <summary>Moves the tile with the pointer, drawn above everything while dragged.</summary>
    private sealed class PlaceholderDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Null until the first drag begins, then kept for later ones.
        /// </summary>
        private Canvas? lift;
        private Vector2 grab;

        public void OnBeginDrag(PointerEventData e)
        {
            // Keep the point that was pressed under the pointer, threshold included.
            grab = ((RectTransform)Transform).AnchoredPosition - e.PressPosition;
            // Reuses the canvas from an earlier drag, so repeated drags do not pile up components.
            lift = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
            lift.OverrideSorting = true;
            lift.SortOrder = 100;
        }

        public void OnDrag(PointerEventData e)
        {
            var rt = (RectTransform)Transform;
            // Set from the pointer's absolute position instead of adding up movements, so skipped
            // events cause no drift. A tile at (270, 800) pressed at (250, 790) has a grab of (20,
            // 10); with the pointer at (300, 850) it moves to (320, 860).
            rt.AnchoredPosition = e.Position + grab;
        }

        public void OnEndDrag(PointerEventData e)
        {
            // Only the sorting override is dropped, which returns the tile to its normal drawing
            // order; the canvas stays for the next drag.
            if (lift != null) lift.OverrideSorting = false;
        }
    }
}

/*
 * Assembles the merge board's object tree under a canvas and wires its parts to the components
 * that run it. Build lays down the backing, the board root with its cells, then the warnings, and
 * after that adds the managers, which receive the parts as fields. Later siblings draw over
 * earlier ones, so the order of creation inside a cell is also its stacking order. Several parts
 * start inactive and wait for the components that hold them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Mergeboard;

namespace ShortOrder.Screen;

/// <summary>
/// The merge board: the backing, 63 cells at fixed places (no layout group: drags and spawns reorder the cells'
/// siblings), their pictures, badges, charges, recharge rings and covers, the merge effect, the warnings and the
/// generator pointer.
/// </summary>
/// <remarks>
/// Script names: cells "Cell0".."Cell62" in cell order (row by row from the top left), the warnings "BoardFullWarning",
/// "NoChargesWarning" and "MaxLevelWarning", the pointer "GeneratorPrompt". Sizes are reference pixels of one cell.
/// </remarks>
public static class BoardBuilder
{
    /// <summary>
    /// What a caller keeps after Build. The manager sits on Root's own object; the other two
    /// warnings are handed to the managers instead of being returned.
    /// </summary>
    public sealed class Board
    {
        public required MergeboardManager Manager { get; init; }
        public required RectTransform Root { get; init; }
        public required BoardWarning FullWarning { get; init; }
    }

    // Cell parts are drawn for a 136-unit cell and follow the layout's pitch.
    private const float Scale = GameLayout.Cell / 136f;
    private const float BackPad = GameLayout.BoardPad;
    /// <summary>
    /// Sizes are in 136ths of a cell: at a pitch of 68 the scale would be 0.5 and this tile 63
    /// units, leaving 2.5 units free on each side.
    /// </summary>
    private const float TileSize = 126f * Scale;
    private const float FrameSize = 134f * Scale;
    private const float FillMarkSize = 36f * Scale;
        private const float PictureSize = 108f * Scale;
    private const float BadgeSize = 40f * Scale;
    private const float BadgeText = 28f * Scale;
    private const float ChargeSize = 38f * Scale;
    private const float RingSize = 46f * Scale;
    private const float CoverSize = 128f * Scale;
    private const float TimerText = 27f * Scale;
    private const float WarningWidth = 860f;
    private const float WarningHeight = 96f;

    public const float HintDelay = 6f;

    /// <summary>Dragged pictures draw over the whole screen, popups excepted.</summary>
    public const int DragSortOrder = 80;

    /// <summary>The lock's cover lets the item show faintly through.</summary>
    private static readonly Color LockedTint = new(1, 1, 1, 0.68f);

    /// <summary>Warms the hidden covers' greys towards the board's cream.</summary>
    private static readonly Color HiddenTint = Color.Hex("#FFF7EC");

    /// <summary>The ring round a cell under the mouse: lighter than the board, unlike the mustard of the selection.</summary>
    private static readonly Color HoverRing = new(1, 1, 1, 0.95f);

    /// <summary>
    /// The canvas has to belong to a scene, because the managers register with that scene's
    /// services. A null selection or info is passed on as it is, leaving the matching field null.
    /// </summary>
    public static Board Build(RectTransform canvas, SelectedItemRollout? selection, OrderInfoScreen? info = null)
    {
        var r = GameLayout.Board;
        var back = Ui.Image(canvas, "BoardBack", Palette.BoardBack, Sprite.Rounded(96, 96, GameLayout.Radius));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X - BackPad, r.Y - BackPad), new Vector2(r.Width + 2 * BackPad, r.Height + 2 * BackPad));

        var root = Ui.Object(canvas, "Board");
        root.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
        // The cells go under their own child, stretched over the board, so gridParent has nothing
        // but cells beneath it when Build returns.
        var grid = Ui.Object(root, "Grid");
        grid.Stretch();

        var sprites = new CellSprites();
        for (int i = 0; i < MergeboardManager.CellCount; i++) BuildCell(grid, i, sprites);

        var warnings = Ui.Object(canvas, "BoardWarnings");
        warnings.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
        var full = Warning(warnings, "BoardFullWarning", "The board is full: merge or serve to make room.");
        var noCharges = Warning(warnings, "NoChargesWarning", "Out of charges: it refills while you wait.");
        var maxLevel = Warning(warnings, "MaxLevelWarning", "That one is as good as it gets!");

        // Registered first and filled in afterwards, so between these lines the services already
        // hold a manager whose fields are not yet set.
        var manager = Register(root.GameObject.AddComponent<MergeboardManager>());
        manager.gridParent = grid;
        manager.hintDelay = HintDelay;
        manager.boardFullWarning = full;
        manager.maxLevelWarning = maxLevel;
        manager.selectionPanel = selection;
        manager.mergeCanvas = root;
        manager.mergeAnimationTemplate = new Template("MergeEffect", BuildMergeEffect);
        manager.tapGeneratorPrompt = BuildPrompt(canvas);

        root.GameObject.AddComponent<ItemInfoShortcut>().infoScreen = info;

        var generation = Register(root.GameObject.AddComponent<MergeItemGenerationManager>());
        generation.itemNoEnergyWarning = noCharges;
        return new Board { Manager = manager, Root = root, FullWarning = full };
    }

    /// <summary>
    /// Made once per Build and passed to each cell, so all the cells draw from four shared sprites
    /// instead of making their own.
    /// </summary>
    private sealed class CellSprites
    {
        public readonly Sprite Tile = Sprite.Rounded(96, 96, 22, "cell-tile");
        public readonly Sprite Frame = Sprite.Rounded(96, 96, 26, "cell-frame");
        public readonly Sprite Cover = Sprite.Rounded(96, 96, 22, "cell-cover");
        public readonly Sprite Dot = Sprite.Circle(64, "cell-dot");
    }

    /// <summary>
    /// Parts are created from back to front: fill, hover and selection frame, then the tile, the
    /// picture with its badges, the recharge display, the covers and the tick. Moving a line
    /// changes what hides what. The components that refer to these parts come last, because they
    /// are given the finished objects.
    /// </summary>
    private static void BuildCell(RectTransform grid, int index, CellSprites sprites)
    {
        // Splits the index row by row: with c columns, index c + 2 gives column 2 of row 1.
        int column = index % MergeboardManager.gridXCount, row = index / MergeboardManager.gridXCount;
        float pitch = GameLayout.Cell;
        var cellRt = Ui.Object(grid, "Cell" + index);
        // The pivot is in the middle, so half a pitch is added to each coordinate. At a pitch of
        // 100, column 2 of row 1 has its centre at (250, 150) and covers 200 to 300 across and 100
        // to 200 down.
        cellRt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2((column + 0.5f) * pitch, (row + 0.5f) * pitch), new Vector2(pitch, pitch));
        // Clear, but it takes the presses of an empty cell.
        var hit = cellRt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;

        var fill = Centered(cellRt, "FillGlow", Palette.Teal.WithAlpha(0.55f), sprites.Frame, FrameSize);
        fill.GameObject.SetActive(false);
        // Unlike the fill and the selection frame, this object stays active; it is handed to
        // HoverHighlight further down.
        var hover = Centered(cellRt, "Hover", HoverRing, sprites.Frame, FrameSize);
        var frame = Centered(cellRt, "Selected", Palette.Mustard, sprites.Frame, FrameSize);
        frame.GameObject.SetActive(false);
        Centered(cellRt, "Tile", Palette.Tile, sprites.Tile, TileSize);

        // There is no sprite yet, so the image starts disabled. Centered turns raycasts off, and
        // they are turned on again here so that the picture takes presses itself.
        var picture = Centered(cellRt, "Item", Color.White, null, PictureSize);
        picture.PreserveAspect = true;
        picture.RaycastTarget = true;
        picture.Enabled = false;

        // The badge and the charge count are children of the picture, so they move with it. Each
        // is centred 4 units in from its corner, the two corners being opposite, so part of it
        // hangs over the picture's edge.
        var badge = Ui.Image(picture.RectTransform, "Badge", Palette.Mustard, sprites.Dot);
        badge.RaycastTarget = false;
        badge.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-4, -4), new Vector2(BadgeSize, BadgeSize));
        var badgeLabel = Ui.Text(badge.RectTransform, "Level", "1", BadgeText, Palette.Chocolate, FontAsset.SemiBold);
        badgeLabel.RectTransform.Stretch();
        badge.GameObject.SetActive(false);

        var charge = Ui.Image(picture.RectTransform, "Charges", Palette.Teal, sprites.Dot);
        charge.RaycastTarget = false;
        charge.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(4, 4), new Vector2(ChargeSize, ChargeSize));
        var chargeLabel = Ui.Text(charge.RectTransform, "Count", "0", BadgeText, Color.White, FontAsset.SemiBold);
        chargeLabel.RectTransform.Stretch();
        charge.GameObject.SetActive(false);

        var timer = BuildRecharge(cellRt, sprites);

        // The covers are children of the cell, made after the picture, so they draw over it and
        // stay put when the picture alone moves.
        var locked = Centered(cellRt, "Locked", LockedTint, sprites.Cover, CoverSize);
        locked.PreserveAspect = true;
        locked.GameObject.SetActive(false);
        var hidden = Centered(cellRt, "Hidden", HiddenTint, sprites.Cover, CoverSize);
        hidden.PreserveAspect = true;
        hidden.GameObject.SetActive(false);

        // Anchor and pivot are the same corner, so the whole mark lies inside the cell, 6 units
        // from both edges. Coming after the covers, it draws over them.
        var fillMark = Ui.Image(cellRt, "FillMark", Color.White, OrdersRowBuilder.TickSprite);
        fillMark.RaycastTarget = false;
        fillMark.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-6, 6), new Vector2(FillMarkSize, FillMarkSize));
        fillMark.GameObject.SetActive(false);

        var cell = cellRt.GameObject.AddComponent<FoodItemDataHolder>();
        cell.myFoodImage = picture.Transform;
        cell.selectedIndicator = frame.GameObject;
        cell.fillGlowParticles = fill.GameObject;
        cell.fillReadyMark = fillMark.GameObject;
        cell.chargeAvailableIcon = charge.GameObject;
        cell.lockedImage = locked.GameObject;
        cell.hiddenImage = hidden.GameObject;
        cell.rechargeTimer = timer;

        cellRt.GameObject.AddComponent<DragHandler>();
        cellRt.GameObject.AddComponent<HoverHighlight>().highlight = hover;

        var view = cellRt.GameObject.AddComponent<CellView>();
        view.picture = picture;
        view.badge = badge.GameObject;
        view.badgeLabel = badgeLabel;
        view.chargeLabel = chargeLabel;
        view.lockedCover = locked;
        view.hiddenCover = hidden;
    }

    /// <summary>The recharge display: a ring that fills as the charges come back, with the time left.</summary>
    private static VisualTimer BuildRecharge(RectTransform cell, CellSprites sprites)
    {
        var holder = Ui.Object(cell, "Recharge");
        holder.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(6, -6), new Vector2(RingSize * 2.2f, RingSize));
        var pill = Ui.Image(holder, "Back", Palette.Chocolate.WithAlpha(0.78f), Sprite.Rounded(64, 44, 22, "recharge-pill"));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.RectTransform.Stretch();
        var ringBack = Ui.Image(holder, "RingBack", Color.White.WithAlpha(0.35f), sprites.Dot);
        ringBack.RaycastTarget = false;
        ringBack.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(RingSize - 8, RingSize - 8));
        var ring = Ui.Image(holder, "Ring", Palette.Teal, sprites.Dot);
        ring.RaycastTarget = false;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(RingSize - 8, RingSize - 8));
        var text = Ui.Text(holder, "Time", "", TimerText, Color.White, FontAsset.SemiBold);
        // The anchors span the holder, so the size is a correction to its width: RingSize - 4 is
        // taken off, and the centre moves right by half of that. With a RingSize of 46 the ring
        // covers 4 to 42, and the text runs from 42 to the holder's right edge.
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(RingSize / 2f - 2, 0), new Vector2(-RingSize + 4, 0));

        var timer = holder.GameObject.AddComponent<VisualTimer>();
        timer.fillImage = new TimerFillImage(ring);
        timer.remainingTimeTexts.Add(new TimerTextLabel(text));
        // Argument 1 comes first and argument 0 is padded to two digits: a 0th argument of 5 and a
        // 1st of 2 read as 2:05. D2 accepts whole numbers only.
        timer.remainingTimeFormat = "{1}:{0:D2}";
        holder.GameObject.SetActive(false);
        return timer;
    }

    private static Sprite? mergeRing;

    // Every effect in the pool draws the same ring: one picture to rasterise.
    private static Sprite MergeRing => mergeRing ??= Sprite.Circle(128, "merge-ring");

    /// <summary>
    /// Called through the template, with a parent that may be null. The ring is made before the two
    /// pictures, so they draw over it. The root is left active, unlike the prompt and the warnings.
    /// </summary>
    private static GameObject BuildMergeEffect(Transform? parent)
    {
        var root = new GameObject("MergeEffect", new RectTransform(), parent);
        var rt = (RectTransform)root.Transform;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GameLayout.Cell, GameLayout.Cell));
        var effect = root.AddComponent<MergeAnimation>();
        var ring = Ui.Image(rt, "Ring", Palette.Mustard, MergeRing);
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
        effect.ring = ring;
        for (int i = 0; i < 2; i++)
        {
            var img = Ui.Image(rt, "Item" + i, Color.White);
            img.RaycastTarget = false;
            img.PreserveAspect = true;
            img.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureSize, PictureSize));
            effect.itemImages.Add(img);
        }
        return root;
    }

    /// <summary>A pointer whose tip (its pivot) sits on the generator; it leans in from the lower right.</summary>
    private static GameObject BuildPrompt(RectTransform canvas)
    {
        const float size = 92f;
        // The lift's canvas stays on and only the pointer comes and goes: switching a canvas rebuilds every layer's
        // draw list, and the pointer shows and hides with nearly every idle spell and spawn.
        var lift = Ui.Object(canvas, "GeneratorPromptLayer");
        lift.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var canvasLift = lift.GameObject.AddComponent<Canvas>();
        canvasLift.OverrideSorting = true;
        // One below dragged pictures, while the warnings take one above, which gives 79, 80 and
        // 81.
        canvasLift.SortOrder = DragSortOrder - 1;
        var img = Ui.Image(lift, "GeneratorPrompt", Color.White, PointerSprite());
        img.RaycastTarget = false;
        // The pivot matches the tip in the drawing: (8, 6) in a box of 100 gives (0.08, 0.06). If
        // the path's first point changes, this has to change with it, or the tip no longer lands
        // on the pointer's position.
        img.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.08f, 0.06f), Vector2.Zero, new Vector2(size, size));
        var indicator = img.GameObject.AddComponent<GeneratorTapIndicator>();
        indicator.image = img;
        indicator.tipOffset = new Vector2(14, 18);
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    /// <summary>An arrow cursor pointing up and left, its tip at the top-left corner of its box.</summary>
    private static Sprite PointerSprite() => Sprite.FromSvg("generator-pointer",
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\" width=\"100\" height=\"100\">" +
        "<path d=\"M8 6 L8 78 L28 60 L42 92 L58 85 L44 54 L72 54 Z\" fill=\"#F5B82E\" stroke=\"#4A2C2A\" stroke-width=\"7\" stroke-linejoin=\"round\"/>" +
        "</svg>");

    /// <summary>A board warning: a dark pill at the top of its parent that shows a message for a moment.</summary>
    internal static BoardWarning Warning(RectTransform parent, string name, string message)
    {
        var img = Ui.Image(parent, name, Palette.Chocolate.WithAlpha(0.92f), Sprite.Rounded(96, 96, 40, "warning-pill"));
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        img.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(WarningWidth, WarningHeight));
        var text = Ui.Text(img.RectTransform, "Message", message, 36, Color.White, FontAsset.SemiBold);
        text.RectTransform.Stretch(24, 8, 24, 8);
        // Longer messages shrink from 36 towards 22 to fit inside the pill; at 22 they shrink no
        // further.
        text.AutoSize = true;
        text.MinSize = 22;
        text.MaxSize = 36;
        var warning = img.GameObject.AddComponent<BoardWarning>();
        // A canvas of its own lifts the pill over a dragged picture, whatever its place among the
        // siblings.
        var lift = img.GameObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortOrder = DragSortOrder + 1;
        img.GameObject.SetActive(false);
        return warning;
    }

    /// <summary>
    /// Common base for a cell's layers: a square in the middle of the parent that ignores presses
    /// unless the caller turns them on. A null sprite is allowed and leaves the image type alone.
    /// </summary>
    private static Image Centered(RectTransform parent, string name, Color color, Sprite? sprite, float size)
    {
        var img = Ui.Image(parent, name, color, sprite);
        // Slicing keeps rounded corners at their drawn size when the sprite is stretched; without
        // a border there is nothing to slice.
        if (sprite != null && sprite.HasBorder) img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        img.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return img;
    }

    private static T Register<T>(T manager) where T : Component => manager.GameObject.Scene.Services.Register(manager);
}

/*
 * Builds the strip under the board and the pop-up that explains an item, then wires them to the
 * components that run them. Build stacks the strip in drawing order: the idle line, the selected
 * item's content over it, then the undo and queue buttons, which lie outside the content and so do
 * not vanish with it. What shows is decided by switching objects on and off; content, undo and
 * refill start off. BuildPopup runs before the rollout is filled, as the rollout keeps a reference
 * to the pop-up's screen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Mergeboard;
using Zarn.Adverts;

namespace ShortOrder.Screen;

/// <summary>
/// The panel under the board that describes the selected item, the queue button of items waiting to be placed, and
/// the item information pop-up.
/// </summary>
/// <remarks>
/// Script names: "InfoButton", "RemoveButton", "UndoButton", "RechargeButton", "SpawnQueueButton", the pop-up
/// "ItemInfo" with its "ItemInfoClose" button. Sizes in reference pixels.
/// </remarks>
public static class SelectionPanelBuilder
{
    /// <summary>
    /// The queue and the pop-up's screen are also registered as scene services, but the rollout is
    /// not registered here, so a caller that needs it must keep this object.
    /// </summary>
    public sealed class Panel
    {
        public required SelectedItemRollout Rollout { get; init; }
        public required OrderInfoScreen Info { get; init; }
        public required ExternalSpawnQueue Queue { get; init; }
    }

    /// <summary>
    /// These sizes are summed again in several places (the idle text, the content's right edge, the
    /// undo button), so a change belongs here and not at one of the uses.
    /// </summary>
    private const float Pad = 16f;
    private const float IconSize = 92f;
    private const float ButtonSize = 84f;
    private const float QueueSize = 96f;
    private const float RemoveWidth = 200f;
    private const float RechargeWidth = 180f;
    // Keeps a slip off "i" from removing the item.
    private const float RemoveGap = 56f;
    private const float NameSize = 40f;
    private const float ActionSize = 30f;
    private const float IdleSize = 34f;
    private const float PopupWidth = 860f;
    private const float PopupHeight = 760f;
    /// <summary>
    /// The close button takes the lowest 32 + 96 = 128 of the card, so it starts at 632 in the tall
    /// card and at 472 in this one. The description ends at 436 and stays clear of it, but the
    /// Makes block, 450 to 600, would collide and has to be hidden at this height.
    /// </summary>
    private const float PopupHeightWithoutSpawns = 600f;
    private const float PopupShadowDrop = 12f;
    private const float PreviewSize = 96f;
    /// <summary>
    /// The row is 860 - 60 = 800 wide, and six pictures with five gaps take 6 × 96 + 5 × 12 = 636.
    /// Seven would still fit at 744; eight, at 852, would not.
    /// </summary>
    private const int PreviewCount = 6;

    public static Panel Build(RectTransform canvas, RectTransform popupCanvas)
    {
        var r = GameLayout.SelectionPanel;
        var back = Ui.Image(canvas, "SelectionPanel", Palette.Panel, Sprite.Rounded(96, 96, GameLayout.Radius));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
        var panel = back.RectTransform;

        var idle = Ui.Text(panel, "Idle", "Tap an item to see what it is.", IdleSize, Palette.Chocolate.WithAlpha(0.7f));
        // The right inset is 96 + 200 + 4 × 16 = 360. The undo button can show beside this line
        // and reaches 144 + 200 = 344 from the right edge, so 16 stay free between them.
        idle.RectTransform.Stretch(Pad * 2, 0, QueueSize + RemoveWidth + Pad * 4, 0);
        idle.Alignment = TextAlignment.Left;

        var content = Ui.Object(panel, "Selected");
        // Stops 96 + 2 × 16 = 128 short of the panel's right edge, which leaves that end to the
        // queue button.
        content.Stretch(0, 0, QueueSize + Pad * 2, 0);
        // Hides the idle line: as wide as the whole panel, so no edge shows where the content ends.
        var contentBack = Ui.Image(content, "Cover", Palette.Panel, Sprite.Rounded(96, 96, GameLayout.Radius));
        contentBack.Type = ImageType.Sliced;
        contentBack.RaycastTarget = false;
        // The negative right inset cancels the content's 128 and brings the cover back to the
        // panel's full width. As a child of the content it comes and goes with it, so the idle
        // line needs no switching of its own.
        contentBack.RectTransform.Stretch(0, 0, -(QueueSize + Pad * 2), 0);

        var iconBack = Ui.Image(content, "IconBack", Palette.Tile, Sprite.Rounded(96, 96, 22));
        iconBack.Type = ImageType.Sliced;
        iconBack.RaycastTarget = false;
        iconBack.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Pad, 0), new Vector2(IconSize + 8, IconSize + 8));
        var icon = Ui.Image(iconBack.RectTransform, "Icon", Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(8, 8, 8, 8);

        // The icon's tile ends at 16 + 100 = 116, and one more Pad gives 132.
        float textLeft = Pad * 2 + IconSize + 8;
        // The text keeps clear of remove and info; the refill button shows only with an advert service.
        float buttonsWidth = RemoveWidth + ButtonSize + RemoveGap + 3 * Pad;
        var name = Ui.Text(content, "Name", "", NameSize, Palette.Chocolate, FontAsset.SemiBold);
        // The width is the content's less 132 on the left and 200 + 84 + 56 + 3 × 16 = 388 on the
        // right. The name is aligned to the bottom of the upper half and the action to the top of
        // the lower half, so the two stay together at the middle even when the text shrinks.
        name.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(textLeft, 14), new Vector2(-textLeft - buttonsWidth, -14));
        name.Alignment = TextAlignment.BottomLeft;
        name.AutoSize = true;
        name.MinSize = 26;
        name.MaxSize = NameSize;
        var action = Ui.Text(content, "Action", "", ActionSize, Palette.Chocolate.WithAlpha(0.75f));
        action.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0), new Vector2(textLeft, 4), new Vector2(-textLeft - buttonsWidth, -18));
        action.Alignment = TextAlignment.TopLeft;
        action.AutoSize = true;
        action.MinSize = 24;
        action.MaxSize = ActionSize;

        // Right-aligned row: a button the item has no use for leaves no gap.
        var buttons = Ui.Object(content, "Buttons");
        // Holds the full row: 180 + 84 + 56 + 200 + 2 × 16 = 552, the same as its four children
        // (504) with three spacings of 16.
        buttons.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-Pad, 0), new Vector2(RechargeWidth + ButtonSize + RemoveGap + RemoveWidth + 2 * Pad, 0));
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlignment.Right;
        row.Spacing = Pad;
        var recharge = PanelButton(buttons, "RechargeButton", "Refill", Palette.Mustard, Sprite.Rounded(96, 96, 48, "pill"), RechargeWidth);
        var info = PanelButton(buttons, "InfoButton", "i", Palette.Teal, Sprite.Circle(96, "round-button"), ButtonSize);
        // A filler child, because the layout group has one spacing for the whole row. It is 56 -
        // 16 = 40 wide, and with 16 on each side of it info and remove stand 72 apart.
        Ui.Object(buttons, "Gap").SizeDelta = new Vector2(RemoveGap - Pad, ButtonSize);
        var remove = PanelButton(buttons, "RemoveButton", "Remove", Palette.Cherry, Sprite.Rounded(96, 96, 48, "pill"), RemoveWidth);
        DisabledLook.Apply(recharge);
        recharge.GameObject.SetActive(false);

        // Where the remove button was, once the item has gone.
        var undo = PanelButton(panel, "UndoButton", "Undo", Palette.Teal, Sprite.Rounded(96, 96, 48, "pill"), RemoveWidth);
        // The right edge lies 96 + 3 × 16 = 144 from the panel's, just where the remove button's
        // does: 128 to the content's end plus Pad. The parent is the panel, so the button can show
        // while the content is off.
        undo.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-(QueueSize + Pad * 3), 0), new Vector2(RemoveWidth, ButtonSize));
        undo.GameObject.SetActive(false);

        var popup = BuildPopup(popupCanvas);

        // Sits on the strip's background, which this builder leaves active, and not on the
        // content, which is switched off below. The fields are filled after AddComponent returns,
        // so code that runs during the add cannot use them yet.
        var rollout = back.GameObject.AddComponent<SelectedItemRollout>();
        rollout.panel = content.GameObject;
        rollout.itemIcon = icon;
        rollout.infoButton = info;
        rollout.removeButton = remove;
        rollout.rechargeButton = recharge;
        rollout.undoButton = undo;
        rollout.itemNameLabel = name;
        rollout.itemActionLabel = action;
        rollout.infoScreen = popup;
        // A delegate and not a stored answer, so the advert service is asked at the moment the
        // rollout wants to know.
        rollout.advertReady = () => AdvertManager.IsAdLoaded(AdType.VideoReward);
        rollout.showAdvert = (placement, granted) => AdvertManager.DisplayAd(AdType.VideoReward, placement, granted, null, null);
        // Readiness changes while the panel shows, not only when an item is picked.
        recharge.GameObject.AddComponent<AdAvailableDependentButton>();
        content.GameObject.SetActive(false);

        // Has to come after the content: the cover spans the whole panel, and a queue button made
        // earlier would be drawn beneath it.
        var queue = BuildQueue(panel);
        return new Panel { Rollout = rollout, Info = popup, Queue = queue };
    }

    /// <summary>
    /// Sets the size and leaves the place open. In the row the layout group gives the place; the
    /// undo button is outside the row, so Build places it itself.
    /// </summary>
    private static Button PanelButton(RectTransform row, string name, string label, Color color, Sprite sprite, float width)
    {
        var b = Ui.Button(row, name, label, color, sprite, 40);
        b.RectTransform.SizeDelta = new Vector2(width, ButtonSize);
        return b;
    }

    /// <summary>The queue button at the panel's right end: the next item's picture on a gift tag.</summary>
    private static ExternalSpawnQueue BuildQueue(RectTransform panel)
    {
        var button = Ui.Button(panel, "SpawnQueueButton", "", Palette.Mustard, Sprite.Rounded(96, 96, 28, "queue-button"));
        // Takes 16 to 112 from the panel's right edge, within the 128 that the content leaves
        // free.
        button.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Pad, 0), new Vector2(QueueSize, QueueSize));
        var picture = Ui.Image(button.RectTransform, "Next", Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Stretch(14, 14, 14, 14);
        var queue = button.GameObject.AddComponent<ExternalSpawnQueue>();
        button.GameObject.Scene.Services.Register(queue);
        // The holder is the very object the queue component sits on, so hiding the holder makes
        // the queue's own object inactive too.
        queue.visualQueueHolder = button.GameObject;
        // The picture follows this event alone: it has no sprite until the queue first reports a
        // change.
        queue.OnQueueChanged += () => picture.Sprite = queue.NextSprite;
        button.OnClick.AddListener(queue.SpawnNext);
        HoverHint.Add(button.RectTransform, "Place the next item", below: false);
        // Shown by the queue itself once it knows whether items wait; inactive objects still start.
        return queue;
    }

    /// <summary>
    /// Returns the pop-up's screen with its parts assigned and its object switched off. Offsets run
    /// down from the card's top: icon 36 to 236, name 250 to 320, description 326 to 436, Makes 450
    /// to 600.
    /// </summary>
    private static OrderInfoScreen BuildPopup(RectTransform popupCanvas)
    {
        // The card and its shadow pop in together.
        var (shade, holder, cardRt) = PopupParts.Carded(popupCanvas, "ItemInfo", "CardHolder", PopupParts.Centre - new Vector2(0, 80),
            new Vector2(PopupWidth, PopupHeight), Palette.Panel, PopupShadowDrop);
        var screen = shade.GameObject.AddComponent<OrderInfoScreen>();
        // A tap outside and the Close button leave by the same way, screen.Hide.
        shade.GameObject.AddComponent<TapOutsideCloses>().close = screen.Hide;
        shade.GameObject.Scene.Services.Register(screen);

        var iconBack = Ui.Image(cardRt, "IconBack", Palette.Tile, Sprite.Circle(128));
        iconBack.RaycastTarget = false;
        iconBack.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(200, 200));
        var icon = Ui.Image(iconBack.RectTransform, "Icon", Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(26, 26, 26, 26);

        var name = Ui.Text(cardRt, "Name", "", 56, Palette.Chocolate, FontAsset.SemiBold);
        name.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(-60, 70));
        var description = Ui.Text(cardRt, "Description", "", 36, Palette.Chocolate.WithAlpha(0.8f));
        description.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 326), new Vector2(-100, 110));
        description.Wrap = true;

        var spawns = Ui.Object(cardRt, "Makes");
        // One object holds the label and the pictures, so the whole block can be hidden at once
        // for an item that makes nothing. Inside its 150, the label takes 0 to 40 and the pictures
        // 48 to 144.
        spawns.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 450), new Vector2(-60, 150));
        var makes = Ui.Text(spawns, "Label", "Makes", 32, Palette.Chocolate.WithAlpha(0.6f), FontAsset.SemiBold);
        makes.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 40));
        var previews = new List<Image>();
        // A centred row: only the kinds the item makes are shown, so the row keeps its middle.
        var row = Ui.Object(spawns, "Row");
        row.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(0, PreviewSize));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAlignment.Center;
        layout.Spacing = 12;
        for (int i = 0; i < PreviewCount; i++)
        {
            var pic = Ui.Image(row, "Preview" + i, Color.White);
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            pic.RectTransform.SizeDelta = new Vector2(PreviewSize, PreviewSize);
            previews.Add(pic);
        }

        var close = Ui.Button(cardRt, "ItemInfoClose", "Close", Palette.Cherry, null, 44);
        // Anchored to the card's bottom edge, so it moves up with that edge when the card gets
        // shorter.
        close.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(300, 96));
        close.OnClick.AddListener(screen.Hide);

        // panel and card are the same object here, the holder of both card and shadow, so a change
        // made through one field shows through the other.
        screen.panel = holder;
        screen.card = holder;
        screen.cardHeight = PopupHeight;
        screen.cardHeightWithoutSpawns = PopupHeightWithoutSpawns;
        screen.orderIcon = icon;
        screen.orderName = name;
        screen.orderDescription = description;
        screen.currentSpawnsHolder = spawns.GameObject;
        screen.itemSpawnPreviews = previews;
        // Comes last, when the fields are filled and the handlers joined, so the pop-up starts
        // hidden but ready.
        shade.GameObject.SetActive(false);
        return screen;
    }
}

/*
 * Builds the staff interface from code: a column of ability buttons beside the board, and a roster
 * screen with slots, a scrolling grid, a tile menu and an info card. Build makes the column first,
 * then the screen, then the home row button that opens it. The column's loop also writes into the
 * StaffManager's slots, giving each its ability button and two timers, so the slots must exist
 * beforehand. Roster tiles aren't made during the build; the screen receives a factory for them.
 * Vertical positions grow downwards from the parent's top edge.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Loot;
using Staff;

namespace ShortOrder.Screen;

/// <summary>
/// The staff on screen: each slot's ability button beside the board, and the roster screen the staff button opens.
/// </summary>
/// <remarks>
/// Script names: "StaffAbility0" … (board screen), "StaffButton", "StaffScreen", "StaffClose", "StaffSlot0" …,
/// "StaffTile0" … (roster order), "StaffAssign", "StaffRemove", "StaffLevelUp", "StaffInfoButton", "StaffOpenBox",
/// "StaffInfo", "StaffUpgrade", "StaffInfoClose".
/// </remarks>
public static class StaffScreenBuilder
{
    /// <summary>What the bot and tests reach: the roster screen, its button, the ability buttons beside the board.</summary>
    public sealed class StaffScreens
    {
        public required StaffSelectionScreen Screen { get; init; }
        public required ScreenButtons.Handle Button { get; init; }
        /// <summary>
        /// Same order and length as StaffManager.StaffSlots, so an index here is a slot index.
        /// </summary>
        public required Button[] Abilities { get; init; }
    }

    /// <summary>
    /// The disc's size. The glow behind it is 12 larger, which shows as a ring 6 wide.
    /// </summary>
    private const float AbilitySize = 84f;
    // The smallest window shows a reference pixel at half size: 30 keeps these labels at 15 pixels there.
    private const float AbilityLabelSize = 30f;
    /// <summary>
    /// Height of one slot's holder and the step between holders: 96 for the glow plus 36 for the
    /// label under it makes 132. Enlarging either part means raising this too, or the label runs
    /// into the glow.
    /// </summary>
    private const float AbilityPitch = 132f;
    private static readonly Vector2 ScreenPanel = new(1000, 1720);
    /// <summary>
    /// A slot is 10 wider than a roster tile, because its tile holder is inset by 5 on both sides:
    /// 220 - 10 = 210, the width in TileSize.
    /// </summary>
    private static readonly Vector2 SlotSize = new(220, 290);
    private static readonly Vector2 TileSize = new(210, 290);
    /// <summary>
    /// Four columns need 4 × 210 + 3 × 18 + 2 × 22 = 938 units, and the grid's view is 960 wide. A
    /// fifth column wouldn't fit at this tile size.
    /// </summary>
    private const int GridColumns = 4;
    private const float GridTop = 560f;

    /// <summary>
    /// The ability buttons go on the canvas and the roster on the popup layer. Running this again
    /// for the same manager would point its slots at the new buttons and timers.
    /// </summary>
    public static StaffScreens Build(Scene scene, RectTransform canvas, RectTransform popups, StaffManager staff, LootManager loot)
    {
        var abilities = BuildAbilityButtons(canvas, staff);
        var screen = BuildScreen(popups, staff, loot);
        var handle = ScreenButtons.Add(ScreenButtons.Row.Home, "StaffButton", "cook-default", screen.Show);
        var indicator = handle.Button.GameObject.AddComponent<StaffUpgradeAvailableIndicator>();
        // The indicator sits on the button but is given the badge's object, so the badge can be
        // switched without touching the button.
        indicator.image = handle.Badge.GameObject;
        var screens = new StaffScreens { Screen = screen, Button = handle, Abilities = abilities };
        scene.Services.Register(screens);
        return screens;
    }

    /// <summary>Beside the board's lower left corner, bottom up: slot 0 lowest.</summary>
    private static Button[] BuildAbilityButtons(RectTransform canvas, StaffManager staff)
    {
        var buttons = new Button[staff.StaffSlots.Length];
        // The middle of the free strip between the screen's left edge and the board's padding:
        // (Board.X - BoardPad) / 2. A board at 200 with a pad of 20 would give 90.
        float centreX = GameLayout.Board.X / 2f - GameLayout.BoardPad / 2f;
        for (int i = 0; i < staff.StaffSlots.Length; i++)
        {
            var slot = staff.StaffSlots[i];
            // This is the holder's top edge. Slot 0 starts 122 above the board's lower edge and,
            // being 132 high, ends 10 below it; slot 1 starts 254 above, so its bottom meets slot
            // 0's top.
            float y = GameLayout.Board.Y + GameLayout.Board.Height - AbilityPitch * (i + 1) + 10;
            var holder = Ui.Object(canvas, "StaffAbilityHolder" + i);
            holder.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(centreX, y), new Vector2(AbilitySize + 12, AbilityPitch));

            // Created before the button so that it lies behind it. Both circles are centred 48
            // below the holder's top: 96 / 2 for the glow, 6 + 84 / 2 for the disc.
            var glow = Ui.Image(holder, "StaffAbilityActive" + i, Palette.Teal, Sprite.Circle(AbilitySize + 12));
            glow.RaycastTarget = false;
            glow.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(AbilitySize + 12, AbilitySize + 12));
            var b = Ui.Button(holder, "StaffAbility" + i, "", Palette.Panel, Sprite.Circle(AbilitySize));
            b.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(AbilitySize, AbilitySize));
            // The column stands at the screen's left edge: the hint points inwards.
            HoverHint.Add(b.RectTransform, "Staff ability", HoverHint.Side.Right);
            var bg = b.GetComponent<Image>()!;
            var face = Ui.Image(b.RectTransform, "StaffAbilityFace" + i, Color.White);
            face.PreserveAspect = true;
            face.RaycastTarget = false;
            face.RectTransform.Stretch(8, 8, 8, 8);
            var iconBack = Ui.Image(b.RectTransform, "StaffAbilityIconBack" + i, Palette.Mustard, Sprite.Circle(40));
            iconBack.RaycastTarget = false;
            // Anchored to the disc's lower right corner and pushed 8 outwards, so the boost icon
            // overhangs the face instead of covering it.
            iconBack.RectTransform.Place(new Vector2(1, 1), new Vector2(8, 8), new Vector2(40, 40));
            var icon = Ui.Image(iconBack.RectTransform, "StaffAbilityIcon" + i, Color.White);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.RectTransform.Stretch(5, 5, 5, 5);
            var ability = holder.GameObject.AddComponent<StaffAbilityButton>();
            ability.background = bg;
            ability.boostBackground = iconBack;
            ability.staffIcon = face;
            ability.boostIcon = icon;
            ability.button = b;
            ability.activeIndicator = glow.GameObject;
            // The slot keeps a reference to its button, and Setup below gives the button its slot,
            // so the link runs both ways.
            slot.AbilityButton = ability;

            // One label under the button: the boost or cooldown countdown, or the level the slot opens at.
            var timerText = Ui.Text(holder, "StaffAbilityTime" + i, "", AbilityLabelSize, Palette.Chocolate, FontAsset.SemiBold);
            timerText.Alignment = TextAlignment.Center;
            timerText.Wrap = false;
            timerText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(AbilitySize + 30, 36));
            // A closed slot shows where its button will be, locked, with the level it opens at under it.
            var closed = Ui.Object(holder, "StaffAbilityClosed" + i);
            closed.Stretch();
            var lockedDisc = Ui.Image(closed, "StaffAbilityLocked" + i, Palette.SoftGrey, Sprite.Circle(AbilitySize));
            lockedDisc.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(AbilitySize, AbilitySize));
            // The level is written into the hint and the label once, at build time; a later change
            // to requiredLevel wouldn't reach either text. The padlock on the disc ignores the
            // pointer, so hovering over it still reaches the disc and its hint.
            HoverHint.Add(lockedDisc.RectTransform, "Staff slot: opens at level " + slot.requiredLevel.ToString(CultureInfo.InvariantCulture), HoverHint.Side.Right);
            var padlock = Ui.Image(lockedDisc.RectTransform, "Padlock", Color.White.WithAlpha(0.8f), Sprite.Load("locked"));
            padlock.PreserveAspect = true;
            padlock.RaycastTarget = false;
            padlock.RectTransform.Stretch(22, 22, 22, 22);
            var closedLabel = Ui.Text(closed, "StaffAbilityClosedLevel" + i, "Lv " + slot.requiredLevel.ToString(CultureInfo.InvariantCulture), AbilityLabelSize, Palette.Chocolate.WithAlpha(0.85f), FontAsset.SemiBold);
            closedLabel.Alignment = TextAlignment.Center;
            closedLabel.RaycastTarget = false;
            closedLabel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(AbilitySize + 30, 36));
            // Boost and cooldown have a timer each, on separate objects, but both write to
            // timerText. Two running at once would compete for that one label. With 5 and 1 as
            // values the format reads 1:05.
            var boostTimer = new GameObject("StaffBoostTimer" + i, new RectTransform(), holder).AddComponent<VisualTimer>();
            boostTimer.remainingTimeFormat = "{1}:{0:00}";
            boostTimer.AddTextDisplay(timerText);
            var cooldownTimer = new GameObject("StaffCooldownTimer" + i, new RectTransform(), holder).AddComponent<VisualTimer>();
            cooldownTimer.remainingTimeFormat = "{1}:{0:00}";
            cooldownTimer.AddTextDisplay(timerText);
            slot.BoostTimer = boostTimer;
            slot.CooldownTimer = cooldownTimer;
            var slotView = holder.GameObject.AddComponent<AbilitySlotView>();
            slotView.slot = slot;
            // Despite the field's name this is the whole closed group, with disc, padlock and
            // level text, so switching it affects them together.
            slotView.closedLabel = closed.GameObject;
            slotView.timerLabel = timerText;
            slotView.button = b;
            // Runs after the slot has its button and both timers and after the button has its
            // images, so Setup can rely on all of them.
            ability.Setup(slot);
            buttons[i] = b;
        }
        return buttons;
    }

    /// <summary>
    /// Creates the roster screen in drawing order: slots, box button, grid, then the tile menu,
    /// which must lie over the tiles.
    /// </summary>
    private static StaffSelectionScreen BuildScreen(RectTransform popups, StaffManager staff, LootManager loot)
    {
        var (screen, panel) = PopupParts.Make<StaffSelectionScreen>(popups, "StaffScreen", ScreenPanel);
        screen.GameObject.SetActive(true); // set up while awake below, hidden again at the end
        PopupParts.CloseCross(panel, "StaffClose", screen.Hide);
        PopupParts.Title(panel, "StaffTitle", "Your crew", 30, 64);
        screen.unlockedLabel = PopupParts.Body(panel, "StaffUnlocked", "", 118, 50, 34);
        // Has the same place and size as the unlocked count above, so the two are meant to take
        // turns. The hint starts hidden.
        var assign = PopupParts.Body(panel, "StaffAssignHint", "Tap a slot to seat them", 118, 50, 34);
        assign.Color = Palette.Teal;
        screen.assignLabel = assign.GameObject;
        assign.GameObject.SetActive(false);

        // Added in slot order, so an index in slotDisplays matches the one in StaffSlots. The
        // count is passed along to centre the row.
        for (int i = 0; i < staff.StaffSlots.Length; i++)
            screen.slotDisplays.Add(BuildSlotDisplay(panel, screen, i, staff.StaffSlots.Length));

        var openBox = Ui.Button(panel, "StaffOpenBox", "Open box", Palette.Cherry, labelSize: 40);
        openBox.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, GridTop - 100), new Vector2(420, 84));
        var boxLabel = openBox.GetComponentInChildren<Text>()!;
        // The roster is hidden before the box opens, so the opening doesn't play underneath it.
        openBox.OnClick.AddListener(() =>
        {
            screen.Hide();
            loot.OpenNextPendingBox();
        });
        // Makes the button match the number of pending boxes: 0 hides it, 1 reads "Open your card
        // box", and 3 reads "Open card boxes (3)". The label given at creation is overwritten by
        // the first call below.
        void RefreshBox()
        {
            int n = loot.PendingBoxes.Count;
            openBox.GameObject.SetActive(n > 0);
            boxLabel.Value = n == 1 ? "Open your card box" : "Open card boxes (" + n.ToString(CultureInfo.InvariantCulture) + ")";
        }
        // Refreshes whenever the pending boxes change, whether or not the roster is open, and
        // again through the screen's close action.
        loot.OnPendingBoxesChanged += RefreshBox;
        screen.extraCloseAction.AddListener(RefreshBox);
        // A box owed from an earlier session shows at once.
        RefreshBox();

        var viewport = Ui.Image(panel, "StaffGridView", Palette.Cream, Sprite.Rounded(96, 96, 24));
        viewport.Type = ImageType.Sliced;
        // Stretched over the panel, then shrunk and shifted down. On a height of 1720 the view is
        // 1720 - 640 = 1080 high and centred at 860 + 300 = 1160, so it runs from 620 to 1700. The
        // shift is half of GridTop + 40, which keeps the bottom margin at 20 when GridTop changes.
        viewport.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, (GridTop + 40) / 2f), new Vector2(-40, -(GridTop + 40 + 40)));
        // Clips tiles that scroll out of the view; without it they would be drawn over the slots
        // and the box button.
        viewport.GameObject.AddComponent<RectMask>();
        var grid = Ui.Object(viewport.RectTransform, "StaffGrid");
        // Pinned to the view's top and as wide as the view. The height of 100 is a starting value,
        // since the fitter added below is there to size the grid to its rows. Twelve tiles need 44
        // + 3 × 290 + 2 × 18 = 950 and fit in 1080; a thirteenth starts a fourth row, 1258 in all,
        // and has to scroll.
        grid.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = TileSize;
        layout.Spacing = new Vector2(18, 18);
        layout.Columns = GridColumns;
        layout.Padding = new Vector4(22, 22, 22, 22);
        grid.GameObject.AddComponent<ContentSizeFitter>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = grid;
        scroll.Viewport = viewport.RectTransform;
        screen.tileGridParent = grid;
        screen.tileScrollRect = scroll;
        int tileIndex = 0;
        // The counter lives in the closure and isn't reset, so names stay unique across calls:
        // after StaffTile0 to StaffTile8 the next tile is StaffTile9. The names match the roster
        // order as long as the screen asks for tiles in that order, one time through.
        screen.tileTemplate = parent => BuildTile(parent, screen, tileIndex++);

        screen.staffContextMenu = BuildMenu(panel, screen);
        // The info card goes on the popup layer, not into this panel, so hiding the roster doesn't
        // by itself hide the card.
        screen.staffInfoDisplay = BuildInfo(popups);
        screen.GameObject.SetActive(false);
        return screen;
    }

    private static StaffSlotUI BuildSlotDisplay(RectTransform panel, StaffSelectionScreen screen, int i, int count)
    {
        // Centres the row on the panel with a step of 220 + 30 = 250. Three slots sit at -250, 0
        // and 250. Four span 970 of the panel's 1000 units; five would need 1220.
        float x = (i - (count - 1) / 2f) * (SlotSize.X + 30);
        var back = Ui.Image(panel, "StaffSlot" + i, Palette.Cream, Sprite.Rounded(96, 96, 24));
        back.Type = ImageType.Sliced;
        back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x, 180), SlotSize);
        // The empty seat's picture. It is created before the tile holder, so a seated tile covers
        // it.
        var seat = Ui.Image(back.RectTransform, "StaffSlotSeat" + i, Palette.SoftGrey.WithAlpha(0.5f), Sprite.Load("fork-and-knife-with-plate"));
        seat.PreserveAspect = true;
        seat.RaycastTarget = false;
        seat.RectTransform.Stretch(50, 70, 50, 70);
        var holder = Ui.Object(back.RectTransform, "StaffSlotHolder" + i);
        holder.Stretch(5, 0, 5, 0);
        // Comes after the holder so that the shade and its "At work" text lie over the seated
        // tile. It ignores the pointer.
        var locked = Ui.Image(back.RectTransform, "StaffSlotBusy" + i, Palette.Chocolate.WithAlpha(0.45f), Sprite.Rounded(96, 96, 24));
        locked.Type = ImageType.Sliced;
        locked.RaycastTarget = false;
        locked.RectTransform.Stretch();
        var busy = Ui.Text(locked.RectTransform, "StaffSlotBusyText" + i, "At work", 32, Color.White, FontAsset.SemiBold);
        busy.Alignment = TextAlignment.Center;
        busy.RectTransform.Stretch();
        var closed = Ui.Text(back.RectTransform, "StaffSlotClosed" + i, "", 30, Palette.Chocolate, FontAsset.SemiBold);
        closed.Alignment = TextAlignment.Center;
        closed.RectTransform.Stretch(10, 10, 10, 10);
        // The last child, so its tint covers the whole slot. As built it is hidden and takes no
        // pointer hits; those go through to what lies beneath, even though the field it fills is
        // called clickInterceptor.
        var catcher = Ui.Image(back.RectTransform, "StaffSlotCatch" + i, Palette.Teal.WithAlpha(0.35f), Sprite.Rounded(96, 96, 24));
        catcher.Type = ImageType.Sliced;
        catcher.RaycastTarget = false;
        catcher.RectTransform.Stretch();
        catcher.GameObject.SetActive(false);
        var ui = back.GameObject.AddComponent<StaffSlotUI>();
        ui.tileHolder = holder;
        ui.lockedDisplay = locked.GameObject;
        ui.closedLabel = closed;
        ui.clickInterceptor = catcher.GameObject;
        ui.screen = screen;
        return ui;
    }

    /// <summary>
    /// Lays out one roster tile, empty of staff data; StaffUITile gets the parts and is left to
    /// fill them. Of the 290 units of height, the portrait takes 14 to 164, the name 172 to 222 and
    /// the progress bar 236 to 276, so growing one means moving the others.
    /// </summary>
    private static StaffUITile BuildTile(RectTransform parent, StaffSelectionScreen screen, int index)
    {
        var back = Ui.Image(parent, "StaffTile" + index, Palette.Panel, Sprite.Rounded(96, 96, 22));
        back.Type = ImageType.Sliced;
        var t = back.RectTransform;
        var tile = back.GameObject.AddComponent<StaffUITile>();
        var portraitBack = Ui.Image(t, "StaffTilePortraitBack" + index, Palette.Tile, Sprite.Circle(150));
        portraitBack.RaycastTarget = false;
        portraitBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(150, 150));
        var portrait = Ui.Image(portraitBack.RectTransform, "StaffTilePortrait" + index, Color.White);
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;
        portrait.RectTransform.Stretch(10, 10, 10, 10);
        // The lock sign is a "?" drawn as text over the middle of the portrait, and the tile gets
        // its object so it can be switched on and off.
        var lockIcon = Ui.Text(t, "StaffTileLock" + index, "?", 70, Palette.Chocolate.WithAlpha(0.6f), FontAsset.SemiBold);
        lockIcon.Alignment = TextAlignment.Center;
        lockIcon.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(100, 100));
        var levelBack = Ui.Image(t, "StaffTileLevel" + index, Palette.Mustard, Sprite.Circle(50));
        levelBack.RaycastTarget = false;
        levelBack.RectTransform.Place(new Vector2(0, 0), new Vector2(8, 8), new Vector2(50, 50));
        var level = Ui.Text(levelBack.RectTransform, "StaffTileLevelText" + index, "", 30, Color.White, FontAsset.SemiBold);
        level.Alignment = TextAlignment.Center;
        level.RectTransform.Stretch();
        var nameHolder = Ui.Image(t, "StaffTileNameBack" + index, Palette.Teal, Sprite.Rounded(96, 40, 14));
        nameHolder.Type = ImageType.Sliced;
        nameHolder.RaycastTarget = false;
        nameHolder.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 172), new Vector2(-16, 50));
        var name = Ui.Text(nameHolder.RectTransform, "StaffTileName" + index, "", 26, Color.White, FontAsset.SemiBold);
        name.Alignment = TextAlignment.Center;
        // Long names shrink from 26 down to GameLayout.SmallestText to stay within the plate.
        name.AutoSize = true;
        name.MinSize = GameLayout.SmallestText;
        name.MaxSize = 26;
        name.RectTransform.Stretch(6, 0, 6, 0);
        var bar = Ui.Image(t, "StaffTileBar" + index, Palette.SoftGrey, Sprite.Rounded(96, 40, 14));
        bar.Type = ImageType.Sliced;
        bar.RaycastTarget = false;
        bar.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-30, 40));
        // Insets the fill by 3 on all sides, so the bar's grey stays visible as a rim even when
        // the slider is full.
        var fillArea = Ui.Object(bar.RectTransform, "StaffTileFillArea" + index);
        fillArea.Stretch(3, 3, 3, 3);
        var fill = Ui.Image(fillArea, "StaffTileFill" + index, Palette.Teal, Sprite.White);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The slider merely displays progress, so the player mustn't be able to drag it.
        slider.Interactable = false;
        var progress = Ui.Text(bar.RectTransform, "StaffTileProgress" + index, "", 24, Palette.Chocolate, FontAsset.SemiBold);
        progress.Alignment = TextAlignment.Center;
        progress.RectTransform.Stretch();
        var ready = Ui.Image(t, "StaffTileReady" + index, Palette.Cherry, Sprite.Circle(34));
        ready.RaycastTarget = false;
        ready.RectTransform.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(34, 34));
        var abilityBack = Ui.Image(t, "StaffTileAbility" + index, Palette.Mustard, Sprite.Circle(50));
        abilityBack.RaycastTarget = false;
        abilityBack.RectTransform.Place(new Vector2(1, 0), new Vector2(-8, 110), new Vector2(50, 50));
        var abilityIcon = Ui.Image(abilityBack.RectTransform, "StaffTileAbilityIcon" + index, Color.White);
        abilityIcon.PreserveAspect = true;
        abilityIcon.RaycastTarget = false;
        abilityIcon.RectTransform.Stretch(6, 6, 6, 6);
        tile.portrait = portrait;
        tile.portraitBackground = portraitBack;
        tile.lockIcon = lockIcon.GameObject;
        tile.levelHolder = levelBack.GameObject;
        tile.levelLabel = level;
        tile.progressSlider = slider;
        tile.progressLabel = progress;
        tile.levelBarHolder = bar.GameObject;
        tile.abilityHolder = abilityBack.GameObject;
        tile.abilityIcon = abilityIcon;
        tile.nameHolder = nameHolder;
        tile.upgradeReadyIndicator = ready.GameObject;
        tile.nameLabel = name;
        tile.screen = screen;
        return tile;
    }

    /// <summary>
    /// One menu serves all the tiles. It is built hidden at the panel's corner and has to be moved
    /// to a tile before it is shown.
    /// </summary>
    private static StaffUITileMenu BuildMenu(RectTransform panel, StaffSelectionScreen screen)
    {
        var root = Ui.Image(panel, "StaffMenu", Palette.Chocolate.WithAlpha(0.92f), Sprite.Rounded(96, 96, 20));
        root.Type = ImageType.Sliced;
        // The negative pivot puts the menu's reference point 0.35 × 96 = 33.6 units above its top
        // edge, so the menu hangs that far below the position it is given.
        root.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, -0.35f), Vector2.Zero, new Vector2(230, 96));
        var menu = root.GameObject.AddComponent<StaffUITileMenu>();
        // Seat and Stand up share the left place, Level up and Info the right one. One of each
        // pair must be hidden while the menu shows, or the later button covers the earlier.
        menu.assignButton = MenuButton(root.RectTransform, "StaffAssign", "Seat", Palette.Teal);
        menu.removeButton = MenuButton(root.RectTransform, "StaffRemove", "Stand up", Palette.Cherry);
        menu.levelUpButton = MenuButton(root.RectTransform, "StaffLevelUp", "Level up", Palette.Mustard, 1);
        menu.infoButton = MenuButton(root.RectTransform, "StaffInfoButton", "Info", Palette.SoftGrey, 1);
        menu.screen = screen;
        root.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The column doubles as the horizontal anchor, so just 0 (left) and 1 (right) make sense. In a
    /// menu 230 wide the buttons fill 8 to 112 and 118 to 222, 6 apart.
    /// </summary>
    private static Button MenuButton(RectTransform menu, string name, string label, Color colour, int column = 0)
    {
        var b = Ui.Button(menu, name, label, colour, labelSize: 30);
        b.RectTransform.Place(new Vector2(column, 0.5f), new Vector2(column == 0 ? 8 : -8, 0), new Vector2(104, 76));
        return b;
    }

    /// <summary>
    /// Builds the card with empty texts and no portrait, and hands each part to StaffInfoScreen,
    /// which has to fill them for the staff member shown.
    /// </summary>
    private static StaffInfoScreen BuildInfo(RectTransform popups)
    {
        var (info, panel) = PopupParts.Make<StaffInfoScreen>(popups, "StaffInfo", new Vector2(820, 1100));
        PopupParts.CloseCross(panel, "StaffInfoClose", info.Hide);
        info.cardTransform = panel;
        var portraitBack = Ui.Image(panel, "StaffInfoPortraitBack", Palette.Tile, Sprite.Circle(260));
        portraitBack.RaycastTarget = false;
        portraitBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(260, 260));
        info.portrait = Ui.Image(portraitBack.RectTransform, "StaffInfoPortrait", Color.White);
        info.portrait.PreserveAspect = true;
        info.portrait.RectTransform.Stretch(20, 20, 20, 20);
        info.nameLabel = PopupParts.Title(panel, "StaffInfoName", "", 330, 56);
        info.levelLabel = PopupParts.Body(panel, "StaffInfoLevel", "", 420, 50, 36);
        info.descriptionLabel = PopupParts.Body(panel, "StaffInfoDescription", "", 480, 100, 34);
        var abilityBack = Ui.Image(panel, "StaffInfoAbilityBack", Palette.Mustard, Sprite.Circle(90));
        abilityBack.RaycastTarget = false;
        abilityBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 600), new Vector2(90, 90));
        info.abilityIcon = Ui.Image(abilityBack.RectTransform, "StaffInfoAbilityIcon", Color.White);
        info.abilityIcon.PreserveAspect = true;
        info.abilityIcon.RectTransform.Stretch(12, 12, 12, 12);
        info.abilityLabel = PopupParts.Body(panel, "StaffInfoAbility", "", 700, 120, 36);
        var cooldown = Ui.Object(panel, "StaffInfoCooldownHolder");
        cooldown.Place(new Vector2(0.5f, 0), new Vector2(0, 830), new Vector2(600, 50));
        var cdTitle = Ui.Text(cooldown, "StaffInfoCooldownTitle", "Rest between uses:", 32, Palette.Chocolate.WithAlpha(0.75f));
        cdTitle.Alignment = TextAlignment.Right;
        // Title and value meet near the middle: in a holder 600 wide the right-aligned title ends
        // at 420 and the left-aligned value starts at 432.
        cdTitle.RectTransform.Set(Vector2.Zero, new Vector2(0.7f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        info.cooldownLabel = Ui.Text(cooldown, "StaffInfoCooldown", "", 32, Palette.Chocolate, FontAsset.SemiBold);
        info.cooldownLabel.Alignment = TextAlignment.Left;
        info.cooldownLabel.RectTransform.Set(new Vector2(0.72f, 0), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The holder carries both the title and the value, so hiding it leaves no lone caption
        // behind.
        info.cooldownHolder = cooldown.GameObject;
        // No click listener is added here; the screen gets the button and has to attach its own.
        info.upgradeButton = PopupParts.BottomButton(panel, "StaffUpgrade", "Level up", Palette.Teal);
        var sparkles = Ui.Image(panel, "StaffInfoSparkles", Color.White, Sprite.Load("sparkles"));
        sparkles.RaycastTarget = false;
        sparkles.PreserveAspect = true;
        sparkles.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(160, 20), new Vector2(120, 120));
        sparkles.GameObject.SetActive(false);
        info.upgradeParticles = sparkles.GameObject;
        // Closing the card switches the sparkles off, so they don't still show when it is next
        // opened.
        info.extraCloseAction.AddListener(() => sparkles.GameObject.SetActive(false));
        return info;
    }
}

/*
 * Builds the objects behind the player's progress in code and wires them together: managers,
 * top-bar badge, popups and the 3D box stage. `Build` goes through them in a fixed order, managers
 * first, because the badge, the level screens and the staff screen take them as arguments, and the
 * badge's button is then handed to the level screens. After that, control runs through listeners:
 * a tap on the badge or the level-up button reaches `LevelUp`, which swaps the level popup for the
 * celebration, and closing that opens an owed box after a pause. The box screen and the single
 * card are built inside `BuildManagers`, since the loot manager holds references to them.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Engine.World;
using LevelSystem;
using Loot;
using Rewards;
using Staff;

namespace ShortOrder.Screen;

/// <summary>
/// The player's progress on screen: the level manager with its badge, level screen and level-up screen; the card
/// boxes with their box screen and single card; the staff (built by <see cref="StaffScreenBuilder"/>).
/// </summary>
/// <remarks>
/// Script names: "LevelBadge", "LevelScreen", "LevelUpButton", "LevelClose", "LevelUpScreen", "LevelUpClose",
/// "BoxScreen", "BoxOpen", "Card0" … "Card2", "CardsContinue", "CardsClose", "SingleCard", "SingleCardClose".
/// </remarks>
public static class ProgressionBuilder
{
    public sealed class Progression
    {
        public required LevelManager Levels { get; init; }
        public required LootManager Loot { get; init; }
        public required StaffManager Staff { get; init; }
        /// <summary>
        /// The same object as `Loot.lootUI`, so the box screen can be reached without going through
        /// the manager.
        /// </summary>
        public required LootUI Box { get; init; }
    }

    /// <summary>Levels beyond the table need this much more XP each.</summary>
    public const double XPScalingBeyondTable = 170;
    /// <summary>
    /// `BuildBoxScreen` centres the row with `i - 1`, which fits three cards; another count needs
    /// another offset there.
    /// </summary>
    public const int CardDisplays = 3;
    /// <summary>Seconds from closing the level-up screen to its box: the coins' flight.</summary>
    public const float BoxAfterLevelUp = 1.2f;

    /// <summary>Where the level-up screen shows its rewards, so they fly from there to their counters.</summary>
    public static readonly Vector3 RewardOrigin = new(GameLayout.Width / 2f, 1010, 0);

    /// <summary>
    /// Shared by the level screen and the level-up screen, so the vertical offsets in both are
    /// measured against the same 900 units.
    /// </summary>
    private static readonly Vector2 LevelPanel = new(860, 900);
    private static readonly Vector2 BoxPanel = new(980, 1500);
    /// <summary>
    /// Three cards with gaps of 20 take 3 × 290 + 2 × 20 = 910 units, which just fits the card
    /// holder of 980 - 60 = 920.
    /// </summary>
    private static readonly Vector2 CardSize = new(290, 430);
    private const float RewardSize = 150f;

    /// <summary>Below the flying coins, so a level-up's rewards are seen leaving its screen for their counters.</summary>
    public const int LevelCanvasSortOrder = 50;

    /// <summary>Everything of the player's progress: managers, top-bar badge, screens and the staff.</summary>
    public static Progression Build(Scene scene, RectTransform canvas, RectTransform popups, TopBarBuilder.TopBar bar)
    {
        var p = BuildManagers(scene, popups);
        var badge = BuildLevelBadge(bar, p.Levels);
        // The level popups get a canvas of their own because the sort order applies to a whole
        // canvas; under `popups` they would take that canvas's order instead.
        var levelCanvas = Canvas.Create("LevelCanvas", LevelCanvasSortOrder).RectTransform;
        BuildLevelScreens(levelCanvas, p.Levels, p.Loot, badge);
        StaffScreenBuilder.Build(scene, canvas, popups, p.Staff, p.Loot);
        ReputationBuilder.Build(scene, popups, bar);
        return p;
    }

    /// <summary>The managers, registered in the scene; call before any screen reads them.</summary>
    public static Progression BuildManagers(Scene scene, RectTransform popups)
    {
        // One object carries all three managers, so they are switched on, switched off or
        // destroyed together.
        var go = new GameObject("Progression");
        var levels = go.AddComponent<LevelManager>();
        levels.initialXPRequired = 0;
        levels.xpRequirementScaling = XPScalingBeyondTable;
        levels.defaultReward = [new Reward("SoftCurrency_Unassigned_500"), new Reward("HardCurrency_Unassigned_5")];
        levels.rewardClaimOrigin = RewardOrigin;
        scene.Services.Register(levels);

        var loot = go.AddComponent<LootManager>();
        scene.Services.Register(loot);

        var staff = go.AddComponent<StaffManager>();
        staff.staffSlots = [new StaffSlot { requiredLevel = 1 }, new StaffSlot { requiredLevel = 3 }, new StaffSlot { requiredLevel = 6 }];
        scene.Services.Register(staff);

        // The box screen and the loot manager need each other: the screen's Done button calls the
        // manager, and the manager keeps the screen. So the manager is created first and its
        // references are filled in afterwards. `BuildBoxScreen` also sets `loot.boxCamera` on the
        // way.
        var box = BuildBoxScreen(popups, loot);
        loot.lootUI = box;
        // Looked up by name, so the game canvas and the diner's camera have to exist under exactly
        // these names before the managers are built. The compiler won't notice if either is
        // renamed elsewhere.
        loot.gameUI = GameObject.Find("GameCanvas");
        loot.mainCamera = GameObject.Find("DinerCamera");
        loot.singleCardDisplay = BuildSingleCard(popups);
        return new Progression { Levels = levels, Loot = loot, Staff = staff, Box = box };
    }

    /// <summary>The level badge in its top-bar slot: a ring filling with XP round the level, and the XP stars that fly to it.</summary>
    public static Button BuildLevelBadge(TopBarBuilder.TopBar bar, LevelManager levels)
    {
        var slot = bar.LevelBadgeSlot;
        // The slot's width serves as the diameter of the round sprites, so the slot must have its
        // size by now and is taken to be square.
        float d = slot.Size.X;
        var ring = Ui.Image(slot, "LevelBadgeRing", Palette.SoftGrey, Sprite.Circle(d));
        // The ring, the fill, the star and the prompt dot are decoration; with their raycast
        // targets off they don't catch taps meant for the button.
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
        var fill = Ui.Image(slot, "LevelBadgeFill", Palette.Teal, Sprite.Circle(d));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.RectTransform.Stretch();
        slot.GameObject.AddComponent<LevelProgressBar>().fill = fill;
        var button = Ui.Button(slot, "LevelBadge", "", Palette.Mustard, Sprite.Circle(d - 16));
        // The inset of 8 on each side matches the sprite's diameter of `d - 16`, leaving a rim 8
        // units wide where the ring and its fill show. A slot of 100 gets a disc of 84. Change
        // both numbers together.
        button.RectTransform.Stretch(8, 8, 8, 8);
        HoverHint.Add(button.RectTransform, "Level", below: true);
        var star = Ui.Image(button.RectTransform, "LevelBadgeStar", Color.White.WithAlpha(0.35f), Sprite.Load("glowing-star"));
        star.PreserveAspect = true;
        star.RaycastTarget = false;
        star.RectTransform.Stretch(2, 2, 2, 2);
        // The button is made with an empty caption and its own text is reused for the level
        // number. The `!` relies on `Ui.Button` creating that text even for an empty caption.
        var label = button.GetComponentInChildren<Text>()!;
        label.Value = "1";
        label.Color = Palette.Chocolate;
        label.MaxSize = 40;
        label.RectTransform.Stretch(4, 4, 4, 4);
        var prompt = Ui.Image(slot, "LevelBadgePrompt", Palette.Cherry, Sprite.Circle(26));
        prompt.RaycastTarget = false;
        // Vertical anchors run from 0 at the top to 1 at the bottom here, so (1, 0) with the
        // offset (4, -4) lets the dot stick out past the slot's top-right corner.
        prompt.RectTransform.Place(new Vector2(1, 0), new Vector2(4, -4), new Vector2(26, 26));
        var view = slot.GameObject.AddComponent<LevelOpenDisplay>();
        view.levelLabel = label;
        view.tapPrompt = prompt.GameObject;
        view.pulse = button.Transform;
        // Hidden until there is something to prompt for; the view keeps the reference through
        // which it can be shown.
        prompt.GameObject.SetActive(false);
        // `BuildManagers` leaves `xpBlaster` unset, so a caller that builds the managers without
        // the badge has to do without it or supply one.
        levels.xpBlaster = TopBarBuilder.Blast(bar.BlastCanvas, "XPBlast", "glowing-star", slot);
        return button;
    }

    /// <summary>The level screen and the level-up screen; the badge (built in the top bar) opens them.</summary>
    public static void BuildLevelScreens(RectTransform popups, LevelManager levels, LootManager loot, Button badge)
    {
        var (screen, panel) = PopupParts.Make<Zarn.UI.UIPopup>(popups, "LevelScreen", LevelPanel);
        PopupParts.CloseCross(panel, "LevelClose", screen.Hide);
        PopupParts.Title(panel, "LevelTitle", "Your level");
        var view = screen.GameObject.AddComponent<LevelScreen>();
        view.levelLabel = BigNumber(panel, "LevelNow", new Vector2(-200, 200), Palette.Teal);
        view.nextLevelLabel = BigNumber(panel, "LevelNext", new Vector2(200, 200), Palette.Mustard);
        var arrow = Ui.Text(panel, "LevelArrow", "→", 90, Palette.Chocolate, FontAsset.SemiBold);
        arrow.Alignment = TextAlignment.Center;
        // The discs span 200 to 370 from the panel's top and the arrow 230 to 350, so they line
        // up. Sideways, the discs' inner edges lie at -115 and 115, leaving room for the arrow's
        // 160.
        arrow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(160, 120));

        var bar = Ui.Image(panel, "LevelBar", Palette.SoftGrey, Sprite.Rounded(96, 40, 20));
        bar.Type = ImageType.Sliced;
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(640, 48));
        var fill = Ui.Image(bar.RectTransform, "LevelBarFill", Palette.Teal, Sprite.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch(6, 6, 6, 6);
        // The same component as on the badge. It is given just the image to fill; the way it fills
        // is set on the image itself, radial on the badge and horizontal here.
        bar.GameObject.AddComponent<LevelProgressBar>().fill = fill;
        view.xpProgressLabel = Ui.Text(bar.RectTransform, "LevelXP", "", 34, Palette.Chocolate, FontAsset.SemiBold);
        view.xpProgressLabel.Alignment = TextAlignment.Center;
        view.xpProgressLabel.RectTransform.Stretch();

        PopupParts.Body(panel, "LevelRewardsTitle", "Next level brings", 490, 60);
        view.rewardDisplays = RewardRow(panel, "LevelReward", 570);

        var up = PopupParts.BottomButton(panel, "LevelUpButton", "Level up!", Palette.Teal);
        view.levelUpButton = up;
        var (celebration, upPanel) = PopupParts.Make<Zarn.UI.UIPopup>(popups, "LevelUpScreen", LevelPanel);
        up.OnClick.AddListener(() => LevelUp(levels, screen, celebration));
        // The choice is made at each tap, not when the screen is built. With a level-up waiting,
        // the badge skips the level screen and goes straight to the celebration; otherwise it
        // shows the progress so far.
        badge.OnClick.AddListener(() =>
        {
            if (levels.LevelUpAvailable) LevelUp(levels, screen, celebration);
            else screen.Show();
        });

        PopupParts.Title(upPanel, "LevelUpTitle", "Level up!", 40, 80);
        var anim = celebration.GameObject.AddComponent<LevelUpAnimation>();
        anim.panel = upPanel;
        // Listening starts before the labels and reward displays below are assigned, so `Listen`
        // must not read them at once. They are in place by the time a tap can cause a level-up.
        anim.Listen(levels);
        anim.previousLevelLabel = BigNumber(upPanel, "LevelUpFrom", new Vector2(-200, 200), Palette.SoftGrey);
        anim.newLevelLabel = BigNumber(upPanel, "LevelUpTo", new Vector2(200, 200), Palette.Teal);
        var upArrow = Ui.Text(upPanel, "LevelUpArrow", "→", 90, Palette.Chocolate, FontAsset.SemiBold);
        upArrow.Alignment = TextAlignment.Center;
        upArrow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(160, 120));
        PopupParts.Body(upPanel, "LevelUpRewardsTitle", "You earned", 460, 60);
        anim.rewardDisplays = RewardRow(upPanel, "LevelUpReward", 540);
        var boxNote = PopupParts.Body(upPanel, "LevelUpBox", "", 720, 50, 34);
        // The note is written when a level completes, not when the popup opens. The handler stays
        // attached to the manager, so building these screens twice for one manager would attach it
        // twice.
        levels.OnLevelCompleted += level =>
        {
            string box = levels.GetBoxForLevel(level);
            // An empty id means the level brings no box, and it also clears the note left by an
            // earlier level. A known id shows the box's display name; an id that `FindBox` doesn't
            // know is shown as it is, so the sentence still has a noun.
            boxNote.Value = box.Length > 0 ? "…and a " + (loot.FindBox(box)?.DisplayName ?? box) + " of staff cards!" : "";
        };
        var close = PopupParts.BottomButton(upPanel, "LevelUpClose", "Great!", Palette.Teal);
        // The pending count is read at the tap, but the box is asked for 1.2 seconds later, so
        // `OpenNextPendingBox` works from the queue as it stands by then. With nothing pending,
        // the tap just hides the popup.
        close.OnClick.AddListener(() =>
        {
            celebration.Hide();
            // A box the level granted opens once the rewards have landed on their counters (the box screen hides
            // them); it stays owed if the player quits first.
            if (loot.PendingBoxes.Count > 0) Tween.DelayedCall(BoxAfterLevelUp, () => loot.OpenNextPendingBox());
        });
    }

    /// <summary>
    /// Shared by the badge and the level-up button, so both follow the same steps. `TryLevelUp`
    /// decides: if it refuses, neither popup changes, so a tap without an available level-up shows
    /// no false celebration.
    /// </summary>
    private static void LevelUp(LevelManager levels, Zarn.UI.UIPopup screen, Zarn.UI.UIPopup celebration)
    {
        if (!levels.TryLevelUp()) return;
        // From the badge the level screen may not be open at all, so `Hide` also gets called on a
        // popup that isn't showing.
        screen.Hide();
        celebration.Show();
    }

    /// <summary>
    /// Draws a number on a round disc, placed from the panel's top centre, and returns the text for
    /// the caller to keep. The plain name goes to the text and the disc gets the suffix, so a
    /// lookup by name finds the number.
    /// </summary>
    private static Text BigNumber(RectTransform panel, string name, Vector2 at, Color disc)
    {
        var back = Ui.Image(panel, name + "Disc", disc, Sprite.Circle(170));
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0.5f, 0), at, new Vector2(170, 170));
        var t = Ui.Text(back.RectTransform, name, "1", 84, Color.White, FontAsset.SemiBold);
        t.Alignment = TextAlignment.Center;
        t.RectTransform.Stretch();
        return t;
    }

    /// <summary>
    /// Creates four empty reward tiles and returns their displays, which the owning screen fills
    /// later. `top` is the distance from the panel's top edge.
    /// </summary>
    private static RewardDisplay[] RewardRow(RectTransform panel, string name, float top)
    {
        var row = Ui.Object(panel, name + "Row");
        // Four tiles and three gaps: 4 × 150 + 3 × 24 = 672 units, inside the panel's 860. The 4
        // and the 3 follow the array's length and the 24 repeats the layout's spacing, so they
        // have to change together.
        row.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(4 * RewardSize + 3 * 24, RewardSize + 20));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAlignment.Center;
        var displays = new RewardDisplay[4];
        for (int i = 0; i < displays.Length; i++)
        {
            var back = Ui.Image(row, name + i, Palette.Cream, Sprite.Rounded(96, 96, 24));
            back.Type = ImageType.Sliced;
            back.RaycastTarget = false;
            back.RectTransform.SizeDelta = new Vector2(RewardSize, RewardSize);
            var icon = Ui.Image(back.RectTransform, name + i + "Icon", Color.White);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // The uneven inset leaves a strip of 40 for the amount below the icon; of the 150-unit
            // tile the icon gets 106 by 96, and `PreserveAspect` fits the sprite inside that.
            icon.RectTransform.Stretch(22, 14, 22, 40);
            var label = Ui.Text(back.RectTransform, name + i + "Amount", "", 36, Palette.Chocolate, FontAsset.SemiBold);
            label.Alignment = TextAlignment.Center;
            // Stretched along the tile's bottom edge: both anchors have y = 1, the width follows
            // the tile, and the text box is 44 high and raised by 2.
            label.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(0, 44));
            displays[i] = back.GameObject.AddComponent<RewardDisplay>();
            displays[i].icon = icon;
            displays[i].label = label;
        }
        return displays;
    }

    private static LootUI BuildBoxScreen(RectTransform popups, LootManager loot)
    {
        // See-through: the box camera's background is the backdrop, and the box stands in the middle.
        var (ui, panel) = PopupParts.Make<LootUI>(popups, "BoxScreen", BoxPanel, Color.White.WithAlpha(0f));
        // The panel's own image is cleared as well, since an opaque one would hide the model
        // behind it. The `!` relies on `Make` having put an `Image` on the panel.
        panel.GetComponent<Image>()!.Color = Color.White.WithAlpha(0f);
        ui.titleLabel = PopupParts.Title(panel, "BoxTitle", "Card box", 40, 72);
        ui.titleLabel.Color = Palette.Cream;
        ui.oddsLabel = PopupParts.Body(panel, "BoxOdds", "", 150, 110, 34);
        ui.oddsLabel.Color = Palette.Cream;

        // The box is a 3D model seen by its own camera while the screen is up; the screen itself is see-through and
        // keeps only the tap target over the model.
        var boxRoot = Ui.Image(panel, "BoxOpen", Color.White.WithAlpha(0f));
        // Full transparency doesn't stop it from taking taps, because its raycast target stays on,
        // while the sparkles lying over it have theirs switched off.
        boxRoot.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(460, 460));
        var sparkle = Ui.Image(boxRoot.RectTransform, "BoxSparkles", Color.White, Sprite.Load("sparkles"));
        sparkle.RaycastTarget = false;
        sparkle.PreserveAspect = true;
        sparkle.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -60), new Vector2(320, 320));
        sparkle.GameObject.SetActive(false);
        var box = boxRoot.GameObject.AddComponent<StaffBox>();
        // The tap area is this flat image, not the 3D model, so moving or resizing the model
        // doesn't move the place to tap.
        box.collider = boxRoot;
        box.particleHolder = sparkle.GameObject;
        // Besides returning the model and its camera, the call writes the lid, the shake target
        // and the meshes into `box`, so the component must exist first.
        var (model, camera) = BuildBoxModel(box);
        ui.box3D = model;
        // The camera comes back inactive; whoever holds this reference has to switch it on before
        // the model can be seen.
        loot.boxCamera = camera;
        ui.boxObject = box;
        var prompt = PopupParts.Body(panel, "BoxPrompt", "Tap the box to open it!", 1060, 70, 44);
        prompt.Color = Palette.Cream;
        ui.openPrompt = prompt.GameObject;

        var holder = Ui.Object(panel, "CardHolder");
        holder.Place(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(BoxPanel.X - 60, CardSize.Y));
        ui.cardHolder = holder.GameObject;
        ui.cardDisplays = new Card[CardDisplays];
        // The cards stand 290 + 20 = 310 units apart, at x = -310, 0 and 310. The outer edges
        // reach 310 + 145 = 455, just inside the holder's half width of 460.
        for (int i = 0; i < CardDisplays; i++)
            ui.cardDisplays[i] = BuildCard(holder, "Card" + i, new Vector2((i - 1) * (CardSize.X + 20), 0));
        // Hidden at first because the cards start at the same height as the box's tap area, and
        // the box comes first.
        holder.GameObject.SetActive(false);

        var buttons = Ui.Object(panel, "CardButtons");
        // The holder covers the whole panel so that buttons placed at its bottom sit at the
        // panel's bottom, and both can be hidden through one object.
        buttons.Stretch();
        ui.buttonHolder = buttons.GameObject;
        // Both buttons come from the same helper with the same parent and no position, so they
        // share one spot and are meant to be shown one at a time.
        ui.continueButton = PopupParts.BottomButton(buttons, "CardsContinue", "Next cards", Palette.Teal);
        ui.closeButton = PopupParts.BottomButton(buttons, "CardsClose", "Done", Palette.Teal);
        ui.closeButton.OnClick.AddListener(loot.CompleteLootOpening);
        return ui;
    }

    /// <summary>Far below the diner, out of its camera's sight: the box model and the camera that looks only at it.</summary>
    public static readonly Vector3 BoxStage = new(0, -200, 0);
    public static readonly Color BoxBackdrop = Color.Hex("#3A2422");

    /// <summary>
    /// Builds stage, model and camera as a tree. Body, ribbon and lid hang under the model and the
    /// bow under the lid, so lifting the lid takes the bow along. The camera hangs under the stage
    /// beside the model, so shaking the model doesn't shake the view.
    /// </summary>
    private static (GameObject model, GameObject camera) BuildBoxModel(StaffBox box)
    {
        var stage = new GameObject("BoxStage", new Transform());
        // Everything below uses positions local to the stage, so moving `BoxStage` moves the model
        // and its camera together.
        stage.Transform.LocalPosition = BoxStage;
        var model = new GameObject("BoxModel", new Transform(), stage.Transform);
        var body = new GameObject("BoxModelBody", new Transform(), model.Transform);
        var bodyMesh = body.AddComponent<MeshRenderer>();
        bodyMesh.Mesh = new MeshBuilder()
            .At(new Vector3(0, 0.45f, 0), Color.White).RoundedBox(new Vector3(1.5f, 0.9f, 1.5f), 0.08f)
            .Build("BoxBody");
        var ribbon = new GameObject("BoxModelRibbon", new Transform(), model.Transform).AddComponent<MeshRenderer>();
        // The two crossing bands are 0.02 larger than the body, 0.92 against 0.9 and 1.52 against
        // 1.5, so they stand 0.01 proud of its faces. At equal sizes the surfaces would coincide
        // and flicker. The bow uses the same margin over the lid.
        ribbon.Mesh = new MeshBuilder()
            .At(new Vector3(0, 0.45f, 0), Color.White).Box(new Vector3(0.3f, 0.92f, 1.52f))
            .At(new Vector3(0, 0.45f, 0), Color.White).Box(new Vector3(1.52f, 0.92f, 0.3f))
            .Build("BoxRibbon");
        ribbon.Color = Palette.Mustard;
        var lid = new GameObject("BoxModelLid", new Transform(), model.Transform);
        // The body reaches from 0 to 0.9, and the lid's mesh is centred at half its height of
        // 0.28, so its origin lies on its underside. At 0.9 the lid rests exactly on the body.
        lid.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var lidMesh = lid.AddComponent<MeshRenderer>();
        lidMesh.Mesh = new MeshBuilder()
            .At(new Vector3(0, 0.14f, 0), Color.White).RoundedBox(new Vector3(1.64f, 0.28f, 1.64f), 0.07f)
            .Build("BoxLid");
        var bow = new GameObject("BoxModelBow", new Transform(), lid.Transform).AddComponent<MeshRenderer>();
        bow.Mesh = new MeshBuilder()
            .At(new Vector3(0, 0.14f, 0), Color.White).Box(new Vector3(0.32f, 0.3f, 1.66f))
            .At(new Vector3(0, 0.14f, 0), Color.White).Box(new Vector3(1.66f, 0.3f, 0.32f))
            .At(new Vector3(0, 0.36f, 0), Color.White).Sphere(0.2f)
            .Build("BoxBow");
        bow.Color = Palette.Mustard;
        box.shakeTarget = model.Transform;
        box.lid = lid.Transform;
        box.lidLift = new Vector3(0, 1.6f, 0);
        // Unlike the ribbon and the bow, the body and the lid get no colour here; the box receives
        // their renderers instead.
        box.bodyMesh = bodyMesh;
        box.lidMesh = lidMesh;

        var cameraObject = new GameObject("BoxCamera", new Transform(), stage.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        // The angles are converted to radians: 30 degrees round the vertical axis, then 28 degrees
        // downwards, for a view from above one corner.
        var rotation = Quaternion.CreateFromYawPitchRoll(30f * MathF.PI / 180f, -28f * MathF.PI / 180f, 0f);
        cameraObject.Transform.LocalRotation = rotation;
        var aim = new Vector3(0, 0.6f, 0);
        // The camera looks along its negative z axis, so stepping back 12 units against that
        // direction keeps `aim` in the centre of the picture. This works out at about (5.3, 6.23,
        // 9.18) from the stage. A change of angle moves the camera along with it.
        cameraObject.Transform.LocalPosition = aim - Vector3.Transform(-Vector3.UnitZ, rotation) * 12f;
        var cam = cameraObject.AddComponent<Camera>();
        // In an orthographic view this size, not the distance of 12, decides how large the box
        // appears.
        cam.OrthographicSize = 3.2f;
        cam.BackgroundColor = BoxBackdrop;
        // Starts switched off so the diner's camera stays in use; this one carries the main
        // camera's tag too.
        cameraObject.SetActive(false);
        return (model, cameraObject);
    }

    /// <summary>A staff card: the back (a pattern) and the front (portrait, name, ability, progress).</summary>
    public static Card BuildCard(RectTransform parent, string name, Vector2 at)
    {
        // The root is invisible but keeps its raycast target, while the back and front panels give
        // theirs up, so a tap reaches the card whichever side is showing.
        var root = Ui.Image(parent, name, Palette.Panel.WithAlpha(0f));
        root.RectTransform.Place(new Vector2(0.5f, 0), at, CardSize);
        var card = root.GameObject.AddComponent<Card>();

        var back = Ui.Image(root.RectTransform, name + "Back", Palette.Cherry, Sprite.Rounded(96, 96, 24));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var mark = Ui.Image(back.RectTransform, name + "BackMark", Color.White, Sprite.Load("fork-and-knife-with-plate"));
        mark.PreserveAspect = true;
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch(60, 100, 60, 100);
        card.backFace = back.GameObject;

        var front = Ui.Image(root.RectTransform, name + "Front", Palette.Cream, Sprite.Rounded(96, 96, 24));
        front.Type = ImageType.Sliced;
        front.RaycastTarget = false;
        front.RectTransform.Stretch();
        var f = front.RectTransform;
        var portrait = Ui.Image(f, name + "Portrait", Color.White);
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;
        portrait.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(150, 150));
        card.portrait = portrait;
        card.nameLabel = CardText(f, name + "Name", 180, 70, 30, FontAsset.SemiBold);
        card.shortDescriptionLabel = CardText(f, name + "Ability", 250, 60, 24, null);
        card.cardsAddedLabel = Ui.Text(f, name + "Count", "", 40, Palette.Cherry, FontAsset.SemiBold);
        card.cardsAddedLabel.Alignment = TextAlignment.Right;
        // The count sits at the top right and the "New!" tag at the top left: on a card 290 wide
        // they cover 174 to 274 and 12 to 122, so both can show at once.
        card.cardsAddedLabel.RectTransform.Place(new Vector2(1, 0), new Vector2(-16, 12), new Vector2(100, 50));
        var unlocked = Ui.Image(f, name + "New", Palette.Teal, Sprite.Rounded(96, 40, 20));
        unlocked.Type = ImageType.Sliced;
        unlocked.RaycastTarget = false;
        unlocked.RectTransform.Place(new Vector2(0, 0), new Vector2(12, 12), new Vector2(110, 44));
        var newText = Ui.Text(unlocked.RectTransform, name + "NewText", "New!", 28, Color.White, FontAsset.SemiBold);
        newText.Alignment = TextAlignment.Center;
        newText.RectTransform.Stretch();
        card.unlockedLabel = unlocked.GameObject;

        var progress = Ui.Object(f, name + "Progress");
        progress.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(250, 56));
        var track = Ui.Image(progress, name + "Track", Palette.SoftGrey, Sprite.Rounded(96, 40, 20));
        track.Type = ImageType.Sliced;
        track.RectTransform.Stretch();
        var fillArea = Ui.Object(track.RectTransform, name + "FillArea");
        // The inset of 4 keeps the fill inside the track's edge even when the bar is full.
        fillArea.Stretch(4, 4, 4, 4);
        var fill = Ui.Image(fillArea, name + "Fill", Palette.Teal, Sprite.White);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var slider = progress.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The slider serves as a progress bar: it sizes the fill from its value, but the player
        // can't drag it.
        slider.Interactable = false;
        card.levelProgressSlider = slider;
        card.levelProgressLabel = Ui.Text(progress, name + "ProgressText", "", 26, Palette.Chocolate, FontAsset.SemiBold);
        card.levelProgressLabel.Alignment = TextAlignment.Center;
        card.levelProgressLabel.RectTransform.Stretch();
        card.levelProgressHolder = progress;
        card.frontFace = front.GameObject;
        // A card starts with its back up. The front is complete by now, so the card can fill in
        // its labels while that side is still hidden.
        front.GameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// A centred line across the card's front that shrinks to fit long names and abilities; `top`
    /// counts from the card's upper edge.
    /// </summary>
    private static Text CardText(RectTransform f, string name, float top, float height, float size, FontAsset? font)
    {
        var t = Ui.Text(f, name, "", size, Palette.Chocolate, font);
        t.Alignment = TextAlignment.Center;
        t.AutoSize = true;
        // Text may shrink to 60 percent, but not below the smallest readable size, and the outer
        // `Min` keeps the minimum from exceeding the maximum. For size 30 the 60 percent is 18; a
        // smallest size of 20 would raise that to 20.
        t.MinSize = MathF.Min(size, MathF.Max(size * 0.6f, GameLayout.SmallestText));
        t.MaxSize = size;
        t.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(-24, height));
        return t;
    }

    private static SingleCardRewardDisplay BuildSingleCard(RectTransform popups)
    {
        var (display, panel) = PopupParts.Make<SingleCardRewardDisplay>(popups, "SingleCardScreen", new Vector2(700, 900));
        PopupParts.Title(panel, "SingleCardTitle", "A new card!");
        // The card ends at 150 + 430 = 580 units from the top, 30 above the prompt; a taller
        // `CardSize` would run into it.
        display.card = BuildCard(panel, "SingleCard", new Vector2(0, 150));
        var prompt = PopupParts.Body(panel, "SingleCardPrompt", "Tap the card to turn it", 610, 60);
        display.tapPrompt = prompt.GameObject;
        display.closeButton = PopupParts.BottomButton(panel, "SingleCardClose", "Done", Palette.Teal);
        return display;
    }
}

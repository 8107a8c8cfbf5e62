/*
 * Lays out two views on one canvas: the diner with its buttons, and a kitchen window stretched
 * over the same area. Build creates them back to front, since later siblings draw over earlier
 * ones, then wires the two buttons to the window's Show and Hide. The returned Home hands the
 * scene the parents it fills afterwards: the button rows and the window that takes the orders,
 * panel and board. The window is left active here, and the scene hides it once its contents are
 * built.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>The home screen: the 3D diner under the shared top bar, the big Kitchen button and the row of feature buttons;
/// and the kitchen window with its slim header and the Diner button.</summary>
/// <remarks>Script names: "DinerView" (the diner's rectangle), "KitchenButton", "DinerButton", "KitchenWindow".</remarks>
public static class HomeScreenBuilder
{
    /// <summary>
    /// 560 wide about the middle of the 1080 reference width (x 260 to 820), ending at y 1880, 40
    /// short of the bottom.
    /// </summary>
    public static readonly Rect KitchenButtonRect = new(540 - 280, 1730, 560, 150);
    /// <summary>The round buttons of the diner stand in a row above the Kitchen button.</summary>
    public const float HomeRowY = 1600f;
    /// <summary>The kitchen's slim header above the top bar.</summary>
    public static readonly Rect Header = new(0, 0, GameLayout.Width, 176);

    public sealed class Home
    {
        public required RectTransform DinerView { get; init; }
        public required KitchenWindow Kitchen { get; init; }
        public required RectTransform KitchenRoot { get; init; }
        public required Button KitchenButton { get; init; }
        public required Button DinerButton { get; init; }
        public required RectTransform HomeRow { get; init; }
        public required RectTransform KitchenRow { get; init; }
    }

    public static Home Build(RectTransform canvas, DinerBuilder.Diner diner)
    {
        var view = Ui.Object(canvas, "DinerView");
        view.Stretch();
        var homeRow = Ui.Object(canvas, "HomeButtons");
        // The pivot is the row's centre, so HomeRowY is its middle line, and 40 stays free at each
        // side.
        homeRow.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(GameLayout.Width / 2f, HomeRowY), new Vector2(GameLayout.Width - 80, ScreenButtons.Size));

        // The radius of 75 is half the height of 150, which gives round ends; slicing keeps them
        // round when the face is drawn 560 wide.
        var kitchenButton = Ui.Button(canvas, "KitchenButton", "Kitchen", Palette.Cherry, Sprite.Rounded(160, 150, 75), 64);
        kitchenButton.GetComponent<Image>()!.Type = ImageType.Sliced;
        Ui.PlaceCentre(kitchenButton.RectTransform, KitchenButtonRect.Center, KitchenButtonRect.Size);
        var label = kitchenButton.GetComponentInChildren<Text>()!;
        // The inset keeps the word clear of the pan, which covers 60 to 160 from the left edge.
        label.RectTransform.Stretch(120, 0, 0, 0);
        label.ShadowColor = Palette.Chocolate.WithAlpha(0.3f);
        label.ShadowOffset = new Vector2(0, 4);
        var pan = Ui.Image(kitchenButton.RectTransform, "KitchenButtonIcon", Color.White, Sprite.Load("cooking"));
        pan.PreserveAspect = true;
        pan.RaycastTarget = false;
        pan.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(100, 100));

        // Made after the diner's row and Kitchen button, so the open window covers them.
        var windowRt = Ui.Object(canvas, "KitchenWindow");
        windowRt.Stretch();
        var group = windowRt.GameObject.AddComponent<CanvasGroup>();
        var kitchen = windowRt.GameObject.AddComponent<KitchenWindow>();
        kitchen.group = group;
        kitchen.dinerCamera = diner.Camera;
        kitchen.kitchenButton = kitchenButton.GameObject;
        var wall = Ui.Image(windowRt, "Background", Palette.Cream);
        wall.RectTransform.Stretch();

        var header = Ui.Image(windowRt, "KitchenHeader", Palette.Teal);
        header.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Header.Min, Header.Size);
        header.RaycastTarget = false;
        // A scalloped cherry trim under the header, as on the diner's awning.
        for (int i = 0; i < 12; i++)
        {
            var s = Ui.Image(header.RectTransform, "Scallop" + i, i % 2 == 0 ? Palette.Cherry : Palette.Cream, Sprite.Circle(96));
            s.RaycastTarget = false;
            // Centres run from 45 to 1035 in steps of 90. At 96 wide, neighbours overlap by 6 and
            // the ends pass both screen edges, so no gap shows. The lower 12 of each hangs below
            // the header's edge: centre 164 plus half of 48 is 188, against 176.
            s.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(45 + i * 90, Header.Height - 12), new Vector2(96, 48));
        }
        var title = Ui.Text(header.RectTransform, "KitchenTitle", "Kitchen", 60, Palette.Cream, FontAsset.SemiBold);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(500, 90));
        title.ShadowColor = Palette.Chocolate.WithAlpha(0.35f);
        title.ShadowOffset = new Vector2(0, 4);

        var dinerButton = Ui.Button(windowRt, "DinerButton", "", Palette.Cherry, Sprite.Circle(ScreenButtons.Size + 20));
        dinerButton.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(82, 78), new Vector2(ScreenButtons.Size + 20, ScreenButtons.Size + 20));
        var house = Ui.Image(dinerButton.RectTransform, "DinerButtonIcon", Color.White, Sprite.Load("house"));
        house.PreserveAspect = true;
        house.RaycastTarget = false;
        house.RectTransform.Stretch(18, 18, 18, 18);
        // The button stands at the top edge, where a hint above it would leave the screen.
        HoverHint.Add(dinerButton.RectTransform, "Diner", below: true);

        var kitchenRow = Ui.Object(windowRt, "KitchenButtons");
        // Pivoted on its right edge, so the row ends at x 1040 and reaches 420 to the left, clear
        // of the Diner button.
        kitchenRow.Set(Vector2.Zero, Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(GameLayout.Width - 40, 78), new Vector2(420, ScreenButtons.Size));

        kitchen.dinerButton = dinerButton.GameObject;
        kitchen.title = title.GameObject;
        kitchenButton.OnClick.AddListener(kitchen.Show);
        dinerButton.OnClick.AddListener(kitchen.Hide);
        // A tap on a piece of the diner names it and how far it has come.
        var card = Ui.Image(canvas, "UpgradeDisplay", Palette.Panel, Sprite.Rounded(96, 96, GameLayout.Radius));
        card.Type = ImageType.Sliced;
        // The card ignores touches, so a tap on it still reaches the diner behind.
        card.RaycastTarget = false;
        Ui.PlaceCentre(card.RectTransform, new Vector2(540, 1440), new Vector2(620, 150));
        var display = card.GameObject.AddComponent<Diner.UpgradeDisplay>();
        display.nameLabel = Ui.Text(card.RectTransform, "UpgradeDisplayName", "", 46, Palette.Chocolate, FontAsset.SemiBold);
        display.nameLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(580, 62));
        display.descriptionLabel = Ui.Text(card.RectTransform, "UpgradeDisplayLevel", "", 34, Palette.Chocolate);
        display.descriptionLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(580, 50));
        card.GameObject.SetActive(false);
        diner.Upgrades.upgradeDisplay = display;
        // The event carries no position, so the card is placed from pointer 0. The layout is asked
        // at each tap, as it can change after the build.
        diner.Mover.onUnblockedClick.AddListener(() =>
        {
            // Beside the kitchen the card would stand over the board, so the wide layout goes without it.
            if (!kitchen.Wide && Input.TryGetPointer(0, out var p)) display.ShowAt(p.Position);
        });

        // Registered as a scene service because InterfaceScale looks it up there to lay the screen
        // out again after a change of scale.
        var layout = view.GameObject.Scene.Services.Register(view.GameObject.AddComponent<ScreenLayout>());
        layout.kitchen = kitchen;
        layout.dinerCamera = diner.Camera;
        layout.homeRow = homeRow;
        layout.kitchenHeader = header.RectTransform;
        return new Home
        {
            DinerView = view, Kitchen = kitchen, KitchenRoot = windowRt, KitchenButton = kitchenButton, DinerButton = dinerButton,
            HomeRow = homeRow, KitchenRow = kitchenRow,
        };
    }
}

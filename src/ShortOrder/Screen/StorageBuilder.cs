using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Mergeboard;

namespace ShortOrder.Screen;

/// <summary>
/// The storage column in the right margin, rising from the board's bottom edge: the tray button that items are dropped
/// on, then the slots (the last ones locked, bought in order). Script names: "StorageButton", "StorageSlot0" …,
/// "StorageUnlock" (the buy button of the first locked slot), "StorageFullWarning", "StorageNoRoomWarning".
/// </summary>
public static class StorageBuilder
{
    public const float Size = 88f;
    private const float Gap = 14f;

    /// <summary>Gem prices of the slots; 0 for a slot that is open from the start.</summary>
    public static readonly float[] SlotPrices = [0, 0, 10, 25];

    /// <summary>What the scene, the bot and tests reach.</summary>
    public sealed class Storage
    {
        public required ItemStorageManager Manager { get; init; }
        public required Button Button { get; init; }
        public required List<ItemStorageSlot> Slots { get; init; }
    }

    public static Storage Build(Scene scene, RectTransform canvas)
    {
        float centreX = GameLayout.Width - GameLayout.Board.X / 2f + GameLayout.BoardPad / 2f;
        int count = SlotPrices.Length + 1;
        float height = count * Size + (count - 1) * Gap;
        var column = Ui.Object(canvas, "Storage");
        column.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1), new Vector2(centreX, GameLayout.Board.Y + GameLayout.Board.Height), new Vector2(Size, height));

        var warnings = Ui.Object(canvas, "StorageWarnings");
        var b = GameLayout.Board;
        warnings.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(b.X, b.Y), new Vector2(b.Width, b.Height));
        var full = BoardBuilder.Warning(warnings, "StorageFullWarning", "The storage is full: take something out first.");
        var noRoom = BoardBuilder.Warning(warnings, "StorageNoRoomWarning", "No room on the board for that.");

        // Made before the slots, so that it restores their lock flags before they start.
        var manager = column.GameObject.AddComponent<ItemStorageManager>();
        scene.Services.Register(manager);
        scene.Services.Register<IItemStorage>(manager);
        manager.storageFullWarning = full;

        var tray = Ui.Button(column, "StorageButton", "", Palette.Mustard, Sprite.Rounded(64, 64, 20));
        tray.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Size, Size));
        var trayIcon = Ui.Image(tray.RectTransform, "Icon", Color.White, Sprite.Load("inbox-tray"));
        trayIcon.PreserveAspect = true;
        trayIcon.RaycastTarget = false;
        trayIcon.RectTransform.Stretch(12, 12, 12, 12);
        manager.dropTarget = tray.RectTransform;
        // The column stands at the screen's right edge: its hints point inwards.
        HoverHint.Add(tray.RectTransform, "Storage: drop an item here", HoverHint.Side.Left);

        var slots = new List<ItemStorageSlot>();
        for (int i = 0; i < SlotPrices.Length; i++)
        {
            var back = Ui.Button(column, "StorageSlot" + i, "", Palette.BoardBack, Sprite.Rounded(64, 64, 20));
            back.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, (i + 1) * (Size + Gap)), new Vector2(Size, Size));
            HoverHint.Add(back.RectTransform, "Storage slot", HoverHint.Side.Left);
            var icon = Ui.Image(back.RectTransform, "Item", Color.White);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icon.RectTransform.Stretch(8, 8, 8, 8);
            icon.GameObject.SetActive(false);

            var cover = Ui.Image(back.RectTransform, "Lock", Palette.SoftGrey, Sprite.Rounded(64, 64, 20));
            cover.Type = ImageType.Sliced;
            cover.RaycastTarget = false;
            cover.RectTransform.Stretch();
            var padlock = Ui.Image(cover.RectTransform, "Padlock", Color.White.WithAlpha(0.8f), Sprite.Load("locked"));
            padlock.PreserveAspect = true;
            padlock.RaycastTarget = false;
            padlock.RectTransform.Stretch(24, 8, 24, 42);
            cover.GameObject.SetActive(false);

            var buy = Ui.Button(back.RectTransform, "StorageUnlock", "", Palette.Teal, Sprite.Rounded(48, 48, 16), 26);
            buy.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(Size - 8, 36));
            var price = buy.GetComponentInChildren<Text>(true)!;
            HoverHint.Add(buy.RectTransform, "Unlock this slot", HoverHint.Side.Left);
            price.RichText = true;
            // The pill is small: the price keeps its size rather than the button's usual padding.
            price.RectTransform.Stretch(4, 2, 4, 2);
            price.MinSize = GameLayout.SmallestText;
            var priced = buy.GameObject.AddComponent<ResourceDependentButton>();
            priced.resourceType = Resource.Gems;
            priced.priceText = price;
            priced.button = buy;
            buy.GameObject.SetActive(false);

            var slot = back.GameObject.AddComponent<ItemStorageSlot>();
            slot.button = back;
            slot.itemIcon = icon;
            slot.lockedObject = cover.GameObject;
            slot.locked = SlotPrices[i] > 0;
            slot.unlockCost = SlotPrices[i];
            slot.unlockButton = priced;
            slot.boardFullWarning = noRoom;
            slots.Add(slot);
        }
        manager.storageSlots = slots;
        return scene.Services.Register(new Storage { Manager = manager, Button = tray, Slots = slots });
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Preferences;
using Engine.Rendering;
using Engine.UI;
using Loot;
using Mergeboard;
using Narrative;
using Staff;
using Tutorial;

namespace ShortOrder.Screen;

/// <summary>The tutorial as a new player meets it: the instruction box ("TutorialText", options "TutorialOption1" and
/// "TutorialOption2"), the pointer ("TutorialPointer") and the dim with its hole ("TutorialDim"), and the authored steps.</summary>
public static class TutorialBuilder
{
    /// <summary>Above the pop-ups, so the crew screen's steps can point into it.</summary>
    public const int SortOrder = GameScene.PopupSortOrder + 50;

    public static readonly Color DimColour = new(0.16f, 0.09f, 0.08f, 0.55f);

    /// <summary>One authored step: what it says, where it points, whether it dims the rest, and how to tell it is behind the player.</summary>
    public sealed record Plan(string Id, string Text, string Next = "")
    {
        public Func<Scene, PointerAim?> Aim { get; init; } = _ => null;
        public bool Blocks { get; init; }
        public Func<bool> Passed { get; init; } = () => false;
        public bool Waits { get; init; }
        public string OptionOne { get; init; } = "";
        public bool SkipOnReturn { get; init; }
        /// <summary>While true the box stays away and the hand alone leads, where the screen says the rest itself.</summary>
        public Func<bool> BoxAway { get; init; } = () => false;
    }

    /// <summary>The first session's chain, then the crew chain that starts with the first card box, then the spawn queue.</summary>
    public static IReadOnlyList<Plan> Plans(Scene scene, bool fromBeforeTutorial = false) => Plans(new Look(scene) { FromBeforeTutorial = fromBeforeTutorial });

    internal static IReadOnlyList<Plan> Plans(Look look)
    {
        return
        [
            new("OpenKitchen", "Tap Kitchen. Time to cook!", "GeneratorSpawn")
            {
                Aim = _ => look.Kitchen.IsShown ? null : PointerAim.At(look.Named("KitchenButton")),
                Blocks = true,
                Passed = () => look.FromBeforeTutorial || look.Merges >= 1 || look.Served >= 1,
            },
            new("GeneratorSpawn", "Tap here twice to make food.", "FirstMerge")
            {
                Aim = _ => look.InKitchen(() => PointerAim.AtCell(Board?.GetAvailableGenerator())),
                Blocks = true,
                Passed = () => look.FromBeforeTutorial || look.Merges >= 1 || look.Served >= 1,
            },
            new("FirstMerge", "Drag one onto its twin to merge.", "SecondMerge")
            {
                Aim = _ => look.InKitchen(look.Pair),
                Blocks = true,
                Passed = () => look.FromBeforeTutorial || look.Merges >= 1,
            },
            new("SecondMerge", "Nice! Merge another pair.", "SpawnedMerge")
            {
                // With no pair left on the board the generator makes one.
                Aim = _ => look.InKitchen(() => look.Pair() ?? PointerAim.AtCell(Board?.GetAvailableGenerator())),
                Passed = () => look.FromBeforeTutorial || look.Merges >= 2,
            },
            new("SpawnedMerge", "Brew more, then merge what you made.", "SpawnedMerge2")
            {
                Aim = _ => look.InKitchen(() => look.Pair() ?? PointerAim.AtCell(Board?.GetAvailableGenerator())),
                Passed = () => look.FromBeforeTutorial || look.Merges >= 3 || look.Served >= 1,
            },
            new("SpawnedMerge2", "Make what the customer asks for.", "OrderComplete")
            {
                Aim = _ => look.InKitchen(() => PointerAim.At(look.Named("Order0"))),
                Passed = () => look.FromBeforeTutorial || look.Served >= 1 || Orders?.FindReadyOrder() != null,
            },
            new("OrderComplete", "Order up! Tap Serve.", "StoryStep")
            {
                Aim = _ => look.InKitchen(() => PointerAim.At(Orders?.FindReadyOrder()?.GoButton?.Transform)),
                Blocks = true,
                Passed = () => look.FromBeforeTutorial || look.Served >= 1,
            },
            new("StoryStep", "Serve orders for gold, then tap the scroll.")
            {
                // Until the gold is there the hand shows the next move that earns it.
                Aim = _ => look.StoryPanelShown ? (look.StoryAffordable ? PointerAim.At(look.Named(StoryBuilder.CompleteName)) : null)
                    : look.StoryAffordable ? PointerAim.At(look.Named(look.Kitchen.IsShown ? StoryBuilder.KitchenButtonName : StoryBuilder.ButtonName))
                    : look.InKitchen(look.Earn),
                BoxAway = () => look.StoryPanelShown,
                Passed = () => look.FromBeforeTutorial || (Story?.CurrentStepIndex ?? 0) >= 2,
            },
            new("CardBox", "A card box! Open it on the crew screen.", "MenuOpen")
            {
                Aim = _ => look.InStaff(() => PointerAim.At(look.Named("StaffOpenBox"))),
                Blocks = true,
                Passed = () => (LootManager.Instance?.PendingBoxes.Count ?? 0) == 0,
            },
            new("MenuOpen", "Tap a crew card to see it.", "FirstEquip")
            {
                Aim = _ => look.InStaff(() => PointerAim.At(look.FirstUnlockedTile())),
                Blocks = true,
                Passed = look.AnySeated,
            },
            new("FirstEquip", "Tap Seat to put them to work.", "SlotSelect")
            {
                Aim = _ => look.InStaff(() => PointerAim.At(look.Named("StaffAssign"))),
                Blocks = true,
                Passed = look.AnySeated,
            },
            new("SlotSelect", "Now tap a free slot.", "GemimaEquip")
            {
                Aim = _ => look.InStaff(() => PointerAim.At(look.FreeSlot())),
                Blocks = true,
                Passed = look.AnySeated,
            },
            new("GemimaEquip", "Seat Buck too: his orders pay more.", "StaffBoost")
            {
                Aim = _ => look.InStaff(look.SeatBuck),
                Passed = () => look.Restored && (look.Seated(StaffSelectionScreen.TutorialMemberId) || !look.Unlocked(StaffSelectionScreen.TutorialMemberId) || look.FreeSlot() == null),
            },
            new("StaffBoost", "Tap a crew button by the board for a boost.", "IntroEnd")
            {
                // Seated on the crew screen, the player is led out of it to the kitchen.
                Aim = _ => look.StaffScreenShown ? PointerAim.At(look.Named("StaffClose")) : look.InKitchen(() => PointerAim.At(look.ReadyAbility())),
                Blocks = true,
                Passed = () => look.Restored && look.ReadySlot() < 0,
            },
            new("IntroEnd", "Serve and fix up to climb the town ranking!")
            {
                Waits = true,
                OptionOne = "Got it",
                Passed = () => (Reputation.ReputationManager.Instance?.CurrentRank ?? 0) >= 2,
            },
            new("SpawnFromQueue", "A gift! Tap it to put it on the board.")
            {
                Aim = _ => look.InKitchen(() => PointerAim.At(look.Named("SpawnQueueButton"))),
                Passed = () => (ExternalSpawnQueue.Instance?.Count ?? 0) == 0,
                SkipOnReturn = true,
            },
        ];
    }

    /// <summary>Every step id, for starts that mark the tutorial done.</summary>
    public static IReadOnlyList<string> StepIds { get; } =
        ["OpenKitchen", "GeneratorSpawn", "FirstMerge", "SecondMerge", "SpawnedMerge", "SpawnedMerge2", "OrderComplete",
         "StoryStep", "CardBox", "MenuOpen", "FirstEquip", "SlotSelect", "GemimaEquip", "StaffBoost", "IntroEnd", "SpawnFromQueue"];

    private static MergeboardManager? Board => MergeboardManager.Instance;
    private static OrderManager? Orders => OrderManager.Instance;
    private static StoryManager? Story => StoryManager.Instance;

    public static void Build(Scene scene, TutorialManager manager, KitchenWindow kitchen)
    {
        var canvas = Canvas.Create("TutorialCanvas", SortOrder).RectTransform;
        var root = Ui.Object(canvas, "Tutorial");
        root.Stretch();

        var dimRoot = Ui.Object(root, "TutorialDim");
        dimRoot.Stretch();
        var dim = dimRoot.GameObject.AddComponent<TutorialDim>();
        dim.screenSize = new Vector2(GameLayout.Width, GameLayout.Height);
        dim.bars = new Image[4];
        for (int i = 0; i < 4; i++) dim.bars[i] = Ui.Image(dimRoot, "TutorialDimBar" + i, DimColour);

        var display = BuildBox(root, manager);

        var pointerImage = Ui.Image(root, "TutorialPointer", Color.White, Sprite.Load("backhand-index-pointing-up-default"));
        pointerImage.RaycastTarget = false;
        var pointer = pointerImage.GameObject.AddComponent<TutorialPointer>();
        pointer.image = pointerImage;
        // The fingertip sits at the top of the art: it points from just below the target.
        pointer.tipOffset = new Vector2(18, 62);

        // Read before anything saves: a folder with story progress but no tutorial record was played without one.
        bool fromBefore = !Prefs.Store.HasKey(TutorialManager.CompletedStepsSaveKey) && Prefs.Store.HasKey(StoryManager.StepIndexSaveKey);
        var look = new Look(scene) { FromBeforeTutorial = fromBefore };
        var plans = Plans(look);
        foreach (var p in plans)
        {
            manager.tutorialSteps.Add(new TutorialStep
            {
                ID = p.Id, Instructions = p.Text, OptionOne = p.OptionOne, DisplayToUse = display, NextStep = p.Next,
                WaitForNextStepTrigger = p.Waits, SkipOnReturn = p.SkipOnReturn,
            });
        }
        manager.BuildSteps();
        var byId = plans.ToDictionary(p => p.Id);
        manager.isAlreadyPassed = step => byId.TryGetValue(step.ID, out var plan) && plan.Passed();

        var overlay = root.GameObject.AddComponent<TutorialOverlay>();
        overlay.manager = manager;
        overlay.plans = byId;
        overlay.look = look;
        overlay.scene = scene;
        overlay.display = display;
        overlay.pointer = pointer;
        overlay.dim = dim;
        overlay.kitchen = kitchen;
        overlay.source = Ui.Object(root, "TutorialSource");
        overlay.target = Ui.Object(root, "TutorialTarget");
        kitchen.kitchenButton?.GetComponent<Button>()?.OnClick.AddListener(() => manager.TryComplete("OpenKitchen"));
        if (Story is { } story) story.OnStepCompleted += _ => manager.TryComplete("StoryStep");
        display.GameObject.SetActive(false);
        pointer.GameObject.SetActive(false);
        dimRoot.GameObject.SetActive(false);
    }

    private static TutorialDisplay BuildBox(RectTransform root, TutorialManager manager)
    {
        var box = Ui.Image(root, "TutorialBox", Palette.Panel, Sprite.Rounded(96, 96, GameLayout.Radius));
        box.Type = ImageType.Sliced;
        box.RaycastTarget = false;
        var display = box.GameObject.AddComponent<TutorialDisplay>();
        var text = Ui.Text(box.RectTransform, "TutorialText", "", 44, Palette.Chocolate, FontAsset.SemiBold);
        text.Alignment = TextAlignment.Center;
        text.RichText = true;
        text.Wrap = true;
        text.RaycastTarget = false;
        text.RectTransform.Stretch(36, 18, 36, 18);
        display.instructionText = text;
        var one = Ui.Button(box.RectTransform, "TutorialOption1", "", Palette.Teal, labelSize: 40);
        one.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(220, 84));
        one.OnClick.AddListener(manager.CompleteTutorialStep);
        display.optionOneButton = one;
        display.optionOneLabel = one.GetComponentInChildren<Text>();
        var two = Ui.Button(box.RectTransform, "TutorialOption2", "", Palette.Cherry, labelSize: 40);
        two.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(220, 84));
        two.OnClick.AddListener(manager.TriggerNextStep);
        display.optionTwoButton = two;
        display.optionTwoLabel = two.GetComponentInChildren<Text>();
        return display;
    }

    /// <summary>What the steps look at, with the objects they name found once.</summary>
    internal sealed class Look(Scene scene)
    {
        private readonly Dictionary<string, GameObject?> found = new();
        private KitchenWindow? kitchen;

        /// <summary>The save was played before the tutorial existed: the board's first lessons are behind the player.</summary>
        public bool FromBeforeTutorial { get; init; }

        /// <summary>Every manager has read its save (the overlay's first frame): the crew's seats are known only then, so
        /// a rule that would pass a crew step for want of them waits for it.</summary>
        public bool Restored { get; set; }

        public KitchenWindow Kitchen => kitchen ??= GameObject.FindObjectOfType<KitchenWindow>()!;

        public double Merges => StatTracking.Instance?.GetStat("ItemsMerged") ?? 0;
        public double Served => StatTracking.Instance?.GetStat("CustomersServed") ?? 0;

        public Transform? Named(string name)
        {
            if (!found.TryGetValue(name, out var go) || go == null || go.IsDestroyed) found[name] = go = GameObject.Find(name);
            return go?.Transform;
        }

        public bool StoryAffordable => Story is { } s && !s.IsStoryComplete && s.CurrentStep is { } step
            && (ResourceManager.Instance?.GetAmount(Resource.Gold) ?? 0) >= step.UnlockCost && !s.IsShowingStory;

        /// <summary>Board steps point at the Kitchen button while the diner is shown.</summary>
        public PointerAim? InKitchen(Func<PointerAim?> aim) => Kitchen.IsShown ? aim() : PointerAim.At(Named("KitchenButton"));

        /// <summary>Crew steps lead to the crew screen first: back to the diner, then the Staff button.</summary>
        public bool StaffScreenShown => Named("StaffScreen") is { GameObject.ActiveInHierarchy: true };

        public PointerAim? InStaff(Func<PointerAim?> aim)
        {
            if (StaffScreenShown) return aim();
            return Kitchen.IsShown ? PointerAim.At(Named("DinerButton")) : PointerAim.At(Named("StaffButton"));
        }

        /// <summary>Frames between searches while the board holds no pair.</summary>
        private const int SearchFrames = 20;

        private readonly HeldPair anyPair = new(), orderPair = new();

        public bool StoryPanelShown => Named(StoryBuilder.CompleteName) is { GameObject.ActiveInHierarchy: true };

        /// <summary>A pair to merge, any or one that leads to an order; held while its cells still hold it, since the
        /// board's search is random and a hand that jumped between pairs would lead nowhere.</summary>
        public PointerAim? Pair() => Held(anyPair, false);

        private static PointerAim? Held(HeldPair held, bool forOrders)
        {
            if (Board is not { } b) return null;
            if (!held.Holds() && Time.FrameCount - held.SearchedAt >= SearchFrames)
            {
                held.SearchedAt = Time.FrameCount;
                var (first, second) = b.SuggestPair(forOrders);
                held.Keep(first, second);
            }
            return held.Holds() ? PointerAim.Between(held.First, held.Second) : null;
        }

        /// <summary>The next move towards gold: serve, a merge or a tap that makes what the orders ask, then any merge or tap.</summary>
        public PointerAim? Earn()
        {
            if (PointerAim.At(Orders?.FindReadyOrder()?.GoButton?.Transform) is { } serve) return serve;
            if (Held(orderPair, true) is { } useful) return useful;
            // A full board makes nothing: then a merge comes first, to make room.
            var generator = Board?.FindEmptySlot() != null ? Board.GetAvailableGenerator() : null;
            if (generator != null && Board!.MakesForOrders(generator)) return PointerAim.AtCell(generator);
            return Pair() ?? PointerAim.AtCell(generator) ?? MakeRoom();
        }

        /// <summary>A full board with nothing to merge: a spare item goes to the storage, or out through Remove.</summary>
        private PointerAim? MakeRoom()
        {
            if (Board is not { } b || b.FindEmptySlot() != null || Spare(b) is not { } spare) return null;
            if (ItemStorageManager.Instance is { HasRoom: true }) return PointerAim.Between(PointerAim.AtCell(spare), PointerAim.At(Named("StorageButton")));
            return b.Selection.Cell == spare ? PointerAim.At(Named("RemoveButton")) : PointerAim.AtCell(spare);
        }

        // The first item in cell order that no order asks for or grows into and that makes nothing.
        private static FoodItemDataHolder? Spare(MergeboardManager board)
        {
            foreach (var c in board.GetMergeSlotData())
                if (!c.IsEmpty && !c.Hidden && !c.Locked && c.ItemsCanGenerate.Length == 0 && !Wanted(c.TypeOfFood, c.Level)) return c;
            return null;
        }

        private static bool Wanted(MergeItemType family, int level)
        {
            if (Orders is not { } orders) return false;
            foreach (var order in orders.Orders)
                if (!order.Completed)
                    foreach (var r in order.RequestedFoodItems)
                        if (r.TypeOfFood == family && r.Level >= level) return true;
            return false;
        }

        private sealed class HeldPair
        {
            public FoodItemDataHolder? First, Second;
            public int SearchedAt = int.MinValue / 2;
            private MergeItemType family;
            private int level;

            public void Keep(FoodItemDataHolder? first, FoodItemDataHolder? second)
            {
                (First, Second) = first != null && second != null ? (first, second) : (null, null);
                if (First != null) (family, level) = (First.TypeOfFood, First.Level);
            }

            public bool Holds() => First != null && Second != null && Holds(First) && Holds(Second) && !First.Locked;

            private bool Holds(FoodItemDataHolder c) => !c.IsDestroyed && !c.Hidden && c.TypeOfFood == family && c.Level == level;
        }

        private StaffSelectionScreen? Screen => scene.Services.Find<StaffScreenBuilder.StaffScreens>()?.Screen;

        public Transform? FirstUnlockedTile()
        {
            if (Screen is not { } s) return null;
            foreach (var t in s.StaffTiles)
                if (t.Member is { Level: > 0 } && !t.Assigned && t.GameObject.ActiveInHierarchy) return t.Transform;
            return null;
        }

        /// <summary>Buck's card, then Seat in its menu, then a free slot: the first seating's three taps in one step.</summary>
        public PointerAim? SeatBuck()
        {
            const string id = StaffSelectionScreen.TutorialMemberId;
            if (Screen is not { } s) return null;
            if (s.CurrentlyAssigning?.Member?.ID == id) return PointerAim.At(FreeSlot());
            if (s.StaffContextMenu is { GameObject.ActiveInHierarchy: true, Anchor.Member.ID: id }) return PointerAim.At(Named("StaffAssign"));
            return PointerAim.At(TileOf(id));
        }

        public Transform? TileOf(string id)
        {
            if (Screen is not { } s) return null;
            foreach (var t in s.StaffTiles)
                if (t.Member?.ID == id) return t.Transform;
            return null;
        }

        public Transform? FreeSlot()
        {
            if (StaffManager.Instance is not { } staff) return null;
            for (int i = 0; i < staff.StaffSlots.Length; i++)
                if (staff.StaffSlots[i] is { CurrentlyAssignedMember: null, IsOpen: true, Locked: false }) return Named("StaffSlot" + i);
            return null;
        }

        public bool AnySeated()
        {
            if (StaffManager.Instance is not { } staff) return false;
            foreach (var s in staff.StaffSlots)
                if (s.CurrentlyAssignedMember != null) return true;
            return false;
        }

        public bool Seated(string id)
        {
            if (StaffManager.Instance is not { } staff) return false;
            foreach (var s in staff.StaffSlots)
                if (s.CurrentlyAssignedMember?.ID == id) return true;
            return false;
        }

        public bool Unlocked(string id) => StaffManager.Instance?.FindStaffMember(id) is { Level: > 0 };

        public Transform? ReadyAbility() => ReadySlot() is >= 0 and var i ? Named("StaffAbility" + i) : null;

        /// <summary>The first seat whose member has an ability to start now, read from the seats (their buttons are
        /// away with the kitchen); -1 when there is none.</summary>
        public int ReadySlot()
        {
            if (StaffManager.Instance is not { } staff) return -1;
            for (int i = 0; i < staff.StaffSlots.Length; i++)
            {
                var s = staff.StaffSlots[i];
                if (s.CurrentlyAssignedMember is { IsPassive: false } && !s.BoostActive && !s.CooldownActive) return i;
            }
            return -1;
        }
    }
}

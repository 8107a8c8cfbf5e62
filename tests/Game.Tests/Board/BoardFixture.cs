using System.Numerics;
using Achievements;
using Engine;
using Engine.Testing;
using Mergeboard;
using Tutorial;
using Zarn.Testing;

namespace Game.Tests.Board;

/// <summary>A headless board scene: 63 cells at a fixed pitch, the generation manager, the queue and the report sinks.</summary>
public sealed class BoardFixture
{
    public const float Pitch = 136f;

    public HeadlessHost Host { get; }
    public MergeboardManager Board => MergeboardManager.Instance!;
    public MergeItemGenerationManager Generation => MergeItemGenerationManager.Instance!;
    public ExternalSpawnQueue Queue => ExternalSpawnQueue.Instance!;
    public TutorialManager Tutorial => TutorialManager.Instance!;
    public AchievementManager Tasks => AchievementManager.Instance!;
    public BoardWarning FullWarning { get; private set; } = null!;
    public BoardWarning NoChargeWarning { get; private set; } = null!;
    public BoardWarning MaxLevelWarning { get; private set; } = null!;

    private BoardFixture(IPreferenceStore? store, bool clear, Action<Scene>? extra)
    {
        // The tick manager of an earlier test engine would otherwise stay the instance (its object is never destroyed).
        typeof(DelayedUpdateManager).GetProperty(nameof(DelayedUpdateManager.Instance))!.GetSetMethod(true)!.Invoke(null, [null]);
        Host = FrameworkHost.Start(scene => Build(extra), assemblies: [typeof(MergeboardManager).Assembly],
            hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize)],
            before: () => { if (store != null) Prefs.Store = store; });
        Host.Step(2);
        if (clear) Clear();
    }

    /// <summary>A board whose cells are all empty and uncovered.</summary>
    public static BoardFixture Empty(Action<Scene>? extra = null) => new(null, true, extra);

    /// <summary>A board as the game starts it: saved state from the store, else the default layout.</summary>
    public static BoardFixture Started(IPreferenceStore store, Action<Scene>? extra = null) => new(store, false, extra);

    public FoodItemDataHolder Cell(int column, int row) => Board.GetCell(column, row)!;

    public FoodItemDataHolder Put(int column, int row, MergeItemType type, int level, bool locked = false, bool hidden = false)
    {
        var c = Cell(column, row);
        c.SetData(MergeItemDataAccessor.GetVariantData(type, level), type, level);
        c.SetLockedState(locked);
        if (hidden) c.SetHiddenState(true);
        return c;
    }

    /// <summary>Drags the picture of one cell to the centre of another (or any world point) and lets go.</summary>
    public void Drop(FoodItemDataHolder from, Vector2 world)
    {
        from.SetPictureWorld(new Vector3(world, 0));
        Board.ReportItemDropped(from, from.Picture.GameObject.GetComponent<DragHandler>());
    }

    public void Drop(FoodItemDataHolder from, FoodItemDataHolder onto)
    {
        var h = onto.PictureHomePosition;
        Drop(from, new Vector2(h.X, h.Y));
    }

    /// <summary>Taps a cell twice: the first tap marks it, the second uses it.</summary>
    public void Use(FoodItemDataHolder cell)
    {
        cell.OnPointerDown();
        cell.OnPointerUp();
        cell.OnPointerDown();
        cell.OnPointerUp();
    }

    public void FillBoard(MergeItemType type = MergeItemType.Burger)
    {
        // Alternating levels so that nothing could merge by accident of the test.
        foreach (var c in Board.GetMergeSlotData())
            if (c.IsEmpty) c.SetData(MergeItemDataAccessor.GetVariantData(type, (c.Column + c.Row) % 2 == 0 ? 7 : 8), type, (c.Column + c.Row) % 2 == 0 ? 7 : 8);
    }

    private void Clear()
    {
        foreach (var c in Board.GetMergeSlotData())
        {
            c.SetToEmpty();
            c.SetHiddenState(false);
            c.SetLockedState(false);
        }
    }

    private void Build(Action<Scene>? extra)
    {
        var systems = new GameObject("Systems");
        systems.AddComponent<DelayedUpdateManager>();
        systems.AddComponent<TutorialManager>();
        systems.AddComponent<AchievementManager>();
        systems.AddComponent<StatTracking>();

        FullWarning = Warning("BoardFull");
        NoChargeWarning = Warning("NoCharges");
        MaxLevelWarning = Warning("MaxLevel");

        var root = new GameObject("Board", new RectTransform());
        ((RectTransform)root.Transform).SizeDelta = new Vector2(Pitch * 7, Pitch * 9);
        var grid = new GameObject("Grid", new RectTransform(), root.Transform);
        for (int i = 0; i < MergeboardManager.CellCount; i++)
        {
            var cellGo = new GameObject("Cell" + i, new RectTransform(), grid.Transform);
            var rt = (RectTransform)cellGo.Transform;
            rt.SizeDelta = new Vector2(Pitch, Pitch);
            rt.AnchoredPosition = new Vector2((i % 7) * Pitch, (i / 7) * Pitch);
            var picture = new GameObject("Item", new RectTransform(), cellGo.Transform);
            picture.AddComponent<DragHandler>();
            var timerGo = new GameObject("Recharge", new RectTransform(), cellGo.Transform);
            var timer = timerGo.AddComponent<VisualTimer>();
            timerGo.SetActive(false);
            var cell = cellGo.AddComponent<FoodItemDataHolder>();
            cell.myFoodImage = picture.Transform;
            cell.rechargeTimer = timer;
        }
        var board = root.AddComponent<MergeboardManager>();
        board.gridParent = grid.Transform;
        board.cellPitch = Pitch;
        board.hintDelay = 5f;
        board.boardFullWarning = FullWarning;
        board.maxLevelWarning = MaxLevelWarning;
        var generation = root.AddComponent<MergeItemGenerationManager>();
        generation.itemNoEnergyWarning = NoChargeWarning;
        root.AddComponent<ExternalSpawnQueue>();
        extra?.Invoke(root.Scene);
    }

    private static BoardWarning Warning(string name)
    {
        var go = new GameObject(name);
        var w = go.AddComponent<BoardWarning>();
        go.SetActive(false);
        return w;
    }
}

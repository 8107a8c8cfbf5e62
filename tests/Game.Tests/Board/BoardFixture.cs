using System.Numerics;
using Achievements;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Preferences;
using Engine.Testing;
using Engine.UI;
using Mergeboard;
using Tutorial;
using Zarn.Testing;

namespace Game.Tests.Board;

/// <summary>A headless board scene: 63 cells at a fixed pitch, the generation manager, the queue and the report sinks.</summary>
public sealed class BoardFixture
{
    public const float Pitch = BoardMetrics.CellPitch;

    /// <summary>The board's top-left corner in reference space.</summary>
    public static readonly Vector2 Origin = new(64, 516);

    /// <summary>Where a player would touch a cell, in reference space.</summary>
    public static Vector2 Centre(int column, int row) => Origin + new Vector2((column + 0.5f) * Pitch, (row + 0.5f) * Pitch);

    public HeadlessHost Host { get; }
    public MergeboardManager Board => MergeboardManager.Instance!;
    public MergeItemGenerationManager Generation => MergeItemGenerationManager.Instance!;
    public ExternalSpawnQueue Queue => ExternalSpawnQueue.Instance!;
    public TutorialManager Tutorial => TutorialManager.Instance!;
    public AchievementManager Tasks => AchievementManager.Instance!;
    public BoardWarning FullWarning { get; private set; } = null!;
    public BoardWarning NoChargeWarning { get; private set; } = null!;
    public BoardWarning MaxLevelWarning { get; private set; } = null!;
    private Finger? finger;
    private IInputSource? fingerBefore;

    private BoardFixture(IPreferenceStore? store, bool clear, Action<Scene>? extra, IClock? clock = null)
    {
        Host = FrameworkHost.Start(scene => Build(scene, extra), assemblies: [typeof(MergeboardManager).Assembly],
            hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize)],
            before: () => { if (store != null) Prefs.Store = store; if (clock != null) Clock.Current = clock; });
        Host.Step(2);
        if (clear) Clear();
    }

    /// <summary>A board whose cells are all empty and uncovered.</summary>
    public static BoardFixture Empty(Action<Scene>? extra = null, IClock? clock = null) => new(null, true, extra, clock);

    /// <summary>A board as the game starts it: saved state from the store, else the default layout.</summary>
    public static BoardFixture Started(IPreferenceStore store, Action<Scene>? extra = null, IClock? clock = null) => new(store, false, extra, clock);

    public FoodItemDataHolder Cell(int column, int row) => Board.GetCell(column, row)!;

    public FoodItemDataHolder Put(int column, int row, MergeItemType type, int level, bool locked = false, bool hidden = false)
    {
        var c = Cell(column, row);
        c.SetData(MergeItemDataAccessor.GetVariantData(type, level), type, level);
        c.SetLockedState(locked);
        if (hidden) c.SetHiddenState(true);
        return c;
    }

    /// <summary>
    /// Drags the picture of one cell to a point as a finger would: pressed at the picture's centre, moved there over a
    /// few frames and lifted. The picture's centre ends on the point.
    /// </summary>
    public void Drop(FoodItemDataHolder from, Vector2 world)
    {
        Press(from);
        DragTo(world);
        Release();
    }

    /// <summary>Puts a finger down on the centre of a cell's picture.</summary>
    public void Press(FoodItemDataHolder cell)
    {
        var home = cell.PictureHomePosition;
        fingerBefore = Input.Source;
        // One frame over the cell first: an item just put there is drawn, and so takes presses, from the next frame.
        finger = new Finger { At = new Vector2(home.X, home.Y) };
        Input.Source = finger;
        Host.Step();
        finger.Down = true;
        Host.Step();
    }

    /// <summary>Moves the pressed finger to a point over four frames.</summary>
    public void DragTo(Vector2 world)
    {
        var start = finger!.At!.Value;
        const int moves = 4;
        for (int i = 1; i <= moves; i++)
        {
            finger.At = Vector2.Lerp(start, world, i / (float)moves);
            Host.Step();
        }
    }

    /// <summary>Lifts the finger where it is.</summary>
    public void Release()
    {
        finger!.Down = false;
        Host.Step();
        finger.At = null;
        Input.Source = fingerBefore!;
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

    private void Build(Scene scene, Action<Scene>? extra)
    {
        var systems = new GameObject("Systems");
        systems.AddComponent<DelayedUpdateManager>().RegisterInScene();
        systems.AddComponent<TutorialManager>().RegisterInScene();
        Game.Tests.Achievements.TaskSink.Add(scene, systems, "MergeBurger", "MergeTotal", "ServeCustomers");
        systems.AddComponent<StatTracking>().RegisterInScene();
        systems.AddComponent<ResourceManager>().RegisterInScene();

        FullWarning = Warning("BoardFull");
        NoChargeWarning = Warning("NoCharges");
        MaxLevelWarning = Warning("MaxLevel");

        // Laid out as on the game screen, so pointer input finds the cells where a player would.
        var canvas = Canvas.Create("BoardCanvas").RectTransform;
        var rootRt = Ui.Object(canvas, "Board");
        rootRt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Origin, new Vector2(Pitch * 7, Pitch * 9));
        var root = rootRt.GameObject;
        var grid = Ui.Object(rootRt, "Grid");
        grid.Stretch();
        for (int i = 0; i < MergeboardManager.CellCount; i++)
        {
            var rt = Ui.Object(grid, "Cell" + i);
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2((i % 7 + 0.5f) * Pitch, (i / 7 + 0.5f) * Pitch), new Vector2(Pitch, Pitch));
            var cellGo = rt.GameObject;
            cellGo.AddComponent<Image>().Color = Color.Clear;
            var pictureImage = Ui.Image(rt, "Item", Color.White);
            pictureImage.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            var picture = pictureImage.GameObject;
            var timerGo = Ui.Object(rt, "Recharge").GameObject;
            var timer = timerGo.AddComponent<VisualTimer>();
            timerGo.SetActive(false);
            var cell = cellGo.AddComponent<FoodItemDataHolder>();
            cell.myFoodImage = picture.Transform;
            cell.rechargeTimer = timer;
            cellGo.AddComponent<DragHandler>();
            cellGo.AddComponent<CellView>().picture = pictureImage;
        }
        var board = root.Scene.Services.Register(root.AddComponent<MergeboardManager>());
        board.gridParent = grid.Transform;
        board.hintDelay = 5f;
        board.boardFullWarning = FullWarning;
        board.maxLevelWarning = MaxLevelWarning;
        var generation = root.Scene.Services.Register(root.AddComponent<MergeItemGenerationManager>());
        generation.itemNoEnergyWarning = NoChargeWarning;
        root.Scene.Services.Register(root.AddComponent<ExternalSpawnQueue>());
        extra?.Invoke(root.Scene);
    }

    private sealed class Finger : IInputSource
    {
        public Vector2? At;
        public bool Down;

        public void ReadPointers(List<RawPointer> into)
        {
            if (At is { } p) into.Add(new RawPointer(0, p, Down));
        }

        public bool BackPressed => false;
        public float WheelDelta => 0f;
        public bool SecondaryPressed => false;
        public bool KeyPressed(string key) => false;
    }

    private static BoardWarning Warning(string name)
    {
        var go = new GameObject(name);
        var w = go.AddComponent<BoardWarning>();
        go.SetActive(false);
        return w;
    }
}

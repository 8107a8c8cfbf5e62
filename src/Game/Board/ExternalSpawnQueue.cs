using Engine.Core;
using Engine.Rendering;
using Tutorial;
using Zarn.Save;

namespace Mergeboard;

/// <summary>Items from rewards and the shop, waiting to be placed on the board one at a time.</summary>
public sealed class ExternalSpawnQueue : Component
{
    public sealed class SaveValueSpawnQueue : SaveValue<Queue<SpawnQueueEntry>> { }

    /// <summary>One waiting item: a family and a level.</summary>
    public sealed class SpawnQueueEntry
    {
        public MergeItemType itemType;
        public int itemLevel;

        public SpawnQueueEntry() { }

        public SpawnQueueEntry(MergeItemType itemType, int itemLevel)
        {
            this.itemType = itemType;
            this.itemLevel = itemLevel;
        }
    }

    public const string SavedSpawnQueueKey = "SavedSpawnQueue";

    // Settings
    /// <summary>The queue button; shown while items wait.</summary>
    public GameObject? visualQueueHolder;

    // State
    private Queue<SpawnQueueEntry> spawnQueue = new();

    [ManagedSaveValue(SavedSpawnQueueKey, false)]
    public SaveValueSpawnQueue? savedSpawnQueue;

    public static ExternalSpawnQueue? Instance => SceneManager.FindService<ExternalSpawnQueue>();

    /// <summary>The next item's picture changed or the queue was emptied.</summary>
    public event Action? OnQueueChanged;

    public int Count => spawnQueue.Count;

    /// <summary>The next item, if any.</summary>
    public SpawnQueueEntry? Next => spawnQueue.Count > 0 ? spawnQueue.Peek() : null;

    /// <summary>The next item's picture; null when the queue is empty.</summary>
    public Sprite? NextSprite => Next is { } n ? MergeItemDataAccessor.GetVariantData(n.itemType, n.itemLevel).physicalObject : null;

    protected override void Start()
    {
        spawnQueue = savedSpawnQueue?.Value is { } saved ? new Queue<SpawnQueueEntry>(saved) : new();
        visualQueueHolder?.SetActive(spawnQueue.Count > 0);
        savedSpawnQueue?.SetGrabSaveValueFunction(() => new Queue<SpawnQueueEntry>(spawnQueue));
        OnQueueChanged?.Invoke();
    }

    public void AddToQueue(MergeItemType type, int level)
    {
        spawnQueue.Enqueue(new SpawnQueueEntry(type, level));
        if (spawnQueue.Count == 1) visualQueueHolder?.SetActive(true);
        OnQueueChanged?.Invoke();
    }

    /// <summary>Adds an item named like "Burger_2" (family member name, underscore, level).</summary>
    public void AddToQueue(string id)
    {
        int cut = id.LastIndexOf('_');
        if (cut <= 0) throw new FormatException($"Spawn id '{id}' is not Family_Level.");
        var type = Enum.Parse<MergeItemType>(id[..cut]);
        int level = int.Parse(id[(cut + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        AddToQueue(type, level);
    }

    /// <summary>The queue button: places the next item if the board has room.</summary>
    public void SpawnNext()
    {
        var board = MergeboardManager.Instance;
        if (board != null && spawnQueue.Count > 0 && board.CanSpawnItem())
        {
            var next = spawnQueue.Peek();
            if (board.SpawnItemOnBoard(next.itemType, next.itemLevel)) spawnQueue.Dequeue();
            visualQueueHolder?.SetActive(spawnQueue.Count > 0);
            OnQueueChanged?.Invoke();
        }
        TutorialManager.Instance?.TryComplete("SpawnFromQueue");
    }
}

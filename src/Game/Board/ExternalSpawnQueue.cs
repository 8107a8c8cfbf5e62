using Engine.Core;
using Engine.Rendering;
using Tutorial;
using Zarn.Save;

namespace Mergeboard;

/// <summary>Items from rewards and the shop, waiting to be placed on the board one at a time.</summary>
public sealed class ExternalSpawnQueue : Component
{
    public sealed class SaveValueSpawnQueue : SaveValue<Queue<SpawnQueueEntry>>
    {
        // A waiting item's text is its family and level alone, and a queue holds few of them: each pair is encoded
        // once, and a save joins their texts instead of encoding the whole queue again.
        private readonly Dictionary<(MergeItemType, int), string> texts = new();
        private readonly System.Text.StringBuilder joined = new();

        protected override string Encode(Queue<SpawnQueueEntry> value)
        {
            joined.Clear();
            joined.Append('[');
            foreach (var entry in value)
            {
                if (joined.Length > 1) joined.Append(',');
                if (entry == null) { joined.Append("null"); continue; }
                var key = (entry.itemType, entry.itemLevel);
                if (!texts.TryGetValue(key, out var text)) texts[key] = text = Zarn.Serialization.Serializer.Serialize(entry);
                joined.Append(text);
            }
            joined.Append(']');
            // The queue changes a few times a session and is saved at every save-all: the same text is last time's string.
            if (last == null || !joined.Equals(last.AsSpan())) last = joined.ToString();
            return last;
        }

        private string? last;
    }

    /// <summary>One waiting item: a family and a level (the save's texts are kept by these two; see <see cref="SaveValueSpawnQueue"/>).</summary>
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

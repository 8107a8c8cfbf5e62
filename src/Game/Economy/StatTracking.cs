using Engine.Core;
using Engine.Diagnostics;
using Zarn.Save;

/// <summary>Named running totals that persist across runs and call their listeners on every change.</summary>
public sealed class StatTracking : Component
{
    public delegate void StatChanged(double newValue);

    public sealed class SaveValueStatDictionary : SaveValueDictionary<string, double> { }

    public const string StatsSaveKey = "StatsSaveKey";
    public const string NotTrackedMessage = "Stat not tracked.";


    /// <summary>The statistics that exist from the start; the scene adds those its achievements use.</summary>
    public List<string> TrackedStats = ["CoinsEarned", "CustomersServed", "ItemsMerged", "BoostsActivated"];

    private readonly Dictionary<string, StatChanged?> eventDictionary = new(StringComparer.Ordinal);
    private bool hasInitialized;

    [ManagedSaveValue(StatsSaveKey, false)]
    public SaveValueStatDictionary? saveValueStats;

    public static StatTracking? Instance => SceneManager.FindService<StatTracking>();

    /// <summary>The whole dictionary of statistics, changed in place by the operations below.</summary>
    public Dictionary<string, double> StatDictionary
    {
        get
        {
            Initialize();
            return saveValueStats!.Value!;
        }
        set
        {
            Initialize();
            saveValueStats!.Value = value;
        }
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
        Initialize();
    }

    public void Initialize()
    {
        if (hasInitialized) return;
        hasInitialized = true;
        // Fetched here rather than waiting for the save manager: the board and orders report while the scene is
        // still being created, and the lookup returns the very value the save manager keeps and saves.
        saveValueStats ??= SaveValue.CreateInstance<SaveValueStatDictionary>(StatsSaveKey)
            ?? throw new InvalidOperationException("No save value for " + StatsSaveKey);
        saveValueStats.KeepInRange(stats =>
        {
            foreach (var (k, v) in stats.ToArray()) stats[k] = SaneRange.Amount(v);
            return stats;
        }, "every statistic 0 or more, finite");
        saveValueStats.Value ??= new Dictionary<string, double>(StringComparer.Ordinal);
        var stats = saveValueStats.Value;
        foreach (string name in TrackedStats)
        {
            stats.TryAdd(name, 0);
            eventDictionary.TryAdd(name, null);
        }
    }

    public double GetStat(string _statName)
    {
        if (StatDictionary.TryGetValue(_statName, out double value)) return value;
        Log.Info(NotTrackedMessage);
        return 0;
    }

    public void ModifyStat(string _toModify, double _changeAmount)
    {
        var stats = StatDictionary;
        double value = (stats.TryGetValue(_toModify, out double old) ? old : 0) + _changeAmount;
        stats[_toModify] = value;
        if (eventDictionary.TryGetValue(_toModify, out var listeners)) listeners?.Invoke(value);
    }

    public void SetStat(string _toSet, double _value)
    {
        var stats = StatDictionary;
        if (!stats.ContainsKey(_toSet))
        {
            Log.Info(NotTrackedMessage);
            return;
        }
        stats[_toSet] = _value;
        if (eventDictionary.TryGetValue(_toSet, out var listeners)) listeners?.Invoke(_value);
    }

    /// <summary>Adds a listener; one for a statistic without an entry yet fires once the statistic is modified.</summary>
    public void SubscribeToStatChangeEvent(string _toListenFor, StatChanged _del)
    {
        if (!StatDictionary.ContainsKey(_toListenFor)) Log.Info(NotTrackedMessage);
        eventDictionary.TryGetValue(_toListenFor, out var listeners);
        eventDictionary[_toListenFor] = listeners + _del;
    }

    public void UnsubscribeFromStatChangeEvent(string _toListenFor, StatChanged _del)
    {
        if (!StatDictionary.ContainsKey(_toListenFor)) Log.Info(NotTrackedMessage);
        if (eventDictionary.TryGetValue(_toListenFor, out var listeners)) eventDictionary[_toListenFor] = listeners - _del;
    }
}

using Engine;

namespace Zarn.LocalNotifications;

/// <summary>
/// The entry point through which the game asks for local notifications. This form only records what it is
/// asked, so that callers and their tests can be written before the platform service exists.
/// </summary>
public static class LocalNotificationManager
{
    private sealed class RunState
    {
        public readonly List<LocalNotificationMeta> scheduled = new();
        public int currentUniqueId = HighestDefinedId;
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>Keeps the record bounded however often the game goes to the background.</summary>
    public const int MaxRecorded = 64;

    /// <summary>The highest id among the shipped definitions (0, 1 and 2).</summary>
    private const int HighestDefinedId = 2;



    /// <summary>What was scheduled, oldest first, at most <see cref="MaxRecorded"/> entries.</summary>
    public static IReadOnlyList<LocalNotificationMeta> Scheduled => S.scheduled;

    /// <summary>Forgets the record and restarts the identifiers, as a new launch would.</summary>
    public static void Clear()
    {
        S.scheduled.Clear();
        S.currentUniqueId = HighestDefinedId;
    }

    public static int GetUniqueIdForNotification() => S.currentUniqueId++;

    /// <summary>A copy of the definition with this id, optionally under a fresh unique id.</summary>
    public static bool TryGetCopyOfLocalNotificationMeta(int id, out LocalNotificationMeta? copy, bool assignUniqueId)
    {
        if (id < 0 || id > HighestDefinedId)
        {
            Engine.Log.Error("Could not find notification meta in the LocalNotificationDataAsset with id: " + id);
            copy = null;
            return false;
        }
        copy = new LocalNotificationMeta(TimeSpan.FromDays(1), id, "", "");
        if (assignUniqueId) copy.Id = GetUniqueIdForNotification();
        return true;
    }

    public static void ScheduleNotification(LocalNotificationMeta meta)
    {
        if (S.scheduled.Count == MaxRecorded) S.scheduled.RemoveAt(0);
        S.scheduled.Add(meta);
    }
}

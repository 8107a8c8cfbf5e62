/*
 * Holds the data model of local notifications and the contract a platform's service fulfils.
 * LocalNotificationDataAsset carries the definitions; each LocalNotificationMeta joins a delay, a
 * blackout window and two LocalNotificationText lists, from which a text is drawn when read.
 * LocalNotificationManager passes a meta to ILocalNotificationServices, which reads the delay and
 * texts at that moment. Public fields hold the values, and the JsonIgnore properties give access
 * to them without adding entries to the JSON.
 */
using System.Text.Json.Serialization;
using Engine.Core;
using Zarn.Data;
using Zarn.Serialization;

namespace Zarn.LocalNotifications;

/// <summary>The night-time window in which no notification should fire.</summary>
[Serializable]
public sealed class LocalNotificationScheduleTimeBlackout
{
    /// <summary>
    /// False by default, and the manager then ignores the other two fields.
    /// </summary>
    public bool blackoutEnabled;
    /// <summary>
    /// Hour of the day, taken modulo 24 by BlackoutEnd. With the default length of 8, 23 + 8 = 31
    /// wraps to 7, so the window runs from 23:00 to 07:00.
    /// </summary>
    public int startHour = 23;
    public int blackoutHoursFromStartHour = 8;

    [JsonIgnore] public bool BlackoutEnabled { get => blackoutEnabled; set => blackoutEnabled = value; }
    [JsonIgnore] public int StartHour { get => startHour; set => startHour = value; }
    [JsonIgnore] public int BlackoutHoursFromStartHour { get => blackoutHoursFromStartHour; set => blackoutHoursFromStartHour = value; }
}

/// <summary>The texts of a notification list, as a JSON resource holds them.</summary>
public sealed class LocalNotificationTextCollection
{
    /// <summary>
    /// The field name is the key the JSON resource must use.
    /// </summary>
    public string[] notificationTexts = Array.Empty<string>();
}

/// <summary>A title or a message with alternatives, one chosen at random each time it is read.</summary>
[Serializable]
public sealed class LocalNotificationText
{
    public bool useJson;
    public string jsonTextAsset = "";
    public string[] texts = Array.Empty<string>();

    /// <summary>
    /// Nothing is cached: with useJson set, each read loads and parses the resource again. A
    /// missing resource, a null list or a SerializationException gives an empty array. Otherwise
    /// the caller gets the stored array itself, not a copy.
    /// </summary>
    [JsonIgnore]
    public string[] AllTexts
    {
        get
        {
            if (!useJson) return texts;
            var asset = Resources.Load<TextAsset>(jsonTextAsset);
            if (asset == null) return Array.Empty<string>();
            try { return Serializer.Deserialize<LocalNotificationTextCollection>(asset.Text).notificationTexts ?? Array.Empty<string>(); }
            catch (SerializationException) { return Array.Empty<string>(); }
        }
    }

    /// <summary>
    /// Draws anew on every call, so two reads may differ; a caller that needs the same text twice
    /// must keep the result. An empty list gives an empty string.
    /// </summary>
    public string GetText()
    {
        var all = AllTexts;
        return all.Length == 0 ? "" : all[GameRandom.Range(0, all.Length)];
    }

    public void SetTexts(string[] values)
    {
        // The array is kept by reference. Clearing useJson matters, because AllTexts would
        // otherwise go on reading the resource and ignore these values.
        texts = values;
        useJson = false;
    }
}

/// <summary>One notification definition: when it fires after scheduling, and what it says.</summary>
[Serializable]
public sealed class LocalNotificationMeta
{
    public string? metaDescription;
    public int id;
    public SerializableTimeSpan timeSpanFromScheduled = new(1, 0, 0, 0);
    public LocalNotificationText notificationTitle = new();
    public LocalNotificationText notificationMessage = new();
    public string androidSmallIconId = "";
    public string androidLargeIconId = "";
    /// <summary>
    /// Read when the game is paused: only definitions with this set are scheduled then; others need
    /// an explicit ScheduleNotification call.
    /// </summary>
    public bool automaticallySchedule = true;
    public LocalNotificationScheduleTimeBlackout localNotificationScheduleTimeBlackout = new();

    public LocalNotificationMeta() { }

    public LocalNotificationMeta(TimeSpan timeSpanFromScheduled, int id, string title, string message,
        string androidSmallIconId = "", string androidLargeIconId = "", LocalNotificationScheduleTimeBlackout? blackout = null)
    {
        this.timeSpanFromScheduled = SerializableTimeSpan.FromTimeSpan(timeSpanFromScheduled);
        this.id = id;
        // A list of one leaves nothing to chance, so the text given here is the one read back.
        // CreateCopy relies on this to freeze its draw.
        notificationTitle.SetTexts([title]);
        notificationMessage.SetTexts([message]);
        this.androidSmallIconId = androidSmallIconId;
        this.androidLargeIconId = androidLargeIconId;
        localNotificationScheduleTimeBlackout = blackout ?? new LocalNotificationScheduleTimeBlackout();
    }

    /// <summary>A copy with one title and one message chosen now, sharing the blackout.</summary>
    /// <remarks>The copy keeps the description, so a return through a copied or shifted notification still says which it was.</remarks>
    public static LocalNotificationMeta CreateCopy(LocalNotificationMeta source) =>
        new(source.TimeSpanFromScheduled, source.id, source.Title, source.Message, source.androidSmallIconId, source.androidLargeIconId,
            source.localNotificationScheduleTimeBlackout) { metaDescription = source.metaDescription };

    /// <summary>Now (local time) plus the delay.</summary>
    [JsonIgnore] public DateTime FireDate => Clock.Now + TimeSpanFromScheduled;

    [JsonIgnore] public string? MetaDescription => metaDescription;

    /// <summary>
    /// Scheduling and cancelling go by this id. The manager overwrites it on a copy that needs its
    /// own: with asset ids 0 to 4, the first one handed out is 5.
    /// </summary>
    [JsonIgnore] public int Id { get => id; set => id = value; }

    /// <summary>
    /// The manager writes a longer delay here when a copy has to leave the blackout. At 22:00 a
    /// delay of 4 hours would fire at 02:00; with the default window it becomes 9 hours, for 07:00.
    /// </summary>
    [JsonIgnore]
    public TimeSpan TimeSpanFromScheduled
    {
        get => timeSpanFromScheduled.TimeSpan;
        set => timeSpanFromScheduled = SerializableTimeSpan.FromTimeSpan(value);
    }

    /// <summary>
    /// The getter draws a random text each time; the setter replaces the whole list with one fixed
    /// text.
    /// </summary>
    [JsonIgnore] public string Title { get => notificationTitle.GetText(); set => notificationTitle.SetTexts([value]); }
    [JsonIgnore] public string Message { get => notificationMessage.GetText(); set => notificationMessage.SetTexts([value]); }
    [JsonIgnore] public string[] AllTitles { get => notificationTitle.AllTexts; set => notificationTitle.SetTexts(value); }
    [JsonIgnore] public string[] AllMessages { get => notificationMessage.AllTexts; set => notificationMessage.SetTexts(value); }
    [JsonIgnore] public string AndroidSmallIconId { get => androidSmallIconId; set => androidSmallIconId = value; }
    [JsonIgnore] public string AndroidLargeIconId { get => androidLargeIconId; set => androidLargeIconId = value; }
    [JsonIgnore] public bool AutomaticallySchedule => automaticallySchedule;

    [JsonIgnore]
    public LocalNotificationScheduleTimeBlackout LocalNotificationScheduleTimeBlackout
    {
        // Hands out the object itself, which copies share with their source, so changing its
        // fields changes both.
        get => localNotificationScheduleTimeBlackout;
        set => localNotificationScheduleTimeBlackout = value;
    }
}

public enum LocalNotificationPermissionRequestFlow
{
    /// <summary>
    /// The prompter's request goes directly to the service's RequestPermission, and no popup is
    /// fetched.
    /// </summary>
    StraightToNative = 0,
    /// <summary>
    /// The service is asked only after the player accepts the in-game popup.
    /// </summary>
    InGamePopupThenNative = 1,
}

/// <summary>The notification definitions ("Zarn/LocalNotificationDataAsset"); each meta's id is its index.</summary>
public sealed class LocalNotificationDataAsset : BaseDataAsset
{
    public LocalNotificationPermissionRequestFlow permissionRequestFlow;
    public LocalNotificationMeta[] localNotificationMetas = Array.Empty<LocalNotificationMeta>();

    [JsonIgnore] public LocalNotificationMeta[] LocalNotificationMetas => localNotificationMetas;
}

/// <summary>The notification through which the player came back.</summary>
public sealed class LocalNotificationReturnThroughNotificationData
{
    private readonly string metaDescription;

    /// <summary>
    /// Null becomes an empty string, so the log line and the analytics event get a real value.
    /// </summary>
    public LocalNotificationReturnThroughNotificationData(string? metaDescription) => this.metaDescription = metaDescription ?? "";

    public string MetaDescription => metaDescription;
}

/// <summary>
/// The desktop service stores these numbers in the preferences, so renumbering them would change
/// what a saved answer means.
/// </summary>
public enum PermissionState
{
    Unknown = 0,
    /// <summary>
    /// The only state in which a prompter's request is acted on; scheduling is held back meanwhile.
    /// </summary>
    WaitingToAsk = 1,
    Enabled = 2,
    Disabled = 3,
}

/// <summary>The platform's side of local notifications; exactly one implementation is found at start-up.</summary>
public interface ILocalNotificationServices
{
    /// <summary>
    /// Must invoke onComplete: the manager counts as initialised only from then on, and until then
    /// refuses to schedule or cancel.
    /// </summary>
    void Initialize(Action onComplete);
    void CancelAllLocalNotifications();
    void CancelLocalNotification(int notificationId);
    void ScheduleLocalNotification(LocalNotificationMeta meta);
    /// <summary>
    /// Null when the player did not come back through a notification. The manager reads it on
    /// return, before cancelling everything.
    /// </summary>
    LocalNotificationReturnThroughNotificationData? ReturnThroughNotificationData { get; }
    /// <summary>
    /// When false, the manager sets up neither popup nor prompters.
    /// </summary>
    bool RequiresPermissionRequest { get; }
    void RequestPermission(Action? onComplete);
    PermissionState PermissionState { get; }
}

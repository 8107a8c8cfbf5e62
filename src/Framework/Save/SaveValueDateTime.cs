using System.Text.Json;
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.Serialization;

namespace Zarn.Save;

/// <summary>A stored date-time, to whole seconds.</summary>
public class SaveValueDateTime : SaveValue<SerializableDateTime>
{
    /// <summary>The stored date, or the minimum date when nothing is stored.</summary>
    public DateTime DateTime => value?.DateTime ?? DateTime.MinValue;

    // A stored month 13 would raise wherever the date is read, and a day -1 read as day 1 would invent weeks of
    // time away: a date that is not a calendar date as stored cannot be used, so it is not kept.
    protected override void OnInitializeComplete()
    {
        if (value == null) return;
        string text = Prefs.Store.GetString(SaveKey, "");
        if (value.IsPossible && StoredAsRead(text)) return;
        Log.Error($"The saved date '{SaveKey}' ({LogText.Cut(text, 100)}) is not a calendar date; using the default.");
        Prefs.Store.KeepAside(SaveKey, text, "not a calendar date");
        value = null!;
    }

    // The constructor clamps negative parts; the stored numbers themselves must already be in range.
    private bool StoredAsRead(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var r = doc.RootElement;
            return r.GetProperty("year").GetInt32() == value.year && r.GetProperty("month").GetInt32() == value.month
                && r.GetProperty("day").GetInt32() == value.day && r.GetProperty("hour").GetInt32() == value.hour
                && r.GetProperty("minute").GetInt32() == value.minute && r.GetProperty("second").GetInt32() == value.second;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }
}

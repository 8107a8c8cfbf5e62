using Engine;
using Zarn.Serialization;

namespace Zarn.Save;

/// <summary>A stored date-time, to whole seconds.</summary>
public class SaveValueDateTime : SaveValue<SerializableDateTime>
{
    /// <summary>The stored date, or the minimum date when nothing is stored.</summary>
    public DateTime DateTime => value?.DateTime ?? DateTime.MinValue;

    // A stored month 13 would raise wherever the date is read; it cannot be used, so it is not kept.
    protected override void OnInitializeComplete()
    {
        if (value == null || value.IsPossible) return;
        string text = Prefs.Store.GetString(SaveKey, "");
        Log.Error($"The saved date '{SaveKey}' ({value}) is not a calendar date; using the default.");
        Prefs.Store.KeepAside(SaveKey, text, "not a calendar date");
        value = null!;
    }
}

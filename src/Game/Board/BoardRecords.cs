using System.Text.Json;
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.Serialization;

namespace Mergeboard;

/// <summary>Reads and restores the saved board one cell at a time, so a bad cell costs only itself.</summary>
public static class BoardRecords
{
    /// <summary>The saved cells; an element that cannot be read is null (an empty cell), and the text is kept aside.</summary>
    public static SaveableMergeSlotData[] ReadLenient(string text, string saveKey)
    {
        using var doc = JsonDocument.Parse(text);
        // Anything but a list is no board at all: raise, and the value's reader falls back to the default board.
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("The saved board is not a list of cells.");
        var records = new SaveableMergeSlotData[doc.RootElement.GetArrayLength()];
        int i = 0, bad = 0;
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            try { records[i] = Serializer.Deserialize<SaveableMergeSlotData>(element.GetRawText()); }
            catch (Exception e) when (e is SerializationException or JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Error($"Board cell {i} could not be read; it starts empty. {LogText.Cut(e.Message)}");
                records[i] = null!;
                bad++;
            }
            i++;
        }
        if (bad > 0) Prefs.Store.KeepAside(saveKey, text, $"{bad} board cell(s) unreadable");
        return records;
    }

    /// <summary>Restores one cell; false (the cell left empty, the fault logged) when its record cannot be used.</summary>
    public static bool TryRestore(FoodItemDataHolder cell, SaveableMergeSlotData? r, int index)
    {
        if (r == null)
        {
            cell.SetToEmpty();
            return false;
        }
        try
        {
            if (r.itemType != MergeItemType.Unassigned)
            {
                var variant = MergeItemDataAccessor.GetVariantData(r.itemType, r.itemLevel);
                cell.SetData(variant, r.itemType, r.itemLevel, Math.Max(0, r.currentCharge));
            }
            else cell.SetToEmpty();
            double cooldown = r.remainingTimerCooldown;
            cell.SetTimerRemainingCooldown(double.IsFinite(cooldown) && cooldown > 0 ? cooldown : 0);
            cell.SetLockedState(r.locked);
            cell.SetHiddenState(r.hidden);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error($"Board cell {index} ({r.itemType} level {r.itemLevel}) cannot be restored; it starts empty. {LogText.Cut(e.Message)}");
            cell.SetToEmpty();
            cell.SetLockedState(false);
            cell.SetHiddenState(false);
            return false;
        }
    }
}

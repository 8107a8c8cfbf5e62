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

    /// <summary>
    /// The board's text, one cell at a time: a cell saved as before keeps its text, so a save-all encodes only the
    /// cells that changed (a running countdown, a merge) instead of the whole board. The text is the serializer's.
    /// </summary>
    public sealed class Encoder
    {
        private SaveableMergeSlotData?[] last = Array.Empty<SaveableMergeSlotData?>();
        private string[] texts = Array.Empty<string>();
        private readonly System.Text.StringBuilder joined = new();

        public string Encode(SaveableMergeSlotData?[] records)
        {
            if (last.Length != records.Length)
            {
                last = new SaveableMergeSlotData?[records.Length];
                texts = new string[records.Length];
            }
            joined.Clear();
            joined.Append('[');
            for (int i = 0; i < records.Length; i++)
            {
                if (i > 0) joined.Append(',');
                var r = records[i];
                if (r == null)
                {
                    last[i] = null;
                    texts[i] = "null";
                }
                // The record is kept as a copy: the caller may change the one it handed in.
                else if (last[i] is not { } was || !was.SameAs(r))
                {
                    last[i] = new SaveableMergeSlotData(r.itemType, r.itemLevel, r.locked, r.hidden, r.currentCharge, r.remainingTimerCooldown);
                    texts[i] = Serializer.Serialize(r);
                }
                joined.Append(texts[i]);
            }
            return joined.Append(']').ToString();
        }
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

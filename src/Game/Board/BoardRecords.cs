using System.Globalization;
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
    /// cells that changed (a running countdown, a merge) instead of the whole board, and a board saved as before keeps
    /// its whole text. The text is the serializer's, a cell written by hand in its member order.
    /// </summary>
    public sealed class Encoder
    {
        private SaveableMergeSlotData?[] last = Array.Empty<SaveableMergeSlotData?>();
        // Each cell's text in a buffer of its own, written over when the cell changes: a running countdown changes at
        // every save, and a string for each such cell was most of what a save of the board allocated besides its text.
        private char[][] cells = Array.Empty<char[]>();
        private int[] lengths = Array.Empty<int>();
        private char[] joined = new char[8 * 1024];
        private string? whole;
        private readonly Dictionary<MergeItemType, string> typeTexts = new();

        public string Encode(SaveableMergeSlotData?[] records)
        {
            bool changed = whole == null;
            if (last.Length != records.Length)
            {
                last = new SaveableMergeSlotData?[records.Length];
                cells = new char[records.Length][];
                lengths = new int[records.Length];
                for (int i = 0; i < cells.Length; i++) cells[i] = new char[CellChars];
                changed = true;
            }
            int length = 2 + Math.Max(0, records.Length - 1);
            for (int i = 0; i < records.Length; i++)
            {
                var r = records[i];
                if (r == null)
                {
                    if (last[i] != null || !"null".AsSpan().SequenceEqual(cells[i].AsSpan(0, lengths[i]))) changed = true;
                    last[i] = null;
                    Keep(i, "null");
                }
                // The record is kept as a copy: the caller may change the one it handed in.
                else if (last[i] is not { } was || !was.SameAs(r))
                {
                    WriteCell(i, r);
                    last[i] = new SaveableMergeSlotData(r.itemType, r.itemLevel, r.locked, r.hidden, r.currentCharge, r.remainingTimerCooldown);
                    changed = true;
                }
                length += lengths[i];
            }
            if (!changed) return whole!;
            if (joined.Length < length) joined = new char[Math.Max(length, 2 * joined.Length)];
            int at = 0;
            joined[at++] = '[';
            for (int i = 0; i < cells.Length; i++)
            {
                if (i > 0) joined[at++] = ',';
                cells[i].AsSpan(0, lengths[i]).CopyTo(joined.AsSpan(at));
                at += lengths[i];
            }
            joined[at++] = ']';
            return whole = new string(joined, 0, at);
        }

        // A cell's buffer to begin with; one that needs more grows.
        private const int CellChars = 160;

        // Room for a cell written by hand: its names and punctuation (144), a family name of up to 64 characters (and
        // its quotes), two numbers of 11 and a countdown of 24.
        private const int HandWrittenChars = 256;
        private const int LongestHandWrittenName = 64;

        private void Keep(int cell, ReadOnlySpan<char> text)
        {
            if (cells[cell].Length < text.Length) cells[cell] = new char[text.Length];
            text.CopyTo(cells[cell]);
            lengths[cell] = text.Length;
        }

        /// <summary>One cell's text, as the serializer writes it; the serializer's own for what it writes in a way of its own.</summary>
        private void WriteCell(int cell, SaveableMergeSlotData r)
        {
            double cooldown = r.remainingTimerCooldown;
            // A name outside the enum is written as a number, and NaN or an infinity as a quoted name: rare, left to it.
            if (!typeTexts.TryGetValue(r.itemType, out var type) && Enum.IsDefined(r.itemType)) typeTexts[r.itemType] = type = Serializer.Serialize(r.itemType);
            if (!double.IsFinite(cooldown) || type == null || type.Length > LongestHandWrittenName + 2)
            {
                Keep(cell, Serializer.Serialize(r));
                return;
            }
            Span<char> text = stackalloc char[HandWrittenChars];
            int at = 0;
            Put(text, ref at, "{\"itemType\":");
            Put(text, ref at, type);
            Put(text, ref at, ",\"itemLevel\":");
            r.itemLevel.TryFormat(text[at..], out int n, default, CultureInfo.InvariantCulture);
            at += n;
            Put(text, ref at, r.locked ? ",\"locked\":true" : ",\"locked\":false");
            Put(text, ref at, r.hidden ? ",\"hidden\":true" : ",\"hidden\":false");
            Put(text, ref at, ",\"currentCharge\":");
            r.currentCharge.TryFormat(text[at..], out n, default, CultureInfo.InvariantCulture);
            at += n;
            Put(text, ref at, ",\"remainingTimerCooldown\":");
            cooldown.TryFormat(text[at..], out n, default, CultureInfo.InvariantCulture);
            at += n;
            text[at++] = '}';
            Keep(cell, text[..at]);
        }

        private static void Put(Span<char> into, ref int at, string part)
        {
            part.CopyTo(into[at..]);
            at += part.Length;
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

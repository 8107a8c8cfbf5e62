using System.Text;
using System.Text.Json;

namespace Zarn.Save;

/// <summary>A named snapshot of every managed save value: save key → the value's JSON text.</summary>
/// <remarks>
/// In a file each entry is the value's own JSON (not a string holding it), so a state reads and edits by hand; the
/// key names the managed value, whose kind rebuilds the entry.
/// </remarks>
public sealed class SaveState
{
    public Dictionary<string, string> saveStateEntries = new(StringComparer.Ordinal);

    private const string EntriesMember = "saveStateEntries";

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WritePropertyName(EntriesMember);
            w.WriteStartObject();
            foreach (var (key, text) in saveStateEntries)
            {
                w.WritePropertyName(key);
                using var doc = JsonDocument.Parse(text);
                doc.RootElement.WriteTo(w);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a state's text; text that is not a state raises <see cref="FormatException"/>.</summary>
    public static SaveState Parse(string json)
    {
        var state = new SaveState();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(EntriesMember, out var entries)
                || entries.ValueKind != JsonValueKind.Object)
                throw new FormatException($"A save state is an object with a \"{EntriesMember}\" object.");
            foreach (var entry in entries.EnumerateObject())
            {
                if (!state.saveStateEntries.TryAdd(entry.Name, entry.Value.GetRawText()))
                    throw new FormatException($"The save key {entry.Name} appears twice.");
            }
        }
        catch (JsonException e)
        {
            throw new FormatException("The save state is not JSON: " + e.Message, e);
        }
        return state;
    }
}

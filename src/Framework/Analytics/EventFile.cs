using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;

namespace Zarn.Analytics;

/// <summary>One line of the event file, with its plain-words form for the options screen.</summary>
public sealed record EventLine(DateTime UtcTime, string Kind, string Name, string Json, string Words);

/// <summary>
/// Everything the analytics, attribution and social stand-ins deliver, as JSON lines in
/// "analytics/events.jsonl" of the data folder. Nothing leaves the machine; the player can read it in the options
/// and switch it off, which deletes the file.
/// </summary>
/// <remarks>
/// The file is capped and rotated like the log: past <see cref="MaxFileBytes"/> it becomes "events.jsonl.1" and a new
/// one starts, so the two together never hold much more than twice the cap. Without a data folder (tests) only the
/// lines in memory are kept. No line carries an identifier of the player or the device.
/// </remarks>
public static class EventFile
{
    public const string RecordingOnKey = "AnalyticsRecordingOn";
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";

    /// <summary>How many lines the options screen can show.</summary>
    public const int RecentCapacity = 200;

    private sealed class RunState
    {
        // The last lines as plain entries, each slot's text buffer used again: lines are made only when read, since a
        // spawn or a merge records one and a line's record and text were most of what it allocated.
        public readonly RecentRing<RecentLine> recent = new(RecentCapacity);
        public FileStream? writer;
        public string? path;
        // One line's text, built in place for every event.
        public readonly ArrayBufferWriter<byte> line = new(512);
        public Utf8JsonWriter? json;
        public long bytes;
        public bool failed;
        public bool hooked;
        public Action<EventLine>? written;
        public long maxFileBytes = DefaultMaxFileBytes;
        public TimeSpan writeInterval = DefaultWriteInterval;
        // When the lines last went to the file (a Stopwatch timestamp); 0 before the first write.
        public long lastWriteAt;
        public readonly byte[] timeText = new byte[TimeLength];
        public long timeMillisecond = -1;
        public MemoryPreferenceStore? recordingStore;
        public long recordingChanges;
        public bool recordingOn;
        public readonly Dictionary<string, JsonEncodedText> encoded = new(StringComparer.Ordinal);
        public readonly (string? text, JsonEncodedText encoded)[] recentEncoded = new (string?, JsonEncodedText)[8];
        public int nextRecentEncoded;
    }

    private struct RecentLine
    {
        public DateTime UtcTime;
        public string Kind, Name, Words;
        public byte[]? Json;
        public int JsonLength;

        public readonly EventLine ToLine() => new(UtcTime, Kind, Name, Encoding.UTF8.GetString(Json!, 0, JsonLength), Words);
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    public const long DefaultMaxFileBytes = 256 * 1024;

    // Room for the lines of a busy half second before the writer has to write early.
    private const int WriterBufferBytes = 32 * 1024;

    public static readonly TimeSpan DefaultWriteInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>Largest size of the file before it is rotated to "events.jsonl.1".</summary>
    public static long MaxFileBytes { get => S.maxFileBytes; set => S.maxFileBytes = value; }

    /// <summary>
    /// The shortest time between two writes at a frame's end: the lines of the frames in between wait in memory (up
    /// to the writer's 32 KB). The quit, a rotation and <see cref="Flush()"/> write at once.
    /// </summary>
    public static TimeSpan WriteInterval { get => S.writeInterval; set => S.writeInterval = value; }

    /// <summary>The file, or null without a data folder.</summary>
    public static string? FilePath => string.IsNullOrEmpty(Application.DataPath) ? null : Path.Combine(Application.DataPath, FolderName, FileName);

    /// <summary>The player's switch in the options; on when never set.</summary>
    public static bool RecordingOn => RecordingOnIn(S);

    // Asked for every line: the answer is kept while the store has not changed since it was read.
    private static bool RecordingOnIn(RunState s)
    {
        var store = Prefs.Store;
        if (store is not MemoryPreferenceStore memory) return store.GetInt(RecordingOnKey, 1) != 0;
        if (!ReferenceEquals(s.recordingStore, memory) || s.recordingChanges != memory.Changes)
        {
            s.recordingOn = memory.GetInt(RecordingOnKey, 1) != 0;
            s.recordingStore = memory;
            s.recordingChanges = memory.Changes;
        }
        return s.recordingOn;
    }

    /// <summary>Raised after each written line.</summary>
    public static event Action<EventLine>? Written { add => S.written += value; remove => S.written -= value; }

    /// <summary>The last lines written, oldest first; a copy made when read.</summary>
    public static IReadOnlyCollection<EventLine> Recent
    {
        get
        {
            var s = S;
            var lines = new EventLine[s.recent.Count];
            for (int i = 0; i < lines.Length; i++) lines[i] = s.recent.At(i).ToLine();
            return lines;
        }
    }

    /// <summary>Turning recording off closes and deletes the file, and forgets the lines in memory.</summary>
    public static void SetRecording(bool on)
    {
        Prefs.Store.SetInt(RecordingOnKey, on ? 1 : 0);
        if (on) return;
        var s = S;
        Close(s);
        s.recent.Clear();
        if (FilePath is string path)
            foreach (var p in new[] { path, path + ".1" })
            {
                try { File.Delete(p); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not delete {p}: {e.Message}"); }
            }
    }

    /// <summary>Writes one line: the time and kind first, then the fields, then the A/B group when given.</summary>
    public static void Record(string kind, string name, string words, Action<Utf8JsonWriter>? fields = null, string? group = null)
    {
        var s = S;
        if (!RecordingOnIn(s)) return;
        var now = Clock.UtcNow;
        s.line.Clear();
        // The lines of one frame share their millisecond: the time's text is made again only when it moved.
        long millisecond = now.Ticks / TimeSpan.TicksPerMillisecond;
        if (millisecond != s.timeMillisecond)
        {
            FormatTime(now, s.timeText);
            s.timeMillisecond = millisecond;
        }
        ReadOnlySpan<byte> time = s.timeText;
        if (fields == null) WritePlain(s.line, time, Encoded(s, kind), Encoded(s, name), group == null ? null : Encoded(s, group));
        else
        {
            var json = s.json ??= new Utf8JsonWriter(s.line);
            json.Reset(s.line);
            json.WriteStartObject();
            json.WriteString(TimeName, time);
            json.WriteString(KindName, Encoded(s, kind));
            json.WriteString(NameName, Encoded(s, name));
            fields(json);
            if (group != null) json.WriteString(GroupName, Encoded(s, group));
            json.WriteEndObject();
            json.Flush();
        }
        var text = s.line.WrittenSpan;
        ref var slot = ref s.recent.Add();
        slot.UtcTime = now;
        slot.Kind = kind;
        slot.Name = name;
        slot.Words = words;
        if (slot.Json == null || slot.Json.Length < text.Length) slot.Json = new byte[Math.Max(text.Length, 256)];
        text.CopyTo(slot.Json);
        slot.JsonLength = text.Length;
        Append(s, text);
        s.written?.Invoke(slot.ToLine());
    }

    // A line without fields (those of every spawn and merge) is put together from its escaped parts, byte for byte
    // what the writer makes of them: the time's characters need no escaping.
    private static void WritePlain(ArrayBufferWriter<byte> line, ReadOnlySpan<byte> time, JsonEncodedText kind, JsonEncodedText name, JsonEncodedText? group)
    {
        ReadOnlySpan<byte> k = kind.EncodedUtf8Bytes, n = name.EncodedUtf8Bytes, g = group is { } gr ? gr.EncodedUtf8Bytes : default;
        var span = line.GetSpan(PlainLineBytes + time.Length + k.Length + n.Length + g.Length);
        int at = 0;
        Put(span, ref at, "{\"time\":\""u8);
        Put(span, ref at, time);
        Put(span, ref at, "\",\"kind\":\""u8);
        Put(span, ref at, k);
        Put(span, ref at, "\",\"name\":\""u8);
        Put(span, ref at, n);
        if (group != null)
        {
            Put(span, ref at, "\",\"group\":\""u8);
            Put(span, ref at, g);
        }
        Put(span, ref at, "\"}"u8);
        line.Advance(at);
    }

    // The punctuation and property names of a plain line with a group.
    private const int PlainLineBytes = 48;

    private static void Put(Span<byte> into, ref int at, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(into[at..]);
        at += bytes.Length;
    }

    private const int TimeLength = 24;

    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time"), KindName = JsonEncodedText.Encode("kind"), NameName = JsonEncodedText.Encode("name"),
        GroupName = JsonEncodedText.Encode("group");

    // A game records the same few kinds and names over and over: each is escaped once (the writer's own encoder, so
    // the text is the same), up to a bound for names made on the fly.
    private const int EncodedNamesKept = 512;

    private static JsonEncodedText Encoded(RunState s, string text)
    {
        // The kind, the group and the few names of a busy stretch are the very same strings each time: they are
        // found by reference before the text is hashed.
        var recent = s.recentEncoded;
        for (int i = 0; i < recent.Length; i++)
            if (ReferenceEquals(recent[i].text, text)) return recent[i].encoded;
        if (!s.encoded.TryGetValue(text, out var e))
        {
            e = JsonEncodedText.Encode(text);
            if (s.encoded.Count < EncodedNamesKept) s.encoded[text] = e;
        }
        recent[s.nextRecentEncoded] = (text, e);
        s.nextRecentEncoded = (s.nextRecentEncoded + 1) % recent.Length;
        return e;
    }

    /// <summary>The time as "yyyy-MM-ddTHH:mm:ss.fffZ", digit by digit: the general formatter was a fifth of a line's cost.</summary>
    internal static void FormatTime(DateTime t, Span<byte> into)
    {
        Digits(into[..4], t.Year);
        into[4] = (byte)'-';
        Digits(into.Slice(5, 2), t.Month);
        into[7] = (byte)'-';
        Digits(into.Slice(8, 2), t.Day);
        into[10] = (byte)'T';
        Digits(into.Slice(11, 2), t.Hour);
        into[13] = (byte)':';
        Digits(into.Slice(14, 2), t.Minute);
        into[16] = (byte)':';
        Digits(into.Slice(17, 2), t.Second);
        into[19] = (byte)'.';
        Digits(into.Slice(20, 3), t.Millisecond);
        into[23] = (byte)'Z';
    }

    private static void Digits(Span<byte> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (byte)('0' + value % 10);
            value /= 10;
        }
    }

    /// <summary>The last lines in plain words, newest last: from memory, or from the file when this run wrote none yet.</summary>
    public static IReadOnlyList<string> LastInWords(int count)
    {
        var s = S;
        var words = new List<string>(s.recent.Count);
        for (int i = 0; i < s.recent.Count; i++)
        {
            ref var l = ref s.recent.At(i);
            words.Add(Words(l.UtcTime, l.Words));
        }
        if (words.Count == 0 && RecordingOn && FilePath is string path && File.Exists(path))
        {
            try
            {
                foreach (var text in File.ReadLines(path).TakeLast(count))
                    if (Parse(text) is { } l) words.Add(Words(l.UtcTime, l.Words));
            }
            catch (IOException e) { Log.Warning($"Could not read {path}: {e.Message}"); }
        }
        return words.Count > count ? words.GetRange(words.Count - count, count) : words;
    }

    private static string Words(DateTime utcTime, string words) => utcTime.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture) + "  " + words;

    /// <summary>A stored line read back, its words rebuilt from kind and name; null for a line that is not ours.</summary>
    public static EventLine? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            string kind = root.GetProperty("kind").GetString() ?? "";
            string name = root.GetProperty("name").GetString() ?? "";
            return new EventLine(time, kind, name, text, kind + ": " + name);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException or InvalidOperationException or ArgumentNullException)
        {
            return null;
        }
    }

    private static void Append(RunState s, ReadOnlySpan<byte> json)
    {
        // The open file's path is kept: building it again for every line showed in a busy frame.
        if ((s.writer != null ? s.path : FilePath) is not string path) return;
        try
        {
            if (s.writer == null) Open(s, path);
            s.writer!.Write(json);
            s.writer.WriteByte((byte)'\n');
            s.bytes += json.Length + 1;
            if (s.bytes > MaxFileBytes) Rotate(s, path);
            s.failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Said once per spell of failures; a full disk loses lines, never the session.
            if (!s.failed) Log.Warning($"Could not write the event file {path}: {e.Message}");
            s.failed = true;
            Close(s);
        }
    }

    /// <summary>Puts the lines recorded since the last write into the file now.</summary>
    public static void Flush() => Flush(S);

    // One write every half second, not one a frame nor one a line: a spawn or a merge records a line, and a system
    // call for each frame was still a large part of a fast game's frames. A crash of the process loses at most the
    // lines recorded since the last frame that wrote: half a second's, 32 KB at most.
    private static void FlushAtFrameEnd(RunState s)
    {
        if (s.writer == null || (s.lastWriteAt != 0 && Stopwatch.GetElapsedTime(s.lastWriteAt) < s.writeInterval)) return;
        Flush(s);
    }

    private static void Flush(RunState s)
    {
        if (s.writer == null) return;
        s.lastWriteAt = Stopwatch.GetTimestamp();
        try { s.writer.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            if (!s.failed) Log.Warning($"Could not write the event file {s.path}: {e.Message}");
            s.failed = true;
            Close(s);
        }
    }

    private static void Open(RunState s, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        s.writer = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, WriterBufferBytes);
        s.path = path;
        s.bytes = s.writer.Length;
        if (!s.hooked)
        {
            s.hooked = true;
            // A wiping reset starts a new run; the old run's writer must not keep the file open.
            EngineRun.Current.Ended += () => Close(s);
            Application.FrameEnded += () => FlushAtFrameEnd(s);
            Application.Quitting += () => Flush(s);
        }
        if (s.bytes > MaxFileBytes) Rotate(s, path);
    }

    private static void Rotate(RunState s, string path)
    {
        Close(s);
        // The older half goes first: a rename over it made the file system write the new one's pages out at once.
        File.Delete(path + ".1");
        File.Move(path, path + ".1");
        Open(s, path);
    }

    private static void Close(RunState s)
    {
        try { s.writer?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        s.writer = null;
        s.bytes = 0;
    }
}

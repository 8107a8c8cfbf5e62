/*
 * Tests how the game's start-up copes with a damaged save file. Run first makes a base folder with
 * a store and its backup, then has Mutate build all cases up front from one seeded random source.
 * Each case gets its own copy of the base folder with only the main file swapped, and Start runs
 * the game on it as a separate process. Losses then compares what the game saved with reference
 * runs made before and after each batch. All folders live under one temporary root, which is
 * deleted at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ShortOrder.Bench;

/// <summary>
/// Mutates a mid-game store and starts the real program headless on each mutation. Reports cases tried, crashes
/// (an exit code other than 0 or an unhandled exception), hangs (no exit within the time limit) and wider losses:
/// starts whose saved store lost more than the bad value, that is a key other than the mutated ones that differs both
/// from a run on the unmutated store and from a run on its backup (the best a damaged file can fall back to).
/// </summary>
/// <remarks>
/// Mutations: byte flips, truncation, wrong JSON types inside a value, out-of-range numbers, duplicate members (in the
/// file and inside a value), and each known key's value replaced by garbage. Arguments: [cases] [seed] [workers].
/// </remarks>
public static class SaveFuzzHarness
{
    /// <summary>
    /// Mutate deals kinds out by index % 7, so 600 cases give 86 for each of the first five kinds
    /// and 170 for "replaced".
    /// </summary>
    public const int DefaultCases = 600;
    /// <summary>
    /// Applies to each started process, not to the whole run.
    /// </summary>
    public const int TimeoutSeconds = 60;
    private const string Main = "prefs.json";

    // Written from the wall clock on every start: a difference there is no loss.
    private static readonly HashSet<string> ClockKeys = new(StringComparer.Ordinal) { "IdleDateTimeSaveKey" };

    // Members worked out again at every start from other values (an order item's fill state from the board).
    private static readonly HashSet<string> DerivedMembers = new(StringComparer.Ordinal) { "slotState" };

    /// <summary>
    /// Mutated names the keys whose loss is expected and so not checked. WholeFile means the damage
    /// can't be pinned to keys, which lets values from the backup count as kept.
    /// </summary>
    private sealed record Case(int Index, string Kind, string Description, byte[] Bytes, HashSet<string> Mutated, bool WholeFile);

    /// <summary>
    /// Lost stays empty when the process crashed or hung, so such a case isn't counted as a wider
    /// loss too.
    /// </summary>
    private sealed record Outcome(Case Case, int Code, bool Hung, bool Unhandled, List<string> Lost, string Output);

    /// <summary>
    /// Returns 0 only when there are no crashes, hangs or wider losses. A failure while preparing
    /// the base store or a reference throws instead, since no case could be judged without them.
    /// </summary>
    public static int Run(string[] args)
    {
        // The arguments are positional: giving a seed means giving the number of cases first. Text
        // that isn't a whole number throws before any folder is made.
        int cases = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultCases;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        int workers = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        string root = Directory.CreateTempSubdirectory("shortorder-fuzz-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            string baseDir = Path.Combine(root, "base");
            // A mid-game store: the bot plays, then two plain starts leave a backup one save behind the main file.
            Check(Start(baseDir, "--bot", "3000", "--seed", "7"), "the bot run");
            // The bot moves its own clock on for days; a player's saved moment is today's, or losing it would move
            // the game's sense of the date back (a clock set back) and count as a loss it is not.
            var afterBot = JsonNode.Parse(File.ReadAllBytes(Path.Combine(baseDir, Main)))!;
            afterBot["strings"]!["IdleDateTimeSaveKey"] = Zarn.Serialization.Serializer.Serialize(new Zarn.Serialization.SerializableDateTime(Engine.Core.Clock.Now));
            File.WriteAllText(Path.Combine(baseDir, Main), afterBot.ToJsonString());
            // A backup left by the bot run would still hold the bot's clock. Deleting it leaves
            // the two starts below to make the one read as backup.
            File.Delete(Path.Combine(baseDir, Main + ".bak"));
            Check(Start(baseDir, "--headless", "--frames", "30", "--seed", "1"), "the first plain start");
            Check(Start(baseDir, "--headless", "--frames", "30", "--seed", "1"), "the second plain start");
            byte[] original = File.ReadAllBytes(Path.Combine(baseDir, Main));
            byte[] backup = File.ReadAllBytes(Path.Combine(baseDir, Main + ".bak"));
            var keys = StringKeys(original);
            Console.WriteLine($"mid-game store: {original.Length} bytes, {keys.Count} keys; made in {clock.Elapsed.TotalSeconds:0.0} s");

            var random = new Random(seed);
            var all = new List<Case>();
            // The random source is used on this one thread, before any worker starts, so the cases
            // depend on the seed and the store but not on the number of workers.
            for (int i = 0; i < cases; i++) all.Add(Mutate(i, original, keys, random));

            // Time away moves the game on between starts (generators recharge), so each batch of cases is compared
            // with starts on the unmutated store and on its backup made just before and just after it.
            var outcomes = new ConcurrentBag<Outcome>();
            // A smaller batch puts the references closer in time to its cases but costs more
            // starts: 600 cases make 25 batches and 26 reference pairs, or 52 starts beyond the
            // cases.
            const int Batch = 24;
            var before = References(root, baseDir, backup);
            for (int from = 0; from < all.Count; from += Batch)
            {
                var batch = all.Skip(from).Take(Batch).ToList();
                // Workers finish in any order, hence a concurrent bag here and the sort by index
                // before the report.
                var results = new ConcurrentBag<(Case c, int code, bool hung, string output, Dictionary<string, string>? saved)>();
                Parallel.ForEach(batch, new ParallelOptions { MaxDegreeOfParallelism = workers }, c =>
                {
                    string dir = Path.Combine(root, "case" + c.Index);
                    // The copy brings the good backup along, so the game has something to fall
                    // back to when the main file written next is beyond reading.
                    CopyFolder(baseDir, dir);
                    File.WriteAllBytes(Path.Combine(dir, Main), c.Bytes);
                    var (code, hung, output) = Start(dir, "--headless", "--frames", "30", "--seed", "1");
                    // The store is read only after a clean exit; null tells the comparison below
                    // to skip this case.
                    results.Add((c, code, hung, output, !hung && code == 0 ? Saved(dir) : null));
                    // A folder that can't be deleted yet isn't worth ending the run for; the
                    // finally block tries again with the whole root.
                    try { Directory.Delete(dir, true); } catch (IOException) { }
                });
                // Parallel.ForEach returns only when the whole batch is done, so these references
                // are later than every case in it.
                var after = References(root, baseDir, backup);
                foreach (var (c, code, hung, output, saved) in results)
                {
                    var lost = saved == null ? new List<string>() : Losses(saved, [before.main, after.main], [before.backup, after.backup], c);
                    outcomes.Add(new Outcome(c, code, hung, output.Contains("Unhandled exception", StringComparison.Ordinal), lost, output));
                }
                // The references after one batch serve as those before the next, which saves a
                // pair of starts per batch.
                before = after;
            }

            var list = outcomes.OrderBy(o => o.Case.Index).ToList();
            // A hang carries exit code -1, so it must be left out here or it would be counted
            // twice in the sum that decides the exit code.
            int crashes = list.Count(o => !o.Hung && (o.Code != 0 || o.Unhandled));
            int hangs = list.Count(o => o.Hung);
            int wider = list.Count(o => o.Lost.Count > 0);
            Console.WriteLine($"cases tried {list.Count}, crashes {crashes}, hangs {hangs}, wider losses {wider} ({clock.Elapsed.TotalSeconds:0} s)");
            foreach (var kind in list.GroupBy(o => o.Case.Kind).OrderBy(g => g.Key, StringComparer.Ordinal))
                Console.WriteLine($"  {kind.Key,-16} {kind.Count(),4} cases, {kind.Count(o => o.Code != 0 || o.Unhandled || o.Hung)} crashed or hung, {kind.Count(o => o.Lost.Count > 0)} wider losses");
            // An empty Mutated set means damage to the file as a whole and is shown as "the file".
            // Grouping by kind, mutated keys and lost keys folds repeats of one loss into a single
            // line.
            foreach (var g in list.Where(o => o.Lost.Count > 0).GroupBy(o => $"{o.Case.Kind} of {string.Join(",", o.Case.Mutated.DefaultIfEmpty("the file"))} lost {string.Join(",", o.Lost)}").OrderBy(g => g.Key, StringComparer.Ordinal))
                Console.WriteLine($"  wider: {g.Count()} × {g.Key}");
            int shown = 0;
            foreach (var o in list.Where(o => o.Hung || o.Code != 0 || o.Unhandled || o.Lost.Count > 0))
            {
                // Details stop after 15 failing cases; the totals above still count them all.
                if (shown++ == 15) break;
                Console.WriteLine($"case {o.Case.Index} {o.Case.Kind} ({o.Case.Description}): exit {o.Code}{(o.Hung ? " HUNG" : "")}" +
                    (o.Lost.Count > 0 ? " lost " + string.Join(", ", o.Lost) : ""));
                if (o.Code != 0 || o.Unhandled) Console.WriteLine("  " + Engine.Diagnostics.LogText.Cut(o.Output.Replace('\n', ' '), 400));
            }
            return crashes + hangs + wider == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void Check((int code, bool hung, string output) run, string what)
    {
        if (run.code != 0 || run.hung) throw new InvalidOperationException($"{what} failed (exit {run.code}): {run.output}");
    }

    /// <summary>
    /// The two runs happen one after the other and reuse fixed folder names, so this must not be
    /// called from parallel workers.
    /// </summary>
    private static (Dictionary<string, string> main, Dictionary<string, string> backup) References(string root, string baseDir, byte[] backup) =>
        (ReferenceRun(root, baseDir, null), ReferenceRun(root, baseDir, backup));

    /// <summary>
    /// With main null the game starts on the base store as it is; otherwise the given bytes take
    /// the main file's place, as if the game had already fallen back to them.
    /// </summary>
    private static Dictionary<string, string> ReferenceRun(string root, string baseDir, byte[]? main)
    {
        string dir = Path.Combine(root, main == null ? "reference" : "reference-backup");
        // The folder may remain from the previous batch, and CopyFolder only adds or overwrites
        // files, so old ones must go first.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        CopyFolder(baseDir, dir);
        if (main != null) File.WriteAllBytes(Path.Combine(dir, Main), main);
        Check(Start(dir, "--headless", "--frames", "30", "--seed", "1"), "a reference start");
        return Saved(dir);
    }

    private static Dictionary<string, string> Saved(string dir) => StringKeys(File.ReadAllBytes(Path.Combine(dir, Main)));

    /// <summary>The strings section of a store (every save value lives there), plus ints and floats as text.</summary>
    private static Dictionary<string, string> StringKeys(byte[] bytes)
    {
        // Keys of "strings" keep their bare name and others get their section in front, so Level
        // under "ints" becomes "ints:Level". Mutate relies on the colon to tell them apart.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        // Throws InvalidOperationException if the root or a section isn't an object;
        // WithChangedKeys catches that. When a name occurs twice, the later value wins.
        foreach (var section in doc.RootElement.EnumerateObject())
            foreach (var p in section.Value.EnumerateObject())
                map[section.Name == "strings" ? p.Name : section.Name + ":" + p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return map;
    }

    /// <summary>
    /// Lists the keys that came out worse than the damage explains. A value passes if it matches
    /// any one of the references, because time-driven values may have moved between the two.
    /// </summary>
    private static List<string> Losses(Dictionary<string, string> after, Dictionary<string, string>[] references, Dictionary<string, string>[] fromBackup, Case c)
    {
        var lost = new List<string>();
        // Only keys the reference has are checked, so an additional key in the saved store is no
        // loss.
        foreach (var key in references[0].Keys)
        {
            if (c.Mutated.Contains(key) || ClockKeys.Contains(key)) continue;
            after.TryGetValue(key, out var got);
            if (got != null && references.Any(r => r.TryGetValue(key, out var e) && Same(got, e))) continue;
            // A damaged file may be replaced by its backup, so the backup's older values are
            // accepted here, but not when the damage was confined to known keys.
            if (c.WholeFile && got != null && fromBackup.Any(b => b.TryGetValue(key, out var e) && Same(got, e))) continue;
            // A missing key is excused only if neither run on the backup has it either.
            if (c.WholeFile && got == null && fromBackup.All(b => !b.ContainsKey(key))) continue;
            lost.Add(key);
        }
        return lost;
    }

    /// <summary>Equal as JSON, numbers within two minutes or 1% (timers and energy move with the wall clock between runs).</summary>
    private static bool Same(string a, string b)
    {
        // Settles equal text without parsing, which also covers values that are plain words and
        // not JSON.
        if (a == b) return true;
        JsonNode? x, y;
        // If either text isn't JSON the two already differ as text, so they count as different.
        try { x = JsonNode.Parse(a); y = JsonNode.Parse(b); }
        catch (JsonException) { return false; }
        return Same(x, y);
    }

    private static bool Same(JsonNode? a, JsonNode? b)
    {
        // A JSON null is a null reference in JsonNode, so it equals only another null.
        if (a == null || b == null) return a == null && b == null;
        // With equal member counts, finding each of a's members in b is enough, and their order
        // doesn't matter. Derived members are passed over without a look at b.
        if (a is JsonObject oa && b is JsonObject ob)
            return oa.Count == ob.Count && oa.All(p => DerivedMembers.Contains(p.Key) || (ob.TryGetPropertyValue(p.Key, out var v) && Same(p.Value, v)));
        // Array elements are compared by position, so a changed order counts as a difference.
        if (a is JsonArray aa && b is JsonArray ab)
            return aa.Count == ab.Count && aa.Zip(ab).All(t => Same(t.First, t.Second));
        // The allowance is 120 or 1% of b, whichever is larger; 1% takes over above 12000. So 5100
        // matches 5000 and 5130 doesn't, while 20150 matches 20000, where the allowance is 200.
        if (a is JsonValue va && b is JsonValue vb && va.TryGetValue(out double da) && vb.TryGetValue(out double db))
            return Math.Abs(da - db) <= Math.Max(120, Math.Abs(db) * 0.01);
        // Reached by strings, booleans and pairs of different kinds, which must match as JSON
        // text.
        return a.ToJsonString() == b.ToJsonString();
    }

    // ---- Mutations ----

    private static readonly string[] Garbage = { "", "null", "[]", "{}", "x", "-1", "\"text\"", "[1,2", "{\"a\":1}", "1e400", "true", "[null]", "🍔" };

    /// <summary>
    /// The index alone chooses the kind, with remainders 5 and 6 sharing the default branch, while
    /// r chooses the place and the new value.
    /// </summary>
    private static Case Mutate(int index, byte[] original, Dictionary<string, string> keys, Random r)
    {
        // Only keys of the "strings" section are picked, because Replace writes there. Sorting
        // gives them a fixed order, so a seed picks the same keys again from the same store.
        var names = keys.Keys.Where(k => !k.Contains(':', StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        switch (index % 7)
        {
            case 0:
            {
                // The byte array is shared by all cases, so the flips must go into a copy.
                var bytes = (byte[])original.Clone();
                int flips = 1 + r.Next(8);
                // Each flip toggles one bit of one byte; two picks of the same bit cancel out.
                for (int i = 0; i < flips; i++) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                return WithChangedKeys(index, "byte-flip", $"{flips} bits", bytes, keys);
            }
            case 1:
            {
                // The length runs from 0 to one less than the full size, so at least one byte is
                // cut and the file may end up empty.
                int length = r.Next(original.Length);
                return new Case(index, "truncation", $"to {length} bytes", original[..length], new HashSet<string>(), true);
            }
            case 2:
            {
                string key = names[r.Next(names.Length)];
                string value = ChangeInside(keys[key], r, WrongType);
                return Replace(index, "wrong-type", key, value, original);
            }
            case 3:
            {
                string key = names[r.Next(names.Length)];
                string value = ChangeInside(keys[key], r, OutOfRange);
                return Replace(index, "out-of-range", key, value, original);
            }
            case 4:
            {
                // A member twice: a section of the file, a key of a section, or a member inside a value.
                int where = r.Next(3);
                var text = Encoding.UTF8.GetString(original);
                if (where == 0)
                {
                    string section = new[] { "strings", "ints", "floats" }[r.Next(3)];
                    string doubled = text.TrimEnd().TrimEnd('}') + $",\"{section}\":{{}}}}";
                    return new Case(index, "duplicate", "section " + section, Encoding.UTF8.GetBytes(doubled), new HashSet<string>(), true);
                }
                string key = names[r.Next(names.Length)];
                if (where == 1)
                {
                    string member = JsonSerializer.Serialize(key) + ":" + JsonSerializer.Serialize(keys[key]);
                    int at = text.IndexOf(member, StringComparison.Ordinal);
                    string doubled = text.Insert(at + member.Length, "," + member);
                    return new Case(index, "duplicate", "key " + key, Encoding.UTF8.GetBytes(doubled), new HashSet<string>(), true);
                }
                string inner = keys[key];
                // Works on the text without parsing it: the span from just after the first brace
                // to the first comma or closing brace after the colon is taken as the first
                // member.
                int brace = inner.IndexOf('{', StringComparison.Ordinal);
                int colon = brace >= 0 ? inner.IndexOf(':', brace) : -1;
                int comma = colon >= 0 ? inner.IndexOfAny(new[] { ',', '}' }, colon) : -1;
                // From {"a":1,"b":2} comes {"a":1,"a":1,"b":2}. Text with no member to repeat is
                // written twice over, so 12 becomes 1212.
                string value = comma > 0 ? inner.Insert(comma, "," + inner[(brace + 1)..comma]) : inner + inner;
                return Replace(index, "duplicate", key + " (inside)", value, original);
            }
            default:
            {
                // Every known key in turn gets each kind of garbage.
                int n = index / 7;
                string key = names[n % names.Length];
                // Adding the pass number n / names.Length shifts the choice on each pass. With 30
                // names, key 1 gets entry 1 at n = 1 and entry (1 + 31) % 13 = 6 at n = 31.
                string value = Garbage[(n / names.Length + n) % Garbage.Length];
                return Replace(index, "replaced", key, value, original);
            }
        }
    }

    /// <summary>
    /// A random flip may hit anything, so its effect is found by reading the damaged bytes back. If
    /// they still parse, only the keys that changed are exempt from the loss check.
    /// </summary>
    private static Case WithChangedKeys(int index, string kind, string description, byte[] bytes, Dictionary<string, string> before)
    {
        try
        {
            var after = StringKeys(bytes);
            var changed = new HashSet<string>(StringComparer.Ordinal);
            // A flip inside a name counts on both sides: if Level turns into Mevel, this loop adds
            // Level as missing and the next adds Mevel as new.
            foreach (var (k, v) in before) if (!after.TryGetValue(k, out var w) || w != v) changed.Add(k);
            foreach (var k in after.Keys) if (!before.ContainsKey(k)) changed.Add(k);
            return new Case(index, kind, description + ": " + string.Join(",", changed), bytes, changed, false);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Bytes that can't be read as a store have no list of changed keys, so the case is
            // judged as damage to the whole file.
            return new Case(index, kind, description + ": the file", bytes, new HashSet<string>(), true);
        }
    }

    private static Case Replace(int index, string kind, string key, string value, byte[] original)
    {
        // Parses the bytes afresh for each case, so the edit can't leak into another one.
        var node = JsonNode.Parse(original)!;
        // The value goes in as a JSON string and is escaped on writing, so the file itself stays
        // valid JSON even when the value is broken text.
        node["strings"]![key] = value;
        return new Case(index, kind, key + " = " + Engine.Diagnostics.LogText.Cut(value, 60), Encoding.UTF8.GetBytes(node.ToJsonString()), new HashSet<string>(StringComparer.Ordinal) { key }, false);
    }

    /// <summary>The value's JSON with one node (picked at random) changed; non-JSON text is replaced whole.</summary>
    private static string ChangeInside(string text, Random r, Func<JsonNode?, Random, JsonNode?> change)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException) { return change(null, r)?.ToJsonString() ?? "null"; }
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Text that is just null parses to a null root and yields no nodes, so it is replaced
        // whole.
        if (nodes.Count == 0 || root == null) return change(root, r)?.ToJsonString() ?? "null";
        var target = nodes[r.Next(nodes.Count)];
        // The root has no parent to write into, so the replacement becomes the entire result.
        if (target == root) return change(root, r)?.ToJsonString() ?? "null";
        var replacement = change(target, r);
        switch (target.Parent)
        {
            // The name is looked up through the target while it is still attached; a null
            // replacement is written as a JSON null.
            case JsonObject o: o[target.GetPropertyName()] = replacement; break;
            case JsonArray a: a[target.GetElementIndex()] = replacement; break;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Gathers the node and everything below it, parents before children. Nulls are left out
    /// because they are no objects that could later be found through a parent.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node == null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) Collect(p.Value, into);
        if (node is JsonArray a) foreach (var e in a) Collect(e, into);
    }

    private static JsonNode? WrongType(JsonNode? node, Random r)
    {
        // Functions and not ready nodes, so only the chosen one is built. The node passed in isn't
        // consulted.
        var choices = new Func<JsonNode?>[] { () => "text", () => 12, () => true, () => new JsonArray(1, 2), () => new JsonObject { ["x"] = 1 }, () => null };
        return choices[r.Next(choices.Length)]();
    }

    private static JsonNode? OutOfRange(JsonNode? node, Random r)
    {
        // 2147483648 is one more than an int can hold. 1e400 exceeds the range of double, so it is
        // parsed from text, which keeps it as written; the two quoted entries are strings.
        var numbers = new JsonNode?[] { -1, -1_000_000_000, 2147483648L, JsonValue.Create(-1e308), JsonNode.Parse("1e400"), "NaN", "-Infinity", 99, -0.5 };
        return numbers[r.Next(numbers.Length)]?.DeepClone();
    }

    // ---- Running ----

    private static (int code, bool hung, string output) Start(string dataDir, params string[] args)
    {
        // Runs the ShortOrder.dll beside this program in a process of its own, so a crash or hang
        // there can't take the harness down.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ShortOrder.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Left unread, a full pipe would block the
        // child and make it look hung.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeoutSeconds * 1000))
        {
            // Kills child processes too, since a survivor could keep files in the case folder
            // open.
            p.Kill(entireProcessTree: true);
            return (-1, true, "");
        }
        // Result waits until both streams are closed, so the text is complete before it is
        // searched for an unhandled exception.
        return (p.ExitCode, false, output.Result + err.Result);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders in place; folders without files
            // aren't recreated.
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }
    }
}

/*
 * Feeds stored text of all shapes to each concrete save value kind and checks that loading gives
 * the parsed value, or the default with one logged error. Reflection collects the kinds and pairs
 * each with a valid sample, either from Samples or built by SampleOf. Mutation produces random
 * text or damages one of those samples, and the fuzz test compares the load with what Serializer
 * makes of the same text. The remaining tests try a fixed list of awkward texts and a round trip
 * of each sample.
 */
using System.Numerics;
using CsCheck;
using Engine.Diagnostics;
using Engine.Preferences;
using Zarn.Save;
using Zarn.Serialization;

namespace Framework.Tests.Save;

/// <summary>Whatever text the store holds, a save value loads without crashing: its parsed value, or the default and one error.</summary>
public class SaveValueFuzzTests
{
    /// <summary>
    /// Entries here take priority over SampleOf. Static fields are initialised in the order they
    /// are written, so this must stay above Kinds, and Kinds above Mutation, which reads its
    /// length.
    /// </summary>
    private static readonly Dictionary<Type, string> Samples = new()
    {
        [typeof(SaveValueString)] = "\"Ann's Diner\"",
        [typeof(SaveValueDictionaryStringDouble)] = "{\"Gold\":10.5}",
        [typeof(SaveValueSlots)] = Serializer.Serialize(new[] { new Slot { family = Family.Burger, level = 2, offset = new Vector2(1, 2) } }),
        [typeof(SaveValueFamilyLevels)] = "{\"Burger\":3}",
    };

    /// <summary>Every concrete kind of the framework and of these tests, each with a sample text to mutate.</summary>
    private static readonly (Type kind, string sample)[] Kinds = typeof(SaveValue).Assembly.GetTypes().Concat(typeof(SaveValueFuzzTests).Assembly.GetTypes())
        .Where(t => typeof(SaveValue).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericType && t.GetConstructor(Type.EmptyTypes) != null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .Select(t => (t, Samples.TryGetValue(t, out var s) ? s : Serializer.Serialize(SampleOf(((SaveValue)Activator.CreateInstance(t)!).ValueType))))
        .ToArray();

    /// <summary>
    /// Builds a value for a type by recursion. Collections get exactly one element, so the
    /// serialized text has both brackets and content to damage: a list of int gives [7].
    /// </summary>
    private static object? SampleOf(Type t)
    {
        if (t == typeof(int)) return 7;
        if (t == typeof(bool)) return true;
        if (t == typeof(float)) return 1.5f;
        if (t == typeof(double)) return -2.25;
        if (t == typeof(string)) return "s";
        if (t == typeof(Vector2)) return new Vector2(1, 2);
        if (t == typeof(Vector3)) return new Vector3(1, 2, 3);
        if (t == typeof(SerializableDateTime)) return new SerializableDateTime(2025, 1, 2, 3, 4, 5);
        if (t.IsEnum) return Enum.GetValues(t).GetValue(Enum.GetValues(t).Length - 1);
        if (t.IsArray)
        {
            var a = Array.CreateInstance(t.GetElementType()!, 1);
            a.SetValue(SampleOf(t.GetElementType()!), 0);
            return a;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var l = (System.Collections.IList)Activator.CreateInstance(t)!;
            l.Add(SampleOf(t.GetGenericArguments()[0]));
            return l;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var d = (System.Collections.IDictionary)Activator.CreateInstance(t)!;
            d.Add(SampleOf(t.GetGenericArguments()[0])!, SampleOf(t.GetGenericArguments()[1]));
            return d;
        }
        // Any other type gets its default instance, which needs a parameterless constructor. A
        // kind whose default serializes to too little to mutate belongs in Samples.
        return Activator.CreateInstance(t);
    }

    /// <summary>
    /// Guards the reflection query: if its filter began to miss kinds, the other tests would still
    /// pass while covering less. The count is a lower bound, so new kinds do not break it, and it
    /// doubles as the failure message.
    /// </summary>
    [Fact]
    public void The_fuzzed_kinds_cover_every_plain_kind()
    {
        Assert.Contains(Kinds, k => k.kind == typeof(SaveValueDictionaryIntVector3));
        Assert.Contains(Kinds, k => k.kind == typeof(SaveValueArrayFloat));
        Assert.Contains(Kinds, k => k.kind == typeof(Zarn.IdleTime.OfflineTimerManager.SaveValueOfflineTimerInfos));
        Assert.True(Kinds.Length >= 39, Kinds.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Mixes three sources: arbitrary strings, up to 30 characters drawn from JSON's own alphabet,
    /// and a single edit of a valid sample. The last gets furthest into the parser because most of
    /// the text is still well formed.
    /// </summary>
    private static readonly Gen<string> Mutation = Gen.OneOf(
        Gen.String,
        Gen.String[Gen.Char["{}[]\":,0123456789.-eEtruefalsn \\"], 0, 30],
        Gen.Select(Gen.Int[0, Kinds.Length - 1], Gen.Int[0, 40], Gen.Int[0, 3], Gen.Char, (k, at, op, c) => Mutate(Kinds[k].sample, at, op, c)));

    /// <summary>
    /// Makes one edit: delete, insert, cut short or replace. The position wraps to the text's
    /// length: for {"Burger":3}, 12 characters long, position 40 becomes 4, and operation 2 keeps
    /// only {"Bu.
    /// </summary>
    private static string Mutate(string s, int at, int op, char c)
    {
        // Returns early because the remainder below would divide by zero for an empty text.
        if (s.Length == 0) return c.ToString();
        at %= s.Length;
        return op switch
        {
            0 => s.Remove(at, 1),
            1 => s.Insert(at, c.ToString()),
            2 => s[..at],
            _ => s.Remove(at, 1).Insert(at, c.ToString()),
        };
    }

    [Fact]
    public void Random_and_mutated_text_never_crashes_a_load()
    {
        Fixture.Start();
        // Gives each sample a new key, because a key used before would return the existing value,
        // or throw for another kind, instead of loading the text. The plain increment relies on
        // the single thread set at the end.
        int n = 0;
        Gen.Select(Mutation, Gen.Int[0, Kinds.Length - 1]).Sample((text, k) =>
        {
            var kind = Kinds[k].kind;
            string key = "K" + n++;
            Prefs.Store.SetString(key, text);
            using var log = Log.Capture();
            var value = SaveValue.CreateInstance(kind, key)!;
            value.TryGetValueAsObject(out var loaded);
            object? parsed = null;
            bool parses = true;
            // The serializer decides what the right result is. Only SerializationException counts
            // as a refusal; any other exception type escapes and fails the sample.
            try { parsed = Serializer.Deserialize(text, value.ValueType); }
            catch (SerializationException) { parses = false; }
            // A date parses whatever its numbers; the store keeps only a calendar date, stored as it reads.
            if (parsed is SerializableDateTime date && (!date.IsPossible || !NumbersAsRead(text, date))) parses = false;

            // Empty text counts as nothing stored: the value stays unpopulated and no error is
            // logged.
            if (text.Length == 0) return !value.IsPopulated && !log.Errors.Any();
            // Both sides are compared as serialized text, since lists, arrays and dictionaries do
            // not compare by content with Equals.
            if (parses) return !log.Errors.Any() && value.IsPopulated && Serializer.Serialize(loaded) == Serializer.Serialize(parsed);
            // The default, one error, and still populated so the next save replaces the bad text.
            var fresh = (SaveValue)Activator.CreateInstance(kind)!;
            fresh.TryGetValueAsObject(out var def);
            return log.Errors.Count() == 1 && value.IsPopulated && Serializer.Serialize(loaded) == Serializer.Serialize(def);
        }, iter: 6000, threads: 1);
    }

    /// <summary>
    /// True only if all six parts are present as whole numbers equal to those in the parsed date.
    /// An hour of 1.5 fails TryGetInt32, and a missing second fails too, so the caller then expects
    /// the default and one error.
    /// </summary>
    private static bool NumbersAsRead(string text, SerializableDateTime d)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var r = doc.RootElement;
        return r.TryGetProperty("year", out var y) && y.TryGetInt32(out int year) && year == d.year
            && r.TryGetProperty("month", out var mo) && mo.TryGetInt32(out int month) && month == d.month
            && r.TryGetProperty("day", out var da) && da.TryGetInt32(out int day) && day == d.day
            && r.TryGetProperty("hour", out var h) && h.TryGetInt32(out int hour) && hour == d.hour
            && r.TryGetProperty("minute", out var mi) && mi.TryGetInt32(out int minute) && minute == d.minute
            && r.TryGetProperty("second", out var se) && se.TryGetInt32(out int second) && second == d.second;
    }

    /// <summary>
    /// Covers nesting 5000 deep, numbers beyond double, an integer one above the int maximum, a
    /// byte order mark, blank text, a very long string, cut-off and duplicate entries, a lone
    /// surrogate and nulls in odd places.
    /// </summary>
    public static IEnumerable<object[]> NastyTexts() => new[]
    {
        new string('[', 5000) + new string(']', 5000), "1e400", "-1e400", "-0", "NaN", "\"NaN\"", "\uFEFF42", "null", "   ", "\t\n",
        "\"" + new string('x', 100_000) + "\"", "{\"a\":", "[1,2,]", "{\"X\":1,\"X\":2}", "\"\\ud800\"", "2147483648", "0x10", "tru", "[null]", "{\"\":null}",
    }.Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(NastyTexts))]
    public void Nasty_texts_load_as_a_value_or_as_the_default_with_one_error(string text)
    {
        Fixture.Start();
        foreach (var (kind, _) in Kinds)
        {
            // The key is the kind's simple name, so two kinds sharing a name would collide on the
            // same key.
            string key = kind.Name;
            Prefs.Store.SetString(key, text);
            using var log = Log.Capture();
            var value = SaveValue.CreateInstance(kind, key)!;
            // The log is captured anew for each kind, so the limit of one error applies per load
            // and not to the whole loop.
            Assert.True(log.Errors.Count() <= 1);
            // Saving must not throw either, whatever the load made of the text.
            value.Save();
        }
    }

    [Fact]
    public void Every_kind_loads_its_sample_and_writes_it_back_unchanged()
    {
        Fixture.Start();
        foreach (var (kind, sample) in Kinds)
        {
            string key = kind.Name;
            Prefs.Store.SetString(key, sample);
            var value = SaveValue.CreateInstance(kind, key)!;
            // Removes the sample after it has loaded, so the text checked below can only have come
            // from Save and not be left over from the setup.
            Prefs.Store.DeleteKey(key);
            value.Save();
            // The sample is parsed and serialized again before comparing, so differences in
            // spacing or number format between a handwritten sample and the serializer's output do
            // not matter.
            Assert.Equal(Serializer.Serialize(Serializer.Deserialize(sample, value.ValueType)), Prefs.Store.GetString(key));
        }
    }
}

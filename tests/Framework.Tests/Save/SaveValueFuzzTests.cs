using System.Numerics;
using CsCheck;
using Engine;
using Zarn.Save;
using Zarn.Serialization;

namespace Framework.Tests.Save;

/// <summary>Whatever text the store holds, a save value loads without crashing: its parsed value, or the default and one error.</summary>
public class SaveValueFuzzTests
{
    private static readonly (Type kind, string sample)[] Kinds =
    {
        (typeof(SaveValueInt), "42"), (typeof(SaveValueDouble), "1.5"), (typeof(SaveValueFloat), "-2.25"), (typeof(SaveValueBool), "true"),
        (typeof(SaveValueString), "\"Ann's Diner\""), (typeof(SaveValueDateTime), Serializer.Serialize(new SerializableDateTime(2025, 1, 2, 3, 4, 5))),
        (typeof(SaveValueVector2), "{\"X\":1,\"Y\":2}"), (typeof(SaveValueVector3), "{\"X\":1,\"Y\":2,\"Z\":3}"),
        (typeof(SaveValueListString), "[\"a\",\"b\"]"), (typeof(SaveValueListInt), "[1,2,3]"), (typeof(SaveValueListVector2), "[{\"X\":1,\"Y\":2}]"),
        (typeof(SaveValueArrayDouble), "[1.25,2]"), (typeof(SaveValueArrayBool), "[true,false]"),
        (typeof(SaveValueDictionaryStringDouble), "{\"Gold\":10.5}"), (typeof(SaveValueDictionaryIntVector3), "{\"1\":{\"X\":1,\"Y\":2,\"Z\":3}}"),
        (typeof(SaveValueDictionaryIntString), "{\"7\":\"seven\"}"),
        (typeof(SaveValueSlots), Serializer.Serialize(new[] { new Slot { family = Family.Burger, level = 2, offset = new Vector2(1, 2) } })),
        (typeof(SaveValueFamilyLevels), "{\"Burger\":3}"),
    };

    private static readonly Gen<string> Mutation = Gen.OneOf(
        Gen.String,
        Gen.String[Gen.Char["{}[]\":,0123456789.-eEtruefalsn \\"], 0, 30],
        Gen.Select(Gen.Int[0, Kinds.Length - 1], Gen.Int[0, 40], Gen.Int[0, 3], Gen.Char, (k, at, op, c) => Mutate(Kinds[k].sample, at, op, c)));

    private static string Mutate(string s, int at, int op, char c)
    {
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
            try { parsed = Serializer.Deserialize(text, value.ValueType); }
            catch (SerializationException) { parses = false; }

            if (text.Length == 0) return !value.IsPopulated && !log.Errors.Any();
            if (parses) return !log.Errors.Any() && value.IsPopulated && Serializer.Serialize(loaded) == Serializer.Serialize(parsed);
            // The default, one error, and still populated so the next save replaces the bad text.
            var fresh = (SaveValue)Activator.CreateInstance(kind)!;
            fresh.TryGetValueAsObject(out var def);
            return log.Errors.Count() == 1 && value.IsPopulated && Serializer.Serialize(loaded) == Serializer.Serialize(def);
        }, iter: 3000, threads: 1);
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
            Prefs.Store.DeleteKey(key);
            value.Save();
            Assert.Equal(Serializer.Serialize(Serializer.Deserialize(sample, value.ValueType)), Prefs.Store.GetString(key));
        }
    }
}

/*
 * Fixes the text format of Serializer: compact JSON with field names and enum names, no type
 * names, and strict reading that raises on doubtful input. Fixed examples pin the exact text,
 * while CsCheck generators feed many kinds of value through RoundTrip. The Check helpers differ in
 * how they compare, because collections have no equality by content. The types declared at the top
 * serve as sample data, and other test classes use Family and Slot as well. Converters are
 * registered on the static Serializer, so a registration outlasts the test that made it.
 */
using System.Numerics;
using CsCheck;
using Zarn.Serialization;

namespace Framework.Tests.Save;

/// <summary>
/// The numbers are part of what is tested: text holding 2 has to read as Drink and 0 as Unassigned.
/// </summary>
public enum Family { Unassigned = 0, Burger = 1, Drink = 2 }

/// <summary>
/// State sits in public fields, and their lower-case names appear literally in the expected JSON,
/// so renaming one breaks those texts.
/// </summary>
public sealed class Slot
{
    public Family family;
    public int level;
    public bool locked;
    public string note = "";
    public float weight;
    public double value;
    public Vector2 offset;
    public Vector3 position;
}

/// <summary>
/// Unlike Slot, this keeps its state in init-only properties filled by a constructor, so it covers
/// that way of building an object.
/// </summary>
public sealed record Pair(Family Family, int Level);

/// <summary>
/// Kept for the converter test alone, because the converter added there changes how this type is
/// written for the rest of the process.
/// </summary>
public sealed class Stamp
{
    public int at;
}

public class SerializerTests
{
    /// <summary>
    /// Writes the bare number instead of an object, so the two forms cannot be confused: {"at":5}
    /// without it, 6 with it.
    /// </summary>
    private sealed class StampAsNumber : System.Text.Json.Serialization.JsonConverter<Stamp>
    {
        public override Stamp Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) => new() { at = reader.GetInt32() };
        public override void Write(System.Text.Json.Utf8JsonWriter writer, Stamp value, System.Text.Json.JsonSerializerOptions options) => writer.WriteNumberValue(value.at);
    }

    [Fact]
    public void A_converter_added_after_a_type_was_written_is_used_from_then_on()
    {
        // The type is written and read once before the converter is added, so that anything the
        // serializer remembers about it already exists. AddConverter has to take effect in spite
        // of that, in both directions.
        Assert.Equal("{\"at\":5}", Serializer.Serialize(new Stamp { at = 5 }));
        Assert.Equal(5, Serializer.Deserialize<Stamp>("{\"at\":5}").at);
        Serializer.AddConverter(new StampAsNumber());
        Assert.Equal("6", Serializer.Serialize(new Stamp { at = 6 }));
        Assert.Equal(7, Serializer.Deserialize<Stamp>("7").at);
    }

    private static T RoundTrip<T>(T value) => Serializer.Deserialize<T>(Serializer.Serialize(value));

    [Fact]
    public void Records_are_written_by_field_name_with_enum_names_and_no_type_names()
    {
        var slot = new Slot { family = Family.Burger, level = 3, note = "hi", offset = new Vector2(1, 2) };
        string text = Serializer.Serialize(slot);
        Assert.Contains("\"family\":\"Burger\"", text, StringComparison.Ordinal);
        Assert.Contains("\"level\":3", text, StringComparison.Ordinal);
        Assert.DoesNotContain("$type", text, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", text.Replace("\"note\":\"hi\"", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"family\":\"Drink\"}", Family.Drink)]
    [InlineData("{\"family\":2}", Family.Drink)]
    [InlineData("{\"family\":0}", Family.Unassigned)]
    public void Enums_read_from_names_and_numbers(string json, Family expected) =>
        Assert.Equal(expected, Serializer.Deserialize<Slot>(json).family);

    /// <summary>
    /// In order: unknown field, repeated field, text after the object, wrong value type, a type
    /// name, and no text. Because unknown fields raise, renaming or removing a field of a saved
    /// type makes older text unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"famly\":\"Drink\"}")]
    [InlineData("{\"level\":1,\"level\":2}")]
    [InlineData("{\"level\":1} trailing")]
    [InlineData("{\"level\":\"one\"}")]
    [InlineData("{\"$type\":\"Slot\",\"level\":1}")]
    [InlineData("")]
    public void Doubtful_text_raises_instead_of_being_half_read(string json) =>
        Assert.Throws<SerializationException>(() => Serializer.Deserialize<Slot>(json));

    /// <summary>
    /// Both types offer a computed property, TimeSpan and DateTime, that must stay out of the text.
    /// Comparing the whole string also pins the order of the fields.
    /// </summary>
    [Fact]
    public void Derived_get_only_properties_are_not_state()
    {
        Assert.Equal("{\"days\":1,\"hours\":2,\"minutes\":3,\"seconds\":4}", Serializer.Serialize(new SerializableTimeSpan(1, 2, 3, 4)));
        Assert.Equal("{\"year\":2024,\"month\":2,\"day\":29,\"hour\":23,\"minute\":59,\"second\":58}", Serializer.Serialize(new SerializableDateTime(2024, 2, 29, 23, 59, 58)));
    }

    [Fact]
    public void Floating_point_numbers_read_back_to_the_same_bits()
    {
        // NaN is checked apart because its bits may change on the way; it only has to come back as
        // some NaN.
        Gen.Double.Sample(d => BitConverter.DoubleToInt64Bits(RoundTrip(d)) == BitConverter.DoubleToInt64Bits(d) || (double.IsNaN(d) && double.IsNaN(RoundTrip(d))));
        Gen.Float.Sample(f => BitConverter.SingleToInt32Bits(RoundTrip(f)) == BitConverter.SingleToInt32Bits(f) || (float.IsNaN(f) && float.IsNaN(RoundTrip(f))));
        // Edge cases that random sampling might miss: the sign of zero, the smallest and largest
        // magnitudes, an infinity, which JSON has no number for, and 0.1 + 0.2, which needs 17
        // digits to survive.
        foreach (double d in new[] { -0.0, double.Epsilon, double.MaxValue, double.NegativeInfinity, 0.1 + 0.2 })
            Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(RoundTrip(d)));
    }

    private static readonly Gen<string> GenText = Gen.String[Gen.Char, 0, 20];
    private static readonly Gen<Family> GenFamily = Gen.Enum<Family>();
    private static readonly Gen<Vector2> GenV2 = Gen.Select(Gen.Float, Gen.Float, (x, y) => new Vector2(x, y));
    private static readonly Gen<Vector3> GenV3 = Gen.Select(Gen.Float, Gen.Float, Gen.Float, (x, y, z) => new Vector3(x, y, z));

    /// <summary>
    /// Single values go through Check, ordered collections through CheckSeq and dictionaries
    /// through CheckDict. The larger types at the end are assembled from tuples of generated parts.
    /// </summary>
    [Fact]
    public void Every_kind_of_value_round_trips()
    {
        Check(Gen.Int);
        Check(Gen.Bool);
        Check(GenText);
        Check(GenV2);
        Check(GenV3);
        Check(Gen.DateTime);
        Check(GenFamily);
        CheckSeq(Gen.Int.List[0, 10]);
        CheckSeq(GenText.List[0, 10]);
        CheckSeq(Gen.Double.Array[0, 10]);
        CheckSeq(GenV3.List[0, 5]);
        CheckDict(Gen.Dictionary(GenText, Gen.Double)[0, 8]);
        CheckDict(Gen.Dictionary(Gen.Int, GenV2)[0, 8]);
        CheckDict(Gen.Dictionary(GenFamily, Gen.Int)[0, 3]);
        CheckSeq(Gen.Select(GenFamily, Gen.Int, (f, l) => (f, l)).Array[0, 10].Select(a => new Queue<(Family, int)>(a)));
        CheckSeq(Gen.Select(GenFamily, Gen.Int, (f, l) => new Pair(f, l)).List[0, 5]);
        // Slot is a class without its own Equals, so the samples compare text; every field is
        // filled to make sure none is left out.
        Gen.Select(GenFamily, Gen.Int, Gen.Bool, GenText, Gen.Float, Gen.Double, GenV2, GenV3)
            .Select(t => new Slot { family = t.Item1, level = t.Item2, locked = t.Item3, note = t.Item4, weight = t.Item5, value = t.Item6, offset = t.Item7, position = t.Item8 })
            .Sample(s => Serializer.Serialize(RoundTrip(s)) == Serializer.Serialize(s));
        // Days stop at 28 so that each combination is a real date in any month, which keeps the
        // clamping and the exceptions out of this check.
        Gen.Select(Gen.Int[1, 9999], Gen.Int[1, 12], Gen.Int[1, 28], Gen.Int[0, 23], Gen.Int[0, 59], Gen.Int[0, 59])
            .Select(t => new SerializableDateTime(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6))
            .Sample(d => RoundTrip(d).Equals(d));
        Gen.Select(Gen.Int, Gen.Int, Gen.Int, Gen.Int).Select(t => new SerializableTimeSpan(t.Item1, t.Item2, t.Item3, t.Item4)).Sample(t => RoundTrip(t).Equals(t));
        Gen.Dictionary(GenText, Gen.Int)[0, 8].Select(d => SerializableDictionary<string, int>.FromDictionary(d))
            .Sample(d => RoundTrip(d).SequenceEqual(d));
    }

    /// <summary>
    /// Asks for equal text and for Equals, so a type that fits here needs equality by content.
    /// </summary>
    private static void Check<T>(Gen<T> gen) => gen.Sample(v => Serializer.Serialize(RoundTrip(v)) == Serializer.Serialize(v) && Equals(RoundTrip(v), v));

    /// <summary>
    /// Lists, arrays and queues compare by reference, so the text decides; it also shows whether
    /// the order was kept.
    /// </summary>
    private static void CheckSeq<T>(Gen<T> gen) where T : System.Collections.IEnumerable =>
        gen.Sample(v => Serializer.Serialize(RoundTrip(v)) == Serializer.Serialize(v));

    /// <summary>
    /// Looks pairs up by key, so the order of enumeration does not matter. Equal counts together
    /// with every original key being present rule out extra entries.
    /// </summary>
    private static void CheckDict<TKey, TValue>(Gen<Dictionary<TKey, TValue>> gen) where TKey : notnull =>
        gen.Sample(v =>
        {
            var back = RoundTrip(v);
            return back.Count == v.Count && v.All(p => back.ContainsKey(p.Key) && Serializer.Serialize(back[p.Key]) == Serializer.Serialize(p.Value));
        });
}

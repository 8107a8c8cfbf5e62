/*
 * Saves randomly generated values and loads them back, to show that nothing is lost between two
 * runs. Each sample goes through Again, which writes the value with one save value object and
 * reads it with a second one under the same key. Results are then compared with ==, by bit
 * pattern, by element or, through Same, by serialized text, depending on what equality means for
 * the type. All samples share the static preference store, so every sample gets its own key and
 * sampling stays on one thread.
 */
using System.Numerics;
using CsCheck;
using Zarn.Save;
using Zarn.Serialization;

namespace Framework.Tests.Save;

/// <summary>Whatever a value holds, save then load in a new run gives it back: same bits for floating point.</summary>
public class SaveValueRoundTripTests
{
    /// <summary>
    /// Numbers the keys. The increment is not atomic, so the samples below pass threads: 1.
    /// </summary>
    private static int runs;

    /// <summary>
    /// The second object is never handed the value, so what it returns has to come from the text
    /// that Save put in the store.
    /// </summary>
    private static TKind Again<TKind, T>(T value) where TKind : SaveValue<T>, new()
    {
        string key = "RoundTrip" + runs++;
        var first = SaveValue.CreateInstance<TKind>(key)!;
        first.Value = value;
        first.Save();
        var second = new TKind();
        second.Initialize(key);
        return second;
    }

    /// <summary>
    /// Arrays and dictionaries compare by reference, so their text is compared instead; this makes
    /// the order of the entries count too.
    /// </summary>
    private static bool Same<T>(T a, T b) => Serializer.Serialize(a) == Serializer.Serialize(b);

    [Fact]
    public void Values_of_every_plain_kind_survive_a_restart()
    {
        Fixture.Start();
        var text = Gen.String[Gen.Char, 0, 30];
        var v2 = Gen.Select(Gen.Float, Gen.Float, (x, y) => new Vector2(x, y));
        var v3 = Gen.Select(Gen.Float, Gen.Float, Gen.Float, (x, y, z) => new Vector3(x, y, z));
        Gen.Int.Sample(v => Again<SaveValueInt, int>(v).Value == v, threads: 1);
        Gen.Bool.Sample(v => Again<SaveValueBool, bool>(v).Value == v, threads: 1);
        // Comparing bits tells -0.0 from 0.0, which == treats as equal. For a NaN input the sample
        // passes whatever bits come back.
        Gen.Double.Sample(v => BitConverter.DoubleToInt64Bits(Again<SaveValueDouble, double>(v).Value) == BitConverter.DoubleToInt64Bits(v) || double.IsNaN(v), threads: 1);
        Gen.Float.Sample(v => BitConverter.SingleToInt32Bits(Again<SaveValueFloat, float>(v).Value) == BitConverter.SingleToInt32Bits(v) || float.IsNaN(v), threads: 1);
        text.Sample(v => Again<SaveValueString, string>(v).Value == v, threads: 1);
        v2.Sample(v => Same(Again<SaveValueVector2, Vector2>(v).Value, v), threads: 1);
        text.List[0, 8].Sample(v => Again<SaveValueListString, List<string>>(v).Value.SequenceEqual(v), threads: 1);
        Gen.Double.Array[0, 8].Sample(v => Same(Again<SaveValueArrayDouble, double[]>(v).Value, v), threads: 1);
        Gen.Dictionary(Gen.Int, v3)[0, 6].Sample(v => Same(Again<SaveValueDictionaryIntVector3, Dictionary<int, Vector3>>(v).Value, v), threads: 1);
        Gen.Dictionary(text, Gen.Double)[0, 6].Sample(v => Same(Again<SaveValueDictionaryStringDouble, Dictionary<string, double>>(v).Value, v), threads: 1);
        Gen.Dictionary(Gen.Enum<Family>(), Gen.Int)[0, 3].Sample(v => Same(Again<SaveValueFamilyLevels, Dictionary<Family, int>>(v).Value, v), threads: 1);
        // Whole seconds are all that is kept, so the expected date is cut the same way:
        // 08:09:10.987 must come back as 08:09:10.
        Gen.DateTime.Sample(d =>
        {
            var back = Again<SaveValueDateTime, SerializableDateTime>(new SerializableDateTime(d)).DateTime;
            return back == new DateTime(d.Year, d.Month, d.Day, d.Hour, d.Minute, d.Second);
        }, threads: 1);
    }
}

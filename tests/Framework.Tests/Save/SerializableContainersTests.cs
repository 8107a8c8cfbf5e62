using Zarn.Serialization;

namespace Framework.Tests.Save;

public class SerializableContainersTests
{
    [Fact]
    public void Dates_clamp_low_parts_and_drop_milliseconds()
    {
        // Month and day are raised to 1, the time parts to 0. The fields are read before DateTime
        // is touched, so the constructor itself has to clamp.
        var d = new SerializableDateTime(2025, 0, 0, -5, -1, -9);
        Assert.Equal((1, 1, 0, 0, 0), (d.month, d.day, d.hour, d.minute, d.second));
        var ms = new SerializableDateTime(new DateTime(2025, 6, 7, 8, 9, 10, 987));
        Assert.Equal(new DateTime(2025, 6, 7, 8, 9, 10), ms.DateTime);
    }

    [Fact]
    public void A_date_edited_out_of_range_is_clamped_again_on_read_and_an_impossible_one_raises()
    {
        // The initialiser sets day after the constructor has clamped, so the field really holds -3
        // until DateTime is read. That read also writes the clamped 1 back, which the next
        // assertion relies on.
        var d = new SerializableDateTime(2025, 4, 30, 0, 0, 0) { day = -3 };
        Assert.Equal(new DateTime(2025, 4, 1), d.DateTime);
        Assert.Equal(1, d.day);
        // Parts that are too high are not pulled down: 31 April and month 13 raise. ThrowsAny also
        // accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new SerializableDateTime(2025, 4, 31, 0, 0, 0).DateTime);
        Assert.ThrowsAny<ArgumentException>(() => new SerializableDateTime(2025, 13, 1, 0, 0, 0).DateTime);
    }

    /// <summary>
    /// The number of arguments decides their meaning: one is seconds, two are minutes and seconds,
    /// three start with hours. 90 stays 90 seconds in the fields and does not become 1 minute 30.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 90 }, 0, 0, 90)]
    [InlineData(new[] { 90, 0 }, 0, 90, 0)]
    [InlineData(new[] { 90 }, 0, 0, 90)]
    [InlineData(new[] { 1, 2, 3 }, 1, 2, 3)]
    public void Time_spans_are_not_normalised(int[] parts, int h, int m, int s)
    {
        var span = parts.Length switch
        {
            1 => new SerializableTimeSpan(parts[0]),
            2 => new SerializableTimeSpan(parts[0], parts[1]),
            _ => new SerializableTimeSpan(parts[0], parts[1], parts[2]),
        };
        Assert.Equal((h, m, s), (span.hours, span.minutes, span.seconds));
        Assert.Equal(new TimeSpan(h, m, s), span.TimeSpan);
    }

    [Fact]
    public void FromTimeSpan_splits_into_days_and_hours_of_the_day_and_drops_fractions()
    {
        // 26 hours give 1 day and 2 hours; the 1500 ms give 1 second, and the remaining 500 ms are
        // lost.
        var span = SerializableTimeSpan.FromTimeSpan(TimeSpan.FromHours(26) + TimeSpan.FromMilliseconds(1500));
        Assert.Equal((1, 2, 0, 1), (span.days, span.hours, span.minutes, span.seconds));
    }

    [Fact]
    public void Dictionary_keeps_insertion_order_and_refuses_a_repeated_add()
    {
        var d = new SerializableDictionary<string, int> { { "b", 1 }, { "a", 2 }, { "c", 3 } };
        var e = Assert.Throws<ArgumentException>(() => d.Add("a", 9));
        Assert.Equal("An element with the same key already exists in the dictionary.", e.Message);
        Assert.Equal(new[] { "b", "a", "c" }, d.Keys);
        Assert.Equal(new[] { 1, 2, 3 }, d.Values);
        // Setting an existing key replaces its value in place, while a new key goes to the end.
        // Add, by contrast, refuses an existing key and leaves the old value alone.
        d["a"] = 20;
        d["z"] = 26;
        Assert.Equal(new[] { "b", "a", "c", "z" }, d.Keys);
        // Removing the first pair shifts all later ones, so the lookups of "a" and "z" that follow
        // would fail if remembered positions were not adjusted.
        Assert.True(d.Remove("b"));
        Assert.Equal(20, d["a"]);
        Assert.Equal(26, d["z"]);
        Assert.False(d.TryGetValue("b", out int missing));
        Assert.Equal(0, missing);
        Assert.Throws<KeyNotFoundException>(() => d["b"]);
        d.Clear();
        Assert.Equal(0, d.Count);
    }

    [Fact]
    public void Dictionary_small_or_large_answers_as_an_ordered_plain_one()
    {
        // The fixed seed makes a failing run repeatable. The plain list of pairs serves as the
        // model: it is searched from the front and keeps insertion order.
        var random = new Random(3);
        var d = new SerializableDictionary<int, int>();
        var model = new List<(int key, int value)>();
        for (int step = 0; step < 3000; step++)
        {
            // The key range grows and shrinks, so the list crosses the size where it starts an index both ways.
            int range = step % 1000 < 500 ? 60 : 8;
            int key = random.Next(range), at = model.FindIndex(p => p.key == key);
            // Of the four equally likely draws, 0 sets, 1 removes, and 2 and 3 look up. Each
            // answer is checked against the model at once; the order is compared at the end.
            switch (random.Next(4))
            {
                case 0:
                    d[key] = step;
                    if (at >= 0) model[at] = (key, step);
                    else model.Add((key, step));
                    break;
                case 1:
                    Assert.Equal(at >= 0, d.Remove(key));
                    if (at >= 0) model.RemoveAt(at);
                    break;
                default:
                    Assert.Equal(at >= 0, d.TryGetValue(key, out int value));
                    if (at >= 0) Assert.Equal(model[at].value, value);
                    break;
            }
        }
        Assert.Equal(model.Select(p => p.key), d.Keys);
        Assert.Equal(model.Select(p => p.value), d.Values);
    }

    /// <summary>
    /// Only the pair list is written, with enum keys by name. Whatever index exists is not part of
    /// the text, so lookups have to work on an object that was filled by the deserializer and not
    /// through Add.
    /// </summary>
    [Fact]
    public void Dictionary_text_is_its_list_and_reads_back_indexed()
    {
        var d = new SerializableDictionary<Family, double> { { Family.Drink, 1.5 }, { Family.Burger, 2 } };
        string text = Serializer.Serialize(d);
        Assert.Equal("{\"list\":[{\"Key\":\"Drink\",\"Value\":1.5},{\"Key\":\"Burger\",\"Value\":2}]}", text);
        var back = Serializer.Deserialize<SerializableDictionary<Family, double>>(text);
        Assert.Equal(2, back[Family.Burger]);
        Assert.Equal(new[] { Family.Drink, Family.Burger }, back.Keys);
    }

    /// <summary>
    /// Text can hold a repeated key that Add would refuse. Reading it does not raise, and both the
    /// conversion and the indexer then have to agree on the first pair, giving 1 and not 2.
    /// </summary>
    [Fact]
    public void Conversions_keep_the_first_pair_of_a_key()
    {
        var d = Serializer.Deserialize<SerializableDictionary<string, int>>("{\"list\":[{\"Key\":\"a\",\"Value\":1},{\"Key\":\"a\",\"Value\":2}]}");
        Assert.Equal(1, SerializableDictionary<string, int>.ToDictionary(d)["a"]);
        Assert.Equal(1, d["a"]);
        var plain = new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 };
        Assert.Equal(new[] { "x", "y" }, SerializableDictionary<string, int>.FromDictionary(plain).Keys);
    }
}

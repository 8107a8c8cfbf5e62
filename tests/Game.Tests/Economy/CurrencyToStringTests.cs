/*
 * Pins the text that ResourceManager.CurrencyToString makes of an amount, together with the suffix
 * table behind it. Each table index stands for one more factor of a thousand, so 1e15 takes index
 * 5, A. The culture test swaps the current culture and puts it back, since the text must not
 * depend on it.
 */
using System.Globalization;

namespace Game.Tests.Economy;

public class CurrencyToStringTests
{
    /// <summary>
    /// Digits past the third are cut, so 999999 gives 999k, yet 999999.6 gives 1000k: rounding up
    /// does not move on to the next suffix. Negative amounts get no suffix, and amounts beyond the
    /// table turn to exponent form.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(999.5, "1000")]
    [InlineData(1000, "1k")]
    [InlineData(1234, "1.23k")]
    [InlineData(12345, "12.3k")]
    [InlineData(123456, "123k")]
    [InlineData(999999, "999k")]
    [InlineData(999999.6, "1000k")]
    [InlineData(1500000, "1.5m")]
    [InlineData(2e9, "2b")]
    [InlineData(1e12, "1t")]
    [InlineData(1e15, "1A")]
    [InlineData(2.5e90, "2.5Z")]
    [InlineData(1e93, "1AA")]
    [InlineData(1e171, "1BA")]
    [InlineData(1.5e246, "1.5BZ")]
    [InlineData(-1500, "-1500")]
    [InlineData(1e249 * 1e10, "1.00e+259")]
    [InlineData(1e300, "1.00e+300")]
    [InlineData(double.MaxValue, "1.80e+308")]
    public void Amounts_shorten_to_three_significant_digits_and_a_suffix(double value, string expected)
    {
        Assert.Equal(expected, ResourceManager.CurrencyToString(value));
    }

    [Fact]
    public void The_suffix_table_runs_from_nothing_to_BZ()
    {
        // One empty entry, four for k to t, 26 single letters and 52 pairs from AA to BZ make 83.
        Assert.Equal(83, ResourceManager.suffix.Length);
        Assert.Equal("", ResourceManager.suffix[0]);
        Assert.Equal("A", ResourceManager.suffix[5]);
        Assert.Equal("Z", ResourceManager.suffix[30]);
        Assert.Equal("AA", ResourceManager.suffix[31]);
        Assert.Equal("BZ", ResourceManager.suffix[82]);
    }

    [Fact]
    public void A_device_with_a_decimal_comma_still_reads_a_point()
    {
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only; its clone can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            // Proves the comma culture is in force, otherwise the next checks would show nothing.
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
            Assert.Equal("1.23k", ResourceManager.CurrencyToString(1234));
            Assert.Equal("4.5m", ResourceManager.CurrencyToString(4.5e6));
            Assert.Equal("1.00e+300", ResourceManager.CurrencyToString(1e300));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}

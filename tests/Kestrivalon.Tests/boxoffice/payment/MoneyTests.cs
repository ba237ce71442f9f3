/*
 * Fixes how amounts are written and read. Text2 gives two decimals, General the shortest form, and
 * Read and TryRead accept a comma or a point whatever the culture. The tests work on decimals and
 * set the culture with CultureScope, since the separator in the written text depends on it.
 */
using System.Globalization;
using Kestrivalon.BoxOffice.Payment;

namespace Kestrivalon.Tests.BoxOffice.Payment;

public sealed class MoneyTests
{
    /// <summary>
    /// The rows sit on the edges: exact halves go away from zero on both sides, so 2.675 gives 2.68
    /// and -2.675 gives -2.68. A value that rounds to zero, such as -0.004, loses its minus sign.
    /// The long value is 44 / 1.055.
    /// </summary>
    public static TheoryData<string, string, string> Rounding => new()
    {
        // value, French text, English text
        { "1.005", "1,01", "1.01" },
        { "1.125", "1,13", "1.13" },
        { "2.675", "2,68", "2.68" },
        { "-2.675", "-2,68", "-2.68" },
        { "-1.005", "-1,01", "-1.01" },
        { "0.004", "0,00", "0.00" },
        { "-0.004", "0,00", "0.00" },
        { "41.706161137440758293838862559", "41,71", "41.71" },
        { "1234567.891", "1234567,89", "1234567.89" },
        { "20", "20,00", "20.00" },
    };

    [Theory]
    [MemberData(nameof(Rounding))]
    public void Two_decimals_round_half_away_from_zero_in_the_current_culture(string value, string french, string english)
    {
        var v = decimal.Parse(value, CultureInfo.InvariantCulture);
        using (new CultureScope("fr-FR")) Assert.Equal(french, Money.Text2(v));
        using (new CultureScope("en-US")) Assert.Equal(english, Money.Text2(v));
    }

    [Fact]
    public void Sums_of_prices_stay_exact()
    {
        using var _ = new CultureScope("fr-FR");
        // In binary floating point 3 x 12.1 is 36.300000000000004 and 0.1 + 0.2 is 0.30000000000000004.
        Assert.Equal("36,3", Money.General(12.1m + 12.1m + 12.1m));
        Assert.Equal("36,30", Money.Text2(3 * Money.Read("12.1")));
        Assert.Equal("0,3", Money.General(Money.Read("0,1") + Money.Read("0.2")));
        // 3 x 3.35 is exactly 10.05, so rounding has nothing to hide.
        Assert.Equal("10,05", Money.Text2(Money.Read("3.35") * 3));
    }

    [Theory]
    [InlineData("fr-FR", "12.50", "12,5")]
    [InlineData("fr-FR", "20", "20")]
    [InlineData("fr-FR", "1234.5", "1234,5")]
    [InlineData("en-US", "1234.5", "1234.5")]
    [InlineData("de-CH", "1234.5", "1234.5")]
    [InlineData("fr-FR", "-12.5", "-12,5")]
    public void General_form_has_no_trailing_zeros_and_no_group_separator(string culture, string value, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, Money.General(decimal.Parse(value, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Only_the_decimal_separator_of_the_culture_is_taken()
    {
        // Swedish writes a true minus sign (U+2212) and a blank as group separator; readers of the
        // kept texts would not read those.
        using var _ = new CultureScope("sv-SE");
        Assert.Equal("-1234,50", Money.Text2(-1234.5m));
        // A written amount must read back to the same value, even in a culture whose own minus
        // sign differs.
        Assert.Equal(-1234.5m, Money.Read(Money.Text2(-1234.5m)));
    }

    /// <summary>
    /// The comma is a decimal mark and not a group separator, so "1,5e2" is 1.5 x 100 = 150. Text
    /// that is no number gives 0, and so does a number that is too large: 1e9 is still taken, -2e9
    /// is not.
    /// </summary>
    [Theory]
    [InlineData("12.5", "12.5")]
    [InlineData("12,5", "12.5")]
    [InlineData(" -3,25 ", "-3.25")]
    [InlineData("abc", "0")]
    [InlineData("", "0")]
    [InlineData("1,5e2", "150")]
    [InlineData("1e9", "1000000000")]
    // Not amounts: sums of a few would overflow.
    [InlineData("1e28", "0")]
    [InlineData("1e30", "0")]
    [InlineData("-2e9", "0")]
    public void Amounts_read_with_a_comma_or_a_point(string text, string expected)
    {
        using var _ = new CultureScope("fr-FR");
        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture), Money.Read(text));
    }

    [Fact]
    public void A_number_too_large_to_be_an_amount_is_said_once_in_the_debug_log()
    {
        // The log is shared by the whole process, so the current one is kept and put back at the
        // end.
        var old = Kestrivalon.Platform.AppServices.log;
        var log = new Kestrivalon.Platform.DebugLog(null, console: false);
        Kestrivalon.Platform.AppServices.log = log;
        try
        {
            // A number no other test reads: the once-only note is kept per thread across tests.
            for (var i = 0; i < 3; i++) Assert.False(Money.TryRead("7e30", out _));
            Assert.Equal(0m, Money.Read("abc"));
            // Three failed reads of the same text leave one line.
            Assert.Single(log.Recent(), l => l.Contains("amount not read: 7e30", StringComparison.Ordinal));
        }
        finally
        {
            // Put back in finally, so that a failed check does not leave later tests writing to
            // this log.
            Kestrivalon.Platform.AppServices.log = old;
        }
    }
}

/*
 * Pins down how wire text turns into ints, decimals, dates, colours and records, and how values
 * are written back. Reader tests feed raw strings to FieldReader and expect a fixed fallback for
 * bad input: zero for numbers, DateTime.MinValue or null for dates. Writer tests check exact
 * output, and a round trip joins PayloadWriter to WireRecords and WireRecord. Each test starts
 * under a French current culture, which is process state that must be put back afterwards.
 */
using System.Globalization;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.Wire.Fields;

public sealed class FieldCodecTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture as it was
    /// before the switch to French.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    // A comma-decimal device: a reader that followed the device would fail on points.
    public FieldCodecTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");

    /// <summary>
    /// xUnit builds and disposes one instance per test case, so this also undoes the Thai culture
    /// that one test sets for itself.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// The whole text must be a number: "12abc" gives 0, not 12. 2147483648 is one past
    /// int.MaxValue and also gives 0 rather than wrapping or throwing.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483648", 0)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("12abc", 0)]
    [InlineData("1.5", 0)]
    [InlineData("1 000", 0)]
    public void Integers(string wire, int expected) => Assert.Equal(expected, FieldReader.ReadInt(wire));

    /// <summary>
    /// Comma and point are both decimal marks and neither groups thousands, so "1,000.5" has two
    /// marks and gives 0. "1e400" is beyond a double's range and must give 0, not infinity.
    /// </summary>
    [Theory]
    [InlineData("12,5", 12.5)]
    [InlineData("12.5", 12.5)]
    [InlineData(" -3,25 ", -3.25)]
    [InlineData("1,5E2", 150.0)]
    [InlineData("7", 7.0)]
    [InlineData("", 0.0)]
    [InlineData("abc", 0.0)]
    [InlineData("1 000", 0.0)]
    [InlineData("1,000.5", 0.0)]
    [InlineData("NaN", 0.0)]
    [InlineData("1e400", 0.0)]
    public void Decimals_take_a_comma_or_a_point(string wire, double expected) =>
        Assert.Equal(expected, FieldReader.ReadDecimal(wire));

    /// <summary>
    /// The bound of 1e9 is inclusive: -1e9 passes, while -1000000100 fails.
    /// </summary>
    [Theory]
    [InlineData(12.5, true)]
    [InlineData(-1e9, true)]
    [InlineData(0.0, true)]
    [InlineData(1e30, false)]
    [InlineData(-1.0000001e9, false)]
    [InlineData(double.NaN, false)]
    [InlineData(double.PositiveInfinity, false)]
    public void A_double_field_is_an_amount_only_within_the_bound(double field, bool amount)
    {
        Assert.Equal(amount, FieldReader.TryAmountOf(field, out var a));
        // A refused field must leave 0 in the out value. The cast sits in the true branch because
        // converting NaN, infinity or 1e30 to decimal throws.
        Assert.Equal(amount ? (decimal)field : 0m, a);
    }

    /// <summary>
    /// The text is 204 characters long, yet its trailing zeros leave the value at 12.5, so length
    /// alone must not make the comma path fail.
    /// </summary>
    [Fact]
    public void A_long_decimal_with_a_comma_still_reads() =>
        Assert.Equal(12.5, FieldReader.ReadDecimal("12," + new string('5', 1) + new string('0', 200)));

    /// <summary>
    /// In slashed forms with the year last, the day comes first: "01/05/2024" is 1 May. A missing
    /// time means midnight and missing seconds mean zero.
    /// </summary>
    public static TheoryData<string, DateTime> ReadableDates => new()
    {
        { "2024-05-01 20:30:15", new DateTime(2024, 5, 1, 20, 30, 15) },
        { "2024-05-01", new DateTime(2024, 5, 1) },
        { "2024/05/01", new DateTime(2024, 5, 1) },
        { "01/05/2024 20:30:15", new DateTime(2024, 5, 1, 20, 30, 15) },
        { "01/05/2024", new DateTime(2024, 5, 1) },
        { "2024-02-29 00:00:00", new DateTime(2024, 2, 29) },
        { " 01/05/2024 20:30 ", new DateTime(2024, 5, 1, 20, 30, 0) },
        { "2024-05-01T20:30:15", new DateTime(2024, 5, 1, 20, 30, 15) },
        { "1/5/2024", new DateTime(2024, 5, 1) },
    };

    [Theory]
    [MemberData(nameof(ReadableDates))]
    public void Dates_are_read_in_the_french_forms(string wire, DateTime expected)
    {
        Assert.Equal(expected, FieldReader.ReadDate(wire));
        Assert.Equal(expected, FieldReader.ReadOptionalDate(wire));
    }

    /// <summary>
    /// Impossible dates are refused, not rolled over: "2024-05-01 24:00:00" does not become 2 May,
    /// and 29 February fails in 2023.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("pas une date")]
    [InlineData("0000-00-00 00:00:00")]
    [InlineData("1980-13-45")]
    [InlineData("31/02/2024")]
    [InlineData("2023-02-29")]
    [InlineData("2024-05-01 24:00:00")]
    [InlineData("2024-05-01 20:60:00")]
    public void Unreadable_dates_give_the_minimal_date_or_absent(string wire)
    {
        Assert.Equal(DateTime.MinValue, FieldReader.ReadDate(wire));
        Assert.Null(FieldReader.ReadOptionalDate(wire));
    }

    // The wire forms are read without the culture's parser; they must agree with it.
    [Theory]
    [InlineData("2024-05-01 20:30:15")]
    [InlineData("2024/12/31 23:59:59")]
    [InlineData("1999-01-09")]
    [InlineData("09/01/1999 07:08:09")]
    [InlineData("29/02/2024")]
    [InlineData("29/02/2023")]
    [InlineData("0000-00-00 00:00:00")]
    [InlineData("2024-00-10")]
    [InlineData("2024-13-01")]
    [InlineData("13/13/2024")]
    [InlineData("00/05/2024")]
    [InlineData("2024-05-01 24:00:00")]
    [InlineData("2024-05-01 23:00:60")]
    public void Wire_forms_agree_with_the_french_lenient_reader(string wire)
    {
        // The expected value is computed by the platform parser, so a new wire form can be added
        // here without working out its answer. The culture is passed explicitly and does not
        // depend on the constructor.
        var ok = DateTime.TryParse(wire, CultureInfo.GetCultureInfo("fr-FR"), DateTimeStyles.AllowWhiteSpaces, out var lenient);
        Assert.Equal(ok ? lenient : DateTime.MinValue, FieldReader.ReadDate(wire));
    }

    [Fact]
    public void Values_are_written_in_wire_forms_whatever_the_device()
    {
        // A Buddhist-calendar device would write year 2567 through its own calendar.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("th-TH");
        // The single-digit month, day and second show up any lost zero padding.
        var at = new DateTime(2024, 5, 1, 20, 30, 5);

        Assert.Equal("2024-05-01 20:30:05", FieldWriter.Date(at));
        Assert.Equal("01/05/2024 20:30:05", FieldWriter.FrenchDate(at));
        Assert.Equal("2024/05/01", FieldWriter.BirthDate(at));
        Assert.Equal("12.5", FieldWriter.Decimal(12.5));
        Assert.Equal("-3", FieldWriter.Int(-3));
        // Channels scale from 0–1 to 0–255 in hex: 128/255 becomes 80. Alpha is not written.
        Assert.Equal("FF8000", FieldWriter.Colour(new RgbaColour(1f, 128 / 255f, 0f, 1f)));
    }

    [Fact]
    public void A_written_payload_splits_back_into_its_records_and_fields()
    {
        var at = new DateTime(2024, 5, 1, 20, 30, 5);
        // Record() opens a record, and the first call must not leave an empty one ahead of it. The
        // null date still takes up a field, written as empty text, so later indexes do not shift.
        var payload = new PayloadWriter()
            .Record().Field(7).Field("l'été").Field(12.5).Field(at).Field((DateTime?)null).Field(new RgbaColour(0f, 0f, 1f, 1f))
            .Record().Field("")
            .Record().Field(-1)
            .ToString();

        var records = new List<string[]>();
        // One buffer serves every record, allocated outside the loop because stackalloc memory is
        // only released when the method returns. Its eight slots exceed the six fields of the
        // longest record, so none are merged.
        Span<Range> buffer = stackalloc Range[8];
        foreach (var text in new WireRecords(payload))
        {
            var r = new WireRecord(text, buffer);
            var fields = new string[r.Count];
            // Fields are copied to strings here, before the next record reuses the buffer.
            for (var i = 0; i < r.Count; i++) fields[i] = r.Text(i);
            records.Add(fields);
            if (records.Count == 1)
            {
                Assert.Equal((7, 12.5, at, (DateTime?)null), (r.Int(0), r.Decimal(2), r.Date(3), r.OptionalDate(4)));
                Assert.Equal(new RgbaColour(0f, 0f, 1f, 1f), r.Colour(5));
            }
        }

        Assert.Equal(3, records.Count);
        Assert.Equal(["7", "l'été", "12.5", "2024-05-01 20:30:05", "", "0000FF"], records[0]);
        Assert.Equal([""], records[1]);
        Assert.Equal(["-1"], records[2]);
    }

    /// <summary>
    /// Separators stand between records, so three of them give four records, and an empty payload
    /// still gives one empty record.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("a", new[] { "a" })]
    [InlineData("a\u0001\u0001b\u0001", new[] { "a", "", "b", "" })]
    public void Payloads_split_into_records_keeping_empty_ones(string payload, string[] expected)
    {
        var records = new List<string>();
        foreach (var text in new WireRecords(payload)) records.Add(text.ToString());
        Assert.Equal(expected, records);
    }

    [Theory]
    [InlineData("a\u0002\u0002c", 4, new[] { "a", "", "c" })]
    [InlineData("a\u0002\u0002c", 3, new[] { "a", "", "c" })]
    [InlineData("a\u0002\u0002c", 2, new[] { "a", "\u0002c" })]
    [InlineData("", 3, new[] { "" })]
    [InlineData("\u0002", 3, new[] { "", "" })]
    public void A_record_splits_into_fields_and_a_full_buffer_keeps_the_rest_in_its_last_slot(string text, int slots, string[] expected)
    {
        var r = new WireRecord(text, new Range[slots]);
        var fields = new string[r.Count];
        for (var i = 0; i < r.Count; i++) fields[i] = r[i].ToString();
        Assert.Equal(expected, fields);
    }
}

/*
 * Checks how vcloud's parsers turn separated text into records. The theories take a ParserCase by
 * name, build payloads with Record from Good or Bad values, and compare the parsed fields with
 * Expected or Fallback, so those helpers must agree type by type. The remaining tests cover rules
 * particular to one parser: appending reservations, system commands, birth dates and payment
 * colours. The signed-in state is reset before and after each test, and the culture is put back,
 * because both are shared beyond the test instance.
 */
using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class ParserTests : IDisposable
{
    /// <summary>
    /// RS stands between records and FS between the fields of one record.
    /// </summary>
    private const char RS = '\u0001';
    private const char FS = '\u0002';

    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public ParserTests()
    {
        login.ResetSignedInState();
        // Wire dates are French whatever the device: a month-first device must not change them.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        login.ResetSignedInState();
    }

    // A readable value for each wire position, of the type the record field holds: decimals
    // with a comma, dates alternately year first and day first (day under 13 so that a
    // month-first reading would differ).
    private static string Good(Type t, int pos)
    {
        if (t == typeof(int)) return (100 + pos).ToString(CultureInfo.InvariantCulture);
        if (t == typeof(double)) return $"{pos},25";
        // Position 3 gives "04/03/2024 12:03:07", which a month-first reading would turn into 3
        // April; position 4 gives "2024-03-05 12:04:07". Putting the position in the minutes also
        // makes a date read from the wrong field show up.
        if (t == typeof(DateTime) || t == typeof(DateTime?))
            return pos % 2 == 0 ? $"2024-03-{Day(pos):00} 12:{pos:00}:07" : $"{Day(pos):00}/03/2024 12:{pos:00}:07";
        if (t == typeof(RgbaColour)) return "FF8000";
        return $"f{pos} l'été ";
    }

    /// <summary>
    /// Must stay in step with Good: at position 4, "104" gives 104 and "4,25" gives 4.25. The text
    /// keeps its trailing space, so a parser that trimmed it would fail.
    /// </summary>
    private static object Expected(Type t, int pos)
    {
        if (t == typeof(int)) return 100 + pos;
        if (t == typeof(double)) return pos + 0.25;
        if (t == typeof(DateTime) || t == typeof(DateTime?)) return new DateTime(2024, 3, Day(pos), 12, pos, 7);
        if (t == typeof(RgbaColour)) return new RgbaColour(1f, 128 / 255f, 0f, 1f);
        return $"f{pos} l'été ";
    }

    /// <summary>
    /// Stays within 1 to 12, so the day is also a valid month: position 0 gives 1, 11 gives 12 and
    /// 12 gives 1 again.
    /// </summary>
    private static int Day(int pos) => pos % 12 + 1;

    /// <summary>
    /// typeof(DateTime) does not match a nullable date, so nullable dates fall through with the
    /// strings and get an empty value.
    /// </summary>
    private static string Bad(Type t)
    {
        if (t == typeof(int)) return "douze";
        if (t == typeof(double)) return "abc";
        if (t == typeof(DateTime)) return "pas une date";
        if (t == typeof(RgbaColour)) return "zz";
        return "";
    }

    /// <summary>
    /// A plain date falls back to the minimum date while a nullable one becomes null, which is why
    /// the two types are tested apart here.
    /// </summary>
    private static object? Fallback(Type t)
    {
        if (t == typeof(int)) return 0;
        if (t == typeof(double)) return 0.0;
        if (t == typeof(DateTime)) return DateTime.MinValue;
        if (t == typeof(DateTime?)) return null;
        if (t == typeof(RgbaColour)) return RgbaColour.OpaqueBlack;
        return "";
    }

    /// <summary>
    /// Joins the first count fields, so count must not exceed the case's field list. The extra text
    /// follows the last value directly and has to begin with FS to count as further fields.
    /// </summary>
    private static string Record(ParserCase p, int count, Func<Type, int, string> value, string extra = "")
    {
        var f = p.fields;
        return string.Join(FS, Enumerable.Range(0, count).Select(i => value(f[i].FieldType, i))) + extra;
    }

    [Theory]
    [MemberData(nameof(ParserCase.names), MemberType = typeof(ParserCase))]
    public void Every_field_is_read_from_its_wire_position(string name)
    {
        var p = ParserCase.all[name];
        var cloud = new vcloud();

        p.parse(cloud, Record(p, p.minfields, Good));

        var record = Assert.Single(p.list(cloud)!.Cast<object>());
        for (var i = 0; i < p.minfields; i++)
            Assert.True(Equals(Expected(p.fields[i].FieldType, i), p.fields[i].GetValue(record)), $"{name}.{p.fields[i].Name} (wire {i})");
    }

    [Theory]
    [MemberData(nameof(ParserCase.names), MemberType = typeof(ParserCase))]
    public void Unreadable_values_give_0_the_minimal_date_or_absent_and_texts_stay_texts(string name)
    {
        var p = ParserCase.all[name];
        var cloud = new vcloud();

        p.parse(cloud, Record(p, p.minfields, (t, _) => Bad(t)));

        var record = Assert.Single(p.list(cloud)!.Cast<object>());
        foreach (var f in p.fields)
            Assert.True(Equals(Fallback(f.FieldType), f.GetValue(record)), $"{name}.{f.Name}");
    }

    [Theory]
    [MemberData(nameof(ParserCase.names), MemberType = typeof(ParserCase))]
    public void A_record_one_field_short_is_dropped_and_fields_past_the_last_are_ignored(string name)
    {
        var p = ParserCase.all[name];
        var cloud = new vcloud();
        var n = p.minfields;
        // Three records go in: a full one, one lacking its last field, and a full one with surplus
        // fields. Two must come out, so the closing RS must not produce an empty record either.
        var payload = Record(p, n, Good) + RS + Record(p, n - 1, Good) + RS + Record(p, n, Good, FS + "en trop" + FS) + RS;

        p.parse(cloud, payload);

        var records = p.list(cloud)!.Cast<object>().ToList();
        Assert.Equal(2, records.Count);
        var last = p.fields[n - 1];
        // records[1] is the third record sent; its last known field must not have absorbed the
        // surplus text.
        Assert.Equal(Expected(last.FieldType, n - 1), last.GetValue(records[1]));
    }

    [Theory]
    [MemberData(nameof(ParserCase.names), MemberType = typeof(ParserCase))]
    public void Each_parse_stores_a_new_list_and_an_empty_payload_gives_an_empty_one(string name)
    {
        var p = ParserCase.all[name];
        var cloud = new vcloud();
        p.parse(cloud, Record(p, p.minfields, Good));
        var before = p.list(cloud)!;

        p.parse(cloud, "");

        var after = p.list(cloud);
        Assert.NotNull(after);
        Assert.Empty(after);
        Assert.NotSame(before, after);
        // The earlier list still holds its record, so parsing must not clear a list that a caller
        // may have kept.
        Assert.Single(before);
    }

    [Fact]
    public void Reservations_append_when_concat_is_set_and_replace_when_it_is_0()
    {
        var cloud = new vcloud();
        // The id, 12 and fifteen separators make 17 fields, the full length of a reservation, with
        // the last fifteen empty.
        string Res(int id) => $"{id}{FS}12" + new string(FS, 15);

        cloud.parsereserves(Res(1) + RS + Res(2), 0);
        cloud.parsereserves(Res(3), 1);
        Assert.Equal([1, 2, 3], cloud.v_reserves.Select(o => o.id));

        cloud.parsereserves(Res(4), 0);
        Assert.Equal([4], cloud.v_reserves.Select(o => o.id));
    }

    [Fact]
    public void System_commands_are_absent_until_the_first_reply()
    {
        var cloud = new vcloud();
        Assert.Null(cloud.syscmds);

        // Eight fields: the empty dt and the unreadable "x" in dtresult both become null, while
        // the date between them is read.
        cloud.parsesyscmd($"5{FS}WIXSETQUOTA{FS}{FS}2024-05-01 10:00:00{FS}x{FS}12|3{FS}ok{FS}");

        var cmd = Assert.Single(cloud.syscmds!);
        Assert.Null(cmd.dt);
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0), cmd.dtack);
        Assert.Null(cmd.dtresult);
        Assert.Equal(("WIXSETQUOTA", "12|3", "ok", ""), (cmd.type, cmd.content, cmd.result, cmd.extradatas));
    }

    [Theory]
    [InlineData("1980/05/12", "12/05/1980")]
    [InlineData("1980-05-12", "12/05/1980")]
    [InlineData("12/05/1980", "12/05/1980")]
    [InlineData("1980-13-45", "01/01/0001")]
    [InlineData("2001", "01/01/0001")]
    [InlineData("Lyon", "Lyon")]
    [InlineData("198", "198")]
    [InlineData("", "")]
    public void Birth_dates_read_year_first_are_shown_day_first(string wire, string shown)
    {
        var cloud = new vcloud();
        var fields = Enumerable.Repeat("", 21).ToArray();
        // Position 19 is fdc in the users' wire order. That field keeps the wire text, while
        // datenaissance is the displayed form derived from it.
        fields[19] = wire;

        cloud.parseusers(string.Join(FS, fields));

        var user = Assert.Single(cloud.v_users);
        // Among these cases, the texts that start with four digits are converted, giving
        // 01/01/0001 when no date can be read; the others are shown unchanged.
        Assert.Equal(shown, user.datenaissance);
        Assert.Equal(wire, user.fdc);
    }

    [Theory]
    [InlineData("FF8000", 255, 128, 0)]
    [InlineData("0000FF", 0, 0, 255)]
    [InlineData("ff8000", 255, 128, 0)]
    [InlineData("7FFF8000", 255, 128, 0)]
    [InlineData("orange", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    public void Payment_method_colours_are_hexadecimal_red_first_and_opaque(string wire, int r, int g, int b)
    {
        var cloud = new vcloud();

        cloud.parsepms($"1{FS}CB{FS}{wire}{FS}0{FS}0");

        // With eight digits the leading pair is ignored, so 7FFF8000 equals FF8000 with an alpha
        // of 1. Unreadable or empty text gives opaque black.
        Assert.Equal(new RgbaColour(r / 255f, g / 255f, b / 255f, 1f), Assert.Single(cloud.v_pms).col);
    }
}

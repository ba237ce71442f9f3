/*
 * Exercises the eticket class below its screen: decoding of status flags, escaping, reading of
 * reply rows, reply codes and the link sent to buyers. The pure functions are called directly with
 * literal values. The rest goes through an EticketRig, whose loopback gateway runs the statements
 * or, through its fault function, answers in their place. A query leaves its reply in et.answer
 * behind a prefix, and parseetickets takes the text after it, so those two calls belong in that
 * order.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Etickets;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

public sealed class EticketGatewayTests
{
    private static eticket.etickterecord Record(uint id, uint nplace, string status) => new() { id = id, nplace = nplace, status = status };

    /// <summary>
    /// Each piece between semicolons is a sum of flags: 17 is 1 (paid) plus 16 (cancelled), so
    /// "1;17" counts two paid and one cancelled. Which flag means sent depends on the id: up to
    /// 1000323 it is 4, from 1000324 it is 128, and the other one is ignored. In the last row 9 is
    /// 1 plus 8 (used), followed by the time of use, and the unreadable "x" counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1000500u, 2u, "1;17", 2u, 0u, 0u, 1u)]
    [InlineData(1000323u, 1u, "128", 0u, 0u, 0u, 0u)]
    [InlineData(1000324u, 1u, "128", 0u, 1u, 0u, 0u)]
    [InlineData(1000323u, 1u, "4", 0u, 1u, 0u, 0u)]
    [InlineData(1000324u, 1u, "4", 0u, 0u, 0u, 0u)]
    // Pieces beyond the places are not counted; missing ones count as flags 0.
    [InlineData(1000500u, 2u, "1;1;1", 2u, 0u, 0u, 0u)]
    [InlineData(1000500u, 3u, "1;1", 2u, 0u, 0u, 0u)]
    [InlineData(1000500u, 2u, "9:2026-12-01 20:30:00;x", 1u, 0u, 1u, 0u)]
    public void Places_are_counted_by_their_flags_and_the_sent_flag_follows_the_id(uint id, uint nplace, string status, uint paid, uint sent, uint used, uint canceled)
    {
        uint p = 0, s = 0, u = 0, c = 0;
        eticket.getstatus(Record(id, nplace, status), ref p, ref s, ref u, ref c);
        Assert.Equal((paid, sent, used, canceled), (p, s, u, c));
    }

    /// <summary>
    /// 145 is 1 + 16 + 128, so it reads paid, sent and cancelled; for id 1000000 the 128 is passed
    /// over and "envoyé" drops out. Each word brings its own trailing space, which the screen tests
    /// expect too.
    /// </summary>
    [Theory]
    [InlineData("9:2026-12-01 20:30:00", 1000500u, "payé utilisé le 2026-12-01 20:30:00 ")]
    [InlineData("145", 1000500u, "payé envoyé annulé ")]
    [InlineData("145", 1000000u, "payé annulé ")]
    [InlineData("", 1000500u, "")]
    public void The_status_text_of_a_place_reads_its_flags_in_order(string piece, uint id, string text) =>
        Assert.Equal(text, eticket.getstatusstr(piece, id));

    /// <summary>
    /// Quotes and backslashes are both doubled, and null becomes an empty text. The third row has
    /// the two side by side: doubling only the quote would leave a backslash able to escape it.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("O'Brien", "O''Brien")]
    [InlineData(@"a\'b", @"a\\''b")]
    [InlineData(@"C:\x", @"C:\\x")]
    public void Values_are_escaped_for_a_string_literal(string? value, string escaped) => Assert.Equal(escaped, eticket.sqlesc(value));

    /// <summary>
    /// The order of the properties matters here, because the parser reads them by position and not
    /// by name.
    /// </summary>
    private static string Row(string id, string nplace, string? payddate = "2026-12-01 10:00:00", string price = "14") =>
        "{\"id\":\"" + id + "\",\"name\":\"N" + id + "\",\"formule\":\"F\",\"type\":\"A\",\"nplace\":\"" + nplace + "\",\"price\":\"" + price
        + "\",\"status\":\"0;0\",\"email\":\"a@b.fr\",\"refpayment\":\"\",\"payddate\":" + (payddate is null ? "null" : "\"" + payddate + "\"")
        + ",\"senddate\":null,\"creationdate\":\"2026-11-30 09:15:00\",\"thisisacard\":\"0\"}";

    [AvaloniaFact]
    public void Rows_are_read_by_position_and_rows_without_id_or_places_are_dropped()
    {
        using var rig = EticketRig.Open();
        var et = rig.et;
        Assert.Equal(-101, et.parseetickets("[]"));
        Assert.Empty(et.eticketrecords);
        Assert.Equal(-101, et.parseetickets("not json }]"));

        // Three of these seven rows survive. Id 0, zero places, a row with too few values and
        // places of "abc" are dropped, while a missing or unreadable date only leaves that date
        // unset.
        var body = "[" + string.Join(",",
            Row("1000501", "2"),
            Row("0", "2"),
            Row("1000502", "0"),
            Row("1000503", "3", payddate: null, price: "12,5"),
            Row("1000504", "1", payddate: "01/12/2026 10:00"),
            "{\"id\":\"1000505\",\"nplace\":\"2\"}",
            Row("1000506", "abc")) + "]";
        Assert.Equal(0, et.parseetickets(body));
        Assert.Equal([1000501u, 1000503u, 1000504u], et.eticketrecords.Select(r => r.id));
        var first = et.eticketrecords[0];
        Assert.Equal(("N1000501", "F", "A", 2u, 14.0, "0;0", "a@b.fr"), (first.name, first.formule, first.type, first.nplace, first.price, first.status, first.email));
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 0), first.payddate);
        // DateTime.MinValue stands for "no date", whether the reply held null or a text in another
        // format.
        Assert.Equal(DateTime.MinValue, first.senddate);
        Assert.Equal(new DateTime(2026, 11, 30, 9, 15, 0), first.creationdate);
        // A decimal comma is read as well as a point: "12,5" gives 12.5.
        Assert.Equal(12.5, et.eticketrecords[1].price);
        Assert.Equal(DateTime.MinValue, et.eticketrecords[1].payddate);
        Assert.Equal(DateTime.MinValue, et.eticketrecords[2].payddate);
    }

    [AvaloniaFact]
    public void Replies_are_classified_as_success_empty_sql_error_or_no_reply()
    {
        using var rig = EticketRig.Open();
        var et = rig.et;
        // Blank replies give -2 and a bare "NOK". A reply whose first visible character is a minus
        // sign gives -3, and its leading spaces are kept in the answer.
        var cases = new (string reply, int code, string answer)[]
        {
            ("[{\"id\":\"1\"}]", 0, "OK*[{\"id\":\"1\"}]"),
            ("  \n\t ", -2, "NOK"),
            ("", -2, "NOK"),
            ("  -ERR You have an error", -3, "ERR*  -ERR You have an error"),
        };
        foreach (var (reply, code, answer) in cases)
        {
            rig.gateway.fault = _ => reply;
            Assert.Equal(code, et.sqlquerysync3("select 1"));
            Assert.Equal(answer, et.answer);
        }
        Assert.True(rig.app.log.Contains("sqlquerysync3 SQL error   -ERR You have an error for: select 1"));

        // The same classification step-wise.
        rig.gateway.fault = _ => "-oops";
        // Zero means the coroutine is still running, so it has to be reset before each start or
        // the wait below would end on the previous result.
        et.sqlquerysync2ret = 0;
        et.StartCoroutine(et.sqlquerysync2("select 2"));
        rig.app.FramesUntil(() => et.sqlquerysync2ret != 0);
        Assert.Equal(-3, et.sqlquerysync2ret);
        rig.gateway.fault = _ => "[]";
        et.sqlquerysync2ret = 0;
        et.StartCoroutine(et.sqlquerysync2("select 3"));
        rig.app.FramesUntil(() => et.sqlquerysync2ret != 0);
        // Success is 1 here but 0 in sqlquerysync3, since 0 already means "not finished".
        Assert.Equal(1, et.sqlquerysync2ret);

        // The statement travels URL-escaped in "query" and arrives whole.
        Assert.Equal("select 3", rig.Statements().Last());
        // With no fault function the gateway runs the statement itself.
        rig.gateway.fault = null;
        // Left unescaped, the & would end the value, the + would turn into a space and %41 into an
        // A.
        const string odd = "select * from eticketsnew where id='1&x=2 %41+#'";
        et.sqlquerysync3(odd);
        Assert.Equal(odd, rig.Statements().Last());

        // With the gateway gone the call fails at the connection, which gives -1. The rig disposes
        // the gateway again at the end, so a second Dispose has to be harmless.
        rig.gateway.Dispose();
        Assert.Equal(-1, et.sqlquerysync3("select 1"));
        Assert.StartsWith("ERR*", et.answer);
    }

    [AvaloniaFact]
    public void A_silent_gateway_gives_up_after_the_time_out_instead_of_holding_the_screen()
    {
        using var rig = EticketRig.Open(timeoutms: 300);
        rig.gateway.delay = TimeSpan.FromSeconds(10);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(-1, rig.et.sqlquerysync3("select * from eticketsnew"));
        // The limit lies between the 300 ms time-out and the 10 s delay, so the test can only pass
        // if the time-out ended the wait.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"waited {watch.Elapsed}");
        Assert.Equal("ERR*time-out", rig.et.answer);
    }

    [AvaloniaFact]
    public void Quotes_and_backslashes_in_every_value_stay_data_through_insert_look_up_and_update()
    {
        // Row 1000400 is a bystander: if part of a value ran as a statement, its name would no
        // longer be "X".
        using var rig = EticketRig.Open(g => g.Insert(("id", "1000400"), ("name", "X"), ("nplace", "1"), ("status", "0")));
        var et = rig.et;
        // The text tries to close its literal after a backslash, and its last backslash would
        // swallow the closing quote if it were not doubled.
        const string evil = @"O'Brien\'); UPDATE eticketsnew SET name='pwned' WHERE 1=1; -- \";
        var rec = new eticket.etickterecord
        {
            name = evil,
            formule = @"F\\'",
            type = "'",
            nplace = 2,
            price = 12.5,
            status = "0;0",
            email = "o'brien@x.fr",
            refpayment = @"\",
            creationdate = new DateTime(2026, 12, 27, 10, 11, 12),
        };
        Assert.Equal(0, et.addeticket(ref rec));
        // The id comes back through the ref parameter: the row after 1000400 gets 1000401.
        Assert.Equal(1000401u, rec.id);
        Assert.Equal(evil, rig.gateway.Value(rec.id, "name"));
        Assert.Equal("X", rig.gateway.Value(1000400, "name"));
        Assert.Equal(("'", @"F\\'", @"\", "12.5", "2026-12-27 10:11:12"),
            (rig.gateway.Value(rec.id, "type"), rig.gateway.Value(rec.id, "formule"), rig.gateway.Value(rec.id, "refpayment"),
                rig.gateway.Value(rec.id, "price"), rig.gateway.Value(rec.id, "creationdate")));

        rec.status = @"1;1\'";
        rec.name = evil + "2";
        Assert.Equal(0, et.updateeticket(rec));
        Assert.Equal(evil + "2", rig.gateway.Value(rec.id, "name"));
        Assert.Equal(@"1;1\'", rig.gateway.Value(rec.id, "status"));
        // An unset date is written by the update as the minimum date, not as NULL, and reads back
        // as DateTime.MinValue.
        Assert.Equal("0001-01-01 00:00:00", rig.gateway.Value(rec.id, "payddate"));
        Assert.Equal("X", rig.gateway.Value(1000400, "name"));

        // Read back, the values are unchanged.
        Assert.Equal(0, et.sqlquerysync3("select * from eticketsnew"));
        // The first three characters are the "OK*" prefix, which is not part of the JSON.
        Assert.Equal(0, et.parseetickets(et.answer[3..]));
        var back = et.eticketrecords.Single(r => r.id == rec.id);
        Assert.Equal((evil + "2", @"F\\'", "'", "o'brien@x.fr", @"\", DateTime.MinValue), (back.name, back.formule, back.type, back.email, back.refpayment, back.payddate));

        // This record still has id 0, so there is no stored row to update.
        Assert.Equal(-4, et.updateeticket(new eticket.etickterecord { nplace = 1 }));
    }

    [AvaloniaFact]
    public void An_insert_whose_look_up_fails_or_finds_no_id_is_reported_by_its_code()
    {
        using var rig = EticketRig.Open();
        var et = rig.et;
        var rec = new eticket.etickterecord { name = "A", email = "a@b.fr", nplace = 1, status = "0", creationdate = new DateTime(2026, 1, 2, 3, 4, 5) };
        // The code tells which step failed: -1 the insert, -2 an unanswered look-up, -3 a look-up
        // that answered without a usable id. The last two rows show that an id of 0 and a missing
        // id are treated alike.
        var cases = new (Func<string, string?> fault, int code)[]
        {
            (q => q.StartsWith("INSERT") ? "-ERR duplicate" : null, -1),
            (q => q.StartsWith("SELECT id") ? "" : null, -2),
            (q => q.StartsWith("SELECT id") ? "[{\"id\":\"0\"}]" : null, -3),
            (q => q.StartsWith("SELECT id") ? "[{\"nope\":\"5\"}]" : null, -3),
        };
        foreach (var (fault, code) in cases)
        {
            rig.gateway.fault = fault;
            var copy = rec;
            Assert.Equal(code, et.addeticket(ref copy));
            Assert.Equal(0u, copy.id);
        }
    }

    [Fact]
    public void A_dollar_in_the_buyers_texts_does_not_shift_the_page_fields()
    {
        var et = new eticket.etickterecord
        {
            id = 42, name = "Du$pont", formule = "A$B", type = "$", nplace = 1, price = 10,
            creationdate = new DateTime(2026, 11, 30, 9, 15, 0),
        };
        var link = eticket.link("https://e.test/p.php", et);
        // The dollar separates the fields of the page, so one left in a buyer's text would add a
        // field and shift those after it. Each is replaced by a space: type "$" ends up as "( )".
        var fields = Uri.UnescapeDataString(link["https://e.test/p.php?r=".Length..]).Split('$');

        Assert.Equal(7, fields.Length);
        Assert.Equal(["1", "Ticket prépayé", "Du pont", "A B ( )", "42", "30-11-2026"], new[] { fields[0], fields[2], fields[3], fields[4], fields[5], fields[6] });
    }
}

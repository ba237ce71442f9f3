/*
 * Pins down the text formats a reservation is stored in, mostly by calling static helpers on
 * literal strings. SlotList and TicketLists handle the parallel per-ticket lists, where slot i of
 * types, printed, refunded and scanned describes the same ticket. ShowTariffs turns a type into a
 * price and VAT rate, PaymentHistory appends and reads payment entries, and OriginHistory does the
 * same for the trail of edits and the codes found in it. Times are passed in so that the expected
 * texts are exact. Only the origin trail test changes shared sign-in state, and it resets it
 * afterwards.
 */
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Tests.BoxOffice.Payment;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class TicketListTests
{
    /// <summary>
    /// The count is the number of semicolons plus one, except for an empty text, which holds none:
    /// ";1;" has 3 slots, "" has 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("0", 1)]
    [InlineData(";1;", 3)]
    [InlineData("0;0;2;2", 4)]
    [InlineData(";;", 3)]
    [InlineData("7$12/03/2024 20:01:02;;", 3)]
    public void Slot_lists_round_trip_and_an_empty_text_holds_no_slot(string text, int count)
    {
        var list = SlotList.Parse(text);
        Assert.Equal(count, list.Count);
        Assert.Equal(count, SlotList.CountOf(text));
        Assert.Equal(text, list.ToString());
        // The loop runs one slot past the end on purpose: there both ways of reading must give ""
        // instead of failing.
        for (var i = 0; i <= count; i++) Assert.Equal(list[i], SlotList.SlotOf(text, i));
        Assert.Equal("", list[count + 5]);
    }

    [Fact]
    public void Readers_take_missing_slots_as_not_refunded_and_not_scanned()
    {
        const string printed = "1201;0;1203";
        // Slot 1 is "0", not issued; slot 3 lies past the end and also reads as not issued.
        Assert.Equal([true, false, true, false], Enumerable.Range(0, 4).Select(i => TicketLists.IsPrinted(printed, i)));
        // An empty printed list has no ticket at all, not one printed ticket.
        Assert.False(TicketLists.IsPrinted("", 0));
        Assert.False(TicketLists.AnyPrinted(""));
        // An empty slot inside a list counts as issued: only "0" is not.
        Assert.True(TicketLists.AnyPrinted("0;;0"));
        // Stricter than AnyPrinted: the empty slot counts as issued but carries no number, so the
        // same text gives true there and false here.
        Assert.False(TicketLists.AnyTicketNumber("0;;0"));
        Assert.Equal(1203, TicketLists.TicketNumber(printed, 2));
        Assert.Equal(0, TicketLists.TicketNumber(printed, 1));

        Assert.False(TicketLists.IsRefunded("", 1));
        Assert.True(TicketLists.IsRefunded(";1", 1));
        Assert.False(TicketLists.IsRefunded(";1", 2));
        Assert.False(TicketLists.IsScanned("7$01/01/2024 10:00:00", 1));
        // A scan slot is the user id, "$", then the time, which is kept as text and not parsed.
        Assert.Equal(new ScanMark(7, "01/01/2024 10:00:00"), TicketLists.ScanOf(";7$01/01/2024 10:00:00", 1));
        Assert.Null(TicketLists.ScanOf("", 0));
    }

    [Fact]
    public void Writers_pad_to_printed_and_keep_an_earlier_scan()
    {
        const string printed = "1201;1202;1203";
        // The result has as many slots as printed, so the lists stay aligned even when the stored
        // one was empty or null: three printed tickets with slot 1 refunded give ";1;".
        Assert.Equal(";1;", TicketLists.WithRefunded("", printed, [1]));
        Assert.Equal(";1;1", TicketLists.WithRefunded(";1;", printed, [2]));
        Assert.Equal("1;;", TicketLists.WithRefunded(null, printed, [0]));
        // Only printed tickets are refunded.
        Assert.Throws<ArgumentException>(() => TicketLists.WithRefunded("", "1201;0", [1]));

        var at = new DateTime(2024, 3, 5, 20, 15, 0);
        var scanned = TicketLists.WithScanned("", printed, [2], 7, at);
        Assert.Equal(";;7$05/03/2024 20:15:00", scanned);
        // Slot 1 takes the new scan by user 9, while slot 2, asked for again, keeps user 7 and
        // 20:15.
        Assert.Equal(";9$05/03/2024 21:00:00;7$05/03/2024 20:15:00",
            TicketLists.WithScanned(scanned, printed, [1, 2], 9, at.AddMinutes(45)));

        // Each pair is a tariff and a count: two of tariff 0, none of 1 and one of 2 give "0;0;2".
        // The second text has one "0", not issued, for each of those tickets.
        var (types, notprinted) = TicketLists.NewTickets([(0, 2), (1, 0), (2, 1)]);
        Assert.Equal("0;0;2", types);
        Assert.Equal("0;0;0", notprinted);
        Assert.Equal(("", ""), TicketLists.NewTickets([(0, 0)]));
        // Numbers run on from 1201 in the order of the slots given; slot 0 is not among them and
        // stays "0".
        Assert.Equal("0;1201;1202", TicketLists.WithTicketNumbers(notprinted, [1, 2], 1201));
        Assert.Equal("5;7;3", TicketLists.Retyped("0;2;1", s => s switch { "0" => "5", "2" => "7", _ => "3" }));
    }

    [Fact]
    public void Payment_and_refund_refuse_lists_of_different_lengths()
    {
        // Compares the number of slots, not their content: two empty lists match at zero, while
        // three types against two printed do not.
        Assert.True(TicketLists.SlotCountsMatch(new vcloud.v_reserve { types = "", printed = "" }));
        Assert.True(TicketLists.SlotCountsMatch(new vcloud.v_reserve { types = "0;1", printed = "0;12" }));
        Assert.False(TicketLists.SlotCountsMatch(new vcloud.v_reserve { types = "0;1;1", printed = "0;12" }));
    }

    [Fact]
    public void Tariffs_that_do_not_read_or_name_no_entry_are_skipped()
    {
        var tariffs = ShowTariffs.Parse("Plein:22:0:0:0:4278190335;Repas:10,5:1:1:0;Court:5");
        // The short entry Court is kept, with VAT index -1, because tickets name a tariff by
        // position and dropping it would shift those after it.
        Assert.Equal(3, tariffs.Length);
        Assert.Equal(10.5m, tariffs[1].price);
        Assert.Equal(-1, tariffs[2].vatindex);
        const string types = "1;x;3;0;-1";
        // -1 means no tariff: "x" does not read, 3 is past the last position (2), and -1 is
        // negative.
        Assert.Equal([1, -1, -1, 0, -1], Enumerable.Range(0, 5).Select(i => ShowTariffs.TariffOf(types, i, tariffs)));
        Assert.Empty(ShowTariffs.Parse(""));
        var show = new vcloud.v_show { prices = "Plein:22:0:0:0;Repas:10:1:1:0;Sans:1:0:4:0", tva = "5.5;20" };
        // The fourth field of a tariff is an index into the show's rates: 0 gives 5.5 and 1 gives
        // 20, while index 4 has no rate and gives 0.
        Assert.Equal([5.5m, 20m, 0m], new[] { 0, 1, 2 }.Select(t => ShowTariffs.VatRateOf(show, t)));
    }

    [Fact]
    public void A_refund_appends_a_four_field_entry()
    {
        using var _ = new CultureScope("fr-FR");
        var now = () => new DateTime(2024, 3, 5, 10, 0, 0);
        MethodAmount[] methods = [new(1, "Espèces", 0m), new(3, "CB", 12.5m)];
        // The refunded amount is written negative, with the current culture's comma, followed by
        // method, time and user. Espèces, at zero, leaves no entry.
        Assert.Equal("-12,5$3$2024-03-05 10:00:00$7", PaymentHistory.WithRefund("", methods, 7, now));
        Assert.Equal("20$1$2024-03-01 09:00:00$4$;-12,5$3$2024-03-05 10:00:00$7",
            PaymentHistory.WithRefund("20$1$2024-03-01 09:00:00$4$", methods, 7, now));
    }

    [Fact]
    public void A_payment_writes_one_entry_per_method_each_with_its_own_time_and_the_same_markers()
    {
        using var _ = new CultureScope("fr-FR");
        var t = new DateTime(2024, 3, 5, 10, 0, 0);
        // Each call moves the clock on by one second, so the times show how often it was read: the
        // entries carry :01 and :02, which means the zero Chèque did not read it.
        var now = () => t = t.AddSeconds(1);
        var markers = PaymentHistory.EticketMarkers([(412, 1), (412, 2)]);
        Assert.Equal("eticket[412-1]eticket[412-2]", markers);
        var tpayd = PaymentHistory.WithPayment("", [new(1, "Espèces", 20m), new(2, "Chèque", 0m), new(3, "CB", 12.5m)], 7, markers, now);
        Assert.Equal("20$1$2024-03-05 10:00:01$7$eticket[412-1]eticket[412-2];12,5$3$2024-03-05 10:00:02$7$eticket[412-1]eticket[412-2]", tpayd);
        // Free tickets only: nothing appended.
        Assert.Equal(tpayd, PaymentHistory.WithPayment(tpayd, [new(1, "Espèces", 0m)], 7, "", now));

        var entries = PaymentHistory.Parse(tpayd);
        Assert.Equal([20m, 12.5m], entries.Select(e => e.amount));
        Assert.Equal([1, 3], entries.Select(e => e.pmid));
        Assert.All(entries, e => Assert.Equal(markers, e.markers));
        Assert.All(entries, e => Assert.Equal(7, e.userid));
        Assert.Equal(32.5m, PaymentHistory.NetPaid(tpayd));
    }

    /// <summary>
    /// The columns are the stored text, the number of entries read, the net amount and whether it
    /// counts as paid. The net is text because an attribute cannot hold a decimal.
    /// </summary>
    [Theory]
    [InlineData("", 0, "0", false)]
    [InlineData("12.5$3$2024-03-05 10:00:00$7$", 1, "12.5", true)]
    [InlineData("12,5$3$2024-03-05 10:00:00$7$", 1, "12.5", true)]
    [InlineData("20$1$d$7$;-12,5$3$d$7", 2, "7.5", true)]
    // Entries of fewer than four fields are not read, yet the history is not empty: paid.
    [InlineData("20$1$d;x$1$d$7$", 1, "0", true)]
    [InlineData("abc$1$d$7$", 1, "0", true)]
    public void Reading_a_history(string tpayd, int entries, string net, bool paid)
    {
        Assert.Equal(entries, PaymentHistory.Parse(tpayd).Count);
        Assert.Equal(Money.Read(net), PaymentHistory.NetPaid(tpayd));
        // Paid depends on the text not being empty, not on the net: an unreadable amount counts as
        // 0 and the history is still paid.
        Assert.Equal(paid, PaymentHistory.IsPaid(tpayd));
    }

    [Fact]
    public void Markers_are_only_in_five_field_entries()
    {
        // The three entries have five, four and six fields. Only the first yields its markers; the
        // extra "$" in the last one makes it read as having none.
        var entries = PaymentHistory.Parse("20$1$d$7$eticket[1-1];-5$1$d$7;9$1$d$7$a$b");
        Assert.Equal(["eticket[1-1]", "", ""], entries.Select(e => e.markers));
        Assert.Equal([false, true, false], entries.Select(e => e.isrefund));
    }

    [Fact]
    public void A_history_created_edited_twice_and_moved_has_four_entries()
    {
        // The login is static and would leak into other tests, hence the reset in the finally
        // block. Id 12 matches the user added below, which is where ActingEmail finds the address.
        login.loginid = 12;
        try
        {
            var cloud = new vcloud();
            cloud.v_users.Add(new vcloud.v_user { id = 12, email = "caisse@lumavert.fr" });
            var email = OriginHistory.ActingEmail(cloud);
            var t = new DateTime(2024, 3, 1, 9, 5, 0);
            var src = new vcloud.v_show { showname = "L'Avare", dt = new DateTime(2024, 3, 9, 20, 30, 0) };
            var dst = new vcloud.v_show { showname = "Tartuffe", dt = new DateTime(2024, 3, 16, 21, 0, 0) };

            var origin = OriginHistory.Created(email, t);
            origin = OriginHistory.WithEdit(origin, email, t.AddHours(1));
            origin = OriginHistory.WithEdit(origin, email, t.AddHours(2));
            // A move is one more entry in the same list, not a replacement. Its labels give the
            // show time to the minute, while the entry's own time has seconds.
            origin = OriginHistory.WithMove(origin, OriginHistory.ShowLabel(src), OriginHistory.ShowLabel(dst), email, t.AddDays(1));

            Assert.Equal(
                "caisse@lumavert.fr:01/03/2024 09:05:00;caisse@lumavert.fr:01/03/2024 10:05:00;caisse@lumavert.fr:01/03/2024 11:05:00" +
                ";déplacé de L'Avare du 09/03/2024 20:30 vers Tartuffe du 16/03/2024 21:00 par caisse@lumavert.fr:02/03/2024 09:05:00",
                origin);
            Assert.Equal(4, origin.Split(';').Length);

            // The signed-in user not loaded: the entries carry an empty e-mail.
            login.loginid = 99;
            // A null origin is treated as empty, and the separator is still written, hence the
            // leading semicolon.
            Assert.Equal(";:01/03/2024 09:05:00", OriginHistory.WithEdit(null, OriginHistory.ActingEmail(cloud), t));
        }
        finally
        {
            login.ResetSignedInState();
        }
    }

    /// <summary>
    /// A code is the run of letters and digits after "cb=" or "qr=". An empty run still takes a
    /// place in the list, so the codes after it keep their number.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("wix cb=AB12 qr=XY9", new[] { "AB12", "XY9" })]
    [InlineData("cb=A1-cb=;qr=Z", new[] { "A1", "", "Z" })]
    // The run after a marker swallows a following "cb": the search resumes after it.
    [InlineData("acb=X1cb=Y2", new[] { "X1cb" })]
    public void Gateway_codes_are_numbered_in_order(string origin, string[] codes)
    {
        Assert.Equal(codes, OriginHistory.MarkedCodes(origin));
    }

    [Fact]
    public void Gateway_references_and_subscription_seats()
    {
        const string origin = "billetreduc (TREF=4512) %ABO=0, 1 ,0% x";
        Assert.True(OriginHistory.HasTicketReference(origin, 4512));
        // The whole number must match: 451 is only the start of 4512.
        Assert.False(OriginHistory.HasTicketReference(origin, 451));
        // The list after %ABO= is read by rank and spaces are ignored: rank 1 is " 1 " and counts,
        // ranks 0 and 2 are 0, and rank 3 does not exist.
        Assert.Equal([false, true, false, false], Enumerable.Range(0, 4).Select(r => OriginHistory.IsSubscriptionSeat(origin, r)));
        Assert.True(OriginHistory.IsSubscriptionSeat("%abo=1", 0));
    }

    [Fact]
    public void Each_ticket_reads_its_tariff_price_rate_and_state()
    {
        var show = new vcloud.v_show { prices = "Plein:22:0:0:0;Repas:10,5:1:1:0;Sans:1:0:7:0", tva = "5.5;20" };
        // The third ticket names a tariff the show no longer has; "printed" is one slot short.
        var r = new vcloud.v_reserve { types = "0;1;5;2", printed = "1201;0;1203", refunded = "1", scanned = ";;7$01/01/2024 10:00:00" };
        var tickets = TicketLists.Tickets(r, show);
        // Type 5 has no tariff, so it gives -1 with price and rate 0, but the ticket keeps its
        // place and its printed number. Sans does have a price; only its rate is 0, as VAT index 7
        // names none.
        Assert.Equal([0, 1, -1, 2], tickets.Select(t => t.tariff));
        Assert.Equal([22m, 10.5m, 0m, 1m], tickets.Select(t => t.price));
        Assert.Equal([5.5m, 20m, 0m, 0m], tickets.Select(t => t.rate));
        Assert.Equal([true, false, true, false], tickets.Select(t => t.printed));
        // The number is empty both for a "0" slot and for the missing fourth one.
        Assert.Equal(["1201", "", "1203", ""], tickets.Select(t => t.ticketnumber));
        Assert.Equal([true, false, false, false], tickets.Select(t => t.refunded));
        Assert.Equal([false, false, true, false], tickets.Select(t => t.scanned));
        // Positions count from 1, unlike slots.
        Assert.Equal([1, 2, 3, 4], tickets.Select(t => t.position));
        Assert.False(TicketLists.SlotCountsMatch(r));
        // Without a show the tickets are still listed, each without a tariff.
        Assert.All(TicketLists.Tickets(r, null), t => Assert.False(t.hastariff));
    }
}

/*
 * Checks the texts of the cash journal entries for payments, refunds and cancellations. Tickets
 * are grouped by VAT rate, and each entry holds parallel semicolon lists of rates, net sums and
 * VAT, beside a total, the payment methods, the ticket numbers and the show. Amounts follow the
 * current culture, so the tests that compare them open a CultureScope first. Show and room names
 * are looked up in a small client-side venue built for each test.
 */
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.BoxOffice.Payment;

public sealed class CashJournalTests
{
    /// <summary>
    /// Both methods start at 0 and are shared by the tests. A "with" expression makes a copy
    /// carrying the amount, so no test changes them for another.
    /// </summary>
    private static readonly MethodAmount Especes = new(1, "Espèces", 0m);
    private static readonly MethodAmount Cb = new(3, "CB", 0m);

    /// <summary>
    /// Without the room, show 40 still refers to room 2, which is then missing from the client's
    /// list.
    /// </summary>
    private static vcloud Venue(bool withroom = true)
    {
        var cloud = new vcloud();
        cloud.v_shows.Add(new vcloud.v_show
        {
            id = 40, showname = "L'Avare", dt = new DateTime(2024, 3, 9, 20, 30, 0), room = 2,
            prices = "Plein:22:0:0:0:4278190335;Repas:10:1:1:0", tva = "5.5;20",
        });
        if (withroom) cloud.v_rooms.Add(new vcloud.v_room { id = 2, name = "Grande salle" });
        cloud.v_reserves.Add(new vcloud.v_reserve { id = 815, showid = 40 });
        return cloud;
    }

    [Fact]
    public void A_payment_of_two_rates_splits_in_first_appearance_order()
    {
        using var _ = new CultureScope("fr-FR");
        var cloud = Venue();
        var j = CashJournal.Payment(cloud, cloud.v_reserves[0], [(22m, 5.5m), (10m, 20m), (22m, 5.5m)], 1201,
            [Especes with { amount = 44m }, Cb with { amount = 10m }]);

        Assert.Equal("5,50;20,00", j.ttva);
        // The two tickets at 5.5 % are summed before the split: 44 / 1.055 = 41.706, written
        // 41,71, and 44 - 41.706 = 2.294, written 2,29. For 20 %, 10 / 1.2 = 8.333 leaves 1.667.
        Assert.Equal("41,71;8,33", j.ht);
        Assert.Equal("2,29;1,67", j.tva);
        Assert.Equal("54,00", j.ttc);
        Assert.Equal("44euros Espèces;10euros CB", j.mp);
        // Ticket numbers run on from the first one given, one for each price in the list: 1201 to
        // 1203.
        Assert.Equal("tickets:1201,1202,1203", j._ref);
        Assert.Equal("L'Avare;09/03/2024 20:30:00;salle:Grande salle;id res:815", j.spectacle);
        Assert.Equal("paiement ticket(s)", j.reason);
        Assert.Equal("", j.unic);
    }

    [Fact]
    public void The_same_entry_on_an_english_device_writes_points()
    {
        using var _ = new CultureScope("en-GB");
        var cloud = Venue();
        var j = CashJournal.Payment(cloud, cloud.v_reserves[0], [(10m, 20m), (22m, 5.5m), (22m, 5.50m)], 7,
            [Especes with { amount = 12.5m }, Cb with { amount = 41.5m }]);
        // 20 % appears first here; 5.5 and 5.50 are one rate.
        Assert.Equal("20.00;5.50", j.ttva);
        Assert.Equal("8.33;41.71", j.ht);
        Assert.Equal("1.67;2.29", j.tva);
        Assert.Equal("12.5euros Espèces;41.5euros CB", j.mp);
    }

    [Fact]
    public void A_refund_counts_negative_and_its_cancellation_mirror_is_textual()
    {
        using var _ = new CultureScope("fr-FR");
        var cloud = Venue(withroom: false);
        var refund = CashJournal.Refund(cloud, cloud.v_reserves[0], [new JournalTicket(20m, 5.5m, "1187")],
            [Especes with { amount = 0m }, Cb with { amount = 20m }]);
        Assert.Equal("5,50", refund.ttva);
        // 20 / 1.055 = 18.957, so the net is -18,96 and the VAT -1,04.
        Assert.Equal("-18,96", refund.ht);
        Assert.Equal("-1,04", refund.tva);
        Assert.Equal("-20,00", refund.ttc);
        // Cash has an amount of 0 and is left out; the card's 20 is written negative.
        Assert.Equal("-20euros CB", refund.mp);
        Assert.Equal("tickets:1187", refund._ref);
        Assert.Equal("remboursement ticket(s)", refund.reason);
        // No room in the client's list: no ";salle:".
        Assert.Equal("L'Avare;09/03/2024 20:30:00;id res:815", refund.spectacle);

        var payment = CashJournal.Payment(cloud, cloud.v_reserves[0], [(22m, 5.5m), (22m, 5.5m), (10m, 20m)], 50,
            [Especes with { amount = 54m }]);
        var cancel = CashJournal.Cancellation(payment);
        Assert.Equal("-41,71;-8,33", cancel.ht);
        Assert.Equal("-2,29;-1,67", cancel.tva);
        Assert.Equal("-54,00", cancel.ttc);
        Assert.Equal(payment.ttva, cancel.ttva);
        Assert.Equal(payment._ref, cancel._ref);
        // Only the net, VAT and total texts change sign. The methods are copied as they stand, so
        // this 54 stays positive although the total is -54,00.
        Assert.Equal("54euros Espèces", cancel.mp);
        Assert.Equal(payment.spectacle, cancel.spectacle);
        Assert.Equal(CashJournal.cancellationreason, cancel.reason);
    }

    [Fact]
    public void Free_tickets_are_referenced_with_a_zero_sum_and_no_method()
    {
        using var _ = new CultureScope("fr-FR");
        var cloud = Venue();
        // Both methods are handed over with amount 0, so the methods text is empty, but the two
        // tickets still get their numbers.
        var j = CashJournal.Payment(cloud, cloud.v_reserves[0], [(0m, 5.5m), (0m, 5.5m)], 300, [Especes, Cb]);
        Assert.Equal("tickets:300,301", j._ref);
        Assert.Equal("0,00", j.ht);
        Assert.Equal("0,00", j.tva);
        Assert.Equal("0,00", j.ttc);
        Assert.Equal("", j.mp);

        var refund = CashJournal.Refund(cloud, cloud.v_reserves[0], [new JournalTicket(0m, 5.5m, "300")], []);
        // Negating a zero total must not leave a minus sign in the text.
        Assert.Equal("0,00", refund.ttc);
    }

    [Fact]
    public void Spectacle_is_empty_when_the_show_is_not_loaded()
    {
        var cloud = Venue();
        Assert.Equal("", CashJournal.Spectacle(cloud, new vcloud.v_reserve { id = 3, showid = 999 }));
    }

    /// <summary>
    /// Prices come as text because an attribute cannot hold a decimal. In the first row 36.3 /
    /// 1.055 = 34.408 and the VAT is 1.892. A rate of -100 would make the divisor 1 - 1 = 0; the
    /// whole price then counts as net and the VAT as zero.
    /// </summary>
    [Theory]
    // Per-rate rounding of each value; the total is the exact sum, rounded once.
    [InlineData(new[] { "12.1", "12.1", "12.1" }, "5.5", "34,41", "1,89", "36,30")]
    [InlineData(new[] { "1.005" }, "0", "1,01", "0,00", "1,01")]
    [InlineData(new[] { "10", "-10" }, "20", "0,00", "0,00", "0,00")]
    [InlineData(new[] { "100" }, "-100", "100,00", "0,00", "100,00")]
    public void Split_table(string[] prices, string rate, string ht, string tva, string ttc)
    {
        using var _ = new CultureScope("fr-FR");
        var r = Kestrivalon.BoxOffice.Payment.Money.Read(rate);
        var split = VatSplit.Of(prices.Select(p => (Kestrivalon.BoxOffice.Payment.Money.Read(p), r)));
        Assert.Equal(ht, split.ht());
        Assert.Equal(tva, split.tva());
        Assert.Equal(ttc, split.ttc());
    }
}

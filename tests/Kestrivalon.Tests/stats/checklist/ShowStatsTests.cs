/*
 * Checks the statistics text and the totals that showstatforthesereservesposs works out from shows
 * and reservations held in memory. A test builds a vcloud, in most cases with Fixture, passes
 * positions in its reservation list to Run along with a Lists, and compares the Result and the
 * changed lists with figures worked out by hand. The Lists are running totals that the call
 * updates in place, so passing one instance twice adds the second run to the first. Numbers are
 * written in the current culture, so a test that compares text sets a CultureScope before calling
 * Run.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.Stats;
using Kestrivalon.Tests.BoxOffice.Payment;

namespace Kestrivalon.Tests.Stats;

public sealed class ShowStatsTests
{
    private const string Remark = showstats.RefundRemark;

    // Show 40: 5.5 %, 20 % and 0 % rates; tariff 4 is tariff 0 written with a different price text,
    // tariff 5 the same name at another price, tariff 6 points past the VAT list.
    // Show 41: a second show whose VAT list is written with a comma and puts 10 % first.
    private static vcloud Fixture()
    {
        var cloud = new vcloud();
        // A tariff reads name, price, category position, VAT position: Repas:10,5:1:2:0 costs
        // 10.50 € in category 1 (Repas) at the third rate, 0 %. Prices and rates appear with a
        // comma or a point on purpose, since both must parse under whichever culture is current.
        cloud.v_shows.Add(new vcloud.v_show
        {
            id = 40, capacity = "Place:100;Repas:40", tva = "5.5;20;0",
            prices = "Plein:20:0:0:0;Réduit:15:0:1:0;Repas:10,5:1:2:0;Invité:0:0:0:0;Plein:20.00:0:0:0;Plein:18:0:0:0;Hors:5:0:9:0",
        });
        cloud.v_shows.Add(new vcloud.v_show
        {
            id = 41, capacity = "Place:50", tva = "10;5,5", prices = "Tarif unique:22:0:0:0;Enfant:22:0:1:0",
        });
        // types holds tariff positions, printed the ticket numbers (0 when not printed) and
        // refunded a 1 for a refunded ticket; the three are matched by position, and refunded may
        // be shorter or missing. What counts for show 40 is 3 Plein at 20 €, 2 Réduit, 1 Repas, 1
        // Invité, 1 Plein at 18 € and 1 Hors.
        Reserve(cloud, 40, "0;0;1;4", "101;102;103;0");            // 0: the last ticket is not printed
        Reserve(cloud, 40, "4;5;2;3", "104;105;106;107", ";;;");   // 1
        Reserve(cloud, 40, "0;1;6", "108;109;110", "1");           // 2: first ticket refunded
        Reserve(cloud, 40, "", "");                                // 3: no tickets
        Reserve(cloud, 99, "0", "111");                            // 4: show not loaded
        Reserve(cloud, 40, "1", "0", "1");                         // 5: refunded, never printed
        Reserve(cloud, 41, "0;1;1", "201;202;203");                // 6
        Reserve(cloud, 40, "1;0", "113;114", "1;1");               // 7: all refunded
        return cloud;
    }

    /// <summary>
    /// Tests select reservations by position in v_reserves, not by id. The id is 500 plus that
    /// position, so the order of the Reserve calls matters: a call inserted in the middle of
    /// Fixture shifts the positions used by the tests.
    /// </summary>
    private static void Reserve(vcloud cloud, int show, string types, string printed, string? refunded = null) =>
        cloud.v_reserves.Add(new vcloud.v_reserve { id = 500 + cloud.v_reserves.Count, showid = show, types = types, printed = printed, refunded = refunded });

    /// <summary>
    /// The lists the caller owns and the statistics call fills. The counts and amounts start at
    /// zero with one entry per category, in the order of the category strings, while the two VAT
    /// lists start empty and grow together, one entry per rate met.
    /// </summary>
    private sealed class Lists(params string[] categories)
    {
        public List<decimal> ttvarates = new();
        public List<decimal> tva = new();
        public List<uint> totalnbs = categories.Select(_ => 0u).ToList();
        public List<decimal> totalamounts = categories.Select(_ => 0m).ToList();
        public string[] catandcaps = categories;
    }

    /// <summary>
    /// Puts the returned text and the six out values in one object, so that a test can compare
    /// several of them as a tuple.
    /// </summary>
    private sealed record Result(string text, decimal totaltva, decimal totalttc, decimal share, decimal totalht, decimal rights, decimal astp);

    /// <summary>
    /// Calls the tested method with the defaults of most tests: plain text without colour tags, all
    /// categories, no deductions and the ordinary form. The share is fixed at 0.5, which is the 50%
    /// in the expected texts.
    /// </summary>
    private static Result Run(vcloud cloud, int[] positions, Lists l, bool nortf = true, bool onlyplace = false,
        decimal droits = 0m, decimal frais = 0m, decimal astpcnv = 0m, bool reportform = false)
    {
        var text = new showstats().showstatforthesereservesposs(cloud, l.ttvarates, l.tva, out var totaltva, out var totalttc,
            out var share, out var totalht, positions, l.totalnbs, l.totalamounts, l.catandcaps, out var rights, out var astp,
            nortf, droits, 0.5f, onlyplace, frais, astpcnv, reportform);
        return new Result(text, totaltva, totalttc, share, totalht, rights, astp);
    }

    /// <summary>
    /// The reservations of show 40 mixed with positions that must add nothing: 3 has no tickets, 4
    /// belongs to a show that is not loaded, 5 was never printed, and 99 and -1 lie outside the
    /// list.
    /// </summary>
    private static readonly int[] Show40 = [0, 1, 2, 3, 4, 5, 99, -1];

    /// <summary>
    /// Tickets are grouped by name, price and rate, so 20 and 20.00 merge into 3 Plein while Plein
    /// at 18 € keeps its own line. The Hors ticket has no line because its VAT position, 9, matches
    /// no rate.
    /// </summary>
    private const string Groups =
        "\n3 Ticket(s) Plein 20€ Tva 5,5%\n2 Ticket(s) Réduit 15€ Tva 20%\n1 Ticket(s) Repas 10,5€ Tva 0%" +
        "\n1 Ticket(s) Invité 0€ Tva 5,5%\n1 Ticket(s) Plein 18€ Tva 5,5%";
    /// <summary>
    /// The Hors ticket does count here: 60 + 30 + 0 + 18 + 5 = 113 € for 8 seats, an average of
    /// 14.125 € shown as 14,13€.
    /// </summary>
    private const string Categories = "\n8 Place 113,00€ Moyenne prix:14,13€\n1 Repas 10,50€ Moyenne prix:10,50€";
    /// <summary>
    /// At 5.5 % the amount is 60 + 0 + 18 = 78 €, and 78 / 1.055 = 73.93 € without VAT. At 20 % it
    /// is 2 × 15 = 30 €, so 25 € without VAT. The 0 % rate gets no line.
    /// </summary>
    private const string Rates = "\nTva à 5,50% HT:73,93 TVA:4,07€ TTC:78,00€\nTva à 20,00% HT:25,00 TVA:5,00€ TTC:30,00€";
    /// <summary>
    /// Sums of the two rate lines, which is why 108 € is less than the 123.50 € of the category
    /// lines: the 10.50 € meal and the 5 € Hors ticket are missing from it.
    /// </summary>
    private const string Totals = "\nTotaux HT:98,93€ TTC:108,00€ TVA:9,07€";

    public static TheoryData<bool, string, string> OrdinaryForms => new()
    {
        { true, "fr-FR", "\r\n" + Remark + Groups + Categories + Rates + Totals + "\n" },
        {
            false, "fr-FR",
            "<color=red>\r\n" + Remark + "</color><color=#008000ff>" + Groups + "</color><color=purple>" + Categories +
            "</color><color=#808000ff>" + Rates + "</color>" + Totals + "\n"
        },
        // Numbers follow the current culture; the remark keeps its comma.
        { true, "en-US", "\r\n" + Remark + (Groups + Categories + Rates + Totals).Replace(',', '.') + "\n" },
    };

    [Theory]
    [MemberData(nameof(OrdinaryForms))]
    public void The_ordinary_form_counts_printed_tickets_not_refunded_by_tariff_category_and_rate(bool nortf, string culture, string expected)
    {
        using var _ = new CultureScope(culture);
        var lists = new Lists("Place:100", "Repas:40");
        // Rates and costs are ignored without onlyplace.
        var r = Run(Fixture(), Show40, lists, nortf, droits: 10m, frais: 50m, astpcnv: 3.5m);

        Assert.Equal(expected, r.text);
        // Exact, unrounded totals; the 0 % meal is in no total.
        Assert.Equal(78m / 1.055m + 25m, r.totalht);
        Assert.Equal(108m, r.totalttc);
        Assert.Equal(78m - 78m / 1.055m + 5m, r.totaltva);
        Assert.Equal((0m, 0m, 0m), (r.share, r.rights, r.astp));
        Assert.Equal([5.5m, 20m], lists.ttvarates);
        // Holds the VAT amount for the rate at the same position in ttvarates: about 4.07 € for
        // 5.5 % and 5 € for 20 %.
        Assert.Equal([78m - 78m / 1.055m, 5m], lists.tva);
        Assert.Equal([8u, 1u], lists.totalnbs);
        Assert.Equal([113m, 10.5m], lists.totalamounts);
    }

    /// <summary>
    /// Both percentages are taken from the same 98.93 € without VAT, not one after the other. With
    /// 10 % and 3.5 % that leaves 98.93 × 0.865 = 85.58 €, half of it is 42.79 €, and the 50 € of
    /// costs are added after the split to give 92.79 €.
    /// </summary>
    public static TheoryData<decimal, decimal, decimal, string, decimal, decimal, decimal> Deductions => new()
    {
        // droits, astpcnv, frais, text after the totals line, share, rights, ASTP/CNV (rounded)
        { 0m, 0m, 0m, "\nPour info, si partage (50%): 49,47€\n", 49.47m, 0m, 0m },
        {
            10m, 0m, 0m,
            "\nDroits d'auteur 10% calculé sur total HT: 9,89€\nTotaux HT-droits d'auteurs: 89,04€\nPour info, si partage (50%): 44,52€\n",
            44.52m, 9.89m, 0m
        },
        {
            0m, 3.5m, 0m,
            "\nAstp Cnv 3,5% calculé sur total HT: 3,46€\nTotaux HT-astpcnv: 95,47€\nPour info, si partage (50%): 47,74€\n",
            47.74m, 0m, 3.46m
        },
        {
            10m, 3.5m, 50m,
            "\nAstp Cnv 3,5% calculé sur total HT: 3,46€\nDroits d'auteur 10% calculé sur total HT: 9,89€" +
            "\nTotaux HT-(droits d'auteurs+astpcnv): 85,58€\nPour info, si partage (50%): 42,79€ +50,00€ (frais) = 92,79€\n",
            92.79m, 9.89m, 3.46m
        },
        { 0m, 0m, 12.5m, "\nPour info, si partage (50%): 49,47€ +12,50€ (frais) = 61,97€\n", 61.97m, 0m, 0m },
    };

    [Theory]
    [MemberData(nameof(Deductions))]
    public void Seats_only_computes_the_deductions_and_the_share_on_the_total_without_vat(
        decimal droits, decimal astpcnv, decimal frais, string tail, decimal share, decimal rights, decimal astp)
    {
        using var _ = new CultureScope("fr-FR");
        var lists = new Lists("Place:100");
        // These three positions hold every ticket of show 40 that counts, so the rate and total
        // lines match those of the ordinary form.
        var r = Run(Fixture(), [0, 1, 2], lists, onlyplace: true, droits: droits, frais: frais, astpcnv: astpcnv);

        // The meal tariff is neither counted nor grouped.
        const string seats = "\n3 Ticket(s) Plein 20€ Tva 5,5%\n2 Ticket(s) Réduit 15€ Tva 20%\n1 Ticket(s) Invité 0€ Tva 5,5%" +
                             "\n1 Ticket(s) Plein 18€ Tva 5,5%\n8 Place 113,00€ Moyenne prix:14,13€";
        Assert.Equal("\r\n" + Remark + seats + Rates + Totals + tail, r.text);
        // Rounded before comparing because the table holds cents: half of 95.471 € is 47.7355 €,
        // which only equals 47.74 € once rounded.
        Assert.Equal(share, Money(r.share));
        Assert.Equal(rights, Money(r.rights));
        Assert.Equal(astp, Money(r.astp));
        // The deductions never lower the total without VAT.
        Assert.Equal(78m / 1.055m + 25m, r.totalht);
        Assert.Equal([8u], lists.totalnbs);
    }

    /// <summary>
    /// The paying tickets are 3 + 2 + 1 Plein and Réduit plus the meal, 7 in all, or 6 when only
    /// seats count. The Hors ticket is in neither number, although it stays in the seat count of 8
    /// checked below.
    /// </summary>
    public static TheoryData<bool, bool, string> Declarations => new()
    {
        // onlyplace, nortf, text; the free guest ticket is a free ticket, the 0 % meal a paying one
        { false, false, "\nRecette HT:\n98,93€\nNombre de payants:\n7\nNombre de gratuits:\n1\n" },
        { true, true, "\nRecette HT:\n98,93€\nNombre de payants:\n6\nNombre de gratuits:\n1\n" },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void The_declaration_form_writes_receipts_and_paying_and_free_tickets_only(bool onlyplace, bool nortf, string expected)
    {
        using var _ = new CultureScope("fr-FR");
        var lists = onlyplace ? new Lists("Place:100") : new Lists("Place:100", "Repas:40");
        var r = Run(Fixture(), Show40, lists, nortf, onlyplace, droits: 10m, frais: 50m, astpcnv: 3.5m, reportform: true);

        Assert.Equal(expected, r.text);
        Assert.Equal((0m, 0m, 0m), (r.share, r.rights, r.astp));
        Assert.Equal((108m, 78m / 1.055m + 25m), (r.totalttc, r.totalht));
        Assert.Equal([5.5m, 20m], lists.ttvarates);
        Assert.Equal(8u, lists.totalnbs[0]);
    }

    [Fact]
    public void Running_lists_carry_across_calls_while_each_calls_totals_are_its_own()
    {
        using var _ = new CultureScope("fr-FR");
        var cloud = Fixture();
        var lists = new Lists("Place:100", "Repas:40");
        Run(cloud, [0, 1, 2], lists);
        // Only reservation 6 is new here. The category lines print the running lists (8 + 3 = 11
        // seats, 113 + 66 = 179 €), while ticket, rate and total lines cover this call alone.
        var second = Run(cloud, [6], lists);

        Assert.Equal(
            "\n1 Ticket(s) Tarif unique 22€ Tva 10%\n2 Ticket(s) Enfant 22€ Tva 5,5%" +
            "\n11 Place 179,00€ Moyenne prix:16,27€\n1 Repas 10,50€ Moyenne prix:10,50€" +
            "\nTva à 10,00% HT:20,00 TVA:2,00€ TTC:22,00€\nTva à 5,50% HT:41,71 TVA:2,29€ TTC:44,00€" +
            "\nTotaux HT:61,71€ TTC:66,00€ TVA:4,29€\n",
            second.text);
        Assert.Equal(66m, second.totalttc);
        Assert.Equal(20m + 44m / 1.055m, second.totalht);
        Assert.Equal(2m + (44m - 44m / 1.055m), second.totaltva);
        // The rate already listed grows; the new one is appended.
        Assert.Equal([5.5m, 20m, 10m], lists.ttvarates);
        Assert.Equal([78m - 78m / 1.055m + (44m - 44m / 1.055m), 5m, 2m], lists.tva);
        Assert.Equal([11u, 1u], lists.totalnbs);
        Assert.Equal([179m, 10.5m], lists.totalamounts);
    }

    [Fact]
    public void No_reservation_gives_zero_totals_and_the_category_lines_of_the_lists_as_passed()
    {
        using var _ = new CultureScope("fr-FR");
        var lists = new Lists("Place:100", "Repas:40");
        // Starts as if an earlier call had counted 3 seats for 45 €, which must still print a
        // category line with its 15 € average. Repas stays at zero and gets no line.
        lists.totalnbs[0] = 3;
        lists.totalamounts[0] = 45m;
        var r = Run(Fixture(), [], lists, nortf: false);

        // The colour blocks are written even when empty, but the red remark block is left out when
        // there is no refund.
        Assert.Equal("<color=#008000ff></color><color=purple>\n3 Place 45,00€ Moyenne prix:15,00€</color><color=#808000ff></color>" +
                     "\nTotaux HT:0,00€ TTC:0,00€ TVA:0,00€\n", r.text);
        Assert.Equal((0m, 0m, 0m), (r.totalht, r.totalttc, r.totaltva));
        Assert.Empty(lists.ttvarates);
        Assert.Empty(lists.tva);
        Assert.Equal([3u, 0u], lists.totalnbs);
    }

    public static TheoryData<int[], int> Refunds => new()
    {
        { [2, 7], 1 },     // refunds in two reservations: one remark
        { [5], 0 },        // refunded but never printed
        { [3], 0 },        // no tickets
        { [0, 1], 0 },
    };

    [Theory]
    [MemberData(nameof(Refunds))]
    public void The_refund_remark_is_written_once_when_a_printed_ticket_was_refunded(int[] positions, int remarks)
    {
        using var _ = new CultureScope("fr-FR");
        var r = Run(Fixture(), positions, new Lists("Place:100", "Repas:40"));
        // Splitting on the remark gives one piece more than the number of times it occurs, so
        // subtracting 1 counts it.
        Assert.Equal(remarks, r.text.Split(Remark).Length - 1);
        Assert.Equal(remarks > 0, r.text.StartsWith("\r\n" + Remark, StringComparison.Ordinal));
    }

    [Fact]
    public void Ten_full_price_tickets_at_five_and_a_half_percent()
    {
        using var _ = new CultureScope("fr-FR");
        var cloud = new vcloud();
        // The second tariff and, further down, the category carry a tag in their name, to check
        // the escaping of rich text.
        cloud.v_shows.Add(new vcloud.v_show { id = 7, capacity = "Place:100", prices = "Plein:20:0:0:0;<b>Loge:30:0:0:0", tva = "5.5" });
        Reserve(cloud, 7, "0;0;0;0;0;0;0;0;0;0", "1;2;3;4;5;6;7;8;9;10");
        Reserve(cloud, 7, "1", "11");

        var r = Run(cloud, [0], new Lists("Place:100"));
        Assert.Equal("\n10 Ticket(s) Plein 20€ Tva 5,5%\n10 Place 200,00€ Moyenne prix:20,00€" +
                     "\nTva à 5,50% HT:189,57 TVA:10,43€ TTC:200,00€\nTotaux HT:189,57€ TTC:200,00€ TVA:10,43€\n", r.text);

        // In rich text a name is data: it shows as typed and cannot restyle the block.
        var rich = Run(cloud, [1], new Lists("<i>Place:100"), nortf: false);
        Assert.Contains("\n1 Ticket(s) &lt;b&gt;Loge 30€ Tva 5,5%</color>", rich.text);
        Assert.Contains("\n1 &lt;i&gt;Place 30,00€", rich.text);
        // Plain text has no tags to protect, so the same name is written without escaping.
        Assert.Contains("\n1 Ticket(s) <b>Loge 30€", Run(cloud, [1], new Lists("Place:100")).text);
    }

    [Fact]
    public void A_price_too_large_to_be_an_amount_counts_as_nothing()
    {
        using var _ = new CultureScope("fr-FR");
        var cloud = new vcloud();
        // 1e28 fits in a decimal, but eight such tickets make 8e28, above the maximum of about
        // 7.9e28, so adding them up would throw an OverflowException. With the price counted as
        // nothing, the 10 € ticket is what remains.
        cloud.v_shows.Add(new vcloud.v_show { id = 7, capacity = "Place:100", prices = "Plein:1e28:0:0:0;Réduit:10:0:0:0", tva = "5.5" });
        Reserve(cloud, 7, "0;0;0;0;0;0;0;0;1", "1;2;3;4;5;6;7;8;9");

        var r = Run(cloud, [0], new Lists("Place:100"));
        Assert.Contains("TTC:10,00€", r.text);
    }

    /// <summary>
    /// The full name is needed because inside this class the plain name Money means this method.
    /// </summary>
    private static decimal Money(decimal value) => Kestrivalon.BoxOffice.Payment.Money.Round2(value);
}

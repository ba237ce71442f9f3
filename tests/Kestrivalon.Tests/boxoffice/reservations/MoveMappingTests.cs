using System.Globalization;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class MoveMappingTests
{
    private static reservelist List(string srcprices, string srctva, string dstprices, string dsttva)
    {
        var cloud = new vcloud();
        cloud.v_shows.Add(new vcloud.v_show { id = 1, showname = "A", dt = new DateTime(2030, 5, 1, 20, 0, 0), prices = srcprices, tva = srctva });
        cloud.v_shows.Add(new vcloud.v_show { id = 2, showname = "B", dt = new DateTime(2030, 5, 2, 20, 0, 0), prices = dstprices, tva = dsttva });
        return new reservelist(cloud);
    }

    public static TheoryData<string, string, string, string, string?> Maps => new()
    {
        // Same name, type and price: mapped, nothing created, empty slots kept in place.
        { "Plein:20:0:0:0;Réduit:15:0:0:0", "Réduit:15.001:0:0:0;Plein:20,00:0:0:0", "1;;0;", "0;;1;", null },
        // The exact match prefers the seat VAT index over an earlier tariff at another rate.
        { "Plein:20:0:1:0", "Plein:20:0:1:0;Plein:20:0:0:0;Enfant:8:0:0:0", "0", "1", null },
        // Two candidates of the same name and type at other prices: a new tariff, created once for both slots.
        { "Plein:20:0:0:0:123", "Plein:18:0:0:0;Plein:19:0:0:0", "0;0", "2;2", "Plein:18:0:0:0;Plein:19:0:0:0;Plein:20:0:0:0:123" },
        // No seat tariff in the destination: the created tariff keeps the source's VAT index.
        { "Repas:10:1:1:0", "Boisson:3:2:0:0", "0", "1", "Boisson:3:2:0:0;Repas:10:1:1:0:4278190335" },
        // The destination's seats mostly at VAT index 1: the created tariff takes it.
        { "Repas:10,5:1:0:0", "Plein:20:0:1:0;Réduit:15:0:1:0;Vieux:9:0:0:0", "0", "3", "Plein:20:0:1:0;Réduit:15:0:1:0;Vieux:9:0:0:0;Repas:10,5:1:1:0:4278190335" },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Maps))]
    public void Tariffs_map_onto_the_destination(string src, string dst, string types, string expected, string? created)
    {
        var rl = List(src, "5.5;20", dst, "5.5;20");
        Assert.True(rl.moveremaptypes(types, 0, 1, out var newtypes, out var err), err);
        Assert.Equal(expected, newtypes);
        Assert.Equal(created is not null, rl.move_createtarifs);
        Assert.Equal(created ?? "", rl.move_newdestprices);
        Assert.Equal(created is null ? 0 : 1, rl.move_tocreatelabels.Count);
    }

    [AvaloniaFact]
    public void Money_without_a_countable_ticket_is_journaled_at_one_rate_and_cancelled_methods_are_left_out()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var rl = List("Plein:20:0:1:0", "5.5;20", "Plein:20:0:0:0", "5.5");
            rl.move_srcpos = 0;
            rl.move_tgtpos = 1;
            rl.move_newtypes = "0;0";
            // Both tickets refunded; 30 in cash, 10 by card then given back on the card.
            rl.movereserve = new vcloud.v_reserve
            {
                id = 9, showid = 1, types = "0;0", refunded = "1;1",
                tpayd = "30$1$d$7;10$2$d$7;-10$2$d$7",
            };
            rl.precomputemovejournal();
            Assert.False(rl.move_unpaid);
            Assert.Equal(("5.50", "28.44", "-28.44", "1.56", "-1.56", "30.00", "-30.00"),
                (rl.movej_TTVA, rl.movej_HTpos, rl.movej_HTneg, rl.movej_TVApos, rl.movej_TVAneg, rl.movej_TTCpos, rl.movej_TTCneg));
            Assert.Equal(("30.00 euros mode 1", "-30.00 euros mode 1"), (rl.movej_MPpos, rl.movej_MPneg));
            Assert.Equal("A;01/05/2030 20:00:00;id rés:9", rl.movej_SPEC_SRC);
            Assert.StartsWith("déplacement id rés:9 (2 billet(s)) : A du 01/05/2030 20:00 -> B du 02/05/2030 20:00", rl.movej_REF);

            var text = rl.movebuilddetails();
            Assert.Contains("Billets : 0  (aucun)  [+ 2 remboursé(s)]\n", text);
            Assert.Contains("Déjà encaissé : 30.00 € (30.00 € mode 1) — conservé, mode inchangé.\n", text);
            Assert.EndsWith("Tarifs identiques dans le spectacle de destination — rien de plus à régler.", text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}

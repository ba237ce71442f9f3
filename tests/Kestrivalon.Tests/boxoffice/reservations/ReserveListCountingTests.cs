/*
 * Checks the counting behind the reservations list without an application or back-end: capacity
 * lookup, tickets and amounts by category, issued, refunded and scanned shares, and the statistics
 * text. Client builds a small vcloud by hand, and the static functions of reservelist are called
 * on it directly. toplacestr returns a text and also fills the lists it is given, so tests start
 * some of them with values to see which are replaced, added to or left alone.
 */
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>
/// Tickets are semicolon lists matched by slot: an entry of types is the index of a tariff in
/// prices, the same slot of printed holds its ticket number or 0, and that of refunded marks a
/// refund. A refunded list may be shorter than the others.
/// </summary>
public sealed class ReserveListCountingTests
{
    /// <summary>
    /// One show, 40, in room 2. The room's capacity matters only when the show's own is null or
    /// empty.
    /// </summary>
    private static vcloud Client(string? capacity, string prices, string roomcapacity = "")
    {
        var cloud = new vcloud();
        cloud.v_rooms.Add(new vcloud.v_room { id = 2, capacity = roomcapacity });
        cloud.v_shows.Add(new vcloud.v_show { id = 40, room = 2, capacity = capacity, prices = prices });
        return cloud;
    }

    [Fact]
    public void Capacity_is_the_shows_else_its_rooms()
    {
        Assert.Equal("Place:80", reservelist.getcapacity(Client("Place:80", "", "Place:120"), 40));
        Assert.Equal("Place:120", reservelist.getcapacity(Client("", "", "Place:120"), 40));
        Assert.Equal("Place:120", reservelist.getcapacity(Client(null, "", "Place:120"), 40));
        // An unknown show gives an empty text rather than an error, and so does a show whose room
        // is missing.
        Assert.Equal("", reservelist.getcapacity(Client("Place:80", ""), 41));
        var roomless = Client("", "");
        roomless.v_rooms.Clear();
        Assert.Equal("", reservelist.getcapacity(roomless, 40));
    }

    /// <summary>
    /// Tariffs cost 10, 20 and 40. With no flag all three count, 10 + 20 + 40 = 70, and the two
    /// issued ones make 30. Ignoring refunds drops ticket 1 and leaves 50. onlyrefunded wins over
    /// ignorerefunded: both rows that set it without onlyprinted count ticket 1 alone.
    /// </summary>
    public static TheoryData<bool, bool, bool, uint, string, string> Flags => new()
    {
        // onlyprinted, ignorerefunded, onlyrefunded, count, amount, printed amount
        { false, false, false, 3, "70", "30" },
        { false, true, false, 2, "50", "30" },
        { false, false, true, 1, "20", "30" },
        { false, true, true, 1, "20", "30" },
        { true, false, false, 2, "10", "30" },
        { true, true, false, 1, "10", "10" },
        { true, false, true, 1, "10", "20" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_flags_choose_what_counts(bool onlyprinted, bool ignorerefunded, bool onlyrefunded, uint count, string ams, string pams)
    {
        // Ticket 0 issued, ticket 1 issued and refunded, ticket 2 not issued.
        var cloud = Client("Place:100", "A:10:0:0:0;B:20:0:0:0;C:40:0:0:0");
        // The 99 must be gone afterwards: counts start afresh on each call and do not add to what
        // the list held.
        var nbs = new List<uint> { 99 };
        var am = new List<decimal>();
        var pam = new List<decimal>();
        var qty = new List<uint>();
        var text = reservelist.toplacestr(cloud, 40, "0;1;2", ref nbs, am, pam, qty, "101;102;0", ";1", onlyprinted, ignorerefunded, onlyrefunded, false);
        Assert.Equal([count], nbs);
        Assert.Equal([decimal.Parse(ams)], am);
        Assert.Equal([decimal.Parse(pams)], pam);
        // One quantity per tariff, counted or not, and together they add up to the number of
        // tickets counted.
        Assert.Equal(3, qty.Count);
        Assert.Equal(count, (uint)qty.Sum(q => q));
        Assert.Equal(count + " Place", text);
    }

    [Fact]
    public void Counting_by_category_with_skipped_slots_and_accumulating_lists()
    {
        // Fields are name, price and category. A price may use a decimal comma. Boisson has no
        // number in the capacity, yet still takes a place in the counts.
        var cloud = Client("Place:100;Repas:40;Boisson", "Plein:22:0:0:0;Repas:10,5:1:1:0;Vin:4:2:1:0;Court:5;Hors:3:7:0:0;Gratuit:x:0:0:0");
        var nbs = new List<uint>();
        var am = new List<decimal> { 1m };
        var pam = new List<decimal>();
        var qty = new List<uint>();
        // "x" does not read, 3 has two fields, 4 has category 7, 9 names no tariff, 5's price does not read.
        var text = reservelist.toplacestr(cloud, 40, "0;1;x;3;4;9;0;5;1", ref nbs, am, pam, qty, "0", null, false, false, false, false);
        // Slots 0, 0 and 5 are places and the two 1s are meals. Tariff 5 counts as a ticket
        // although its price adds nothing. Boisson has no ticket, so the text leaves it out.
        Assert.Equal("3 Place, 2 Repas", text);
        // One count per category of the capacity, in its order. The amounts are 1 + 22 + 22 = 45
        // for places and 2 × 10.5 = 21 for meals.
        Assert.Equal([3u, 2u, 0u], nbs);
        // The caller's entry is kept and receives category 0's sum; three new entries follow.
        Assert.Equal([45m, 21m, 0m, 0m], am);
        Assert.Equal([2u, 2u, 0u, 0u, 0u, 1u], qty);

        var onlyplace = new List<uint>();
        // The last flag limits the count to the first category: the meal in slot 2 appears in
        // neither the text nor the counts.
        Assert.Equal("2 Place", reservelist.toplacestr(Client("Place:100;Repas:40", "Plein:22:0:0:0;Repas:10:1:1:0"), 40, "0;0;1",
            ref onlyplace, new(), new(), new(), "0;0;0", "", false, false, false, true));
        Assert.Equal([2u], onlyplace);
    }

    [Fact]
    public void No_capacity_touches_nothing_and_no_ticket_gives_zero()
    {
        var before = new List<uint> { 5 };
        var nbs = before;
        var am = new List<decimal>();
        Assert.Equal("", reservelist.toplacestr(Client("", "A:1:0:0:0"), 40, "0", ref nbs, am, new(), new(), "0", null, false, false, false, false));
        // Without a capacity the caller's list must stay the same object, still holding 5.
        Assert.Same(before, nbs);
        Assert.Empty(am);
        // An empty types list answers "0" and also leaves the list alone, unlike a list whose
        // slots are all skipped, which gives an empty text and fresh zero counts.
        Assert.Equal("0", reservelist.toplacestr(Client("Place:9", "A:1:0:0:0"), 40, "", ref nbs, am, new(), new(), "", null, false, false, false, false));
        Assert.Same(before, nbs);
        // Every slot skipped: nothing counted, an empty text.
        Assert.Equal("", reservelist.toplacestr(Client("Place:9", "A:1:0:0:0"), 40, "7", ref nbs, am, new(), new(), "0", null, false, false, false, false));
        Assert.Equal([0u], nbs);
    }

    /// <summary>
    /// Shares are taken over the number of slots, and empty text gives 0 rather than a division by
    /// zero. In "101;0;;0" only a "0" means not issued, so the empty slot counts with 101: 2 of 4
    /// is 0.5. One refund and one scan in four slots give 0.25 each.
    /// </summary>
    [Theory]
    [InlineData("", "", "", 0, 0, 0, 0)]
    [InlineData("0;0;0;0", "", "", 0, 0, 0, 0)]
    [InlineData("101;0;;0", ";1;;", "7$x;;;", 0.5, 0.25, 1, 0.25)]
    [InlineData("101;102", "1;1", "7$x;8$y", 1, 1, 2, 1)]
    public void Shares_of_a_reservation(string printed, string refunded, string scanned, double p, double r, int n, double s)
    {
        Assert.Equal(p, reservelist.getnprinted(printed));
        Assert.Equal(r, reservelist.getnrefunded(printed, refunded, out var count));
        Assert.Equal(n, count);
        Assert.Equal(s, reservelist.getnscanned(printed, scanned));
    }

    [Fact]
    public void Statistics_block_tables_and_colours()
    {
        var counts = new ShowTicketCounts("Place:100;Repas:10;Boisson:0");
        foreach (var meals in new[] { 1, 2, 3, 5 }) counts.AddTable(meals);
        // The index is the table size. Meals are rounded up to an even number: 1 and 2 take a
        // table of 2, 3 takes one of 4 and 5 takes one of 6.
        Assert.Equal([0, 0, 2, 0, 1, 0, 1], counts.tables);
        // 89 seats of 100 with none refunded, 9 meals of 10, one drink without a capacity.
        counts.Add([89, 9, 1], "", "", "");
        Assert.Equal(
            "Réservés: 89/100 Place <color=#005500>(89%)</color>, 9/10 Repas <color=orange>(90%)</color>, 1 Boisson" +
            "\nTables: 2x2+1x4+1x6",
            counts.Text());
        // Green up to 89 percent, orange from 90 to 98, red from 99 on, overbooked shows included.
        Assert.Equal(["<color=#005500>", "<color=orange>", "<color=orange>", "<color=red>", "<color=red>"],
            new[] { 89, 90, 98, 99, 140 }.Select(ShowTicketCounts.ColourTag));
    }
}

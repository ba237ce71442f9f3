/*
 * Checks how reservelist counts seats against a show's capacity, on a client filled in memory with
 * no back-end. A reservation's types are positions in the show's price list, and a ticket is a
 * seat when its tariff's third field, the category, is 0. The overbooking check adds the seats of
 * the show's other reservations to those of the reservation being saved and compares the sum with
 * the Place capacity.
 */
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class SeatCountTests
{
    // Seat tariffs 0 and 1, a meal (2), a drink (3), a tariff without a category (4), an unreadable category (5).
    private const string Prices = "Plein:22:0:0:0;Réduit:15:0:0:0;Repas:10:1:1:0;Boisson:3:2:1:0;Ancien:5;Bizarre:5:x:0:0";

    /// <summary>
    /// Show 40 takes the capacity under test and falls back on room 2's 200 places. Show 41 has no
    /// prices, so none of its tickets can be recognised as a seat.
    /// </summary>
    private static vcloud Client(string capacity, params vcloud.v_reserve[] reserves)
    {
        var cloud = new vcloud();
        cloud.v_rooms.Add(new vcloud.v_room { id = 2, capacity = "Place:200" });
        cloud.v_shows.Add(new vcloud.v_show { id = 40, room = 2, capacity = capacity, prices = Prices });
        cloud.v_shows.Add(new vcloud.v_show { id = 41, room = 2, prices = "" });
        cloud.v_reserves.AddRange(reserves);
        return cloud;
    }

    /// <summary>
    /// Refunds match tickets by position, and a blank or missing entry means not refunded: "0;0;0"
    /// with ";1" loses only the second ticket and leaves 2. Surplus refund entries are ignored.
    /// Positions outside the list, unreadable ones and an unknown show count 0 instead of throwing.
    /// </summary>
    public static TheoryData<int, string, string?, int> Seats => new()
    {
        // show, types, refunded, seats
        { 40, "0;1;2;3", null, 2 },
        { 40, "0;0;0", ";1", 2 },
        { 40, "0;0;0", "1;1;1;1", 0 },
        { 40, "0;0", "", 2 },
        { 40, "4;5;9;-1;x;", null, 0 },
        { 40, "", null, 0 },
        { 41, "0;0", null, 0 },
        { 99, "0", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Seats))]
    public void Only_unrefunded_seat_tickets_count(int showid, string types, string? refunded, int seats) =>
        Assert.Equal(seats, reservelist.surbookcountplaces(Client("Place:10"), showid, types, refunded));

    /// <summary>
    /// The name must match in case and the number must parse, otherwise the entry is passed over.
    /// The room's capacity is used only when the show's is empty: "Repas:4" gives 0, not 200.
    /// </summary>
    public static TheoryData<string, int> Capacities => new()
    {
        { "Place:10;Repas:4", 10 },
        { "Repas:4;Place:12;Place:30", 12 },
        { "place:10", 0 },
        { "Place", 0 },
        { "Place:x;Place:8", 8 },
        { "Repas:4", 0 },
        // No capacity of its own: the room's.
        { "", 200 },
    };

    [Theory]
    [MemberData(nameof(Capacities))]
    public void The_capacity_is_the_first_readable_place_entry(string capacity, int seats) =>
        Assert.Equal(seats, reservelist.surbookplacecapacity(Client(capacity), 40));

    [Fact]
    public void Overbooking_counts_the_others_once_and_never_without_a_place_capacity()
    {
        var others = new[]
        {
            new vcloud.v_reserve { id = 1, showid = 40, types = "0;0;0;0;0;0" },
            new vcloud.v_reserve { id = 2, showid = 40, types = "0;0;0;0" },
            // Another show's and a refunded one's seats do not count.
            new vcloud.v_reserve { id = 3, showid = 41, types = "0;0;0" },
            new vcloud.v_reserve { id = 4, showid = 40, types = "0;0", refunded = "1;1" },
        };
        // Show 40 already holds 6 + 4 = 10 seats, exactly its capacity. A full show is not
        // overbooked; the answer turns true from 11.
        var list = new reservelist(Client("Place:10", others));

        // Editing reservation 2 from 4 seats to 5: 11 of 10; keeping 4: 10 of 10.
        Assert.True(list.willoverbook(new vcloud.v_reserve { id = 2, showid = 40, types = "0;0;0;0;1" }, 2, out var would, out var capacity));
        Assert.Equal((11, 10), (would, capacity));
        // The id passed second leaves the stored version of that reservation out of the sum: 6
        // others + 4 edited = 10, the two meals adding nothing.
        Assert.False(list.willoverbook(new vcloud.v_reserve { id = 2, showid = 40, types = "1;1;0;0;2;2" }, 2, out would, out _));
        Assert.Equal(10, would);
        // A new reservation of one seat and meals.
        Assert.True(list.willoverbook(new vcloud.v_reserve { showid = 40, types = "0;2;2" }, -1, out would, out _));
        // With -1 no stored reservation is left out: 6 + 4 + 1 = 11.
        Assert.Equal(11, would);

        // A missing Place entry and a Place of 0 both give capacity 0, which means no limit, so
        // even 11 more seats are accepted.
        foreach (var cap in new[] { "Repas:4", "Place:0" })
        {
            var l = new reservelist(Client(cap, others));
            Assert.False(l.willoverbook(new vcloud.v_reserve { showid = 40, types = "0;0;0;0;0;0;0;0;0;0;0" }, -1, out _, out var c));
            Assert.Equal(0, c);
        }
    }
}

/*
 * Checks the demo venue as a newcomer would find it. Demo loads it on a manual clock, so its dates
 * follow from the load moment passed in. Tests then look at the records directly through
 * Venue.Read, or send command texts and let Cloud parse the replies into the client's lists, as
 * the door list test does before matching ticket codes against them. The two screen tests load
 * around the present moment instead and hand the seeded data to a window rig.
 */
using System.Globalization;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Etickets;
using Kestrivalon.LocalBackend.Venues;
using static Kestrivalon.Tests.LocalBackend.Venues.VenueTexts;

namespace Kestrivalon.Tests.LocalBackend.Venues;

/// <summary>The demo venue a newcomer meets with the run command: a season around the load day.</summary>
public sealed class DemoSeasonTests
{
    /// <summary>
    /// Mid-afternoon, so that the load day has both a past and a future part: the tests need a show
    /// later on this same date, and they use day.Date for midnight and day for the exact moment.
    /// </summary>
    private static readonly DateTime day = new(2026, 12, 27, 14, 30, 0);

    private static Venue Demo(DateTime when) => Venue.LoadDemo(new ManualTimeProvider(when), mask);

    /// <summary>
    /// Runs the load commands in the order given and picks the parser from the start of each text.
    /// Whatever is neither GETSHOWS6 nor GETPEOPLES3 goes to the reservation parser, so another
    /// kind of load needs its own branch here. Each parser must return 0.
    /// </summary>
    private static vcloud Cloud(Venue venue, params string[] loads)
    {
        // The signed-in state is static and would otherwise carry over from a test that ran
        // earlier.
        login.ResetSignedInState();
        var cloud = new vcloud();
        foreach (var text in loads)
        {
            var payload = Payload(venue.Execute(text));
            Assert.Equal(0, text.StartsWith("GETSHOWS6", StringComparison.Ordinal) ? cloud.parseshows(payload)
                : text.StartsWith("GETPEOPLES3", StringComparison.Ordinal) ? cloud.parseusers(payload)
                : cloud.parsereserves(payload, 0));
        }
        return cloud;
    }

    [Fact]
    public void Shows_fill_past_and_coming_weeks_of_both_rooms_relative_to_the_load_day()
    {
        // ToList runs inside the Read callback, so the query is evaluated there and not after Read
        // has returned.
        var shows = Demo(day).Read(d => d.shows.Select(s => (s.room, s.dt)).ToList());
        foreach (var room in new[] { 1, 2 })
        {
            // Both bounds are exclusive and start from midnight: for a load on the 27th, a past
            // show lies after the 12th at 00:00 and before the 27th at 00:00. The load day itself
            // does not count as past.
            Assert.Contains(shows, s => s.room == room && s.dt < day.Date && s.dt > day.Date.AddDays(-15));
            Assert.Contains(shows, s => s.room == room && s.dt > day && s.dt < day.Date.AddDays(22));
        }
        // The door list test and the reservations screen test both look up a show on the load day.
        Assert.Contains(shows, s => s.dt.Date == day.Date && s.dt > day);
        // Loaded a week later, every date moves by that week.
        var later = Demo(day.AddDays(7)).Read(d => d.shows.Select(s => s.dt).ToList());
        // Compares in sequence, so the second load must give the same number of shows in the same
        // order, with the same times of day.
        Assert.Equal(shows.Select(s => s.dt.AddDays(7)), later);
    }

    /// <summary>
    /// Looks first for at least one reservation in each state, then reconciles the money and the
    /// ticket numbers over the whole seed.
    /// </summary>
    [Fact]
    public void Reservations_come_in_every_state_and_their_payments_match_the_cash_journal()
    {
        var venue = Demo(day);
        var (reserves, journal, nextticket) = venue.Read(d => (d.reserves.ToList(), d.journal.ToList(), d.owners.ToDictionary(o => o.id, o => o.nextticket)));
        var pms = venue.Read(d => d.pms.ToDictionary(p => p.id, p => p.title));
        // Each rule reads the raw text fields, and one reservation may satisfy several of them.
        // The name on the left serves only as the failure message.
        var states = new (string state, Func<VenueReserve, bool> holds)[]
        {
            ("unpaid", r => r.tpayd == ""),
            ("paid", r => PaymentHistory.Parse(r.tpayd).Count == 1 && r.refunded == "" && !r.origin.Contains("TREF=", StringComparison.Ordinal)),
            ("partly paid", r => r.comment.StartsWith("Solde", StringComparison.Ordinal) && PaymentHistory.NetPaid(r.tpayd) > 0),
            ("refunded", r => r.refunded.Contains('1', StringComparison.Ordinal) && PaymentHistory.Parse(r.tpayd).Any(e => e.amount < 0)),
            ("printed", r => r.printed.Split(';').All(t => t != "0")),
            ("scanned", r => r.scanned.Length > 0),
            ("prepaid", r => PaymentHistory.Parse(r.tpayd).Any(e => pms[e.pmid] == "TICKETS PREPAYES SCAN" && e.markers.StartsWith("eticket[", StringComparison.Ordinal))),
            ("BilletReduc", r => r.origin.StartsWith("billetreduc:", StringComparison.Ordinal)),
            ("Wix", r => r.origin.StartsWith("wix:", StringComparison.Ordinal)),
            ("Ticketac", r => r.origin.StartsWith("ticketac:", StringComparison.Ordinal)),
        };
        foreach (var (state, holds) in states) Assert.True(reserves.Count(holds) >= 1, state);

        // Every payment and refund is in the journal, and printed numbers are unique and issued.
        foreach (var r in reserves.Where(r => r.tpayd != ""))
        {
            // The suffix starts at the semicolon and must end the text, so reservation 1 does not
            // pick up the entries of reservation 11. Amounts are written with a decimal comma,
            // which becomes a point before the invariant parse. Refunds have to be booked as
            // negative amounts for the sum to equal the net paid.
            var booked = journal.Where(j => j.spectacle.EndsWith(";id res:" + r.id.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
                .Sum(j => decimal.Parse(j.ttc.Replace(',', '.'), CultureInfo.InvariantCulture));
            Assert.True(PaymentHistory.NetPaid(r.tpayd) == booked, $"reservation {r.id}: {r.tpayd} against {booked}");
        }
        // A "0" stands for a place without a ticket number and is left out. Numbers are paired
        // with the owner of the show because each owner has its own nextticket, so the same number
        // under two owners is no duplicate.
        var printed = reserves.SelectMany(r => r.printed.Split(';').Where(t => t != "0").Select(t => (owner: venue.Read(d => d.shows.Single(s => s.id == r.showid).owner), n: int.Parse(t, CultureInfo.InvariantCulture)))).ToList();
        Assert.Equal(printed.Count, printed.Distinct().Count());
        Assert.All(printed, p => Assert.True(p.n < nextticket[p.owner], $"ticket {p.n}"));
        // Journal ids must run 1, 2, 3 and so on without a gap, in stored order.
        Assert.Equal(journal.Select(j => j.id), Enumerable.Range(1, journal.Count));
    }

    [Fact]
    public void Sales_spread_over_the_last_fourteen_days()
    {
        var reserves = Demo(day).Read(d => d.reserves.Where(r => r.tpayd != "").ToList());
        // Counts distinct calendar dates, so several sales on one day count once. The window runs
        // back from the exact load time, not from midnight.
        var days = reserves.Where(r => r.date <= day && r.date > day.AddDays(-14)).Select(r => r.date.Date).Distinct().Count();
        Assert.True(days >= 10, $"{days} days with sales");
        Assert.Contains(reserves, r => r.date <= day && r.date > day.AddHours(-24));
    }

    /// <summary>
    /// Loads the evening's reservations and the users through commands, then matches the codes
    /// stored in the reservations, one computed ticket code and the published examples against
    /// them.
    /// </summary>
    [Fact]
    public void Tonights_door_list_accepts_its_codes_once()
    {
        var venue = Demo(day);
        // Single demands exactly one show of owner 1 on the load day, so seeding a second one
        // fails here and in the reservations screen test.
        var tonight = venue.Read(d => d.shows.Single(s => s.owner == 1 && s.dt.Date == day.Date));
        var cloud = Cloud(venue, "GETRESERVES*1*" + tonight.id.ToString(CultureInfo.InvariantCulture), "GETPEOPLES3*1");
        var reserves = cloud.v_reserves;
        Assert.True(reserves.Count >= 10);
        Assert.All(reserves, r => Assert.Equal("", r.scanned));

        var codes = reserves.SelectMany(r => OriginHistory.MarkedCodes(r.origin)).ToList();
        // The three checks make sure the seed offers each shape of code before the loop tries
        // them; without them, a seed that lost one shape would still pass. BR88468401, used
        // further down, is an example of the ten-character shape.
        Assert.Contains(codes, ScanMatcher.IsWedgeGateway);
        Assert.Contains(codes, c => c.StartsWith("TICKETAC", StringComparison.Ordinal));
        Assert.Contains(codes, c => c.Length == 10 && ScanMatcher.IsGatewayFormat(c));
        foreach (var code in codes)
            Assert.True(ScanMatcher.MatchGateway(code, reserves, cloud.v_users, 2, day).accepted, code);

        // Paid and without a refund, so that acceptance depends on the code and not on the state
        // of the reservation.
        var own = reserves.First(r => r.tpayd != "" && r.refunded == "");
        Assert.True(ScanMatcher.MatchOwn(TicketQr.Code(own.id, 1), reserves, cloud.v_users, 2, day).accepted);
        // A gateway reference code names the reservation by its TREF number.
        var br = reserves.Select(r => r.origin ?? "").First(o => o.StartsWith("billetreduc:", StringComparison.Ordinal));
        // Skips the six characters of "(TREF=" and stops at the first closing bracket. The number
        // is then padded to eight digits: a TREF of 884684 becomes 00884684, and the code ends in
        // 00884684001.
        var tref = br[(br.IndexOf("(TREF=", StringComparison.Ordinal) + 6)..br.IndexOf(')', StringComparison.Ordinal)];
        Assert.True(ScanMatcher.MatchOwn("VP" + new string('0', 16) + tref.PadLeft(8, '0') + "001", reserves, cloud.v_users, 2, day).accepted);
        // The codes the README offers a newcomer.
        foreach (var code in new[] { "BR88468401", "0088469100000001", "TICKETAC88469801" })
            Assert.True(ScanMatcher.MatchGateway(code, reserves, cloud.v_users, 2, day).accepted, code);
        // Written out and not computed, so renumbering the demo reservations fails here even
        // though the codes derived above would still match.
        Assert.True(ScanMatcher.MatchOwn("VP000000000000000000884684001", reserves, cloud.v_users, 2, day).accepted);
    }

    [Fact]
    public void Checklists_are_well_formed_and_the_prepaid_reservation_uses_seeded_e_tickets()
    {
        var venue = Demo(day);
        var statuses = venue.Read(d => d.shows.Where(s => s.status != "").Select(s => s.status).ToList());
        Assert.True(statuses.Count >= 5);
        Assert.Contains(statuses, s => s.Contains("cachet", StringComparison.Ordinal));
        foreach (var status in statuses)
        {
            var f = status.Split(';');
            // Ten groups of six fields, each field closed by a semicolon, make 60 separators and
            // so 61 pieces, the last being what follows the final semicolon.
            Assert.Equal(61, f.Length);
            for (var g = 0; g < 10; g++)
            {
                // A group opens with its own number counted from 1: for g = 2 the field is f[12]
                // and must read "3".
                Assert.Equal((g + 1).ToString(CultureInfo.InvariantCulture), f[6 * g]);
                // The sixth field of the group may be empty; otherwise it has three parts split by
                // "$", with a full date and time in the middle.
                var history = f[6 * g + 5];
                if (history == "") continue;
                var triple = history.Split('$');
                Assert.Equal(3, triple.Length);
                Assert.True(DateTime.TryParseExact(triple[1], "dd/MM/yyyy HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _), triple[1]);
            }
        }

        using var table = new EticketTable();
        Assert.True(venue.SeedEtickets(table) >= 6);
        var markers = venue.Read(d => d.reserves.Select(r => r.tpayd).Where(t => t.Contains("eticket[", StringComparison.Ordinal)).ToList());
        var used = Assert.Single(markers);
        // Takes the digits after the eight characters of "eticket[" up to the next hyphen. That
        // search starts at the marker, so a minus sign earlier in the payment text cannot end the
        // number.
        var id = uint.Parse(used[(used.IndexOf("eticket[", StringComparison.Ordinal) + 8)..used.IndexOf('-', used.IndexOf("eticket[", StringComparison.Ordinal))], CultureInfo.InvariantCulture);
        // Each place begins with a number before its colon, and the bit of value 8 must be set in
        // it: 12 would pass, 4 would not.
        Assert.All(table.Value(id, "status")!.Split(';'), place => Assert.True((uint.Parse(place.Split(':')[0], CultureInfo.InvariantCulture) & 8) != 0, place));
    }

    [AvaloniaFact]
    public void The_register_lists_the_demo_e_tickets_from_the_gateway()
    {
        var venue = Demo(DateTime.Now);
        using var rig = BoxOffice.Etickets.EticketRig.Open(g => venue.SeedEtickets(g.table));
        Assert.Null(rig.TakeError());
        // Compares the ids in sequence, so the register must also show them in the order of the
        // seed.
        Assert.Equal(venue.Read(d => d.etickets.Select(e => e.id.ToString(CultureInfo.InvariantCulture)).ToArray()), rig.Ids());
        Assert.Contains("Utilisé:2/2", rig.Row(1000402).etats.Markup);
    }

    [AvaloniaFact]
    public void Tonights_show_opens_in_the_reservations_screen_with_its_door_list()
    {
        // Taken once, so that the load and the search for tonight's show agree on the date even if
        // midnight passes in between.
        var now = DateTime.Now;
        var demo = Demo(now).Read(d => d);
        // Only these six collections are replaced; whatever else the rig's venue holds, such as
        // its owners, stays as the rig set it up.
        using var rig = new BoxOffice.Reservations.ReservationsRig(setup: v => v.Write(d =>
        {
            // The demo's records in place of the screen rig's own small venue.
            (d.rooms, d.users, d.companies, d.shows, d.reserves, d.pms) = (demo.rooms, demo.users, demo.companies, demo.shows, demo.reserves, demo.pms);
        }));
        var tonight = demo.shows.Single(s => s.owner == 1 && s.dt.Date == now.Date);
        // Once the show has begun the screen hides it among the past ones.
        rig.mr.dontshowdesuet.IsChecked = false;
        rig.Choose(tonight.id);
        // Both sides are sorted, since the order of the rows is not under test; repeated names
        // still have to occur equally often.
        var names = demo.reserves.Where(r => r.showid == tonight.id).Select(r => r.lastname).Order().ToList();
        Assert.Equal(names, rig.rl.rows.Select(r => r.lastname).Order());
        Assert.Contains(rig.rl.rows, r => r.refundedfill > 0);
        rig.app.Capture("demo-tonight");
    }
}

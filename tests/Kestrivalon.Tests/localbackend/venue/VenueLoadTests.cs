/*
 * Checks a freshly loaded venue from three sides: its stored data, the text replies of its load
 * commands, and what the client's own parsers make of those replies. Each test builds its own
 * venue on a clock fixed at noon on 10 March 2025, so the expected dates are constants and no test
 * sees another's changes to the data. A command goes through Venue.Execute, Payload checks and
 * strips the OK prefix, and a vcloud parser fills a list from the rest. Sign-in state and the
 * owner list are static on the client side, so the parser tests reset the sign-in state first.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Wire;
using static Kestrivalon.Tests.LocalBackend.Venues.VenueTexts;

namespace Kestrivalon.Tests.LocalBackend.Venues;

public sealed class VenueLoadTests
{
    [Fact]
    public void The_demo_file_loads_with_its_dates_around_the_clocks_day()
    {
        // The second part of Fresh is the clock, dropped here because time stands still in this
        // test.
        var (venue, _) = Fresh();
        var (owners, rooms, users, shows, reserves) = venue.Read(d => (d.owners.Count, d.rooms.Count, d.users.Count, d.shows.Count, d.reserves.Count));
        Assert.Equal((2, 2, 8, 6, 7), (owners, rooms, users, shows, reserves));
        var (show1, past, paid, scanned) = venue.Read(d => (d.shows[0].dt, d.shows.Single(s => s.id == 5).dt,
            d.reserves.Single(r => r.id == 2).tpayd, d.reserves.Single(r => r.id == 5).scanned));
        // With the clock at 10 March, show 1 falls two days ahead and show 5 six days back, both
        // at 20:30.
        Assert.Equal(new DateTime(2025, 3, 12, 20, 30, 0), show1);
        Assert.Equal(new DateTime(2025, 3, 4, 20, 30, 0), past);
        // The two fields write dates differently, and both forms must survive loading: year first
        // in a payment, day first in a scan mark. The amount has a decimal comma, and the closing
        // "$" leaves an empty last part.
        Assert.Equal("26,5$2$2025-03-09 18:12:00$2$", paid);
        Assert.Equal("2$04/03/2025 20:12:40;2$04/03/2025 20:13:02", scanned);
        // Every room has a seat capacity; every user one of the rights the demo promises.
        Assert.All(venue.Read(d => d.rooms.Select(r => r.capacity).ToList()), c => Assert.Contains("Place:", c));
        // The expected rights follow the stored order of the users, so reordering them breaks this
        // line even when nobody's rights change.
        Assert.Equal(["ALL", "RRESA", "ARESA;ASHOW", "STATS;STATS2", "SACEM", "ACTOR;REGIS", "ADMIN;REGIS", "ALL"],
            venue.Read(d => d.users.Select(u => u.status).ToList()));
    }

    /// <summary>
    /// One row for each of the eight users, with the password in plain text. It is the reference
    /// the scrambled passwords are checked against, so a password changed in the demo must change
    /// here too.
    /// </summary>
    public static TheoryData<string, string> DemoAccounts => new()
    {
        { "direction@tanneurs.test", "direction1" },
        { "caisse@tanneurs.test", "caisse1" },
        { "resa@tanneurs.test", "resa1" },
        { "stats@tanneurs.test", "stats1" },
        { "sacem@tanneurs.test", "sacem1" },
        { "paul.garnier@tanneurs.test", "comedien1" },
        { "regie@tanneurs.test", "regie1" },
        { "quai@compagnieduquai.test", "quai1" },
    };

    [Theory]
    [MemberData(nameof(DemoAccounts))]
    public void Demo_passwords_are_kept_scrambled_and_sign_in(string email, string password)
    {
        // Reads the raw file rather than the loaded venue, because a plain password would be hard
        // to notice once loaded.
        Assert.DoesNotContain(password, File.ReadAllText(Venue.DemoPath), StringComparison.Ordinal);
        // The mask given to the load is the one used to decrypt below; with another one the stored
        // token would not give back the password.
        var venue = Venue.LoadDemo(new ManualTimeProvider(today), mask);
        var stored = venue.Read(d => d.users.Single(u => u.login == email).pw);
        var plain = "";
        // DecryptString answers whether it succeeded and hands the text back through the ref
        // argument, so both are checked.
        Assert.True(Scrambler.DecryptString(stored, ref plain, mask));
        Assert.Equal(password, plain);
        Assert.StartsWith(Venue.ok, venue.Execute("LOGIN*" + email + "*" + password));
    }

    [Fact]
    public void Passwords_follow_the_mask_of_the_server_the_venue_is_attached_to()
    {
        var (venue, _) = Fresh();
        // Fresh loads under 0x1F and this server uses 0x5A. Attaching must therefore rewrite the
        // stored passwords as well as the mask: the token of the first user has to decrypt under
        // 0x5A, and LOGIN has to keep working.
        venue.AttachTo(new LocalBackendServer(0x5A));
        Assert.Equal(0x5A, venue.mask);
        var plain = "";
        Assert.True(Scrambler.DecryptString(venue.Read(d => d.users[0].pw), ref plain, 0x5A));
        Assert.Equal("direction1", plain);
        Assert.StartsWith(Venue.ok, venue.Execute("LOGIN*direction@tanneurs.test*direction1"));
    }

    [Fact]
    public void Attaching_registers_all_fifty_three_command_words()
    {
        var (venue, _) = Fresh();
        var server = new LocalBackendServer(mask);
        venue.AttachTo(server);
        // The count is exact, so adding or removing a command word means changing this number and
        // the test's name.
        Assert.Equal(53, venue.words.Count);
        // The word is passed as the failure message too, so a missing registration is named.
        Assert.All(venue.words, w => Assert.True(server.commands.Has(w), w));
        Assert.Equal(LocalBackendServer.notready, venue.Execute("NOSUCH*1"));
    }

    // Each load word: the fields of every record, the records of the demo, and the client's
    // parser filling its list with as many records from the same reply.
    public static TheoryData<string, int, int> Loads => new()
    {
        { "GETSHOWS6*1", 35, 5 },
        { "GETSHOWS6*2", 35, 1 },
        { "GETROOMS*1", 9, 1 },
        { "GETPEOPLES3*1", 21, 7 },
        { "GETPEOPLES3*2", 21, 2 },
        { "GETCOMPANIES*1", 16, 2 },
        { "GETRESERVES*1*1", 17, 3 },
        { "GETRESERVES*1*4", 17, 0 },
        { "GETRESERVES2*1*true", 17, 6 },
        { "GETRESERVES2*1*showid=1 or showid=5", 17, 5 },
        { "GETRESERVES2*1*showid IN (2,5)", 17, 3 },
        { "GETRESERVES2*1*date>='2025-3-8 0:0:0' AND date<='2025-3-9 23:59:59' AND showid IN (1)", 17, 2 },
        { "GETTASKS*1", 9, 2 },
        { "GETCALENDAR*1", 5, 2 },
        { "GETAGENDA*1", 10, 1 },
        { "GETTRANSACTIONS*1", 15, 5 },
        { "GETTRANSACTIONS*1*2025-03-09 00:00:00*", 15, 2 },
        { "GETTRANSACTIONS*1**2025-03-03 23:59:59", 15, 2 },
        { "GETPM*1", 5, 5 },
        { "GETSC*1", 3, 2 },
        { "GETOWNERS", 8, 2 },
    };

    /// <summary>
    /// Reads each reply twice: split by hand to count records and fields, then by the client's
    /// parser, which must accept it and end with the same count. GETPEOPLES3 answers 7 and 2
    /// records for eight stored users, so one user appears in both lists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loads))]
    public void Load_words_answer_records_the_client_parsers_read(string text, int fields, int count)
    {
        var (venue, _) = Fresh();
        var reply = venue.Execute(text);
        var records = Records(reply);
        Assert.Equal(count, records.Count);
        // Passes on an empty list, so for the row that expects no record only the count is really
        // checked.
        Assert.All(records, r => Assert.Equal(fields, r.Length));
        // Static state left by a test that signed in must not reach the parsers.
        login.ResetSignedInState();
        var cloud = new vcloud();
        var payload = Payload(reply);
        // The text before the first star picks the parser and the list it fills. A word without an
        // arm throws, so a new row in Loads with a new word needs an arm here. v_owners is static
        // and outlives this cloud, unlike the lists read through the instance.
        var parsed = text.Split('*')[0] switch
        {
            "GETSHOWS6" => Parse(cloud.parseshows(payload), cloud.v_shows),
            "GETROOMS" => Parse(cloud.parserooms(payload), cloud.v_rooms),
            "GETPEOPLES3" => Parse(cloud.parseusers(payload), cloud.v_users),
            "GETCOMPANIES" => Parse(cloud.parsecompanies(payload), cloud.v_companies),
            "GETRESERVES" or "GETRESERVES2" => Parse(cloud.parsereserves(payload, 0), cloud.v_reserves),
            "GETTASKS" => Parse(cloud.parsetasks(payload), cloud.v_tasks),
            "GETCALENDAR" => Parse(cloud.parsecalendars(payload), cloud.v_calendars),
            "GETAGENDA" => Parse(cloud.parseagendas(payload), cloud.v_agendas),
            "GETTRANSACTIONS" => Parse(cloud.parsejournaux(payload), cloud.v_journaux),
            "GETPM" => Parse(cloud.parsepms(payload), cloud.v_pms),
            "GETSC" => Parse(cloud.parsesc(payload), cloud.v_suivicaisses),
            "GETOWNERS" => Parse(cloud.parseowners(payload), vcloud.v_owners),
            var w => throw new InvalidOperationException(w),
        };
        Assert.Equal(count, parsed);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the parser has already run when the list is read.
    /// A result of 0 means the parser accepted the reply.
    /// </summary>
    private static int Parse<T>(int result, List<T> list)
    {
        Assert.Equal(0, result);
        return list.Count;
    }

    [Fact]
    public void Parsed_records_carry_the_stored_values_in_their_places()
    {
        var (venue, _) = Fresh();
        login.ResetSignedInState();
        var cloud = new vcloud();
        cloud.parseshows(Payload(venue.Execute("GETSHOWS6*1")));
        var show = cloud.v_shows[0];
        // Compares values of several types in one tuple, so a field shifted by one place shows up
        // as a wrong value even when it still parses.
        Assert.Equal((1, "Le Bon Mot", 1, new DateTime(2025, 3, 12, 20, 30, 0), 1), (show.id, show.showname, show.company, show.dt, show.room));
        Assert.Equal(("2.1;10;20", 12.5, 150.0, 3.5, 22.0, 80), (show.tva, show.dauteur, show.frais, show.astpcnv, show.normalshowprice, show.duree));
        Assert.StartsWith("2;10;10/03/2025 09:00:00;2$10$Plein tarif$BilletReduc", show.quotabr);
        cloud.parsereserves(Payload(venue.Execute("GETRESERVES*1*1")), 0);
        var r = cloud.v_reserves[2];
        // The lists match by position: with types "1;1", the refund list ";1" leaves the first
        // entry unrefunded and marks the second.
        Assert.Equal(("Amélie", "amelie.laurent@exemple.test", "0622334455", "1;1", "1003;1004", ";1"), (r.firstname, r.email, r.phone, r.types, r.printed, r.refunded));
        cloud.parseusers(Payload(venue.Execute("GETPEOPLES3*1")));
        var actor = cloud.v_users.Single(u => u.id == 6);
        // One birth date is expected in two forms: day first in datenaissance, year first in fdc.
        Assert.Equal(("ACTOR;REGIS", "14/03/1985", "1985/03/14"), (actor.status, actor.datenaissance, actor.fdc));
        // A stored password never leaves the back-end.
        Assert.All(cloud.v_users, u => Assert.Equal("", u.pw));
        cloud.parsepms(Payload(venue.Execute("GETPM*1")));
        Assert.Equal((10.0, 1), (cloud.v_pms[3].fixedvalue, cloud.v_pms[4].deleted));
        // Colour channels are parsed to the range 0 to 1: 0x15 is 21, and 21 / 255 is about 0.082,
        // compared to three decimals.
        Assert.Equal(0x15 / 255f, cloud.v_pms[1].col.r, 3);
    }
}

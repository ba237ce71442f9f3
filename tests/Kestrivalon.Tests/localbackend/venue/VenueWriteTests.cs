/*
 * Runs the venue's write commands and checks their replies, the change counters they raise, what
 * the next load shows, and that a refused command changes nothing. The tables Writes, Changes and
 * Refusals feed one theory each, from command texts built on the shared records at the top; every
 * row gets a fresh venue. Counters and Dump take the state before and after, so a test can also
 * show what did not move. The last tests cover new ids, the check sums of the journal and commands
 * sent from many threads.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend.Venues;
using static Kestrivalon.Tests.LocalBackend.Venues.VenueTexts;

namespace Kestrivalon.Tests.LocalBackend.Venues;

public sealed class VenueWriteTests
{
    /// <summary>
    /// Semicolons part the prices and colons the fields of one price, with the name first and the
    /// amount second.
    /// </summary>
    private const string prices = "Plein tarif:22:0:0:0:4278190335;Tarif réduit:16:0:0:0:4278255360";

    /// <summary>
    /// Carries no id, since the venue gives it in the reply. Apostrophes are doubled in command
    /// texts and stored single: the next load shows "L'Atelier".
    /// </summary>
    private static readonly string newshow = R("L''Atelier", 1, "2025-03-20 20:30:00", 1, "Plein:15:0:0:0:4278190335", "5.5", 10.0, 0.0,
        "court", "long", 1, "", 60, "", "", "", "AT-01", 0.0, 15.0);

    /// <summary>
    /// The show to change is named in the command, not in the record. Name and hour differ from the
    /// loaded show 1, so Changes can see both.
    /// </summary>
    private static readonly string editshow = R("Le Bon Mot (reprise)", 1, "2025-03-12 21:00:00", 1, prices, "2.1;10;20", 12.5, 150.0,
        "s", "l", 1, "6:2:150:Comédien:1", 80, "info", "", "LBM-01", 3.5, 22.0);

    /// <summary>
    /// The first field is the show the reservation belongs to, here 2. Phone comes before mail in
    /// this record, but the load answers mail at 4 and phone at 5, which the rows of Changes check.
    /// </summary>
    private static readonly string newreserve = R(2, "Zoé", "O''Brien", "0600000000", "zoe@exemple.test", "2025-03-10 11:00:00", "",
        "0;1", "0;0", "", "Près de l''allée", "resa@tanneurs.test:10/03/2025 11:00:00");

    /// <summary>
    /// Sent for reservation 1 of show 1 with show 3 in its first field, so the update moves it.
    /// Both shows must then raise their counter, and the reservation must leave one list and appear
    /// in the other. It has one more field than the record of a new reservation.
    /// </summary>
    private static readonly string movedreserve = R(3, "Jeanne", "Dupont", "0601020304", "jeanne.dupont@exemple.test", "2025-03-07 10:15:22", "",
        "0;0;2", "0;0;0", "", "Table près de la scène", "resa@tanneurs.test:07/03/2025 10:15:22;déplacé de Le Bon Mot vers Le Bon Mot", "");

    /// <summary>
    /// Builds a new user's record without an id. The password is passed as it will be sent, so
    /// callers scramble it first, and Refusals can pass a text that is no token.
    /// </summary>
    private static string User(string email, string pw, string status = "RRESA") =>
        R("Zoé", "D''Arc", email, "0699999999", "1 rue", status, "1", "", "", pw, "Mme", "française", "", "", "1990/01/02", "Lyon");

    /// <summary>
    /// Holds no id, so the same record serves for adding and for updating a company.
    /// </summary>
    private static readonly string company = R("Les Nouveaux", "Ana Lima", "ana@nouveaux.test", "0400000000", "2 rue", "Nice", "06000", "France");

    /// <summary>
    /// Each row gives a command, the ids of the shows whose counter must rise, and whether the
    /// owner's counter must rise. "1,3" is a reservation moved between two shows. Added and deleted
    /// shows are not listed, because only shows present both before and after are compared. Locks,
    /// warnings, sold places, ticket numbers and messages raise nothing.
    /// </summary>
    public static TheoryData<string, string, bool> Writes => new()
    {
        { "ADDSHOW3*1*1*" + newshow, "", true },
        { "UPDATESHOW4*1*1*1*" + editshow, "1", true },
        { "DELETESHOW*3*1*1", "", true },
        { "ADDRES*1*3*" + newreserve, "2", true },
        { "UPDATERES*1*1*3*" + movedreserve, "1,3", true },
        { "DELETERES*1*4*3*2", "2", true },
        { "PAY*1*2*1*22$1$2025-03-10 12:00:00$2$*1005;1006;1007*1", "1", true },
        { "REFUND*1*2*2*26,5$2$2025-03-09 18:12:00$2$;-22$2$2025-03-10 12:00:00$2*1;*1", "1", true },
        { "SCAN*1*2*2*2$10/03/2025 12:00:00;*1", "1", true },
        { "SETSHOWSTAT*1*1;Contrat;A;30;0;1$10/03/2025 12:00:00$direction@tanneurs.test*1", "1", true },
        { "CLOSESHOW*1*5", "5", true },
        { "SETWARNINGS*1*1*2", "", false },
        { "SETSHOWSSOLDPLACES*1*12;10/03/2025 12:00:00\u00021\u00013;10/03/2025 12:00:00\u00022", "", false },
        { "SETSHOWSSOLDPLACES*1*", "", false },
        { "LOCKSHOW*1*1*1", "", false },
        { "UNLOCKSHOW*1*1*1", "", false },
        { "ADDTICKET*2*1*3", "", false },
        { "ADDJ*0*1**2*21,55*2,10*0,45*22,00*tickets:1005*22euros Espèces*Le Bon Mot;12/03/2025 20:30:00;id res:1*paiement ticket(s)", "", true },
        { "ADDUSER2*1*1*" + User("zoe@tanneurs.test", Crypt("zoe1")), "", true },
        { "UPDATEUSER2*1*" + R(6, "Paul", "Garnier", "paul.garnier@tanneurs.test", "0656789012", "", "ACTOR", "1", "", "", "", "", "", "", "", "1985/03/14", ""), "", true },
        { "DELETEUSER*5*1", "", true },
        { "ADDCOMPANY*1*1*" + company, "", true },
        { "UPDATECOMPANY*1*1*2*" + company, "", true },
        { "DELETECOMPANY*2*1*1", "", true },
        { "ADDTASK*1*" + R(1, 7, "Accorder le piano", "", "", 0, "2025-03-10 12:00:00", "0001-01-01 00:00:00"), "", true },
        { "UPDATETASK*1*" + R(1, 1, 7, "Changer deux projecteurs", "", "done", 0, "2025-03-08 09:10:00", "2025-03-10 08:00:00"), "", true },
        { "ADDCALENDAR*1*" + R("", "Réunion d''équipe", "2025-03-11 10:00:00", 60), "", true },
        { "UPDATECALENDAR*1*" + R(2, "", "", "2025-03-13 00:00:00", 0), "", true },
        { "ADDAGENDA*1*" + R(-1, 3, "2025-03-11 09:00:00", "2025-03-11 10:00:00", "0001-01-01 00:00:00", "0001-01-01 00:00:00", "Point presse", "", -1), "", true },
        { "UPDATEAGENDA*1*" + R(1, 1, -1, "2025-03-12 17:00:00", "2025-03-12 18:00:00", "0001-01-01 00:00:00", "0001-01-01 00:00:00", "Balance son", "", 1), "", true },
        { "PUSHSMS*1*1*0612345678*Bonjour l''équipe", "", false },
        { "SETGLOBAL*toto*Ab12Cd34", "", false },
        { "PUSHSYSCOMMAND*1*BRSETQUOTA*BR-88412|1*12", "", false },
    };

    /// <summary>
    /// Uses the mask Fresh loads the venue with; a token made under another one would not give the
    /// venue the same password.
    /// </summary>
    private static string Crypt(string pw) => Kestrivalon.Wire.Scrambler.Crypt(pw, mask);

    /// <summary>
    /// Compares every counter before and after, including those that must stand still. A command
    /// missing a raise would leave other clients unaware of the change, and a needless one would
    /// cost them a reload.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_write_succeeds_and_raises_the_counters_of_what_it_changed(string text, string shows, bool owner)
    {
        var (venue, _) = Fresh();
        var before = Counters(venue);
        var reply = venue.Execute(text);
        Assert.StartsWith(Venue.ok, reply);
        var after = Counters(venue);
        // Splitting an empty text gives one empty part, which int.Parse would throw on, so a row
        // without shows becomes an empty array.
        var raised = shows.Length == 0 ? [] : shows.Split(',').Select(int.Parse).ToArray();
        foreach (var (id, count) in after.shows)
        {
            // A new show starts with its own counter; only the existing ones are compared.
            if (!before.shows.TryGetValue(id, out var was)) continue;
            // Tests for an exact step, so a counter raised twice fails just like one not raised.
            Assert.True(count == was + (raised.Contains(id) ? 1 : 0), $"show {id}: {was} -> {count}");
        }
        // A listed show implies a raise for the owner, and it is a single one: moving a
        // reservation from show 1 to 3 raises two shows but the owner by 1.
        Assert.Equal(before.owner + (owner || raised.Length > 0 ? 1 : 0), after.owner);
        // Nothing done for the first owner may touch the second owner's counter.
        Assert.Equal(before.other, after.other);
    }

    /// <summary>
    /// Reads all the numbers in one Read, so they belong to the same moment. The two owners are
    /// taken by position in the list, not by id.
    /// </summary>
    private static (int owner, int other, Dictionary<int, int> shows) Counters(Venue v) =>
        v.Read(d => (d.owners[0].showdirtycount, d.owners[1].showdirtycount, d.shows.ToDictionary(s => s.id, s => s.dirtycount)));

    // After a write, the next load shows it: the record's field, or the record gone (null).
    public static TheoryData<string, string, int, int, string?> Changes => new()
    {
        { "ADDSHOW3*1*1*" + newshow, "GETSHOWS6*1", 7, 1, "L'Atelier" },
        { "UPDATESHOW4*1*1*1*" + editshow, "GETSHOWS6*1", 1, 3, "2025-03-12 21:00:00" },
        { "UPDATESHOW4*1*1*1*" + editshow, "GETSHOWS6*1", 1, 1, "Le Bon Mot (reprise)" },
        { "DELETESHOW*3*1*1", "GETSHOWS6*1", 3, 0, null },
        { "ADDRES*1*3*" + newreserve, "GETRESERVES*1*2", 8, 3, "O'Brien" },
        { "ADDRES*1*3*" + newreserve, "GETRESERVES*1*2", 8, 4, "zoe@exemple.test" },
        { "ADDRES*1*3*" + newreserve, "GETRESERVES*1*2", 8, 5, "0600000000" },
        { "ADDRES*1*3*" + newreserve, "GETRESERVES*1*2", 8, 11, "Près de l'allée" },
        { "UPDATERES*1*1*3*" + movedreserve, "GETRESERVES*1*3", 1, 1, "3" },
        { "UPDATERES*1*1*3*" + movedreserve, "GETRESERVES*1*1", 1, 0, null },
        { "DELETERES*1*4*3*2", "GETRESERVES*1*2", 4, 0, null },
        { "PAY*1*2*1*22$1$2025-03-10 12:00:00$2$*1005;1006;1007*1", "GETRESERVES*1*1", 1, 9, "1005;1006;1007" },
        { "PAY*1*2*1*22$1$2025-03-10 12:00:00$2$*1005;1006;1007*1", "GETRESERVES*1*1", 1, 10, "22$1$2025-03-10 12:00:00$2$" },
        { "REFUND*1*2*2*26,5$2$2025-03-09 18:12:00$2$;-4,5$2$2025-03-10 12:00:00$2*;1*1", "GETRESERVES*1*1", 2, 16, ";1" },
        { "SCAN*1*2*2*2$10/03/2025 12:00:00;*1", "GETRESERVES*1*1", 2, 15, "2$10/03/2025 12:00:00;" },
        { "SETSHOWSTAT*1*1;Contrat;A;30;0;*1", "GETSHOWS6*1", 1, 22, "1;Contrat;A;30;0;" },
        { "CLOSESHOW*1*5", "GETSHOWS6*1", 5, 27, "2025-03-10 12:00:00" },
        { "SETWARNINGS*1*1*2", "GETSHOWS6*1", 1, 23, "2" },
        { "LOCKSHOW*1*3*1", "GETSHOWS6*1", 1, 20, "3" },
        { "ADDUSER2*1*1*" + User("zoe@tanneurs.test", Crypt("zoe1")), "GETPEOPLES3*1", 9, 3, "zoe@tanneurs.test" },
        { "ADDUSER2*1*1*" + User("zoe@tanneurs.test", Crypt("zoe1")), "GETPEOPLES3*1", 9, 2, "D'Arc" },
        { "UPDATEUSER2*1*" + R(6, "Paul", "Garnier", "paul.garnier@tanneurs.test", "0656789012", "", "ACTOR", "1", "", "", "", "", "", "", "", "1985/03/14", ""), "GETPEOPLES3*1", 6, 7, "ACTOR" },
        { "DELETEUSER*5*1", "GETPEOPLES3*1", 5, 0, null },
        { "ADDCOMPANY*1*1*" + company, "GETCOMPANIES*1", 4, 1, "Les Nouveaux" },
        { "UPDATECOMPANY*1*1*2*" + company, "GETCOMPANIES*1", 2, 6, "Ana Lima" },
        { "DELETECOMPANY*2*1*1", "GETCOMPANIES*1", 2, 0, null },
        { "ADDTASK*1*" + R(1, 7, "Accorder le piano", "", "", 0, "2025-03-10 12:00:00", "0001-01-01 00:00:00"), "GETTASKS*1", 3, 3, "Accorder le piano" },
        { "UPDATETASK*1*" + R(1, 1, 7, "Changer deux projecteurs", "", "done", 0, "2025-03-08 09:10:00", "2025-03-10 08:00:00"), "GETTASKS*1", 1, 5, "done" },
        { "UPDATETASK*1*" + R(1, 1, 7, "", "", "", 0, "2025-03-08 09:10:00", "0001-01-01 00:00:00"), "GETTASKS*1", 1, 0, null },
        { "ADDCALENDAR*1*" + R("", "Réunion d''équipe", "2025-03-11 10:00:00", 60), "GETCALENDAR*1", 3, 3, "Réunion d'équipe" },
        { "UPDATECALENDAR*1*" + R(1, "", "Répétition", "2025-03-11 15:00:00", 120), "GETCALENDAR*1", 1, 2, "2025-03-11 15:00:00" },
        { "UPDATECALENDAR*1*" + R(2, "", "", "2025-03-13 00:00:00", 0), "GETCALENDAR*1", 2, 0, null },
        { "ADDAGENDA*1*" + R(-1, 3, "2025-03-11 09:00:00", "2025-03-11 10:00:00", "0001-01-01 00:00:00", "0001-01-01 00:00:00", "Point presse", "", -1), "GETAGENDA*1", 2, 7, "Point presse" },
        { "UPDATEAGENDA*1*" + R(1, 1, -1, "2025-03-12 17:00:00", "2025-03-12 18:00:00", "0001-01-01 00:00:00", "0001-01-01 00:00:00", "Balance son", "", 1), "GETAGENDA*1", 1, 0, null },
        { "ADDJ*0*1**2*21,55*2,10*0,45*22,00*tickets:1005*22euros Espèces*L''Atelier;12/03/2025 20:30:00;id res:1*paiement ticket(s)", "GETTRANSACTIONS*1", 6, 10, "L'Atelier;12/03/2025 20:30:00;id res:1" },
    };

    /// <summary>
    /// Runs the write, then looks up the record by id in the load a client would ask for next. This
    /// shows both that the value was stored and that it comes back in the right field.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Writes_change_the_next_load(string write, string load, int id, int field, string? expected)
    {
        var (venue, _) = Fresh();
        Assert.StartsWith(Venue.ok, venue.Execute(write));
        var record = Find(venue, load, id);
        // A null expectation means the record must be gone, and the field number of that row is
        // not used. Otherwise IsType fails clearly when the record is missing, before the index is
        // applied.
        if (expected is null) Assert.Null(record);
        else Assert.Equal(expected, Assert.IsType<string[]>(record)[field]);
    }

    [Fact]
    public void Adds_answer_the_new_id_and_ticket_blocks_follow_each_other()
    {
        var (venue, _) = Fresh();
        // New ids follow the highest loaded ones: six shows give 7, seven reservations give 8 and
        // then 9.
        Assert.Equal("*OKI*7", venue.Execute("ADDSHOW3*1*1*" + newshow));
        Assert.Equal("*OKI*8", venue.Execute("ADDRES*1*3*" + newreserve));
        Assert.Equal("*OKI*9", venue.Execute("ADDRES*1*3*" + newreserve));
        // The reply is the first number of the block. Three tickets take 1005 to 1007, so the next
        // call gets 1008.
        Assert.Equal("*OKI*1005", venue.Execute("ADDTICKET*2*1*3"));
        Assert.Equal("*OKI*1008", venue.Execute("ADDTICKET*2*1*1"));
        // The other owner has a number series of its own, which starts at 1 here.
        Assert.Equal("*OKI*1", venue.Execute("ADDTICKET*8*2*2"));
        Assert.Equal("*OKI*6", venue.Execute("ADDJ*0*1**2*0,00*2,10*0,00*0,00*tickets:1009**x*paiement ticket(s)"));
        // A comment holding a star arrives whole.
        var star = R(2, "A", "B", "0600000000", "a@b.test", "2025-03-10 11:00:00", "", "0", "0", "", "2*3 places", "x");
        // Everything after the third star is one record, so the star in the comment does not cut
        // it. The comment is sent as field 10 and loaded as field 11.
        Assert.Equal("*OKI*10", venue.Execute("ADDRES*1*3*" + star));
        Assert.Equal("2*3 places", Find(venue, "GETRESERVES*1*2", 10)![11]);
    }

    public static TheoryData<string> Refusals => new()
    {
        "DELETESHOW*1*1*1",
        "ADDRES*1*3*" + newreserve.Replace("2\u0001Zoé", "6\u0001Zoé"),
        "ADDRES*1*3*" + string.Join('\u0001', newreserve.Split('\u0001')[..11]),
        "UPDATESHOW4*2*1*1*" + editshow,
        "UPDATERES*2*1*3*" + movedreserve,
        "PAY*1*2*1*22$1$2025-03-10 12:00:00$2$*1005*1",
        "PAY*1*2*1*x*0;0;0*2",
        "GETRESERVES2*1*showid=1; DROP TABLE reserves",
        "GETRESERVES2*1*password='x'",
        "ADDUSER2*1*1*" + User("caisse@tanneurs.test", Crypt("x")),
        "ADDUSER2*1*1*" + User("new@tanneurs.test", "not a token"),
        "DELETEUSER*1*1",
        "DELETEUSER*99*1",
        "ADDTASK*1*" + R(1, 7, "", "", "", 0, "2025-03-10 12:00:00", "0001-01-01 00:00:00"),
        "UPDATETASK*2*" + R(1, 1, 7, "x", "", "", 0, "2025-03-08 09:10:00", "0001-01-01 00:00:00"),
        "ADDTICKET*2*1*-1",
        "GETSHOWS6*x",
        "GETRESERVES*1*6",
        "LOCKSHOW*1*1*99",
        "SETSHOWSSOLDPLACES*1*12;10/03/2025 12:00:00",
        "UPDATECOMPANY*2*1*1*" + company,
        "ADDSHOW3*1*1*" + newshow.Replace("2025-03-20 20:30:00", "2025-13-45 20:30:00"),
        // A field that does not read, late in the record, leaves the whole record as it was.
        "UPDATESHOW4*1*1*1*" + editshow.Replace("\u000180\u0001", "\u0001quatre-vingts\u0001"),
        "UPDATEUSER2*1*" + R(6, "Paul", "Garnier", "paul.garnier@tanneurs.test", "0656789012", "", "ACTOR", "1", "", "", "", "", "", "", "", "1985/03/14", "").Replace("paul.garnier@tanneurs.test", "caisse@tanneurs.test"),
        "PUSHSMS*1*1**Bonjour",
    };

    /// <summary>
    /// A refusal must give a reason after its prefix and leave no part of the write behind.
    /// Counters and loads are both compared with their state before the command.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_commands_answer_an_error_and_change_nothing(string text)
    {
        var (venue, _) = Fresh();
        var before = Counters(venue);
        var dump = Dump(venue);
        var reply = venue.Execute(text);
        Assert.StartsWith(Venue.refused, reply);
        Assert.True(reply.Length > Venue.refused.Length, "a reason follows");
        var after = Counters(venue);
        Assert.Equal((before.owner, before.other), (after.owner, after.other));
        // xUnit compares the two dictionaries by content, so a show that appeared or vanished
        // fails as well as a changed counter.
        Assert.Equal(before.shows, after.shows);
        Assert.Equal(dump, Dump(venue));
    }

    /// <summary>
    /// Joins the replies of nine loads into one text, so two states can be compared as strings.
    /// Data that none of these loads returns is not covered: a new kind of record needs its load
    /// word added here.
    /// </summary>
    private static string Dump(Venue v) => string.Join("\n",
        new[] { "GETSHOWS6*1", "GETSHOWS6*2", "GETRESERVES2*1*true", "GETPEOPLES3*1", "GETCOMPANIES*1", "GETTASKS*1", "GETCALENDAR*1", "GETAGENDA*1", "GETTRANSACTIONS*1" }
            .Select(v.Execute));

    [Fact]
    public void The_journal_check_sums_hold_until_an_entry_is_changed_or_removed()
    {
        var (venue, _) = Fresh();
        // Adds a sixth entry to the five loaded ones, so the check covers sums made by ADDJ as
        // well as those from loading.
        venue.Execute("ADDJ*0*1**2*21,55*2,10*0,45*22,00*tickets:1005*22euros Espèces*x*paiement ticket(s)");
        var cloud = new vcloud();
        // Loads the journal again on each call and gives the ids of entries where either stored
        // sum differs from the one the client computes. It also refills cloud.v_journaux, so the
        // assertions on that list must come after a call.
        string[] Broken()
        {
            cloud.parsejournaux(Payload(venue.Execute("GETTRANSACTIONS*1")));
            return cloud.v_journaux.Where(j => j.md5 != j.computedmd5 || j.md5bis != j.computedmd5bis).Select(j => j.id).ToArray();
        }
        Assert.Empty(Broken());
        Assert.Equal(6, cloud.v_journaux.Count);
        // Two empty sums would also be equal, so this makes sure that each entry really has 32
        // lower-case hex digits.
        Assert.All(cloud.v_journaux, j => Assert.Matches("^[0-9a-f]{32}$", j.md5));
        // Changes the amount directly in the stored data, without a command, so the entry keeps
        // its old sum and only entry 3 breaks.
        venue.Write(d => d.journal.Single(j => j.id == 3).ttc = "320,00");
        Assert.Equal(["3"], Broken());
        venue.Write(d =>
        {
            // Puts the amount back first, so that any break left comes from the removal alone.
            d.journal.Single(j => j.id == 3).ttc = "32,00";
            d.journal.RemoveAll(j => j.id == 2);
        });
        // Entry 2 is gone, yet entry 3 is the one reported: its sum depends on the entry before
        // it, so a removal shows up in the next entry.
        Assert.Equal(["3"], Broken());
    }

    /// <summary>
    /// Sends 200 adds in parallel to show that giving an id, storing the record and raising the
    /// counter do not interleave. Two commands reading the same last id would give a duplicate, and
    /// a lost increment would leave the counter short.
    /// </summary>
    [Fact]
    public void Commands_from_many_threads_at_once_each_get_their_own_id()
    {
        var (venue, _) = Fresh();
        var before = venue.Read(d => d.owners[0].showdirtycount);
        // Filled from several threads at once, which a plain List does not support.
        var ids = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Payload also asserts the OK prefix on each reply, so one refused add fails the whole
        // loop.
        Parallel.For(0, 200, _ => ids.Add(Payload(venue.Execute("ADDRES*1*3*" + newreserve))));
        Assert.Equal(200, ids.Distinct().Count());
        Assert.Equal(before + 200, venue.Read(d => d.owners[0].showdirtycount));
        // 201 is the one reservation show 2 is loaded with plus the 200 added.
        Assert.Equal(201, Records(venue.Execute("GETRESERVES*1*2")).Count);
    }
}

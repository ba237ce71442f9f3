/*
 * Walks one client through a long session with one venue: sign-in, loads, edits of each kind of
 * record, locks, payment, messages and system commands. Up to the system commands, each step sends
 * through Ask, or through Ok and Id built on it, which wait for the reply; the test then gives the
 * payload to the matching parser. The steps share their state, so later ids, counters and lists
 * depend on what was written before. At the end, the command words the server received are
 * compared with those the venue knows, so a new command also needs a call here.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.Core.Backend;
using Kestrivalon.Wire.Fields;
using Kestrivalon.LocalBackend.Venues;
using static Kestrivalon.Core.Backend.vcloud;

namespace Kestrivalon.Tests.LocalBackend.Venues;

/// <summary>
/// Every command method of the client against the venue over loopback HTTP (scrambled,
/// framed, gzipped on channel 1): each reply reaches its channel's handlers and the load
/// replies fill the client's cached lists.
/// </summary>
public sealed class VenueEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Set in InitializeAsync, which the test framework awaits before it runs the test; nothing may
    /// use it earlier.
    /// </summary>
    private VenueRig _rig = null!;

    public async ValueTask InitializeAsync()
    {
        // Comes before the rig starts, so that its client does not begin with a sign-in left over
        // from another test.
        login.ResetSignedInState();
        _rig = await VenueRig.StartAsync();
    }

    public ValueTask DisposeAsync() => _rig.DisposeAsync();

    private vcloud cloud => _rig.cloud;

    /// <summary>Sends through a method on its channel and gives "+payload" or "-error".</summary>
    private string Ask(int channel, Func<int> call)
    {
        // The recorder has to listen before the call is made, and a new one per request means that
        // its count starts at zero. A result of 0 from the call says only that the request went
        // out; the answer arrives while FramesUntil runs the frames.
        var r = new ReplyRecorder(cloud, channel);
        Assert.Equal(0, call());
        _rig.FramesUntil(() => r.replies.Count > 0, "a reply on channel " + channel);
        return r.last!;
    }

    /// <summary>
    /// For requests that must succeed: an error reply fails the test with its own text as the
    /// message, and otherwise the leading plus is cut off.
    /// </summary>
    private string Ok(int channel, Func<int> call)
    {
        var reply = Ask(channel, call);
        Assert.True(reply.StartsWith('+'), reply);
        return reply[1..];
    }

    /// <summary>
    /// For commands whose whole payload is a number, such as the id of a record just added.
    /// </summary>
    private int Id(int channel, Func<int> call) => int.Parse(Ok(channel, call));

    [Fact]
    public async Task Every_command_reaches_the_venue_and_its_reply_fills_the_right_list()
    {
        // Sign-in and owners.
        var signin = Ok(1, () => cloud.logmein("direction@tanneurs.test", "direction1"));
        Assert.Equal(9, signin.Split(WireSeparators.Record).Length);
        // A wrong password comes back as an error reply, so this goes through Ask, with the minus
        // sign as part of the expected text.
        Assert.Equal("-*ERR*" + Venue.badlogin, Ask(1, () => cloud.logmein("direction@tanneurs.test", "faux")));
        cloud.parseowners(Ok(6, cloud.getownersinfos));
        // The owners list is static, so it is reached through the type and not through this
        // client.
        Assert.Equal(["Café-théâtre des Tanneurs", "Compagnie du Quai"], vcloud.v_owners.Select(o => o.name));

        // Loads, each into its list.
        cloud.parseshows(Ok(1, () => cloud.getshows(1)));
        Assert.Equal(5, cloud.v_shows.Count);
        cloud.parserooms(Ok(1, () => cloud.getrooms(1)));
        Assert.Equal("GS", cloud.getshortroomname(1));
        cloud.parseusers(Ok(1, () => cloud.getusers(1)));
        Assert.Equal(7, cloud.v_users.Count);
        cloud.parsecompanies(Ok(1, () => cloud.getcompanies(1)));
        Assert.Equal("Les Tréteaux d'Argile", cloud.v_companies[1].name);
        cloud.parsereserves(Ok(1, () => cloud.getreserves(1, 1)), 0);
        Assert.Equal([1, 2, 3], cloud.v_reserves.Select(r => r.id));
        // Shows 2 and 5 hold reservations 4, 5 and 6. Finding only these proves that a parse
        // replaces the list left by the previous load and does not add to it.
        cloud.parsereserves(Ok(1, () => cloud.getreserves2(ReserveFilter.ShowIdIn([2, 5]), 1)), 0);
        Assert.Equal([4, 5, 6], cloud.v_reserves.Select(r => r.id));
        // Both conditions must hold. Reservation 1 belongs to show 1 and drops out by its date
        // alone, while 5 and 6 belong to show 5 and drop out by the show.
        var window = ReserveFilter.DateBetween(new DateTime(2025, 3, 8), new DateTime(2025, 3, 9, 23, 59, 59)).And(ReserveFilter.ShowIdAnyOf([1, 2]));
        cloud.parsereserves(Ok(1, () => cloud.getreserves2(window, 1)), 0);
        Assert.Equal([2, 3, 4], cloud.v_reserves.Select(r => r.id));
        cloud.parsereserves(Ok(1, () => cloud.getreserves2(ReserveFilter.All, 1)), 0);
        Assert.Equal(6, cloud.v_reserves.Count);
        cloud.parsetasks(Ok(1, () => cloud.gettasks(1)));
        Assert.Equal(2, cloud.v_tasks.Count);
        cloud.parsecalendars(Ok(1, () => cloud.getcalendar(1)));
        Assert.Equal(2, cloud.v_calendars.Count);
        cloud.parseagendas(Ok(1, () => cloud.getagenda(1)));
        Assert.Equal("Balance son", Assert.Single(cloud.v_agendas).title);
        cloud.parsejournaux(Ok(1, () => cloud.gettransactions(1)));
        Assert.Equal(5, cloud.v_journaux.Count);
        cloud.parsejournaux(Ok(1, () => cloud.gettransactions2(1, new DateTime(2025, 3, 9), null)));
        // Of the five journal entries loaded just before, only the last two remain from the given
        // start; the end is passed as null.
        Assert.Equal(["4", "5"], cloud.v_journaux.Select(j => j.id));
        cloud.parsepms(Ok(1, () => cloud.getpms(1)));
        Assert.Equal(5, cloud.v_pms.Count);
        cloud.parsesc(Ok(1, () => cloud.getsc(1)));
        Assert.Equal(-200, cloud.v_suivicaisses[1].mouvement);

        // Records: add, update, and delete (or mark) each kind; the next load shows it.
        cloud.parseshows(Ok(1, () => cloud.getshows(1)));
        // A copy, so that the edits below do not alter the entry in the client's cached list.
        var show = cloud.v_shows[0].Clone();
        show.showname = "L'Atelier";
        show.dt = new DateTime(2025, 3, 21, 20, 30, 0);
        var newshow = Id(1, () => cloud.addshow(1, show, 1));
        // The venue assigns the id, and the update needs it to reach the record just added. The
        // reservation, user, company, task, calendar and agenda steps below follow the same
        // pattern.
        show.id = newshow;
        show.showname = "L'Atelier (reprise)";
        Ok(1, () => cloud.updateshow(1, 1, show));
        cloud.parseshows(Ok(1, () => cloud.getshows(1)));
        Assert.Equal("L'Atelier (reprise)", cloud.v_shows[cloud.getshowposfromid(newshow)].showname);
        Ok(1, () => cloud.deleteshow(1, 3, 1));

        // The apostrophes in the name and the comment are there to show that quotes survive the
        // way to the venue and back unchanged.
        var reserve = new v_reserve
        {
            showid = newshow, firstname = "Zoé", lastname = "O'Brien", email = "zoe@exemple.test", phone = "0600000000",
            types = "0;0", printed = "0;0", origin = "direction@tanneurs.test:10/03/2025 12:00:00", comment = "Près de l'allée",
        };
        reserve.id = Id(1, () => cloud.addreserve(1, reserve, 1));
        reserve.comment = "Allée centrale";
        Ok(1, () => cloud.updatereserve(1, reserve, 1));
        cloud.parsereserves(Ok(1, () => cloud.getreserves(newshow, 1)), 0);
        // The show was created a moment ago, so this is its only reservation.
        var stored = Assert.Single(cloud.v_reserves);
        Assert.Equal(("O'Brien", "zoe@exemple.test", "0600000000", "Allée centrale"), (stored.lastname, stored.email, stored.phone, stored.comment));
        Ok(1, () => cloud.deletereserve(1, 4, 1, 2));

        var user = new v_user { firstname = "Zoé", lastname = "D'Arc", email = "zoe@tanneurs.test", status = "RRESA", owners = "1", datenaissance = "02/01/1990" };
        // The record carries the password in encrypted form, while the sign-in two lines below
        // passes the plain text.
        user.pw = CryptString("zoe1");
        user.id = Id(1, () => cloud.adduser(1, user, 1));
        Ok(1, () => cloud.logmein("zoe@tanneurs.test", "zoe1"));
        user.status = "RRESA;XRESA";
        // An empty password in an update leaves the stored one in force, as the last sign-in with
        // zoe1 shows.
        user.pw = "";
        Ok(1, () => cloud.updateuser(1, user));
        Ok(1, () => cloud.deleteuser(1, 5));
        cloud.parseusers(Ok(1, () => cloud.getusers(1)));
        var zoe = cloud.v_users[cloud.getuserposfromid(user.id)];
        Assert.Equal(("RRESA;XRESA", "02/01/1990", "D'Arc"), (zoe.status, zoe.datenaissance, zoe.lastname));
        // The position lookups return -1 for an id that is not in the list; here that confirms the
        // deletion.
        Assert.Equal(-1, cloud.getuserposfromid(5));
        Ok(1, () => cloud.logmein("zoe@tanneurs.test", "zoe1"));

        var company = new v_company { name = "Les Nouveaux", responsable = "Ana Lima", town = "Nice" };
        company.id = Id(1, () => cloud.addcompany(1, company, 1));
        company.town = "Antibes";
        Ok(1, () => cloud.updatecompany(1, company, 1));
        Ok(1, () => cloud.deletecompany(1, 2, 1));
        cloud.parsecompanies(Ok(1, () => cloud.getcompanies(1)));
        // Company 2 is gone and the new one carries its updated town, so one comparison covers
        // add, update and delete.
        Assert.Equal([(1, "Lyon"), (company.id, "Antibes")], cloud.v_companies.Select(c => (c.id, c.town)));

        var task = new v_task { creatorid = 1, workerid = 7, title = "Accorder le piano" };
        task.id = Id(1, () => cloud.addtask(task, 1));
        task.status = "running";
        Ok(1, () => cloud.updatetask(task, 1));
        var calendar = new v_calendar { desc = "Réunion", dt = new DateTime(2025, 3, 11, 10, 0, 0), duration = 60 };
        calendar.id = Id(1, () => cloud.addcalendar(calendar, 1));
        // Updating a calendar entry with an empty description removes it: the next load no longer
        // finds its id.
        calendar.desc = "";
        Ok(1, () => cloud.updatecalendar(calendar, 1));
        var agenda = new v_agenda { creatorid = 1, title = "Point presse", dtfirststart = new DateTime(2025, 3, 11, 9, 0, 0) };
        agenda.id = Id(1, () => cloud.addagenda(agenda, 1));
        agenda.content = "Salle du bas";
        Ok(1, () => cloud.updateagenda(agenda, 1));
        cloud.parsetasks(Ok(1, () => cloud.gettasks(1)));
        cloud.parsecalendars(Ok(1, () => cloud.getcalendar(1)));
        cloud.parseagendas(Ok(1, () => cloud.getagenda(1)));
        Assert.Equal("running", cloud.v_tasks[cloud.gettaskposfromid(task.id)].status);
        Assert.Equal(-1, cloud.getcalendarposfromid(calendar.id));
        Assert.Equal("Salle du bas", cloud.v_agendas[cloud.getagendaposfromid(agenda.id)].content);

        // Lock, follow-up and the dashboard's writes.
        Assert.Equal(";0;0", Ok(1, () => cloud.getshowlock(1, 1)));
        Assert.Equal("", Ok(2, () => cloud.lockashow(1, 1, 1)));
        // Differs from the accepted request above only in its first argument and is refused, hence
        // Ask in place of Ok.
        Assert.StartsWith("-*NO2", Ask(2, () => cloud.lockashow(3, 1, 1)));
        Assert.EndsWith(";1;-20", Ok(1, () => cloud.getshowlock(1, 1)));
        Ok(2, () => cloud.unlockashow(1, 1, 1));
        Ok(2, () => cloud.setshowwarnings(1, 1, "2"));
        Ok(4, () => cloud.setshowstatus("1;Contrat;A;30;0;", 1, 1));
        Ok(4, () => cloud.closeshow(5, 1));
        Ok(3, () => cloud.setshowssold(["12"], [1], 1));
        // Looks straight into the venue's data, because the reply does not show what was stored.
        Assert.Equal("12", _rig.venue.Read(d => d.shows[0].soldplaces.Split(';')[0]));

        // Counters and quotas.
        var before = int.Parse(Ok(3, () => cloud.getshowdirtycount(1, 1)).Split('*')[0]);
        var owner = int.Parse(Ok(3, () => cloud.getownerdirtycount(1)).Split('*')[0]);
        Assert.Equal(13, Ok(3, () => cloud.getownerdirtycount(1)).Split('*').Length);

        // Payment, scan and refund of a reservation, with its journal entries.
        var first = Id(1, () => cloud.addticket(1, 1, 3));
        // Three tickets are requested and the reply names the first, so the numbers are 1005 to
        // 1007. The journal and payment texts below contain them literally and depend on this
        // start.
        Assert.Equal(1005, first);
        Ok(1, () => cloud.addjournal(0, 1, "", 1, "43,05", "2,10", "0,95", "44,00", "tickets:1005,1006,1007", "44euros Espèces",
            "Le Bon Mot;12/03/2025 20:30:00;salle:Grande salle;id res:1", "paiement ticket(s)"));
        // Paying, scanning and refunding each raise the show's counter by one, which makes the
        // three expected further down.
        Ok(1, () => cloud.pay(1, 1, "44$1$2025-03-10 12:00:00$1$", "1005;1006;1007", 1, 1));
        Ok(5, () => cloud.scanned(1, 1, "1$10/03/2025 12:00:00;;", 1, 1));
        // The refund sends the whole payment history again, the original 44 first and then -18,
        // which leaves 26 paid. The refund marks are listed place by place, so ";;1" concerns the
        // third.
        Ok(1, () => cloud.refund(1, 1, "44$1$2025-03-10 12:00:00$1$;-18$1$2025-03-10 12:05:00$1", ";;1", 1, 1));
        cloud.parsereserves(Ok(1, () => cloud.getreserves(1, 1)), 0);
        var paid = cloud.v_reserves[cloud.getreserveposfromid(1)];
        Assert.Equal(("1005;1006;1007", ";;1", "1$10/03/2025 12:00:00;;"), (paid.printed, paid.refunded, paid.scanned));
        Assert.Equal(before + 3, int.Parse(Ok(3, () => cloud.getshowdirtycount(1, 1)).Split('*')[0]));
        // Only a lower bound: the owner's counter must move further than the show's three.
        Assert.True(int.Parse(Ok(3, () => cloud.getownerdirtycount(1)).Split('*')[0]) >= owner + 4);
        var counters = Ok(3, () => cloud.getshowsdirtycount(1, ShowFilter.AnyId([1, 2])));
        // Character 2 separates the fields and character 1 the rows. Show 1 therefore stands at
        // its earlier count plus three, and show 2 at 1.
        Assert.Equal($"1\u0002{before + 3}\u00012\u00021", counters);
        var quotas = Ok(3, () => cloud.getshowsquotas(1, ShowFilter.AnyId([1])));
        // With a single show there is no row separator, so the payload splits directly into the
        // eight fields.
        Assert.Equal(8, quotas.Split(WireSeparators.Field).Length);
        cloud.parsejournaux(Ok(1, () => cloud.gettransactions(1)));
        // Covers the entry added above as well as the seeded ones: the checksums received must
        // equal those computed for each row.
        Assert.All(cloud.v_journaux, j => Assert.Equal((j.md5, j.md5bis), (j.computedmd5, j.computedmd5bis)));
        Assert.Equal("paiement ticket(s)", cloud.v_journaux[^1].reason);

        // Messages, globals and system commands.
        Ok(1, () => cloud.sendsms(1, "0612345678", "Répétition à 14h, merci d'être à l'heure", 1));
        Assert.Equal("Répétition à 14h, merci d'être à l'heure", _rig.venue.Read(d => d.smsoutbox[^1].message));
        Ok(1, () => cloud.setglobal("toto", "Kv7Test4"));
        Assert.Equal("Kv7Test4", Ok(1, () => cloud.getglobal("toto")));
        // The awaited calls below are not driven by FramesUntil like the ones above, so the client
        // is started first.
        cloud.Start();
        Assert.Equal("*OKI*1", await cloud.asyncpushsyscommand(1, "BRSETQUOTA", "BR-88412|1", "12"));
        // The command is finished only as the venue's clock moves on; without this step the fetch
        // would find no result yet.
        _rig.venueclock.Advance(TimeSpan.FromSeconds(4));
        var fetched = await cloud.asyncgetsyscmd(1, SysCommandFilter.Id(1));
        // The awaited reply still has its success prefix, unlike the payloads Ok returns, so it is
        // cut off before parsing.
        cloud.parsesyscmd(fetched[Venue.ok.Length..]);
        Assert.Contains("written", Assert.Single(cloud.syscmds!).result);

        // Every word reached the venue, and nothing came back as unknown.
        var seen = _rig.server.requests.Select(r => r.word).ToHashSet();
        // Equality works both ways: a command never sent fails here, and so does a word the venue
        // does not know.
        Assert.Equal(_rig.venue.words.OrderBy(w => w), seen.OrderBy(w => w));
        // The comparison above would still hold if a command vanished from both sides, so the
        // number is fixed too and has to change with the set of commands.
        Assert.Equal(53, seen.Count);
        Assert.DoesNotContain(_rig.log.Recent(), l => l.Contains(LocalBackendServer.notready, StringComparison.Ordinal));
    }
}

/*
 * Sends raw command texts to a venue in the same process and checks the reply texts and stored
 * records field by field. Each test begins with Fresh, which gives a new venue and its manual
 * clock; Payload and Records then take the reply apart. The commands covered are the change
 * counters and quotas, the globals, the SMS outbox, the gateway's system commands and the
 * reservation conditions. Progress of the system commands depends on the clock, so the order of
 * Advance and read matters there.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Wire.Fields;
using static Kestrivalon.Tests.LocalBackend.Venues.VenueTexts;

namespace Kestrivalon.Tests.LocalBackend.Venues;

public sealed class VenueCounterAndSystemTests
{
    /// <summary>
    /// The same instant as VenueTexts.today, written day first; three hours earlier therefore reads
    /// 10/03/2025 09:00:00 below.
    /// </summary>
    private const string clocktext = "10/03/2025 12:00:00";

    [Fact]
    public void Counter_replies_have_the_forms_the_pollers_read()
    {
        var (venue, _) = Fresh();
        // Two touches name show 2 and one names only the owner, so the show must report 2 and the
        // owner 2 + 1 = 3.
        venue.Touch(1, 2);
        venue.Touch(1, 2);
        venue.Touch(1);
        var show = Payload(venue.Execute($"GETSHOWDIRTYCOUNT*1*2*{clocktext}")).Split('*');
        Assert.Equal(["2", clocktext], show);

        var owner = Payload(venue.Execute($"GETOWNERDIRTYCOUNT2*1*{clocktext}")).Split('*');
        // The counter comes first and twelve gateway times follow, all at the present moment here.
        Assert.Equal(13, owner.Length);
        Assert.Equal("3", owner[0]);
        Assert.All(owner[1..], t => Assert.Equal(VenueTexts.today, FieldReader.ReadDate(t)));
        // With gatewaysalive off, the stored time is what gets reported. Index 7 appears as field
        // 8 because the counter takes field 0.
        venue.Write(d => { d.owners[0].gatewaysalive = false; d.owners[0].gatewaytimes[7] = VenueTexts.today.AddHours(-3); });
        Assert.Equal("10/03/2025 09:00:00", Payload(venue.Execute($"GETOWNERDIRTYCOUNT2*1*{clocktext}")).Split('*')[8]);

        // The untouched show 1 is listed with 0, whereas show 6 gets no row at all, so a caller
        // cannot count on one row per id requested.
        var shows = Records(venue.Execute($"GETSHOWSDIRTYCOUNT*1*id=1 or id=2 or id=6*{clocktext}"));
        Assert.Equal([["1", "0"], ["2", "2"]], shows);
        var quotas = Records(venue.Execute($"GETSHOWSQUOTAS*1*id=1 or id=4*{clocktext}"));
        Assert.Equal(2, quotas.Count);
        Assert.All(quotas, q => Assert.Equal(8, q.Length));
        Assert.Equal("1;5;10/03/2025 09:00:00;1$5$Plein tarif$Wix$22$1$evt|1|plein$1", quotas[0][1]);
        // An empty condition is answered with success and no rows, not with a refusal.
        Assert.Equal("", Payload(venue.Execute($"GETSHOWSDIRTYCOUNT*1**{clocktext}")));
    }

    /// <summary>
    /// One scan must raise the counters of show 1 and of owner 1 by exactly one each, and leave
    /// show 2 and owner 2 as they were.
    /// </summary>
    [Fact]
    public void A_reservation_change_seen_from_another_device_raises_only_its_show()
    {
        var (venue, _) = Fresh();
        var before = (ShowCounter(venue, 1), ShowCounter(venue, 2), OwnerCounter(venue));
        venue.Execute("SCAN*1*2*2*2$10/03/2025 12:00:00;*1");
        Assert.Equal((before.Item1 + 1, before.Item2, before.Item3 + 1), (ShowCounter(venue, 1), ShowCounter(venue, 2), OwnerCounter(venue)));
        Assert.Equal(0, OwnerCounter(venue, 2));
    }

    [Fact]
    public void Server_globals_are_kept_as_written()
    {
        var (venue, _) = Fresh();
        // A name never set is answered with the bare success prefix, so a reader sees an empty
        // value and no error.
        Assert.Equal(Venue.ok, venue.Execute("GETGLOBAL*toto"));
        Assert.Equal(Venue.ok, venue.Execute("SETGLOBAL*toto*Ab12Cd34"));
        Assert.Equal("*OKI*Ab12Cd34", venue.Execute("GETGLOBAL*toto"));
        // The value is the whole rest of the text, asterisks included, so "a*b" comes back intact.
        Assert.Equal(Venue.ok, venue.Execute("SETGLOBAL*toto*a*b"));
        Assert.Equal("*OKI*a*b", venue.Execute("GETGLOBAL*toto"));
        Assert.StartsWith(Venue.refused, venue.Execute("SETGLOBAL**x"));
    }

    [Fact]
    public void Sms_are_kept_in_the_outbox_with_their_quotes_single()
    {
        var (venue, _) = Fresh();
        // The message also runs to the end of the text, which is why the closing asterisk is
        // stored with it.
        Assert.Equal(Venue.ok, venue.Execute("PUSHSMS*1*1*0612345678*Bienvenue à l''accueil*"));
        var sms = Assert.Single(venue.Read(d => d.smsoutbox.ToList()));
        Assert.Equal((1, 1, "0612345678", "Bienvenue à l'accueil*"), (sms.owner, sms.user, sms.phone, sms.message));
    }

    [Fact]
    public void System_commands_are_stored_taken_and_finished_by_the_gateway_job()
    {
        var (venue, clock) = Fresh();
        Assert.Equal("*OKI*1", venue.Execute("PUSHSYSCOMMAND*1*BRSETQUOTA*BR-88412|1*12"));
        Assert.Equal("*OKI*2", venue.Execute("PUSHSYSCOMMAND*1*WIXSETQUOTA*evt|1|plein|1*7"));
        // An unknown command word, like a quantity that is not a number, gets -1 inside a
        // successful reply. Neither uses up an id: the next command accepted further down is
        // number 3.
        Assert.Equal("*OKI*-1", venue.Execute("PUSHSYSCOMMAND*1*NOSUCHSETQUOTA*x|1*7"));
        Assert.Equal("*OKI*-1", venue.Execute("PUSHSYSCOMMAND*1*BRSETQUOTA*BR-88412|1*douze"));
        var cloud = new vcloud();
        // Fetches anew on each call, because the acknowledge and result times change as the clock
        // moves. The single row also shows that parsing replaces the previous list.
        vcloud.v_syscmd Read(string where)
        {
            cloud.parsesyscmd(Payload(venue.Execute("GETSYSCOMMAND*1*" + where)));
            return Assert.Single(cloud.syscmds!);
        }

        var c = Read("id=1");
        Assert.Equal((1, "BRSETQUOTA", "BR-88412|1", VenueTexts.today), (c.id, c.type, c.content, c.dt));
        Assert.Null(c.dtack);
        // One second is enough for the command to be taken but not finished; two more bring the
        // result.
        clock.Advance(TimeSpan.FromSeconds(1));
        c = Read("id=1");
        Assert.NotNull(c.dtack);
        Assert.Null(c.dtresult);
        clock.Advance(TimeSpan.FromSeconds(2));
        c = Read("id=1");
        Assert.NotNull(c.dtresult);
        Assert.Contains("written", c.result, StringComparison.OrdinalIgnoreCase);
        // The job writes the entry and restamps its text: the sums of sold places and quotas, its time.
        Assert.Equal("2;12;10/03/2025 12:00:03;2$12$Plein tarif$BilletReduc$22$1$BR-88412$1", Find(venue, "GETSHOWS6*1", 1)![30]);
        // The reference evt|1|plein contains bars itself; the trailing |1 of the pushed content
        // corresponds to the final $1 of this entry. The quota goes from 5 to 7 and the one sold
        // place stays.
        Assert.Equal("1;7;10/03/2025 12:00:03;1$7$Plein tarif$Wix$22$1$evt|1|plein$1", Find(venue, "GETSHOWS6*1", 1)![28]);
        // Owner 2 gets no row for a command that belongs to owner 1.
        Assert.Empty(Records(venue.Execute("GETSYSCOMMAND*2*id=1")));

        // A reference that matches no entry is still accepted and finished; only the result text
        // tells that nothing was written.
        venue.Execute("PUSHSYSCOMMAND*1*BRSETQUOTA*BR-00000|1*3");
        clock.Advance(TimeSpan.FromSeconds(5));
        var unknown = Read("id=3");
        Assert.NotNull(unknown.dtresult);
        Assert.DoesNotContain("written", unknown.result, StringComparison.OrdinalIgnoreCase);
    }

    // Conditions over the owner's reservations (ids 1 to 6 of shows 1, 2 and 5).
    public static TheoryData<string, string> Conditions => new()
    {
        { "true", "1,2,3,4,5,6" },
        { "false", "" },
        { "", "" },
        { "showid = 1 AND NOT id = 2", "1,3" },
        { "(showid=1 or showid=2) and types='0;0;1;1'", "4" },
        { "showid=1 or showid=2 and id=4", "1,2,3,4" },
        { "id<>1 and id < 3", "2" },
        { "SHOWID in (5)", "5,6" },
        { "showid not in (1,2)", "5,6" },
        { "date >= '08/03/2025' and date < '2025-3-9'", "3" },
        { "lastname = 'dupont'", "1" },
        { "origin = 'x''y'", "" },
    };

    /// <summary>
    /// Among the rows, AND binds tighter than OR: "showid=1 or showid=2 and id=4" gives 1,2,3,4,
    /// where reading from left to right would give only 4. An empty condition selects nothing, and
    /// dates are read both day first and year first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void Reservation_conditions_select_what_they_say(string condition, string ids)
    {
        var (venue, _) = Fresh();
        // The first field of each record is the reservation id, so the joined ids also check the
        // order of the rows.
        Assert.Equal(ids, string.Join(",", Records(venue.Execute("GETRESERVES2*1*" + condition)).Select(r => r[0])));
    }

    /// <summary>
    /// The whole text has to read as a condition: a valid start followed by a leftover, or by an
    /// "or" with nothing after it, is refused altogether.
    /// </summary>
    [Theory]
    [InlineData("showid=")]
    [InlineData("showid IN (1,2")]
    [InlineData("id = 'abc")]
    [InlineData("1=1")]
    [InlineData("showid=1; DELETE FROM reserves")]
    [InlineData("showid=1 -- x")]
    [InlineData("pw='x'")]
    [InlineData("showid=1 or")]
    public void Unreadable_conditions_are_refused(string condition)
    {
        var (venue, _) = Fresh();
        // An unknown field has its own wording, which is mapped to the general one so that a
        // single assertion covers both refusals.
        Assert.StartsWith(Venue.refused + "filtre illisible", venue.Execute("GETRESERVES2*1*" + condition).Replace("champ inconnu", "filtre illisible"));
    }
}

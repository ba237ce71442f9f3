/*
 * Tests sign-in and the edit lock on shows, both through the text commands given to Venue.Execute.
 * The manual clock moves only when a test advances it, so account expiry and lock time-outs are
 * checked to the second without sleeping. Within a test the commands build on each other on one
 * venue, so their order is part of the case. Holder reads a lock reply as the client would and
 * turns it into who, if anyone, blocks the editor.
 */
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Wire;
using Kestrivalon.Wire.Fields;
using static Kestrivalon.Tests.LocalBackend.Venues.VenueTexts;

namespace Kestrivalon.Tests.LocalBackend.Venues;

public sealed class VenueSigninAndLockTests
{
    /// <summary>
    /// The login ignores case, while the password must match exactly: a capital, a trailing space
    /// or an empty text is refused. The last row pairs a known login with another account's
    /// password.
    /// </summary>
    public static TheoryData<string, string, bool> Logins => new()
    {
        { "direction@tanneurs.test", "direction1", true },
        { "Direction@Tanneurs.TEST", "direction1", true },
        { "direction@tanneurs.test", "Direction1", false },
        { "direction@tanneurs.test", "direction1 ", false },
        { "direction@tanneurs.test", "", false },
        { "personne@tanneurs.test", "direction1", false },
        { "caisse@tanneurs.test", "direction1", false },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void Login_checks_the_login_and_the_password_as_typed(string login, string password, bool good)
    {
        var (venue, _) = Fresh();
        var reply = venue.Execute("LOGIN*" + login + "*" + password);
        if (!good)
        {
            // An unknown login and a wrong password read the same.
            Assert.Equal(Venue.refused + Venue.badlogin, reply);
            return;
        }
        // A good reply is nine fields checked by position. The fourth is the previous sign-in,
        // which is why the second LOGIN below reports the clock's noon instead of 9 March. The
        // year 0001 is DateTime's default, used for a date that is not set.
        var f = Payload(reply).Split(WireSeparators.Record);
        Assert.Equal(["1", "ALL", "2024-02-04 00:00:00", "2025-03-09 09:00:00", "0001-01-01 00:00:00", "", "1;2", "", "1"], f);
        // The next sign-in reports this one as the last.
        Assert.Equal("2025-03-10 12:00:00", Payload(venue.Execute("LOGIN*" + login + "*" + password)).Split(WireSeparators.Record)[3]);
    }

    [Fact]
    public void A_password_holding_a_star_an_edited_password_and_an_ended_account()
    {
        var (venue, clock) = Fresh();
        // The password travels scrambled in ADDUSER2 but in plain text in LOGIN. The record has no
        // id; the reply gives it, 9 after the eight loaded users.
        var user = R("Zoé", "Arc", "zoe@tanneurs.test", "", "", "RRESA", "1", "", "", Scrambler.Crypt("a*b*c", mask), "", "", "", "", "", "");
        Assert.Equal("*OKI*9", venue.Execute("ADDUSER2*1*1*" + user));
        Assert.EndsWith("\u00011", venue.Execute("LOGIN*zoe@tanneurs.test*a*b*c"));
        // An update without a password keeps the stored one; with one, replaces it.
        var edit = R(9, "Zoé", "Arc", "zoe@tanneurs.test", "", "", "RRESA;XRESA", "1", "", "", "", "", "", "", "", "", "");
        Assert.StartsWith(Venue.ok, venue.Execute("UPDATEUSER2*1*" + edit));
        Assert.StartsWith(Venue.ok, venue.Execute("LOGIN*zoe@tanneurs.test*a*b*c"));
        // The nine empty fields after "1" make a run of nine separators. Replace matches the first
        // six, puts the token after the third, and so fills field 10, the password; the field
        // count stays 17. The shorter run after the mail address does not match.
        Assert.StartsWith(Venue.ok, venue.Execute("UPDATEUSER2*1*" + edit.Replace("\u0001\u0001\u0001\u0001\u0001\u0001", "\u0001\u0001\u0001" + Scrambler.Crypt("neuf", mask) + "\u0001\u0001\u0001")));
        Assert.StartsWith(Venue.refused, venue.Execute("LOGIN*zoe@tanneurs.test*a*b*c"));
        Assert.StartsWith(Venue.ok, venue.Execute("LOGIN*zoe@tanneurs.test*neuf"));
        // Writes the end date straight into the stored user. One day ahead the sign-in still
        // works; after the clock moves two days it is refused with a reason of its own, even
        // though the password is right.
        venue.Write(d => d.users.Single(u => u.id == 9).eoudate = VenueTexts.today.AddDays(1));
        Assert.StartsWith(Venue.ok, venue.Execute("LOGIN*zoe@tanneurs.test*neuf"));
        clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(Venue.refused + "compte expiré", venue.Execute("LOGIN*zoe@tanneurs.test*neuf"));
    }

    /// <summary>How the reservations screen reads ISSHOWLOCKED: null when it may open the editor, else the holder.</summary>
    private static int? Holder(Venue venue, int me, int show = 1)
    {
        var parts = Payload(venue.Execute("ISSHOWLOCKED*1*" + show)).Split(';');
        Assert.Equal(3, parts.Length);
        // A part that does not read as a number falls back to -1 for the holder and 0 for the
        // count.
        var id = FieldReader.TryReadInt(parts[1], out var i) ? i : -1;
        var n = FieldReader.TryReadInt(parts[2], out var k) ? k : 0;
        // Blocks only if another user holds the lock, it has not lapsed (n is zero or less) and a
        // lock time is present. "10/03/2025 12:00:00;1;-20" gives 1 to user 3 and null to user 1;
        // ";0;0" gives null through its empty time.
        return id != me && n <= 0 && parts[0].Length > 0 ? id : null;
    }

    [Fact]
    public void The_edit_lock_holds_while_renewed_and_lapses_after_the_timeout()
    {
        var (venue, clock) = Fresh();
        Assert.Equal("*OKI*;0;0", venue.Execute("ISSHOWLOCKED*1*1"));
        Assert.Equal(Venue.ok, venue.Execute("LOCKSHOW*1*1*1"));
        // The last part is the time since the last renewal less the time-out: 0 - 20 = -20 for a
        // new lock. It turns positive once the lock has lapsed.
        Assert.Equal("*OKI*10/03/2025 12:00:00;1;-20", venue.Execute("ISSHOWLOCKED*1*1"));
        Assert.Null(Holder(venue, me: 1));
        Assert.Equal(1, Holder(venue, me: 3));
        Assert.StartsWith(Venue.lockrefused, venue.Execute("LOCKSHOW*1*3*1"));
        // Locks are kept per show: user 3 is refused show 1 but gets show 2.
        Assert.Equal(Venue.ok, venue.Execute("LOCKSHOW*1*3*2"));

        // Renewed every 8 seconds it holds well past the time-out.
        for (var k = 0; k < 5; k++)
        {
            // Five steps of 8 seconds make 40, twice the time-out, so the lock survives only
            // because each LOCKSHOW by its holder restarts the count.
            clock.Advance(TimeSpan.FromSeconds(8));
            Assert.Equal(Venue.ok, venue.Execute("LOCKSHOW*1*1*1"));
        }
        clock.Advance(TimeSpan.FromSeconds(19));
        Assert.StartsWith(Venue.lockrefused, venue.Execute("LOCKSHOW*1*3*1"));
        Assert.Equal(1, Holder(venue, me: 3));

        // Twenty seconds and a little more without renewal: free for another user.
        clock.Advance(TimeSpan.FromSeconds(1.5));
        // 19 + 1.5 = 20.5 seconds since the last renewal: half a second over is already reported
        // as 1, and the former holder's id is still given.
        Assert.EndsWith(";1;1", venue.Execute("ISSHOWLOCKED*1*1"));
        Assert.Null(Holder(venue, me: 3));
        Assert.Equal(Venue.ok, venue.Execute("LOCKSHOW*1*3*1"));
        // The holder also travels in the show list, as field 20 of the show's record.
        Assert.Equal("3", Find(venue, "GETSHOWS6*1", 1)![20]);

        // Only the holder's release frees it; anyone's release is answered.
        Assert.Equal(Venue.ok, venue.Execute("UNLOCKSHOW*1*1*1"));
        Assert.Equal(3, Holder(venue, me: 1));
        Assert.Equal(Venue.ok, venue.Execute("UNLOCKSHOW*1*3*1"));
        Assert.Null(Holder(venue, me: 1));
        Assert.Equal("*OKI*;0;0", venue.Execute("ISSHOWLOCKED*1*1"));
        // Releasing a show that does not exist is answered OK, while LOCKSHOW on the same id is
        // refused.
        Assert.Equal(Venue.ok, venue.Execute("UNLOCKSHOW*1*3*99"));
    }

    [Fact]
    public void The_lock_timeout_can_be_changed()
    {
        var (venue, clock) = Fresh();
        venue.locktimeout = TimeSpan.FromSeconds(5);
        venue.Execute("LOCKSHOW*1*1*1");
        clock.Advance(TimeSpan.FromSeconds(5));
        // The limit itself still holds: at exactly 5 seconds the lock stands, and one millisecond
        // later another user can take it.
        Assert.StartsWith(Venue.lockrefused, venue.Execute("LOCKSHOW*1*3*1"));
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(Venue.ok, venue.Execute("LOCKSHOW*1*3*1"));
    }
}

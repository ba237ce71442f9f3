/*
 * Drives the users screen end to end: mouse and keyboard input goes into the real application, and
 * the results are read from the controls, the client's list in cloud.v_users, the requests the
 * server recorded and the accounts the venue stores. Each test builds its own UsersScreen, so a
 * fault set on the server or an account written to the venue ends with that test. How a test waits
 * depends on the outcome it expects: Reloaded needs a new list instance to arrive, Answered only
 * needs channel 1 to fall idle, and FramesUntil covers the cases where an error or a count of
 * requests settles the matter. Requests are counted by their word, which shows whether an action
 * was sent once, repeated or not sent.
 */
using System.Reflection;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Users;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.Admin.Users;

/// <summary>
/// Tests pick an account by last name on the screen and by id in the venue, and the two must agree
/// with the test venue's data: Petit is 2, Roux 5, Garnier 6 and Fontaine 7.
/// </summary>
public sealed class UsersScreenTests
{
    /// <summary>
    /// The two arrays are not parallel, as each is sorted by itself: Julien Petit is second here
    /// and sixth in bylastname.
    /// </summary>
    private static readonly string[] byfirstname = ["Claire", "Julien", "Léa", "Marc", "Nadia", "Paul", "Sophie"];
    private static readonly string[] bylastname = ["Bernard", "Fontaine", "Garnier", "Lefèvre", "Martin", "Petit", "Roux"];

    [AvaloniaFact]
    public void The_menu_opens_the_owners_accounts_and_the_headers_sort_them()
    {
        using var s = new UsersScreen(throughmenu: true);
        var mp = s.mp;
        Assert.Equal(byfirstname, mp.rows.Select(r => r.firstname));
        // The heights add up to seven full rows only if every account has a realised row control,
        // so this also proves that the short list fits without scrolling.
        Assert.Equal(UsersScreen.demousers * userlistref.rowheight, mp.view.rowslist.realisedrows.Sum(r => r.Bounds.Height));
        Assert.Equal("caisse@tanneurs.test 0623456789 RRESA", s.Row("Petit").infos.Text);
        // The arrow marks the column in force: one header holds the image and the other has a null
        // source, and the two swap on a click.
        Assert.Same(mp.uparrow, mp.sortfirstname.Source);
        Assert.Null(mp.sortlastname.Source);
        s.app.Capture("users-list");

        s.app.Click("sortlastnamebutton");
        Assert.Equal(bylastname, mp.rows.Select(r => r.lastname));
        Assert.Same(mp.uparrow, mp.sortlastname.Source);
        Assert.Null(mp.sortfirstname.Source);
        // Only the order changed: each row still names its own account.
        foreach (var r in mp.rows) Assert.Equal(r.lastname, s.cloud.v_users[r.pos].lastname);

        s.app.Click("sortfirstnamebutton");
        Assert.Equal(byfirstname, mp.rows.Select(r => r.firstname));

        s.app.Click("backbutton");
        Assert.Equal(ScreenCatalog.mainmenu, s.app.screens.current!.number);
    }

    [AvaloniaFact]
    public void A_long_list_realises_the_visible_rows_and_a_reload_touches_only_what_changed()
    {
        using var s = new UsersScreen();
        var mp = s.mp;
        var made = 0;
        var model = mp.itemmodel;
        // Wraps the factory that makes row controls so that calls are counted. The former delegate
        // is held in model first, since a lambda reading mp.itemmodel would call itself.
        mp.itemmodel = () => { made++; return model(); };
        // Ids run from 1000 to 1399, so Nom300 is account 1300, and with the seven demo accounts
        // the list reaches 407.
        s.venue.Write(d =>
        {
            for (var i = 0; i < 400; i++)
                d.users.Add(new VenueUser { id = 1000 + i, owner = 1, firstname = "Prénom" + i.ToString("000"), lastname = "Nom" + i.ToString("000"), email = "u" + i + "@t.test" });
        });
        s.Reloaded(() => s.app.Click("refreshbutton"));
        Assert.Equal(407, mp.rows.Count);
        // The upper bound is what proves virtualisation: 407 rows are listed, yet at most 40 have
        // controls.
        Assert.InRange(mp.view.rowslist.realisedrows.Count(), 1, 40);

        // Scrolled down, one row selected; another device renames one account and adds one.
        var scroll = mp.view.rowslist.scroller!;
        scroll.Offset = new Avalonia.Vector(0, 150 * userlistref.rowheight);
        s.app.Frame();
        // Six demo first names sort before the Prénom ones, so index 160 is Prénom154, a little
        // below the top of the scrolled view.
        var chosen = mp.rows[160];
        mp.view.rowslist.SelectedItem = chosen;
        // Kept for the comparison by reference below. It relies on a reload putting a new list in
        // mp.rows; a list altered in place would leave nothing to tell apart.
        var before = mp.rows;
        // Drops the controls made while loading and scrolling, so that the next check counts the
        // reload alone.
        made = 0;
        s.venue.Write(d =>
        {
            d.users.Single(u => u.id == 1300).email = "autre@t.test";
            // Prénom999 sorts after Prénom399, below the scrolled position, so its arrival shifts
            // neither the offset nor the selected row.
            d.users.Add(new VenueUser { id = 2000, owner = 1, firstname = "Prénom999", lastname = "Nouveau" });
        });
        s.Reloaded(() => mp.refresh());

        // The reload reuses the controls on screen: account 1300 and the new one both lie outside
        // the view, so none has to be made.
        Assert.Equal(0, made);
        Assert.Equal(150 * userlistref.rowheight, scroll.Offset.Y);
        Assert.Same(chosen, mp.view.rowslist.SelectedItem);
        // Compared by reference, an unchanged account must keep its very UserRow object. Only the
        // renamed account and the added one may have new objects.
        Assert.Equal([1300, 2000], mp.rows.Except(before, ReferenceEqualityComparer.Instance).Cast<UserRow>().Select(r => r.id).Order());
        Assert.StartsWith("autre@t.test", s.Row("Nom300").infos.Text);
        // The sort works on the rows: no row control is made for it.
        s.app.Click("sortlastnamebutton");
        Assert.Equal("Bernard", mp.rows[0].lastname);
        // The count since the reload includes scrolling to Nom300 and the jump to the sorted list,
        // which is why it is bounded and not zero.
        Assert.True(made < 40, made + " row controls made");
    }

    [AvaloniaFact]
    public void Names_sort_without_regard_to_case()
    {
        using var s = new UsersScreen();
        // Puts records straight into the client's list, without the venue. publish then has to
        // build the rows from them before the sort can order anything.
        s.cloud.v_users = [new() { lastname = "durand" }, new() { lastname = "Bernard" }, new() { lastname = "Élie" }, new() { lastname = "Carré" }];
        s.mp.publish();
        s.mp.sortonlastname();
        Assert.Equal(["Bernard", "Carré", "durand", "Élie"], s.mp.rows.Select(r => r.lastname));
        s.app.Frame();
        // The list shrank from seven rows to four, so the controls of the rows that went must no
        // longer count as realised.
        Assert.Equal(4 * userlistref.rowheight, s.mp.view.rowslist.realisedrows.Sum(r => r.Bounds.Height));
    }

    [AvaloniaFact]
    public void A_new_account_gets_a_fresh_password_its_rights_and_reaches_the_venue()
    {
        using var s = new UsersScreen();
        var f = s.form;
        s.app.Click("addbutton");
        // The form takes the place of the list, so the control named users being gone is the sign
        // that the form is open, and its return that the form has closed.
        Assert.False(s.Shown("users"));
        var shown = f.pw.Text ?? "";
        Assert.Matches("^[0-8]{6}$", shown);
        // The save button waits for both names: a first name alone leaves it hidden, and the last
        // name brings it up before any e-mail address is typed.
        Assert.False(f.okbutton.IsVisible);
        s.app.Type("firstname", "Inès");
        Assert.False(f.okbutton.IsVisible);
        s.app.Type("lastname", "Morel");
        Assert.True(f.okbutton.IsVisible);
        s.app.Type("email", "ines.morel@tanneurs.test");
        s.app.Type("phone", "0699887766");
        // Typed day first and stored year first: 02/11/1990 must reach the venue as 1990/11/02,
        // the second of November.
        s.app.Type("datenaissance", "02/11/1990");
        // Toggles 3 and 9 give the words ARESA and ACTOR, which are stored joined by a semicolon.
        s.Click(f.status.toggles[3]);
        s.Click(f.status.toggles[9]);
        s.app.Capture("users-form-new");

        s.Reloaded(() => s.Click(f.okbutton));
        Assert.True(s.Shown("users"));
        Assert.False(f.isshown);
        var stored = s.StoredByLogin("ines.morel@tanneurs.test") ?? throw new Xunit.Sdk.XunitException("no account added");
        Assert.Equal(("Inès", "Morel", "0699887766", "ARESA;ACTOR", "1990/11/02"), (stored.firstname, stored.lastname, stored.phone, stored.status, stored.datenaissance));
        // The venue holds the password scrambled, so it is decrypted with the venue's mask before
        // it is compared with what the form displayed.
        Assert.Equal(shown, s.Plain(stored.pw));
        Assert.Equal(UsersScreen.demousers + 1, s.mp.rows.Count);
        Assert.Equal("ines.morel@tanneurs.test 0699887766 ARESA;ACTOR", s.Row("Morel").infos.Text);
        // The clear password is on screen during the whole creation, but must not reach the
        // application's log.
        Assert.False(s.app.log.Contains(shown));
    }

    [AvaloniaFact]
    public void Fresh_passwords_come_from_the_digits_0_to_8_and_differ()
    {
        using var s = new UsersScreen();
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            s.mp.add();
            var pw = s.form.pw.Text ?? "";
            Assert.Matches("^[0-8]{6}$", pw);
            seen.Add(pw);
            // Closes the form without saving, so each pass begins from a closed form and the venue
            // gains no account.
            s.form.oncancel();
        }
        // 40 draws among 9^6 values: a repeat now and then is possible, a handful is not random.
        Assert.True(seen.Count >= 38, $"{seen.Count} different passwords in 40");
    }

    [AvaloniaFact]
    public void An_edit_keeps_the_stored_password_unless_one_is_typed()
    {
        using var s = new UsersScreen();
        var f = s.form;
        var before = s.Stored(2).pw;
        // A back-end that did hand the stored password out: it is still never shown.
        var pos = s.Row("Petit").pos;
        // Changes only the client's copy of the record. The venue still holds the password read
        // into before, so the two can be told apart after the save.
        s.cloud.v_users[pos].pw = vcloud.CryptString("garde7");

        s.Click(s.Row("Petit").editbutton);
        Assert.Equal("Julien", f.firstname.Text);
        Assert.Equal("", f.pw.Text);
        Assert.True(s.Shown("pwhint"));
        Assert.True(f.okbutton.IsVisible);
        // A known phone and login, but no new password: nothing to invite with.
        Assert.False(f.sendinvitationsmsbutton.IsVisible);
        s.Replace(f.phone, "0611112222");
        // The save must send the venue's own password and not garde7, which would be stored if the
        // client's copy were used.
        s.Reloaded(() => s.Click(f.okbutton));
        var stored = s.Stored(2);
        Assert.Equal("0611112222", stored.phone);
        // Not typed, the password is what the back-end holds when the save is read afresh, never
        // an older copy of it.
        Assert.Equal(before, stored.pw);

        // The venue's list never carries a password; an update without one keeps it.
        Assert.Equal("", s.cloud.v_users[s.Row("Petit").pos].pw);
        // Saves with nothing edited. The update is still sent, which is why three are counted at
        // the end.
        s.Click(s.Row("Petit").editbutton);
        s.Reloaded(() => s.Click(f.okbutton));
        Assert.Equal(before, s.Stored(2).pw);

        s.Click(s.Row("Petit").editbutton);
        s.app.Type("pw", "nouveau7");
        // Typing a password is enough to offer the invitation; the account need not be saved
        // first.
        Assert.True(f.sendinvitationsmsbutton.IsVisible);
        s.Reloaded(() => s.Click(f.okbutton));
        Assert.Equal("nouveau7", s.Plain(s.Stored(2).pw));
        Assert.NotEqual(before, s.Stored(2).pw);
        Assert.Equal(3, s.Sent("UPDATEUSER2"));
    }

    /// <summary>
    /// With garbage the venue applies the update and only the reply is unreadable; with unreachable
    /// nothing is stored. The client sees no valid reply either way, so only reading the account
    /// again can tell the cases apart.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("garbage", true)]
    [InlineData("unreachable", false)]
    public void An_update_whose_reply_is_lost_is_read_back_before_it_is_called_failed(string kind, bool stored)
    {
        using var s = new UsersScreen();
        s.host.server.SetFault("UPDATEUSER2", kind == "garbage" ? Kestrivalon.LocalBackend.BackendFault.Garbage() : Kestrivalon.LocalBackend.BackendFault.Unreachable());
        var before = s.Stored(2).phone;
        s.Click(s.Row("Petit").editbutton);
        s.Replace(s.form.phone, "0611112222");
        // Taken before the save, which reads the accounts once before it sends the update. The
        // second GETPEOPLES3 past this count is therefore the read-back.
        var loads = s.Sent("GETPEOPLES3");
        s.Click(s.form.okbutton);
        s.app.FramesUntil(() => s.ErrorShown() is { Length: > 0 } || s.Sent("GETPEOPLES3") >= loads + 2, what: "read back and settled");
        s.Answered();
        Assert.Equal(stored ? "0611112222" : before, s.Stored(2).phone);
        Assert.Equal(stored, s.ErrorShown() is null or "");
        // A lost reply must not lead to a second update, even when the read-back shows that
        // nothing was stored.
        Assert.Equal(1, s.Sent("UPDATEUSER2"));
    }

    [AvaloniaTheory]
    [InlineData("garbage", 1)]
    [InlineData("unreachable", 0)]
    public void A_new_account_whose_reply_is_lost_is_read_back_and_never_added_twice(string kind, int added)
    {
        using var s = new UsersScreen();
        s.host.server.SetFault("ADDUSER2", kind == "garbage" ? Kestrivalon.LocalBackend.BackendFault.Garbage() : Kestrivalon.LocalBackend.BackendFault.Unreachable());
        s.app.Click("addbutton");
        s.app.Type("firstname", "Inès");
        s.app.Type("lastname", "Morel");
        s.app.Type("email", "ines.morel@tanneurs.test");
        var loads = s.Sent("GETPEOPLES3");
        s.Click(s.form.okbutton);
        s.app.FramesUntil(() => s.ErrorShown() is { Length: > 0 } || s.Sent("GETPEOPLES3") >= loads + 2, what: "read back and settled");
        s.Answered();
        // Counts by last name rather than looking up one account, so a creation sent twice would
        // show as 2.
        Assert.Equal(added, s.venue.Read(d => d.users.Count(u => u.lastname == "Morel")));
        Assert.Equal(added == 0, s.ErrorShown() is { Length: > 0 });
        Assert.Equal(1, s.Sent("ADDUSER2"));
    }

    [AvaloniaTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_edit_keeps_what_another_device_wrote_meanwhile_and_shows_a_field_changed_on_both(bool samefield)
    {
        using var s = new UsersScreen();
        // The other device writes the record as this client does, with its own change.
        s.Reloaded(() =>
        {
            s.Click(s.Row("Petit").editbutton);
            s.Click(s.form.okbutton);
        });
        var text = s.Texts("UPDATEUSER2").Single();
        var theirs = samefield ? text.Replace("Petit", "Petitjean") : text.Replace("0623456789", "0699999999");
        // Guards the setup: if the replaced value were not in the text, the other device would
        // write no change and the test would prove nothing.
        Assert.NotEqual(text, theirs);

        // The form must open before the other device writes, so that it starts from the old values
        // and the save finds a record changed since.
        s.Click(s.Row("Petit").editbutton);
        new Kestrivalon.Tests.Support.OtherDevice(s.host.server).Ok(theirs);
        s.Replace(s.form.lastname, "Petitot");
        s.Click(s.form.okbutton);
        if (samefield)
        {
            s.app.FramesUntil(() => s.ErrorShown() is { Length: > 0 }, what: "conflict shown");
            Assert.Contains("nom : « Petitjean » (votre saisie : « Petitot »)", s.ErrorShown());
            Assert.Equal("Petitjean", s.Stored(2).lastname);
            // On a conflict nothing is saved and the form keeps what was typed. A second OK, once
            // the message has shown the other value, writes the user's own.
            Assert.True(s.form.isshown);
            Assert.Equal("Petitot", s.form.lastname.Text);
            s.app.Click("errok");
            s.Reloaded(() => s.Click(s.form.okbutton));
        }
        else
        {
            // The third update is this one, after the unchanged save and the other device's write.
            // The latter is counted too, as it goes through the same server.
            s.app.FramesUntil(() => s.Sent("UPDATEUSER2") == 3 && !s.cloud.Busy(1), what: "saved");
            s.Answered();
        }
        // With different fields both changes survive: Petitot from this form and 0699999999 from
        // the other device. With the same field the phone keeps its first value.
        Assert.Equal(("Petitot", samefield ? "0623456789" : "0699999999"), (s.Stored(2).lastname, s.Stored(2).phone));
    }

    [AvaloniaTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_abandoned_update_ends_on_what_the_back_end_holds(bool applied)
    {
        using var s = new UsersScreen();
        // HoldReply lets the venue apply the update and keeps back the answer, while Hold stops
        // the request before it is applied.
        if (applied) s.host.server.HoldReply("UPDATEUSER2");
        else s.host.server.Hold("UPDATEUSER2");
        var before = s.Stored(2).phone;
        s.Click(s.Row("Petit").editbutton);
        s.Replace(s.form.phone, "0611112222");
        s.Click(s.form.okbutton);
        // In the applied case the stored phone is awaited as well, since abandoning earlier could
        // come before the venue has written it.
        s.app.FramesUntil(() => s.Sent("UPDATEUSER2") == 1 && (!applied || s.Stored(2).phone == "0611112222"), what: "save sent");
        s.app.Frame(3);
        // One frame that moves the clock on by the whole delay after which giving up is offered;
        // abandonwait cannot be clicked sooner.
        s.app.Frame(1, ms: Kestrivalon.Core.Shell.WaitAbandon.offerafterms);
        s.app.Frame();
        // The read that precedes the save is already in this count, so both reads awaited below
        // come after the abandon.
        var loads = s.Sent("GETPEOPLES3");
        s.app.Click("abandonwait");
        s.app.FramesUntil(() => s.ErrorShown() is { Length: > 0 } || s.Sent("GETPEOPLES3") >= loads + 2, what: "read back and settled");
        s.Answered();
        if (applied)
        {
            Assert.True(s.ErrorShown() is null or "");
            Assert.True(s.Shown("users"));
        }
        else
        {
            // Nothing was stored, so the message is the one for a lost save that was read back,
            // and the form stays open with the typed phone.
            Assert.Equal(SaveFailure.Lost(mainpeople.updateerrorprefix, readback: true), s.ErrorShown());
            Assert.Equal(before, s.Stored(2).phone);
            Assert.True(s.form.isshown);
            Assert.Equal("0611112222", s.form.phone.Text);
        }
        Assert.Equal(1, s.Sent("UPDATEUSER2"));
    }

    [AvaloniaTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_that_cannot_reach_the_back_end_says_so_and_keeps_the_form(bool creation)
    {
        using var s = new UsersScreen();
        if (creation)
        {
            s.app.Click("addbutton");
            s.app.Type("firstname", "Inès");
            s.app.Type("lastname", "Morel");
            s.app.Type("email", "ines.morel@tanneurs.test");
        }
        else
        {
            s.Click(s.Row("Petit").editbutton);
            s.Replace(s.form.lastname, "Morel");
        }
        // Taken once the form is filled and just before connections are refused, so an equal count
        // later means that no request reached the server.
        var requests = s.host.server.requests.Count;
        s.host.Refuse();
        s.Click(s.form.okbutton);
        s.app.FramesUntil(() => s.ErrorShown() is { Length: > 0 }, what: "failure said");
        Assert.Equal(SaveFailure.Line(mainpeople.updateerrorprefix, "err"), s.ErrorShown());
        Assert.True(s.form.isshown);
        Assert.Equal("Morel", s.form.lastname.Text);
        Assert.Equal(requests, s.host.server.requests.Count);
        Assert.Equal(0, s.venue.Read(d => d.users.Count(u => u.lastname == "Morel")));
    }

    [AvaloniaFact]
    public void Rights_edited_in_the_form_keep_the_words_no_toggle_shows()
    {
        using var s = new UsersScreen();
        var f = s.form;
        s.Click(s.Row("Fontaine").editbutton);
        // Only toggle 10 is lit although the account holds ADMIN as well: that word has no toggle
        // and must survive the edit.
        Assert.Equal([10], Enumerable.Range(0, status.count).Where(i => f.status[i]));
        s.Click(f.status.toggles[9]);
        s.Click(f.status.toggles[10]);
        s.Click(f.status.toggles[5]);
        s.Reloaded(() => s.Click(f.okbutton));
        // Words follow the order of the toggles and not of the clicks: 9 was clicked before 5, yet
        // ASHOW precedes ACTOR. ADMIN, the word without a toggle, comes last, and the word of
        // toggle 10 is gone.
        Assert.Equal("ASHOW;ACTOR;ADMIN", s.Stored(7).status);

        s.Click(s.Row("Roux").editbutton);
        s.Click(f.status.toggles[0]);
        s.Reloaded(() => s.Click(f.okbutton));
        Assert.Equal("ALL;SACEM", s.Stored(5).status);
    }

    [AvaloniaFact]
    public void A_copy_is_a_new_account_with_its_own_password_and_the_original_stays()
    {
        using var s = new UsersScreen();
        var f = s.form;
        var pos = s.Row("Garnier").pos;
        // A copy and not a reference, because an edit that leaked into the listed record would
        // change a reference too and go unseen.
        var original = mainpeople.Copy(s.cloud.v_users[pos]);
        var storedbefore = s.Stored(6).pw;

        s.Click(s.Row("Garnier").clonebutton);
        Assert.Matches("^[0-8]{6}$", f.pw.Text ?? "");
        s.Replace(f.firstname, "Pierre");
        s.Click(f.view.cancelbutton);
        Assert.True(s.Shown("users"));
        AssertSameFields(original, s.cloud.v_users[pos]);
        Assert.Equal(0, s.Sent("ADDUSER2"));

        s.Click(s.Row("Garnier").clonebutton);
        var shown = f.pw.Text ?? "";
        // The second copy starts from Paul again, which shows that the cancelled Pierre was not
        // kept.
        Assert.Equal(("Paul", "CS-448812", "14/03/1985", "Villeurbanne"), (f.firstname.Text, f.numcongespectacle.Text, f.datenaissance.Text, f.lieunaissance.Text));
        s.Replace(f.firstname, "Pierre");
        // The login is the e-mail address: the venue refuses a second account on it, and the
        // form comes back with everything typed.
        s.Click(f.okbutton);
        // Waits for the reply only: a refused creation loads no new list, so Reloaded would not
        // see its condition met.
        s.Answered();
        Assert.Equal("Erreur pendant l'ajout de l'utilisateur : *ERR*un compte utilise déjà l'adresse paul.garnier@tanneurs.test", s.ErrorShown());
        Assert.True(f.isshown);
        Assert.Equal(("Pierre", shown), (f.firstname.Text, f.pw.Text));
        s.app.Click("errok");

        s.Replace(f.email, "pierre.garnier@tanneurs.test");
        // Only the address changed since the refusal, so the account now added must carry the
        // password displayed before it.
        s.Reloaded(() => s.Click(f.okbutton));
        var copy = s.StoredByLogin("pierre.garnier@tanneurs.test") ?? throw new Xunit.Sdk.XunitException("no copy added");
        var paul = s.Stored(6);
        Assert.NotEqual(paul.id, copy.id);
        Assert.Equal((paul.lastname, paul.status, paul.numss, paul.numcongesspectacle, paul.datenaissance, paul.lieunaissance, paul.postaladd),
            (copy.lastname, copy.status, copy.numss, copy.numcongesspectacle, copy.datenaissance, copy.lieunaissance, copy.postaladd));
        Assert.Equal(shown, s.Plain(copy.pw));
        Assert.Equal(("Paul", storedbefore), (paul.firstname, paul.pw));
    }

    [AvaloniaFact]
    public void A_failed_update_says_so_and_the_form_comes_back_with_what_was_typed()
    {
        using var s = new UsersScreen();
        var f = s.form;
        var loads = s.Sent("GETPEOPLES3");
        s.Click(s.Row("Petit").editbutton);
        // This address already belongs to another account, which makes the venue refuse the
        // update.
        s.Replace(f.email, "resa@tanneurs.test");
        s.Click(f.okbutton);
        s.Answered();
        Assert.Equal("Erreur pendant l'ajout de l'utilisateur : *ERR*un compte utilise déjà l'adresse resa@tanneurs.test", s.ErrorShown());
        // The read before the save, and no reload after the refusal.
        Assert.Equal(loads + 1, s.Sent("GETPEOPLES3"));
        Assert.Equal("caisse@tanneurs.test", s.Stored(2).email);
        s.app.Click("errok");
        Assert.True(f.isshown);
        Assert.Equal("resa@tanneurs.test", f.email.Text);
    }

    [AvaloniaFact]
    public void A_deletion_asks_first_and_names_the_account_then_the_acting_user()
    {
        using var s = new UsersScreen();
        s.Click(s.Row("Garnier").deletebutton);
        Assert.Equal(mainpeople.deletequestion, s.app.Find<TextBlock>("okcanceldlgtxt").Text);
        s.app.Click("okcancelcancel");
        // Gives a request sent by mistake a few frames to reach the server before the count is
        // checked.
        s.app.Frame(3);
        Assert.Equal(0, s.Sent("DELETEUSER"));
        Assert.Equal(UsersScreen.demousers, s.mp.rows.Count);

        s.Click(s.Row("Garnier").deletebutton);
        s.Reloaded(() => s.app.Click("okcancelok"));
        // The text carries Garnier's id, 6, and then the acting user's, 1.
        Assert.Equal(["DELETEUSER*6*1"], s.Texts("DELETEUSER"));
        Assert.DoesNotContain(s.mp.rows, r => r.lastname == "Garnier");
        Assert.Equal(UsersScreen.demousers - 1, s.mp.rows.Count);

        // The venue refuses to delete the acting user: the list stays as it was, without a message.
        s.Click(s.Row("Martin").deletebutton);
        s.app.Click("okcancelok");
        s.Answered();
        Assert.Equal(2, s.Sent("DELETEUSER"));
        Assert.Contains(s.mp.rows, r => r.lastname == "Martin");
        // Null means that no error text exists at all, which is stricter than finding an empty
        // one.
        Assert.Null(s.ErrorShown());
    }

    [AvaloniaFact]
    public void A_copy_takes_every_field_of_the_record()
    {
        // Reflection picks up a field added to v_user later, so the test fails until
        // mainpeople.Copy takes it too. Properties are not covered.
        var fields = typeof(vcloud.v_user).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var u = new vcloud.v_user();
        var n = 0;
        foreach (var field in fields)
        {
            n++;
            // Each field gets its own value through n, such as v1, v2 or 103, so a field left out
            // or swapped with another of its type is noticed.
            if (field.FieldType == typeof(string)) field.SetValue(u, "v" + n);
            else if (field.FieldType == typeof(int)) field.SetValue(u, 100 + n);
            else if (field.FieldType == typeof(DateTime)) field.SetValue(u, new DateTime(2001, 1, 1).AddDays(n));
            else Assert.Fail($"a field of type {field.FieldType.Name} is not covered by this test");
        }
        AssertSameFields(u, mainpeople.Copy(u));
    }

    private static void AssertSameFields(vcloud.v_user expected, vcloud.v_user actual)
    {
        // One object compared with itself would pass every check below, so the two must be
        // distinct first.
        Assert.NotSame(expected, actual);
        foreach (var field in typeof(vcloud.v_user).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(Equals(field.GetValue(expected), field.GetValue(actual)), $"{field.Name} differs");
    }
}

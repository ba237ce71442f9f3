/*
 * Drives the reservation editor and the list's delete button from press to stored result. A test
 * usually prepares the venue, chooses show 40, presses a row's button, changes the form and
 * confirms, then compares three places: the request received, the venue's data and what the screen
 * shows. Failures are produced by registering an answer for a command, and frames must run until
 * the request is answered and the list reloaded before results are read. Durand, reservation 501,
 * is the row already present; the others are added by the tests.
 */
using Avalonia.Headless.XUnit;
using Avalonia.Input.Platform;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class ReservationEditTests
{
    // Bernard holds 4 seats beside Durand's 6: the room of 10 is full.
    private static void WithBernard(ReservationsVenue v) =>
        v.Write(d => d.reserves.Add(new VenueReserve
        {
            id = 510, showid = 40, firstname = "Luc", lastname = "Bernard", types = "1;1;0;0", printed = "0;0;0;0",
            origin = "guichet:02/03/2024 09:00:00",
        }));

    [AvaloniaFact]
    public void Editing_a_full_show_warns_only_when_the_seats_grow()
    {
        using var rig = new ReservationsRig(setup: WithBernard);
        rig.Choose(40);
        rig.Press(rig.Row("Bernard").editbutton);
        Assert.True(rig.form.isshown);
        Assert.Equal(("Bernard", "Luc"), (rig.form.lastname.Text, rig.form.firstname.Text));
        // Each line counts the tickets of one tariff: "1;1;0;0" gives two of tariff 0, two of
        // tariff 1 and none of the others.
        Assert.Equal(["2", "2", "0", "0"], rig.Lines.Select(l => l.ifnumber.Text));
        Assert.False(rig.form.masklist.IsVisible);

        // Same seats, a meal more: no warning.
        rig.Type(rig.form.firstname, "Lucien");
        rig.Press(rig.Lines[2].incbutton);
        rig.Press(rig.form.okbutton);
        Assert.False(rig.dlg.okcanceldlg.IsVisible);
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATERES").Count == 1 && rig.Idle(), what: "update sent and list reloaded");
        var stored = rig.venue.Read(d => d.reserves.Single(r => r.id == 510));
        // The types are rebuilt from the line counts in tariff order, so 2, 2, 1 turns "1;1;0;0"
        // into "0;0;1;1;2", with one printed entry per ticket.
        Assert.Equal(("Lucien", "0;0;1;1;2", "0;0;0;0;0"), (stored.firstname, stored.types, stored.printed));
        // An edit appends its own entry after a semicolon and keeps the first one; a pattern is
        // used because the time is that of the run.
        Assert.Matches(@"^guichet:02/03/2024 09:00:00;caisse@theatre\.fr:\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", stored.origin);
        Assert.Equal("Lucien", rig.Row("Bernard").firstname.Text);

        // A fifth seat: the modification box, counting this reservation once.
        rig.Press(rig.Row("Bernard").editbutton);
        rig.Press(rig.Lines[0].incbutton);
        rig.Press(rig.form.okbutton);
        Assert.True(rig.dlg.okcanceldlg.IsVisible);
        // Durand's 6 and the 5 now asked make 11. Adding Bernard's stored 4 as well would have
        // announced 15.
        Assert.Equal("Attention : cette modification porte le total à 11 places pour une salle de 10 (dépassement de +1). " +
                     "Voulez-vous vraiment enregistrer la modification ?", rig.dlg.okcanceldlgtxt.Text);
        rig.app.Click("okcancelcancel");
        // Refusing the warning goes back to the form with the third seat of tariff 0 still
        // entered, so the user can correct it.
        Assert.True(rig.form.isshown);
        Assert.Equal(["3", "2", "1", "0"], rig.Lines.Select(l => l.ifnumber.Text));
        rig.Press(rig.form.view.cancelbutton);
        // Still the single update of the first part: neither the refused warning nor the cancelled
        // form sent another.
        Assert.Single(rig.venue.Requests("UPDATERES"));
        // Cancelled: the list still shows what is stored.
        Assert.StartsWith("4 Place, 1 Repas", rig.Row("Bernard").placetext);
    }

    [AvaloniaFact]
    public void A_failed_update_leaves_the_listed_reservation_as_it_was_and_reopens_what_was_typed()
    {
        using var rig = new ReservationsRig(setup: v => v.Register("UPDATERES", _ => "*ERR*verrou"));
        rig.Choose(40);
        rig.Press(rig.Row("Durand").editbutton);
        rig.Type(rig.form.lastname, "Dupont");
        rig.Press(rig.Lines[0].decbutton);
        rig.Press(rig.form.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "error box");
        Assert.Equal("Erreur lors de la modification de la réservation *ERR*verrou", rig.dlg.errdlgtxt.Text);
        // The typed values must stay out of the cached reservation until the back-end accepts
        // them; otherwise the client would hold a change that was never stored.
        var cached = rig.mr.cloud.v_reserves.Single(r => r.id == 501);
        Assert.Equal(("Durand", "0;0;0;0;0;0", "web:01/03/2024 10:00:00"), (cached.lastname, cached.types, cached.origin));

        rig.app.Click("errok");
        Assert.True(rig.form.isshown);
        Assert.Equal("Dupont", rig.form.lastname.Text);
        Assert.Equal("5", rig.Lines[0].ifnumber.Text);

        // The retry succeeds; the history gets one entry, not one per attempt.
        rig.venue.Restore();
        rig.Press(rig.form.okbutton);
        // The count includes the failed attempt, so 2 means one retry.
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATERES").Count == 2 && rig.Idle(), what: "retry sent");
        rig.app.FramesUntil(() => rig.rl.rows.Any(r => r.lastname == "Dupont"), what: "list reloaded");
        var origin = rig.venue.Read(d => d.reserves.Single(r => r.id == 501).origin);
        // The web entry plus one for the edit. Had the failed attempt left its entry behind, the
        // retry would make three.
        Assert.Equal(2, origin.Split(';').Length);
        // Six tickets less the one removed before the failure: the retry sends what the form had
        // kept.
        Assert.Equal("0;0;0;0;0", rig.venue.Read(d => d.reserves.Single(r => r.id == 501).types));
    }

    [AvaloniaFact]
    public void A_reservation_with_a_printed_ticket_is_neither_saved_nor_deleted()
    {
        // One printed ticket out of two is enough to lock the whole reservation.
        using var rig = new ReservationsRig(setup: v => v.Write(d => d.reserves.Add(new VenueReserve
        {
            id = 520, showid = 40, firstname = "Eva", lastname = "Petit", types = "0;0", printed = "1201;0", tpayd = "x",
        })));
        rig.Choose(40);
        Assert.False(rig.Row("Petit").deletebutton.IsVisible);
        // The handler is called directly because its button is hidden: it must refuse by itself,
        // without even asking for confirmation.
        rig.rl.ondeletereserve(rig.Row("Petit").pos);
        Assert.False(rig.dlg.isopen);

        rig.Press(rig.Row("Petit").editbutton);
        Assert.True(rig.form.isshown);
        Assert.True(rig.form.masklist.IsVisible);
        Assert.False(rig.form.okbutton.IsVisible);
        Assert.False(rig.form.printbutton.IsVisible);
        rig.app.Capture("reservation-editor-printed");
        rig.Press(rig.form.view.cancelbutton);
        Assert.Empty(rig.venue.Requests("UPDATERES"));
    }

    [AvaloniaFact]
    public void Deleting_asks_for_confirmation_then_sends_the_reservation_and_its_show()
    {
        using var rig = new ReservationsRig(setup: WithBernard);
        rig.Choose(40);
        rig.Press(rig.Row("Bernard").deletebutton);
        Assert.True(rig.dlg.okcanceldlg.IsVisible);
        Assert.Equal("Voulez-vous vraiment supprimer cette réservation ?", rig.dlg.okcanceldlgtxt.Text);
        rig.app.Click("okcancelcancel");
        // Some frames are run so that a command sent despite the cancel would have time to reach
        // the venue.
        rig.app.Frame(5);
        Assert.Empty(rig.venue.Requests("DELETERES"));

        rig.Press(rig.Row("Bernard").deletebutton);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.rl.rows.Count == 1 && rig.Idle(), what: "list without Bernard");
        // The request names the reservation, 510, and its show, 40. Assert.Single also shows that
        // the cancelled attempt sent none.
        Assert.Equal("DELETERES*1*510*7*40", Assert.Single(rig.venue.Requests("DELETERES")).text);
        Assert.Equal(["Durand"], rig.rl.rows.Select(r => r.lastname));

        // An error is said with the back-end's text.
        rig.venue.Register("DELETERES", _ => "*ERR*interdit");
        rig.Press(rig.Row("Durand").deletebutton);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "error box");
        Assert.Equal("Erreur lors de la suppression de la réservation *ERR*interdit", rig.dlg.errdlgtxt.Text);
        // The answer goes to the log as well as to the box.
        Assert.True(rig.app.log.Contains("delreserveerror:[réponse DELETERES"));
    }

    [AvaloniaFact]
    public void Ok_then_pay_hands_the_saved_reservation_to_the_payment_panel_after_the_reload()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        var asked = new List<(int showpos, int pos, bool refund)>();
        // Listens beside the screen's own handling, which still opens the payment panel; that is
        // why the test has to close it.
        rig.rl.PaymentRequested += (s, p, r) => asked.Add((s, p, r));

        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Roux");
        rig.Press(rig.Lines[1].incbutton);
        rig.Press(rig.form.printbutton);
        // The panel opens on the reload; a poll answered meanwhile waits for the panel to close, so
        // the screen is not idle yet.
        rig.app.FramesUntil(() => rig.rl.rows.Count == 2 && asked.Count == 1 && Settled(rig), what: "reloaded after the add");
        var id = rig.venue.Read(d => d.reserves.Single(r => r.lastname == "Roux").id);
        // The request carries positions in the cached lists, not ids, so they are looked up after
        // the reload that put the new reservation there.
        var pos = rig.mr.cloud.getreserveposfromid(id);
        Assert.Equal([(rig.mr.cloud.getshowposfromid(40), pos, false)], asked);
        // -1 stands for no payment waiting; a value left here could open the panel again at a
        // later reload.
        Assert.Equal(-1, rig.rl.pleaseprintandpay);
        // The screen's payment panel opened on it: close it to go on with the list.
        ClosePayment(rig);

        // An edit with OK-then-pay names the edited reservation.
        asked.Clear();
        rig.Press(rig.Row("Durand").editbutton);
        rig.Press(rig.form.printbutton);
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATERES").Count == 1 && Settled(rig) && asked.Count == 1, what: "reloaded after the edit");
        Assert.Equal(rig.mr.cloud.getreserveposfromid(501), asked[0].pos);
        ClosePayment(rig);

        // A reply without a number opens nothing, and the field goes back to -1.
        asked.Clear();
        // The add succeeds but gives no reservation number, so there is nothing to tell the panel
        // which one to open.
        rig.venue.Register("ADDRES", _ => "*OKI*");
        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Sans");
        rig.Press(rig.form.printbutton);
        rig.app.FramesUntil(() => rig.venue.Requests("ADDRES").Count == 2 && rig.Idle(), what: "second add answered");
        // Extra frames give a late payment request the chance to show itself before its absence is
        // checked.
        rig.app.Frame(3);
        Assert.Empty(asked);
        Assert.Equal(-1, rig.rl.pleaseprintandpay);
    }

    /// <summary>
    /// Looks just at the reload and the request in progress. Waiting for Idle would not end while
    /// the payment panel holds back a polled change.
    /// </summary>
    private static bool Settled(ReservationsRig rig) => !rig.mr.refreshingreservelist && rig.mr.cloud.currequest == 0;

    private static void ClosePayment(ReservationsRig rig)
    {
        var pap = rig.app.screens.top!.Find<Kestrivalon.BoxOffice.Payment.printandpay>()!;
        rig.app.FramesUntil(() => pap.isshown, what: "payment panel shown");
        pap.onclose();
        // Idle can be required again here, since closing the panel lets the change that was
        // waiting go through.
        rig.app.FramesUntil(() => !pap.isshown && rig.Idle(), what: "payment panel closed");
    }

    [AvaloniaFact]
    public async Task Typographic_characters_are_turned_as_typed_or_pasted_and_any_other_is_refused_in_the_form()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        rig.Press(rig.Row("Durand").editbutton);
        // Typed characters are replaced by plain ones: the curly quotes by straight ones, the dash
        // by a hyphen, the ellipsis by three dots, the ligature by "oe". Accented letters stay.
        rig.Type(rig.form.comment, "L\u2019\u00E9t\u00E9 \u2013 \u201Cf\u00EAte\u201D\u2026 \u0153uf");
        Assert.Equal("L'été - \"fête\"... oeuf", rig.form.comment.Text);

        rig.form.firstname.Focus();
        rig.form.firstname.SelectAll();
        // Both the no-break space and the narrow one must become ordinary spaces, and the one at
        // the end is kept, not trimmed.
        await rig.app.window.Clipboard!.SetTextAsync("Jean\u00A0Pierre\u202F");
        rig.form.firstname.Paste();
        rig.app.FramesUntil(() => rig.form.firstname.Text != "" && rig.form.firstname.Text != null && !rig.form.firstname.Text.Contains('\u00A0'),
            what: "pasted");
        Assert.Equal("Jean Pierre ", rig.form.firstname.Text);

        // The euro sign has no replacement: it can be typed, but OK refuses it, names the field
        // and leaves the text for correction without sending anything.
        rig.Type(rig.form.phone, "06 \u20AC");
        rig.Press(rig.form.okbutton);
        rig.app.Frame(3);
        Assert.True(rig.dlg.errdlg.IsVisible);
        Assert.Equal("Le champ « Téléphone » contient le caractère « \u20AC », qui ne peut pas être envoyé.", rig.dlg.errdlgtxt.Text);
        Assert.True(rig.form.isshown);
        Assert.Equal("06 \u20AC", rig.form.phone.Text);
        Assert.Empty(rig.venue.Requests("UPDATERES"));
    }

    [AvaloniaFact]
    public void Prices_too_large_to_be_amounts_read_as_nothing_in_the_list_and_the_editor()
    {
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            // 1e28 fits in a decimal, but eight times it passes the type's limit of about 7.9e28;
            // 1e30 does not fit at all.
            d.shows.Single(s => s.id == 40).prices = "Plein:1e28:0:0:0:4278190335;Réduit:1e30:0:0:0;Repas:10:1:1:0;Boisson:3:2:1:0";
            var r = d.reserves.Single(x => x.id == 501);
            (r.types, r.printed) = ("0;0;0;0;0;0;0;0;1;2", "0;0;0;0;0;0;0;0;0;0");
        }));
        rig.Choose(40);
        rig.Press(rig.Row("Durand").editbutton);
        Assert.True(rig.form.isshown);
        // Eight tickets at 1e28 and one at 1e30 count for nothing and the meal for 10, so the
        // total is 10€, while all ten are still counted as items.
        Assert.Equal("Contenu: 10€ (10 éléments)", rig.form.totalinfos.Text);
        Assert.True(rig.app.log.Contains("amount not read: 1e28"));
    }
}

/*
 * Follows a new reservation from the entry form to the back-end and back into the list, in a
 * headless window with a local back-end. A test builds a rig, chooses show 40, where Durand
 * already holds 6 of 10 seats, and opens the form with the add button. Saving closes the form,
 * asks first if the room would overflow, sends ADDRES and reloads the list. The other tests cover
 * a refusal, a busy channel and a cancelled warning, where the typed data must survive or be sent
 * exactly once.
 */
using System.Text.RegularExpressions;
using Avalonia.Headless.XUnit;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class ReservationRoadTests
{
    /// <summary>
    /// Anchored at both ends: a reservation created at the desk has the account and the time as its
    /// whole origin, with nothing before or after.
    /// </summary>
    private static readonly Regex stamp = new(@"^caisse@theatre\.fr:\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$");

    [AvaloniaFact]
    public void Adding_a_reservation_goes_to_the_back_end_and_the_list_is_rebuilt()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        Assert.Equal(["Durand"], rig.rl.rows.Select(r => r.lastname));
        // The first load after choosing the show came with the wait panel.
        Assert.Single(rig.venue.Requests("GETRESERVES"));

        rig.Press(rig.rl.addbutton);
        Assert.True(rig.form.isshown);
        // Tariff lines: one per entry of more than four fields, in the order of the show's tariffs.
        Assert.Equal(["Plein 22€", "Réduit 15,5€", "Repas 10€", "Boisson 3€"], rig.Lines.Select(l => l.name.Text));
        rig.Type(rig.form.lastname, "Leroy");
        rig.Type(rig.form.firstname, "Anne");
        rig.Type(rig.form.email, "anne@exemple.fr");
        rig.Type(rig.form.phone, "0612345678");
        rig.Type(rig.form.comment, "Près de l'entrée");
        // Two Plein and one Repas: 2 x 22 = 44 on the first line, and 44 + 10 = 54 for three items
        // in all.
        rig.Press(rig.Lines[0].incbutton);
        rig.Press(rig.Lines[0].incbutton);
        rig.Press(rig.Lines[2].incbutton);
        Assert.Equal("44€", rig.Lines[0].total.Text);
        Assert.Equal("Contenu: 54€ (3 éléments)", rig.form.totalinfos.Text);

        rig.Press(rig.form.okbutton);
        Assert.False(rig.form.isshown);
        // Waiting for Idle as well as the row count ensures the reload has ended before the
        // requests are counted.
        rig.app.FramesUntil(() => rig.rl.rows.Count == 2 && rig.Idle(), what: "list rebuilt with the new reservation");

        var sent = Assert.Single(rig.venue.Requests("ADDRES"));
        // After the show id the fields are separated by the U+0001 character and go first name,
        // last name, phone, e-mail, which is not the order in which they were typed.
        Assert.StartsWith("ADDRES*1*7*40\u0001Anne\u0001Leroy\u00010612345678\u0001anne@exemple.fr\u0001", sent.text);
        var stored = rig.venue.Read(d => d.reserves.Single(r => r.lastname == "Leroy"));
        // One slot per ticket, holding the index of its tariff; printed gets a 0 for each of them.
        Assert.Equal(("0;0;2", "0;0;0", "Près de l'entrée"), (stored.types, stored.printed, stored.comment));
        Assert.Matches(stamp, stored.origin);
        // The reload after the "*OKI*" reply shows the new reservation under the id the back-end gave it.
        var row = rig.Row("Leroy");
        Assert.Equal(stored.id, row.reserveid);
        Assert.StartsWith("Près de l'entrée 2 Place, 1 Repas caisse@theatre.fr:", row.placetext);
        Assert.Equal(2, rig.venue.Requests("GETRESERVES").Count);
        // Durand's 6 seats plus 2 new ones; the meal takes no place.
        Assert.StartsWith("Réservés: 8/10 Place", rig.rl.stats.PlainText);
        Assert.Equal(-1, rig.rl.pleaseprintandpay);
        rig.app.Capture("reservations-after-add");
    }

    [AvaloniaFact]
    public void A_refused_add_shows_the_back_end_text_and_keeps_what_was_typed()
    {
        using var rig = new ReservationsRig(setup: v => v.Register("ADDRES", _ => "*ERR*salle fermée"));
        rig.Choose(40);
        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Leroy");
        rig.Type(rig.form.firstname, "Anne");
        rig.Type(rig.form.comment, "VIP");
        rig.Press(rig.Lines[1].incbutton);
        rig.Press(rig.form.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "error box");
        Assert.Equal("Erreur lors de la création de la réservation *ERR*salle fermée", rig.dlg.errdlgtxt.Text);
        Assert.True(rig.app.log.Contains("addreserveerror:[réponse ADDRES"));
        // The form is hidden while the error box is up; closing the box brings it back with the
        // fields and ticket counts as typed.
        Assert.False(rig.form.isshown);

        rig.app.Click("errok");
        Assert.True(rig.form.isshown);
        Assert.Equal(("Leroy", "Anne", "VIP"), (rig.form.lastname.Text, rig.form.firstname.Text, rig.form.comment.Text));
        Assert.Equal(["0", "1", "0", "0"], rig.Lines.Select(l => l.ifnumber.Text));
        // A later box of the screen does not reopen the form again.
        rig.Press(rig.form.view.cancelbutton);
        // Reopening the form is tied to that one error: after the user cancels, closing an
        // unrelated box must leave it closed.
        rig.dlg.okbox("autre");
        rig.app.Click("okok");
        Assert.False(rig.form.isshown);

        // A name the command cannot carry is said before anything is sent, and kept too.
        rig.venue.server.ClearLog();
        rig.Press(rig.rl.addbutton);
        // The asterisk separates the parts of a command, as in "ADDRES*1*7*40", so a name
        // containing one would break the command apart.
        rig.Type(rig.form.lastname, "Le*roy");
        rig.Press(rig.form.okbutton);
        Assert.True(rig.dlg.errdlg.IsVisible);
        Assert.Equal("Le champ « Nom » ne peut pas contenir le caractère * ni de caractère de contrôle.", rig.dlg.errdlgtxt.Text);
        Assert.Empty(rig.venue.Requests("ADDRES"));
        rig.app.Click("errok");
        Assert.True(rig.form.isshown);
        Assert.Equal("Le*roy", rig.form.lastname.Text);
    }

    [AvaloniaFact]
    public void A_save_while_channel_one_is_busy_goes_once_the_channel_is_free()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Patient");
        rig.Press(rig.Lines[0].incbutton);
        // A silent request of the screen holds channel 1 (as a silent reload would).
        rig.venue.server.Hold("GETCOMPANIES");
        rig.mr.cloud.hidewaitpanel++;
        // A result of 0 means the request was accepted; its held reply then keeps channel 1
        // occupied until the release below.
        Assert.Equal(0, rig.mr.cloud.getcompanies(1));
        rig.Press(rig.form.okbutton);
        rig.app.Frame(10);
        Assert.False(rig.form.isshown);
        // The form has closed although nothing has left yet: the save is waiting, and the log line
        // shows that the attempt met the busy channel.
        Assert.Empty(rig.venue.Requests("ADDRES"));
        Assert.True(rig.app.log.Contains("reentering getrequest(F):12"));

        rig.venue.server.Release("GETCOMPANIES");
        rig.app.FramesUntil(() => rig.rl.rows.Count == 2 && rig.Idle(), what: "saved once the channel was free");
        // However many times the save was tried while waiting, the back-end must receive it once.
        Assert.Single(rig.venue.Requests("ADDRES"));
        Assert.Equal("0", rig.venue.Read(d => d.reserves.Single(r => r.lastname == "Patient").types));
    }

    [AvaloniaFact]
    public void Overbooking_asks_first_and_cancel_reopens_the_editor()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        // Durand holds 6 of the 10 seats; 4 seats and a drink fit, a fifth seat does not.
        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Groupe");
        rig.Type(rig.Lines[0].ifnumber, "3");
        rig.Type(rig.Lines[1].ifnumber, "2");
        rig.Type(rig.Lines[3].ifnumber, "4");
        rig.Press(rig.form.okbutton);
        Assert.True(rig.dlg.okcanceldlg.IsVisible);
        // 6 + 3 + 2 = 11 places against 10; the four drinks are not counted.
        Assert.Equal("Attention : cette réservation porte le total à 11 places pour une salle de 10 (dépassement de +1). " +
                     "Voulez-vous vraiment poursuivre l'ajout de la réservation ?", rig.dlg.okcanceldlgtxt.Text);

        rig.app.Click("okcancelcancel");
        Assert.True(rig.form.isshown);
        Assert.Equal("Groupe", rig.form.lastname.Text);
        Assert.Equal(["3", "2", "0", "4"], rig.Lines.Select(l => l.ifnumber.Text));
        // A few frames give a wrongly sent request the time to appear before its absence is
        // checked.
        rig.app.Frame(5);
        Assert.Empty(rig.venue.Requests("ADDRES"));

        // Asked again, confirmed: sent once, with every ticket.
        rig.Press(rig.form.okbutton);
        Assert.True(rig.dlg.okcanceldlg.IsVisible);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.rl.rows.Count == 2 && rig.Idle(), what: "overbooked reservation listed");
        Assert.Single(rig.venue.Requests("ADDRES"));
        // Slots follow the order of the tariff lines: three of index 0, two of index 1, four of
        // index 3, and none for the line left at 0.
        Assert.Equal("0;0;0;1;1;3;3;3;3", rig.venue.Read(d => d.reserves.Single(r => r.lastname == "Groupe").types));
        // The confirmation is used up by this save; left set, it could let a later overbooking
        // through without the question.
        Assert.False(rig.rl.surbookconfirmed);
        Assert.StartsWith("Réservés: 11/10 Place", rig.rl.stats.PlainText);
    }
}

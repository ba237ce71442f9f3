/*
 * Drives the show editor through its real buttons against a test venue, then checks the requests
 * received and the data stored there. A test writes the reservations with Paid, chooses show 40,
 * opens the editor and calls MoveVat, which changes VAT indexes and presses OK. If an issued,
 * unrefunded ticket uses a changed tariff, a question comes up and the test answers it; otherwise
 * the save starts at once. WaitSaved must come before reading results, because the journal entries
 * and the save are still running when the click returns.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Tests.BoxOffice.Payment;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>
/// Editing the VAT index of a sold tariff of a show with paid reservations: the question, then two
/// journal entries per reservation concerned, then the show saved. Show 40's rates are "5.5;20";
/// its tariffs Plein (22) and Réduit (15.5) are at 5.5, Repas (10) and Boisson (3) at 20.
/// </summary>
public sealed class VatChangeJournalTests
{
    private static void Paid(VenueData d)
    {
        // Slots line up across the lists: ticket 45 is the Réduit at slot 2, 43 the Repas at slot
        // 3, and 44 the Plein marked refunded at slot 4. Changing Plein and Repas therefore
        // concerns 41, 42 and 43.
        var r = d.reserves.Single(x => x.id == 501);
        // Two Plein, a Réduit, a Repas, and a Plein refunded.
        (r.types, r.printed, r.refunded, r.tpayd) = ("0;0;1;2;0", "41;42;45;43;44", ";;;;1", "paid");
        // Issued Réduit only (not changed) and an unissued Plein: nothing to move for either.
        d.reserves.Add(new VenueReserve { id = 503, showid = 40, lastname = "Petit", types = "1;0", printed = "50;0", tpayd = "paid" });
        d.reserves.Add(new VenueReserve { id = 504, showid = 40, lastname = "Grand", types = "0", printed = "60", tpayd = "paid" });
    }

    private static void OpenEditor(ReservationsRig rig)
    {
        // Waits for the four tariff rows, for no request in progress and for the user list to be
        // done with, so that later input does not meet a half-loaded editor.
        rig.Press(rig.mr.editshowbutton);
        rig.app.FramesUntil(() => rig.mr.showprops!.isshown && rig.mr.showprops.pl.rows.Count == 4 && rig.mr.cloud.currequest == 0
                                  && !rig.mr.showprops.pleasegetusers, what: "show editor open");
        rig.app.Frame();
    }

    // Plein to 20 %, Repas to 5.5 %, then OK.
    private static void MoveVat(ReservationsRig rig, params (int tariff, int vat)[] moves)
    {
        // The tariff is a row position and vat an index into the show's rates, 0 for 5.5 and 1 for
        // 20. OK is awaited before it is pressed.
        foreach (var (tariff, vat) in moves) rig.mr.showprops!.pl.rows[tariff].ddtva.SelectedIndex = vat;
        rig.app.FramesUntil(() => rig.mr.showprops!.okbutton.IsVisible, what: "OK offered");
        rig.Press(rig.mr.showprops!.okbutton);
    }

    /// <summary>
    /// Holds only when exactly one save has been sent, so a test that saved twice would time out
    /// here. It also waits for the VAT run and the refresh to end.
    /// </summary>
    private static void WaitSaved(ReservationsRig rig) =>
        rig.app.FramesUntil(() => rig.venue.Requests("UPDATESHOW4").Count == 1 && !rig.mr.refreshinprogress
                                  && !rig.mr.updateingtvaforashow && rig.mr.cloud.currequest == 0, what: "show saved");

    [AvaloniaFact]
    public void Confirming_books_each_reservation_at_its_old_rates_then_its_new_ones_and_saves_the_show()
    {
        using var culture = new CultureScope("fr-FR");
        using var rig = new ReservationsRig(setup: v => v.Write(Paid));
        rig.Choose(40);
        OpenEditor(rig);
        MoveVat(rig, (0, 1), (2, 0));
        rig.app.FramesUntil(() => rig.dlg.okcanceldlg.IsVisible, what: "question");
        Assert.StartsWith("Le taux de tva a été modifié pour une ou plusieurs réservations déjà payées.", rig.dlg.okcanceldlgtxt.Text);
        // Until the question is answered, neither a journal entry nor the show has been sent.
        Assert.Empty(rig.venue.Requests("UPDATESHOW4"));
        Assert.Empty(rig.venue.Requests("ADDJ"));

        rig.app.Click("okcancelok");
        WaitSaved(rig);
        var journal = rig.venue.Read(d => d.journal.ToList());
        // The expected label takes its date from the loaded show, so it follows the venue's data.
        var when = rig.mr.cloud.v_shows[rig.mr.cloud.getshowposfromid(40)].dt.ToString("dd/MM/yyyy HH:mm:ss");
        // Amounts are split per rate, VAT included in the price. For 501 the two Plein make 44: 44
        // / 1.055 = 41.71 before and 44 / 1.2 = 36.67 after; the Repas goes from 10 / 1.2 = 8.33
        // to 10 / 1.055 = 9.48. The old-rate entry is negative and the new one positive, so each
        // pair adds up to zero (-54 and 54) and only the VAT split moves. Reservation 503 has no
        // entry.
        Assert.Equal(
        [
            ("5,50;20,00", "-41,71;-8,33", "-2,29;-1,67", "-54,00", "tickets:41,42,43", "L'Avare;" + when + ";salle:Cave;id res:501", mainresrvations.tvaoldreason),
            ("20,00;5,50", "36,67;9,48", "7,33;0,52", "54,00", "tickets:41,42,43", "L'Avare;" + when + ";salle:Cave;id res:501", mainresrvations.tvanewreason),
            ("5,50", "-20,85", "-1,15", "-22,00", "tickets:60", "L'Avare;" + when + ";salle:Cave;id res:504", mainresrvations.tvaoldreason),
            ("20,00", "18,33", "3,67", "22,00", "tickets:60", "L'Avare;" + when + ";salle:Cave;id res:504", mainresrvations.tvanewreason),
        ], journal.Select(e => (e.ttva, e.ht, e.tva, e.ttc, e._ref, e.spectacle, e.reason)).ToList());
        // No money changes hands, so the payment method is empty; the user is the signed-in staff
        // member.
        Assert.All(journal, e => Assert.Equal(("", ReservationsVenue.staffid), (e.mp, e.user)));
        // The show goes after the last entry, with the new tariffs.
        var all = rig.venue.server.requests.Select(r => r.word).ToList();
        Assert.True(all.FindLastIndex(w => w == "ADDJ") < all.IndexOf("UPDATESHOW4"));
        var stored = rig.venue.Read(d => d.shows.Single(s => s.id == 40).prices).Split(';');
        // Field 3 of a stored tariff is its VAT index: Plein is now 1 and Repas 0, the other two
        // are as before.
        Assert.Equal(("1", "0", "0", "1"), (stored[0].Split(':')[3], stored[1].Split(':')[3], stored[2].Split(':')[3], stored[3].Split(':')[3]));
        Assert.False(rig.mr.showprops!.view.IsVisible);
    }

    [AvaloniaFact]
    public void An_entry_the_back_end_refuses_is_logged_and_the_run_goes_on_to_the_save()
    {
        using var rig = new ReservationsRig(setup: v =>
        {
            v.Write(Paid);
            // Replaces the venue's answer to ADDJ with an error, so each journal entry sent is
            // refused.
            v.Register("ADDJ", _ => "*ERR*journal fermé");
        });
        rig.Choose(40);
        OpenEditor(rig);
        MoveVat(rig, (0, 1));
        rig.app.FramesUntil(() => rig.dlg.okcanceldlg.IsVisible, what: "question");
        rig.app.Click("okcancelok");
        WaitSaved(rig);
        // Each old-rate entry refused: its new-rate entry is not written; both reservations tried.
        var adds = rig.venue.Requests("ADDJ");
        // Reservations 501 and 504 each send their old-rate entry and stop there. Writing the
        // new-rate one alone would leave the journal with an amount that nothing offsets.
        Assert.Equal(2, adds.Count);
        Assert.All(adds, a => Assert.Contains(mainresrvations.tvaoldreason, a.text));
        // The refusal goes to the log only; no error dialog interrupts the run.
        Assert.True(AppServices.log.Contains("onaddtempjournaltvachangedderr:"));
        Assert.False(rig.dlg.errdlg.IsVisible);
    }

    [AvaloniaFact]
    public void Declining_restores_the_former_tariffs_and_the_next_ok_saves_without_a_journal()
    {
        using var rig = new ReservationsRig(setup: v => v.Write(Paid));
        rig.Choose(40);
        // Read before the edit, to compare with what is stored at the end.
        var before = rig.venue.Read(d => d.shows.Single(s => s.id == 40).prices);
        OpenEditor(rig);
        MoveVat(rig, (0, 1));
        rig.app.FramesUntil(() => rig.dlg.okcanceldlg.IsVisible, what: "question");
        rig.app.Click("okcancelcancel");
        OpenEditorWait(rig);
        // Plein is back at index 0 after having been set to 1, so the next OK finds no VAT change
        // and asks nothing.
        Assert.Equal("0", rig.mr.showprops!.pl.rows[0].Collect().Split(':')[3]);
        rig.app.FramesUntil(() => rig.mr.showprops.okbutton.IsVisible, what: "OK offered");
        rig.Press(rig.mr.showprops.okbutton);
        WaitSaved(rig);
        Assert.Empty(rig.venue.Requests("ADDJ"));
        Assert.False(rig.dlg.okcanceldlg.IsVisible);
        // Only the VAT index of each tariff is compared, not the whole text.
        Assert.Equal(before.Split(';').Select(e => e.Split(':')[3]), rig.venue.Read(d => d.shows.Single(s => s.id == 40).prices).Split(';').Select(e => e.Split(':')[3]));
    }

    [AvaloniaFact]
    public void A_vat_change_on_a_tariff_no_issued_ticket_uses_saves_at_once()
    {
        using var rig = new ReservationsRig(setup: v => v.Write(Paid));
        rig.Choose(40);
        OpenEditor(rig);
        // No ticket is a Boisson.
        MoveVat(rig, (3, 0));
        // Boisson goes from 20 to 5.5, but none of the three reservations holds type 3, so the
        // save comes without an answer to any question.
        WaitSaved(rig);
        Assert.Empty(rig.venue.Requests("ADDJ"));
        Assert.False(rig.dlg.okcanceldlg.IsVisible);
    }

    private static void OpenEditorWait(ReservationsRig rig)
    {
        // After a refusal the editor comes back by itself, so this waits as OpenEditor does but
        // presses nothing.
        rig.app.FramesUntil(() => rig.mr.showprops!.isshown && rig.mr.cloud.currequest == 0 && !rig.mr.showprops.pleasegetusers, what: "editor again");
        rig.app.Frame();
    }
}

/*
 * Drives the drop-down of the reservation editor that moves a reservation to another show, in a
 * headless window against a local back-end, and checks both the screen and what is stored. A test
 * builds its own rig, chooses a show, opens a row's editor and picks a destination; that order
 * matters because the drop-down belongs to the opened editor. From there the move goes through a
 * confirmation, a capacity warning if the room would overflow, the destination's missing tariffs,
 * the reservation, the journal and a reload. The tests stop or break that path at different points
 * and check that nothing after the break was sent. Expected dates are read back from the venue,
 * since the shows are dated relative to today.
 */
using System.Globalization;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>
/// Seeded ids used throughout: show 40 is L'Avare in the ten-seat Cave, show 41 is Le Cid;
/// reservation 501 is Durand in show 40, 502 is Martin in show 41, and 503 is Petit, present only
/// with WithPetit.
/// </summary>
public sealed class ReservationMoveTests
{
    private const string caption = "Déplacer cette réservation vers un autre spectacle...";

    // Petit on L'Avare: a full-price seat, a reduced seat, an empty slot, two meals; paid 57.50
    // in cash and by card, with 2.50 given back on the card.
    private static void WithPetit(ReservationsVenue v) =>
        v.Write(d =>
        {
            // The slots of types and printed run in parallel, so the empty third slot must stay in
            // both. Types hold tariff indexes: 22 + 15.50 + 10 + 10 = 57.50, which equals the
            // payments 40 + 20 - 2.50. The refund is written "-2,5" with a comma: a plain parse
            // under the invariant culture would take the comma for a group separator and read -25.
            d.reserves.Add(new VenueReserve
            {
                id = 503, showid = 40, firstname = "Jean", lastname = "Petit", types = "0;1;;2;2", printed = "12;13;;14;15",
                tpayd = "40$1$2024-03-01 10:00:00$7;20$2$2024-03-01 10:01:00$7;-2,5$2$2024-03-01 10:02:00$7",
                origin = "web:01/03/2024 10:00:00",
            });
            // These ids are the second field of the tpayd entries above; the titles appear in the
            // confirmation and in the journal.
            d.pms.Add(new VenuePaymentMethod { id = 1, title = "Espèces" });
            d.pms.Add(new VenuePaymentMethod { id = 2, title = "CB" });
            // A later show than Le Cid: listed after it.
            d.shows.Add(new VenueShow { id = 44, owner = 1, showname = "Phèdre", room = 2, dt = DateTime.Today.AddDays(5).AddHours(20), prices = "Plein:20:0:0:0", tva = "5.5" });
        });

    /// <summary>
    /// In a custom date format "/" and ":" stand for the culture's own separators, so the invariant
    /// culture is passed to get the literal characters the expected texts contain, whatever the
    /// machine.
    /// </summary>
    private static string Day(int id, ReservationsVenue v, string format) =>
        v.Read(d => d.shows.Single(s => s.id == id).dt).ToString(format, CultureInfo.InvariantCulture);

    // A machine whose culture writes a decimal point: the application writes French amounts all the same.
    private static CultureInfo UsePointCulture()
    {
        // The caller must put the returned culture back in a finally block; otherwise a failed
        // assertion would leave the invariant culture in force for later tests on the same thread.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return before;
    }

    private static void Pick(ReservationsRig rig, int showid)
    {
        // ddindexs holds positions in v_shows, not show ids, hence the lookup through the list.
        // Entry 0 of the drop-down is the caption, so destination k sits at k + 1. Without the
        // assertion a missing show would give k = -1 and silently select the caption.
        var k = rig.form.ddindexs.FindIndex(p => rig.mr.cloud.v_shows[p].id == showid);
        Assert.True(k >= 0, $"show {showid} is not a destination");
        rig.form.showdd.SelectedIndex = k + 1;
        rig.app.Frame();
    }

    [AvaloniaFact]
    public void A_paid_reservation_moves_with_new_tariffs_its_history_and_two_opposite_journal_entries()
    {
        var culture = UsePointCulture();
        try
        {
            using var rig = new ReservationsRig(setup: WithPetit);
            rig.Choose(40);
            rig.Press(rig.Row("Petit").editbutton);

            // Shows to come other than its own, earliest first; the past Tartuffe is not offered.
            var dd = rig.form.showdd;
            Assert.True(dd.IsEnabled);
            // The list has exactly three entries: the caption, then the shows at their date with
            // seconds, whereas the confirmation and the history use minutes.
            Assert.Equal([caption, Day(41, rig.venue, "dd/MM/yyyy HH:mm:ss") + " Le Cid", Day(44, rig.venue, "dd/MM/yyyy HH:mm:ss") + " Phèdre"],
                dd.Items.Cast<string>());

            // The screen has not loaded the payment methods: the move loads them for its texts.
            Assert.Empty(rig.mr.cloud.v_pms);
            Pick(rig, 41);
            // The box needs waiting for here because the payment methods have to come back from
            // the back-end before the text can name them.
            rig.app.FramesUntil(() => rig.dlg.okcanceldlg.IsVisible, what: "confirmation");
            Assert.Single(rig.venue.Requests("GETPM"));
            var avare = "L'Avare du " + Day(40, rig.venue, "dd/MM/yyyy HH:mm");
            var cid = "Le Cid du " + Day(41, rig.venue, "dd/MM/yyyy HH:mm");
            // Four tickets out of five slots, since the empty one is not counted. By method: 40 in
            // cash, and 20 - 2.50 = 17.50 by card. The difference comes from the full-price seat
            // alone, 18 - 22 = -4; Réduit and Repas are created at their source price and add 0.
            Assert.Equal(
                "Déplacer cette réservation ?\n\n" +
                "Client : Jean Petit  (id 503)\n" +
                "Billets : 4  (1 x Plein, 1 x Réduit, 2 x Repas)\n" +
                "De :   L'Avare  —  " + Day(40, rig.venue, "dd/MM/yyyy HH:mm") + "\n" +
                "Vers : Le Cid  —  " + Day(41, rig.venue, "dd/MM/yyyy HH:mm") + "\n\n" +
                "Déjà encaissé : 57,50 € (40,00 € Espèces, 17,50 € CB) — conservé, mode inchangé.\n" +
                // The seat maps onto Le Cid's only full price (18); the tariffs to be created count at their own price.
                "Différence de tarif : -4,00 € (place moins chère) → à rembourser après déplacement via « Rembourser »." +
                "\n\nAttention — tarif(s) absent(s) qui seront CRÉÉS automatiquement dans le spectacle de destination (même TVA que ses places) :" +
                "\n  - Réduit (15,50 €, TVA 5,5 %)\n  - Repas (10,00 €, TVA 5,5 %)",
                rig.dlg.okcanceldlgtxt.Text);
            // Opening the confirmation must leave the destination show untouched: its tariffs are
            // written after the user agrees.
            Assert.Empty(rig.venue.Requests("UPDATESHOW4"));

            rig.app.Click("okcancelok");
            Assert.False(rig.form.isshown);
            rig.app.FramesUntil(() => rig.venue.Requests("ADDJ").Count == 2 && rig.Idle(), what: "move saved and journaled");
            Assert.False(rig.dlg.errdlg.IsVisible);

            // The texts in the order sent: the destination's tariffs, the reservation, then out and in.
            var words = rig.venue.server.requests.Select(r => r.word).Where(w => w is "UPDATESHOW4" or "UPDATERES" or "ADDJ").ToList();
            // Tariffs go first because the moved reservation refers to them by index; stored the
            // other way round, it would for a time point at entries Le Cid does not have.
            Assert.Equal(["UPDATESHOW4", "UPDATERES", "ADDJ", "ADDJ"], words);
            // The missing tariffs are appended, so Plein keeps index 0 and the reservations
            // already in Le Cid keep their meaning. Prices are stored with a decimal point, unlike
            // the amounts shown to the user.
            Assert.Equal("Plein:18:0:0:0;Réduit:15.5:0:0:0:4278190335;Repas:10:1:0:0:4278190335",
                rig.venue.Read(d => d.shows.Single(s => s.id == 41).prices));
            var stored = rig.venue.Read(d => d.reserves.Single(r => r.id == 503));
            // Types read the same as before because Réduit and Repas land at indexes 1 and 2, as
            // in L'Avare. The empty slot and the printed numbers must survive the move, still
            // aligned.
            Assert.Equal((41, "0;1;;2;2", "12;13;;14;15"), (stored.showid, stored.types, stored.printed));
            Assert.StartsWith("40$1$", stored.tpayd);
            // The history is extended after a semicolon, not replaced: the web origin stays in
            // front, followed by both shows, the account and the time.
            Assert.Matches("^web:01/03/2024 10:00:00;déplacé de " + Rx(avare) + " vers " + Rx(cid) +
                           @" par caisse@theatre\.fr:\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", stored.origin);

            var journal = rig.venue.Read(d => d.journal.ToList());
            var reference = "déplacement id rés:503 (4 billet(s)) : " + avare + " -> " + cid;
            // The entries are appended out first, then in, so they are read from the end of the
            // journal whatever it held before.
            var outgoing = journal[^2];
            var incoming = journal[^1];
            // Amounts are split by VAT rate: 37.50 of seats at 5.5 % gives 35.55 + 1.95, and 20 of
            // meals at 20 % gives 16.67 + 3.33. The incoming entry below repeats the figures with
            // the sign reversed, so the two cancel out, by payment method too.
            Assert.Equal(("-35,55;-16,67", "5,50;20,00", "-1,95;-3,33", "-57,50", reference, "-40,00 euros Espèces;-17,50 euros CB"),
                (outgoing.ht, outgoing.ttva, outgoing.tva, outgoing.ttc, outgoing._ref, outgoing.mp));
            Assert.Equal("L'Avare;" + Day(40, rig.venue, "dd/MM/yyyy HH:mm:ss") + ";salle:Cave;id rés:503", outgoing.spectacle);
            Assert.Equal("déplacement réservation : sortie vers " + cid, outgoing.reason);
            Assert.Equal(("35,55;16,67", "5,50;20,00", "1,95;3,33", "57,50", reference, "40,00 euros Espèces;17,50 euros CB"),
                (incoming.ht, incoming.ttva, incoming.tva, incoming.ttc, incoming._ref, incoming.mp));
            Assert.Equal("Le Cid;" + Day(41, rig.venue, "dd/MM/yyyy HH:mm:ss") + ";salle:Grande salle;id rés:503", incoming.spectacle);
            Assert.Equal("déplacement réservation : entrée depuis " + avare, incoming.reason);

            // After the reload the reservation has left L'Avare and is listed with Le Cid's.
            Assert.DoesNotContain(rig.rl.rows, r => r.lastname == "Petit");
            Assert.Contains(rig.rl.rows, r => r.lastname == "Durand");
            rig.Choose(41);
            // Names are sorted before comparing, so the order of the rows is not part of this
            // check.
            Assert.Equal(["Martin", "Petit"], rig.rl.rows.Select(r => r.lastname).Order());
            // Two places out of four tickets: the meals are not counted as seats.
            Assert.StartsWith("2 Place", rig.Row("Petit").placetext);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    // Another user, on another device, writes Le Cid under its lock while this screen is open.
    [AvaloniaTheory]
    [InlineData("holds the lock")]
    [InlineData("changed the description")]
    [InlineData("changed the tariffs")]
    public void The_destination_show_is_written_under_its_lock_from_the_record_read_again(string other)
    {
        // Show 40 is chosen before the other device writes, so the screen's copy of Le Cid is
        // already out of date when the move starts. That staleness is what the two "changed" cases
        // rely on.
        using var rig = new ReservationsRig(setup: WithPetit);
        rig.Choose(40);
        var b = new Kestrivalon.Tests.Support.OtherDevice(rig.venue.server);
        b.Ok("LOCKSHOW*1*8*41");
        // In the first case the unlock is never sent, so user 8 still holds the show when the move
        // asks for it. In the other two the change is made under the lock, which is then released.
        if (other != "holds the lock")
        {
            rig.venue.Write(d =>
            {
                var cid = d.shows.Single(s => s.id == 41);
                if (other == "changed the description") cid.shortdesc = "Corneille";
                else cid.prices = "Plein:19:0:0:0";
            });
            b.Ok("UNLOCKSHOW*1*8*41");
        }
        rig.Press(rig.Row("Petit").editbutton);
        Pick(rig, 41);
        rig.app.FramesUntil(() => rig.dlg.okcanceldlg.IsVisible, what: "confirmation");
        rig.app.Click("okcancelok");
        // The wait accepts either ending, an error box or two journal entries, because the outcome
        // depends on the case.
        rig.app.FramesUntil(() => (rig.dlg.errdlg.IsVisible || rig.venue.Requests("ADDJ").Count == 2) && rig.Idle(), what: "move ended");
        var cid = rig.venue.Read(d => d.shows.Single(s => s.id == 41));
        var petit = rig.venue.Read(d => d.reserves.Single(r => r.id == 503));
        switch (other)
        {
            case "holds the lock":
                // With the lock refused nothing is written: tariffs and reservation stay as they
                // were, and the lock still belongs to user 8.
                Assert.Equal(reservelist.movelockedtext, rig.dlg.errdlgtxt.Text);
                Assert.Equal(("Plein:18:0:0:0", 40), (cid.prices, petit.showid));
                Assert.Equal(8, cid.lockuserid);
                break;
            case "changed the description":
                Assert.False(rig.dlg.errdlg.IsVisible);
                // Finding "Corneille" together with the new tariffs shows that the write started
                // from the record read again; writing the screen's old copy would have erased the
                // description.
                Assert.Equal(("Corneille", 41), (cid.shortdesc, petit.showid));
                Assert.StartsWith("Plein:18:0:0:0;Réduit:15.5", cid.prices);
                Assert.Equal(0, cid.lockuserid);
                break;
            default:
                // Changed tariffs stop the move, since the user confirmed a difference worked out
                // from the old price of 18. The other user's 19 is kept, and the lock taken for
                // the move is given back.
                Assert.Equal(reservelist.movepriceschangedtext, rig.dlg.errdlgtxt.Text);
                Assert.Equal(("Plein:19:0:0:0", 40), (cid.prices, petit.showid));
                Assert.Equal(0, cid.lockuserid);
                break;
        }
        Assert.Equal(other == "changed the description" ? 1 : 0, rig.venue.Requests("UPDATESHOW4").Count);
    }

    [AvaloniaFact]
    public void An_unpaid_reservation_moves_without_new_tariffs_and_writes_one_empty_journal_entry()
    {
        var culture = UsePointCulture();
        try
        {
            using var rig = new ReservationsRig();
            rig.Choose(40);
            rig.Press(rig.Row("Durand").editbutton);
            Pick(rig, 41);
            // Durand's six full-price seats give 6 x (18 - 22) = -24. The text is read right after
            // the single frame run by Pick, with no wait as in the paid case.
            Assert.EndsWith("Réservation non encaissée.\nDifférence de tarif : -24,00 € (place moins chère) → à rembourser après déplacement via « Rembourser ».",
                rig.dlg.okcanceldlgtxt.Text);
            rig.app.Click("okcancelok");
            rig.app.FramesUntil(() => rig.venue.Requests("ADDJ").Count == 1 && rig.Idle(), what: "move saved and journaled");
            // Running on after the first entry gives a stray second one time to show up; the exact
            // count below would otherwise prove little.
            rig.Run(500);

            Assert.Empty(rig.venue.Requests("UPDATESHOW4"));
            Assert.Single(rig.venue.Requests("ADDJ"));
            Assert.Equal("Plein:18:0:0:0", rig.venue.Read(d => d.shows.Single(s => s.id == 41).prices));
            // Le Cid has a Plein tariff at index 0 too, so the six slots keep their value and no
            // tariff needs creating.
            Assert.Equal((41, "0;0;0;0;0;0"), rig.venue.Read(d => d.reserves.Where(r => r.id == 501).Select(r => (r.showid, r.types)).Single()));
            var e = rig.venue.Read(d => d.journal.Last());
            var avare = "L'Avare du " + Day(40, rig.venue, "dd/MM/yyyy HH:mm");
            var cid = "Le Cid du " + Day(41, rig.venue, "dd/MM/yyyy HH:mm");
            // With no money to carry across, one entry records the move: the amounts are zero, no
            // payment method is named, and the reference still gives both shows.
            Assert.Equal(("0.00", "0.00", "0.00", "0.00", "", "déplacement id rés:501 (6 billet(s)) : " + avare + " -> " + cid),
                (e.ht, e.ttva, e.tva, e.ttc, e.mp, e._ref));
            Assert.Equal("déplacement réservation non encaissée de " + avare + " vers " + cid, e.reason);
            Assert.EndsWith(";id rés:501", e.spectacle);
            Assert.DoesNotContain(rig.rl.rows, r => r.lastname == "Durand");
            Assert.False(rig.dlg.errdlg.IsVisible);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Index 1 names an entry that exists but is too short to read; in "0;7" the first slot is fine
    /// and the second lies past the end of the list. One bad slot is enough to refuse the move.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "1", "Déplacement impossible : tarif source illisible (« tarif invalide »)." },
        { "0;7", "Déplacement impossible : tarif source illisible (« tarif inconnu (index 7) »)." },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Unreadable))]
    public void A_slot_that_names_no_readable_tariff_stops_the_move(string types, string message)
    {
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            // The second tariff has three fields where the first has five, which makes it the
            // invalid one for index 1.
            d.shows.Single(s => s.id == 40).prices = "Plein:22:0:0:0;Vieux:12:0";
            d.reserves.Single(r => r.id == 501).types = types;
        }));
        rig.Choose(40);
        rig.Press(rig.Row("Durand").editbutton);
        Pick(rig, 41);
        Assert.True(rig.dlg.errdlg.IsVisible);
        Assert.Equal(message, rig.dlg.errdlgtxt.Text);
        // The refusal comes before any confirmation: the drop-down returns to its caption and the
        // editor stays open behind the error box.
        Assert.Equal(0, rig.form.showdd.SelectedIndex);
        Assert.True(rig.form.isshown);
        rig.app.Click("errok");
        rig.Run(500);
        Assert.Empty(rig.venue.Requests("UPDATERES"));
    }

    [AvaloniaFact]
    public void Cancelling_the_confirmation_or_the_capacity_warning_sends_nothing()
    {
        // Eleven seats of Le Cid into the ten-seat Cave.
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
            d.reserves.Single(r => r.id == 502).types = string.Join(';', Enumerable.Repeat("0", 11))));
        rig.Choose(41);
        rig.Press(rig.Row("Martin").editbutton);
        Pick(rig, 40);
        rig.app.Click("okcancelcancel");
        // Returning to the caption also matters for the next attempt: picking the same show again
        // would not change the selection if it were still selected.
        Assert.Equal(0, rig.form.showdd.SelectedIndex);
        Assert.True(rig.form.isshown);

        Pick(rig, 40);
        rig.app.Click("okcancelok");
        // The capacity warning reuses the confirmation's dialog, so its text is what tells the two
        // apart.
        Assert.True(rig.dlg.okcanceldlg.IsVisible);
        Assert.Equal("Attention : ce déplacement porte le total à 11 places pour une salle de 10 (dépassement de +1). " +
                     "Déplacer quand même la réservation ?", rig.dlg.okcanceldlgtxt.Text);
        rig.app.Click("okcancelcancel");
        Assert.Equal(0, rig.form.showdd.SelectedIndex);
        rig.Run(500);
        Assert.Empty(rig.venue.Requests("UPDATERES"));
        Assert.Equal(41, rig.venue.Read(d => d.reserves.Single(r => r.id == 502).showid));

        // Confirmed past the warning, it moves.
        Pick(rig, 40);
        // The first click accepts the move, the second accepts going over capacity.
        rig.app.Click("okcancelok");
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.venue.Requests("ADDJ").Count == 1 && rig.Idle(), what: "moved");
        Assert.Equal(40, rig.venue.Read(d => d.reserves.Single(r => r.id == 502).showid));
    }

    [AvaloniaFact]
    public void A_failed_update_keeps_the_reservation_in_its_show_and_a_failed_journal_entry_warns()
    {
        // The back-end refuses the update itself, so the stored reservation must not change and no
        // journal entry may follow.
        using var rig = new ReservationsRig(setup: v => v.Register("UPDATERES", _ => "*ERR*verrou"));
        rig.Choose(40);
        rig.Press(rig.Row("Durand").editbutton);
        Pick(rig, 41);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "error box");
        Assert.Equal("Erreur lors du déplacement de la réservation : *ERR*verrou", rig.dlg.errdlgtxt.Text);
        rig.app.Click("errok");
        rig.WaitReservations("reloaded");
        Assert.Empty(rig.venue.Requests("ADDJ"));
        Assert.Equal(40, rig.venue.Read(d => d.reserves.Single(r => r.id == 501).showid));
        Assert.Contains(rig.rl.rows, r => r.lastname == "Durand");

        // The update goes through but the journal refuses: the move stands, with the warning.
        rig.venue.Restore();
        // Only the journal is refused this time. It is written after the reservation, so the move
        // is already stored when the failure arrives, and the user is warned instead of the move
        // being undone.
        rig.venue.Register("ADDJ", _ => "*ERR*journal");
        rig.Press(rig.Row("Durand").editbutton);
        Pick(rig, 41);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "journal warning");
        Assert.Equal("La réservation a bien été déplacée, mais l'écriture du journal des transactions a échoué. " +
                     "Merci de vérifier le journal des transactions.", rig.dlg.errdlgtxt.Text);
        Assert.Equal(41, rig.venue.Read(d => d.reserves.Single(r => r.id == 501).showid));
        rig.app.Click("errok");
        rig.WaitReservations("reloaded");
        Assert.DoesNotContain(rig.rl.rows, r => r.lastname == "Durand");
    }

    [AvaloniaFact]
    public void A_move_whose_reply_is_lost_is_read_back_and_journaled_once_it_is_found_stored()
    {
        using var rig = new ReservationsRig();
        // The request is carried out but its reply comes back unreadable, so the screen cannot
        // tell from the reply whether the move was stored.
        rig.venue.server.SetFault("UPDATERES", Kestrivalon.LocalBackend.BackendFault.Garbage());
        rig.Choose(40);
        rig.Press(rig.Row("Durand").editbutton);
        Pick(rig, 41);
        rig.app.Click("okcancelok");
        rig.app.FramesUntil(() => rig.venue.Requests("ADDJ").Count == 1 && rig.Idle(), what: "move journaled");
        Assert.False(rig.dlg.errdlg.IsVisible);
        // A single update shows that the doubt is settled by reading the reservation, not by
        // sending the move again.
        Assert.Single(rig.venue.Requests("UPDATERES"));
        Assert.Equal(41, rig.venue.Read(d => d.reserves.Single(r => r.id == 501).showid));
    }

    /// <summary>
    /// Show names and dates go into the pattern as literal text, so a special character in a name
    /// cannot change what it matches.
    /// </summary>
    private static string Rx(string s) => System.Text.RegularExpressions.Regex.Escape(s);
}

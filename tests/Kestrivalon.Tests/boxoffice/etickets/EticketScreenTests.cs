/*
 * Drives the e-ticket register through its window and checks each action in up to three places:
 * the text on the screen, the row stored in the gateway and the statements that were sent. Most
 * tests open a rig on the rows of Seed, click or type, take the message box if there is one, and
 * then compare. The gateway's fault, delay and lateafterrun hooks simulate a failing or slow
 * database. The statement list starts with the query that loaded the register, so counts and
 * indexes in these tests include it.
 */
using System.Globalization;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Etickets;
using MimeKit;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

public sealed class EticketScreenTests
{
    /// <summary>
    /// Columns are passed by name and as text, in invariant format, the way a database reply
    /// carries them. A date left out is stored as NULL.
    /// </summary>
    private static void Add(LoopbackSqlGateway g, uint id, string name, string formule, uint nplace, string status,
        string email = "client@mail.fr", string price = "14", string? payd = null, string? sent = null)
        => g.Insert(("id", id.ToString(CultureInfo.InvariantCulture)), ("name", name), ("formule", formule), ("type", "A"),
            ("nplace", nplace.ToString(CultureInfo.InvariantCulture)), ("price", price), ("status", status), ("email", email),
            ("refpayment", "CB1"), ("payddate", payd), ("senddate", sent), ("creationdate", "2026-11-30 09:15:00"), ("thisisacard", "0"));

    /// <summary>
    /// The rows cover the states the tests need: fully paid, fewer status pieces than places
    /// (1000502), nothing paid, one used place, one cancelled place, an id old enough for the
    /// earlier sent flag, and one sent. Tests refer to them by id and rely on there being seven, so
    /// a changed row or a new one affects several expectations below.
    /// </summary>
    private static void Seed(LoopbackSqlGateway g)
    {
        Add(g, 1000501, "DUPONT", "DUO", 2, "1;1", email: "dupont@mail.fr", payd: "2026-12-01 10:00:00");
        Add(g, 1000502, "MARTIN", "SOLO", 3, "1;1", payd: "2026-12-02 11:00:00");
        Add(g, 1000503, "Lefevre", "FAMILLE", 2, "0;0", email: "lefevre@exemple.fr", price: "12.5");
        Add(g, 1000504, "Bernard", "DUO", 2, "8:2026-12-20 21:00:00;0");
        Add(g, 1000505, "Petit", "DUO", 2, "20;0");
        Add(g, 1000300, "Ancien", "SOLO", 1, "128");
        Add(g, 1000506, "Envoye", "SOLO", 2, "129;129", sent: "2026-12-03 12:00:00");
    }

    /// <summary>
    /// The screen formats prices in the current culture, so the expected text has to be built the
    /// same way to hold on machines with a comma or a point.
    /// </summary>
    private static string Cur(double v) => v.ToString(CultureInfo.CurrentCulture);

    [AvaloniaFact]
    public void A_long_register_realises_the_visible_rows_and_a_search_or_a_write_touches_only_its_rows()
    {
        using var rig = EticketRig.Open(g =>
        {
            for (uint i = 0; i < 400; i++) Add(g, 2000 + i, $"CLIENT{i:000}", "DUO", 2, i % 2 == 0 ? "0;0" : "1;1");
        });
        var et = rig.et;
        var made = 0;
        var model = et.model;
        // Wraps the factory of row controls to count how many are made from here on; those made
        // while the rig opened are not included.
        et.model = () => { made++; return model(); };
        Assert.Equal(400, et.rows.Count);
        // Only rows near the visible part have controls. The exact number depends on the layout,
        // so a range is enough to tell this from 400.
        Assert.InRange(et.view.rowslist.realisedrows.Count(), 1, 40);

        // A search keeps the rows it lets through; none is made again.
        var all = et.rows;
        rig.Retype("filter", "CLIENT1");
        // The names run from CLIENT000 to CLIENT399, and CLIENT1 lets through CLIENT100 to
        // CLIENT199.
        Assert.Equal(100, et.rows.Count);
        Assert.All(et.rows, r => Assert.Same(all.Single(a => a.key == r.key), r));
        rig.Retype("filter", "");
        Assert.Equal(400, et.rows.Count);

        // Scrolled down to a row marked paid: only its row changes, the list stays where it was.
        var paid = et.rows[150];
        // Index 150 is even, so its status is "0;0" and its paid button is there to click. Getting
        // its control scrolls the list down, which the offset check below confirms.
        var row = rig.RowOf(paid);
        rig.app.Frame();
        var offset = et.view.rowslist.scroller!.Offset.Y;
        Assert.True(offset > 1000);
        var before = et.rows;
        rig.ClickOn(row.paidbutton);
        // Rows are compared by reference, so this lists those replaced by a new object. It must be
        // the paid row alone; rebuilding the whole list would return all 400.
        Assert.Equal([paid.key], et.rows.Except(before, ReferenceEqualityComparer.Instance).Cast<EticketRow>().Select(r => r.key));
        Assert.StartsWith("Payé : 2/2 ", et.rows.Single(r => r.key == paid.key).etats);
        Assert.Equal(offset, et.view.rowslist.scroller!.Offset.Y);
        // The bound covers the search, the scroll and the write together, so a step that rebuilt
        // the list's controls would exceed it.
        Assert.True(made < 40, made + " row controls made");
    }

    [AvaloniaFact]
    public void The_list_shows_every_listed_e_ticket_with_its_counts_and_coloured_states()
    {
        using var rig = EticketRig.Open(Seed);
        // In the table's order, by id, as a SQL engine scans it.
        Assert.Equal(["1000300", "1000501", "1000502", "1000503", "1000504", "1000505", "1000506"], rig.Ids());
        // Each row is 40 high, so the container height follows the number of rows listed: 7 rows
        // give 280.
        Assert.Equal(7 * 40, rig.et.containerheight);
        Assert.Equal(["select * from eticketsnew"], rig.Statements());

        var martin = rig.Row(1000502);
        Assert.Equal("MARTIN", martin.client.Text);
        Assert.Equal("SOLO A " + Cur(14) + "€\nclient@mail.fr\nCréé le 30-11-2026 09:15:00", martin.infos.Text);
        // Status "1;1" on three places counts two paid out of three. The paid line is red until
        // all places are paid, and the sent line is blue until all are sent.
        Assert.Equal("<color=red>Payé : 2/3 02-12-2026 11:00:00</color><color=blue>\nEnvoyé:0/3 </color>\nUtilisé:0/3\nAnnulé:0/3", martin.etats.Markup);
        Assert.True(martin.paidbutton.IsVisible);

        Assert.Equal("Payé : 2/2 01-12-2026 10:00:00<color=blue>\nEnvoyé:0/2 </color>\nUtilisé:0/2\nAnnulé:0/2", rig.Row(1000501).etats.Markup);
        Assert.False(rig.Row(1000501).paidbutton.IsVisible);
        // 20 is 16 (cancelled) plus 4. For an id this recent 4 does not mean sent, so the sent
        // count stays at 0 while one place shows as cancelled, in purple.
        Assert.Equal("<color=red>Payé : 0/2 </color><color=blue>\nEnvoyé:0/2 </color>\nUtilisé:0/2<color=purple>\nAnnulé:1/2</color>", rig.Row(1000505).etats.Markup);
        Assert.Contains("\nEnvoyé:2/2 03-12-2026 12:00:00", rig.Row(1000506).etats.Markup);
        // Flag 128 on an old e-ticket is not "sent".
        Assert.Contains("\nEnvoyé:0/1 ", rig.Row(1000300).etats.Markup);
        Assert.Contains("Utilisé:1/2", rig.Row(1000504).etats.Markup);
        rig.app.Capture("etickets-list");
    }

    [AvaloniaFact]
    public void The_filter_takes_its_tags_and_searches_the_rest_as_typed()
    {
        using var rig = EticketRig.Open(Seed);
        // The tags can stand anywhere and in any case, and what remains is searched in the name,
        // formule, email or id. The space in "<non payé> duo" stays part of the search, which is
        // why it finds nothing. One paid place is enough for "<payé>", as 1000502 with 2 of 3
        // shows, and "<non payé>" wants none, so the two together match no row.
        var cases = new (string filter, string[] ids)[]
        {
            ("<non payé>duo", ["1000504", "1000505"]),
            ("<non payé> duo", []),
            ("<payé><non payé>", []),
            ("<PAYÉ>", ["1000501", "1000502", "1000506"]),
            ("<annulé>", ["1000505"]),
            ("<envoyé>", ["1000506"]),
            ("<non envoyé>solo", ["1000300", "1000502"]),
            ("MAIL.FR<payé>", ["1000501", "1000502", "1000506"]),
            ("EXEMPLE.FR", ["1000503"]),
            ("100050", ["1000501", "1000502", "1000503", "1000504", "1000505", "1000506"]),
            ("", ["1000300", "1000501", "1000502", "1000503", "1000504", "1000505", "1000506"]),
        };
        foreach (var (filter, ids) in cases)
        {
            rig.Retype("filter", filter);
            Assert.True(ids.SequenceEqual(rig.Ids()), $"{filter}: {string.Join(",", rig.Ids())}");
            // The height has to shrink with the filter too, or the list would scroll past its last
            // row.
            Assert.Equal(40 * ids.Length, rig.et.containerheight);
        }
    }

    [AvaloniaFact]
    public void A_new_e_ticket_is_stored_without_accents_and_its_row_takes_the_new_id()
    {
        using var rig = EticketRig.Open(Seed);
        rig.app.Click("addbutton");
        var et = rig.et;
        Assert.True(et.eticketprop.IsVisible);
        Assert.False(et.statuslist.IsVisible);
        Assert.Equal("Nouvel eTicket", et.title.Text);
        Assert.Equal(("A", "2", Cur(14), Cur(28)), (et.type.Text, et.nbplaces.Text, et.prixunitaire.Text, et.prixtotal.Text));
        // The new row is in the list before anything is stored and carries this text in place of
        // an id.
        Assert.Equal("(non enregistré)", et.rows.Last().id);
        Assert.Equal(8 * 40, et.containerheight);

        rig.Retype("name", "Élodie Dupré");
        rig.Retype("formule", "duo découverte");
        rig.Retype("email", "elodie@exemple.fr");
        rig.Retype("nbplaces", "3");
        rig.Retype("prixunitaire", "12,5");
        // 3 places at 12.5 make 37.5. The price was typed with a comma, so both decimal signs are
        // accepted whatever the culture.
        Assert.Equal(Cur(37.5), et.prixtotal.Text);
        rig.Retype("nbplaces", "trois");
        // A number of places that cannot be read empties the total, so no stale amount is left on
        // the form.
        Assert.Equal("", et.prixtotal.Text);
        rig.Retype("nbplaces", "3");
        rig.app.Click("okbutton");

        Assert.Null(rig.TakeError());
        Assert.False(et.eticketprop.IsVisible);
        var stored = rig.gateway.rows.Last();
        var id = stored[0]!;
        // The name only loses its accents, while the formule is put in capitals as well. The
        // status gets one "0" per place, and the two dates stay NULL because the insert does not
        // name those columns.
        Assert.Equal("Elodie Dupre|DUO DECOUVERTE|A|3|12.5|0;0;0|elodie@exemple.fr||NULL|NULL", string.Join("|", stored[1..11].Select(v => v ?? "NULL")));
        Assert.Equal(id, et.rows.Last().id);
        Assert.Equal("eTicket " + id, et.title.Text);
        Assert.False(et.creating);
        // Index 0 is the query that loaded the list, so 1 is the insert and 2 the look-up of the
        // new id.
        Assert.StartsWith("INSERT INTO eticketsnew(id,name,formule,type,nplace,price,status,email,refpayment,creationdate) VALUES(NULL,'Elodie Dupre','DUO DECOUVERTE','A','3','12.5','0;0;0','elodie@exemple.fr','','", rig.Statements()[1]);
        // The id is found again by name, email and creation time, so these have to reach the
        // look-up exactly as they were inserted.
        Assert.StartsWith("SELECT id FROM eticketsnew WHERE name='Elodie Dupre' AND email='elodie@exemple.fr' AND creationdate='", rig.Statements()[2]);

        // Reopened, the list shows it from the table.
        rig.app.screens.load(ScreenCatalog.etickets);
        // Reloading makes a new screen instance, so the row seen next comes from the table and not
        // from the form's memory.
        rig.WaitLoad();
        Assert.Contains(id, rig.Ids());
    }

    [AvaloniaFact]
    public void A_failed_first_save_keeps_the_form_open_and_the_row_unsaved_and_such_a_row_is_not_sent()
    {
        using var rig = EticketRig.Open(Seed, mail: true);
        // Only the look-up of the id is answered with a blank; the insert itself goes through. The
        // save still counts as failed, with code -2, because the e-ticket has no id to work with.
        rig.gateway.fault = q => q.StartsWith("SELECT id", StringComparison.Ordinal) ? "" : null;
        rig.app.Click("addbutton");
        rig.Retype("name", "Test");
        rig.Retype("email", "t@exemple.fr");
        rig.app.Click("okbutton");
        // The form stays open with what was typed, so the user can try again.
        Assert.Equal("Erreur durant l'ajout de l'eTicket (code -2).\nL'eTicket n'a PAS été enregistré : ne pas l'imprimer ni l'envoyer. Réessayez.", rig.TakeError());
        Assert.True(rig.et.eticketprop.IsVisible);
        Assert.Equal("Test", rig.et.name.Text);
        rig.app.Click("back2button");
        Assert.False(rig.et.eticketprop.IsVisible);

        var unsaved = rig.RowOf(rig.et.rows.Last());
        Assert.Equal("(non enregistré)", unsaved.id.Text);
        // The count is taken just before the click, so the check shows that the refusal happens
        // without any query. The rig has a working mail server here, so the empty mailbox is a
        // result of the refusal and not of a failed delivery.
        var before = rig.Statements().Length;
        rig.ClickOn(unsaved.sendbutton);
        Assert.Equal("Cet eTicket n'est pas encore enregistré en base : validez d'abord la fiche.", rig.TakeError());
        Assert.Equal(before, rig.Statements().Length);
        Assert.Empty(rig.smtp!.received);
    }

    [AvaloniaFact]
    public void The_form_refuses_bad_values_one_message_at_a_time_and_accepts_the_limits()
    {
        using var rig = EticketRig.Open(Seed);
        var et = rig.et;
        rig.ClickOn(rig.Row(1000503).editbutton);
        Assert.Equal("eTicket 1000503", et.title.Text);
        Assert.True(et.statuslist.IsVisible);
        Assert.True(et.datecreation.IsReadOnly);
        Assert.False(et.name.IsReadOnly);
        // Each bad value is followed by a good one for the same field, so only one field is wrong
        // at a time and the message can only come from it. The numeric cases lie just outside the
        // limits, 1000 places and 100.01, and the values just inside are saved further down.
        var cases = new (string field, string bad, string good, string message)[]
        {
            ("email", "pas-une-adresse", "lefevre@exemple.fr", "Adresse email non valide"),
            ("email", "", "lefevre@exemple.fr", "Adresse email non valide"),
            ("nbplaces", "1000", "2", "Nombre de place invalide"),
            ("nbplaces", "-1", "2", "Nombre de place invalide"),
            ("prixunitaire", "100.01", "12.5", "Prix unitaire non valide"),
            ("prixunitaire", "dix", "12.5", "Prix unitaire non valide"),
            ("datepayment", "32-13-2026", "", "Date payment invalide"),
            ("dateenvoi", "demain", "", "Date envoi invalide"),
        };
        foreach (var (field, bad, good, message) in cases)
        {
            rig.Retype(field, bad);
            rig.app.Click("okbutton");
            Assert.Equal(message, rig.TakeError());
            Assert.True(et.eticketprop.IsVisible);
            // A refusal leaves the typed text in its box, to be corrected rather than entered
            // again.
            Assert.Equal(bad, rig.app.Find<TextBox>(field).Text ?? "");
            rig.Retype(field, good);
        }
        // The single statement is the loading of the list: none of the refused saves reached the
        // database.
        Assert.Single(rig.Statements());

        rig.Retype("nbplaces", "999");
        rig.Retype("prixunitaire", "100");
        rig.Retype("datepayment", "05-12-2026 18:30:00");
        rig.app.Click("okbutton");
        Assert.Null(rig.TakeError());
        // The form takes day-month-year and the database gets year-month-day: 05-12-2026 becomes
        // 2026-12-05.
        Assert.Equal(("999", "100", "2026-12-05 18:30:00"), (rig.gateway.Value(1000503, "nplace"), rig.gateway.Value(1000503, "price"), rig.gateway.Value(1000503, "payddate")));
        // The status grew from two pieces to 999, one for each place.
        Assert.Equal(999, rig.gateway.Value(1000503, "status")!.Split(';').Length);
    }

    [AvaloniaFact]
    public void Changing_the_places_of_a_stored_e_ticket_extends_its_status_and_never_cuts_it()
    {
        using var rig = EticketRig.Open(Seed);
        rig.ClickOn(rig.Row(1000501).editbutton);
        rig.Retype("nbplaces", "3");
        rig.app.Click("okbutton");
        // The added place gets a "0" at the end, so the pieces of the existing places keep their
        // index and their flags.
        Assert.Equal("1;1;0", rig.gateway.Value(1000501, "status"));
        Assert.StartsWith("<color=red>Payé : 2/3 ", rig.Row(1000501).etats.Markup);

        rig.ClickOn(rig.Row(1000501).editbutton);
        Assert.Equal(3, rig.et.lines.Count);
        Assert.Equal(["1 payé ", "2 payé ", "3 "], rig.et.lines.Select(l => l.infos.Text));
        rig.app.Capture("etickets-form");
        rig.Retype("nbplaces", "1");
        rig.app.Click("okbutton");
        // Fewer places change nplace only. The status keeps all three pieces, so the flags of the
        // places taken off are not lost, and the counts pass over them because pieces beyond
        // nplace are ignored.
        Assert.Equal(("1;1;0", "1"), (rig.gateway.Value(1000501, "status"), rig.gateway.Value(1000501, "nplace")));

        // From here each update is refused. Unlike a failed first save, a failed change closes the
        // form, and the stored name stays as it was.
        rig.gateway.fault = q => q.StartsWith("UPDATE", StringComparison.Ordinal) ? "-ERR lock" : null;
        rig.ClickOn(rig.Row(1000501).editbutton);
        rig.Retype("name", "DUPONT-LAJOIE");
        rig.app.Click("okbutton");
        Assert.Equal("Erreur durant l'écriture des modifications", rig.TakeError());
        Assert.False(rig.et.eticketprop.IsVisible);
        Assert.Equal("DUPONT", rig.gateway.Value(1000501, "name"));
    }

    [AvaloniaFact]
    public void A_sent_e_ticket_keeps_its_terms_read_only_but_not_its_address()
    {
        using var rig = EticketRig.Open(Seed);
        rig.ClickOn(rig.Row(1000506).editbutton);
        var et = rig.et;
        // The email is not among the locked fields, so a sent e-ticket can still be corrected and
        // sent to another address.
        Assert.All(new[] { et.name, et.formule, et.type, et.nbplaces, et.prixunitaire, et.dateenvoi, et.datecreation }, b => Assert.True(b.IsReadOnly));
        Assert.False(et.email.IsReadOnly);
        Assert.Equal("03-12-2026 12:00:00", et.dateenvoi.Text);
        Assert.Equal("", et.datepayment.Text);
        Assert.Equal(["1 payé envoyé ", "2 payé envoyé "], et.lines.Select(l => l.infos.Text));
    }

    [AvaloniaFact]
    public void Marking_paid_sets_flag_1_on_plain_pieces_only_and_a_failed_write_keeps_the_change_in_the_list()
    {
        using var rig = EticketRig.Open(Seed);
        rig.ClickOn(rig.Row(1000504).paidbutton);
        Assert.Null(rig.TakeError());
        // A piece with a time after its flags is not a plain number and is left alone; only the
        // "0" becomes "1". One of two places is then paid, so the line stays red and the button
        // stays visible.
        Assert.Equal("8:2026-12-20 21:00:00;1", rig.gateway.Value(1000504, "status"));
        Assert.StartsWith("<color=red>Payé : 1/2 ", rig.Row(1000504).etats.Markup);
        Assert.True(rig.Row(1000504).paidbutton.IsVisible);

        // A blank reply in place of the update's result counts as a failed write, and the
        // statement is not run.
        rig.gateway.fault = q => q.StartsWith("UPDATE", StringComparison.Ordinal) ? "" : null;
        rig.ClickOn(rig.Row(1000503).paidbutton);
        Assert.Equal("Erreur d'écriture en base : la modification de l'eTicket 1000503 n'a pas été enregistrée.", rig.TakeError());
        Assert.Equal("0;0", rig.gateway.Value(1000503, "status"));
        // The list goes on showing the row as paid although the table still holds "0;0"; the
        // message just taken is what tells the user about the difference.
        Assert.StartsWith("Payé : 2/2 ", rig.Row(1000503).etats.Markup);
        Assert.False(rig.Row(1000503).paidbutton.IsVisible);
    }

    [AvaloniaTheory]
    [InlineData("paid", "9:2026-12-28 20:05:09;1")]
    [InlineData("cancel", "9:2026-12-28 20:05:09;16")]
    [InlineData("form", "9:2026-12-28 20:05:09;0")]
    public void A_place_used_at_the_box_office_after_the_list_was_loaded_keeps_its_use_when_the_register_writes(string write, string status)
    {
        using var rig = EticketRig.Open(Seed);
        // Changes the table behind the screen, which still holds "0;0" for this row, as another
        // till would.
        rig.gateway.table.Run("UPDATE eticketsnew SET status='9:2026-12-28 20:05:09;0' WHERE id=1000503");
        if (write == "paid")
        {
            rig.ClickOn(rig.Row(1000503).paidbutton);
        }
        else
        {
            rig.ClickOn(rig.Row(1000503).editbutton);
            if (write == "cancel")
            {
                rig.ClickOn(rig.et.lines[1].canceled);
            }
            else
            {
                rig.Retype("name", "LEFEVRE-MARTIN");
                rig.app.Click("okbutton");
            }
        }
        Assert.Null(rig.TakeError());
        // The stored status is read again before each write and the change is applied to that.
        // Working from the "0;0" in the list would have wiped out the use of the first place.
        // Paying adds 1 to the second piece, cancelling gives it 16, and renaming leaves both as
        // they are.
        Assert.Equal(status, rig.gateway.Value(1000503, "status"));
        Assert.Contains("Utilisé:1/2", rig.Row(1000503).etats.Markup);
    }

    [AvaloniaTheory]
    [InlineData("paid")]
    [InlineData("form")]
    public void A_register_write_whose_reply_comes_after_the_time_out_is_read_back_and_told_done(string write)
    {
        using var rig = EticketRig.Open(Seed, timeoutms: 400);
        // The update is run at once but its reply is held for 3 s, well past the 400 ms time-out.
        // The register sees a failure although the row has been written.
        rig.gateway.lateafterrun = q => q.StartsWith("UPDATE", StringComparison.Ordinal) ? TimeSpan.FromSeconds(3) : null;
        if (write == "paid")
        {
            rig.ClickOn(rig.Row(1000503).paidbutton);
        }
        else
        {
            rig.ClickOn(rig.Row(1000503).editbutton);
            rig.Retype("name", "LEFEVRE-MARTIN");
            rig.app.Click("okbutton");
        }
        Assert.Null(rig.TakeError());
        // Each kind of write changes only its own column, so the other one must still hold the
        // seeded value.
        Assert.Equal(write == "paid" ? ("1;1", "Lefevre") : ("0;0", "LEFEVRE-MARTIN"), (rig.gateway.Value(1000503, "status"), rig.gateway.Value(1000503, "name")));
        // The row is read back to find out whether the write was done; the update itself is not
        // sent a second time.
        Assert.Single(rig.Statements(), q => q.StartsWith("UPDATE", StringComparison.Ordinal));
        Assert.False(rig.et.eticketprop.IsVisible);
    }

    [AvaloniaFact]
    public void A_register_write_whose_row_cannot_be_read_first_writes_nothing_and_keeps_the_form()
    {
        using var rig = EticketRig.Open(Seed);
        rig.ClickOn(rig.Row(1000503).editbutton);
        rig.Retype("name", "LEFEVRE-MARTIN");
        // Set only once the form is open, so that the list loads normally and the read made before
        // the write is the one that fails. Comparing without case catches both spellings of the
        // keyword used by the register.
        rig.gateway.fault = q => q.StartsWith("select", StringComparison.OrdinalIgnoreCase) ? "-ERR gone away" : null;
        rig.app.Click("okbutton");
        Assert.Equal(eticket.unreadrow(1000503), rig.TakeError());
        Assert.True(rig.et.eticketprop.IsVisible);
        Assert.Equal("LEFEVRE-MARTIN", rig.app.Find<TextBox>("name").Text);
        // Without a fresh copy of the row a write could undo changes made elsewhere, so nothing is
        // sent and the form keeps the input.
        Assert.DoesNotContain(rig.Statements(), q => q.StartsWith("UPDATE", StringComparison.Ordinal));
        Assert.Equal("Lefevre", rig.gateway.Value(1000503, "name"));
    }

    [AvaloniaFact]
    public void The_cancel_switch_cancels_and_restores_one_place_and_the_used_switch_changes_nothing()
    {
        using var rig = EticketRig.Open(Seed);
        rig.ClickOn(rig.Row(1000505).editbutton);
        var lines = rig.et.lines;
        Assert.Equal(2, lines.Count);
        Assert.True(lines[0].canceled.IsChecked);
        // A cancelled place has a magenta line; once restored, it goes back to the background the
        // line was laid out with.
        Assert.Equal(Color.FromRgb(255, 0, 255), ((ISolidColorBrush)lines[0].bkg.Background!).Color);

        rig.ClickOn(lines[0].canceled);
        // Restoring clears the whole piece: 20 becomes 0 and not 4.
        Assert.Equal("0;0", rig.gateway.Value(1000505, "status"));
        Assert.False(lines[0].canceled.IsChecked);
        Assert.Equal(subeticketref.laidout, lines[0].bkg.Background);

        rig.ClickOn(lines[1].canceled);
        Assert.Equal("0;16", rig.gateway.Value(1000505, "status"));
        Assert.EndsWith("<color=purple>\nAnnulé:1/2</color>", rig.Row(1000505).etats.Markup);

        var before = rig.Statements().Length;
        rig.ClickOn(lines[0].used);
        // A place is not marked as used from this form: the click sends nothing and the switch
        // stays off.
        Assert.Equal(before, rig.Statements().Length);
        Assert.False(lines[0].used.IsChecked);
        Assert.Equal("0;16", rig.gateway.Value(1000505, "status"));

        // A used place keeps its grey line.
        rig.app.Click("back2button");
        rig.ClickOn(rig.Row(1000504).editbutton);
        Assert.Equal(Color.FromRgb(128, 128, 128), ((ISolidColorBrush)rig.et.lines[0].bkg.Background!).Color);
        Assert.Equal("1 utilisé le 2026-12-20 21:00:00 ", rig.et.lines[0].infos.Text);
    }

    [AvaloniaFact]
    public void Sending_mails_the_link_and_marks_every_place_sent()
    {
        // As on the venue's devices: the price in the code has the French decimal comma.
        var culture = CultureInfo.CurrentCulture;
        // The culture also decides the decimal sign inside the link's data, which is compared
        // character by character. It is put back in the finally block, as other tests on this
        // thread format numbers with it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            SendAndCheck();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Kept apart so that the rig is opened, used and disposed entirely under the French culture
    /// set by its caller.
    /// </summary>
    private static void SendAndCheck()
    {
        using var rig = EticketRig.Open(Seed, mail: true);
        Assert.StartsWith("FAMILLE A 12,5€\n", rig.Row(1000503).infos.Text);
        rig.ClickOn(rig.Row(1000503).sendbutton);
        Assert.Equal("eTickets envoyés par email à l'adresse: lefevre@exemple.fr", rig.TakeOk());
        var mail = Assert.Single(rig.smtp!.received);
        Assert.Equal(["lefevre@exemple.fr"], mail.envelopeto);
        Assert.Equal(EticketRig.mailuser, mail.envelopefrom);
        Assert.Equal("Vos eTickets prépayés pour le Gavrille Lumavert", mail.message.Subject);
        var body = Assert.IsType<TextPart>(mail.message.Body);
        Assert.Equal("text/html", body.ContentType.MimeType);
        var html = body.Text.Replace("\r\n", "\n");
        // Seven fields separated by dollars. The second one runs several values together: the
        // creation time 20261130091500, the formule, padding spaces, the price as 12,50 and the id
        // 1000503. The spaces count, since the whole text is escaped and compared as one link.
        var data = "2$!VPA20261130091500FAMILLE         12,501000503$Ticket prépayé$Lefevre$FAMILLE (A)$1000503$30-11-2026";
        var link = EticketRig.page + "?r=" + Uri.EscapeDataString(data);
        Assert.StartsWith("<html><body><p>Bonjour,</p><p>Suite à votre achat, veuillez trouver ci-joint vos eTickets prépayés.</p>", html);
        Assert.Contains("<p><a href=\"" + link + "\">Lien vers eTickets</a></p>", html);
        Assert.EndsWith("<p>Ces tickets ne constituent pas une réservation, merci de réserver pour le spectacle de votre choix.</p><p>Merci</p>" + EticketRig.signature, html);
        // Each piece gets 128 added, so two untouched places become "128;128". For this id 128 is
        // the sent flag, which brings the count to 2 of 2.
        Assert.Equal("128;128", rig.gateway.Value(1000503, "status"));
        Assert.Contains("Envoyé:2/2", rig.Row(1000503).etats.Markup);

        // An old e-ticket takes flag 128 but does not count it as sent.
        rig.ClickOn(rig.Row(1000300).sendbutton);
        Assert.NotNull(rig.TakeOk());
        Assert.Equal("128", rig.gateway.Value(1000300, "status"));
        Assert.Contains("\nEnvoyé:0/1 ", rig.Row(1000300).etats.Markup);
    }

    [AvaloniaFact]
    public void A_failed_mail_marks_nothing()
    {
        using var rig = EticketRig.Open(Seed);
        // The rig was opened without a mail server, so the connection is refused.
        rig.ClickOn(rig.Row(1000503).sendbutton);
        Assert.Equal("Erreur à l'envoi de l'email", rig.TakeError());
        // Only the loading of the list was sent. The sent flag is written after the mail has gone
        // out, so a failure leaves the row unmarked.
        Assert.Single(rig.Statements());
        Assert.Equal("0;0", rig.gateway.Value(1000503, "status"));
    }

    [AvaloniaFact]
    public void A_list_that_cannot_be_read_shows_the_load_error_and_an_empty_list()
    {
        // Four ways for the load to fail: an SQL error, a blank reply, a list without rows and a
        // page that is not JSON. Each needs its own rig, because the load happens while the rig
        // opens, and that is also why the fault is set from the seed.
        foreach (var fault in new Func<string, string?>[] { _ => "-ERR table", _ => " ", _ => "[]", _ => "<html>503</html>" })
        {
            using var rig = EticketRig.Open(g => { Seed(g); g.fault = fault; });
            Assert.Equal("Erreur à la lecture de la liste des tickets prépayés", rig.TakeError());
            Assert.Empty(rig.et.rows);
            // The wait panel has to go away after a failure too, or the screen would stay blocked.
            Assert.False(rig.et.waitpanel!.IsVisible);
        }
    }

    [AvaloniaFact]
    public void A_stats2_user_of_owner_1_reaches_the_register_from_the_main_menu()
    {
        using var rig = EticketRig.Open(Seed);
        // Open signs in with "ALL", so the status is changed before the menu is loaded and decides
        // what to show. The owner stays 1.
        Kestrivalon.Core.Signin.login.loginstatus = "STATS2";
        rig.app.screens.load(ScreenCatalog.mainmenu);
        rig.app.Frame(2);
        // The click fails the test if the menu does not offer the button to this user.
        rig.app.Click("eticketsbutton");
        rig.WaitLoad();
        Assert.Equal(ScreenCatalog.etickets, rig.app.screens.current!.number);
        Assert.Equal(7, rig.Ids().Length);
    }

    [AvaloniaFact]
    public void The_back_button_returns_to_the_main_menu()
    {
        using var rig = EticketRig.Open(Seed);
        rig.app.Click("backbutton");
        // The wait is the check itself: it ends only when the main menu has become the current
        // screen.
        rig.app.FramesUntil(() => rig.app.screens.current?.number == ScreenCatalog.mainmenu);
    }
}

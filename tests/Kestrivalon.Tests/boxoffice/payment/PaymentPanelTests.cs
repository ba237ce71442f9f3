/*
 * Checks the payment panel's rules on screen: when the pay and refund buttons become available,
 * how the method rows are placed and filled, and what remains after a failed load or on leaving.
 * Each test starts a PaymentBench with the seeded show 7, opens one of its reservations, clicks
 * and types as a cashier would, then reads the panel's texts back. The refund test also carries
 * its operation through to the requests sent and reopens the panel on the result.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.BoxOffice.Payment;

public sealed class PaymentPanelTests
{
    // A show of three tariffs and three reservations of it, and a method after the deleted one.
    private static void Seed(VenueData d)
    {
        // A ticket's type is an index into prices: 0 is Plein at 12.10, 1 is Dix at 10, 2 is the
        // free Invitation. Reservation 70 therefore owes 36,30 and 71 owes 30,00, while 72 holds a
        // free ticket and one at 10, both already numbered.
        d.shows.Add(new VenueShow
        {
            id = 7, owner = 1, room = 1, showname = "Cabaret", dt = DateTime.Today.AddDays(3).AddHours(21),
            prices = "Plein:12.10:0:0:0;Dix:10:0:0:0;Invitation:0:0:0:0", tva = "5.5",
        });
        d.reserves.Add(new VenueReserve { id = 70, showid = 7, firstname = "Ada", types = "0;0;0", printed = "0;0;0" });
        d.reserves.Add(new VenueReserve { id = 71, showid = 7, lastname = "Brel", types = "1;1;1", printed = "0;0;0" });
        // tpayd holds one payment entry: 10 euros, by method 1, at that time, by user 2, with an
        // empty last field.
        d.reserves.Add(new VenueReserve { id = 72, showid = 7, types = "2;1", printed = "2001;2002", tpayd = "10$1$2025-03-01 10:00:00$2$" });
        d.pms.Add(new VenuePaymentMethod { id = 8, title = "Avoir", col = "455A64" });
    }

    [AvaloniaFact]
    public void The_pay_button_waits_for_the_methods_to_match_the_chosen_tickets_to_the_cent()
    {
        using var b = new PaymentBench(Seed);
        b.Open(70);
        Assert.Equal("Réservation de Ada ", b.pap.subtitle.Text);
        b.Press(b.pap.view.selallbutton);
        Assert.Equal("36,30", b.pap.tobepaid.Text);

        // 36,30 is due. A comma or a point is read, the methods are added together, one cent under
        // or over keeps the button off, and text that is not a number counts as zero.
        var cases = new (string cash, string cheque, bool enabled, string total)[]
        {
            ("36,30", "", true, "36,30"),
            ("36.3", "", true, "36,30"),
            ("36,29", "", false, "36,29"),
            ("36", "0,30", true, "36,30"),
            ("36", "0,31", false, "36,31"),
            ("trente", "", false, "0,00"),
        };
        foreach (var (cash, cheque, enabled, total) in cases)
        {
            b.Type(b.Method("Espèces"), cash);
            // Without a cheque amount the row is zeroed through its button, since it keeps what
            // the previous case typed: otherwise "trente" would total 0,31.
            if (cheque.Length > 0) b.Type(b.Method("Chèque"), cheque);
            else b.Press(b.Method("Chèque").zerobutton);
            b.app.Frame();
            Assert.True(enabled == b.pap.payandprintbutton.IsEnabled, $"{cash} + {cheque}");
            Assert.Equal(total, b.pap.totalpmif.Text);
        }

        // Choosing nothing leaves nothing to pay, whatever was typed.
        b.Press(b.pap.view.selnotbutton);
        Assert.All(b.pap.rows, r => Assert.False(r.selected.IsChecked));
        Assert.Equal("à encaisser (0 tickets) :", b.pap.tobepaydtext.Text);
        Assert.False(b.pap.payandprintbutton.IsEnabled);
    }

    [AvaloniaFact]
    public void Choosing_tickets_moves_no_option_or_button_under_the_pointer()
    {
        using var b = new PaymentBench(Seed);
        b.Open(70);
        var window = b.app.window;
        Point At(Control c) => c.TranslatePoint(default, window) ?? throw new InvalidOperationException(c.Name + " is not shown");
        Assert.False(b.pap.scanned.IsVisible);
        // Places are noted before a ticket is chosen, while the scanned option is still hidden, so
        // a layout that shifts when it appears is caught below.
        var email = At(b.pap.toemail);
        var pay = At(b.pap.printandpaybutton);

        b.Press(b.Row(1).selected);
        b.Press(b.Method("Espèces").restebutton);
        b.app.Frame();
        Assert.True(b.pap.scanned.IsVisible);
        Assert.Equal(email, At(b.pap.toemail));
        Assert.Equal(pay, At(b.pap.printandpaybutton));
        // The option that came in did not take the e-mail's place.
        Assert.True(At(b.pap.scanned).X > email.X + b.pap.toemail.Bounds.Width - 1);

        b.Press(b.pap.view.selnotbutton);
        b.app.Frame();
        Assert.False(b.pap.scanned.IsVisible);
        Assert.Equal(email, At(b.pap.toemail));
    }

    [AvaloniaFact]
    public void The_method_rows_keep_their_slots_and_their_rest_plus_and_zero_buttons()
    {
        using var b = new PaymentBench(Seed);
        b.Open(71);
        Assert.Equal("Réservation de  Brel", b.pap.subtitle.Text);
        // The deleted method (fifth) leaves its slot empty; the one after it keeps its own.
        Assert.Equal(["Espèces", "Carte bancaire", "Chèque", "Chèque Culture", "Avoir"], b.pap.pmrows.Select(m => m.title.Text));
        // Slots are 110 apart: the fifth, at 440, stays empty, so Avoir sits at 550 and the height
        // of 660 counts six slots for five rows.
        Assert.Equal([0.0, 110, 220, 330, 550], b.pap.pmrows.Select(m => m.root.Margin.Top));
        Assert.Equal(660, b.pap.parentpm.Height);
        Assert.Equal(240, b.pap.parent.Height);
        Assert.Equal(["+10"], b.pap.pmrows.Where(m => m.plusbutton.IsVisible).Select(m => (string?)m.plusbutton.Content));

        b.Press(b.pap.view.selallbutton);
        Assert.Equal("30,00", b.pap.tobepaid.Text);
        b.Type(b.Method("Espèces"), "10");
        b.Type(b.Method("Chèque"), "5");
        b.Press(b.Method("Espèces").restebutton);
        // 30 is due and the cheque covers 5, so cash ends at 25: the 10 typed there before is part
        // of that amount, not added on top of it.
        Assert.Equal("25,00", b.Method("Espèces").amount.Text);
        Assert.Equal("0,00", b.pap.resteif.Text);
        // Nothing more is due: the rest button changes nothing.
        b.Press(b.Method("Avoir").restebutton);
        Assert.Equal("", b.Method("Avoir").amount.Text ?? "");

        b.Press(b.Method("Espèces").zerobutton);
        Assert.Equal("", b.Method("Espèces").amount.Text);
        b.Press(b.Method("Avoir").restebutton);
        Assert.Equal("25,00", b.Method("Avoir").amount.Text);
        b.Press(b.Method("Chèque Culture").plusbutton);
        b.Press(b.Method("Chèque Culture").plusbutton);
        Assert.Equal("20,00", b.Method("Chèque Culture").amount.Text);
        // The plus button adds its 10 even when nothing is due: 5 by cheque, 25 as Avoir and 20
        // here make 50, which is 20 more than the 30 owed.
        Assert.Equal("-20,00", b.pap.resteif.Text);
        Assert.False(b.pap.payandprintbutton.IsEnabled);
    }

    [AvaloniaFact]
    public void A_refund_needs_an_amount_above_zero_and_refunded_tickets_are_not_offered_again()
    {
        using var b = new PaymentBench(Seed);
        b.Open(72, refund: true);
        Assert.Equal("10,00", b.pap.alreadypaid.Text);
        Assert.False(b.pap.editresa.IsVisible);
        // Row 1 is the free ticket, so the amount to refund is zero and the button stays off until
        // the 10 euro ticket joins it.
        b.Press(b.Row(1).selectedafterprint);
        Assert.Equal("0,00", b.pap.toberefund.Text);
        Assert.False(b.pap.refundbutton.IsEnabled);

        b.Press(b.Row(2).selectedafterprint);
        b.Press(b.Method("Espèces").restebutton);
        Assert.True(b.pap.refundbutton.IsEnabled);
        b.Press(b.pap.refundbutton);
        b.Settle();
        // Both chosen tickets are refunded, the free one included, for the amount given.
        Assert.Equal("1;1", b.reserve.refunded);
        // The old history is kept and the refund is appended to it as a negative entry, -10 by
        // method 1. The refund marks follow, one per ticket, then the show's id.
        Assert.Equal("REFUND*1*2*72*10$1$2025-03-01 10:00:00$2$;-10$1$2025-03-14 19:42:05$2*1;1*7", Assert.Single(b.Sent("REFUND")));
        Assert.EndsWith("*tickets:2001,2002*-10euros Espèces*Cabaret;" +
                        Kestrivalon.Wire.Fields.FieldWriter.FrenchDate(b.cloud.v_shows[b.pap.showpos].dt) +
                        ";salle:Grande salle;id res:72*remboursement ticket(s)", Assert.Single(b.Sent("ADDJ")));

        b.Open(72, refund: true);
        // Open loads the reservations again from the back-end, so these rows are built from the
        // marks it stored.
        Assert.All(b.pap.rows, r => Assert.True(r.refunded && !r.selectedafterprint.IsVisible && !r.selected.IsVisible));
        Assert.All(b.pap.rows, r => Assert.True(r.refundedtxt.IsVisible));
        b.Press(b.pap.view.selallbutton);
        Assert.Equal("à rembourser (0 tickets) :", b.pap.toberefundtext.Text);
        Assert.False(b.pap.refundbutton.IsEnabled);
    }

    [AvaloniaFact]
    public void A_failed_load_of_the_methods_leaves_nothing_to_pay_and_the_way_back()
    {
        using var b = new PaymentBench(Seed);
        b.Open(70);
        b.Press(b.pap.view.selallbutton);
        b.Press(b.Method("Espèces").restebutton);
        Assert.True(b.pap.payandprintbutton.IsEnabled);

        // Reopened on another reservation while the methods cannot be loaded.
        b.host.commands.Register("GETPM", (_, _) => "*ERR*panne");
        // Opened directly, because the bench's Open would reload the reservations and then wait
        // for payment rows, which this failed load does not bring.
        b.pap.open(b.pap.showpos, b.cloud.getreserveposfromid(71), false);
        b.app.FramesUntil(() => !b.pap.initinprogress, what: "methods answered");
        b.app.Frame(printandpay.freezeframes + 2);

        Assert.True(b.dlg.errdlg.IsVisible);
        Assert.StartsWith(printandpay.getpmerrorprefix, b.dlg.errdlgtxt.Text);
        Assert.Contains("panne", b.dlg.errdlgtxt.Text);
        Assert.Empty(b.pap.rows);
        Assert.Empty(b.pap.pmrows);
        Assert.False(b.pap.payandprintbutton.IsEnabled);
        // Called past the disabled button: the handler itself must send nothing when there are no
        // rows.
        b.pap.onprintandpay();
        b.app.Frame();
        Assert.Empty(b.Sent("ADDTICKET"));
        Assert.True(b.pap.backbutton.IsVisible);
        Assert.False(b.pap.editresa.IsVisible);
    }

    [AvaloniaFact]
    public void Leaving_rebuilds_the_reservation_list_and_the_edit_button_opens_the_editor_on_the_reservation()
    {
        using var b = new PaymentBench(Seed);
        var list = b.screen.Add(new reservelist(b.cloud) { showid = 7 });
        ((Panel)b.screen.view!).Children.Add(list.view);
        var edited = new List<int>();
        list.EditRequested += edited.Add;
        b.pap.RL = list;
        b.Open(70);

        b.Press(b.pap.backbutton);
        Assert.False(b.pap.isshown);
        Assert.Equal(3, list.rows.Count);

        b.Open(70);
        Assert.True(b.pap.editresa.IsVisible);
        b.Press(b.pap.editresa);
        Assert.False(b.pap.isshown);
        // The event carries the reservation's position in the client's list, not its id.
        Assert.Equal([b.cloud.getreserveposfromid(70)], edited);
    }
}

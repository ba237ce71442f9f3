using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.BoxOffice.Payment;
using Kestrivalon.Tests.BoxOffice.Scanning;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

// The back-end writes, then the connection closes before any byte of the reply, as on a venue's
// unsteady Wi-Fi. One press sends the command once; the screen reads back and ends on what the
// back-end holds, its effect there once.
public sealed class LostAfterWriteTests
{
    /// <param name="sent">Requests of the word the back-end received.</param>
    /// <param name="held">How many times the back-end holds the effect.</param>
    /// <param name="message">The error text the screen ended on, null when it ended on success.</param>
    private sealed record Outcome(int sent, int held, string? message);

    [AvaloniaTheory]
    [InlineData("ADDRES", null)]
    [InlineData("UPDATERES", null)]
    [InlineData("UPDATESHOW4", null)]
    [InlineData("ADDTICKET", printandpay.addticketerrorprefix)]
    [InlineData("ADDJ", null)]
    [InlineData("PAY", null)]
    [InlineData("REFUND", null)]
    [InlineData("SCAN", null)]
    public void A_write_whose_reply_is_lost_goes_once_and_the_screen_ends_on_what_the_back_end_holds(string word, string? message)
    {
        var o = word switch
        {
            "ADDRES" => AddReservation(),
            "UPDATERES" => EditReservation(),
            "UPDATESHOW4" => EditShow(),
            "ADDTICKET" or "ADDJ" or "PAY" => Pay(word),
            "REFUND" => Refund(),
            _ => Scan(),
        };
        Assert.Equal(1, o.sent);
        Assert.Equal(1, o.held);
        if (message is null) Assert.Null(o.message);
        else Assert.StartsWith(message, o.message);
    }

    private static BackendFault lost => BackendFault.LostAfterWrite();

    private static string? Shown(Kestrivalon.Core.Shell.dlgbox dlg) => dlg.errdlg.IsVisible ? dlg.errdlgtxt.Text : null;

    private static Outcome AddReservation()
    {
        using var rig = new ReservationsRig();
        rig.venue.server.SetFault("ADDRES", lost);
        rig.Choose(40);
        rig.Press(rig.rl.addbutton);
        rig.Type(rig.form.lastname, "Leroy");
        rig.Press(rig.Lines[1].incbutton);
        rig.Press(rig.form.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible || (rig.rl.rows.Any(r => r.lastname == "Leroy") && rig.Idle()), what: "add settled");
        return new(rig.venue.Requests("ADDRES").Count, rig.venue.Read(d => d.reserves.Count(r => r.lastname == "Leroy")), Shown(rig.dlg));
    }

    private static Outcome EditReservation()
    {
        using var rig = new ReservationsRig();
        rig.venue.server.SetFault("UPDATERES", lost);
        rig.Choose(40);
        rig.Press(rig.Row("Durand").editbutton);
        rig.Type(rig.form.lastname, "Durant");
        rig.Press(rig.form.okbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible || (rig.rl.rows.Any(r => r.lastname == "Durant") && rig.Idle()), what: "edit settled");
        return new(rig.venue.Requests("UPDATERES").Count, rig.venue.Read(d => d.reserves.Count(r => r.lastname == "Durant")), Shown(rig.dlg));
    }

    private static Outcome EditShow()
    {
        using var rig = new ReservationsRig();
        rig.venue.server.SetFault("UPDATESHOW4", lost);
        rig.Choose(40);
        ShowEditorHostingTests.OpenEditor(rig, () => rig.Press(rig.mr.editshowbutton));
        rig.mr.showprops!.showname.Text = "Nouveau titre";
        rig.app.Frame();
        rig.Press(rig.mr.showprops.okbutton);
        // The editor closes at OK and the show is read again before the write: settled once the write went.
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible || (!rig.mr.showprops.view.IsVisible && rig.mr.showdd.SelectedIndex >= 1
                                                              && rig.venue.Requests("UPDATESHOW4").Count > 0
                                                              && !rig.mr.refreshinprogress && rig.Idle()), what: "show edit settled");
        Assert.Contains(rig.mr.cloud.v_shows, s => s.showname == "Nouveau titre");
        return new(rig.venue.Requests("UPDATESHOW4").Count, rig.venue.Read(d => d.shows.Count(s => s.showname == "Nouveau titre")), Shown(rig.dlg));
    }

    private static void PayAll(PaymentBench b)
    {
        b.Press(b.pap.view.selallbutton);
        b.Press(b.Method("Espèces").restebutton);
        b.Press(b.pap.printandpaybutton);
        b.Settle();
    }

    // Reservation 1 of the small venue: three tickets, the venue's next number 1005.
    private static Outcome Pay(string word)
    {
        using var b = new PaymentBench();
        b.host.server.SetFault(word, lost);
        b.Open(1);
        PayAll(b);
        var sent = b.Sent(word).Count;
        var message = Shown(b.dlg);
        var journal = b.venue.Read(d => d.journal.Count(j => j.spectacle.EndsWith("id res:1", StringComparison.Ordinal)));
        var printed = b.venue.Read(d => d.reserves.Single(r => r.id == 1).printed);
        var next = b.venue.Read(d => d.owners.Single(o => o.id == 1).nextticket);
        if (word != "ADDTICKET")
        {
            Assert.Equal(("1005;1006;1007", 3), (printed, b.printer.accepted));
            return new(sent, journal, message);
        }
        // One block of numbers taken, nothing paid nor written: the press can be made again.
        Assert.Equal((1008, "0;0;0", 0, 0), (next, printed, journal, b.Sent("PAY").Count));
        b.host.server.ClearFaults();
        b.app.Click("errok");
        // The choice and the amounts are kept for the next press.
        b.Press(b.pap.printandpaybutton);
        b.Settle();
        Assert.Null(Shown(b.dlg));
        Assert.Equal("1008;1009;1010", b.venue.Read(d => d.reserves.Single(r => r.id == 1).printed));
        Assert.Equal(2, b.Sent("ADDTICKET").Count);
        return new(sent, next == 1008 ? 1 : 0, message);
    }

    // Reservation 2: a seat and a drink paid by card; the drink (4,50) is refunded.
    private static Outcome Refund()
    {
        using var b = new PaymentBench();
        b.host.server.SetFault("REFUND", lost);
        b.Open(2, refund: true);
        b.Press(b.Row(2).selectedafterprint);
        b.Type(b.Method("Carte bancaire"), "4,5");
        b.Press(b.pap.refundbutton);
        b.Settle();
        Assert.False(b.pap.isshown);
        var refunded = b.venue.Read(d => d.reserves.Single(r => r.id == 2).refunded ?? "");
        var journal = b.venue.Read(d => d.journal.Count(j => j.spectacle.EndsWith("id res:2", StringComparison.Ordinal) && j.reason == "remboursement ticket(s)"));
        Assert.Equal(1, journal);
        return new(b.Sent("REFUND").Count, refunded == ";1" ? 1 : 0, Shown(b.dlg));
    }

    private static Outcome Scan()
    {
        using var rig = new ScanScreenTests.Rig();
        rig.venue.server.SetFault("SCAN", lost);
        ScanScreenTests.PickAvare(rig);
        rig.app.Find<CheckBox>("useexternalscanner").IsChecked = true;
        rig.app.Frame();
        rig.Wedge(vcloud.CryptString("BT2501.002") + "\n");
        rig.app.FramesUntil(() => !rig.ms.waitscanresult && rig.ms.cloud.currequest == 0, what: "scan settled");
        var held = rig.VenueScanned().Split(';').Count(s => s.StartsWith("7$", StringComparison.Ordinal));
        var message = rig.ms.lastsound == ScanSound.yes ? null : rig.detail;
        Assert.Contains("Marie Durand Plein 22€", rig.detail);
        return new(rig.venue.Requests("SCAN").Count, held, message);
    }
}

/*
 * Breaks the answer to one back-end command at a time and checks what the payment panel does next.
 * A payment writes its journal entry with ADDJ before anything is printed, and stores the ticket
 * numbers with PAY. When an answer is lost, the panel reads the transactions or the reservation
 * back and then goes on, cancels or reports. Faults must be set before the button that sends the
 * command is pressed; the tests then compare the back-end's data, the client's copy and the error
 * dialog.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.LocalBackend;

namespace Kestrivalon.Tests.BoxOffice.Payment;

// A reply lost after the back-end wrote (garbage, a reset) and one lost before it did (the
// connection dropped): the panel reads back and ends with what the back-end holds.
public sealed class LostReplyPaymentTests
{
    /// <summary>
    /// Garbage and reset lose the answer after the command has been carried out; any other text
    /// gives the fault where the command never arrives.
    /// </summary>
    private static BackendFault Fault(string kind) => kind switch
    {
        "garbage" => BackendFault.Garbage(),
        "reset" => BackendFault.Reset(),
        _ => BackendFault.Unreachable(),
    };

    /// <summary>
    /// The rows are selected first, because the rest button gives cash the sum still due at that
    /// moment.
    /// </summary>
    private static void PayAll(PaymentBench b)
    {
        b.Press(b.pap.view.selallbutton);
        b.Press(b.Method("Espèces").restebutton);
        b.Press(b.pap.printandpaybutton);
        b.Settle();
    }

    /// <summary>
    /// The entry's show text ends with the reservation number, so matching the end keeps
    /// reservation 1 apart from 11. A cancellation carries the same text as its payment and is
    /// counted too.
    /// </summary>
    private static int JournalOf(PaymentBench b, int reserve) =>
        b.venue.Read(d => d.journal.Count(j => j.spectacle.EndsWith("id res:" + reserve, StringComparison.Ordinal)));

    [AvaloniaTheory]
    [InlineData("garbage")]
    [InlineData("reset")]
    public void A_payment_stored_behind_a_lost_reply_stays_paid_without_a_cancellation(string kind)
    {
        using var b = new PaymentBench();
        b.host.server.SetFault("PAY", Fault(kind));
        b.Open(1);
        PayAll(b);

        // PAY goes out once: the panel finds out what happened by reading, and does not send the
        // payment again.
        Assert.Single(b.Sent("PAY"));
        Assert.Equal(3, b.printer.accepted);
        // One entry means the payment alone; a cancellation would make it two.
        Assert.Equal(1, JournalOf(b, 1));
        Assert.Equal("1005;1006;1007", b.venue.Read(d => d.reserves.Single(r => r.id == 1).printed));
        Assert.Equal("1005;1006;1007", b.reserve.printed);
        Assert.False(b.dlg.errdlg.IsVisible);
        Assert.False(b.pap.pendingtransaction);
        b.app.Frame(2);
        Assert.All(b.pap.rows, r => Assert.True(r.printed));
    }

    [AvaloniaFact]
    public void A_payment_that_never_reached_the_back_end_is_cancelled_once_after_the_read_back()
    {
        using var b = new PaymentBench();
        b.host.server.SetFault("PAY", BackendFault.Unreachable());
        b.Open(1);
        PayAll(b);

        Assert.Single(b.Sent("GETRESERVES2"));
        // The payment was journalled before PAY was lost, and its cancellation is the second
        // entry. More than two would mean it was cancelled twice.
        Assert.Equal(2, JournalOf(b, 1));
        Assert.StartsWith(printandpay.payerrorprefix, b.dlg.errdlgtxt.Text);
        Assert.Equal("0;0;0", b.venue.Read(d => d.reserves.Single(r => r.id == 1).printed));
        Assert.Equal("0;0;0", b.reserve.printed);
    }

    [AvaloniaTheory]
    [InlineData("garbage", true)]
    [InlineData("reset", true)]
    [InlineData("unreachable", false)]
    public void A_journal_entry_behind_a_lost_reply_is_read_back_before_printing(string kind, bool stored)
    {
        using var b = new PaymentBench();
        b.host.server.SetFault("ADDJ", Fault(kind));
        b.Open(1);
        PayAll(b);

        Assert.Single(b.Sent("ADDJ"));
        // The single read-back decides everything below. If the entry is found, the three tickets
        // are printed and PAY is sent; if not, nothing is printed, PAY is not sent and the error
        // is shown.
        Assert.Single(b.Sent("GETTRANSACTIONS"));
        Assert.Equal(stored ? 1 : 0, JournalOf(b, 1));
        Assert.Equal(stored ? 3 : 0, b.printer.accepted);
        Assert.Equal(stored ? 1 : 0, b.Sent("PAY").Count);
        Assert.Equal(stored ? "1005;1006;1007" : "0;0;0", b.venue.Read(d => d.reserves.Single(r => r.id == 1).printed));
        Assert.Equal(!stored, b.dlg.errdlg.IsVisible);
        if (!stored) Assert.StartsWith(printandpay.addjournalerrorprefix, b.dlg.errdlgtxt.Text);
    }

    [AvaloniaFact]
    public void A_read_back_whose_answer_is_lost_too_is_asked_again_after_a_pause()
    {
        using var b = new PaymentBench();
        b.host.server.SetFault("PAY", BackendFault.Garbage());
        b.host.server.SetFault("GETRESERVES2", BackendFault.Garbage());
        b.Open(1);
        b.Press(b.pap.view.selallbutton);
        b.Press(b.Method("Espèces").restebutton);
        b.Press(b.pap.printandpaybutton);
        b.app.FramesUntil(() => b.Sent("GETRESERVES2").Count == 1 && b.cloud.currequest == 0, what: "first read-back");
        // Five ordinary frames are too short for the pause, so a second request here would mean
        // the panel asks again at once.
        b.app.Frame(5);
        Assert.Single(b.Sent("GETRESERVES2"));
        Assert.True(b.pap.operationinprogress);
        // The faults are cleared before the clock jumps a second ahead, so the repeated read-back
        // gets a real answer.
        b.host.server.ClearFaults();
        b.app.Frame(1, ms: 1_000);
        b.Settle();

        Assert.Equal(2, b.Sent("GETRESERVES2").Count);
        Assert.Equal(1, JournalOf(b, 1));
        Assert.Equal("1005;1006;1007", b.reserve.printed);
        Assert.False(b.dlg.errdlg.IsVisible);
    }

    [AvaloniaTheory]
    [InlineData("garbage", true)]
    [InlineData("unreachable", false)]
    public void A_refund_behind_a_lost_reply_is_read_back(string kind, bool stored)
    {
        using var b = new PaymentBench();
        b.host.server.SetFault("REFUND", Fault(kind));
        b.Open(2, refund: true);
        b.Press(b.Row(2).selectedafterprint);
        b.Type(b.Method("Carte bancaire"), "4,5");
        b.Press(b.pap.refundbutton);
        b.Settle();

        Assert.Single(b.Sent("REFUND"));
        Assert.Equal(stored ? ";1" : "", b.venue.Read(d => d.reserves.Single(r => r.id == 2).refunded ?? ""));
        // A refund found in the back-end closes the panel; one that never arrived leaves it open
        // with the error.
        Assert.Equal(stored, !b.pap.isshown);
        if (!stored) Assert.StartsWith(printandpay.refunderrorprefix, b.dlg.errdlgtxt.Text);
    }

    [AvaloniaFact]
    public void When_the_read_back_is_refused_nothing_more_is_written_and_the_panel_says_to_check()
    {
        using var b = new PaymentBench();
        b.host.server.SetFault("PAY", BackendFault.Garbage());
        // Unlike a lost answer, this is a clear refusal, so the panel cannot learn whether PAY was
        // stored.
        b.host.commands.Register("GETRESERVES2", (_, _) => "*ERR*base en maintenance");
        b.Open(1);
        PayAll(b);

        // No cancellation may be written on a guess. PAY was in fact stored, as the printed
        // numbers below show, and a cancellation would contradict it.
        Assert.Equal(1, JournalOf(b, 1));
        Assert.StartsWith(printandpay.uncheckedprefix, b.dlg.errdlgtxt.Text);
        Assert.Equal("1005;1006;1007", b.venue.Read(d => d.reserves.Single(r => r.id == 1).printed));
    }
}

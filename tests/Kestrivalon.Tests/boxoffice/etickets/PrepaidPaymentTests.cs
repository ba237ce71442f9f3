/*
 * Checks what paying a reservation with two scanned prepaid places leaves in the e-ticket table,
 * the stored payment and the error box when the gateway fails or another device writes first. The
 * tests start from Scanned, set up a disturbance, pay through the rig and pump frames until the
 * operation ends. When the disturbance comes matters: before SaveAndPay it can meet the check that
 * may still refuse the payment, while after the first ADDTICKET request, or on UPDATE statements
 * only, it meets the marking of places already paid.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Payment;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

/// <summary>Paying a reservation with prepaid places, against the local back-end and the SQL gateway on SQLite.</summary>
public class PrepaidPaymentTests
{
    /// <summary>
    /// Codes carry this id padded to eight digits, while messages and the stored payment write it
    /// plain with the place number, counted from 1: 1000412-2.
    /// </summary>
    private const uint id = 1000412;
    /// <summary>
    /// Matches one whole entry of a status split on ";", such as 9:2026-02-01 12:00:00; the time is
    /// the moment of marking, so only its shape can be checked.
    /// </summary>
    private const string usedmark = @"^9:\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$";

    /// <summary>Places 1 and 2 of a paid three-place e-ticket, scanned and validated into the reservation: two seats at 22.</summary>
    private static ScanPanelRig Scanned(int gatewaytimeoutms = 5000)
    {
        // Three entries make three places; the third is never scanned, so it shows whether a mark
        // touches more than its own place.
        var rig = new ScanPanelRig(g => g.Seed(id, "1;1;1"), gatewaytimeoutms);
        rig.ScanAndValidate(PrepaidGateway.Code(id, 1), PrepaidGateway.Code(id, 2));
        return rig;
    }

    private static string Paid(ScanPanelRig rig) => rig.res.venue.Read(d => d.reserves.Single(r => r.id == 501).tpayd ?? "");

    [AvaloniaFact]
    public void A_place_used_on_another_device_since_its_scan_stops_the_payment_and_keeps_its_first_use()
    {
        using var rig = Scanned();
        // The scan has already seen place 2 as unused, so only a new check at payment can notice
        // this.
        rig.gateway.SetStatus(id, "1;9:2026-02-01 12:00:00;1");
        // Two seats at 22 make 44 and two e-tickets at 14 cover 28, which leaves 16 in cash.
        var pap = rig.SaveAndPay(cash: "16");
        rig.app.FramesUntil(() => !pap.operationinprogress, what: "payment ended");
        rig.app.Frame(2);

        Assert.Equal("L'eticket prépayé 1000412-2 a déjà été utilisé le 2026-02-01 12:00:00 : rien n'a été encaissé.", rig.error);
        Assert.Equal("1;9:2026-02-01 12:00:00;1", rig.gateway.Status(id));
        Assert.Empty(rig.res.venue.Requests("ADDTICKET"));
        // Place 1 was still good, yet it must not be marked either: one refused place stops the
        // payment as a whole.
        Assert.DoesNotContain(rig.gateway.statements, q => q.StartsWith("UPDATE", StringComparison.Ordinal));
        Assert.Equal("", Paid(rig));

        // Nothing was paid: the panel can be left, the places are still the editor's to take back.
        rig.CloseBox();
        rig.app.Frame(2);
        Assert.Equal(2, rig.panel.etickets.Count);
        Assert.True(pap.backbutton.IsVisible);
    }

    [AvaloniaFact]
    public void Places_that_cannot_be_checked_are_not_taken_as_payment()
    {
        using var rig = Scanned();
        // Set only after Scanned, because the scans need a gateway that answers.
        rig.gateway.down = _ => true;
        var pap = rig.SaveAndPay(cash: "16");
        rig.app.FramesUntil(() => !pap.operationinprogress, what: "payment ended");
        rig.app.Frame(2);

        Assert.Equal("Les etickets prépayés n'ont pas pu être vérifiés (passerelle injoignable) : rien n'a été encaissé, réessayez.", rig.error);
        Assert.Empty(rig.res.venue.Requests("ADDTICKET"));
        Assert.Equal("1;1;1", rig.gateway.Status(id));
        // Nothing was paid, so no place is waiting for a mark.
        Assert.False(rig.app.Shown("prepaidmarks"));
        Assert.Equal(2, rig.panel.etickets.Count);
    }

    /// <summary>
    /// The first case takes place 1, which is being paid, so its earlier use stays and is reported;
    /// the second takes place 3, outside this payment, so both marks succeed without a message. The
    /// number is the zero-based index of the entry that must survive.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("9:2026-02-01 12:00:00;1;1", 0, "1000412-1 (déjà utilisé le 2026-02-01 12:00:00, première utilisation gardée).")]
    [InlineData("1;1;9:2026-02-01 12:00:00", 2, "")]
    public void A_mark_made_on_another_device_while_the_payment_is_stored_is_kept(string other, int kept, string told)
    {
        using var rig = Scanned();
        // Another device writes its mark right before this device's first mark reaches the table.
        var raced = 0;
        rig.gateway.fault = q =>
        {
            // Exchange returns 0 only the first time, so the other device writes once, after the
            // payment's check and before the first mark. The null returned below then lets the
            // statement run against the changed row.
            if (q.StartsWith("UPDATE", StringComparison.Ordinal) && Interlocked.Exchange(ref raced, 1) == 0) rig.gateway.SetStatus(id, other);
            return null;
        };
        var pap = rig.SaveAndPay(cash: "16");
        rig.app.FramesUntil(() => !pap.operationinprogress, what: "paid and marked");
        rig.app.Frame(2);

        var status = rig.gateway.Status(id).Split(';');
        Assert.Equal("9:2026-02-01 12:00:00", status[kept]);
        foreach (var paid in new[] { 0, 1 }.Where(k => k != kept)) Assert.Matches(usedmark, status[paid]);
        // Both places stay in the stored payment, even the one used elsewhere, since the conflict
        // shows up only once the payment is made.
        Assert.Contains("eticket[1000412-1]eticket[1000412-2]", Paid(rig));
        Assert.Equal(told.Length == 0 ? "" : printandpay.notmarkedhead + told, rig.error);
        // Another try cannot change that: nothing waits for one.
        Assert.False(rig.app.Shown("retrymarkbutton"));
        rig.CloseBox();
        rig.app.Frame(2);
        Assert.True(pap.backbutton.IsVisible);
    }

    /// <summary>
    /// Three cases break every statement; "write error text" breaks only UPDATE, so reads still
    /// answer and show the places unmarked.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("down", "passerelle injoignable")]
    [InlineData("error text", "erreur de la passerelle")]
    [InlineData("empty reply", "réponse vide de la passerelle")]
    [InlineData("write error text", "erreur de la passerelle")]
    public void Paid_places_the_gateway_does_not_mark_stay_listed_until_a_new_try_marks_them(string fault, string reason)
    {
        using var rig = Scanned();
        var pap = rig.SaveAndPay(cash: "16");
        // The places were checked; the gateway fails from then on.
        rig.app.FramesUntil(() => rig.res.venue.Requests("ADDTICKET").Count > 0, what: "payment started");
        // Changing the gateway any earlier could make the check refuse the payment, and there
        // would be no paid place left to mark.
        if (fault == "down") rig.gateway.down = _ => true;
        else if (fault == "write error text") rig.gateway.fault = q => q.StartsWith("UPDATE", StringComparison.Ordinal) ? "-ERR lock wait timeout" : null;
        else rig.gateway.fault = _ => fault == "error text" ? "-ERR server gone away" : "";
        rig.app.FramesUntil(() => !pap.operationinprogress, what: "paid");
        rig.app.Frame(2);

        Assert.Contains("eticket[1000412-1]eticket[1000412-2]", Paid(rig));
        Assert.Equal("1;1;1", rig.gateway.Status(id));
        var state = "non marqué (" + reason + ")";
        Assert.Equal(printandpay.notmarkedhead + "1000412-1 (" + state + "), 1000412-2 (" + state + ")" + printandpay.notmarkedretry, rig.error);
        rig.CloseBox();
        rig.app.Frame(2);
        Assert.Equal("eticket 1000412-1 : " + state + "\neticket 1000412-2 : " + state, rig.app.Find<TextBlock>("prepaidmarks").Text);
        rig.app.Capture("printandpay-notmarked");
        // The way back is closed while paid places lack their mark, and the panel has let go of
        // them, unlike after a refused payment, where both remain listed.
        Assert.False(pap.backbutton.IsVisible);
        Assert.Empty(rig.panel.etickets);

        rig.gateway.down = null;
        rig.gateway.fault = null;
        rig.res.Press(rig.app.Find<Button>("retrymarkbutton"));
        rig.app.FramesUntil(() => !pap.operationinprogress, what: "marked");
        rig.app.Frame(2);

        var status = rig.gateway.Status(id).Split(';');
        Assert.Matches(usedmark, status[0]);
        Assert.Matches(usedmark, status[1]);
        // The unpaid third place keeps its entry through the failed try and the new one.
        Assert.Equal("1", status[2]);
        Assert.Equal("", rig.error);
        Assert.False(rig.app.Shown("prepaidmarks"));
        Assert.True(pap.backbutton.IsVisible);
    }

    [AvaloniaFact]
    public void A_mark_whose_reply_comes_after_the_time_out_is_read_back_and_taken_as_done()
    {
        // The reply comes 3 seconds after the statement has run, far beyond this 400 ms limit, so
        // the client gives up on a write that did happen. Only UPDATE is delayed, so reading the
        // status back still works.
        using var rig = Scanned(gatewaytimeoutms: 400);
        rig.gateway.lateafterrun = q => q.StartsWith("UPDATE", StringComparison.Ordinal) ? TimeSpan.FromSeconds(3) : null;
        var pap = rig.SaveAndPay(cash: "16");
        rig.app.FramesUntil(() => !pap.operationinprogress, what: "paid and marked");
        rig.app.Frame(2);

        var status = rig.gateway.Status(id).Split(';');
        Assert.Matches(usedmark, status[0]);
        Assert.Matches(usedmark, status[1]);
        Assert.Equal("", rig.error);
        // One write per place: the lost replies were read back, not sent again.
        Assert.Equal(2, rig.gateway.statements.Count(q => q.StartsWith("UPDATE", StringComparison.Ordinal)));
        Assert.False(rig.app.Shown("retrymarkbutton"));
        Assert.True(pap.backbutton.IsVisible);
    }
}

/*
 * Sets up the reservations screen, its venue data and a prepaid gateway for tests that scan
 * e-tickets and pay with them. The constructor seeds the gateway, points the application at it and
 * opens the editor; ScanAndValidate then brings places into the reservation, and SaveAndPay starts
 * the payment. Helpers pump frames so the interface can react, and tests reach the gateway
 * directly to disturb it between steps.
 */
using Avalonia.Controls;
using Kestrivalon.BoxOffice.Etickets;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.BoxOffice.Reservations;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

/// <summary>The reservations screen on show 40 (normal price 22) with its editor open on Marie Durand's reservation, no ticket in it yet.</summary>
internal sealed class ScanPanelRig : IDisposable
{
    public ScanPanelRig(Action<PrepaidGateway> seed, int gatewaytimeoutms = 5000, Action<VenueData>? venue = null)
    {
        // The gateway exists already, as property initialisers run before the constructor body.
        seed(gateway);
        res = new ReservationsRig(setup: v =>
        {
            v.host.build.Set(eticket.endpointsetting, gateway.endpoint);
            v.host.build.Set(eticket.timeoutsetting, gatewaytimeoutms.ToString(System.Globalization.CultureInfo.InvariantCulture));
            v.Write(d =>
            {
                var r = d.reserves.Single(x => x.id == 501);
                // Emptied so that the tickets in the editor come only from the scanned codes.
                r.types = r.printed = "";
                d.pms.Add(new VenuePaymentMethod { id = 1, owner = ReservationsVenue.owner, title = "ESPECES", col = "00AA00" });
                // SaveAndPay finds the payment rows by title, so this one must carry the name the
                // payment panel uses.
                d.pms.Add(new VenuePaymentMethod { id = 9, owner = ReservationsVenue.owner, title = printandpay.prepaidmethod, col = "FF8800" });
                // Runs last in the same write, so a test can change what was set just above.
                venue?.Invoke(d);
            });
        });
        // No receipt printer here: printing is off, so a payment raises no reprint message.
        app.settings.SetInt("printermode", 1);
        // Static, so a value left by an earlier test would carry over into this one.
        scanetickets.pleaserefreshreserve = 0;
        res.Choose(40);
        res.rl.oneditreserve(res.Row("Durand").pos);
        app.Frame();
    }

    public PrepaidGateway gateway { get; } = new();
    public ReservationsRig res { get; }
    public TestApp app => res.app;
    public scanetickets panel => res.form.scanetickets!;
    public string listed => app.Find<Kestrivalon.Core.Shell.RichTextLabel>("etlastscanokdetail").PlainText;
    /// <summary>
    /// Empty while the box is hidden, so the text of a closed error does not count.
    /// </summary>
    public string error => res.dlg.errdlg.IsVisible ? res.dlg.errdlgtxt.Text ?? "" : "";

    public void OpenPanel()
    {
        res.Press(res.form.scaneticketsbutton);
        Assert.True(panel.isshown);
    }

    /// <summary>A code through the wedge scanner; waits for its check.</summary>
    public void Wedge(string code)
    {
        var field = app.Find<TextBox>("etfromextrenalscranncer");
        // The line break ends the code, as a wedge scanner's Enter key would.
        field.Text += code + "\n";
        app.Frame();
        app.FramesUntil(() => !panel.checking, what: "code checked");
        app.Frame();
    }

    public void CloseBox()
    {
        res.dlg.onerrresult(Kestrivalon.Core.Shell.dlgbox.errclosed);
        app.Frame();
    }

    /// <summary>OK-then-pay, then pays every ticket with the locked prepaid amount and that much cash.</summary>
    public printandpay SaveAndPay(string cash)
    {
        res.Press(res.form.printbutton);
        var pap = app.screens.top!.Find<printandpay>()!;
        app.FramesUntil(() => pap.view.IsVisible && pap.rowsready, what: "payment panel");
        // Waits out the panel's freeze before its rows are touched.
        app.Frame(printandpay.freezeframes + 2);
        // The prepaid amount must equal the sum of the listed e-tickets: two at 14 give 28.
        Assert.Equal(Money.General(panel.etickets.Sum(e => e.price)), pap.pmrows.Single(m => m.title.Text == printandpay.prepaidmethod).amount.Text);
        foreach (var row in pap.rows) row.selected.IsChecked = true;
        pap.pmrows.Single(m => m.title.Text == "ESPECES").amount.Text = cash;
        app.Frame(2);
        res.Press(pap.printandpaybutton);
        // Returned with the payment possibly still running: the caller waits for
        // operationinprogress to fall and can disturb the gateway meanwhile.
        return pap;
    }

    /// <summary>Lists the codes through the wedge scanner and validates them into the editor.</summary>
    public void ScanAndValidate(params string[] codes)
    {
        OpenPanel();
        app.Find<CheckBox>("etuseexternalscanner").IsChecked = true;
        app.Frame();
        foreach (var c in codes) Wedge(c);
        res.Press(panel.validatebutton);
        app.FramesUntil(() => !panel.isshown, what: "validation done");
    }

    /// <summary>
    /// The space after the name keeps a longer name with the same start from matching; Single fails
    /// unless exactly one line fits.
    /// </summary>
    public int Count(string tariffname) =>
        (int)res.Lines.Single(l => l.name.Text!.StartsWith(tariffname + " ")).count;

    /// <summary>
    /// The application goes first, so its gateway is still there while it shuts down.
    /// </summary>
    public void Dispose()
    {
        res.Dispose();
        gateway.Dispose();
    }
}

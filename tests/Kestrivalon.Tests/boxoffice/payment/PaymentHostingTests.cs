using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.BoxOffice.Reservations;

namespace Kestrivalon.Tests.BoxOffice.Payment;

public sealed class PaymentHostingTests
{
    [AvaloniaFact]
    public void The_reservations_screen_hosts_the_panel_and_stops_polling_while_it_is_open()
    {
        using var culture = new CultureScope("fr-FR");
        using var rig = new ReservationsRig(setup: v => v.Write(d => d.pms.Add(new VenuePaymentMethod { id = 1, owner = 1, title = "Espèces", col = "2E7D32" })));
        // No printer in this test: the tickets are numbered all the same.
        rig.app.settings.SetInt("printermode", 1);
        var pap = printandpay.Attach(rig.app.screens.top!);
        pap.RL = rig.rl;
        rig.mr.printandpay = pap.view;
        rig.rl.PaymentRequested += pap.open;
        rig.Choose(40);

        rig.Press(rig.Row("Durand").printandpaybutton);
        rig.app.FramesUntil(() => pap.rowsready, what: "payment rows");
        rig.app.Frame(printandpay.freezeframes + 1);
        Assert.True(pap.isshown);
        Assert.Same(rig.dlg, pap.dlg);
        Assert.Equal("Réservation de Marie Durand", pap.subtitle.Text);
        Assert.Equal(6, pap.rows.Count);

        var polls = rig.venue.Requests("GETSHOWDIRTYCOUNT").Count;
        rig.Press(pap.view.selallbutton);
        rig.Press(pap.pmrows[0].restebutton);
        Assert.Equal("132,00", pap.pmrows[0].amount.Text);
        rig.Press(pap.printandpaybutton);
        rig.app.FramesUntil(() => !pap.operationinprogress && rig.mr.cloud.currequest == 0, what: "payment stored");
        rig.Run(3_000);
        Assert.Equal(polls, rig.venue.Requests("GETSHOWDIRTYCOUNT").Count);
        Assert.Equal("1;2;3;4;5;6", rig.venue.Read(d => d.reserves.Single(r => r.id == 501).printed));

        rig.Press(pap.backbutton);
        Assert.False(pap.isshown);
        Assert.EndsWith("(6/6 imprimés)", rig.Row("Durand").placetext);
        // The screen polls again once the panel is closed.
        rig.Run(3_000);
        Assert.True(rig.venue.Requests("GETSHOWDIRTYCOUNT").Count > polls);
    }
}

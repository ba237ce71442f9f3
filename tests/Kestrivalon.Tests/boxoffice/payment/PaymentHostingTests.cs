/*
 * Runs the payment panel inside the reservations screen and checks how the two share one client.
 * Each test builds a ReservationsRig with a single payment method, chooses show 40, opens the
 * panel from Durand's row and watches which requests reach the venue. The first follows a payment
 * through and compares poll counts while the panel is open and after it closes. The second holds a
 * reload at the back-end to see that the panel waits for it.
 */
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
        // The screen builds its own panel and hands it the list's payment requests.
        var pap = rig.app.screens.top!.Find<printandpay>()!;
        Assert.Same(pap.view, rig.mr.printandpay);
        rig.Choose(40);

        rig.Press(rig.Row("Durand").printandpaybutton);
        rig.app.FramesUntil(() => pap.rowsready, what: "payment rows");
        rig.app.Frame(printandpay.freezeframes + 1);
        Assert.True(pap.isshown);
        Assert.Same(rig.dlg, pap.dlg);
        Assert.Equal("Réservation de Marie Durand", pap.subtitle.Text);
        Assert.Equal(6, pap.rows.Count);

        // Counted with the panel already open, so a poll sent during the payment or the wait after
        // it would raise this number.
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
        // The same run of 3 000 that brought no poll above now brings one, so the earlier equality
        // did not hold merely because the wait was too short.
        Assert.True(rig.venue.Requests("GETSHOWDIRTYCOUNT").Count > polls);
    }

    [AvaloniaFact]
    public void A_panel_opened_while_a_silent_reload_is_in_flight_loads_its_methods_once_the_reload_is_in()
    {
        using var culture = new CultureScope("fr-FR");
        using var rig = new ReservationsRig(setup: v => v.Write(d => d.pms.Add(new VenuePaymentMethod { id = 1, owner = 1, title = "Espèces", col = "2E7D32" })));
        rig.Choose(40);
        var pap = rig.app.screens.top!.Find<printandpay>()!;

        // Another device writes: the poll's silent reload is held at the back-end.
        var loads = rig.venue.Requests("GETRESERVES").Count;
        // Held before the touch, so the reload that the poll starts cannot be answered before the
        // panel is opened.
        rig.venue.server.Hold("GETRESERVES");
        rig.venue.venue.Touch(ReservationsVenue.owner, 40);
        rig.app.FramesUntil(() => rig.venue.Requests("GETRESERVES").Count > loads && rig.mr.cloud.currequest != 0, what: "silent reload in flight");

        rig.Press(rig.Row("Durand").printandpaybutton);
        rig.app.Frame(10);
        Assert.True(pap.isshown);
        Assert.False(pap.rowsready);
        // The held reload still occupies the client, so the panel is on screen without rows and
        // its own request has not left yet.
        Assert.Empty(rig.venue.Requests("GETPM"));

        rig.venue.server.Release("GETRESERVES");
        rig.app.FramesUntil(() => pap.rowsready, what: "payment rows");
        // The delayed request went out once: it was neither lost during the wait nor repeated by
        // it.
        Assert.Single(rig.venue.Requests("GETPM"));
        Assert.False(rig.dlg.errdlg.IsVisible);
        Assert.Equal("Réservation de Marie Durand", pap.subtitle.Text);
    }
}

/*
 * Follows prepaid e-tickets from the scan to the paid reservation. A code comes in through the
 * camera, a keyboard scanner or a direct call of coderead; the gateway's status text decides
 * whether its place is listed or refused. Validating turns listed places into ticket counts in the
 * reservation editor, adding tariffs to the show with UPDATESHOW4 where none fits, and payment
 * then marks the places used at the gateway. The tests share no state: each builds its own rig,
 * seeds the gateway before the panel opens, and waits on frames for the answers.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Etickets;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

public partial class ScanPanelTests
{
    /// <summary>
    /// The order number most tests seed. The gateway holds one status per place, joined by
    /// semicolons: in these tests 1 is paid and unused, 0 unpaid, 17 cancelled, and 9 with a date
    /// used.
    /// </summary>
    private const uint id = 1000412;

    [AvaloniaFact]
    public void A_keyboard_scanner_lists_each_prepaid_code_once_with_or_without_its_enter()
    {
        using var rig = new ScanPanelRig(g => g.Seed(id, "1;1", "FORMULE REPAS", 30));
        rig.OpenPanel();
        rig.app.Find<CheckBox>("etuseexternalscanner").IsChecked = true;
        rig.app.Frame();

        rig.app.Scan(PrepaidGateway.Code(id, 1, "FORMULE REPAS", "30,0"));
        rig.app.FramesUntil(() => !rig.panel.checking && rig.panel.etickets.Count == 1, what: "first place listed");
        Assert.Equal("", rig.error);
        // Without Enter nothing marks the end of the code, so the panel has to recognise a
        // complete one by itself.
        rig.app.Scan(PrepaidGateway.Code(id, 2, "FORMULE REPAS", "30,0"), enter: false);
        rig.app.FramesUntil(() => !rig.panel.checking && rig.panel.etickets.Count == 2, what: "second place listed");
        // Ten more frames give a late second reading of the same code time to show up as an error,
        // a sound or a third place.
        rig.app.Frame(10);
        Assert.Equal("", rig.error);
        Assert.Equal(["yes", "yes"], rig.app.sounds.played);
        Assert.Equal([1u, 2u], rig.panel.etickets.Select(e => e.rang));
    }

    [AvaloniaFact]
    public void A_prepaid_e_ticket_shown_to_the_camera_becomes_tickets_of_the_reservation_and_is_marked_used_once_paid()
    {
        using var rig = new ScanPanelRig(g => g.Seed(id, "1;1", "FORMULE REPAS", 30));
        rig.OpenPanel();
        Assert.True(rig.app.camera.isopen);

        // The code is drawn turned by 12 degrees, so the camera path has to decode a slanted
        // picture and not just a straight one.
        rig.app.camera.Show(RenderedCamera.Code(PrepaidGateway.Code(id, 2, "FORMULE REPAS", "30,0"), module: 3, degrees: 12));
        rig.app.FramesUntil(() => rig.panel.etickets.Count == 1, what: "the place listed");
        Assert.Equal("(1 etickets)\n1000412*2(30€ A FORMULE REPAS)   ", rig.listed);
        Assert.Equal(["yes"], rig.app.sounds.played);
        rig.app.Frame();
        rig.app.Capture("scanetickets");
        // With a place in the list OK is hidden; the tests that empty the list see it offered
        // again.
        Assert.False(rig.res.form.okbutton.IsVisible);

        // A seat at 22 - 14 + 11 = 19 and a meal at 30 - 11 = 19: the show has neither, both are added.
        rig.res.Press(rig.panel.validatebutton);
        rig.app.FramesUntil(() => !rig.panel.isshown, what: "validation done");
        // One request for each added tariff, the seat and the meal.
        Assert.Equal(2, rig.res.venue.Requests("UPDATESHOW4").Count);
        Assert.EndsWith(";Place19:19:0:0:0:4294967295;Repas19:19:1:1:0:4294967295", rig.res.venue.Read(d => d.shows.Single(s => s.id == 40).prices));
        Assert.Equal((1, 1), (rig.Count("Place19"), rig.Count("Repas19")));

        // Validating again raises nothing more.
        rig.OpenPanel();
        rig.res.Press(rig.panel.validatebutton);
        rig.app.FramesUntil(() => !rig.panel.isshown, what: "second validation");
        Assert.Equal((1, 1), (rig.Count("Place19"), rig.Count("Repas19")));
        Assert.Equal(2, rig.res.venue.Requests("UPDATESHOW4").Count);

        // Meanwhile another device marks the first place used: its mark must stay.
        rig.gateway.SetStatus(id, "9:2026-02-01 12:00:00;1");

        // The two tickets cost 19 + 19 = 38 and the e-ticket covers 30, which leaves 8 to pay in
        // cash.
        var pap = rig.SaveAndPay(cash: "8");
        rig.app.FramesUntil(() => !pap.operationinprogress && rig.panel.etickets.Count == 0, what: "paid and marked");

        var status = rig.gateway.Status(id).Split(';');
        // The foreign mark must keep its exact time, while place 2 gets a mark with a time of its
        // own.
        Assert.Equal("9:2026-02-01 12:00:00", status[0]);
        Assert.Matches(@"^9:\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", status[1]);
        Assert.Contains("eticket[1000412-2]", rig.res.venue.Read(d => d.reserves.Single(r => r.id == 501).tpayd));
        Assert.Equal("", rig.error);
    }

    /// <summary>
    /// The cases run from the outside in. A text that is no prepaid code gets its own message, and
    /// a bare prefix gives #1. Letters among the characters after the 38th, or a date in month 13
    /// on day 40, give #2. Then come the answers that need the gateway: places 0 and 4 of an order
    /// of three, or the unknown order 999, give #3, while cancelled and used places are named as
    /// such.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "XYZ123", scanetickets.notprepaid },
        { "!VPA2026", "eTicket prépayé : code non reconnu #1" },
        { PrepaidGateway.Code(id, 1)[..38] + "00ABC412" + "0012F", "eTicket prépayé : code non reconnu #2" },
        { PrepaidGateway.Code(id, 1).Replace("20260101", "20261340"), "eTicket prépayé : code non reconnu #2" },
        { PrepaidGateway.Code(id, 0), "eTicket prépayé : code non reconnu #3" },
        { PrepaidGateway.Code(id, 4), "eTicket prépayé : code non reconnu #3" },
        { PrepaidGateway.Code(999, 1), "eTicket prépayé : code non reconnu #3" },
        { PrepaidGateway.Code(id, 2), scanetickets.canceledtext },
        { PrepaidGateway.Code(id, 3), scanetickets.usedtext + "2026-02-01 12:00:00" },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Refusals))]
    public void Codes_that_are_no_valid_prepaid_place_are_refused_with_their_reason(string code, string text)
    {
        // Place 1 is good, place 2 cancelled and place 3 used, so the last two refusals come from
        // the status and not from the code's form.
        using var rig = new ScanPanelRig(g => g.Seed(id, "1;17;9:2026-02-01 12:00:00"));
        rig.OpenPanel();
        rig.app.Find<CheckBox>("etuseexternalscanner").IsChecked = true;
        rig.app.Frame();
        rig.Wedge(code);
        Assert.Equal(text, rig.error);
        Assert.Equal(["ohno"], rig.app.sounds.played);
        Assert.Empty(rig.panel.etickets);
    }

    [AvaloniaFact]
    public void Places_are_listed_once_with_their_state_and_a_gateway_error_is_no_unpaid_place()
    {
        using var rig = new ScanPanelRig(g =>
        {
            g.Seed(id, "1;0");
            g.Seed(1000413, "1");
        });
        rig.OpenPanel();
        rig.app.Find<CheckBox>("etuseexternalscanner").IsChecked = true;
        rig.app.Frame();

        // A 50-character code without its "!", an unpaid place, an old e-ticket still accepted.
        rig.Wedge(PrepaidGateway.Code(id, 1)[1..]);
        rig.Wedge(PrepaidGateway.Code(id, 2));
        // The age is counted back from today, so the place is out of date whenever the test runs.
        // It is listed with the prefix Périmé and not refused.
        rig.Wedge(PrepaidGateway.Code(1000413, 1, created: DateTime.Today.AddDays(-732)));
        Assert.Equal("", rig.error);
        Assert.Equal("(3 etickets)\n1000412*1(14€ A FORMULE)   \nNon payé:1000412*2(14€ A FORMULE)   \nPérimé:1000413*1(14€ A FORMULE)   ", rig.listed);

        // This place was listed from a code without its "!", so the duplicate is found by order
        // and place number and not by comparing the scanned texts.
        rig.Wedge(PrepaidGateway.Code(id, 1));
        Assert.Equal(scanetickets.duplicatetext, rig.error);
        rig.CloseBox();

        // Place 1 of 1000413 is already listed, yet the expected text is #3 and not the duplicate
        // one: a failed gateway answer is reported first. The list must stay at three, with no new
        // entry shown as unpaid.
        rig.gateway.fault = _ => "-ERR server gone away";
        rig.Wedge(PrepaidGateway.Code(1000413, 1));
        Assert.Equal("eTicket prépayé : code non reconnu #3", rig.error);
        Assert.Equal(3, rig.panel.etickets.Count);
    }

    [AvaloniaFact]
    public void Cancelling_the_editor_takes_back_exactly_what_the_places_raised()
    {
        using var rig = new ScanPanelRig(g =>
        {
            g.Seed(id, "1;1", "GAVRINIS", 30);
            g.Seed(1000413, "1");
        });
        rig.res.Type(rig.res.form.firstname, "Marie-Anne");
        var plein = rig.res.Lines.Single(l => l.name.Text!.StartsWith("Plein "));
        // One Plein ticket is added by hand before the scan. It is the count that validating and
        // cancelling must both leave alone.
        plein.oninc();
        rig.OpenPanel();
        rig.app.Find<CheckBox>("etuseexternalscanner").IsChecked = true;
        rig.app.Frame();
        rig.Wedge(PrepaidGateway.Code(id, 1, "GAVRINIS", "30,0"));
        rig.Wedge(PrepaidGateway.Code(id, 2, "GAVRINIS", "30,0"));
        rig.res.Press(rig.panel.validatebutton);
        // A code read while the list is being validated does not join it.
        rig.panel.coderead(PrepaidGateway.Code(1000413, 1));
        rig.app.FramesUntil(() => !rig.panel.isshown, what: "validation done");
        // Still two places: the code of 1000413 came after validation had started.
        Assert.Equal(2, rig.panel.etickets.Count);

        // Two places needing the same three tariffs add each once; what was typed stays.
        Assert.Equal(3, rig.res.venue.Requests("UPDATESHOW4").Count);
        Assert.Equal((2, 2, 2, 1), (rig.Count("Place19"), rig.Count("Repas14"), rig.Count("BoissonGAV"), (int)plein.count));
        Assert.Equal("Marie-Anne", rig.res.form.firstname.Text);

        rig.res.Press(rig.res.form.view.cancelbutton);
        // Cancelling subtracts what the places added, 2 from each of their tariffs, and does not
        // set the lines to zero. That is why Plein keeps its 1.
        Assert.Equal((0, 0, 0, 1), (rig.Count("Place19"), rig.Count("Repas14"), rig.Count("BoissonGAV"), (int)plein.count));
        Assert.Empty(rig.panel.etickets);
    }

    [AvaloniaFact]
    public void A_refused_tariff_leaves_the_show_as_it_was_and_applies_nothing()
    {
        // A formula at 20 needs a seat at 22 - 14 + 20 = 28. The show has no such tariff, so
        // validating has to send UPDATESHOW4 and meets the refusal registered below.
        using var rig = new ScanPanelRig(g => g.Seed(id, "1", "FORMULE", 20));
        var before = rig.res.venue.Read(d => d.shows.Single(s => s.id == 40).prices);
        rig.res.venue.Register("UPDATESHOW4", _ => "*ERR*verrouillé");
        rig.OpenPanel();
        rig.app.Find<CheckBox>("etuseexternalscanner").IsChecked = true;
        rig.app.Frame();
        rig.Wedge(PrepaidGateway.Code(id, 1, "FORMULE", "20,0"));
        rig.res.Press(rig.panel.validatebutton);
        rig.app.FramesUntil(() => rig.error.Length > 0, what: "the failure shown");

        Assert.Equal(scanetickets.tariffaddfailed, rig.error);
        // The client's own copy of the show is compared with what the back-end held at the start,
        // so a tariff added locally ahead of the answer would be caught.
        Assert.Equal(before, rig.res.mr.cloud.v_shows.Single(s => s.id == 40).prices);
        // After the failure the panel stays open with its place listed, and no line has been
        // raised, so nothing is half applied.
        Assert.True(rig.panel.isshown);
        Assert.Single(rig.panel.etickets);
        Assert.All(rig.res.Lines, l => Assert.Equal(0u, l.count));
    }

    [AvaloniaFact]
    public void A_prepaid_payment_names_its_places_beside_the_remainder_and_can_be_left_before_paying()
    {
        using var rig = new ScanPanelRig(g => g.Seed(id, "1", "FORMULE", 20));
        // A low window, because the checks below want the prepaid line to fit inside its height.
        rig.app.window.Width = 1024;
        rig.app.window.Height = 600;
        rig.ScanAndValidate(PrepaidGateway.Code(id, 1, "FORMULE", "20,0"));
        rig.res.Press(rig.res.form.printbutton);
        var pap = rig.app.screens.top!.Find<printandpay>()!;
        rig.app.FramesUntil(() => pap.view.IsVisible && pap.rowsready, what: "payment panel");
        // Runs past the frames for which the payment panel freezes after opening, so that the
        // later presses are taken.
        rig.app.Frame(printandpay.freezeframes + 2);

        // Nothing chosen yet: the remainder is below zero, and the line beside it says why.
        var line = pap.view.prepaidline;
        // No row is selected, so the sum is 0 and the 20 already paid takes the remainder to -20.
        Assert.Equal(Money.Text2(-20m), pap.resteif.Text);
        Assert.Equal(printandpay.PrepaidLine(20m, 1) + printandpay.prepaidnegative, line.Text);
        Assert.True(line.IsEffectivelyVisible);
        // Both controls are measured in window coordinates, since positions relative to their own
        // parents could not be compared. The line's top must lie 0 to 40 below the bottom of the
        // remainder: under it, close by and not overlapping.
        var top = line.TranslatePoint(default, rig.app.window)!.Value.Y;
        var reste = pap.resteif.TranslatePoint(new Point(0, pap.resteif.Bounds.Height), rig.app.window)!.Value.Y;
        Assert.InRange(top - reste, 0, 40);
        Assert.True(top + line.Bounds.Height <= rig.app.window.Height, "the prepaid line is in the window");
        rig.app.Capture("printandpay-prepaid");

        foreach (var row in pap.rows) row.selected.IsChecked = true;
        rig.app.Frame(2);
        // With the rows selected the total is 28 and the remainder 8, so the explanation of a
        // negative sum has to go while the line itself stays.
        Assert.Equal(printandpay.PrepaidLine(20m, 1), line.Text);

        // Going back before paying leaves the place unpaid and unused, still listed for the editor.
        Assert.True(pap.backbutton.IsVisible);
        rig.res.Press(pap.backbutton);
        Assert.False(pap.view.IsVisible);
        Assert.Empty(rig.res.venue.Requests("PAY"));
        Assert.Equal("1", rig.gateway.Status(id));
        Assert.Single(rig.panel.etickets);
    }

    [AvaloniaFact]
    [Trait("drawing", "skia")] // presses land where real text layout puts the controls
    public void After_a_refused_payment_the_panel_can_be_left_and_the_places_taken_back()
    {
        using var rig = new ScanPanelRig(g => g.Seed(id, "1", "FORMULE", 20));
        rig.res.venue.Register("PAY", _ => "*ERR*caisse fermée");
        // The seat costs 28 and the e-ticket covers 20, hence the 8 in cash paid next.
        rig.ScanAndValidate(PrepaidGateway.Code(id, 1, "FORMULE", "20,0"));
        var pap = rig.SaveAndPay(cash: "8");
        rig.app.FramesUntil(() => !pap.operationinprogress && rig.error.Length > 0, what: "the refusal");
        rig.CloseBox();
        rig.app.Frame(2);

        // A refused PAY must not use up the e-ticket: its status is still 1 and the place stays
        // listed.
        Assert.Equal("1", rig.gateway.Status(id));
        Assert.Single(rig.panel.etickets);
        Assert.True(pap.backbutton.IsVisible);
        rig.res.Press(pap.backbutton);
        Assert.False(pap.view.IsVisible);

        // The editor, opened again and cancelled, empties the list: OK is offered again.
        rig.res.rl.oneditreserve(rig.res.Row("Durand").pos);
        // Leaving the payment panel does not take the places back. That happens when the editor is
        // cancelled, so the reservation is opened once more just to cancel it.
        rig.app.Frame();
        rig.res.Press(rig.res.form.view.cancelbutton);
        Assert.Empty(rig.panel.etickets);
        rig.res.rl.oneditreserve(rig.res.Row("Durand").pos);
        rig.app.Frame();
        Assert.True(rig.res.form.okbutton.IsVisible);
    }

    [AvaloniaFact]
    public void While_shown_the_panel_follows_the_show_and_reloads_it_silently()
    {
        using var rig = new ScanPanelRig(g => g.Seed(id, "1"));
        rig.OpenPanel();
        // The first answer sets the counter the panel remembers.
        rig.res.Run(1200);
        // Counted after the first answer, so that the loads made by opening the panel are left out
        // and the new reservation must account for exactly one more.
        var loads = rig.res.venue.Requests("GETRESERVES").Count;
        rig.res.venue.AddReserve(new VenueReserve { showid = 40, lastname = "Petit", types = "0;0", printed = "12;0", scanned = "7$01/01/2026 20:00:00;" });
        rig.res.Run(2500);
        Assert.Equal(loads + 1, rig.res.venue.Requests("GETRESERVES").Count);
        // The added reservation has two tickets but only the first has a printed number, 12, and
        // that one is scanned. The ticket with printed number 0 is not counted, which gives 1/1.
        Assert.StartsWith("1/1 scannés", rig.app.Find<TextBlock>("etstats").Text);
        Assert.Contains(rig.res.mr.cloud.v_reserves, r => r.lastname == "Petit");
    }

    [AvaloniaFact]
    public void A_line_at_the_typing_limit_still_takes_a_scanned_place()
    {
        // A plain formula at 14 in a show of normal price 22 is a seat at 22: the Plein tariff.
        using var rig = new ScanPanelRig(g => g.Seed(id, "1"));
        var plein = rig.res.Lines.Single(l => l.name.Text!.StartsWith("Plein "));
        plein.setcount(98);
        rig.ScanAndValidate(PrepaidGateway.Code(id, 1));
        // The Plein tariff already fits the seat, so no tariff is added to the show.
        Assert.Empty(rig.res.venue.Requests("UPDATESHOW4"));
        // The place takes the line from 98 to 99, and cancelling gives back exactly that one.
        Assert.Equal(99u, plein.count);
        rig.res.Press(rig.res.form.view.cancelbutton);
        Assert.Equal(98u, plein.count);
    }

    [AvaloniaFact]
    public void A_reload_answered_after_the_panel_closed_leaves_the_camera_off_and_lists_nothing()
    {
        using var rig = new ScanPanelRig(g => g.Seed(id, "1"));
        rig.OpenPanel();
        rig.res.Run(1200);
        var loads = rig.res.venue.Requests("GETRESERVES").Count;
        // The order matters here: the answer is held first, then the new reservation makes the
        // panel ask for a reload. The panel is closed only once that request is out, so the answer
        // is sure to arrive at a closed panel.
        rig.res.venue.server.Hold("GETRESERVES");
        rig.res.venue.AddReserve(new VenueReserve { showid = 40, lastname = "Petit", types = "0", printed = "12" });
        rig.app.FramesUntil(() => rig.res.venue.Requests("GETRESERVES").Count > loads, what: "the reload asked");
        rig.res.Press(rig.app.Find<Button>("scanbackbutton"));
        Assert.False(rig.panel.isshown);

        rig.res.venue.server.Release("GETRESERVES");
        rig.app.FramesUntil(() => rig.res.mr.cloud.currequest == 0, what: "the reload answered");
        // Past the time after which a stopped camera is closed.
        rig.app.Frame(400);
        Assert.False(rig.app.camera.isopen);
        // A code that reaches the closed panel must be ignored. If it were listed, the editor's OK
        // button would be hidden as well.
        rig.panel.coderead(PrepaidGateway.Code(id, 1));
        rig.app.Frame(10);
        Assert.Empty(rig.panel.etickets);
        Assert.True(rig.res.form.okbutton.IsVisible);
    }

    [AvaloniaFact]
    public void A_normal_show_price_beyond_any_amount_fails_the_validation_with_its_message()
    {
        // 1e30 fits a double but not a decimal, whose largest value is about 7.9e28, so no seat
        // price can be worked out from it.
        using var rig = new ScanPanelRig(g => g.Seed(id, "1"), venue: d => d.shows.Single(s => s.id == 40).normalshowprice = 1e30);
        rig.OpenPanel();
        rig.app.Find<CheckBox>("etuseexternalscanner").IsChecked = true;
        rig.app.Frame();
        rig.Wedge(PrepaidGateway.Code(id, 1));
        rig.res.Press(rig.panel.validatebutton);
        rig.app.FramesUntil(() => rig.error.Length > 0, what: "the failure shown");

        Assert.Equal(scanetickets.showpriceunreadable, rig.error);
        // The waiting panel must go away on this failure too, or it would stay over a list that
        // can no longer be used.
        Assert.False(rig.panel.waitpanel.IsVisible);
        Assert.Single(rig.panel.etickets);
        Assert.Empty(rig.res.venue.Requests("UPDATESHOW4"));
        Assert.All(rig.res.Lines, l => Assert.Equal(0u, l.count));
    }
}

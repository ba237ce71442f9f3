/*
 * Drives the reservations screen against a local back-end whose GETRESERVES command is made to
 * fail or to answer without its list. A load starts when a show is selected or touched. The tests
 * then run frames until the client has no request left, and check the message, the rows and the
 * number of requests the back-end received.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.LocalBackend;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

// A reservation-list load that fails, comes back broken or empty is said on the screen and
// tried again, each pause longer, until the list comes.
public sealed class ReserveLoadRetryTests
{
    [AvaloniaTheory]
    [InlineData("unreachable")]
    [InlineData("garbage")]
    [InlineData("bad piece")]
    public void A_failed_load_is_said_and_tried_again_with_a_growing_pause(string kind)
    {
        using var rig = new ReservationsRig();
        // The fault has to be in place before the show is selected, because the selection itself
        // sends the first request.
        rig.venue.server.SetFault("GETRESERVES", kind switch
        {
            "unreachable" => BackendFault.Unreachable(),
            "garbage" => BackendFault.Garbage(),
            _ => BackendFault.BadSecondPiece(),
        });
        var k = rig.mr.EntryOf(40);
        rig.mr.showdd.SelectedIndex = k;
        var message = rig.mr.view.loadmessage;
        rig.app.FramesUntil(() => message.IsVisible && rig.mr.cloud.currequest == 0, what: "failure said");
        Assert.StartsWith(mainresrvations.loadfailedtext, message.Text);
        Assert.Contains("1 s", message.Text);
        Assert.False(rig.rl.view.IsVisible);

        // 1,100 ms passes the 1 s pause. The fault is still set, so the second try fails too and
        // the pause doubles to 2 s.
        rig.Run(1_100);
        rig.app.FramesUntil(() => rig.venue.Requests("GETRESERVES").Count == 2 && rig.mr.cloud.currequest == 0, what: "second try");
        Assert.Contains("2 s", message.Text);
        // Only 1,000 ms of the 2 s pause have gone by, so there must be no third request yet.
        rig.Run(1_000);
        Assert.Equal(2, rig.venue.Requests("GETRESERVES").Count);

        rig.venue.server.ClearFaults();
        // This makes 2,100 ms since the second failure. The third try goes out with the faults
        // cleared and brings the list.
        rig.Run(1_100);
        rig.app.FramesUntil(() => rig.rl.view.IsVisible && rig.Idle(), what: "list shown");
        Assert.Equal(3, rig.venue.Requests("GETRESERVES").Count);
        Assert.False(message.IsVisible);
        Assert.Contains(rig.rl.rows, r => r.lastname == "Durand");
    }

    // The back-end scrambles a "€" in one reservation's comment into a piece that fails its
    // check: the list is not shown cut after the reservations before it.
    [AvaloniaFact]
    public void A_list_with_one_unreadable_piece_is_an_error_not_part_of_the_list()
    {
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            // Only reservation 1250 carries the "€", so good reservations stand both before and
            // after the piece that fails.
            for (var i = 1; i <= 301; i++)
                d.reserves.Add(new Kestrivalon.LocalBackend.Venues.VenueReserve
                {
                    id = 1000 + i, showid = 41, lastname = "Client" + i, types = "0", printed = "0",
                    comment = i == 250 ? "acompte 20 € versé" : "",
                });
        }));
        rig.mr.showdd.SelectedIndex = rig.mr.EntryOf(41);
        rig.app.FramesUntil(() => rig.mr.view.loadmessage.IsVisible && rig.mr.cloud.currequest == 0, what: "failure said");
        Assert.StartsWith(mainresrvations.loadfailedtext, rig.mr.view.loadmessage.Text);
        Assert.False(rig.rl.view.IsVisible);
        // Hiding the view is not enough: the reservations that did arrive must not stay in the
        // client's own list either.
        Assert.DoesNotContain(rig.mr.cloud.v_reserves, r => r.showid == 41);
        Assert.Contains(rig.app.log.Recent(), l => l.Contains("reply unreadable", StringComparison.Ordinal));
    }

    [AvaloniaFact]
    public void A_list_that_comes_back_empty_is_asked_again_before_it_is_believed()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        // Counted after the first good load, so the expected total is relative: one request gets
        // the empty answer and one asks again, hence loads + 2.
        var loads = rig.venue.Requests("GETRESERVES").Count;
        // One answer without its list, then the venue answers again.
        rig.venue.Register("GETRESERVES", _ =>
        {
            // The handler takes itself away on its first call, so just one answer lacks its list.
            rig.venue.Restore();
            return "*OKI*";
        });
        rig.venue.venue.Touch(ReservationsVenue.owner, 40);
        rig.app.FramesUntil(() => rig.venue.Requests("GETRESERVES").Count == loads + 2 && rig.Idle(), what: "asked again");
        Assert.Contains(rig.rl.rows, r => r.lastname == "Durand");
    }
}

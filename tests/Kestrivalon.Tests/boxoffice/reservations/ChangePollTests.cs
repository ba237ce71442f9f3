/*
 * Exercises how the reservations screen follows the chosen show: it asks the show's counter with
 * GETSHOWDIRTYCOUNT and reloads the list with GETRESERVES when another device has changed
 * something. Each test builds its own ReservationsRig, selects a show, then alters the venue or
 * its answers and runs frames until the screen reaches a stated condition. The checks mostly
 * compare request counts taken before and after a change, so the moment of each count matters.
 * Silent reloads are told from chosen ones by whether the wait panel was seen.
 */
using Avalonia;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class ChangePollTests
{
    /// <summary>
    /// One unprinted ticket on show 40. The tests hand it to the venue directly, so no client sends
    /// an ADDRES and the screen can learn of it from its counter poll.
    /// </summary>
    private static VenueReserve Walkin(string lastname) =>
        new() { showid = 40, firstname = "X", lastname = lastname, types = "0", printed = "0", origin = "guichet2:01/03/2024 10:00:00" };

    [AvaloniaFact]
    public void A_reservation_added_on_another_device_appears_within_two_polls_without_the_wait_panel()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        Assert.Single(rig.rl.rows);

        // The second device: its own client of the same back-end, on this screen's frame loop.
        var other = rig.app.screens.current!.Add(new vcloud());
        // Counted before the add, so that the check below can require exactly one reload for it.
        var reloads = rig.venue.Requests("GETRESERVES").Count;
        var answered = false;
        other.OnSuccess += _ => answered = true;
        // The zero is the immediate return of the call; the back-end's answer comes later through
        // OnSuccess, hence the wait on answered.
        Assert.Equal(0, other.addreserve(8, new vcloud.v_reserve { showid = 40, firstname = "X", lastname = "Garnier", types = "0", printed = "0" }, login.loginowner));
        rig.app.FramesUntil(() => answered, what: "the other device's add answered");
        // Counted once the add is answered, so polls sent before the reservation existed do not
        // use up the allowance: with 5 here, the list must show it by the 7th.
        var pollsatadd = rig.venue.Requests("GETSHOWDIRTYCOUNT").Count;

        // Gathered over the frames with |=, because a panel shown for a single frame would be gone
        // by the time the list has two rows.
        var waitshown = false;
        rig.app.FramesUntil(() =>
        {
            waitshown |= rig.mr.waitpanel!.IsVisible;
            return rig.rl.rows.Count == 2;
        }, what: "the other device's reservation listed");
        // Back to zero means that no reload request is left pending once the row is listed.
        Assert.Equal(0, mainresrvations.pleaserefreshreservelist);
        Assert.True(rig.venue.Requests("GETSHOWDIRTYCOUNT").Count - pollsatadd <= 2, "seen within two polls");
        Assert.Equal(reloads + 1, rig.venue.Requests("GETRESERVES").Count);
        Assert.False(waitshown, "a reload caused by another device is silent");
        Assert.Contains(rig.rl.rows, r => r.lastname == "Garnier");
    }

    [AvaloniaFact]
    public void A_reload_leaves_the_list_in_its_place_while_the_show_buttons_are_hidden()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        var toolbar = rig.mr.view.showtools;
        // Measured in window coordinates at each call, so a move of the toolbar above the list
        // shows up here as a different value.
        double Top() => rig.rl.view.TranslatePoint(new Point(0, 0), rig.app.window)!.Value.Y;
        var (top, height) = (Top(), toolbar.Bounds.Height);

        rig.venue.AddReserve(Walkin("Garnier"));
        var during = new List<double>();
        var natural = height;
        rig.app.FramesUntil(() =>
        {
            // Samples are taken just for frames where a reload is requested or running, the time
            // during which the buttons are hidden.
            if (mainresrvations.pleaserefreshreservelist != 0 || rig.mr.refreshingreservelist)
            {
                during.Add(Top());
                natural = Math.Min(natural, NaturalHeight(toolbar));
            }
            return rig.rl.rows.Count == 2 && rig.Idle();
        }, what: "the other device's reservation listed");

        // Assert.All passes on an empty list, so the position check below would prove nothing
        // without at least one sample.
        Assert.NotEmpty(during);
        // The case this is about: at this width the toolbar, without the hidden buttons, is a line shorter.
        Assert.True(natural < height, $"the toolbar is {natural} high without the hidden buttons, {height} with them");
        Assert.All(during, t => Assert.Equal(top, t));
        Assert.Equal(top, Top());
        // The height held during the reload must be released afterwards, or the toolbar could no
        // longer shrink.
        Assert.Equal(0, toolbar.MinHeight);
    }

    // The toolbar's height for what it shows now, without the height it holds.
    private static double NaturalHeight(Kestrivalon.Core.Shell.Toolbar toolbar)
    {
        var held = toolbar.MinHeight;
        // MinHeight is a floor for DesiredSize, so it is lifted for the measure and put back
        // below; otherwise the result would be the held height, and the screen would lose its hold
        // in mid-reload.
        toolbar.MinHeight = 0;
        // Measure takes and returns sizes that include the margins: they are added to the width
        // here and taken off the height below. The width stays the arranged one so that the
        // buttons wrap as on screen, and the endless height lets every line count.
        toolbar.Measure(new Size(toolbar.Bounds.Width + toolbar.Margin.Left + toolbar.Margin.Right, double.PositiveInfinity));
        var height = toolbar.DesiredSize.Height - toolbar.Margin.Top - toolbar.Margin.Bottom;
        toolbar.MinHeight = held;
        return height;
    }

    [AvaloniaFact]
    public void Nothing_is_polled_or_reloaded_while_the_editor_is_open()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        rig.Press(rig.rl.addbutton);
        var polls = rig.venue.Requests("GETSHOWDIRTYCOUNT").Count;
        rig.venue.AddReserve(Walkin("Garnier"));
        // Three seconds cover several poll turns, so an unchanged count shows that polling
        // stopped, not that its turn had yet to come.
        rig.Run(3000);
        Assert.Equal(polls, rig.venue.Requests("GETSHOWDIRTYCOUNT").Count);
        Assert.Single(rig.rl.rows);

        rig.Press(rig.form.view.cancelbutton);
        // The editor was cancelled, so nothing it sent explains the second row: polling resumed
        // and found the change made meanwhile.
        rig.app.FramesUntil(() => rig.rl.rows.Count == 2, what: "reloaded once the editor closed");
    }

    /// <summary>
    /// A readable answer is a number and one more field, as in "0*x" below. Here "5" lacks the
    /// second field, "5*a*b" has one too many and "x*a" has no number.
    /// </summary>
    public static TheoryData<string> Unread => new() { "5", "5*a*b", "x*a", "" };

    [AvaloniaTheory]
    [MemberData(nameof(Unread))]
    public void An_unreadable_counter_changes_nothing_and_the_next_poll_follows_a_second_later(string payload)
    {
        using var rig = new ReservationsRig(setup: v => v.Register("GETSHOWDIRTYCOUNT", _ => "*OKI*" + payload));
        // The entry is selected directly, since no list can load while the counter stays
        // unreadable.
        rig.mr.showdd.SelectedIndex = rig.mr.EntryOf(40);
        rig.Run(3500);
        var n = rig.venue.Requests("GETSHOWDIRTYCOUNT").Count;
        // One poll at the choice and one a second over 3.5 seconds make about 4. A retry on every
        // frame would go far above 5, and giving up would stay at 1.
        Assert.InRange(n, 3, 5);
        Assert.Empty(rig.venue.Requests("GETRESERVES"));
        Assert.False(rig.rl.view.IsVisible);

        // The first readable answer after the choice loads with the wait panel.
        rig.venue.Register("GETSHOWDIRTYCOUNT", _ => "*OKI*0*x");
        var waitshown = false;
        rig.app.FramesUntil(() =>
        {
            waitshown |= rig.mr.waitpanel!.IsVisible;
            return rig.rl.view.IsVisible && rig.rl.rows.Count == 1;
        }, what: "loaded at the first readable answer");
        Assert.True(waitshown);
    }

    [AvaloniaFact]
    public void Poll_errors_are_logged_and_retried_a_second_later()
    {
        using var rig = new ReservationsRig();
        rig.venue.server.SetFault("GETSHOWDIRTYCOUNT", Kestrivalon.LocalBackend.BackendFault.Unreachable());
        rig.mr.showdd.SelectedIndex = rig.mr.EntryOf(40);
        rig.app.FramesUntil(() => rig.app.log.Contains("ongetshowdirtycounterr err"), what: "poll error logged");
        // Counted from the first logged error, so the 2.5 seconds that follow must add 2 or 3 more
        // at one a second.
        var n = rig.app.log.Recent().Count(l => l.Contains("ongetshowdirtycounterr"));
        rig.Run(2500);
        Assert.InRange(rig.app.log.Recent().Count(l => l.Contains("ongetshowdirtycounterr")) - n, 2, 3);
        rig.venue.server.ClearFault("GETSHOWDIRTYCOUNT");
        // The show is not chosen again: the choice made during the fault is still waiting and
        // loads at the first poll that gets through.
        rig.WaitReservations();
        Assert.Single(rig.rl.rows);
    }

    [AvaloniaFact]
    public void The_placeholder_hides_the_list_and_the_previous_show_is_still_followed()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        rig.mr.showdd.SelectedIndex = 0;
        rig.app.Frame();
        Assert.False(rig.rl.view.IsVisible);
        Assert.Equal(40, rig.mr.currentshowid);
        var reloads = rig.venue.Requests("GETRESERVES").Count;
        rig.venue.AddReserve(Walkin("Garnier"));
        rig.app.FramesUntil(() => rig.venue.Requests("GETRESERVES").Count == reloads + 1 && rig.Idle(), what: "silent reload of the previous show");
        // The silent reload fills the client's cache with two reservations, while the hidden list
        // keeps its single row until the show is chosen again.
        Assert.Equal(2, rig.mr.cloud.v_reserves.Count);
        Assert.False(rig.rl.view.IsVisible);
        Assert.Single(rig.rl.rows);

        // Choosing it again loads it with the wait panel, although its counter did not change.
        rig.Choose(40);
        Assert.Equal(reloads + 2, rig.venue.Requests("GETRESERVES").Count);
        Assert.Equal(2, rig.rl.rows.Count);
    }

    // The clock stands still from the choice on: the load must not wait for the next poll's turn.
    [AvaloniaTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Choosing_a_show_polls_at_once_then_loads(bool pollinflight)
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        rig.app.Frame(ms: 100);
        if (pollinflight)
        {
            // The previous show's poll is sent in this frame; its answer is read in a later one, after the choice.
            var polls = rig.venue.Requests("GETSHOWDIRTYCOUNT").Count;
            // A single frame as long as the whole interval makes the next poll due, however long
            // ago the last one went.
            rig.app.Frame(ms: ShowChangePoll.intervalms);
            // Waits in real time without running a frame, so the answer stays unread until after
            // the choice.
            Assert.True(SpinWait.SpinUntil(() => rig.venue.Requests("GETSHOWDIRTYCOUNT").Count == polls + 1, 5000), "the previous show's poll was sent");
        }
        var before = rig.venue.server.requests.Count;
        var at = rig.app.clock.NowMs;

        rig.mr.showdd.SelectedIndex = rig.mr.EntryOf(41);
        // Frames of 0 ms leave the app's clock still, so the limit has to be in real time; the
        // short sleep lets the back-end answer between frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(rig.rl.view.IsVisible && rig.Idle()) && DateTime.UtcNow < deadline)
        {
            rig.app.Frame(ms: 0);
            Thread.Sleep(1);
        }

        Assert.True(rig.rl.view.IsVisible && rig.Idle(), "the chosen show's reservations are listed");
        Assert.Equal(at, rig.app.clock.NowMs);
        Assert.Equal("Martin", Assert.Single(rig.rl.rows).lastname);
        var sent = rig.venue.server.requests.Skip(before).Where(r => r.word is "GETSHOWDIRTYCOUNT" or "GETRESERVES").ToList();
        // The show's id is the third field of the request. Matching it passes over a poll for show
        // 40 that may still be among the requests.
        var first = sent.FindIndex(r => r.word == "GETSHOWDIRTYCOUNT" && r.text!.Split('*')[2] == "41");
        Assert.True(first >= 0, "the chosen show's counter was asked");
        // After the chosen show's counter there is one load and nothing else: no second poll was
        // needed first, and the earlier show's answer caused no extra load.
        Assert.Equal("GETRESERVES", Assert.Single(sent.Skip(first + 1)).word);
    }
}

/*
 * Checks the copying of a show onto several days: Mark opens the calendar and selects days, OK
 * sends one ADDSHOW3 per day, and RunTo waits until the show list has been read again. The tests
 * then compare the venue's stored shows, or the number of requests, with the days marked. They
 * also cover a cancelled calendar, an empty one and copies the back-end refuses.
 */
using Avalonia.Headless.XUnit;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>The chosen show copied onto the days marked in the calendar, without the show editor.</summary>
public sealed class MultiDateCopyTests
{
    private static void Mark(ReservationsRig rig, params DateTime[] days)
    {
        rig.Press(rig.mr.clone2showbutton);
        Assert.True(rig.mr.datesselection.IsVisible);
        // The calendar must open empty each time; in the cancel test the second call proves that
        // the day marked before was dropped.
        Assert.Empty(rig.mr.DPS.SelectedDates);
        foreach (var d in days) rig.mr.DPS.SelectedDates.Add(d);
        rig.app.Frame();
    }

    /// <summary>
    /// The reloads figure is the total since the rig started: the list read at opening is the
    /// first, so 2 means one more after the copies.
    /// </summary>
    private static void RunTo(ReservationsRig rig, int reloads) =>
        rig.app.FramesUntil(() => rig.venue.Requests("GETSHOWS6").Count == reloads && !rig.mr.refreshinprogress
                                  && !rig.mr.datesselection.IsVisible && rig.mr.cloud.currequest == 0, what: "copies sent and list reloaded");

    [AvaloniaFact]
    public void Each_marked_day_gets_a_copy_at_the_show_s_time_and_the_show_stays_chosen()
    {
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            var s = d.shows.Single(x => x.id == 40);
            s.showname = "L'Avare*reprise";
            // The odd seconds and milliseconds show what a copy keeps: hours, minutes and seconds
            // are carried over, the 400 ms are not.
            s.dt = s.dt.AddMinutes(30).AddSeconds(15).AddMilliseconds(400);
        }));
        rig.Choose(40);
        var source = rig.mr.cloud.v_shows[rig.mr.cloud.getshowposfromid(40)];
        var own = source.dt.Date;
        // Marked out of order; the show's own day too.
        Mark(rig, own.AddDays(14), own, own.AddDays(7));
        rig.app.Capture("reservations-multidatecopy");
        rig.Press(rig.mr.datesselection.okbutton);
        RunTo(rig, 2);

        Assert.Equal(3, rig.venue.Requests("ADDSHOW3").Count);
        var copies = rig.venue.Read(d => d.shows.Where(s => s.id != 40 && s.showname.StartsWith("L'Avare")).OrderBy(s => s.id).ToList());
        var time = new TimeSpan(source.dt.Hour, source.dt.Minute, source.dt.Second);
        // Ordered by id, the copies come out in date order although the days were marked as +14,
        // 0, +7: they are sent sorted.
        Assert.Equal([own + time, own.AddDays(7) + time, own.AddDays(14) + time], copies.Select(c => c.dt));
        Assert.All(copies, c =>
        {
            // The star in the source's name is stored as a space in the copies, since the star
            // separates the fields of a request.
            Assert.Equal(("L'Avare reprise", "", "7:Caissier:1:0:0;8:Régisseur:1:0:0"), (c.showname, c.status, c.peoples));
            Assert.Equal((source.prices, source.tva, source.room), (c.prices, c.tva, c.room));
        });
        Assert.Equal(40, rig.mr.selectedshow?.id);
        // Three entries, one per copy: the source still has its star, so its own entry does not
        // end this way.
        Assert.Equal(3, rig.mr.showdd.Items.Select(e => e!.ToString()!).Count(t => t.EndsWith("CAV L'Avare reprise")));
        Assert.False(rig.mr.waitpanel!.IsVisible);
    }

    [AvaloniaFact]
    public void Cancel_or_no_day_marked_sends_nothing()
    {
        using var rig = new ReservationsRig();
        rig.Choose(40);
        Mark(rig, DateTime.Today.AddDays(30));
        rig.Press(rig.mr.datesselection.cancelbutton);
        Assert.False(rig.mr.datesselection.IsVisible);

        Mark(rig);
        rig.Press(rig.mr.datesselection.okbutton);
        // OK with no day marked still reads the list again, which is why a second GETSHOWS6 is
        // awaited here too.
        RunTo(rig, 2);
        Assert.Empty(rig.venue.Requests("ADDSHOW3"));
    }

    [AvaloniaFact]
    public void A_copy_the_back_end_refuses_is_skipped_and_the_next_day_still_goes()
    {
        using var rig = new ReservationsRig(setup: v => v.Register("ADDSHOW3", _ => "*ERR*refusé"));
        rig.Choose(40);
        Mark(rig, DateTime.Today.AddDays(20), DateTime.Today.AddDays(21));
        rig.Press(rig.mr.datesselection.okbutton);
        RunTo(rig, 2);
        Assert.Equal(2, rig.venue.Requests("ADDSHOW3").Count);
        // A refusal opens no box; both days were tried all the same.
        Assert.False(rig.dlg.isopen);
    }
}

using System.Collections;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.BoxOffice.Reservations;

// The chosen show copied onto every day marked in a calendar, at its own time of day, without the
// show editor: one new show per day, one request at a time.
public sealed partial class mainresrvations
{
    /// <summary>The panel of the calendar with its OK and Cancel.</summary>
    public DatesSelectionView datesselection = null!;

    /// <summary>The calendar; its selection is the list of marked days.</summary>
    public Calendar DPS = null!;

    /// <summary>Answer to the last copy sent: 0 pending, 1 created, -1 refused by the back-end.</summary>
    public int cloned;

    private Kestrivalon.Platform.StepTask? _clone2task;

    private void BuildDatesSelection()
    {
        datesselection = new DatesSelectionView();
        DPS = datesselection.DPS;
        view.AddPanel(datesselection);
        datesselection.okbutton.Click += (_, _) => clone2ok();
        datesselection.cancelbutton.Click += (_, _) => clone2cancel();
    }

    /// <summary>Opens the calendar with no day marked.</summary>
    public void cloneshow2()
    {
        DPS.SelectedDates.Clear();
        datesselection.IsVisible = true;
    }

    public void clone2cancel() => datesselection.IsVisible = false;

    public void clone2ok()
    {
        // A second OK while the run goes would copy the days twice.
        if (_clone2task is { done: false }) return;
        _clone2task = StartCoroutine(clone2doit());
    }

    /// <summary>The marked days, earliest first.</summary>
    public List<DateTime> markeddays() => DPS.SelectedDates.Select(d => d.Date).Distinct().Order().ToList();

    /// <summary>A copy of the show for a new show on the given day, at the show's time of day to the second.</summary>
    public static Kestrivalon.Core.Backend.vcloud.v_show CopyOnDay(Kestrivalon.Core.Backend.vcloud.v_show show, DateTime day)
    {
        var copy = CopyOf(show);
        var t = show.dt;
        copy.dt = new DateTime(day.Year, day.Month, day.Day, t.Hour, t.Minute, t.Second, t.Kind);
        return copy;
    }

    private IEnumerator clone2doit()
    {
        var days = markeddays();
        if (waitpanel is not null) waitpanel.IsVisible = true;
        for (var c = 0; c < days.Count; c++)
        {
            var sel = showdd.SelectedIndex;
            if (sel < 1 || sel - 1 >= ddindexs.Count) break;
            var copy = CopyOnDay(cloud.v_shows[ddindexs[sel - 1]], days[c]);
            cloned = 0;
            // A text that cannot go ends the run; a busy channel (a reload, a poll) only delays it.
            var sent = true;
            yield return ChannelRetry.Send(cloud, () => cloud.addshow(login.loginid, copy, login.loginowner), cloneshow2ok, cloneshow2err, _ => sent = false);
            if (!sent) break;
            while (cloned == 0)
            {
                if (waitpanel is not null) waitpanel.IsVisible = true;
                yield return null;
            }
        }
        if (waitpanel is not null) waitpanel.IsVisible = false;
        datesselection.IsVisible = false;
        // The copied show stays the chosen one: the list reloads with the copies and the screen
        // goes on showing (and polling) what it showed.
        pleaseselectthisshowid = currentshowid;
        refresh();
    }

    public void cloneshow2ok(string payload)
    {
        cloud.OnSuccess -= cloneshow2ok;
        cloud.OnError -= cloneshow2err;
        cloned = 1;
    }

    public void cloneshow2err(string text)
    {
        cloud.OnSuccess -= cloneshow2ok;
        cloud.OnError -= cloneshow2err;
        cloned = -1;
    }
}

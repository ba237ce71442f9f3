using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Signin;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>
/// The real application headless with the reservations screen open against a
/// <see cref="ReservationsVenue"/>, signed in as the venue's member of staff.
/// </summary>
public sealed class ReservationsRig : IDisposable
{
    public ReservationsRig(string rights = "ALL", Action<ReservationsVenue>? setup = null, bool open = true)
    {
        venue = new ReservationsVenue();
        setup?.Invoke(venue);
        app = new TestApp(venue.host.build);
        venue.host.Point();
        login.loginid = ReservationsVenue.staffid;
        login.loginowner = ReservationsVenue.owner;
        login.loginstatus = rights;
        login.loginemail = ReservationsVenue.staffemail;
        ResetStatics();
        if (open) Open();
    }

    public ReservationsVenue venue { get; }

    public TestApp app { get; }

    public mainresrvations mr => app.screens.top!.Find<mainresrvations>()!;

    public reservelist rl => mr.RL;

    public reserveprops form => rl.reserveprop!;

    public Kestrivalon.Core.Shell.dlgbox dlg => mr.dlg;

    /// <summary>Loads screen 2 and waits for its show list.</summary>
    public void Open()
    {
        app.screens.load(ScreenCatalog.reservations);
        WaitShows();
    }

    public void WaitShows() =>
        app.FramesUntil(() => !mr.refreshinprogress && mr.showdd.ItemCount > 1, what: "show list loaded");

    /// <summary>Chooses the show in the dropdown and waits for its reservations.</summary>
    public void Choose(int showid)
    {
        var k = mr.EntryOf(showid);
        Assert.True(k >= 1, $"show {showid} is not in the dropdown");
        mr.showdd.SelectedIndex = k;
        WaitReservations();
    }

    /// <summary>Frames until a reload asked for has run and the list shows the chosen show.</summary>
    public void WaitReservations(string what = "reservations loaded") =>
        app.FramesUntil(() => rl.view.IsVisible && Idle(), what: what);

    public bool Idle() =>
        mainresrvations.pleaserefreshreservelist == 0 && !mr.refreshingreservelist && mr.cloud.currequest == 0 && mr.lastdirtycountvalue != -1;

    /// <summary>
    /// Runs the frames of that much clock time, letting every reply in flight arrive before the
    /// clock moves on (replies come in real time, frames do not wait for them).
    /// </summary>
    public void Run(long ms)
    {
        var end = app.clock.NowMs + ms;
        while (app.clock.NowMs < end)
        {
            app.FramesUntil(() => mr.cloud.ingr3 == 0 && mr.cloud.currequest == 0, what: "replies in flight");
            app.Frame();
        }
    }

    /// <summary>The realised row of a listed reservation: rows have controls only once scrolled into view.</summary>
    public itemrefs Row(string lastname) =>
        rl.ShowRow(rl.rows.Single(r => r.lastname == lastname).reserveid) ?? throw new InvalidOperationException(lastname + " has no row control");

    public IReadOnlyList<reseveitemref> Lines => form.ril.lines;

    /// <summary>Presses a control with the mouse, at its centre.</summary>
    public void Press(Control target)
    {
        app.Frame();
        Assert.True(target.IsEffectivelyVisible, $"{target.Name} is not shown");
        var centre = app.Reachable(target);
        app.window.MouseMove(centre);
        app.window.MouseDown(centre, MouseButton.Left);
        app.window.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }

    /// <summary>Types into a field of the form, replacing what it held.</summary>
    public void Type(TextBox field, string text)
    {
        field.Focus();
        app.Frame();
        field.SelectAll();
        app.window.KeyTextInput(text);
        app.Frame();
    }

    public static void ResetStatics()
    {
        mainresrvations.pleaserefreshreservelist = 0;
        mainresrvations.pleaseremovesceneafterexitprops = -1;
        planninghandoff.editshowid = -1;
        planninghandoff.cloneshowid = -1;
        planninghandoff.pleaserefresh = 0;
        statshandoff.editshowid = -1;
        statshandoff.pleaserefresh = false;
    }

    public void Dispose()
    {
        app.Dispose();
        venue.Dispose();
        login.ResetSignedInState();
        ResetStatics();
    }
}

using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Kestrivalon.Admin.Agenda;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Agenda;

/// <summary>
/// The agenda screen opened headless against the small test venue on a fixed day (Monday 10 March
/// 2025), signed in as the given user; the calendar's "today" is the venue's.
/// </summary>
public sealed class AgendaHost : IDisposable
{
    public static readonly DateTime today = new(2025, 3, 10, 12, 0, 0);

    private readonly TimeProvider _calendarclock;

    public AgendaHost(int userid = 1, string rights = "ALL", int owner = 1, Action<VenueData>? seed = null, bool open = true)
    {
        venueclock = new ManualTimeProvider(today);
        backend = BackendHost.Start();
        venue = SmallVenue.Load(venueclock).AttachTo(backend.server);
        if (seed is not null) venue.Write(seed);
        _calendarclock = CalendarSchedulerUI.clock;
        CalendarSchedulerUI.clock = venueclock;
        app = new TestApp(backend.build);
        backend.Point();
        app.Frame();
        login.loginid = userid;
        login.loginowner = owner;
        login.loginstatus = rights;
        if (open) Open();
    }

    public BackendHost backend { get; }

    public Venue venue { get; }

    public ManualTimeProvider venueclock { get; }

    public TestApp app { get; }

    public Screen screen => app.screens.current!;

    public theagenda agenda => screen.Find<theagenda>()!;

    public CalendarSchedulerUI calendar => agenda.calendar;

    /// <summary>Opens screen 14 and waits until its load chain has drawn the calendar.</summary>
    public void Open()
    {
        app.screens.load(ScreenCatalog.agenda);
        WaitLoaded();
    }

    /// <summary>Waits until the loads are over: the filter shown, no request in flight, the wait panel gone.</summary>
    public void WaitLoaded()
    {
        app.FramesUntil(() => agenda.filterdd.IsVisible && !agenda.cloud.Busy(1) && !agenda.waitpanel.IsVisible, what: "agenda loaded");
        app.Frame(2);
    }

    /// <summary>The requests the venue received, by command word.</summary>
    public int Count(string word) => backend.server.requests.Count(r => r.word == word);

    /// <summary>The items drawn now, as their cell's date, time and title.</summary>
    public List<(DateTime day, string time, string title)> Drawn() =>
        calendar.daysControl.items.Select(i => (i.day!.cellDateTime, i.textTime.Text ?? "", i.textTitle.Text ?? "")).ToList();

    public void Click(Control target) => UiClicks.Click(app, target);

    /// <summary>Steps the week calendar with its next arrow until it shows that row of the month.</summary>
    public void ToRow(int row)
    {
        for (var i = 0; i < 6 && calendar.weeknum != row; i++) Click(calendar.monthControl.nextMonthImage);
        Assert.Equal(row, calendar.weeknum);
    }

    /// <summary>The drawn item with that title in the row shown.</summary>
    public CalendarSchedulerItem Item(string title) =>
        calendar.daysControl.items.First(i => i.textTitle.Text == title && i.day!.view.IsVisible);

    /// <summary>The venue's agenda events of the owner, as stored now.</summary>
    public List<VenueAgendaEvent> Stored(int owner = 1) => venue.Read(d => d.agendas.Where(e => e.owner == owner).Select(e => e.Copy()).ToList());

    /// <summary>Clicks OK and waits for the reload that follows a saved change.</summary>
    public void SaveAndReload(Control button)
    {
        var loads = Count("GETAGENDA");
        Click(button);
        app.FramesUntil(() => Count("GETAGENDA") > loads, what: "reload after the write");
        WaitLoaded();
    }

    /// <summary>Replaces the field's text as a keyboard would.</summary>
    public void Type(TextBox field, string text)
    {
        field.Focus();
        app.Frame();
        field.SelectAll();
        if (text.Length == 0) app.window.KeyPress(Key.Back, RawInputModifiers.None, PhysicalKey.Backspace, null);
        else app.window.KeyTextInput(text);
        app.Frame();
    }

    /// <summary>The cell that shows the date in the grid now.</summary>
    public CalendarSchedulerDay Cell(DateTime date)
    {
        foreach (var c in calendar.daysControl.cellDays)
            if (c.isEnabled && c.cellDateTime == date.Date) return c;
        throw new InvalidOperationException($"no cell holds {date:d}");
    }

    public void Dispose()
    {
        app.Dispose();
        backend.Dispose();
        CalendarSchedulerUI.clock = _calendarclock;
    }
}

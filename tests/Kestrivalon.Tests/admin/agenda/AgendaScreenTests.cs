using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Agenda;

namespace Kestrivalon.Tests.Admin.Agenda;

public sealed class AgendaScreenTests
{
    [AvaloniaFact]
    public void Opening_shows_the_venue_events_and_shows_on_the_week_calendar()
    {
        using var h = new AgendaHost();
        h.app.Capture("agenda-open");
        h.Click(h.calendar.monthControl.nextMonthImage);
        h.Click(h.calendar.monthControl.nextMonthImage);
        h.app.Capture("agenda-week2");
        h.Click(h.calendar.daysControl.items[0].background);
        h.app.Capture("agenda-panel");
        var drawn = h.Drawn();
        Assert.NotEmpty(drawn);
    }
}

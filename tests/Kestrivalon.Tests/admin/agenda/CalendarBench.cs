/*
 * Puts one CalendarSchedulerUI on a screen of a headless test application and gives the calendar
 * tests short ways to reach its cells, click and hover. The constructor replaces the static clock
 * first, then creates the application and the control, adds the control to the screen and runs two
 * frames, so a test starts from a grid that is laid out. Dispose ends the application and puts the
 * old clock back; a bench left undisposed would leave its date to later tests.
 */
using Avalonia.Controls;
using Kestrivalon.Admin.Agenda;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Agenda;

/// <summary>
/// One calendar control on the test bench, 700 by 510 (cells 100 by 70 in month mode), with
/// today fixed to Monday 10 March 2025.
/// </summary>
public sealed class CalendarBench : IDisposable
{
    public static readonly DateTime today = new(2025, 3, 10);

    private readonly TimeProvider _clock;

    public CalendarBench(int year, int month, int day, bool sundayIsFirst = true, bool neighbours = true, Action<CalendarSchedulerUI>? setup = null)
    {
        _clock = CalendarSchedulerUI.clock;
        CalendarSchedulerUI.clock = new ManualTimeProvider(today.AddHours(12));
        app = new TestApp();
        screen = app.Bench();
        calendar = new CalendarSchedulerUI("benchcalendar")
        {
            year = year,
            month = month,
            day = day,
            sundayIsFirst = sundayIsFirst,
            isIncludeAfterAndBefore = neighbours,
        };
        calendar.root.Width = 700;
        calendar.root.Height = 510;
        calendar.root.HorizontalAlignment = Avalonia.Layout.HorizontalAlignment.Left;
        calendar.root.VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top;
        // Runs before the control joins the screen, so a theme or template changed here is in
        // place for the first frames.
        setup?.Invoke(calendar);
        ((Panel)screen.view!).Children.Add(calendar.root);
        screen.Add(calendar);
        app.Frame(2);
    }

    public TestApp app { get; }

    public Screen screen { get; }

    public CalendarSchedulerUI calendar { get; }

    public CalendarSchedulerDays grid => calendar.daysControl;

    public CalendarSchedulerDay Cell(int row, int column) => grid.cellDays[row, column];

    /// <summary>The labels of a row, left to right, joined by spaces.</summary>
    public string Row(int row) => string.Join(" ", Enumerable.Range(0, 7).Select(c => Cell(row, c).label));

    /// <summary>
    /// Grey neighbouring days carry dates too, so only enabled cells count; First throws when the
    /// month shown does not hold the date.
    /// </summary>
    public CalendarSchedulerDay CellOf(DateTime date) =>
        grid.cellDays.Cast<CalendarSchedulerDay>().First(c => c.isEnabled && c.cellDateTime == date);

    public void Click(Control target) => UiClicks.Click(app, target);

    public void Hover(Control target) => UiClicks.Hover(app, target);

    public void Dispose()
    {
        app.Dispose();
        CalendarSchedulerUI.clock = _clock;
    }
}

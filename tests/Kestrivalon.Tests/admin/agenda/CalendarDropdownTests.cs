/*
 * Drives a CalendarDropdown by mouse: its first text, the popup calendar a click opens on the
 * box's date, a day picked in the next month, and a second click that closes the popup. The
 * calendar clock is static, so the test restores it in the finally block, after the application
 * has been disposed with the try block.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Agenda;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Agenda;

public sealed class CalendarDropdownTests
{
    [AvaloniaFact]
    public void The_date_box_starts_on_today_and_its_popup_picks_another_day()
    {
        var saved = CalendarSchedulerUI.clock;
        // Set before the box is made, because its first text is today's date, written without
        // leading zeros.
        CalendarSchedulerUI.clock = new ManualTimeProvider(new DateTime(2024, 3, 5, 9, 0, 0));
        try
        {
            using var app = new TestApp();
            var screen = app.Bench();
            var box = new CalendarDropdown("datebox");
            ((Panel)screen.view!).Children.Add(box.view);
            screen.Add(box);
            app.Frame(2);
            Assert.Equal("5-3-2024", box.text);
            Assert.False(box.calendarSchedulerUI!.root.IsVisible);

            box.SetDate(2025, 11, 20);
            app.Click("datebox");
            var pop = box.calendarSchedulerUI;
            Assert.True(box.isCalenderDisplay);
            Assert.True(pop.root.IsVisible);
            Assert.Equal((2025, 11, 20, 1), (pop.year, pop.month, pop.day, pop.daysControl.mode));
            Assert.Equal(new DateTime(2025, 11, 20), pop.daysControl.selectedDay!.cellDateTime);

            // To the next month, then a day there.
            app.Click("nextMonthImage");
            // January's grey days can hold a 2 as well; the enabled cell is the one in December.
            var cell = pop.daysControl.cellDays.Cast<CalendarSchedulerDay>().First(c => c.isEnabled && c.cellDateTime.Day == 2);
            UiClicks.Click(app, cell.view);
            Assert.Equal(("2-12-2025", false, false), (box.text, box.isCalenderDisplay, pop.root.IsVisible));

            // The first click reopens the popup and the second closes it, leaving the date alone.
            app.Click("datebox");
            app.Click("datebox");
            Assert.Equal(("2-12-2025", false), (box.text, pop.root.IsVisible));
        }
        finally
        {
            CalendarSchedulerUI.clock = saved;
        }
    }
}

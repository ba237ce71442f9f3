/*
 * Checks how the calendar moves and what it selects: the arrows' steps in month and week mode, the
 * fate of the chosen day when the month changes, and clicks on days and items. Three values have
 * to be told apart: day, which the host sets and month steps can turn to -1; currentDateTime,
 * which a click on a day changes; and the grid's selectedDay, a cell. Navigation is called on the
 * calendar directly, while selection goes through real mouse events and is observed by listeners.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Agenda;

namespace Kestrivalon.Tests.Admin.Agenda;

public sealed class CalendarNavigationTests
{
    // start year, month, row; month-arrow steps (negative: back); where it lands.
    public static TheoryData<int, int, int, int, int, int, int> WeekSteps => new()
    {
        { 2024, 12, 5, 1, 2025, 1, 0 },
        { 2025, 1, 0, -1, 2024, 12, 5 },
        { 2025, 3, 0, 6, 2025, 4, 0 },
        { 2025, 3, 2, 3, 2025, 3, 5 },
        { 2025, 3, 2, -3, 2025, 2, 5 },
    };

    [AvaloniaTheory]
    [MemberData(nameof(WeekSteps))]
    public void Week_mode_steps_row_by_row_through_every_month(int year, int month, int row, int steps, int toyear, int tomonth, int torow)
    {
        using var b = new CalendarBench(year, month, 1, sundayIsFirst: false);
        // The row is set before the switch to week mode, which shows the row that weeknum names.
        b.calendar.weeknum = row;
        b.calendar.setweeksmode();
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            // In week mode these calls step one row and change month only past row 0 or row 5.
            if (steps > 0) b.calendar.NextMonth();
            else b.calendar.PrevMonth();
        }
        // From March, row 2, three steps back pass rows 1 and 0 and land on row 5 of February, a
        // row holding only 3 to 9 March: rows of grey days are not skipped.
        Assert.Equal((toyear, tomonth, torow), (b.calendar.year, b.calendar.month, b.calendar.weeknum));
        // Only the row shown is in view, filling the day area.
        var shown = b.grid.cellDays.Cast<CalendarSchedulerDay>().Where(c => c.view.IsVisible).ToList();
        // Row order and column order are compared too, since Cast walks the array row by row.
        Assert.Equal(Enumerable.Range(0, 7).Select(c => b.Cell(torow, c)), shown);
        // 210 is the top of the day area, so the row shown stands there at full height.
        Assert.All(shown, c => Assert.Equal((100.0, 420.0, 210.0), (c.width, c.height, c.position.Y)));
    }

    [AvaloniaFact]
    public void Month_mode_arrows_step_months_and_years()
    {
        using var b = new CalendarBench(2025, 12, 1);
        b.calendar.NextMonth();
        Assert.Equal((2026, 1), (b.calendar.year, b.calendar.month));
        // Two steps back from January 2026 cross the year again: December, then November 2025.
        b.calendar.PrevMonth();
        b.calendar.PrevMonth();
        Assert.Equal((2025, 11), (b.calendar.year, b.calendar.month));
        b.calendar.PrevYear();
        Assert.Equal((2024, 11, "November 2024"), (b.calendar.year, b.calendar.month, b.calendar.monthControl.monthText.Text));
        // 1 November 2024 is a Friday, column 5 when Sunday comes first.
        Assert.Equal("1", b.Cell(0, 5).label);
    }

    [AvaloniaFact]
    public void The_chosen_day_stays_within_its_month_and_clears_outside_it()
    {
        using var b = new CalendarBench(2025, 3, 10, sundayIsFirst: false);
        b.calendar.setweeksmode();
        b.calendar.NextMonth();
        // One step only moves to the next row of March, so the day is kept.
        Assert.Equal((3, 10), (b.calendar.month, b.calendar.day));
        for (var i = 0; i < 5; i++) b.calendar.NextMonth();
        // Row 1 plus five steps: rows 2 to 5, then row 0 of April, where 10 March is not valid and
        // day becomes -1.
        Assert.Equal((4, 0, -1), (b.calendar.month, b.calendar.weeknum, b.calendar.day));
        b.calendar.PrevMonth();
        // The date chosen last is remembered while day is -1, so day 10 returns with March, even
        // though row 5 does not contain the 10th.
        Assert.Equal((3, 5, 10), (b.calendar.month, b.calendar.weeknum, b.calendar.day));
    }

    [AvaloniaFact]
    public void The_year_arrows_keep_the_day_the_month_arrows_clear()
    {
        using var b = new CalendarBench(2025, 3, 10);
        b.calendar.NextMonth();
        // In month mode one step is enough to leave the month, and the day is cleared at once.
        Assert.Equal(-1, b.calendar.day);
        // The host chose the 15th of April; the date chosen last is still 10 March.
        b.calendar.day = 15;
        b.calendar.NextYear();
        Assert.Equal((2026, 4, 15), (b.calendar.year, b.calendar.month, b.calendar.day));
        // The year step selects from day, the 15th, and not from the remembered 10 March.
        Assert.Equal(new DateTime(2026, 4, 15), b.grid.selectedDay!.cellDateTime);
        Assert.Equal(b.calendar.theme.daySelectedBackground, b.grid.selectedDay.backgroundcolor);
    }

    [AvaloniaFact]
    public void A_day_the_month_does_not_hold_selects_no_cell()
    {
        using var b = new CalendarBench(2025, 3, 10);
        var before = b.grid.selectedDay;
        b.calendar.NextMonth();
        // April has 30 days, so no enabled cell can match 31 after the year step.
        b.calendar.day = 31;
        b.calendar.NextYear();
        Assert.Equal((4, 31), (b.calendar.month, b.calendar.day));
        // selectedDay still refers to the cell chosen in March, but that cell no longer has the
        // selected colour, as the last check shows.
        Assert.Same(before, b.grid.selectedDay);
        Assert.DoesNotContain(b.grid.cellDays.Cast<CalendarSchedulerDay>(), c => c.backgroundcolor == b.calendar.theme.daySelectedBackground);
    }

    [AvaloniaFact]
    public void A_click_on_a_day_selects_it_and_tells_the_host_a_grey_day_does_nothing()
    {
        using var b = new CalendarBench(2025, 3, 12, sundayIsFirst: false);
        var t = b.calendar.theme;
        var chosen = new List<DateTime>();
        // Added once the bench is built, so the list holds what the clicks raise.
        b.calendar.onDateTimeChanged.AddListener(chosen.Add);
        var twelfth = b.grid.selectedDay!;

        // With Monday first, this cell is 24 February, a disabled day: neither the event nor the
        // selection may follow.
        b.Click(b.Cell(0, 0).view);
        Assert.Empty(chosen);
        Assert.Same(twelfth, b.grid.selectedDay);

        b.Click(b.CellOf(CalendarBench.today).view);
        b.Click(b.CellOf(new DateTime(2025, 3, 20)).view);
        Assert.Equal([CalendarBench.today, new DateTime(2025, 3, 20)], chosen);
        Assert.Equal(new DateTime(2025, 3, 20), b.calendar.currentDateTime);
        // A click moves currentDateTime and selectedDay but leaves day at the value the host gave,
        // 12.
        Assert.Equal(12, b.calendar.day);
        Assert.Equal(t.daySelectedBackground, b.grid.selectedDay!.backgroundcolor);
        // The cells chosen before get back the colours of what they hold.
        Assert.Equal(t.dayToDayBackground, b.CellOf(CalendarBench.today).backgroundcolor);
        Assert.Equal(t.dayNormalBackground, twelfth.backgroundcolor);
    }

    [AvaloniaFact]
    public void A_click_on_an_item_selects_it_and_not_its_day()
    {
        // The template's white normal colour lets the checks below tell an item's own background
        // from the theme's selected one.
        using var b = new CalendarBench(2025, 3, 1, setup: c => c.scheduleItemTemplate = () => new CalendarSchedulerItem { normalColor = Rgba.white });
        // Set before the items are added, because their places are worked out when they are drawn.
        b.grid.spacebetweenitem = 20;
        b.calendar.AddItems([new CalendarSchedulerData("A", Rgba.red, 2025, 3, 12, false, 9, 0, "", 1), new CalendarSchedulerData("B", Rgba.red, 2025, 3, 12, false, 10, 0, "", 2)]);
        var chosen = new List<int>();
        var days = new List<DateTime>();
        b.calendar.onScheduleChanged.AddListener(i => chosen.Add(i.data!.dtid));
        b.calendar.onDateTimeChanged.AddListener(days.Add);
        var (a, second) = (b.grid.items[0], b.grid.items[1]);
        var t = b.calendar.theme;

        b.Click(a.background);
        b.Click(second.background);
        Assert.Equal([1, 2], chosen);
        // The item lies over its day's cell, yet the click stops at the item: no date is
        // announced.
        Assert.Empty(days);
        Assert.Same(second, b.grid.selectedItem);
        // Selecting the second item releases the first, which goes back to its own white.
        Assert.Equal((false, Rgba.white), (a.isSelected, a.backgroundcolor));
        Assert.Equal((true, t.itemSelectedBackground), (second.isSelected, second.backgroundcolor));

        b.Hover(a.background);
        // Under the mouse an item borrows the selected colours without being selected.
        Assert.Equal((true, t.itemSelectedBackground, t.itemSelectedTextColor), (a.overed, a.backgroundcolor, a.textcolor));
        b.Hover(b.Cell(4, 4).view);
        Assert.Equal((false, Rgba.white), (a.overed, a.backgroundcolor));
        // The second item keeps its colour with the mouse elsewhere, because it is selected and
        // not merely hovered.
        Assert.Equal(t.itemSelectedBackground, second.backgroundcolor);

        // A redraw remakes the items: none is selected after it.
        b.calendar.AddItem(new CalendarSchedulerData("C", Rgba.red, 2025, 3, 13, false, 9, 0, "", 3));
        Assert.Null(b.grid.selectedItem);
    }
}

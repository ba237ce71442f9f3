/*
 * Checks what the month grid shows: the labels and dates of its 42 cells, their colours, the items
 * drawn in a day and the texts of the headers. Each test builds a CalendarBench on a chosen month
 * and reads the cells back through its Row, Cell and CellOf helpers. Items go in through the
 * calendar's AddItem and AddItems, which redraw the grid at once, so the assertions follow without
 * another frame.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Agenda;

namespace Kestrivalon.Tests.Admin.Agenda;

public sealed class CalendarGridTests
{
    // year, month, Sunday first, row, its seven labels, the date of its first cell.
    public static TheoryData<int, int, bool, int, string, string> Rows => new()
    {
        // June 2025 begins on a Sunday: Monday first puts it last in row 0, after six days of May.
        { 2025, 6, false, 0, "26 27 28 29 30 31 1", "2025-05-26" },
        { 2025, 6, false, 1, "2 3 4 5 6 7 8", "2025-06-02" },
        // March 2025 begins on a Saturday: with Sunday first, the 31st is in row 5, column 1.
        { 2025, 3, true, 0, "23 24 25 26 27 28 1", "2025-02-23" },
        { 2025, 3, true, 5, "30 31 1 2 3 4 5", "2025-03-30" },
        // February 2026 begins on a Sunday: no day of January, March 1 to 14 in rows 4 and 5.
        { 2026, 2, true, 0, "1 2 3 4 5 6 7", "2026-02-01" },
        { 2026, 2, true, 4, "1 2 3 4 5 6 7", "2026-03-01" },
        { 2026, 2, true, 5, "8 9 10 11 12 13 14", "2026-03-08" },
        // January shows December of the year before, December January of the year after.
        { 2025, 1, true, 0, "29 30 31 1 2 3 4", "2024-12-29" },
        { 2024, 12, true, 5, "5 6 7 8 9 10 11", "2025-01-05" },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Rows))]
    public void Days_and_neighbouring_days_fill_their_cells(int year, int month, bool sundayfirst, int row, string labels, string firstdate)
    {
        // The day passed is 1, which every month has, so the same call serves all the rows of the
        // table.
        using var b = new CalendarBench(year, month, 1, sundayfirst);
        Assert.Equal(labels, b.Row(row));
        Assert.Equal(DateTime.Parse(firstdate), b.Cell(row, 0).cellDateTime);
        for (var c = 0; c < 7; c++)
        {
            var cell = b.Cell(row, c);
            // The month number is enough here: 42 days in a row cannot reach the same month of
            // another year.
            var inmonth = cell.cellDateTime.Month == month;
            Assert.Equal(inmonth, cell.isEnabled);
            // Neighbouring days are disabled cells, and they take both disabled colours of the
            // theme.
            if (!inmonth) Assert.Equal((b.calendar.theme.dayDisableTextColor, b.calendar.theme.dayDisableBackground), (cell.textcolor, cell.backgroundcolor));
        }
    }

    [AvaloniaFact]
    public void Without_neighbouring_days_the_free_cells_stay_empty()
    {
        using var b = new CalendarBench(2025, 3, 1, sundayIsFirst: true, neighbours: false);
        // Row joins seven labels with six blanks: six empty labels and "1" give six blanks and
        // then the 1.
        Assert.Equal("      1", b.Row(0));
        // Two numbers and five empty labels: the five blanks at the end are the separators before
        // the empty cells.
        Assert.Equal("30 31     ", b.Row(5));
        Assert.False(b.Cell(5, 2).isEnabled);
    }

    [AvaloniaFact]
    public void The_selected_day_and_today_take_their_colours()
    {
        // The 12th is selected while today is the 10th, so the selected colours and those of today
        // fall on different cells.
        using var b = new CalendarBench(2025, 3, 12, sundayIsFirst: false);
        var t = b.calendar.theme;
        Assert.Same(b.CellOf(new DateTime(2025, 3, 12)), b.grid.selectedDay);
        Assert.Equal((t.daySelectedTextColor, t.daySelectedBackground), (b.grid.selectedDay!.textcolor, b.grid.selectedDay.backgroundcolor));
        var today = b.CellOf(CalendarBench.today);
        Assert.Equal((t.dayToDayTextColor, t.dayToDayBackground), (today.textcolor, today.backgroundcolor));
        var other = b.CellOf(new DateTime(2025, 3, 20));
        Assert.Equal((t.dayNormalTextColor, t.dayNormalBackground), (other.textcolor, other.backgroundcolor));
    }

    [AvaloniaFact]
    public void Items_are_drawn_in_their_day_in_start_order_with_the_count_after_the_day()
    {
        using var b = new CalendarBench(2025, 3, 1, sundayIsFirst: true);
        var c = b.calendar;
        // The empty title makes the drawing fall back on "No title", and 9 h 5 is written 09:05.
        c.AddItem(new CalendarSchedulerData("", Rgba.black, 2025, 3, 12, false, 9, 5, "", 7));
        var twelfth = b.CellOf(new DateTime(2025, 3, 12));
        // The count is part of the day's label, singular for one item and plural from two on.
        Assert.Equal("12 ( 1 event)", twelfth.label);
        c.AddItems(
        [
            new CalendarSchedulerData("Inventaire", Rgba.red, 2025, 3, 12, true, 18, 0, "", 8),
            // Shown greyed in row 5 as a neighbouring day, and not drawn there.
            new CalendarSchedulerData("Avril", Rgba.red, 2025, 4, 2, false, 10, 0, "", 9),
        ]);
        Assert.Equal("12 ( 2 events)", twelfth.label);
        // Y grows upwards in these positions, so the lower item has the smaller value: -15 for the
        // first, -25 for the second, a step of 10.
        var drawn = b.grid.items.Select(i => (i.day, i.textTime.Text, i.textTitle.Text, i.position.Y)).ToList();
        // The full-day item counts as midnight: it comes first, the next one a step lower.
        Assert.Equal([(twelfth, "All day", "Inventaire", -15.0), (twelfth, "09:05", "No title", -25.0)], drawn);
        // The April item is stored although no cell draws it: three items in data, two in the
        // grid.
        Assert.Equal(3, c.data.Count);
        // The item is ten units narrower than its cell, which is 100 wide on this bench.
        Assert.Equal(90, b.grid.items[0].background.Width);
        // The red given to the item is not its text colour: that one comes from the theme.
        Assert.Equal(c.theme.itemNormalTextColor, b.grid.items[0].textcolor);
    }

    [AvaloniaFact]
    public void Clearing_the_items_alone_leaves_each_day_number_without_its_count()
    {
        using var b = new CalendarBench(2025, 3, 1);
        b.calendar.AddItems([new CalendarSchedulerData("A", Rgba.red, 2025, 3, 12, false, 9, 0, "", 1), new CalendarSchedulerData("B", Rgba.red, 2025, 3, 12, false, 10, 0, "", 2)]);
        var twelfth = b.CellOf(new DateTime(2025, 3, 12));
        // The drawn items are children of their day's itemHost, so clearing has to remove these
        // controls as well as empty the two lists.
        Assert.Equal(2, twelfth.itemHost.Children.Count);
        b.calendar.ClearItems();
        // The label loses its bracket with the count: "12 ( 2 events)" goes back to "12".
        Assert.Equal(("12", 0, 0), (twelfth.label, twelfth.itemCount, twelfth.itemHost.Children.Count));
        Assert.Empty(b.grid.items);
        Assert.Empty(b.calendar.data);
    }

    [AvaloniaFact]
    public void The_month_label_follows_the_language()
    {
        using var b = new CalendarBench(2025, 3, 1);
        Assert.Equal("March 2025", b.calendar.monthControl.monthText.Text);
        // YearName brings its own leading blank: 2025, then " an", then a blank and "Mars" make
        // "2025 an Mars".
        b.calendar.language = new CalendarSchedulerLanguage { isYearBeforeMonth = true, YearName = " an", March = "Mars" };
        b.calendar.monthControl.UpdateMonthText();
        Assert.Equal("2025 an Mars", b.calendar.monthControl.monthText.Text);
        // The new language object sets only the year's name and March, so the week header still
        // reads the English day names, from Sunday as the bench has it.
        Assert.Equal(["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"], b.calendar.weekControl.textWeeks.Select(t => t.Text));
    }
}

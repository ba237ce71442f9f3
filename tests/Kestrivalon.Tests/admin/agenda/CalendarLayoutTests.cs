/*
 * Checks where the calendar places its parts on the bench: headers, cells, separating lines, month
 * arrows and border. Two systems of coordinates are compared: the position values have their
 * origin in the middle of the parent and y going up, while the Canvas values start at the top left
 * with y going down. The week mode test also covers the switch to a single tall row and back.
 * Theme values given through the bench's setup are applied before the layout.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Agenda;

namespace Kestrivalon.Tests.Admin.Agenda;

// The bench control is 700 by 510: the day area 700 by 420 under 55 + 35 of headers.
public sealed class CalendarLayoutTests
{
    [AvaloniaFact]
    public void Cells_lines_and_headers_stand_where_the_geometry_puts_them()
    {
        using var b = new CalendarBench(2025, 3, 1);
        // The control's top is at 510 / 2 = 255; taking off the headers, 55 and 35, puts the top
        // of the day area at 165.
        Assert.Equal((new Size(700, 420), new Point(-350, 165)), (b.grid.area, b.grid.position));
        Assert.Equal(new Point(-350, 255), b.calendar.monthControl.position);
        // The week header starts under the month header: 255 - 55 = 200.
        Assert.Equal(new Point(-350, 200), b.calendar.weekControl.position);
        // Cell r, c at (c × W/7 − W/2, (6 − r) × H/6 − H/2), named in row order.
        Assert.Equal(("Cell1", new Point(-350, 210)), (b.Cell(0, 0).view.Name, b.Cell(0, 0).position));
        // Row 5, column 6: x is 6 × 100 - 350 = 250 and y is (6 - 5) × 70 - 210 = -140.
        Assert.Equal(("Cell42", new Point(250, -140)), (b.Cell(5, 6).view.Name, b.Cell(5, 6).position));
        // On the Avalonia canvas, y down from the area's top.
        Assert.Equal((600.0, 350.0), (Canvas.GetLeft(b.Cell(5, 6).view), Canvas.GetTop(b.Cell(5, 6).view)));
        var columns = b.grid.columnlines.Select(l => (l.Name, Canvas.GetLeft(l), l.Height)).ToList();
        Assert.Equal(("Column1", 100.0, 420.0), columns[0]);
        Assert.Equal(("Column6", 600.0, 420.0), columns[5]);
        var rows = b.grid.rowlines.Select(l => (l.Name, Canvas.GetTop(l), l.Width, l.IsVisible)).ToList();
        // Row lines are numbered from the bottom: Row1 is at 350, the top of the last row of
        // cells, and Row6 at 0, the top edge of the area.
        Assert.Equal(("Row1", 350.0, 700.0, true), rows[0]);
        Assert.Equal(("Row6", 0.0, 700.0, true), rows[5]);
        var labels = b.calendar.weekControl.textWeeks.Select(t => Canvas.GetLeft((Control)t.Parent!)).ToList();
        Assert.Equal([0.0, 100.0, 200.0, 300.0, 400.0, 500.0, 600.0], labels);
    }

    [AvaloniaFact]
    public void Week_mode_shows_one_row_at_full_height_and_a_row_outside_the_grid_shows_none()
    {
        using var b = new CalendarBench(2025, 3, 1);
        b.calendar.weeknum = 3;
        b.calendar.setweeksmode();
        // The chosen row moves to the top of the area, y 210, and takes all of its 420 units,
        // whatever its place in the month.
        Assert.Equal((0, new Point(-350, 210), 420.0), (b.grid.mode, b.Cell(3, 0).position, b.Cell(3, 0).height));
        // A row that is not shown is parked at the away position.
        Assert.Equal(new Point(CalendarSchedulerDays.away, CalendarSchedulerDays.away), b.Cell(2, 0).position);
        // The lines were made in month mode and stay as they were.
        Assert.All(b.grid.rowlines, l => Assert.True(l.IsVisible));
        b.calendar.weeknum = 7;
        // Rows run from 0 to 5, so 7 matches none and every cell is hidden.
        b.grid.updatecells(7);
        Assert.DoesNotContain(b.grid.cellDays.Cast<CalendarSchedulerDay>(), c => c.view.IsVisible);
        b.calendar.setmonthsmode();
        // Month mode places all rows again although weeknum is still 7: row 1 is back at 5 × 70 -
        // 210 = 140 with a height of 70.
        Assert.Equal((1, new Point(-350, 140), 70.0), (b.grid.mode, b.Cell(1, 0).position, b.Cell(1, 0).height));
    }

    /// <summary>
    /// The sums come to 184, 222, 450 and 488 for the middle alignment, and to 10, 48, 624 and 662
    /// for both sides; a gap of 10 separates the two arrows of a side.
    /// </summary>
    public static TheoryData<enumHeaderArrowAlign, double, double, double, double> Arrows => new()
    {
        // HW 700, TW 200, every arrow 28 wide.
        { enumHeaderArrowAlign.AlignMiddle, 700 / 2 - 100 - 56 - 10, 350 - 100 - 28, 350 + 100, 350 + 100 + 28 + 10 },
        { enumHeaderArrowAlign.AlignBothSides, 10, 28 + 20, 700 - 56 - 20, 700 - 28 - 10 },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Arrows))]
    public void The_arrows_stand_by_their_alignment_centred_in_height(enumHeaderArrowAlign align, double prevyear, double prevmonth, double nextmonth, double nextyear)
    {
        using var b = new CalendarBench(2025, 3, 1, setup: c => c.theme.headerArrowAlign = align);
        var h = b.calendar.monthControl;
        // An arrow 28 high in a header of 55 leaves 13.5 above it; y goes up, so its top is at
        // -13.5.
        var y = (28 - 55) / 2.0;
        Assert.Equal(new Point(prevyear, y), CalendarSchedulerHeaderMonth.PositionOf(h.prevYearImage));
        Assert.Equal(new Point(prevmonth, y), CalendarSchedulerHeaderMonth.PositionOf(h.prevMonthImage));
        Assert.Equal(new Point(nextmonth, y), CalendarSchedulerHeaderMonth.PositionOf(h.nextMonthImage));
        Assert.Equal(new Point(nextyear, y), CalendarSchedulerHeaderMonth.PositionOf(h.nextYearImage));
        b.Click(h.nextYearImage);
        b.Click(h.prevMonthImage);
        // From March 2025 the year arrow leads to March 2026 and the month arrow back to February,
        // so each image answers with its own step.
        Assert.Equal((2026, 2), (b.calendar.year, b.calendar.month));
    }

    [AvaloniaFact]
    public void Without_a_border_the_frame_is_hidden_else_it_takes_the_border_colour()
    {
        using var b = new CalendarBench(2025, 3, 1, setup: c => c.theme.borderColor = Rgba.red);
        Assert.True(b.calendar.border.IsVisible);
        Assert.All(b.calendar.border.Children, l => Assert.Equal(Rgba.red.ToColor(), ((Avalonia.Media.ISolidColorBrush)((Avalonia.Controls.Shapes.Shape)l).Fill!).Color));
        // The border colour is still red here: isBorder alone decides whether the frame shows.
        b.calendar.theme.isBorder = false;
        b.calendar.UpdateTheme();
        Assert.False(b.calendar.border.IsVisible);
    }
}

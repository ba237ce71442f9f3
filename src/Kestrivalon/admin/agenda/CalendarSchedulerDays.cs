using System.Globalization;
using Avalonia.Controls.Shapes;

namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// The calendar's day grid: 6 rows of 7 cells, made once, laid out for month or week mode, and
/// redrawn with the items of the month shown.
/// </summary>
public sealed class CalendarSchedulerDays
{
    public const int rows = 6;
    public const int columns = 7;

    /// <summary>Where week mode puts the cells of the other rows: far outside the day area.</summary>
    public const double away = 10000;

    private readonly List<Rectangle> _columnlines = new();
    private readonly List<Rectangle> _rowlines = new();

    public CalendarSchedulerDays(CalendarSchedulerUI ui)
    {
        UI = ui;
        contentTransform = new Canvas { Name = "cells" };
        borderTransform = new Canvas { Name = "lines", IsHitTestVisible = false };
        ownerTransform = new Canvas { Name = "days", ClipToBounds = true, Children = { contentTransform, borderTransform } };
    }

    public CalendarSchedulerUI UI;

    /// <summary>Holds the grid lines; it covers the day area.</summary>
    public Canvas borderTransform { get; }

    /// <summary>Holds the cells; it covers the day area.</summary>
    public Canvas contentTransform { get; }

    /// <summary>The day area itself.</summary>
    public Canvas ownerTransform { get; }

    public CalendarSchedulerDay[,] cellDays = new CalendarSchedulerDay[rows, columns];
    public CalendarSchedulerDay? selectedDay;
    public List<CalendarSchedulerItem> items = new();
    public CalendarSchedulerItem? selectedItem;

    /// <summary>1 month mode, 0 week mode.</summary>
    public int mode = 1;

    /// <summary>The height of an item and the step between the items of a cell.</summary>
    public float spacebetweenitem = 10;

    /// <summary>The day area's size, W by H.</summary>
    public Size area { get; private set; }

    /// <summary>The day area's top-left corner from the control's centre (y up).</summary>
    public Point position { get; private set; }

    public bool initialised { get; private set; }

    public IReadOnlyList<Rectangle> columnlines => _columnlines;

    public IReadOnlyList<Rectangle> rowlines => _rowlines;

    private double W => area.Width;

    private double H => area.Height;

    private CalendarSchedulerTheme theme => UI.theme;

    /// <summary>Makes the lines and the cells once, then draws the control's month.</summary>
    public void Initialization()
    {
        if (initialised) return;
        initialised = true;
        UpdateTheme();
        UpdateBorders();
        AddCells();
        UpdateDays(UI.year, UI.month, UI.day, UI.sundayIsFirst);
    }

    /// <summary>Sizes and places the day area under the two headers, from the control's present size.</summary>
    public void UpdateTheme()
    {
        var control = UI.size;
        var top = theme.headerHeight + theme.weekHeight;
        area = new Size(Math.Max(0, control.Width), Math.Max(0, control.Height - top));
        position = new Point(-control.Width / 2, control.Height / 2 - top);
        CalendarPlace.Size(ownerTransform, W, H);
        CalendarPlace.FromCentre(ownerTransform, position, control);
        CalendarPlace.Size(contentTransform, W, H);
        CalendarPlace.Size(borderTransform, W, H);
    }

    public void UpdateBorders()
    {
        if (!theme.isDayBorder) return;
        var brush = theme.dayBorderColor.ToBrush();
        for (var k = 1; k <= 6; k++)
        {
            var column = new Rectangle { Name = "Column" + k, Fill = brush };
            CalendarPlace.Size(column, 1, H);
            CalendarPlace.FromCentre(column, new Point(k * W / columns - W / 2, H / 2), area);
            var row = new Rectangle { Name = "Row" + k, Fill = brush, IsVisible = mode == 1 };
            CalendarPlace.Size(row, W, 1);
            CalendarPlace.FromCentre(row, new Point(-W / 2, k * H / rows - H / 2), area);
            borderTransform.Children.Add(column);
            borderTransform.Children.Add(row);
            _columnlines.Add(column);
            _rowlines.Add(row);
        }
    }

    public void AddCells()
    {
        var n = 0;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                n++;
                var cell = UI.dayCellTemplate();
                cell.view.Name = "Cell" + n.ToString(CultureInfo.InvariantCulture);
                cell.days = this;
                Place(cell, new Point(c * W / columns - W / 2, (6 - r) * H / rows - H / 2), W / columns, H / rows, true);
                cell.SetColors(theme.dayNormalTextColor, theme.dayNormalBackground);
                cell.cellText.Text = n.ToString(CultureInfo.InvariantCulture);
                cell.cellText.HorizontalAlignment = theme.dayTextAnchor.Horizontal();
                cell.cellText.VerticalAlignment = theme.dayTextAnchor.Vertical();
                cell.cellText.TextAlignment = theme.dayTextAnchor.Text();
                contentTransform.Children.Add(cell.view);
                cellDays[r, c] = cell;
                cell.Start();
            }
        }
    }

    /// <summary>Lays the cells out: six rows in month mode, row weeknum alone at full height in week mode.</summary>
    public void updatecells(int weeknum)
    {
        if (!initialised) return;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var cell = cellDays[r, c];
                if (mode == 1) Place(cell, new Point(c * W / columns - W / 2, (6 - r) * H / rows - H / 2), W / columns, H / rows, true);
                else if (r == weeknum) Place(cell, new Point(c * W / columns - W / 2, H / 2), W / columns, H, true);
                else Place(cell, new Point(away, away), W / columns, H, false);
            }
        }
        // Items follow their cell's width until the next redraw remakes them.
        foreach (var item in items)
            if (item.day is not null) item.SetSize(item.day.width - 10, spacebetweenitem);
    }

    /// <summary>The redraw: the days of the month in their cells, their items, and the neighbouring days.</summary>
    public void UpdateDays(int year, int month, int day, bool sundayIsFirst)
    {
        if (!initialised) return;
        ClearItems();
        UI.data.Sort();
        foreach (var cell in cellDays)
        {
            cell.cellText.Text = "";
            cell.isEnabled = false;
        }

        var today = UI.Today();
        var weekday = (int)new DateTime(year, month, 1).DayOfWeek;
        var first = sundayIsFirst ? weekday : (weekday + 6) % 7;
        var count = DateTime.DaysInMonth(year, month);
        for (var d = 1; d <= count; d++)
        {
            var cell = At(first + d - 1);
            var date = new DateTime(year, month, d);
            cell.cellText.Text = d.ToString(CultureInfo.InvariantCulture);
            if (d == day)
            {
                cell.SetColors(theme.daySelectedTextColor, theme.daySelectedBackground);
                selectedDay = cell;
            }
            else if (date == today)
            {
                cell.SetColors(theme.dayToDayTextColor, theme.dayToDayBackground);
            }
            else
            {
                cell.SetColors(theme.dayNormalTextColor, theme.dayNormalBackground);
            }
            AddItems(cell, date);
            cell.cellDateTime = date;
            cell.isEnabled = true;
            if (cell.itemCount == 1) cell.cellText.Text += " ( 1 " + UI.language.singleEvent + ")";
            else if (cell.itemCount > 1) cell.cellText.Text += " ( " + cell.itemCount.ToString(CultureInfo.InvariantCulture) + " " + UI.language.multiEvent + ")";
        }

        if (!UI.isIncludeAfterAndBefore) return;
        var before = new DateTime(year, month, 1).AddMonths(-1);
        var last = DateTime.DaysInMonth(before.Year, before.Month);
        for (var p = first - 1; p >= 0; p--)
            Neighbour(At(p), new DateTime(before.Year, before.Month, last - (first - 1 - p)));
        var after = new DateTime(year, month, 1).AddMonths(1);
        for (var p = first + count; p < rows * columns; p++)
            Neighbour(At(p), new DateTime(after.Year, after.Month, p - (first + count) + 1));
    }

    /// <summary>Destroys the drawn items; each cell that held some shows its day number alone again.</summary>
    public void ClearItems()
    {
        foreach (var item in items)
        {
            if (item.day is null) continue;
            item.day.itemHost.Children.Remove(item.background);
            if (item.day.itemCount == 0) continue;
            item.day.itemCount = 0;
            item.day.cellText.Text = item.day.cellDateTime.Day.ToString(CultureInfo.InvariantCulture);
        }
        items.Clear();
        selectedItem = null;
    }

    /// <summary>Draws into the cell every item of the control's data that starts on the date.</summary>
    public void AddItems(CalendarSchedulerDay cell, DateTime date)
    {
        foreach (var d in UI.data)
        {
            if (!d.startDateTime.IsOn(date)) continue;
            var item = UI.scheduleItemTemplate();
            item.days = this;
            item.day = cell;
            item.SetSize(cell.width - 10, spacebetweenitem);
            item.position = new Point(0, 10 - spacebetweenitem * cell.itemCount - theme.itemTopOffset);
            CalendarPlace.FromTopLeft(item.background, item.position);
            cell.itemHost.Children.Add(item.background);
            item.SetData(d);
            items.Add(item);
            cell.itemCount++;
        }
    }

    public void ChangeDay(CalendarSchedulerDay cell)
    {
        if (selectedDay is not null) Repaint(selectedDay);
        selectedDay = cell;
        cell.SetColors(theme.daySelectedTextColor, theme.daySelectedBackground);
        UI.currentDateTime = cell.cellDateTime;
        UI.onDateTimeChanged.Invoke(cell.cellDateTime);
    }

    public void ChangeItem(CalendarSchedulerItem item)
    {
        if (selectedItem is not null)
        {
            selectedItem.SetBackground(selectedItem.normalColor);
            selectedItem.isSelected = false;
        }
        selectedItem = item;
        item.isSelected = true;
        item.SetBackground(theme.itemSelectedBackground);
        UI.onScheduleChanged.Invoke(item);
    }

    /// <summary>The cell at a position 0 to 41, counted row by row from the top left.</summary>
    public CalendarSchedulerDay At(int p) => cellDays[p / columns, p % columns];

    private void Neighbour(CalendarSchedulerDay cell, DateTime date)
    {
        cell.cellText.Text = date.Day.ToString(CultureInfo.InvariantCulture);
        cell.cellDateTime = date;
        cell.SetColors(theme.dayDisableTextColor, theme.dayDisableBackground);
    }

    // A selected cell given back the colours of what it holds now.
    private void Repaint(CalendarSchedulerDay cell)
    {
        if (!cell.isEnabled) cell.SetColors(theme.dayDisableTextColor, theme.dayDisableBackground);
        else if (cell.cellDateTime == UI.Today()) cell.SetColors(theme.dayToDayTextColor, theme.dayToDayBackground);
        else cell.SetColors(theme.dayNormalTextColor, theme.dayNormalBackground);
    }

    private void Place(CalendarSchedulerDay cell, Point p, double width, double height, bool shown)
    {
        cell.position = p;
        CalendarPlace.Size(cell.view, width, height);
        CalendarPlace.FromCentre(cell.view, p, area);
        // Out of view is also out of reach: no click lands on a cell of another row.
        cell.view.IsVisible = shown;
    }
}

using Avalonia.Controls.Shapes;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// A month calendar: a header with the month and four arrows, the day names, and a grid of 42
/// day cells listing the items given to it. In week mode one row fills the grid. It sends
/// nothing anywhere: a host gives it plain items and handles its two events.
/// </summary>
public sealed class CalendarSchedulerUI : Behaviour
{
    /// <summary>The device's date; tests fix it.</summary>
    public static TimeProvider clock { get; set; } = TimeProvider.System;

    private CalendarSchedulerChangeEvent _onDateTimeChanged = new();
    private CalendarSchedulerItemEvent _onScheduleChanged = new();

    public CalendarSchedulerUI(string name = "calendar")
    {
        this.name = name;
        surface = new Canvas { Name = name + "surface" };
        border = new Grid { Name = name + "border", IsHitTestVisible = false };
        foreach (var (h, v) in new[] { (HorizontalAlignment.Stretch, VerticalAlignment.Top), (HorizontalAlignment.Stretch, VerticalAlignment.Bottom), (HorizontalAlignment.Left, VerticalAlignment.Stretch), (HorizontalAlignment.Right, VerticalAlignment.Stretch) })
        {
            var line = new Rectangle { HorizontalAlignment = h, VerticalAlignment = v };
            if (v == VerticalAlignment.Stretch) line.Width = 1;
            else line.Height = 1;
            border.Children.Add(line);
        }
        root = new Grid { Name = name, ClipToBounds = true, Children = { surface, border } };
        monthControl = new CalendarSchedulerHeaderMonth(this);
        weekControl = new CalendarSchedulerHeaderWeek(this);
        daysControl = new CalendarSchedulerDays(this);
        surface.Children.Add(daysControl.ownerTransform);
        surface.Children.Add(weekControl.ownerTransform);
        surface.Children.Add(monthControl.ownerTransform);
    }

    public CalendarSchedulerTheme theme = new();
    public CalendarSchedulerLanguage language = new();
    public int year = 2023;
    public int month = 10;
    public int weeknum;
    public int day = 1;
    public bool sundayIsFirst = true;
    public bool isIncludeAfterAndBefore = true;

    /// <summary>The control's view, CW by CH; a host gives it its place and size.</summary>
    public Grid root { get; }

    /// <summary>The frame around the control; its lines take the border colour.</summary>
    public Grid border { get; }

    /// <summary>Where the headers and the day area are placed.</summary>
    public Canvas surface { get; }

    public CalendarSchedulerHeaderMonth monthControl;
    public CalendarSchedulerHeaderWeek weekControl;
    public CalendarSchedulerDays daysControl;
    public Func<CalendarSchedulerDay> dayCellTemplate = static () => new CalendarSchedulerDay();
    public Func<CalendarSchedulerItem> scheduleItemTemplate = static () => new CalendarSchedulerItem();
    public DateTime currentDateTime;
    public List<CalendarSchedulerData> data = new();

    public CalendarSchedulerChangeEvent onDateTimeChanged
    {
        get => _onDateTimeChanged;
        set => _onDateTimeChanged = value ?? new CalendarSchedulerChangeEvent();
    }

    public CalendarSchedulerItemEvent onScheduleChanged
    {
        get => _onScheduleChanged;
        set => _onScheduleChanged = value ?? new CalendarSchedulerItemEvent();
    }

    /// <summary>
    /// The control's own rectangle: the size the host set, else the size it was laid out at.
    /// </summary>
    public Size size
    {
        get
        {
            var w = double.IsNaN(root.Width) ? root.Bounds.Width : root.Width;
            var h = double.IsNaN(root.Height) ? root.Bounds.Height : root.Height;
            return new Size(w, h);
        }
    }

    public DateTime Today() => clock.GetLocalNow().Date;

    public override void Start()
    {
        data = new List<CalendarSchedulerData>();
        Initialization(false);
        StartParts();
    }

    /// <summary>What the headers and the grid do when they start: their looks, the labels, the cells.</summary>
    public void StartParts()
    {
        monthControl.Start();
        weekControl.Start();
        daysControl.Initialization();
    }

    public void Initialization(bool isFirst)
    {
        currentDateTime = new DateTime(year, month, day);
        UpdateTheme();
        if (isFirst) daysControl.Initialization();
    }

    /// <summary>The frame: hidden without a border, else every line in the border colour.</summary>
    public void UpdateTheme()
    {
        border.IsVisible = theme.isBorder;
        if (!theme.isBorder) return;
        var brush = theme.borderColor.ToBrush();
        foreach (var child in border.Children)
            if (child is Shape s) s.Fill = brush;
    }

    public void SetDay(int year, int month, int day)
    {
        this.year = year;
        this.month = month;
        this.day = day;
        currentDateTime = new DateTime(year, month, day);
        monthControl.UpdateMonthText();
        Redraw();
    }

    public void AddItem(CalendarSchedulerData item)
    {
        data.Add(item);
        Redraw();
    }

    public void AddItems(IEnumerable<CalendarSchedulerData> list)
    {
        data.AddRange(list);
        Redraw();
    }

    /// <summary>Removes every item; the grid is not redrawn.</summary>
    public void ClearItems()
    {
        daysControl.ClearItems();
        data.Clear();
    }

    public void NextMonth()
    {
        if (daysControl.mode == 1 || weeknum == 5)
        {
            if (daysControl.mode != 1) weeknum = 0;
            month++;
            if (month > 12)
            {
                month = 1;
                year++;
            }
        }
        else
        {
            weeknum++;
        }
        AfterMonthStep();
    }

    public void PrevMonth()
    {
        if (daysControl.mode == 1 || weeknum == 0)
        {
            if (daysControl.mode != 1) weeknum = 5;
            month--;
            if (month < 1)
            {
                month = 12;
                year--;
            }
        }
        else
        {
            weeknum--;
        }
        AfterMonthStep();
    }

    public void NextYear() => YearStep(1);

    public void PrevYear() => YearStep(-1);

    public void setweeksmode()
    {
        daysControl.mode = 0;
        daysControl.updatecells(weeknum);
    }

    public void setmonthsmode()
    {
        daysControl.mode = 1;
        daysControl.updatecells(weeknum);
    }

    private bool CurrentInShownMonth => currentDateTime.Year == year && currentDateTime.Month == month;

    private void AfterMonthStep()
    {
        day = CurrentInShownMonth ? currentDateTime.Day : -1;
        monthControl.UpdateMonthText();
        Redraw();
    }

    private void YearStep(int by)
    {
        year += by;
        if (CurrentInShownMonth) day = currentDateTime.Day;
        monthControl.UpdateMonthText();
        Redraw();
    }

    private void Redraw()
    {
        daysControl.updatecells(weeknum);
        daysControl.UpdateDays(year, month, day, sundayIsFirst);
    }
}

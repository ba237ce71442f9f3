/*
 * Creates seven boxed labels up front, then lays them out in UpdateTheme and names them in
 * UpdateText, both reading the control's current state. Start runs the two in turn; later changes
 * of size, theme, language or first weekday show only when the matching method is called again.
 */
namespace Kestrivalon.Admin.Agenda;

/// <summary>The row of day names under the month header.</summary>
public sealed class CalendarSchedulerHeaderWeek
{
    public CalendarSchedulerHeaderWeek(CalendarSchedulerUI? ui)
    {
        UI = ui;
        ownerTransform = new Canvas { Name = "weekheader" };
        for (var i = 0; i < 7; i++)
        {
            var label = new TextBlock { Name = "weekday" + i, TextAlignment = TextAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
            var box = new Border { Child = label };
            _boxes.Add(box);
            textWeeks.Add(label);
            ownerTransform.Children.Add(box);
        }
    }

    /// <summary>
    /// Runs parallel to textWeeks: the box at an index holds the label at that index, which
    /// UpdateTheme relies on.
    /// </summary>
    private readonly List<Border> _boxes = new();

    public CalendarSchedulerUI? UI;

    /// <summary>The day-name labels, left to right.</summary>
    public List<TextBlock> textWeeks { get; } = new();

    public Canvas ownerTransform { get; }

    /// <summary>The header's top-left corner from the control's centre (y up).</summary>
    public Point position { get; private set; }

    public void Start()
    {
        UpdateTheme();
        UpdateText();
    }

    public void UpdateTheme()
    {
        if (UI?.theme is not { } t || UI.language is null) return;
        var control = UI.size;
        var w = control.Width;
        position = new Point(-control.Width / 2, control.Height / 2 - t.headerHeight);
        CalendarPlace.Size(ownerTransform, w, t.weekHeight);
        CalendarPlace.FromCentre(ownerTransform, position, control);
        ownerTransform.Background = t.weekBackground.ToBrush();
        var n = textWeeks.Count;
        var brush = t.weekTextColor.ToBrush();
        for (var i = 0; i < n; i++)
        {
            // Equal shares of the width line up with the day grid's columns: at 700 wide, box 2
            // starts at 200 and is 100 wide.
            CalendarPlace.Size(_boxes[i], w / n, t.weekHeight);
            CalendarPlace.FromTopLeft(_boxes[i], new Point(i * w / n, 0));
            textWeeks[i].Foreground = brush;
            textWeeks[i].FontSize = Math.Max(1, t.weekTextSize);
        }
    }

    public void UpdateText()
    {
        if (UI?.theme is null || UI.language is null) return;
        // Takes the same sundayIsFirst flag the day grid is drawn with, so names and dates agree
        // only if both are refreshed after it changes.
        var names = UI.language.DayNames(UI.sundayIsFirst);
        for (var i = 0; i < textWeeks.Count && i < names.Length; i++) textWeeks[i].Text = names[i];
    }
}

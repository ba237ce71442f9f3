using Avalonia;
using Avalonia.Media;

namespace Kestrivalon.Admin.Agenda;

/// <summary>The agenda's looks: its calendar's theme and templates, and the date boxes' pop-ups.</summary>
public static class AgendaLook
{
    public static readonly Rgba selectedday = new(0.74f, 0.84f, 1f, 1);
    public static readonly Rgba today = new(1f, 0.96f, 0.78f, 1);
    public static readonly Rgba itembackground = new(0.95f, 0.95f, 0.95f, 1);

    /// <summary>The week calendar: cells draw their own edges, so the grid draws no lines.</summary>
    public static CalendarSchedulerTheme Calendar() => new()
    {
        isDayBorder = false,
        headerHeight = 48,
        headerTextSize = 20,
        headerTextWidth = 220,
        weekHeight = 30,
        daySelectedBackground = selectedday,
        dayToDayBackground = today,
        dayDisableBackground = new Rgba(0.96f, 0.96f, 0.96f, 1),
        itemTopOffset = 30,
        itemSelectedBackground = new Rgba(0.78f, 0.78f, 0.78f, 1),
    };

    public static CalendarSchedulerTheme Popup() => new()
    {
        headerHeight = 40,
        headerTextSize = 16,
        headerTextWidth = 150,
        weekHeight = 26,
        weekTextSize = (int)Kestrivalon.Core.Shell.Tokens.SmallSize,
        dayTextAnchor = TextAnchor.MiddleCenter,
        daySelectedBackground = selectedday,
        dayToDayBackground = today,
    };

    public static CalendarSchedulerDay Cell()
    {
        var cell = new CalendarSchedulerDay();
        cell.cellBackground.BorderBrush = new SolidColorBrush(Color.FromRgb(0xB0, 0xB0, 0xB0));
        // Left and top edges: a cell drawn later never covers them.
        cell.cellBackground.BorderThickness = new Thickness(1, 1, 0, 0);
        return cell;
    }

    public static CalendarSchedulerItem Item() => new() { normalColor = itembackground };

    /// <summary>The dot before a room's name.</summary>
    public static Geometry Point() => new EllipseGeometry(new Rect(0, 0, 10, 10));
}

using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// The agenda's looks: its calendar's theme and templates, and the date boxes' pop-ups, all in the
/// house's colours and type scale.
/// </summary>
public static class AgendaLook
{
    public static readonly Rgba text = Rgba.From(Tokens.TextColor);
    public static readonly Rgba muted = Rgba.From(Tokens.MutedColor);
    public static readonly Rgba surface = Rgba.From(Tokens.SurfaceColor);
    public static readonly Rgba line = Rgba.From(Tokens.LineColor);
    public static readonly Rgba selectedday = Rgba.From(Tokens.SelectionColor);
    public static readonly Rgba today = Rgba.From(Tokens.TodayColor);
    /// <summary>An item's ground, and that of the neighbouring months' days.</summary>
    public static readonly Rgba itembackground = Rgba.From(Tokens.PageColor);

    /// <summary>The week calendar: cells draw their own edges, so the grid draws no lines.</summary>
    public static CalendarSchedulerTheme Calendar() => Colours(new()
    {
        isDayBorder = false,
        headerHeight = 48,
        headerTextSize = (int)Tokens.HeadingSize,
        headerTextWidth = 220,
        weekHeight = 30,
        dayDisableBackground = itembackground,
        itemTopOffset = 30,
        itemSelectedBackground = line,
    });

    public static CalendarSchedulerTheme Popup() => Colours(new()
    {
        headerHeight = 40,
        headerTextSize = (int)Tokens.BodySize,
        headerTextWidth = 150,
        weekHeight = 26,
        weekTextSize = (int)Tokens.SmallSize,
        dayTextAnchor = TextAnchor.MiddleCenter,
        dayDisableBackground = itembackground,
    });

    // The colours both calendars share.
    private static CalendarSchedulerTheme Colours(CalendarSchedulerTheme t)
    {
        t.borderColor = line;
        t.dayBorderColor = line;
        t.headerBackground = t.weekBackground = t.dayNormalBackground = surface;
        t.headerTextColor = t.weekTextColor = t.dayNormalTextColor = text;
        t.daySelectedTextColor = t.dayToDayTextColor = text;
        t.itemNormalTextColor = t.itemSelectedTextColor = text;
        t.dayDisableTextColor = muted;
        t.daySelectedBackground = selectedday;
        t.dayToDayBackground = today;
        return t;
    }

    public static CalendarSchedulerDay Cell()
    {
        var cell = new CalendarSchedulerDay();
        cell.cellBackground.BorderBrush = Tokens.Line;
        // Left and top edges: a cell drawn later never covers them.
        cell.cellBackground.BorderThickness = new Thickness(Tokens.Hairline, Tokens.Hairline, 0, 0);
        return cell;
    }

    public static CalendarSchedulerItem Item() => new() { normalColor = itembackground };

    /// <summary>The dot before a room's name.</summary>
    public static Geometry Point() => new EllipseGeometry(new Rect(0, 0, 10, 10));
}

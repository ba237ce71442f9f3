/*
 * Builds the calendar's top bar once in the constructor, then styles and fills it on request.
 * UpdateTheme copies the control's size and theme into canvas positions, colours and arrow
 * pictures, while UpdateMonthText writes the label from the control's month, year and language.
 * Nothing here watches for changes, so a new size or theme shows only after UpdateTheme runs
 * again, and a new month only after UpdateMonthText. Arrow clicks go straight to the control's
 * paging methods; this class keeps no date of its own.
 */
using System.Globalization;
using Avalonia.Input;

namespace Kestrivalon.Admin.Agenda;

/// <summary>The calendar's top row: the month and year, and the four arrows around them.</summary>
public sealed class CalendarSchedulerHeaderMonth
{
    /// <summary>The arrows' box, in canvas units.</summary>
    public const double arrowsize = 28;

    public CalendarSchedulerHeaderMonth(CalendarSchedulerUI? ui)
    {
        UI = ui;
        monthText = new TextBlock { Name = "monthText", TextAlignment = TextAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        labelbox = new Border { Child = monthText };
        // The handlers read the UI field at click time, so a control assigned later is the one
        // paged, and a click with none does nothing.
        prevYearImage = Arrow("prevYearImage", "«", () => UI?.PrevYear());
        prevMonthImage = Arrow("prevMonthImage", "‹", () => UI?.PrevMonth());
        nextMonthImage = Arrow("nextMonthImage", "›", () => UI?.NextMonth());
        nextYearImage = Arrow("nextYearImage", "»", () => UI?.NextYear());
        // The label box comes first so that the arrows are drawn above it where a wide label box
        // overlaps them.
        ownerTransform = new Canvas { Name = "monthheader", Children = { labelbox, prevYearImage, prevMonthImage, nextMonthImage, nextYearImage } };
    }

    public CalendarSchedulerUI? UI;

    public Border prevMonthImage { get; }

    public Border nextMonthImage { get; }

    public Border prevYearImage { get; }

    public Border nextYearImage { get; }

    public TextBlock monthText { get; }

    /// <summary>The header's own rectangle, HW by HH.</summary>
    public Canvas ownerTransform { get; }

    /// <summary>The header's top-left corner from the control's centre (y up).</summary>
    public Point position { get; private set; }

    private readonly Border labelbox;

    /// <summary>What the control does when it starts: its looks, then its label.</summary>
    public void Start()
    {
        UpdateTheme();
        UpdateMonthText();
    }

    /// <summary>
    /// Leaves everything as it was while the control, its theme or its language is missing. The
    /// label's colour is not set here but in UpdateMonthText, so a theme change needs both calls.
    /// </summary>
    public void UpdateTheme()
    {
        if (UI?.theme is not { } t || UI.language is null) return;
        var control = UI.size;
        var hw = control.Width;
        var hh = (double)t.headerHeight;
        position = new Point(-control.Width / 2, control.Height / 2);
        CalendarPlace.Size(ownerTransform, hw, hh);
        CalendarPlace.FromCentre(ownerTransform, position, control);
        ownerTransform.Background = t.headerBackground.ToBrush();

        var tw = (double)t.headerTextWidth;
        // Keeps the font size positive when the theme gives zero or less.
        monthText.FontSize = Math.Max(1, t.headerTextSize);
        CalendarPlace.Size(labelbox, tw, hh);
        CalendarPlace.FromTopLeft(labelbox, new Point(hw / 2 - tw / 2, 0));

        var brush = t.headerTextColor.ToBrush();
        Look(prevMonthImage, t.headerPrevMonthIcon, brush);
        Look(nextMonthImage, t.headerNextMonthIcon, brush);
        Look(prevYearImage, t.headerPrevYearIcon, brush);
        Look(nextYearImage, t.headerNextYearIcon, brush);

        // Look swaps only an arrow's child, so these widths remain the box size set in Arrow,
        // whatever the icon's own size.
        double pm = prevMonthImage.Width, nm = nextMonthImage.Width, py = prevYearImage.Width, ny = nextYearImage.Width;
        // Centres the arrows vertically with y upward: a header 40 high gives (28 - 40) / 2 = -6,
        // which FromTopLeft negates into 6 down from the top.
        var y = (prevMonthImage.Height - hh) / 2;
        switch (t.headerArrowAlign)
        {
            // Arrows hug the label box, with 10 between year and month arrows. For a header 700
            // wide and a label 200 wide, the left edges are 184, 222, 450 and 488.
            case enumHeaderArrowAlign.AlignMiddle:
                Put(prevYearImage, hw / 2 - tw / 2 - 2 * pm - 10, y);
                Put(prevMonthImage, hw / 2 - tw / 2 - pm, y);
                Put(nextMonthImage, hw / 2 + tw / 2, y);
                Put(nextYearImage, hw / 2 + tw / 2 + ny + 10, y);
                break;
            // Arrows keep 10 from the header's edges and from each other, regardless of the
            // label's width. At 700 wide, the left edges are 10, 48, 624 and 662.
            case enumHeaderArrowAlign.AlignBothSides:
                Put(prevYearImage, 10, y);
                Put(prevMonthImage, py + 20, y);
                Put(nextMonthImage, hw - 2 * nm - 20, y);
                Put(nextYearImage, hw - nm - 10, y);
                break;
        }
    }

    /// <summary>"March 2024", or with the year first, "2024 March".</summary>
    public void UpdateMonthText()
    {
        if (UI is null) return;
        var name = UI.language.MonthName(UI.month);
        var year = UI.year.ToString(CultureInfo.InvariantCulture) + UI.language.YearName;
        monthText.Text = UI.language.isYearBeforeMonth ? year + " " + name : name + " " + year;
        monthText.Foreground = UI.theme.headerTextColor.ToBrush();
    }

    /// <summary>An arrow's top-left corner from the header's top-left corner (y up).</summary>
    public static Point PositionOf(Border arrow) => new(Canvas.GetLeft(arrow), -Canvas.GetTop(arrow));

    private static Border Arrow(string name, string glyph, Action onclick)
    {
        // The transparent background makes the whole box take the pointer, not just the glyph's
        // strokes. Tag keeps the glyph so that Look can rebuild it whenever the theme has no icon.
        var arrow = new Border
        {
            Name = name,
            Width = arrowsize,
            Height = arrowsize,
            Background = Brushes.Transparent,
            Cursor = new Cursor(StandardCursorType.Hand),
            Tag = glyph,
        };
        PointerClick.Attach(arrow, onclick);
        return arrow;
    }

    /// <summary>
    /// Replaces the child on each call, so a theme can switch between icon and glyph; the brush
    /// colours only the glyph, and an icon keeps its own colours.
    /// </summary>
    private static void Look(Border arrow, IImage? icon, IBrush brush)
    {
        if (icon is not null)
        {
            arrow.Child = new Image { Source = icon };
            return;
        }
        arrow.Child = new TextBlock
        {
            Text = (string)arrow.Tag!,
            Foreground = brush,
            FontSize = arrowsize * 0.8,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
    }

    private static void Put(Border arrow, double x, double y) => CalendarPlace.FromTopLeft(arrow, new Point(x, y));
}

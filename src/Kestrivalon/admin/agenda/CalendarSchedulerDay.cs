using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Agenda;

/// <summary>One day cell of the calendar grid: background, label, and the items of its day.</summary>
public sealed class CalendarSchedulerDay
{
    public CalendarSchedulerDay()
    {
        cellBackground = new Border { Name = "cellBackground" };
        cellText = new TextBlock { Name = "cellText", FontSize = Tokens.SmallSize, Margin = Tokens.CellPadding, TextTrimming = TextTrimming.CharacterEllipsis };
        itemHost = new Canvas { Name = "cellItems" };
        view = new Grid { Background = Brushes.Transparent, Children = { cellBackground, cellText, itemHost } };
        PointerClick.Attach(view, OnClick);
    }

    /// <summary>The cell as the grid places it; named "Cell" and its number.</summary>
    public Grid view { get; }

    public Border cellBackground { get; }

    public TextBlock cellText { get; }

    /// <summary>Holds the drawn items, placed from the cell's top-left corner.</summary>
    public Canvas itemHost { get; }

    public DateTime cellDateTime;
    public CalendarSchedulerDays? days;
    public bool isEnabled;
    public int itemCount;

    /// <summary>Where the grid placed the cell's top-left corner, from the day area's centre (y up).</summary>
    public Point position { get; internal set; }

    public double width => view.Width is var w && double.IsNaN(w) ? 0 : w;

    public double height => view.Height is var h && double.IsNaN(h) ? 0 : h;

    public string label => cellText.Text ?? "";

    /// <summary>A cell that starts puts its grid back in month mode.</summary>
    public void Start()
    {
        if (days is not null) days.mode = 1;
    }

    public void SetColors(Rgba text, Rgba background)
    {
        cellText.Foreground = text.ToBrush();
        cellBackground.Background = background.ToBrush();
        textcolor = text;
        backgroundcolor = background;
    }

    /// <summary>The colours last given, for tests and for the grid's own checks.</summary>
    public Rgba textcolor { get; private set; }

    public Rgba backgroundcolor { get; private set; }

    /// <summary>A click: only a cell that holds a day of the month shown reacts.</summary>
    public void OnClick()
    {
        if (!isEnabled || days is null) return;
        days.ChangeDay(this);
    }
}

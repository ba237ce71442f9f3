/*
 * Builds one day's row of the dashboard: a block of fixed width with the date and four figures is
 * docked left, and a sideways scroller takes the rest. The constructor creates the controls once,
 * without texts or tiles; the code holding the row fills them through the get-only properties.
 */
using Avalonia.Controls.Primitives;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>A day line's controls: the date with the day's figures on the left, the tiles in a sideways scroller.</summary>
public class DayLineView : DockPanel
{
    /// <summary>
    /// The height equals mainstatsnewv2.lineheight, the distance between day lines on the canvas;
    /// changing only one makes the lines overlap or drift apart.
    /// </summary>
    public const double height = 200, datewidth = 150;

    public DayLineView()
    {
        Name = "dayline";
        Height = height;
        date = new TextBlock { Name = "date", FontSize = Tokens.HeadingSize, FontWeight = FontWeight.SemiBold, Foreground = Tokens.OnDark };
        dayamount = Figure("dayamount");
        dayplaces = Figure("dayplaces");
        dayrepas = Figure("dayrepas");
        dayboisson = Figure("dayboisson");
        datebackground = new Border
        {
            Name = "datebackground",
            Width = datewidth,
            Padding = new Thickness(Tokens.Gap),
            Background = Brushes.Transparent,
            Child = new StackPanel { Spacing = Tokens.Tight, Children = { date, dayamount, dayplaces, dayrepas, dayboisson } },
        };
        SetDock(datebackground, Avalonia.Controls.Dock.Left);
        content = new StackPanel { Name = "linecontent", Orientation = Orientation.Horizontal, HorizontalAlignment = HorizontalAlignment.Left };
        scroller = new ScrollViewer
        {
            Name = "linescroller",
            HorizontalScrollBarVisibility = ScrollBarVisibility.Auto,
            VerticalScrollBarVisibility = ScrollBarVisibility.Disabled,
            Content = content,
        };
        // The order matters: a DockPanel gives its last child the remaining space, so the scroller
        // must follow the docked date block to get the row's full leftover width.
        Children.Add(datebackground);
        Children.Add(scroller);
    }

    public TextBlock date { get; }
    public Border datebackground { get; }
    public TextBlock dayamount { get; }
    public TextBlock dayplaces { get; }
    public TextBlock dayrepas { get; }
    public TextBlock dayboisson { get; }

    /// <summary>The tiles, side by side.</summary>
    public StackPanel content { get; }

    public ScrollViewer scroller { get; }

    private static TextBlock Figure(string name) => new() { Name = name, FontSize = Tokens.SmallSize, TextWrapping = TextWrapping.Wrap, Foreground = Tokens.OnDarkMuted };
}

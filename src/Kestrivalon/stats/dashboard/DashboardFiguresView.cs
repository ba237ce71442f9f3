using Avalonia.Controls.Primitives;
using Kestrivalon.Core.Shell;
using ScottPlot.Avalonia;

namespace Kestrivalon.Stats;

/// <summary>
/// The dashboard's sales panels, in a column beside the day lines so that the lines keep the
/// height: the totals, today's figures, the grand total, the 14-day chart and under them the
/// newest reservations, small or large.
/// </summary>
public sealed class DashboardFiguresView
{
    public const double chartwidth = 460, chartheight = 190, summarywidth = 260;

    public DashboardFiguresView(Border lastreservesobj, Border lastresabig)
    {
        totals = new refstatline();
        totals.showname.Text = "Total";
        totals.PanelLayout();
        maininfos = Ui.Text("maininfos", "", HouseStyle.heading);
        bigbigtotaltxt = Ui.Text("bigbigtotaltxt", "", HouseStyle.heading);
        loaderror = Ui.Text("reservesloaderror", "", HouseStyle.error);
        loaderror.IsVisible = false;
        lc = new AvaPlot { Name = "lc", Height = chartheight };
        lastrcontent = new StackPanel { Name = "lastrcontent" };
        lastrcontentbig = new StackPanel { Name = "lastrcontentbig", Spacing = Tokens.Gap };

        var today = Ui.Stack(Ui.Text(null, "Aujourd'hui", HouseStyle.muted), maininfos);
        var total = Ui.Stack(Ui.Text(null, "Total : montant, imprimés, moyenne, spectacles, moyenne", HouseStyle.muted), bigbigtotaltxt);
        total.Margin = new Thickness(Tokens.Wide, 0, 0, 0);
        Grid.SetColumn(total, 1);
        var summary = new Grid { Name = "figuressummary", ColumnDefinitions = new ColumnDefinitions("Auto,*"), Children = { today, total } };
        var head = Ui.Stack(totals.view, loaderror, summary, lc);
        head.Name = "figurespanel";
        DockPanel.SetDock(head, Dock.Top);
        var small = Scroll("lastrscroll", lastrcontent);
        // The large list takes the small one's place and the chart's room, never lies over them.
        void Large() => small.IsVisible = lc.IsVisible = !lastresabig.IsVisible;
        Large();
        lastresabig.PropertyChanged += (_, e) =>
        {
            if (e.Property == Visual.IsVisibleProperty) Large();
        };
        var bighead = Ui.Text(null, "Dernières réservations", HouseStyle.heading);
        DockPanel.SetDock(bighead, Dock.Top);
        lastresabig.Child = new DockPanel { Children = { bighead, Scroll("lastrscrollbig", lastrcontentbig) } };
        lastreservesobj.Child = new DockPanel { Name = "figuresside", Children = { head, new Panel { Children = { small, lastresabig } } } };
    }

    public refstatline totals { get; }
    public TextBlock maininfos { get; }
    public TextBlock bigbigtotaltxt { get; }

    /// <summary>Says that the reservations could not be read and the figures shown are the last ones read.</summary>
    public TextBlock loaderror { get; }

    /// <summary>The amounts of the last fourteen days: this week against the week before.</summary>
    public AvaPlot lc { get; }

    public StackPanel lastrcontent { get; }
    public StackPanel lastrcontentbig { get; }

    private static ScrollViewer Scroll(string name, Control content) => new()
    {
        Name = name,
        VerticalScrollBarVisibility = ScrollBarVisibility.Auto,
        HorizontalScrollBarVisibility = ScrollBarVisibility.Disabled,
        VerticalAlignment = VerticalAlignment.Stretch,
        Content = content,
    };
}

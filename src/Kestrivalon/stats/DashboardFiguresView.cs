using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Layout;
using Kestrivalon.Core.Shell;
using ScottPlot.Avalonia;

namespace Kestrivalon.Stats;

/// <summary>
/// The dashboard's sales panels: under the day lines the totals row, today's figures, the grand
/// total, the 14-day chart and the newest reservations; beside them the large newest list.
/// </summary>
public sealed class DashboardFiguresView
{
    public const double chartwidth = 460, chartheight = 210, summarywidth = 260, biglistwidth = 580;

    public DashboardFiguresView(Border lastreservesobj, Border lastresabig)
    {
        totals = new refstatline();
        totals.showname.Text = "Total";
        maininfos = Ui.Text("maininfos", "", HouseStyle.heading);
        bigbigtotaltxt = Ui.Text("bigbigtotaltxt", "", HouseStyle.heading);
        loaderror = Ui.Text("reservesloaderror", "", HouseStyle.error);
        loaderror.IsVisible = false;
        lc = new AvaPlot { Name = "lc", Width = chartwidth, Height = chartheight };
        lastrcontent = new StackPanel { Name = "lastrcontent" };
        lastrcontentbig = new StackPanel { Name = "lastrcontentbig" };

        // The totals row takes the whole width; under it today's line and the grand total, the
        // chart and the newest reservations side by side.
        var summary = Ui.Stack(
            Ui.Text(null, "Aujourd'hui", HouseStyle.muted), maininfos,
            Ui.Text(null, "Total : montant, imprimés, moyenne, spectacles, moyenne", HouseStyle.muted), bigbigtotaltxt);
        var small = Scroll("lastrscroll", lastrcontent);
        small.Height = chartheight;
        var under = new DockPanel { Name = "figuresunder" };
        DockPanel.SetDock(summary, Dock.Left);
        DockPanel.SetDock(lc, Dock.Left);
        summary.Width = summarywidth;
        under.Children.Add(summary);
        under.Children.Add(lc);
        under.Children.Add(small);
        var panel = Ui.Stack(refstatline.Headers("totalsheaders"), totals.view, loaderror, under);
        panel.Name = "figurespanel";
        panel.Margin = new Thickness(0, Tokens.Gap, 0, 0);
        lastreservesobj.Child = panel;

        var big = Scroll("lastrscrollbig", lastrcontentbig);
        big.Width = biglistwidth;
        lastresabig.Child = Ui.Stack(Ui.Text(null, "Dernières réservations", HouseStyle.heading), big);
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

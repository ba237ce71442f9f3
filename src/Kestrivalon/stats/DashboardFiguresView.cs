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
    public const double chartwidth = 460, chartheight = 210, smalllistwidth = 420;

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

        var figures = Ui.Stack(refstatline.Headers("totalsheaders"), totals.view, loaderror,
            Ui.Row(Ui.Text(null, "Aujourd'hui :", HouseStyle.muted), maininfos),
            Ui.Row(Ui.Text(null, "Total :", HouseStyle.muted), bigbigtotaltxt));
        var small = Scroll("lastrscroll", lastrcontent);
        small.Width = smalllistwidth;
        small.Height = chartheight;
        var panel = new DockPanel { Name = "figurespanel", Margin = new Thickness(0, Tokens.Gap, 0, 0) };
        DockPanel.SetDock(small, Dock.Right);
        DockPanel.SetDock(lc, Dock.Right);
        panel.Children.Add(small);
        panel.Children.Add(lc);
        panel.Children.Add(figures);
        lastreservesobj.Child = panel;

        var big = Scroll("lastrscrollbig", lastrcontentbig);
        big.Width = smalllistwidth + 160;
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

using Avalonia.Controls.Primitives;
using Avalonia.Controls.Templates;
using Avalonia.Styling;
using Kestrivalon.Core.Shell;
using ScottPlot.Avalonia;

namespace Kestrivalon.Stats;

/// <summary>
/// The statistics list: one row per show of the window over the totals row, the 14-day chart and
/// the newest reservations. It lies over the dashboard on the same screen; its controls are named
/// apart from the dashboard's, which stays under it.
/// </summary>
public sealed class StatsListView : Border
{
    public const string emptytext = "Aucun spectacle dans la période choisie";

    public StatsListView()
    {
        Name = "statslist";
        Background = Tokens.Page;
        IsVisible = false;
        backbutton = Ui.Back("listbackbutton");
        dashboardbutton = Ui.Button("dashboardbutton", "Tableau de bord");
        reloadbutton = Ui.Button("listreloadbutton", "Recharger");
        refreshbutton = Ui.Button("listrefreshbutton", "Actualiser la liste");
        curdt = new ClockText("listcurdt", ClockText.datetimems, HouseStyle.muted);
        showfilter = Ui.Field("listshowfilter", "Spectacle", 170);
        roomfilter = Ui.Field("listroomfilter", "Salle", 90);
        startdatefilter = Ui.Field("liststartdatefilter", null, 175);
        enddatefilter = Ui.Field("listenddatefilter", "Sans fin", 175);
        rows = new ListBox
        {
            Name = "listrows",
            // The row controls belong to their rows: a container shows the row it is given and
            // never keeps another row's controls when it is recycled.
            ItemTemplate = new FuncDataTemplate<refstatline>((r, _) => r?.ListView(), supportsRecycling: false),
            ItemsPanel = new FuncTemplate<Panel?>(() => new VirtualizingStackPanel()),
        };
        ScrollViewer.SetHorizontalScrollBarVisibility(rows, ScrollBarVisibility.Disabled);
        // The rows line up with the headers: no container padding.
        rows.Styles.Add(new Style(x => x.OfType<ListBoxItem>()) { Setters = { new Setter(TemplatedControl.PaddingProperty, new Thickness(0)) } });
        empty = Ui.Text("listempty", emptytext, HouseStyle.muted);
        empty.IsVisible = false;
        empty.HorizontalAlignment = HorizontalAlignment.Center;
        empty.VerticalAlignment = VerticalAlignment.Top;
        empty.Margin = new Thickness(0, Tokens.Wide);

        totals = new refstatline("listtotals");
        totals.showname.Text = "Total";
        totals.ListLayout();
        totals.editbutton.IsVisible = false;
        totals.openbutton.IsVisible = false;
        maininfos = Ui.Text("listmaininfos", "", HouseStyle.heading);
        lc = new AvaPlot { Name = "listlc", Width = DashboardFiguresView.chartwidth, Height = DashboardFiguresView.chartheight };
        lastrcontent = new StackPanel { Name = "listlastrcontent" };
        lastrscroll = new ScrollViewer
        {
            Name = "listlastrscroll",
            Height = DashboardFiguresView.chartheight,
            HorizontalScrollBarVisibility = ScrollBarVisibility.Disabled,
            Content = lastrcontent,
        };
        // As on the dashboard: the totals row over today's line, the chart and the newest reservations.
        var today = Ui.Stack(Ui.Text(null, "Aujourd'hui", HouseStyle.muted), maininfos);
        today.Width = DashboardFiguresView.summarywidth;
        var figures = new DockPanel { Name = "listfigures" };
        DockPanel.SetDock(today, Dock.Left);
        DockPanel.SetDock(lc, Dock.Left);
        figures.Children.Add(today);
        figures.Children.Add(lc);
        figures.Children.Add(lastrscroll);
        lastreservesobj = Ui.Stack(totals.view, figures);
        lastreservesobj.Name = "listlastreservesobj";
        lastreservesobj.Margin = new Thickness(0, Tokens.Gap, 0, 0);

        var table = new Grid { Name = "listtable" };
        table.Children.Add(rows);
        table.Children.Add(empty);
        var body = new DockPanel { Name = "listbody" };
        DockPanel.SetDock(lastreservesobj, Dock.Bottom);
        body.Children.Add(lastreservesobj);
        body.Children.Add(table);
        var bar = new TitleBar("Statistiques : liste", backbutton, dashboardbutton, reloadbutton, refreshbutton, curdt);
        var filters = new Toolbar("listfilters",
            Ui.Text(null, "Du"), startdatefilter, Ui.Text(null, "au"), enddatefilter, showfilter, roomfilter);
        filters.Margin = new Thickness(0, 0, 0, Tokens.Gap);
        Child = new FormShell("statslistshell", body, null, bar, filters, refstatline.ListHeaders("listheaders"));
    }

    /// <summary>Shows the list over the dashboard, or the dashboard again.</summary>
    public void Show(bool on) => IsVisible = on;

    /// <summary>Hides <paramref name="under"/> while the list is shown, so that no control of it lies under the list's.</summary>
    public void Cover(Control under) => PropertyChanged += (_, e) =>
    {
        if (e.Property == IsVisibleProperty) under.IsVisible = !IsVisible;
    };

    public Button backbutton { get; }

    /// <summary>Shows the dashboard again (the list keeps running under it).</summary>
    public Button dashboardbutton { get; }

    /// <summary>Reloads the whole screen, the dashboard with it.</summary>
    public Button reloadbutton { get; }

    /// <summary>Loads this list and its figures again.</summary>
    public Button refreshbutton { get; }

    public TextBlock curdt { get; }
    public TextBox showfilter { get; }
    public TextBox roomfilter { get; }
    public TextBox startdatefilter { get; }
    public TextBox enddatefilter { get; }

    /// <summary>The rows, virtualised: only the rows in sight have their controls in the window.</summary>
    public ListBox rows { get; }

    /// <summary>Says that the window holds no show.</summary>
    public TextBlock empty { get; }

    public refstatline totals { get; }
    public TextBlock maininfos { get; }
    public AvaPlot lc { get; }
    public StackPanel lastrcontent { get; }
    public ScrollViewer lastrscroll { get; }
    public StackPanel lastreservesobj { get; }

    /// <summary>The scroll viewer of the rows, once the list is laid out.</summary>
    public ScrollViewer? rowsscroll => rows.Scroll as ScrollViewer;
}

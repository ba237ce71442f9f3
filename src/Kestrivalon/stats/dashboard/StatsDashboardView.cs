using Avalonia.Controls.Primitives;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>The statistics dashboard's controls, named as the controller knows them.</summary>
public sealed class StatsDashboardView : ScreenPage
{
    public static readonly string[] presets =
    [
        "J-8 à J+15", "Cette semaine", "Aujourd'hui et demain", "Période par défaut", "Semaine prochaine",
        "31 prochains jours", "Période fixe 1", "Période fixe 2",
    ];

    /// <summary>
    /// The preset the screen opens on: the 8 days before to the 15 after, under its own name (the
    /// fixed periods' dates may lie in the past).
    /// </summary>
    public const int defaultpreset = 3;

    public const double sidewidth = 430, bigsidewidth = 620;

    public static readonly string[] modes = ["Tous les modes", "Mode 1", "Mode 2", "Mode 3", "Mode 4"];

    public static readonly string[] displaymodes = ["Affichage normal", "Dernières réservations en grand"];

    /// <summary>The board under the lines stays dark: the tiles' data colours are made to read on it.</summary>
    public static readonly IBrush board = Tokens.Board;

    public StatsDashboardView() : base("statsscreen")
    {
        backbutton = Ui.Back();
        refreshbutton = Ui.Button("refreshbutton", "Recharger");
        predefdd = Ui.Choice("predefdd", 210);
        predefdd.ItemsSource = presets;
        predefdd.SelectedIndex = defaultpreset;
        ddownerslist = Ui.Choice("ddownerslist", 210);
        ddownerslist.IsVisible = false;
        modefilter = Ui.Choice("modefilter", 160);
        modefilter.ItemsSource = modes;
        modefilter.SelectedIndex = 0;
        dddisplaymode = Ui.Choice("dddisplaymode", 290);
        dddisplaymode.ItemsSource = displaymodes;
        dddisplaymode.SelectedIndex = 0;
        showfilter = Ui.Field("showfilter", "Spectacle", 170);
        roomfilter = Ui.Field("roomfilter", "Salle", 90);
        startdatefilter = Ui.Field("startdatefilter", null, 175);
        enddatefilter = Ui.Field("enddatefilter", null, 175);
        curdt = new ClockText("curdt", ClockText.datetimems, HouseStyle.muted);
        listerror = Ui.Text("listerror", "", HouseStyle.error);
        listerror.IsVisible = false;
        listerror.Margin = new Thickness(0, 0, 0, Tokens.Gap);
        dirtycounttxt = Ui.Text("dirtycounttxt", "", HouseStyle.muted);
        gatewaysstats = new RichTextLabel { Name = "gatewaysstats", TextWrapping = TextWrapping.NoWrap };
        quotastats = new RichTextLabel { Name = "quotastats", TextWrapping = TextWrapping.NoWrap };
        // The figures' column beside the board; it widens for the large newest list, which the
        // figures view puts in the small one's place.
        lastreservesobj = new Border { Name = "lastreservesobj", Width = sidewidth, Margin = new Thickness(Tokens.Gap, 0, 0, 0) };
        lastresabig = new Border { Name = "lastresabig", IsVisible = false };
        lastresabig.PropertyChanged += (_, e) =>
        {
            if (e.Property == IsVisibleProperty) lastreservesobj.Width = lastresabig.IsVisible ? bigsidewidth : sidewidth;
        };
        content = new Canvas { Name = "content", HorizontalAlignment = HorizontalAlignment.Stretch };
        contentscroll = new ScrollViewer
        {
            Name = "contentscroll",
            VerticalScrollBarVisibility = ScrollBarVisibility.Auto,
            HorizontalScrollBarVisibility = ScrollBarVisibility.Disabled,
            Content = content,
        };
        // The owner and display choices ride in the title bar, so the filters keep to one line
        // and the day lines keep the height.
        var bar = titlebar = new TitleBar("Statistiques", backbutton, refreshbutton, curdt, ddownerslist, dddisplaymode);
        var filters = new Toolbar("filters",
            predefdd, Ui.Text(null, "Du"), startdatefilter, Ui.Text(null, "au"), enddatefilter,
            modefilter, showfilter, roomfilter);
        filters.Margin = new Thickness(0, 0, 0, Tokens.Gap);
        var body = new DockPanel { Name = "board" };
        DockPanel.SetDock(lastreservesobj, Avalonia.Controls.Dock.Right);
        body.Children.Add(lastreservesobj);
        body.Children.Add(new Border { Background = board, CornerRadius = Tokens.Radius, ClipToBounds = true, Child = contentscroll });
        var monitor = new Toolbar("monitor", gatewaysstats, quotastats, dirtycounttxt) { ItemSpacing = Tokens.Wide, LineSpacing = 0 };
        Build("dashboard", body, monitor, bar, filters, listerror);
    }

    public TitleBar titlebar { get; }

    public Button backbutton { get; }
    public Button refreshbutton { get; }
    public ComboBox predefdd { get; }
    public ComboBox ddownerslist { get; }
    public ComboBox modefilter { get; }
    public ComboBox dddisplaymode { get; }
    public TextBox showfilter { get; }
    public TextBox roomfilter { get; }
    public TextBox startdatefilter { get; }
    public TextBox enddatefilter { get; }
    public TextBlock curdt { get; }

    /// <summary>Says that the lists cannot be loaded while the dashboard keeps trying.</summary>
    public TextBlock listerror { get; }

    public TextBlock dirtycounttxt { get; }

    /// <summary>The outside gateways' sales jobs and quota jobs, green while they report.</summary>
    public RichTextLabel gatewaysstats { get; }

    public RichTextLabel quotastats { get; }
    public Border lastreservesobj { get; }
    public Border lastresabig { get; }

    /// <summary>The day lines, 200 apart.</summary>
    public Canvas content { get; }

    public ScrollViewer contentscroll { get; }
}

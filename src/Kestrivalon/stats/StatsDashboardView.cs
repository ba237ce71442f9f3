/*
 * Builds the dashboard's whole control tree in its constructor and exposes the parts through
 * get-only properties, so that other code can fill them and attach behaviour. The toolbar and the
 * error line dock at the top, the counter and the figures frame at the bottom, the large list at
 * the right, and the scrolling day lines take what remains. No event handlers are attached here.
 * The error line, the owners list and the large list start hidden and take no room until they are
 * shown.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Stats;

/// <summary>The statistics dashboard's controls, named as the controller knows them.</summary>
public sealed class StatsDashboardView : DockPanel
{
    public static readonly string[] presets =
    [
        "J-8 à J+15", "Cette semaine", "Aujourd'hui et demain", "Période par défaut", "Semaine prochaine",
        "31 prochains jours", "Période fixe 1", "Période fixe 2",
    ];

    /// <summary>
    /// Entry 0, which stands for no restriction, is the one selected at the start, so it must stay
    /// first.
    /// </summary>
    public static readonly string[] modes = ["Tous les modes", "Mode 1", "Mode 2", "Mode 3", "Mode 4"];

    /// <summary>
    /// Entry 0 matches the starting layout, in which lastresabig is hidden.
    /// </summary>
    public static readonly string[] displaymodes = ["Affichage normal", "Dernières réservations en grand"];

    public StatsDashboardView()
    {
        Name = "statsscreen";
        Background = new SolidColorBrush(Color.FromRgb(0x1c, 0x20, 0x26));
        backbutton = new Button { Name = "backbutton", Content = "Retour" };
        refreshbutton = new Button { Name = "refreshbutton", Content = "Recharger" };
        // Entry 7 is chosen in the layout, so the screen opens on the 8 days before to the 15 after.
        predefdd = new ComboBox { Name = "predefdd", Width = 200, ItemsSource = presets, SelectedIndex = 7 };
        // Starts hidden and without items; both have to be supplied before it is of use.
        ddownerslist = new ComboBox { Name = "ddownerslist", Width = 200, IsVisible = false };
        modefilter = new ComboBox { Name = "modefilter", Width = 150, ItemsSource = modes, SelectedIndex = 0 };
        dddisplaymode = new ComboBox { Name = "dddisplaymode", Width = 220, ItemsSource = displaymodes, SelectedIndex = 0 };
        showfilter = new TextBox { Name = "showfilter", Width = 170, PlaceholderText = "Spectacle" };
        roomfilter = new TextBox { Name = "roomfilter", Width = 90, PlaceholderText = "Salle" };
        startdatefilter = new TextBox { Name = "startdatefilter", Width = 170 };
        enddatefilter = new TextBox { Name = "enddatefilter", Width = 170 };
        curdt = new TextBlock { Name = "curdt", Foreground = Brushes.White, FontSize = 14, VerticalAlignment = VerticalAlignment.Center };
        listerror = new TextBlock { Name = "listerror", Foreground = Brushes.OrangeRed, FontSize = 14, IsVisible = false, Margin = new Thickness(12, 0) };
        dirtycounttxt = new TextBlock { Name = "dirtycounttxt", Foreground = Brushes.Gray, FontSize = 10, Margin = new Thickness(12, 2) };
        // This border and lastresabig are created empty; DashboardFiguresView sets the Child of
        // the two borders handed to its constructor.
        lastreservesobj = new Border { Name = "lastreservesobj" };
        lastresabig = new Border { Name = "lastresabig", IsVisible = false };
        content = new Canvas { Name = "content", HorizontalAlignment = HorizontalAlignment.Stretch };
        contentscroll = new ScrollViewer
        {
            Name = "contentscroll",
            VerticalScrollBarVisibility = ScrollBarVisibility.Auto,
            HorizontalScrollBarVisibility = ScrollBarVisibility.Disabled,
            Content = content,
        };
        // Wraps onto further rows when the window is too narrow, and the docked bar then grows and
        // leaves less height for the day lines.
        var bar = new WrapPanel
        {
            Name = "toolbar",
            Margin = new Thickness(8, 6),
            Children =
            {
                backbutton, Gap(), predefdd, Gap(), ddownerslist, Gap(), Caption("Du"), startdatefilter, Caption("au"), enddatefilter, Gap(),
                modefilter, Gap(), showfilter, Gap(), roomfilter, Gap(), dddisplaymode, Gap(), refreshbutton, Gap(), curdt,
            },
        };
        SetDock(bar, Avalonia.Controls.Dock.Top);
        SetDock(listerror, Avalonia.Controls.Dock.Top);
        SetDock(dirtycounttxt, Avalonia.Controls.Dock.Bottom);
        SetDock(lastresabig, Avalonia.Controls.Dock.Right);
        SetDock(lastreservesobj, Avalonia.Controls.Dock.Bottom);
        // The order of adding decides the layout, since each docked child takes its edge from the
        // space still left. The counter therefore lies below lastreservesobj, which spans the full
        // width, and lastresabig stands above both. contentscroll must stay last, because a
        // DockPanel gives its last child the remainder.
        Children.Add(bar);
        Children.Add(listerror);
        Children.Add(dirtycounttxt);
        Children.Add(lastreservesobj);
        Children.Add(lastresabig);
        Children.Add(contentscroll);
    }

    /// <summary>
    /// The controls are assigned once, in the constructor, so a reference taken from these
    /// properties stays valid for the life of the view.
    /// </summary>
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
    public Border lastreservesobj { get; }
    public Border lastresabig { get; }

    /// <summary>The day lines, 200 apart.</summary>
    public Canvas content { get; }

    public ScrollViewer contentscroll { get; }

    /// <summary>
    /// Returns a new spacer at each call because a control can have only one parent, so a single
    /// shared one could not be placed repeatedly.
    /// </summary>
    private static Control Gap() => new Border { Width = 8 };

    private static TextBlock Caption(string text) =>
        new() { Text = text, Foreground = Brushes.White, VerticalAlignment = VerticalAlignment.Center, Margin = new Thickness(4, 0) };
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Planning;

/// <summary>
/// The planning's layout: the month bar, the grid of week rows, the chosen day's entries below
/// it, the copy panel and the event panel. Rows, cells and entries are made by the month view.
/// </summary>
public sealed class PlanningView : Grid
{
    public static readonly string[] weekdays = ["Lundi", "Mardi", "Mercredi", "Jeudi", "Vendredi", "Samedi", "Dimanche"];

    public PlanningView()
    {
        Name = "planningview";
        Background = new SolidColorBrush(Color.FromRgb(0xee, 0xee, 0xee));

        backbutton = new Button { Name = "backbutton", Content = "Retour", VerticalAlignment = VerticalAlignment.Center };
        prevybutton = BarButton("prevybutton", "Année préc.");
        prevmbutton = BarButton("prevmbutton", "Mois préc.");
        nextmbutton = BarButton("nextmbutton", "Mois suiv.");
        nextybutton = BarButton("nextybutton", "Année suiv.");
        monthtxt = new TextBlock { Name = "monthtxt", FontSize = 24, FontWeight = FontWeight.SemiBold, MinWidth = 140, TextAlignment = TextAlignment.Right, VerticalAlignment = VerticalAlignment.Center };
        yeartxt = new TextBlock { Name = "yeartxt", FontSize = 24, MinWidth = 70, VerticalAlignment = VerticalAlignment.Center };
        var bar = new DockPanel { Margin = new Thickness(8, 6) };
        DockPanel.SetDock(backbutton, Dock.Left);
        bar.Children.Add(backbutton);
        bar.Children.Add(new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 10,
            HorizontalAlignment = HorizontalAlignment.Center,
            Children = { prevybutton, prevmbutton, monthtxt, yeartxt, nextmbutton, nextybutton },
        });

        var header = new UniformGrid { Name = "weekdays", Columns = 7, Rows = 1 };
        foreach (var d in weekdays)
            header.Children.Add(new TextBlock { Text = d, FontWeight = FontWeight.SemiBold, TextAlignment = TextAlignment.Center, Margin = new Thickness(0, 2) });

        parent = new StackPanel { Name = "parent" };
        curdaytxt = new TextBlock { Name = "curdaytxt", FontSize = 18, FontWeight = FontWeight.SemiBold, Margin = new Thickness(4, 10, 4, 4) };
        messparent = new StackPanel { Name = "messparent", Spacing = 4, Margin = new Thickness(4, 0, 4, 12) };
        arrange = new StackPanel { Name = "arrange", Orientation = Orientation.Vertical, Margin = new Thickness(6, 0), Children = { header, parent, curdaytxt, messparent } };
        scroll = new ScrollViewer { Name = "planningscroll", Content = arrange, HorizontalScrollBarVisibility = ScrollBarVisibility.Disabled };

        var page = new DockPanel();
        DockPanel.SetDock(bar, Dock.Top);
        page.Children.Add(bar);
        page.Children.Add(scroll);
        Children.Add(page);

        // Copy panel: a show of the list copied onto the chosen day.
        addshowtitle = new TextBlock { Name = "addshowtitle", FontSize = 18, FontWeight = FontWeight.SemiBold };
        shownamefilter = new TextBox { Name = "shownamefilter", Width = 460, PlaceholderText = "Filtrer sur le nom du spectacle" };
        showlist = new ComboBox { Name = "showlist", Width = 460, PlaceholderText = "Aucun spectacle" };
        addshowok = new Button { Name = "addshowok", HorizontalContentAlignment = HorizontalAlignment.Center, Content = "Copier", MinWidth = 110 };
        addshowcancel = new Button { Name = "addshowcancel", HorizontalContentAlignment = HorizontalAlignment.Center, Content = "Annuler", MinWidth = 110 };
        addshow = Panel("addshow", new StackPanel
        {
            Spacing = 12,
            Children =
            {
                addshowtitle,
                shownamefilter,
                showlist,
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = 16, HorizontalAlignment = HorizontalAlignment.Center, Children = { addshowok, addshowcancel } },
            },
        });
        Children.Add(addshow);

        // Event panel: a dated note with a duration, or a whole day.
        desc = new TextBox { Name = "desc", Width = 420, PlaceholderText = "Description" };
        dateandtimetext = new TextBlock { Name = "dateandtimetext", Text = "Date et heure" };
        datetext = new TextBlock { Name = "datetext", Text = "Date" };
        datetime = new TextBox { Name = "datetime", Width = 300 };
        datetimebutton = new Button { Name = "datetimebutton", Content = "Calendrier", VerticalAlignment = VerticalAlignment.Center };
        alldaylong = new CheckBox { Name = "alldaylong", Content = "Journée entière" };
        durationtext = new TextBlock { Name = "durationtext", Text = "Durée (minutes)" };
        duration = new TextBox { Name = "duration", Width = 120, HorizontalAlignment = HorizontalAlignment.Left };
        durationif = new StackPanel { Name = "durationif", Children = { duration } };
        calendareventerror = new TextBlock { Name = "calendareventerror", Foreground = Brushes.Firebrick, TextWrapping = TextWrapping.Wrap, MaxWidth = 420, IsVisible = false };
        validatebutton = new Button { Name = "validatebutton", HorizontalContentAlignment = HorizontalAlignment.Center, Content = "OK", MinWidth = 110 };
        removecalandareventbutton = new Button { Name = "removecalandareventbutton", HorizontalContentAlignment = HorizontalAlignment.Center, Content = "Supprimer", MinWidth = 110 };
        cancelcalendareventbutton = new Button { Name = "cancelcalendareventbutton", HorizontalContentAlignment = HorizontalAlignment.Center, Content = "Annuler", MinWidth = 110 };
        calendareventpanel = Panel("calendareventpanel", new StackPanel
        {
            Spacing = 8,
            Children =
            {
                new TextBlock { Text = "Événement du planning", FontSize = 18, FontWeight = FontWeight.SemiBold },
                new TextBlock { Text = "Description" },
                desc,
                dateandtimetext,
                datetext,
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = 8, Children = { datetime, datetimebutton } },
                alldaylong,
                durationtext,
                durationif,
                calendareventerror,
                new StackPanel
                {
                    Orientation = Orientation.Horizontal,
                    Spacing = 16,
                    Margin = new Thickness(0, 8, 0, 0),
                    HorizontalAlignment = HorizontalAlignment.Center,
                    Children = { validatebutton, removecalandareventbutton, cancelcalendareventbutton },
                },
            },
        });
        Children.Add(calendareventpanel);
    }

    public Button backbutton { get; }

    public Button prevybutton { get; }

    public Button prevmbutton { get; }

    public Button nextmbutton { get; }

    public Button nextybutton { get; }

    public TextBlock monthtxt { get; }

    public TextBlock yeartxt { get; }

    /// <summary>Holds the week rows of the grid.</summary>
    public StackPanel parent { get; }

    public TextBlock curdaytxt { get; }

    /// <summary>Holds the chosen day's entries.</summary>
    public StackPanel messparent { get; }

    /// <summary>The grid and the day's entries, one above the other.</summary>
    public StackPanel arrange { get; }

    public ScrollViewer scroll { get; }

    public Border addshow { get; }

    public TextBlock addshowtitle { get; }

    public TextBox shownamefilter { get; }

    public ComboBox showlist { get; }

    public Button addshowok { get; }

    public Button addshowcancel { get; }

    public Border calendareventpanel { get; }

    public TextBox desc { get; }

    public TextBlock dateandtimetext { get; }

    public TextBlock datetext { get; }

    public TextBox datetime { get; }

    public Button datetimebutton { get; }

    public CheckBox alldaylong { get; }

    public TextBlock durationtext { get; }

    public TextBox duration { get; }

    public StackPanel durationif { get; }

    /// <summary>Why the typed event cannot be sent; hidden while there is nothing to say.</summary>
    public TextBlock calendareventerror { get; }

    public Button validatebutton { get; }

    public Button removecalandareventbutton { get; }

    public Button cancelcalendareventbutton { get; }

    /// <summary>A week row of the grid: seven cells side by side.</summary>
    public static UniformGrid MakeRow(int index) => new() { Name = "row" + index, Columns = 7, Rows = 1 };

    private static Button BarButton(string name, string text) => new() { Name = name, Content = text, VerticalAlignment = VerticalAlignment.Center };

    private static Border Panel(string name, Control content) => new()
    {
        Name = name,
        IsVisible = false,
        ZIndex = 50,
        Background = Brushes.White,
        BorderBrush = Brushes.Gray,
        BorderThickness = new Thickness(1),
        CornerRadius = new CornerRadius(8),
        Padding = new Thickness(24),
        HorizontalAlignment = HorizontalAlignment.Center,
        VerticalAlignment = VerticalAlignment.Center,
        BoxShadow = BoxShadows.Parse("0 4 16 0 #60000000"),
        Child = content,
    };

    /// <summary>What a rich-text label of the planning shows by default.</summary>
    public static RichTextLabel Label(string name, double size, IBrush foreground) => new()
    {
        Name = name,
        FontSize = size,
        Foreground = foreground,
        TextWrapping = TextWrapping.NoWrap,
        TextTrimming = TextTrimming.CharacterEllipsis,
    };
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The layout of the reservations screen: the home button and the show filters, the show
/// dropdown with the show operations, and below them the reservations view; the reservation editor is laid over
/// the whole screen, and the show editor over the screen and its zoom. Its controller is <see cref="mainresrvations"/>.
/// </summary>
public sealed class ReservationsView : Grid
{
    public ReservationsView()
    {
        Name = "reservationsscreen";
        Background = new SolidColorBrush(Color.FromRgb(0xF2, 0xF4, 0xF7));
        RowDefinitions = new RowDefinitions("Auto,Auto,*");

        homebutton = Button("homebutton", "Accueil");
        predefshowname = new ComboBox { Name = "predefshowname", Width = 260, VerticalAlignment = VerticalAlignment.Center };
        filtre = new TextBox { Name = "filtre", Width = 220, PlaceholderText = "Filtre nom", VerticalAlignment = VerticalAlignment.Center };
        filtreroom = new TextBox { Name = "filtreroom", Width = 120, PlaceholderText = "Filtre salle", VerticalAlignment = VerticalAlignment.Center };
        dontshowdesuet = new ToggleSwitch
        {
            Name = "dontshowdesuet",
            OnContent = "Spectacles passés masqués",
            OffContent = "Spectacles passés affichés",
            IsChecked = true,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var filters = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 10,
            Margin = new Thickness(8, 6),
            Children = { homebutton, predefshowname, filtre, filtreroom, dontshowdesuet },
        };
        SetRow(filters, 0);
        Children.Add(filters);

        showdd = new ComboBox { Name = "showdd", Width = 560, VerticalAlignment = VerticalAlignment.Center, MaxDropDownHeight = 500 };
        addshowbutton = Button("addshowbutton", "Nouveau spectacle");
        editshowbutton = Button("editshowbutton", "Modifier");
        cloneshowbutton = Button("cloneshowbutton", "Copier");
        clone2showbutton = Button("clone2showbutton", "Copier sur plusieurs dates");
        deleteshowbutton = Button("deleteshowbutton", "Supprimer");
        loadmessage = new TextBlock { Name = "loadmessage", Foreground = Brushes.DarkRed, VerticalAlignment = VerticalAlignment.Center, IsVisible = false };
        var shows = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 10,
            Margin = new Thickness(8, 0, 8, 6),
            Children = { showdd, addshowbutton, editshowbutton, cloneshowbutton, clone2showbutton, deleteshowbutton, loadmessage },
        };
        SetRow(shows, 1);
        Children.Add(shows);

        reservationsobj = new Border { Name = "reservationsobj", Margin = new Thickness(8, 0, 8, 8) };
        content = new Panel { Name = "content", Children = { reservationsobj } };
        SetRow(content, 2);
        Children.Add(content);
    }

    public Button homebutton { get; }
    public ComboBox predefshowname { get; }
    public TextBox filtre { get; }
    public TextBox filtreroom { get; }
    public ToggleSwitch dontshowdesuet { get; }
    public ComboBox showdd { get; }
    public Button addshowbutton { get; }
    public Button editshowbutton { get; }
    public Button cloneshowbutton { get; }
    public Button clone2showbutton { get; }
    public Button deleteshowbutton { get; }

    /// <summary>Says why the reservations are not shown while their load is tried again.</summary>
    public TextBlock loadmessage { get; }

    /// <summary>Holds the reservation list.</summary>
    public Border reservationsobj { get; }

    /// <summary>The area of the reservations view and of the panels laid over it.</summary>
    public Panel content { get; }

    /// <summary>Lays a panel over the whole screen (the reservation editor): nothing under it is pressed meanwhile.</summary>
    public void AddPanel(Control panel)
    {
        SetRowSpan(panel, 3);
        Children.Add(panel);
    }

    private static Button Button(string name, string text) => new()
    {
        Name = name,
        Content = text,
        VerticalAlignment = VerticalAlignment.Center,
    };
}

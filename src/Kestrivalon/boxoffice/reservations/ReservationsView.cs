using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The layout of the reservations screen: the home button and the show filters, the show
/// dropdown with the show operations, and below them the reservations view; the reservation editor is laid over
/// the whole screen, and the show editor over the screen and its zoom. Its controller is <see cref="mainresrvations"/>.
/// </summary>
public sealed class ReservationsView : ScreenPage
{
    public ReservationsView() : base("reservationsscreen")
    {
        RowDefinitions = new RowDefinitions("Auto,Auto,*");

        homebutton = Ui.Back("homebutton");
        predefshowname = new ComboBox { Name = "predefshowname", Width = 260, VerticalAlignment = VerticalAlignment.Center };
        filtre = Ui.Field("filtre", "Filtre nom");
        filtre.Width = 220;
        filtreroom = Ui.Field("filtreroom", "Filtre salle");
        filtreroom.Width = 120;
        dontshowdesuet = new ToggleSwitch
        {
            Name = "dontshowdesuet",
            OnContent = "Spectacles passés masqués",
            OffContent = "Spectacles passés affichés",
            IsChecked = true,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var filters = new TitleBar("Réservations", homebutton, predefshowname, filtre, filtreroom, dontshowdesuet) { Margin = new Thickness(Tokens.Gap) };
        SetRow(filters, 0);
        Children.Add(filters);

        showdd = new ComboBox { Name = "showdd", Width = 560, VerticalAlignment = VerticalAlignment.Center, MaxDropDownHeight = 500 };
        addshowbutton = Ui.Button("addshowbutton", "Nouveau spectacle", HouseStyle.primary);
        editshowbutton = Ui.Button("editshowbutton", "Modifier");
        cloneshowbutton = Ui.Button("cloneshowbutton", "Copier");
        clone2showbutton = Ui.Button("clone2showbutton", "Copier sur plusieurs dates");
        deleteshowbutton = Ui.Button("deleteshowbutton", "Supprimer", HouseStyle.danger);
        loadmessage = Ui.Text("loadmessage", "", HouseStyle.error);
        loadmessage.IsVisible = false;
        showtools = new Toolbar("showtools", showdd, addshowbutton, editshowbutton, cloneshowbutton, clone2showbutton, deleteshowbutton, loadmessage)
        {
            Margin = new Thickness(Tokens.Gap, 0, Tokens.Gap, Tokens.Gap),
        };
        SetRow(showtools, 1);
        Children.Add(showtools);

        reservationsobj = new Border { Name = "reservationsobj", Margin = new Thickness(Tokens.Gap, 0, Tokens.Gap, Tokens.Gap) };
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

    /// <summary>The show dropdown and the show's buttons.</summary>
    public Toolbar showtools { get; }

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
}

/*
 * Builds the controls of the show editor and exposes them through get-only properties, without
 * reading a show or handling a click. The mainshowprops constructor creates it, attaches the
 * handlers and calls PlaceEditors to fill the grid that is left empty here. From then on
 * mainshowprops.Update switches the buttons and the SMS cover, and a change of this view's
 * IsVisible is what starts or ends an editing session there.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Shows;

/// <summary>
/// The layout of the show editor: the show's fields on the left, the tariff, VAT, category and
/// team editors on the right, OK, Cancel and the team SMS at the bottom, all on a canvas of its
/// own. Its controller is <see cref="mainshowprops"/>; the panel starts hidden.
/// </summary>
public sealed class MainShowPropsView : OverlayForm
{
    /// <summary>The canvas's reference resolution: wider than a screen's, so a team row fits beside the fields.</summary>
    public static readonly Vector reference = new(1400, 875);

    private readonly Grid _editors;

    public MainShowPropsView() : base("mainshowprops", "showpropscanvas")
    {
        roomdd = Dropdown("roomdd");
        companydd = Dropdown("companydd");
        showname = Ui.Field("showname");
        dt = Ui.Field("dt");
        dtbutton = Ui.Button("dtbutton", "…");
        // Pressing the button leaves the keyboard focus where it was, and Tab does not stop on it.
        dtbutton.Focusable = false;
        dauteur = Ui.Field("dauteur");
        astpcnv = Ui.Field("astpcnv");
        frais = Ui.Field("frais");
        duration = Ui.Field("duration");
        normalshowprice = Ui.Field("normalshowprice");
        internalid = Ui.Field("internalid");
        infosfortickets = Ui.Area("infosfortickets", 56);
        shortdesc = Ui.Field("shortdesc");
        longdesc = Ui.Area("longdesc", 90);

        // The button is added first and docked right; dt, the last child, fills the remaining
        // width.
        var date = new DockPanel { Children = { dtbutton, dt } };
        DockPanel.SetDock(dtbutton, Dock.Right);
        dtbutton.Margin = new Thickness(Tokens.Tight, 0, 0, 0);

        showpropobj = new FieldGrid("showfields", 170)
            .Row("Nom du spectacle", showname)
            .Row("Date et heure", date)
            .Row("Salle", roomdd)
            .Row("Compagnie", companydd)
            .Row("Durée (minutes)", duration)
            .Row("Droits d'auteur (%)", dauteur)
            .Row("ASTP / CNV (%)", astpcnv)
            .Row("Frais fixes", frais)
            .Row("Prix normal", normalshowprice)
            .Row("Référence interne", internalid)
            .Row("Texte des billets", infosfortickets)
            .Row("Description courte", shortdesc)
            .Row("Description longue", longdesc);

        _editors = new Grid
        {
            Name = "showeditors",
            ColumnDefinitions = new ColumnDefinitions("*,*"),
            RowDefinitions = new RowDefinitions("*,*,*"),
            ColumnSpacing = Tokens.Wide,
            RowSpacing = Tokens.Gap,
        };

        sendsmstoteambutton = Ui.Button("sendsmstoteambutton", "Demander leurs disponibilités aux équipiers (SMS)");
        // Update shows this button only for an existing show, not while one is being created.
        sendsmstoteambutton.IsVisible = false;
        var actions = new ActionBar(leading: sendsmstoteambutton);
        okbutton = actions.ok;
        // Stays hidden until Update finds the content valid, with no lock release pending and no
        // Cancel raised.
        okbutton.IsVisible = false;
        cancelbutton = actions.cancel;

        // The fields take a fixed 430, so at the reference width of 1400 the editors get less than
        // 970.
        var body = new Grid { ColumnDefinitions = new ColumnDefinitions("430,*"), ColumnSpacing = Tokens.Wide };
        var left = FormShell.Scroll("showfieldsscroll", showpropobj);
        left.Padding = new Thickness(0, 0, Tokens.Gap, 0);
        Grid.SetColumn(_editors, 1);
        body.Children.Add(left);
        body.Children.Add(_editors);

        waitsendsmspanel = Cover("waitsendsmspanel", "Envoi des SMS en cours…");
        // The fields column and each list editor scroll on their own. The star rows of the
        // editors' grid need a bounded height to share, which an outer scroller would not give
        // them.
        Build(Ui.Title("Propriétés du spectacle", "showpropstitle"), body, actions, scroll: false, cover: waitsendsmspanel);
    }

    /// <summary>The container of the input fields, for Tab moves.</summary>
    public FieldGrid showpropobj { get; }

    public ComboBox roomdd { get; }

    public ComboBox companydd { get; }

    public TextBox showname { get; }

    public TextBox dt { get; }

    public Button dtbutton { get; }

    public TextBox dauteur { get; }

    public TextBox astpcnv { get; }

    public TextBox frais { get; }

    public TextBox shortdesc { get; }

    public TextBox longdesc { get; }

    public TextBox duration { get; }

    public TextBox infosfortickets { get; }

    public TextBox internalid { get; }

    public TextBox normalshowprice { get; }

    public Button okbutton { get; }

    public Button cancelbutton { get; }

    public Button sendsmstoteambutton { get; }

    public Border waitsendsmspanel { get; }

    /// <summary>Puts the four list editors' views in their places.</summary>
    public void PlaceEditors(Control prices, Control tvas, Control categories, Control team)
    {
        // Row and column default to 0, so prices takes the whole first row, tvas and categories
        // share the second, and team takes the whole third. Call this once: a control that already
        // has a parent cannot be added again.
        Grid.SetColumnSpan(prices, 2);
        Grid.SetRow(tvas, 1);
        Grid.SetRow(categories, 1);
        Grid.SetColumn(categories, 1);
        Grid.SetRow(team, 2);
        Grid.SetColumnSpan(team, 2);
        foreach (var c in new[] { prices, tvas, categories, team })
        {
            // NaN means no fixed height in Avalonia, so each editor stretches to its grid row.
            c.Height = double.NaN;
            _editors.Children.Add(c);
        }
    }

    private static ComboBox Dropdown(string name) => new()
    {
        Name = name,
        HorizontalAlignment = HorizontalAlignment.Stretch,
        VerticalAlignment = VerticalAlignment.Center,
    };
}

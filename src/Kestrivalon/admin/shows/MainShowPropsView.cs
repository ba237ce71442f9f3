using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Shows;

/// <summary>
/// The layout of the show editor: the show's fields on the left, the tariff, VAT, category and
/// team editors on the right, OK, Cancel and the team SMS at the bottom, all on a canvas of its
/// own. Its controller is <see cref="mainshowprops"/>; the panel starts hidden.
/// </summary>
public sealed class MainShowPropsView : Border
{
    /// <summary>The canvas's reference resolution: wider than a screen's, so a team row fits beside the fields.</summary>
    public static readonly Vector reference = new(1400, 875);

    private readonly Grid _editors;

    public MainShowPropsView()
    {
        Name = "mainshowprops";
        IsVisible = false;
        Background = Brushes.White;

        roomdd = Dropdown("roomdd");
        companydd = Dropdown("companydd");
        showname = Field("showname");
        dt = Field("dt");
        dtbutton = new Button { Name = "dtbutton", Content = "…", Focusable = false, VerticalAlignment = VerticalAlignment.Center };
        dauteur = Field("dauteur");
        astpcnv = Field("astpcnv");
        frais = Field("frais");
        duration = Field("duration");
        normalshowprice = Field("normalshowprice");
        internalid = Field("internalid");
        infosfortickets = Field("infosfortickets");
        shortdesc = Field("shortdesc");
        longdesc = Field("longdesc");
        longdesc.AcceptsReturn = true;
        longdesc.TextWrapping = TextWrapping.Wrap;
        longdesc.Height = 90;
        infosfortickets.AcceptsReturn = true;
        infosfortickets.TextWrapping = TextWrapping.Wrap;
        infosfortickets.Height = 56;

        var date = new DockPanel { Children = { dtbutton, dt } };
        DockPanel.SetDock(dtbutton, Dock.Right);
        dtbutton.Margin = new Thickness(4, 0, 0, 0);

        var form = new Grid { Name = "showfields", ColumnDefinitions = new ColumnDefinitions("170,*"), RowSpacing = 6 };
        var rows = new (string label, Control input)[]
        {
            ("Nom du spectacle", showname),
            ("Date et heure", date),
            ("Salle", roomdd),
            ("Compagnie", companydd),
            ("Durée (minutes)", duration),
            ("Droits d'auteur (%)", dauteur),
            ("ASTP / CNV (%)", astpcnv),
            ("Frais fixes", frais),
            ("Prix normal", normalshowprice),
            ("Référence interne", internalid),
            ("Texte des billets", infosfortickets),
            ("Description courte", shortdesc),
            ("Description longue", longdesc),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            form.RowDefinitions.Add(new RowDefinition(GridLength.Auto));
            var label = new TextBlock { Text = rows[i].label, VerticalAlignment = VerticalAlignment.Center };
            Grid.SetRow(label, i);
            Grid.SetRow(rows[i].input, i);
            Grid.SetColumn(rows[i].input, 1);
            form.Children.Add(label);
            form.Children.Add(rows[i].input);
        }
        showpropobj = form;

        _editors = new Grid
        {
            Name = "showeditors",
            ColumnDefinitions = new ColumnDefinitions("*,*"),
            RowDefinitions = new RowDefinitions("*,*,*"),
            ColumnSpacing = 12,
            RowSpacing = 8,
        };

        okbutton = new Button { Name = "okbutton", Content = "OK", MinWidth = 140, HorizontalContentAlignment = HorizontalAlignment.Center, IsVisible = false };
        cancelbutton = new Button { Name = "cancelbutton", Content = "Annuler", MinWidth = 140, HorizontalContentAlignment = HorizontalAlignment.Center };
        sendsmstoteambutton = new Button { Name = "sendsmstoteambutton", Content = "Demander leurs disponibilités aux équipiers (SMS)", IsVisible = false };
        // Clear of the zoom buttons in the bottom right corner.
        var buttons = new DockPanel { Margin = new Thickness(0, 10, 90, 0), LastChildFill = false };
        var right = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 12, Children = { okbutton, cancelbutton } };
        DockPanel.SetDock(right, Dock.Right);
        DockPanel.SetDock(sendsmstoteambutton, Dock.Left);
        buttons.Children.Add(right);
        buttons.Children.Add(sendsmstoteambutton);

        var body = new Grid { ColumnDefinitions = new ColumnDefinitions("430,*"), ColumnSpacing = 16 };
        var left = new ScrollViewer { Name = "showfieldsscroll", Content = form, Margin = new Thickness(0, 0, 8, 0) };
        Grid.SetColumn(_editors, 1);
        body.Children.Add(left);
        body.Children.Add(_editors);

        var title = new TextBlock { Name = "showpropstitle", Text = "Propriétés du spectacle", FontSize = 22, FontWeight = FontWeight.Bold, Margin = new Thickness(0, 0, 0, 10) };
        var layout = new DockPanel { Margin = new Thickness(16) };
        DockPanel.SetDock(title, Dock.Top);
        DockPanel.SetDock(buttons, Dock.Bottom);
        layout.Children.Add(title);
        layout.Children.Add(buttons);
        layout.Children.Add(body);

        waitsendsmspanel = new Border
        {
            Name = "waitsendsmspanel",
            IsVisible = false,
            Background = new SolidColorBrush(Color.FromArgb(0xA0, 0, 0, 0)),
            Child = new TextBlock
            {
                Text = "Envoi des SMS en cours…",
                Foreground = Brushes.White,
                FontSize = 22,
                HorizontalAlignment = HorizontalAlignment.Center,
                VerticalAlignment = VerticalAlignment.Center,
            },
        };

        canvas = new LayoutTransformControl
        {
            Name = "showpropscanvas",
            Child = new Grid { Children = { layout, waitsendsmspanel } },
        };
        Child = canvas;
    }

    /// <summary>The dialog's own canvas, scaled from <see cref="reference"/>.</summary>
    public LayoutTransformControl canvas { get; }

    /// <summary>The container of the input fields, for Tab moves.</summary>
    public Grid showpropobj { get; }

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
        Grid.SetColumnSpan(prices, 2);
        Grid.SetRow(tvas, 1);
        Grid.SetRow(categories, 1);
        Grid.SetColumn(categories, 1);
        Grid.SetRow(team, 2);
        Grid.SetColumnSpan(team, 2);
        foreach (var c in new[] { prices, tvas, categories, team })
        {
            c.Height = double.NaN;
            _editors.Children.Add(c);
        }
    }

    private static TextBox Field(string name) => new() { Name = name, VerticalAlignment = VerticalAlignment.Center };

    private static ComboBox Dropdown(string name) => new()
    {
        Name = name,
        HorizontalAlignment = HorizontalAlignment.Stretch,
        VerticalAlignment = VerticalAlignment.Center,
    };
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>
/// The prepaid e-ticket register's layout: the title bar with the filter, the scrolled rows, and
/// the edit form laid over the list. Its controller is <see cref="eticket"/>.
/// </summary>
public sealed class EticketsView : Grid
{
    public const string rowcolumns = "110,220,*,260,230";

    public EticketsView()
    {
        Name = "eticketsview";
        Background = Brushes.White;

        addbutton = new Button { Name = "addbutton", Content = "Nouvel eTicket", VerticalAlignment = VerticalAlignment.Center };
        backbutton = new Button { Name = "backbutton", Content = "Retour", VerticalAlignment = VerticalAlignment.Center };
        filter = new TextBox { Name = "filter", Width = 360, PlaceholderText = "Rechercher (<payé> <non payé> <envoyé> <non envoyé> <annulé>)", VerticalAlignment = VerticalAlignment.Center };
        var title = new TextBlock { Text = "eTickets prépayés", FontSize = 26, VerticalAlignment = VerticalAlignment.Center };
        var bar = new DockPanel { Margin = new Thickness(0, 0, 0, 12) };
        DockPanel.SetDock(backbutton, Dock.Right);
        bar.Children.Add(backbutton);
        bar.Children.Add(new StackPanel { Orientation = Orientation.Horizontal, Spacing = 24, Children = { title, addbutton, filter } });

        parent = new StackPanel { Name = "parent", VerticalAlignment = VerticalAlignment.Top };
        var scroll = new ScrollViewer { Name = "eticketsscroll", Content = parent };
        list = new DockPanel { Name = "eticketslist", Margin = new Thickness(24) };
        DockPanel.SetDock(bar, Dock.Top);
        list.Children.Add(bar);
        list.Children.Add(scroll);
        Children.Add(list);

        formtitle = new TextBlock { Name = "title", FontSize = 22, Margin = new Thickness(0, 0, 0, 10) };
        name = Field("name");
        email = Field("email");
        formule = Field("formule");
        type = Field("type");
        nbplaces = Field("nbplaces");
        prixunitaire = Field("prixunitaire");
        prixtotal = Field("prixtotal");
        prixtotal.IsReadOnly = true;
        refpayment = Field("refpayment");
        datepayment = Field("datepayment");
        datecreation = Field("datecreation");
        dateenvoi = Field("dateenvoi");
        var fields = new Grid { ColumnDefinitions = new ColumnDefinitions("200,*"), RowSpacing = 4 };
        var labelled = new (string, TextBox)[]
        {
            ("Nom", name), ("Email", email), ("Formule", formule), ("Type", type), ("Nombre de places", nbplaces),
            ("Prix unitaire", prixunitaire), ("Prix total", prixtotal), ("Référence paiement", refpayment),
            ("Date paiement", datepayment), ("Date création", datecreation), ("Date envoi", dateenvoi),
        };
        for (var i = 0; i < labelled.Length; i++)
        {
            fields.RowDefinitions.Add(new RowDefinition(GridLength.Auto));
            var l = new TextBlock { Text = labelled[i].Item1, VerticalAlignment = VerticalAlignment.Center };
            Grid.SetRow(l, i);
            Grid.SetRow(labelled[i].Item2, i);
            Grid.SetColumn(labelled[i].Item2, 1);
            fields.Children.Add(l);
            fields.Children.Add(labelled[i].Item2);
        }

        subeticketparent = new StackPanel { Name = "subeticketparent", VerticalAlignment = VerticalAlignment.Top };
        statuslist = new ScrollViewer { Name = "statuslist", Content = subeticketparent, MaxHeight = 240, Margin = new Thickness(0, 10) };
        okbutton = new Button { Name = "okbutton", Content = "OK" };
        back2button = new Button { Name = "back2button", Content = "Annuler" };
        var buttons = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 12, HorizontalAlignment = HorizontalAlignment.Right, Children = { back2button, okbutton } };
        var form = new DockPanel { Width = 760 };
        DockPanel.SetDock(formtitle, Dock.Top);
        DockPanel.SetDock(fields, Dock.Top);
        DockPanel.SetDock(buttons, Dock.Bottom);
        form.Children.Add(formtitle);
        form.Children.Add(fields);
        form.Children.Add(buttons);
        form.Children.Add(statuslist);
        eticketprop = new Border
        {
            Name = "eticketprop",
            IsVisible = false,
            Background = Brushes.White,
            Padding = new Thickness(24),
            Child = new ScrollViewer { Content = form },
        };
        Children.Add(eticketprop);
    }

    public DockPanel list { get; }
    public Button addbutton { get; }
    public Button backbutton { get; }
    public TextBox filter { get; }
    public StackPanel parent { get; }
    public Border eticketprop { get; }
    public TextBlock formtitle { get; }
    public TextBox name { get; }
    public TextBox email { get; }
    public TextBox formule { get; }
    public TextBox type { get; }
    public TextBox nbplaces { get; }
    public TextBox prixunitaire { get; }
    public TextBox prixtotal { get; }
    public TextBox refpayment { get; }
    public TextBox datepayment { get; }
    public TextBox datecreation { get; }
    public TextBox dateenvoi { get; }
    public ScrollViewer statuslist { get; }
    public StackPanel subeticketparent { get; }
    public Button okbutton { get; }
    public Button back2button { get; }

    private static TextBox Field(string name) => new() { Name = name, MinWidth = 300 };
}

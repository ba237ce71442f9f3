using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>
/// The prepaid e-ticket register's layout: the title bar with the filter, the scrolled rows, and
/// the edit form laid over the list. Its controller is <see cref="eticket"/>.
/// </summary>
public sealed class EticketsView : ScreenPage
{
    // The buttons' column is wide enough for its three buttons, and the same on every row.
    public const string rowcolumns = "110,200,*,260,260";

    public EticketsView() : base("eticketsview")
    {
        addbutton = Ui.Button("addbutton", "Nouvel e-billet", HouseStyle.primary);
        backbutton = Ui.Back();
        // The tags would not fit as a placeholder on a small screen: they are in the tip.
        filter = Ui.Field("filter", "Rechercher (nom, e-mail, mots-clés)");
        filter.Width = 320;
        ToolTip.SetTip(filter, "Mots-clés : <payé> <non payé> <envoyé> <non envoyé> <annulé>");
        var bar = new TitleBar("E-billets prépayés", backbutton, addbutton, filter);

        // The controller gives the rows their maker.
        rowslist = ListRow.Virtual("eticketsscroll", () => new Panel());
        list = Build("eticketslist", rowslist, null, bar);

        formtitle = Ui.Title("", "title");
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
        var fields = new FieldGrid(null, 200)
            .Row("Nom", name).Row("E-mail", email).Row("Formule", formule).Row("Type", type).Row("Nombre de places", nbplaces)
            .Row("Prix unitaire", prixunitaire).Row("Prix total", prixtotal).Row("Référence paiement", refpayment)
            .Row("Date paiement", datepayment).Row("Date création", datecreation).Row("Date envoi", dateenvoi);

        subeticketparent = new StackPanel { Name = "subeticketparent", VerticalAlignment = VerticalAlignment.Top };
        statuslist = new ScrollViewer { Name = "statuslist", Content = subeticketparent, MaxHeight = 240, Margin = new Thickness(0, Tokens.Loose) };
        var actions = new ActionBar("okbutton", "back2button");
        okbutton = actions.ok;
        back2button = actions.cancel;
        eticketprop = FormShell.Sheet("eticketprop", FormShell.Form(formtitle, Ui.Stack(fields, statuslist), actions, 760));
        Children.Add(eticketprop);
    }

    public DockPanel list { get; }
    public Button addbutton { get; }
    public Button backbutton { get; }
    public TextBox filter { get; }
    /// <summary>The scrolled rows, realised for the visible e-tickets only.</summary>
    public VirtualList rowslist { get; }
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

    private static TextBox Field(string name) => Ui.Field(name, minwidth: 300);
}

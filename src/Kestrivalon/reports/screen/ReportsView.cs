using Kestrivalon.Core.Shell;

namespace Kestrivalon.Reports;

/// <summary>
/// The report screen's layout: the title bar with copy and the way out, the kind, the period,
/// the two filters and the contract issuer; below, the report (the viewer takes the plain box's
/// place) or the declaration. Its controller is <see cref="stats2"/>.
/// </summary>
public sealed class ReportsView : ScreenPage
{
    public ReportsView() : base("rootcanvas")
    {
        backbutton = Ui.Back();
        copybutton = Ui.Button("copybutton", "Copier");
        signoutbutton = Ui.Button("signoutbutton", "Se déconnecter", HouseStyle.primary);
        signoutbutton.IsVisible = false;
        var bar = new TitleBar("États", backbutton, copybutton, signoutbutton);

        type = Ui.Choice("type", 320);
        type.ItemsSource = ReportKinds.entries;
        type.SelectedIndex = 1;
        startdatefilter = DateField("startdatefilter");
        enddatefilter = DateField("enddatefilter");
        showfilter = Ui.Field("showfilter", "Spectacle", 200);
        roomfilter = Ui.Field("roomfilter", "Salle", 120);
        ddemetteurcontrat = Ui.Choice("ddemetteurcontrat", 280);
        ddemetteurcontrat.PlaceholderText = "Émetteur du contrat";
        ddemetteurcontrat.IsVisible = false;
        var filters = new Toolbar("filters", type, Ui.Row(Ui.Text(null, "Du"), startdatefilter), Ui.Row(Ui.Text(null, "au"), enddatefilter),
            showfilter, roomfilter, ddemetteurcontrat)
        {
            Margin = new Thickness(0, 0, 0, Tokens.Wide),
        };

        results = new RichTextLabel
        {
            Name = "results",
            FontFamily = new FontFamily("monospace"),
            FontSize = Tokens.SmallSize,
            Foreground = Tokens.Text,
            TextWrapping = TextWrapping.NoWrap,
        };
        resultsbasictext = new TextBox
        {
            Name = "resultsbasictext",
            IsReadOnly = true,
            AcceptsReturn = true,
            TextWrapping = TextWrapping.Wrap,
            IsVisible = false,
            VerticalContentAlignment = VerticalAlignment.Top,
            Text = "Déclaration des droits d'auteur",
        };
        // Clear of the zoom buttons in the bottom corner.
        var area = new Grid { Name = "reportarea", Margin = new Thickness(0, 0, 0, Tokens.PageMargin + Tokens.Wide), Children = { results, resultsbasictext } };
        Build("reports", area, null, bar, filters);
    }

    public ComboBox type { get; }

    public TextBox startdatefilter { get; }

    public TextBox enddatefilter { get; }

    public TextBox showfilter { get; }

    public TextBox roomfilter { get; }

    public ComboBox ddemetteurcontrat { get; }

    public Button copybutton { get; }

    public Button backbutton { get; }

    public Button signoutbutton { get; }

    /// <summary>The plain report box: shows the report only when the viewer could not be built.</summary>
    public RichTextLabel results { get; }

    public TextBox resultsbasictext { get; }

    private static TextBox DateField(string name)
    {
        var f = Ui.Field(name, "jj/mm/aaaa hh:mm:ss", 230);
        f.Height = 34;
        return f;
    }
}

/*
 * Builds the whole control tree of the report screen in its constructor and exposes the controls
 * through get-only properties. It attaches no event handlers and loads no reports: code holding
 * the view reads the filters, fills the results and switches visibility. Three rows stack the
 * command bar, the filters and the report area, where two result controls share one cell.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Reports;

/// <summary>
/// The report screen's layout: the kind, the period, the two filters and the contract issuer
/// above; the report (the viewer takes the plain box's place) or the declaration below.
/// </summary>
public sealed class ReportsView : Grid
{
    public ReportsView()
    {
        Name = "rootcanvas";
        Background = Brushes.White;
        // The first two rows take the height of their content, which grows when a WrapPanel wraps
        // on a narrow window; the star row gets what is left.
        RowDefinitions = new RowDefinitions("Auto,Auto,*");
        Margin = new Thickness(12);

        // Index 1 preselects the second entry of ReportKinds.entries, so reordering that list
        // changes the kind shown at opening.
        type = new ComboBox { Name = "type", Width = 300, ItemsSource = ReportKinds.entries, SelectedIndex = 1 };
        startdatefilter = DateField("startdatefilter");
        enddatefilter = DateField("enddatefilter");
        showfilter = new TextBox { Name = "showfilter", Width = 200, PlaceholderText = "Spectacle" };
        roomfilter = new TextBox { Name = "roomfilter", Width = 120, PlaceholderText = "Salle" };
        ddemetteurcontrat = new ComboBox { Name = "ddemetteurcontrat", Width = 260, PlaceholderText = "Émetteur du contrat", IsVisible = false };
        copybutton = new Button { Name = "copybutton", Content = "Copier" };
        backbutton = new Button { Name = "backbutton", Content = "Retour" };
        signoutbutton = new Button { Name = "signoutbutton", Content = "Se déconnecter", IsVisible = false };

        var top = new WrapPanel { Orientation = Orientation.Horizontal, ItemSpacing = 8, LineSpacing = 8, Margin = new Thickness(0, 0, 0, 8) };
        top.Children.Add(new TextBlock { Text = "États", FontSize = 26, VerticalAlignment = VerticalAlignment.Center, Margin = new Thickness(0, 0, 12, 0) });
        top.Children.Add(type);
        top.Children.Add(Labelled("Du", startdatefilter));
        top.Children.Add(Labelled("au", enddatefilter));
        top.Children.Add(copybutton);
        top.Children.Add(backbutton);
        top.Children.Add(signoutbutton);
        var filters = new WrapPanel { Orientation = Orientation.Horizontal, ItemSpacing = 8, LineSpacing = 8, Margin = new Thickness(0, 0, 0, 8) };
        filters.Children.Add(Labelled("Spectacle", showfilter));
        filters.Children.Add(Labelled("Salle", roomfilter));
        // Added without a label, unlike the two filters beside it: its placeholder names it, so
        // while it is hidden no stray caption remains.
        filters.Children.Add(ddemetteurcontrat);
        SetRow(filters, 1);

        results = new RichTextLabel
        {
            Name = "results",
            FontFamily = new FontFamily("monospace"),
            FontSize = 14,
            Foreground = Brushes.Black,
            TextWrapping = TextWrapping.NoWrap,
            // Clear of the zoom buttons in the bottom corner.
            Margin = new Thickness(0, 0, 0, 40),
        };
        resultsbasictext = new TextBox
        {
            Name = "resultsbasictext",
            IsReadOnly = true,
            AcceptsReturn = true,
            TextWrapping = TextWrapping.Wrap,
            FontSize = 14,
            IsVisible = false,
            Margin = new Thickness(0, 0, 0, 40),
            VerticalContentAlignment = VerticalAlignment.Top,
            Text = "Déclaration des droits d'auteur",
        };
        // Neither child is given a row or column, so both fill the same cell and overlap. The
        // plain box starts hidden; code that shows one should hide the other.
        var body = new Grid { Name = "reportarea" };
        body.Children.Add(results);
        body.Children.Add(resultsbasictext);
        SetRow(body, 2);
        Children.Add(top);
        Children.Add(filters);
        Children.Add(body);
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

    public RichTextLabel results { get; }

    public TextBox resultsbasictext { get; }

    /// <summary>
    /// A plain text box: nothing here parses or checks the date typed, so the reader of its text
    /// must handle empty or malformed input.
    /// </summary>
    private static TextBox DateField(string name) => new() { Name = name, Width = 230, Height = 32 };

    /// <summary>
    /// The field becomes a child of the new row, and a control can have only one parent, so pass
    /// one not yet placed elsewhere. Hiding the field later leaves its label visible.
    /// </summary>
    private static Control Labelled(string label, Control field)
    {
        var row = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 6 };
        row.Children.Add(new TextBlock { Text = label, VerticalAlignment = VerticalAlignment.Center });
        row.Children.Add(field);
        return row;
    }
}

using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Tools;

/// <summary>
/// The tools screen's layout: the check to run, start and stop, and the result text below, one
/// row per line so that a check finding thousands of faults shows only the lines in view.
/// </summary>
public sealed class ToolsView : ScreenPage
{
    public ToolsView() : base("toolsview")
    {
        type = new ComboBox
        {
            Name = "type",
            MinWidth = 300,
            Items = { "Journal des transactions", "Doublons de réservations", "Références aux tarifs", "Doublons de spectacles" },
            SelectedIndex = 0,
            VerticalAlignment = VerticalAlignment.Center,
        };
        doitbutton = Ui.Button("doitbutton", "Lancer la vérification", HouseStyle.primary);
        stopbutton = Ui.Button("stopbutton", "Arrêter", HouseStyle.danger);
        doitbutton.MinWidth = stopbutton.MinWidth = 200;
        stopbutton.IsVisible = false;
        backbutton = Ui.Back();
        results = ListRow.Virtual("results", Line);
        results.Margin = new Thickness(Tokens.Gap);
        var frame = new Border
        {
            BorderBrush = Tokens.Line,
            BorderThickness = new Thickness(1),
            CornerRadius = Tokens.Radius,
            Background = Tokens.Surface,
            Child = results,
        };
        Build(null, frame, null, new TitleBar("Outils", backbutton, type, doitbutton, stopbutton));
    }

    public ComboBox type { get; }

    public Button doitbutton { get; }

    public Button stopbutton { get; }

    public Button backbutton { get; }

    /// <summary>The lines of the result text.</summary>
    public VirtualList results { get; }

    // A line's row: rich text the user can select and copy, showing the ResultLine it is given.
    private static Control Line()
    {
        var text = new ResultText { Name = "resultline", TextWrapping = TextWrapping.Wrap, FontFamily = new FontFamily("monospace") };
        text.DataContextChanged += (_, _) => text.Markup = (text.DataContext as ResultLine)?.shown;
        return text;
    }
}

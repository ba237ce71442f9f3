using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Tools;

/// <summary>The tools screen's layout: the check to run, start and stop, and the result text below.</summary>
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
        results = new ResultText { Name = "results", TextWrapping = TextWrapping.Wrap, FontFamily = new FontFamily("monospace"), Margin = new Thickness(Tokens.Gap) };
        scroller = new ScrollViewer { Name = "resultsscroll", Content = results, HorizontalScrollBarVisibility = Avalonia.Controls.Primitives.ScrollBarVisibility.Disabled };
        var frame = new Border
        {
            BorderBrush = Tokens.Line,
            BorderThickness = new Thickness(1),
            CornerRadius = Tokens.Radius,
            Background = Tokens.Surface,
            Child = scroller,
        };
        Build(null, frame, null, new TitleBar("Outils", backbutton, type, doitbutton, stopbutton));
    }

    public ComboBox type { get; }

    public Button doitbutton { get; }

    public Button stopbutton { get; }

    public Button backbutton { get; }

    public ResultText results { get; }

    public ScrollViewer scroller { get; }
}

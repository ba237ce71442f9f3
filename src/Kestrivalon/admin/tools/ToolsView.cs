using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Tools;

/// <summary>The tools screen's layout: the check to run, start and stop, and the result text below.</summary>
public sealed class ToolsView : Grid
{
    public ToolsView()
    {
        type = new ComboBox
        {
            Name = "type",
            MinWidth = 300,
            Items = { "Journal des transactions", "Doublons de réservations", "Références aux tarifs", "Doublons de spectacles" },
            SelectedIndex = 0,
        };
        doitbutton = new Button { Name = "doitbutton", Content = "Lancer la vérification", MinWidth = 200, HorizontalContentAlignment = HorizontalAlignment.Center };
        stopbutton = new Button { Name = "stopbutton", Content = "Arrêter", MinWidth = 200, IsVisible = false, HorizontalContentAlignment = HorizontalAlignment.Center };
        backbutton = new Button { Name = "backbutton", Content = "Retour" };
        results = new ResultText { Name = "results", TextWrapping = TextWrapping.Wrap, FontFamily = new FontFamily("monospace"), Margin = new Thickness(8) };
        scroller = new ScrollViewer { Name = "resultsscroll", Content = results, HorizontalScrollBarVisibility = Avalonia.Controls.Primitives.ScrollBarVisibility.Disabled };

        RowDefinitions = new RowDefinitions("Auto,*");
        Margin = new Thickness(16);
        var bar = new DockPanel { LastChildFill = false, Margin = new Thickness(0, 0, 0, 12) };
        var left = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 12,
            Children =
            {
                new TextBlock { Text = "Outils", FontSize = 26, VerticalAlignment = VerticalAlignment.Center },
                type,
                doitbutton,
                stopbutton,
            },
        };
        DockPanel.SetDock(left, Dock.Left);
        DockPanel.SetDock(backbutton, Dock.Right);
        bar.Children.Add(left);
        bar.Children.Add(backbutton);
        var frame = new Border
        {
            BorderBrush = Brushes.Gray,
            BorderThickness = new Thickness(1),
            CornerRadius = new CornerRadius(4),
            Background = Brushes.White,
            // Clear of the zoom buttons in the bottom corner.
            Margin = new Thickness(0, 0, 0, 40),
            Child = scroller,
        };
        SetRow(frame, 1);
        Children.Add(bar);
        Children.Add(frame);
    }

    public ComboBox type { get; }

    public Button doitbutton { get; }

    public Button stopbutton { get; }

    public Button backbutton { get; }

    public ResultText results { get; }

    public ScrollViewer scroller { get; }
}

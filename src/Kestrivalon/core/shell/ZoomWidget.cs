namespace Kestrivalon.Core.Shell;

/// <summary>
/// What the zoom shows: its plus and minus buttons in a corner, and the cover that takes the
/// fingers while two of them pinch, so the pinch does not also press what lies under it.
/// </summary>
public sealed class ZoomWidget : Grid
{
    /// <summary>Width of the screen's strip that holds the buttons (window pixels).</summary>
    public const double stripwidth = 48;

    public ZoomWidget()
    {
        Name = "zoomwidget";
        // Transparent, not null: a null background would let the pinching fingers through.
        cache = new Border { Name = "zoomcache", Background = Brushes.Transparent, IsVisible = false };
        plusbutton = new Button { Name = "zoominbutton", Content = "+", Width = 36, Height = 36 };
        minusbutton = new Button { Name = "zoomoutbutton", Content = "−", Width = 36, Height = 36 };
        foreach (var b in new[] { plusbutton, minusbutton })
        {
            b.HorizontalContentAlignment = HorizontalAlignment.Center;
            b.VerticalContentAlignment = VerticalAlignment.Center;
            b.FontSize = 18;
            b.Opacity = 0.8;
        }
        ToolTip.SetTip(plusbutton, "Agrandir");
        ToolTip.SetTip(minusbutton, "Réduire");
        buttons = new StackPanel
        {
            Name = "zoombuttons",
            Orientation = Orientation.Vertical,
            Spacing = 4,
            Margin = new Thickness(6),
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Bottom,
        };
        buttons.Children.Add(plusbutton);
        buttons.Children.Add(minusbutton);
        Children.Add(cache);
        Children.Add(buttons);
    }

    public Button plusbutton { get; }

    public Button minusbutton { get; }

    public StackPanel buttons { get; }

    public Border cache { get; }
}

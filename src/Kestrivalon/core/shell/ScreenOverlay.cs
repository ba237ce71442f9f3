using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A layer drawn over a screen and outside its zoomed canvas: the zoom buttons and the wait
/// panel sit here, so zooming out never shrinks the way back. It stacks with its screen (a
/// screen added on top covers it) and goes when the screen goes.
/// </summary>
public sealed class ScreenOverlay : Behaviour
{
    private readonly Panel? _host;
    private readonly Screen _screen;

    private ScreenOverlay(Screen screen)
    {
        _screen = screen;
        name = "overlay" + screen.number;
        // Empty parts of the layer let clicks through: a panel without background is not hit.
        layer = new Grid { Name = "overlay" + screen.number, ZIndex = screen.root.ZIndex };
        _host = screen.root.Parent as Panel;
        if (_host is null) AppServices.log.LogWarning($"screen {screen.number} has no host panel: its overlay is not shown");
        else _host.Children.Add(layer);
    }

    public Grid layer { get; }

    /// <summary>The overlay of the screen, made on first use.</summary>
    public static ScreenOverlay Of(Screen screen) => screen.Find<ScreenOverlay>() ?? screen.Add(new ScreenOverlay(screen));

    /// <summary>The strip at the right edge, made by <see cref="ReserveStrip"/>, or null.</summary>
    public Border? strip { get; private set; }

    /// <summary>Adds a cover or a dialog over the whole screen, strip included.</summary>
    public T Add<T>(T control) where T : Control
    {
        Grid.SetColumnSpan(control, 2);
        layer.Children.Add(control);
        return control;
    }

    /// <summary>
    /// Puts a panel (a form over the screen) under everything already on the layer (zoom
    /// buttons, wait panel, dialogs), beside the strip so that nothing in the strip covers it.
    /// </summary>
    public T AddBelow<T>(T control) where T : Control
    {
        Grid.SetColumn(control, 0);
        layer.Children.Insert(0, control);
        return control;
    }

    /// <summary>
    /// Keeps a strip of the width given (window pixels) at the right edge for controls that must
    /// never lie over the screen's own (the zoom buttons): the screen's view and the panels added
    /// below are laid out beside it. Made once; later calls return the same strip.
    /// </summary>
    public Border ReserveStrip(double width)
    {
        if (strip is not null) return strip;
        layer.ColumnDefinitions = new ColumnDefinitions { new(1, GridUnitType.Star), new(width, GridUnitType.Pixel) };
        _screen.root.Margin = new Avalonia.Thickness(0, 0, width, 0);
        strip = new Border { Name = "strip" + _screen.number, Background = Tokens.Page, BorderBrush = Tokens.Line, BorderThickness = new Avalonia.Thickness(1, 0, 0, 0) };
        Grid.SetColumn(strip, 1);
        layer.Children.Insert(0, strip);
        return strip;
    }

    public override void OnDrop() => _host?.Children.Remove(layer);
}

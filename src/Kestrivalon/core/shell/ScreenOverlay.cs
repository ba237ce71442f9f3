using Avalonia.Controls;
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

    private ScreenOverlay(Screen screen)
    {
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

    public T Add<T>(T control) where T : Control
    {
        layer.Children.Add(control);
        return control;
    }

    /// <summary>Puts a panel under everything already on the layer (zoom buttons, wait panel, dialogs).</summary>
    public T AddBelow<T>(T control) where T : Control
    {
        layer.Children.Insert(0, control);
        return control;
    }

    public override void OnDrop() => _host?.Children.Remove(layer);
}

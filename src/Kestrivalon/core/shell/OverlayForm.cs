using Avalonia.Controls;
using Avalonia.Layout;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A form laid over its screen, outside the screen's zoomed canvas, on a canvas of its own: a
/// controller makes a <see cref="ScaledCanvas"/> on <see cref="canvas"/> and hands it to the
/// zoom. Hidden until shown. Subclasses call <see cref="Build"/> once with their parts.
/// </summary>
public abstract class OverlayForm : Border
{
    protected OverlayForm(string name, string canvasname)
    {
        Name = name;
        IsVisible = false;
        Background = Tokens.Surface;
        canvas = new LayoutTransformControl { Name = canvasname };
        Child = canvas;
    }

    /// <summary>The form's own canvas, scaled by the screen's zoom.</summary>
    public LayoutTransformControl canvas { get; }

    /// <summary>The form's frame, once built.</summary>
    public FormShell? shell { get; private set; }

    /// <summary>
    /// Lays the form out: the title at the top, the body scrolled in the middle (the form centred and
    /// no wider than maxwidth), the action bar at the bottom.
    /// </summary>
    protected FormShell Build(TextBlock title, Control body, ActionBar actions, double maxwidth = double.PositiveInfinity)
    {
        title.Margin = new Avalonia.Thickness(0, 0, 0, Tokens.Wide);
        // Stretched but no wider than maxwidth: the whole form stands centred, title to OK.
        shell = new FormShell(null, FormShell.Scroll(null, body), actions, title) { MaxWidth = maxwidth, HorizontalAlignment = HorizontalAlignment.Stretch };
        canvas.Child = shell;
        return shell;
    }
}

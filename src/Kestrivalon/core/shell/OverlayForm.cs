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

    /// <summary>
    /// The scaling of the form's canvas for the zoom, laid out at <paramref name="reference"/>
    /// (by default the screens' own reference size).
    /// </summary>
    public ScaledCanvas ScaleCanvas(Avalonia.Vector? reference = null) => new(canvas, reference ?? thezoom.screenreference);

    /// <summary>The form's frame, once built.</summary>
    public FormShell? shell { get; private set; }

    /// <summary>
    /// Lays the form out with <see cref="FormShell.Form"/>; a cover (a busy message) is laid over
    /// the whole form when given.
    /// </summary>
    protected FormShell Build(TextBlock title, Control body, ActionBar actions, double maxwidth = double.PositiveInfinity, bool scroll = true, Control? cover = null)
    {
        shell = FormShell.Form(title, body, actions, maxwidth, scroll);
        canvas.Child = cover is null ? shell : new Grid { Children = { shell, cover } };
        return shell;
    }

    /// <summary>A half-dark cover with one white message, hidden until shown (a send in progress).</summary>
    public static Border Cover(string name, string text)
    {
        var message = Ui.Text(null, text, HouseStyle.heading);
        message.Foreground = Tokens.InverseText;
        message.HorizontalAlignment = HorizontalAlignment.Center;
        return new Border { Name = name, IsVisible = false, Background = Tokens.Cover, Child = message };
    }
}

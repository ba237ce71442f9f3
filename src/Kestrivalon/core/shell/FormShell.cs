namespace Kestrivalon.Core.Shell;

/// <summary>
/// The frame of a form or a screen: a top (a <see cref="TitleBar"/> or headers), the body that
/// fills the rest, and an optional bar at the bottom (an <see cref="ActionBar"/>).
/// </summary>
public sealed class FormShell : DockPanel
{
    public FormShell(string? name, Control body, Control? bottom = null, params Control[] top)
    {
        Name = name;
        Margin = Tokens.PagePadding;
        LastChildFill = true;
        foreach (var t in top)
        {
            SetDock(t, Dock.Top);
            Children.Add(t);
        }
        if (bottom is not null)
        {
            SetDock(bottom, Dock.Bottom);
            bottom.Margin = new Avalonia.Thickness(0, Tokens.Wide, 0, 0);
            Children.Add(bottom);
        }
        Children.Add(body);
        this.body = body;
    }

    public Control body { get; }

    /// <summary>
    /// A form: the title at the top, the body in the middle (scrolled unless the body scrolls its
    /// own parts), the action bar at the bottom; it stands centred, no wider than maxwidth.
    /// </summary>
    public static FormShell Form(TextBlock title, Control body, ActionBar actions, double maxwidth = double.PositiveInfinity, bool scroll = true)
    {
        title.Margin = new Avalonia.Thickness(0, 0, 0, Tokens.Wide);
        return new FormShell(null, scroll ? Scroll(null, body) : body, actions, title)
        {
            MaxWidth = maxwidth,
            HorizontalAlignment = Avalonia.Layout.HorizontalAlignment.Stretch,
        };
    }

    /// <summary>A panel laid over the rest of its view (a form over a list): hidden until shown, on the surface colour.</summary>
    public static Border Sheet(string name, Control content) => new()
    {
        Name = name,
        IsVisible = false,
        Background = Tokens.Surface,
        Child = content,
    };

    /// <summary>A scrolled body: content taller than the window scrolls rather than being cut.</summary>
    public static ScrollViewer Scroll(string? name, Control content) => new() { Name = name, Content = content };
}

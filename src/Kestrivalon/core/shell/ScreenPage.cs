namespace Kestrivalon.Core.Shell;

/// <summary>
/// The view of a screen: the page background and one <see cref="FormShell"/> (set with
/// <see cref="Build"/>); panels laid over the whole page go into the grid's children after it.
/// </summary>
public abstract class ScreenPage : Grid
{
    protected ScreenPage(string name)
    {
        Name = name;
        Background = Tokens.Page;
    }

    /// <summary>Lays the page out: the top parts, the body that fills the rest, an optional bottom bar.</summary>
    protected FormShell Build(string? name, Control body, Control? bottom, params Control[] top)
    {
        var shell = new FormShell(name, body, bottom, top);
        Children.Add(shell);
        return shell;
    }
}

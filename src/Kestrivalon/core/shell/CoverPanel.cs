namespace Kestrivalon.Core.Shell;

/// <summary>
/// A panel laid over a whole screen on the half-dark cover, hidden until shown. The cover takes
/// every click meant for what lies under it while the panel is open.
/// </summary>
public abstract class CoverPanel : Grid
{
    protected CoverPanel(string name, int zindex = 0)
    {
        Name = name;
        IsVisible = false;
        ZIndex = zindex;
        Background = Tokens.Cover;
    }
}

namespace Kestrivalon.Core.Shell;

/// <summary>A row of buttons and fields that wraps onto further lines when the window is narrow, so none is pushed off screen.</summary>
public sealed class Toolbar : WrapPanel
{
    public Toolbar(string? name = null, params Control[] children)
    {
        Name = name;
        Orientation = Orientation.Horizontal;
        ItemSpacing = Tokens.Gap;
        LineSpacing = Tokens.Gap;
        VerticalAlignment = VerticalAlignment.Center;
        Children.AddRange(children);
    }

    private bool _held;

    /// <summary>
    /// While held, the toolbar keeps at least the height it had when the hold began: buttons hidden
    /// for a moment (while a list reloads) do not make it lose a line and move what lies below it up
    /// and back. Setting it again while held changes nothing.
    /// </summary>
    public bool holdheight
    {
        get => _held;
        set
        {
            if (value == _held) return;
            _held = value;
            MinHeight = value ? Bounds.Height : 0;
        }
    }
}

using Avalonia.Controls;
using Avalonia.Layout;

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
}

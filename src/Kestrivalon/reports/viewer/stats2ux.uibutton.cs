using Avalonia.Controls;

namespace Kestrivalon.Reports;

public sealed partial class stats2ux
{
    /// <summary>A built button: the clickable, its background (the same tinted element), its label, its placed element.</summary>
    public sealed record uibutton(TintButton button, TintButton image, TextBlock label, Control rt);
}

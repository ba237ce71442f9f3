namespace Kestrivalon.Reports;

public sealed partial class stats2ux
{
    /// <summary>A built button: the clickable, its background (the same button), its label, its placed element.</summary>
    public sealed record uibutton(Button button, Button image, TextBlock label, Control rt);
}

using Avalonia.Controls;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// A tile's quota label: counts a/b of one gateway's quota text, coloured by freshness and counts.
public sealed partial class mainstatsnewv2
{
    public const double quotastaleminutes = 5;

    private static readonly RgbaColour black = new(0f, 0f, 0f, 1f);
    private static readonly RgbaColour quotayellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly RgbaColour quotagreen = new(0f, 1f, 0f, 1f);
    private static readonly RgbaColour quotadarkgreen = new(0f, 0.5f, 0f, 1f);

    /// <summary>Writes one quota label of a tile; its parent is the image that carries the background.</summary>
    public void processquotaui(string name, TextBlock label, string val)
    {
        var f = val.Split(';');
        var bg = label.Parent as Border;
        if (f.Length < 3)
        {
            label.Text = name + " ??";
            if (bg is not null) Paint(bg, Border.BackgroundProperty, grey);
            return;
        }
        label.Text = name + " " + f[0] + "/" + f[1];
        var stale = !FieldReader.TryReadDate(f[2], out var at)
                    || at.AddMinutes(quotastaleminutes) < StatsTime.Now;
        (RgbaColour text, RgbaColour back) look =
            stale ? (white, black)
            : FieldReader.TryReadInt(f[1], out var b) && b == 0 ? (black, quotayellow)
            : !FieldReader.TryReadInt(f[0], out var a) || a != 0 ? (black, quotagreen)
            : (white, quotadarkgreen);
        Paint(label, TextBlock.ForegroundProperty, look.text);
        if (bg is not null) Paint(bg, Border.BackgroundProperty, look.back);
    }

    // Each poll gives most labels their colours again: a new brush of the same colour would draw every tile again.
    private static void Paint(Control c, Avalonia.StyledProperty<Avalonia.Media.IBrush?> property, RgbaColour colour)
    {
        if (c.GetValue(property) is not Avalonia.Media.ISolidColorBrush now || now.Color != Tint.Colour(colour)) c.SetValue(property, Tint.Brush(colour));
    }
}

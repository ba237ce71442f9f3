using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// A tile's quota label: counts a/b of one gateway's quota text, coloured by freshness and counts.
public sealed partial class mainstatsnewv2
{
    public const double quotastaleminutes = 5;


    private static readonly string[] quotacodes = ["W", "WR", "BR", "FB", "TO", "TA", "TN"];

    /// <summary>Writes a tile's seven quota labels from the texts of wix, wixr, br, dibi, tof, ttac and tnet, in that order.</summary>
    private void showquotas(oneshowitemref tile, params string?[] texts)
    {
        TextBlock[] labels = [tile.quotawix, tile.quotawixr, tile.quotabr, tile.quotadibi, tile.quotatof, tile.quotattac, tile.quotatnet];
        for (var k = 0; k < labels.Length; k++) processquotaui(quotacodes[k], labels[k], texts[k] ?? "");
    }

    /// <summary>Writes one quota label of a tile; its parent is the image that carries the background.</summary>
    public void processquotaui(string name, TextBlock label, string val)
    {
        var f = val.Split(';');
        var bg = label.Parent as Border;
        if (f.Length < 3)
        {
            label.Text = name + " ??";
            if (bg is not null) Paint(bg, Border.BackgroundProperty, Tokens.StateUnknown);
            return;
        }
        label.Text = name + " " + f[0] + "/" + f[1];
        var stale = !FieldReader.TryReadDate(f[2], out var at)
                    || at.AddMinutes(quotastaleminutes) < StatsTime.Now;
        (RgbaColour text, RgbaColour back) look =
            stale ? (Tokens.QuotaLightText, Tokens.QuotaStale)
            : FieldReader.TryReadInt(f[1], out var b) && b == 0 ? (Tokens.QuotaDarkText, Tokens.QuotaZeroSecond)
            : !FieldReader.TryReadInt(f[0], out var a) || a != 0 ? (Tokens.QuotaDarkText, Tokens.QuotaCounted)
            : (Tokens.QuotaLightText, Tokens.QuotaZeroFirst);
        Paint(label, TextBlock.ForegroundProperty, look.text);
        if (bg is not null) Paint(bg, Border.BackgroundProperty, look.back);
    }

    // Each poll gives most labels their colours again: a new brush of the same colour would draw every tile again.
    private static void Paint(Control c, StyledProperty<IBrush?> property, RgbaColour colour)
    {
        if (c.GetValue(property) is not ISolidColorBrush now || now.Color != Tint.Colour(colour)) c.SetValue(property, Tint.Brush(colour));
    }
}

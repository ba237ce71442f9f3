using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

/// <summary>Colours of the statistics screen as brushes.</summary>
public static class Tint
{
    public static Color Colour(RgbaColour c) => Color.FromArgb(Byte(c.a), Byte(c.r), Byte(c.g), Byte(c.b));

    public static IBrush Brush(RgbaColour c) => new SolidColorBrush(Colour(c));

    /// <summary>The colour a brush shows, for reading tiles back; transparent when it is no solid colour.</summary>
    public static RgbaColour Of(IBrush? brush) =>
        brush is ISolidColorBrush s ? new RgbaColour(s.Color.R / 255f, s.Color.G / 255f, s.Color.B / 255f, s.Color.A / 255f) : new RgbaColour(0, 0, 0, 0);

    /// <summary>The colour of a fill rate in percent; <paramref name="nearfull"/> is that of 90 % to 99 %, which the views show apart.</summary>
    public static RgbaColour Fill(int prc, RgbaColour nearfull) => prc switch
    {
        < 20 => Tokens.FillLow,
        < 50 => Tokens.FillMid,
        < 90 => Tokens.FillHigh,
        < 100 => nearfull,
        _ => Tokens.FillFull,
    };

    private static byte Byte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

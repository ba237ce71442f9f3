using Avalonia.Media;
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

    private static byte Byte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

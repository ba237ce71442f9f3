namespace Kestrivalon.Core.Shell;

/// <summary>Text colour for a background that comes from data (a tariff's colour): black or white, whichever reads better.</summary>
public static class Contrast
{
    /// <summary>
    /// Black or white, the one with the higher WCAG contrast ratio against the colour as drawn: a
    /// see-through colour is taken blended over the white surface under it.
    /// </summary>
    public static IImmutableSolidColorBrush TextOn(Color background)
    {
        var c = OverSurface(background);
        return RatioAgainstBlack(c) >= RatioAgainstWhite(c) ? Brushes.Black : Brushes.White;
    }

    /// <summary>The WCAG contrast ratio of two opaque colours, 1 to 21.</summary>
    public static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The text colour moved toward black or white (whichever reads on the background) just far
    /// enough to reach a ratio of 4.5, the WCAG minimum for body text; a colour that reads already
    /// is kept. A tag's hue survives: dark green on near-black becomes a light green.
    /// </summary>
    public static Color Readable(Color text, Color background)
    {
        var bg = OverSurface(background);
        var target = TextOn(bg).Color;
        var c = Color.FromRgb(text.R, text.G, text.B);
        for (var step = 1; step <= 10 && Ratio(c, bg) < 4.5; step++)
        {
            var t = step / 10.0;
            c = Color.FromRgb(Mix(text.R, target.R, t), Mix(text.G, target.G, t), Mix(text.B, target.B, t));
        }
        return Color.FromArgb(text.A, c.R, c.G, c.B);
    }

    private static byte Mix(byte from, byte to, double t) => (byte)Math.Round(from + (to - from) * t);

    private static Color OverSurface(Color c)
    {
        var a = c.A / 255.0;
        var s = Tokens.SurfaceColor;
        byte Mix(byte top, byte under) => (byte)Math.Round(top * a + under * (1 - a));
        return Color.FromRgb(Mix(c.R, s.R), Mix(c.G, s.G), Mix(c.B, s.B));
    }

    /// <summary>The WCAG relative luminance of the colour, 0 (black) to 1 (white).</summary>
    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double RatioAgainstBlack(Color c) => (Luminance(c) + 0.05) / 0.05;

    private static double RatioAgainstWhite(Color c) => 1.05 / (Luminance(c) + 0.05);

    private static double Linear(byte channel)
    {
        var s = channel / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}

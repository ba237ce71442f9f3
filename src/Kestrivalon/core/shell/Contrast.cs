using Avalonia.Media;

namespace Kestrivalon.Core.Shell;

/// <summary>Text colour for a background that comes from data (a tariff's colour): black or white, whichever reads better.</summary>
public static class Contrast
{
    /// <summary>Black or white, the one with the higher WCAG contrast ratio against the colour (alpha ignored).</summary>
    public static IImmutableSolidColorBrush TextOn(Color background) =>
        RatioAgainstBlack(background) >= RatioAgainstWhite(background) ? Brushes.Black : Brushes.White;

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

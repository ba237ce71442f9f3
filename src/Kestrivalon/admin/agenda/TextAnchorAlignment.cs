/*
 * Splits an anchor's number into column and row, which relies on TextAnchor listing three rows of
 * three, left to right from the top; reordering it would break these methods.
 */
namespace Kestrivalon.Admin.Agenda;

/// <summary>The Avalonia alignments of a text anchor.</summary>
public static class TextAnchorAlignment
{
    /// <summary>
    /// LowerCenter is 7, and 7 % 3 = 1 gives Center.
    /// </summary>
    public static HorizontalAlignment Horizontal(this TextAnchor a) => ((int)a % 3) switch
    {
        0 => HorizontalAlignment.Left,
        1 => HorizontalAlignment.Center,
        _ => HorizontalAlignment.Right,
    };

    /// <summary>
    /// Whole-number division: 7 / 3 = 2 gives Bottom.
    /// </summary>
    public static VerticalAlignment Vertical(this TextAnchor a) => ((int)a / 3) switch
    {
        0 => VerticalAlignment.Top,
        1 => VerticalAlignment.Center,
        _ => VerticalAlignment.Bottom,
    };

    public static TextAlignment Text(this TextAnchor a) => ((int)a % 3) switch
    {
        0 => TextAlignment.Left,
        1 => TextAlignment.Center,
        _ => TextAlignment.Right,
    };
}

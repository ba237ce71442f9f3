using Avalonia.Media.TextFormatting;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A one-line text that changes many times a second (a clock down to the millisecond). It is as
/// wide as its pattern written with the font's widest digit, whatever it shows, so a change never
/// changes its size: only it is measured and drawn again, not the window around it.
/// </summary>
public sealed class ClockText : TextBlock
{
    /// <summary>The pattern of "dd/MM/yyyy HH:mm:ss.fff".</summary>
    public const string datetimems = "00/00/0000 00:00:00.000";

    private readonly string _pattern;
    private (Typeface face, double size, Size box) _measured;

    /// <param name="pattern">The longest text shown, digits as "0" (<see cref="datetimems"/>).</param>
    public ClockText(string? name, string pattern, string? role = null)
    {
        Name = name;
        _pattern = pattern;
        TextWrapping = TextWrapping.NoWrap;
        VerticalAlignment = VerticalAlignment.Center;
        if (role is not null) Classes.Add(role);
    }

    // Styled as any text of its role.
    protected override Type StyleKeyOverride => typeof(TextBlock);

    protected override Size MeasureOverride(Size availableSize)
    {
        // The base lays out the text it draws; the size it would give follows the digits.
        base.MeasureOverride(availableSize);
        var face = new Typeface(FontFamily, FontStyle, FontWeight, FontStretch);
        if (_measured.face != face || _measured.size != FontSize) _measured = (face, FontSize, Box(face));
        return _measured.box;
    }

    private Size Box(Typeface face)
    {
        double Width(string s)
        {
            using var layout = new TextLayout(s, face, FontSize, null);
            return layout.WidthIncludingTrailingWhitespace;
        }
        var widest = "0123456789".MaxBy(d => Width(d.ToString()));
        using var sample = new TextLayout(_pattern.Replace('0', widest), face, FontSize, null);
        return new Size(Math.Ceiling(sample.WidthIncludingTrailingWhitespace) + Padding.Left + Padding.Right,
            Math.Ceiling(sample.Height) + Padding.Top + Padding.Bottom);
    }
}

using Avalonia.Media.TextFormatting;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A one-line text that changes many times a second (a clock down to the millisecond). It is as
/// wide as its pattern written with the font's widest digit, whatever it shows, so a change never
/// changes its size: only it is drawn again, not the window around it. Its characters are shaped
/// once each and set side by side, so a change lays out and shapes nothing.
/// </summary>
public sealed class ClockText : TextBlock
{
    /// <summary>The pattern of "dd/MM/yyyy HH:mm:ss.fff".</summary>
    public const string datetimems = "00/00/0000 00:00:00.000";

    private readonly string _pattern;
    private Shaped? _shaped;
    private GlyphRun? _run;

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
        var box = Shape().box;
        return new Size(box.Width + Padding.Left + Padding.Right, box.Height + Padding.Top + Padding.Bottom);
    }

    protected override Size ArrangeOverride(Size finalSize) => finalSize;

    // The base draws from a layout it makes at each change and reads its height: one of no
    // text gives the same height without shaping what is shown.
    protected override TextLayout CreateTextLayout(string? text) => base.CreateTextLayout(null);

    protected override void RenderTextLayout(DrawingContext context, Point origin)
    {
        var text = Text;
        if (string.IsNullOrEmpty(text) || Foreground is not { } brush) return;
        var shaped = Shape();
        var glyphs = new GlyphInfo[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            if (shaped.Glyph(text[i]) is not { } g)
            {
                // A character the font lacks: laid out in full, fallback font and all.
                using var layout = new TextLayout(text, shaped.typeface, FontSize, brush);
                layout.Draw(context, origin);
                return;
            }
            glyphs[i] = new GlyphInfo(g.GlyphIndex, i, g.GlyphAdvance, g.GlyphOffset);
        }
        _run?.Dispose();
        _run = new GlyphRun(shaped.face, FontSize, text.AsMemory(), glyphs, shaped.baselineorigin);
        using (context.PushTransform(Matrix.CreateTranslation(origin + shaped.offset)))
            context.DrawGlyphRun(brush, _run);
    }

    protected override void OnDetachedFromVisualTree(VisualTreeAttachmentEventArgs e)
    {
        base.OnDetachedFromVisualTree(e);
        _run?.Dispose();
        _run = null;
    }

    private Shaped Shape()
    {
        var typeface = new Typeface(FontFamily, FontStyle, FontWeight, FontStretch);
        if (_shaped is { } s && s.typeface == typeface && s.size == FontSize) return s;
        return _shaped = new Shaped(typeface, FontSize, _pattern);
    }

    /// <summary>What a font and size give: the box of the widest text, where glyphs are set, and each character's glyph.</summary>
    private sealed class Shaped
    {
        private readonly Dictionary<char, GlyphInfo?> _glyphs = new();

        public Shaped(Typeface typeface, double size, string pattern)
        {
            (this.typeface, this.size) = (typeface, size);
            var widest = "0123456789".MaxBy(d => Width(d.ToString()));
            using var sample = new TextLayout(pattern.Replace('0', widest), typeface, size, null);
            box = new Size(Math.Ceiling(sample.WidthIncludingTrailingWhitespace), Math.Ceiling(sample.Height));
            // Where a line of this font sets its run, as the base's layout draws it.
            var line = sample.TextLines[0];
            var run = line.TextRuns.OfType<ShapedTextRun>().First();
            face = run.GlyphRun.GlyphTypeface;
            baselineorigin = run.GlyphRun.BaselineOrigin;
            offset = new Point(line.Start, line.Baseline - run.Baseline);
        }

        public Typeface typeface { get; }
        public double size { get; }
        public Size box { get; }
        public GlyphTypeface face { get; }
        public Point baselineorigin { get; }
        public Point offset { get; }

        /// <summary>The glyph of a character in the font's own face, or null where another face would draw it.</summary>
        public GlyphInfo? Glyph(char c)
        {
            if (_glyphs.TryGetValue(c, out var known)) return known;
            using var layout = new TextLayout(c.ToString(), typeface, size, null);
            var runs = layout.TextLines[0].TextRuns.OfType<ShapedTextRun>().ToList();
            GlyphInfo? glyph = runs is [{ } run] && run.GlyphRun.GlyphTypeface == face && run.GlyphRun.GlyphInfos.Count == 1
                ? run.GlyphRun.GlyphInfos[0]
                : null;
            return _glyphs[c] = glyph;
        }

        private double Width(string s)
        {
            using var layout = new TextLayout(s, typeface, size, null);
            return layout.WidthIncludingTrailingWhitespace;
        }
    }
}

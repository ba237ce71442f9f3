using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Avalonia.Controls.Documents;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// The markup of the labels: colour ("&lt;color=red&gt;", "&lt;color=#008000ff&gt;", alpha last),
/// size ("&lt;size=12&gt;"), bold ("&lt;b&gt;") and italic ("&lt;i&gt;"), each closed by its end tag.
/// Data put into such a text goes through <see cref="Escape"/> first, so that a name holding
/// angle brackets shows as typed and cannot restyle the label.
/// Rules: tags nest; an end tag closes the innermost open tag of its kind and is dropped when
/// none is open; a tag left open runs to the end; a tag of a known kind with a value that does
/// not read changes nothing; any other text between angle brackets is shown as it is.
/// </summary>
public static partial class RichText
{
    // Must stay the one definition of a tag for both the parser and Strip.
    [GeneratedRegex("<(/?)(color|size|b|i)(?:=([^<>]*))?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Tag();

    [GeneratedRegex("&(lt|gt|amp);", RegexOptions.CultureInvariant)]
    private static partial Regex Entity();

    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromRgb(0x00, 0xff, 0xff), ["black"] = Color.FromRgb(0x00, 0x00, 0x00),
        ["blue"] = Color.FromRgb(0x00, 0x00, 0xff), ["brown"] = Color.FromRgb(0xa5, 0x2a, 0x2a),
        ["cyan"] = Color.FromRgb(0x00, 0xff, 0xff), ["darkblue"] = Color.FromRgb(0x00, 0x00, 0xa0),
        ["fuchsia"] = Color.FromRgb(0xff, 0x00, 0xff), ["green"] = Color.FromRgb(0x00, 0x80, 0x00),
        ["grey"] = Color.FromRgb(0x80, 0x80, 0x80), ["gray"] = Color.FromRgb(0x80, 0x80, 0x80),
        ["lightblue"] = Color.FromRgb(0xad, 0xd8, 0xe6), ["lime"] = Color.FromRgb(0x00, 0xff, 0x00),
        ["magenta"] = Color.FromRgb(0xff, 0x00, 0xff), ["maroon"] = Color.FromRgb(0x80, 0x00, 0x00),
        ["navy"] = Color.FromRgb(0x00, 0x00, 0x80), ["olive"] = Color.FromRgb(0x80, 0x80, 0x00),
        ["orange"] = Color.FromRgb(0xff, 0xa5, 0x00), ["purple"] = Color.FromRgb(0x80, 0x00, 0x80),
        ["red"] = Color.FromRgb(0xff, 0x00, 0x00), ["silver"] = Color.FromRgb(0xc0, 0xc0, 0xc0),
        ["teal"] = Color.FromRgb(0x00, 0x80, 0x80), ["white"] = Color.FromRgb(0xff, 0xff, 0xff),
        ["yellow"] = Color.FromRgb(0xff, 0xff, 0x00),
    };

    private readonly record struct Open(string kind, Color? color, double? size);

    /// <summary>Makes data safe to place in markup: it will show exactly as given.</summary>
    public static string Escape(string? data)
    {
        if (string.IsNullOrEmpty(data)) return "";
        var sb = new StringBuilder(data.Length + 8);
        foreach (var c in data)
        {
            switch (c)
            {
                case '&': sb.Append("&amp;"); break;
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The text without its tags, escaped data restored: what the label shows, unstyled.</summary>
    public static string Strip(string? markup) => string.IsNullOrEmpty(markup) ? "" : Unescape(Tag().Replace(markup, ""));

    /// <summary>The runs of the text, adjacent runs of equal style merged.</summary>
    public static IReadOnlyList<RichTextRun> Parse(string? markup)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(markup)) return runs;
        var open = new List<Open>();
        var at = 0;
        foreach (Match m in Tag().Matches(markup))
        {
            Emit(runs, markup[at..m.Index], open);
            at = m.Index + m.Length;
            var kind = m.Groups[2].Value.ToLowerInvariant();
            if (m.Groups[1].Value == "/")
            {
                var last = open.FindLastIndex(o => o.kind == kind);
                if (last >= 0) open.RemoveAt(last);
                continue;
            }
            var value = m.Groups[3].Success ? m.Groups[3].Value : null;
            open.Add(kind switch
            {
                "color" => new Open(kind, TryParseColor(value, out var c) ? c : null, null),
                "size" => new Open(kind, null, TryParseSize(value, out var s) ? s : null),
                _ => new Open(kind, null, null),
            });
        }
        Emit(runs, markup[at..], open);
        return runs;
    }

    /// <summary>Avalonia inlines for the text: one run per style, line breaks kept.</summary>
    public static List<Inline> ToInlines(string? markup)
    {
        var inlines = new List<Inline>();
        foreach (var r in Parse(markup))
        {
            var lines = r.text.Replace("\r\n", "\n").Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                if (i > 0) inlines.Add(new LineBreak());
                if (lines[i].Length > 0) inlines.Add(Styled(new Run(lines[i]), r));
            }
        }
        return inlines;
    }

    /// <summary>A colour name or "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (alpha last), quotes allowed.</summary>
    public static bool TryParseColor(string? value, out Color color)
    {
        color = default;
        if (value is null) return false;
        var v = value.Trim().Trim('"', '\'');
        if (v.StartsWith('#'))
        {
            var hex = v[1..];
            if (hex.Length is not (3 or 4 or 6 or 8) || !hex.All(Uri.IsHexDigit)) return false;
            if (hex.Length <= 4) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
            byte Channel(int i) => byte.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            color = Color.FromArgb(hex.Length == 8 ? Channel(3) : (byte)0xff, Channel(0), Channel(1), Channel(2));
            return true;
        }
        if (names.TryGetValue(v, out color)) return true;
        return v.Length > 0 && v.All(char.IsAsciiLetter) && Color.TryParse(v, out color);
    }

    private static bool TryParseSize(string? value, out double size)
    {
        size = 0;
        if (value is null) return false;
        var v = value.Trim().Trim('"', '\'');
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && double.IsFinite(size);
    }

    private static void Emit(List<RichTextRun> runs, string raw, List<Open> open)
    {
        if (raw.Length == 0) return;
        var text = Unescape(raw);
        Color? color = null;
        double? size = null;
        foreach (var o in open)
        {
            if (o.color is { } c) color = c;
            if (o.size is { } s) size = s;
        }
        var run = new RichTextRun(text, color, size, open.Any(o => o.kind == "b"), open.Any(o => o.kind == "i"));
        if (runs.Count > 0 && runs[^1] with { text = text } == run) runs[^1] = run with { text = runs[^1].text + text };
        else runs.Add(run);
    }

    private static string Unescape(string s) =>
        s.Contains('&') ? Entity().Replace(s, m => m.Groups[1].Value switch { "lt" => "<", "gt" => ">", _ => "&" }) : s;

    private static Run Styled(Run run, RichTextRun r)
    {
        if (r.color is { } c) run.Foreground = new SolidColorBrush(c);
        if (r.size is { } s) run.FontSize = s;
        if (r.bold) run.FontWeight = FontWeight.Bold;
        if (r.italic) run.FontStyle = FontStyle.Italic;
        return run;
    }
}

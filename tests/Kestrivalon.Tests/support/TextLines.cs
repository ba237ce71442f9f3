using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Documents;
using Avalonia.VisualTree;

namespace Kestrivalon.Tests.Support;

/// <summary>
/// Reads how text was laid out, line by line, as the window draws it: a word cut over two lines
/// ("Imprimé" / "s") or a figure wrapped ("4490,0" / "0") is a fault a user sees at once.
/// </summary>
public static class TextLines
{
    /// <summary>The laid-out lines of the text block, as drawn.</summary>
    public static List<string> Of(TextBlock t)
    {
        var text = Text(t);
        var lines = new List<string>();
        if (t.TextLayout is not { } layout) return lines;
        foreach (var line in layout.TextLines)
        {
            var from = Math.Min(line.FirstTextSourceIndex, text.Length);
            lines.Add(text.Substring(from, Math.Min(line.Length, text.Length - from)).TrimEnd('\r', '\n'));
        }
        return lines;
    }

    /// <summary>Shown text blocks under the root whose lines break inside a word, one line each.</summary>
    public static List<string> BrokenWords(Visual root)
    {
        var faults = new List<string>();
        foreach (var t in Shown(root))
        {
            var text = Text(t);
            foreach (var line in t.TextLayout.TextLines.SkipLast(1))
            {
                var end = line.FirstTextSourceIndex + line.Length;
                if (end <= 0 || end >= text.Length) continue;
                if (Word(text[end - 1]) && Word(text[end]))
                    faults.Add($"\"{text.Replace('\n', '|')}\" ({t.Name}) breaks as {string.Join(" / ", Of(t))}");
            }
        }
        return faults;
    }

    /// <summary>
    /// Shown text blocks under the root that hold figures (digits and their signs, no words) and
    /// take more lines than their own line feeds give them, or are cut short; blocks of the names
    /// excepted may wrap between their figures.
    /// </summary>
    public static List<string> WrappedFigures(Visual root, params string[] except)
    {
        var faults = new List<string>();
        foreach (var t in Shown(root).Where(t => !except.Contains(t.Name)))
        {
            var text = Text(t);
            if (!Figures(text)) continue;
            var own = text.TrimEnd('\n').Split('\n').Length;
            var drawn = Of(t).Count(l => l.Length > 0);
            if (drawn > own || t.TextLayout.TextLines.Any(l => l.HasCollapsed))
                faults.Add($"\"{text.Replace('\n', '|')}\" ({t.Name}) is drawn as {string.Join(" / ", Of(t))}");
        }
        return faults;
    }

    private static IEnumerable<TextBlock> Shown(Visual root) =>
        root.GetVisualDescendants().OfType<TextBlock>()
            .Where(t => t.IsEffectivelyVisible && t.Bounds.Width > 0 && !string.IsNullOrWhiteSpace(Text(t)));

    private static string Text(TextBlock t) =>
        !string.IsNullOrEmpty(t.Text) ? t.Text : string.Concat(t.Inlines?.OfType<Run>().Select(r => r.Text) ?? []);

    // Letters, digits and what joins them inside one word or one figure ("d'hui", "3795,50").
    private static bool Word(char c) => char.IsLetterOrDigit(c) || c is '\'' or '’' or ',' or '.';

    private static bool Figures(string text) =>
        text.Any(char.IsDigit) && text.All(c => char.IsDigit(c) || char.IsWhiteSpace(c) || ",.€%:;()-+/h".Contains(c));
}

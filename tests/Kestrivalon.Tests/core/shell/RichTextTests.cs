/*
 * Checks the small markup language of RichText through RichTextLabel: tags become inlines, and
 * Strip leaves the text that is shown. Describe turns an inline into a short string, and one table
 * of markup and expected strings serves two tests, first with a new label per row, then with one
 * label reused for all rows. The label must therefore give the same result whatever it showed
 * before.
 */
using Avalonia.Controls;
using Avalonia.Controls.Documents;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class RichTextTests
{
    private static readonly Color red = Color.FromRgb(0xff, 0, 0);
    /// <summary>
    /// Half-strength green, the value that both the name green and #008000ff must give in the
    /// table.
    /// </summary>
    private static readonly Color green = Color.FromRgb(0, 0x80, 0);

    /// <summary>An inline as shown: its text and only the styles it sets itself ("\n" for a line break).</summary>
    private static string Describe(Inline inline)
    {
        // Gives a backslash and an n, two characters, so a break cannot be confused with a run
        // whose text holds a real newline.
        if (inline is LineBreak) return "\\n";
        var run = (Run)inline;
        var parts = new List<string> { run.Text ?? "" };
        // IsSet tells a value given to the run from one it inherits, so plain text yields its text
        // alone and an unwanted style shows up as an extra part.
        if (run.IsSet(TextElement.ForegroundProperty)) parts.Add("color=" + ((ISolidColorBrush)run.Foreground!).Color);
        if (run.IsSet(TextElement.FontSizeProperty)) parts.Add("size=" + run.FontSize);
        if (run.IsSet(TextElement.FontWeightProperty)) parts.Add(run.FontWeight.ToString());
        if (run.IsSet(TextElement.FontStyleProperty)) parts.Add(run.FontStyle.ToString());
        return string.Join("|", parts);
    }

    /// <summary>
    /// Parts come in a set order: text, colour, size, weight, style. Eight-digit colours carry
    /// alpha last, so #00800080 is green 0x80 with alpha 0x80, while Color.FromArgb takes alpha
    /// first. An unreadable value, as in &lt;color=zzz&gt;, drops the tag and keeps the text, and
    /// neighbouring runs of equal style join: "a&lt;/b&gt;b&lt;/color&gt;c" gives the single run
    /// "abc".
    /// </summary>
    public static readonly TheoryData<string, string[]> table = new()
    {
        { "Aucune séance", ["Aucune séance"] },
        { "<color=red>Erreur</color> : réessayez", [$"Erreur|color={red}", " : réessayez"] },
        { "<color=#008000ff>Payé</color>", [$"Payé|color={green}"] },
        { "<color=\"red\">x</color>", [$"x|color={red}"] },
        { "<color=#00800080>demi</color>", [$"demi|color={Color.FromArgb(0x80, 0, 0x80, 0)}"] },
        { "<color=#f00>court</color>", [$"court|color={red}"] },
        { "<size=12>petit</size> normal", ["petit|size=12", " normal"] },
        { "<b>gras <i>et penché <color=red>rouge</color></i> fin</b>",
            ["gras |Bold", "et penché |Bold|Italic", $"rouge|color={red}|Bold|Italic", " fin|Bold"] },
        { "<color=red>a<color=green>b</color>c</color>", [$"a|color={red}", $"b|color={green}", $"c|color={red}"] },
        { "<size=20><size=10>x</size>y</size>", ["x|size=10", "y|size=20"] },
        { "<B>haut</B>", ["haut|Bold"] },
        // Not-ours between brackets is text; an end tag with nothing open is dropped.
        { "<u>souligné</u> <3 <b >", ["<u>souligné</u> <3 <b >"] },
        { "a</b>b</color>c", ["abc"] },
        { "<color=zzz>x</color>y<size=grand>z", ["xyz"] },
        // Left open: runs to the end.
        { "<b>début <i>suite", ["début |Bold", "suite|Bold|Italic"] },
        { "<color=red>rouge", [$"rouge|color={red}"] },
        // Crossed tags: each end closes its own kind.
        { "<b>x<i>y</b>z</i>", ["x|Bold", "y|Bold|Italic", "z|Italic"] },
        { "ligne 1\n<b>ligne 2</b>\r\nfin", ["ligne 1", "\\n", "ligne 2|Bold", "\\n", "fin"] },
        { "<b>" + RichText.Escape("A<B et C>D") + "</b>", ["A<B et C>D|Bold"] },
        { "Compagnie : " + RichText.Escape("<color=red>Pirate</color> & <b>co</b>"), ["Compagnie : <color=red>Pirate</color> & <b>co</b>"] },
        { RichText.Escape("&lt; déjà &amp;"), ["&lt; déjà &amp;"] },
        { "Tom &amp; Jerry &copy", ["Tom & Jerry &copy"] },
        { "", [] },
    };

    [AvaloniaTheory]
    [MemberData(nameof(table))]
    public void Tags_become_inlines_and_strip_keeps_the_shown_text(string markup, string[] expected)
    {
        var label = new RichTextLabel { Markup = markup };
        Assert.Equal(expected, label.Inlines!.Select(Describe));
        var shown = string.Concat(label.Inlines!.Select(i => i is Run r ? r.Text : "\n"));
        // Strip may keep the \r\n of the markup, whereas a line break inline counts as \n here, so
        // the line ends are levelled before comparing.
        Assert.Equal(shown, RichText.Strip(markup).Replace("\r\n", "\n"));
    }

    [AvaloniaFact]
    public void A_label_shows_the_markup_and_replaces_it_whole_when_it_changes()
    {
        var label = new RichTextLabel { Name = "info", Markup = "<color=red>Complet</color>" };
        var window = new Window { Content = label, Width = 300, Height = 100 };
        window.Show();
        // Changed after the window is shown, so the label has already been laid out with the old
        // inlines.
        label.Markup = "Places : <b>12</b>";
        Assert.Equal(["Places : ", "12|Bold"], label.Inlines!.Select(Describe));
        Assert.Equal("Places : 12", label.PlainText);
        Assert.True(label.DesiredSize.Width > 0);
        // Null is accepted and empties the label, like markup without content.
        label.Markup = null;
        Assert.Empty(label.Inlines!);
        window.Close();
    }

    [AvaloniaFact]
    public void One_label_given_each_markup_in_turn_shows_each_as_a_new_label_would()
    {
        var label = new RichTextLabel();
        // Wide enough that the long phrase below is not cut to the window, which would spoil the
        // comparison of widths.
        var window = new Window { Content = label, Width = 2000, Height = 300 };
        window.Show();
        // Twice through: every markup follows one of another shape and, the second time, often one of its own.
        foreach (var (markup, expected) in table.Concat(table).Select(row => row.Data))
        {
            label.Markup = markup;
            Assert.Equal(expected, label.Inlines!.Select(Describe));
        }
        // A run given a longer text is laid out at its new width.
        label.Markup = "<b>x</b>";
        window.UpdateLayout();
        var narrow = label.DesiredSize.Width;
        label.Markup = "<b>une phrase bien plus longue</b>";
        window.UpdateLayout();
        // The phrase has 27 characters against one, so five times the width is a loose bound that
        // holds whatever the font, yet fails if the old measure is kept.
        Assert.True(label.DesiredSize.Width > narrow * 5, $"{narrow} then {label.DesiredSize.Width}");
        window.Close();
    }
}

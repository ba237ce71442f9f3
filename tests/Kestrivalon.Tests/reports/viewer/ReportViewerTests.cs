/*
 * Drives the report viewer in a headless window and checks what the user would see and get: tagged
 * lines, line count, scrolling, search, copy, export and progress. Tests of the viewer itself
 * build a ReportBench, give it a text with Show, act through a button, the search box or a call on
 * ux, then read back the controls, the clipboard text, the exported files or the list of opened
 * files. Layout and some visibility settle on a frame, so the Frame calls between an action and
 * its assertions are part of the test. The tests share the report constant, and
 * AssertExportOwnLine checks where the export line lies.
 */
using System.Text;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Documents;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Kestrivalon.Core.Shell;
using Kestrivalon.Reports;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Reports;

public class ReportViewerTests
{
    /// <summary>
    /// Three line feeds make four lines. The first leaves its colour open and the third closes its
    /// own, so both forms are covered. Several tests spell out its plain text, so a change here has
    /// to be made in them too.
    /// </summary>
    private const string report = "<b>Ventes</b> du <color=red>15/10/2025\nÉté : 12 billets\n<color=#008000>Total été</color>\nfin";

    [AvaloniaFact]
    public void Shows_each_line_with_its_own_tags_in_place_of_the_plain_box()
    {
        using var b = new ReportBench();
        b.Show(report);
        Assert.False(b.results.IsVisible);
        Assert.True(b.app.Find<Control>("reportview").IsVisible);
        var rows = b.ux.shownrows.ToList();
        Assert.Equal(4, rows.Count);
        Assert.Equal("<b>Ventes</b> du <color=red>15/10/2025", rows[0].Markup);
        // PlainText drops the tags that Markup keeps, including the colour tag that has no closing
        // partner.
        Assert.Equal("Ventes du 15/10/2025", rows[0].PlainText);
        // The colour opened and left open on the first line does not reach the second.
        Assert.Contains(rows[0].Inlines!.OfType<Run>(), r => r.Foreground is SolidColorBrush { Color: var c } && c == Colors.Red);
        Assert.DoesNotContain(rows[1].Inlines!.OfType<Run>(), r => r.Foreground is SolidColorBrush { Color: var c } && c == Colors.Red);
        // Without this check the one above would also pass on a row that holds no runs at all.
        Assert.NotEmpty(rows[1].Inlines!.OfType<Run>());
        Assert.Equal("4 lignes", b.ux.infolabel!.Text);
        // The source is split by bare line feeds, yet the plain text joins its lines with CR LF,
        // as the copy and the export do.
        Assert.Equal("Ventes du 15/10/2025\r\nÉté : 12 billets\r\nTotal été\r\nfin", b.ux.plaintext());
        b.app.Capture("report-viewer");

        // The declaration box takes the viewer's place while it is shown.
        b.declaration.IsVisible = true;
        b.app.Frame();
        Assert.False(b.ux.viewroot!.IsVisible);
        b.declaration.IsVisible = false;
        b.app.Frame();
        Assert.True(b.ux.viewroot!.IsVisible);
    }

    [AvaloniaFact]
    public void Counts_lines_in_french()
    {
        using var b = new ReportBench();
        // Large enough to need a thousands separator in the label and to run far past the height
        // of the viewport.
        var big = string.Join("\n", Enumerable.Range(1, 12_345).Select(i => "ligne " + i));
        // An empty text gives an empty label, not a zero count, and one line takes the singular.
        // CR LF counts as one break and a final line feed opens a further empty line, so
        // "a\r\nb\n" is "a", "b" and "", which makes 3.
        var cases = new (string text, string count)[]
        {
            ("", ""), ("a", "1 ligne"), ("a\nb", "2 lignes"), ("a\r\nb\n", "3 lignes"),
            (big, 12_345.ToString("N0", stats2ux.FR) + " lignes"),
        };
        // The big text has to stay the last case: the row count and scrolling checks after the
        // loop run on what it leaves shown.
        foreach (var (text, count) in cases)
        {
            b.Show(text);
            Assert.Equal(count, b.ux.infolabel!.Text);
        }
        // \D accepts whichever space the French culture groups with, but still requires exactly
        // one character between 12 and 345.
        Assert.Matches("^12\\D345 lignes$", b.ux.infolabel!.Text);
        // Only the lines in view get labels, however long the report.
        var view = b.ux.viewport!.Bounds.Height;
        // Rules out a viewport that was not laid out, for which the row count below would prove
        // nothing.
        Assert.True(view > 100);
        // The rows that fill the view, a partial one rounded up, plus two spare. With a view of
        // 300 and lines of 20 that is 15 + 2 = 17 rows for 12,345 lines.
        Assert.Equal((int)Math.Ceiling(view / b.ux.lineh) + 2, b.ux.rows.Count);
        b.ux.tobottom();
        b.app.Frame(2);
        Assert.Equal("ligne 12345", b.ux.shownrows.Last().Markup);
        // The vertical value runs from 1 at the top to 0 at the bottom, while the horizontal one
        // runs from 0 at the left to 1 at the right.
        Assert.Equal(0, b.ux.vvalue, 3);
        b.ux.totop();
        b.app.Frame(2);
        Assert.Equal("ligne 1", b.ux.shownrows.First().Markup);
        Assert.Equal(1, b.ux.vvalue, 3);
    }

    [AvaloniaFact]
    public void Handles_are_full_when_the_report_fits_and_shorter_for_a_wide_line()
    {
        using var b = new ReportBench();
        b.Show("court\ncourt");
        // A handle's size is a fraction of its track, so 1 means there is nothing to scroll in
        // that direction.
        Assert.Equal(1, b.ux.vhandle);
        Assert.Equal(1, b.ux.hhandle);
        b.Show(new string('x', 400));
        Assert.True(b.ux.content!.Width > b.ux.viewport!.Bounds.Width);
        Assert.InRange(b.ux.hhandle, 0.02, 0.99);
        Assert.Equal(1, b.ux.vhandle);
        Assert.Equal(0, b.ux.hvalue);
        // The bar takes a position from 0 to 1, and 1 puts the offset at content width less
        // viewport width: 3000 in a view of 800 would give 2200.
        b.ux.onhbar(1);
        b.app.Frame(2);
        Assert.Equal(b.ux.content.Width - b.ux.viewport.Bounds.Width, b.ux.scrollleft, 1);
        Assert.Equal(1, b.ux.hvalue, 3);
        // A kept offset would leave this short line out of view to the left, so a new text has to
        // start again from 0.
        b.Show("x");
        Assert.Equal(0, b.ux.scrollleft);
    }

    [AvaloniaFact]
    public void Search_ignores_case_and_accents_and_wraps_both_ways()
    {
        using var b = new ReportBench();
        b.Show("Un été chaud\nrien\nÉTÉ indien\nl'ete\nfin");
        b.app.Type("search", "ETE");
        // Hits are line indexes from 0, in order, while the label counts from 1. "été", "ÉTÉ" and
        // "ete" compare equal once case and accents are ignored.
        Assert.Equal(new[] { 0, 2, 3 }, b.ux.hits);
        Assert.Equal("1 / 3", b.ux.hitlabel!.Text);
        Assert.True(b.ux.hitbar!.IsVisible);
        b.ux.prevhit();
        Assert.Equal("3 / 3", b.ux.hitlabel.Text);
        Assert.Equal(b.ux.lineh * 3 + 2, Canvas.GetTop(b.ux.hitbar));
        b.ux.nexthit();
        Assert.Equal("1 / 3", b.ux.hitlabel.Text);

        // A new text is searched again with the same words.
        b.Show("pas ici\nune fin");
        Assert.Empty(b.ux.hits);
        Assert.Equal("aucun résultat", b.ux.hitlabel.Text);
        Assert.False(b.ux.hitbar.IsVisible);
        b.Show("rien\nété\nêtre");
        Assert.Equal(new[] { 1 }, b.ux.hits);

        // Blank words mean no search, so the label is emptied instead of saying that nothing was
        // found.
        b.ux.searchbox!.Text = "   ";
        b.app.Frame();
        Assert.Empty(b.ux.hits);
        Assert.Equal("", b.ux.hitlabel.Text);

        // Tags are not searched: only what the line shows.
        b.Show("<color=red>rouge</color>");
        b.ux.searchbox.Text = "color";
        Assert.Empty(b.ux.hits);
        // The word stays in the search box, so the empty text is searched as well. It still holds
        // one empty line, although the count label is blank for it.
        b.Show("");
        Assert.Equal("aucun résultat", b.ux.hitlabel.Text);
        Assert.Single(b.ux.lines);
    }

    [AvaloniaFact]
    public void Copies_the_report_without_tags_with_cr_lf()
    {
        using var b = new ReportBench();
        // Escape keeps the angle brackets of the name as text, so they must come through the copy
        // while real tags disappear.
        b.Show(report + "\n" + RichText.Escape("Cie <Les Fous> & co"));
        Assert.Equal("Cie <Les Fous> & co", b.ux.shownrows.Last().PlainText);
        b.app.Click("btn Copier");
        Assert.Equal("Ventes du 15/10/2025\r\nÉté : 12 billets\r\nTotal été\r\nfin\r\nCie <Les Fous> & co", b.clipboard.text);
        Assert.Equal("copié dans le presse-papiers", b.ux.infolabel!.Text);

        // No clipboard on this system, or one that refuses the text: the label says the copy failed.
        foreach (var none in new Kestrivalon.Platform.ClipboardService[] { new(() => null), new RefusingClipboard() })
        {
            Kestrivalon.Platform.AppServices.clipboard = none;
            // Emptied on both passes, so the message left by the previous one cannot satisfy the
            // check.
            b.ux.infolabel.Text = "";
            b.app.Click("btn Copier");
            Assert.Equal("copie impossible : pas de presse-papiers", b.ux.infolabel.Text);
        }
    }

    private sealed class RefusingClipboard() : Kestrivalon.Platform.ClipboardService(() => null)
    {
        /// <summary>
        /// The failure comes through the returned task, not from the call itself, so it reaches the
        /// copy code when the task is awaited.
        /// </summary>
        public override Task<bool> SetTextAsync(string text) => Task.FromException<bool>(new InvalidOperationException("occupé"));
    }

    [AvaloniaFact]
    public void Exports_a_bom_text_file_named_after_the_kind_and_opens_it()
    {
        using var b = new ReportBench();
        b.Show(report + "\n");
        b.app.Click("btn Exporter");
        var folder = Path.Combine(b.documents, "Kestrivalon");
        // The time is written as 14h05m09 because Windows file names cannot hold colons. It goes
        // down to the second, so two exports within one second share a name.
        const string name = "Ventes _ jour 2025-10-15 14h05m09.txt";
        var path = Path.Combine(folder, name);
        Assert.Equal(new[] { path }, Directory.GetFiles(folder));
        // The byte order mark is checked apart from the text, because GetString would keep it as a
        // first character and spoil the comparison.
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("Ventes du 15/10/2025\r\nÉté : 12 billets\r\nTotal été\r\nfin\r\n", Encoding.UTF8.GetString(bytes[3..]));
        Assert.Equal("exporté : " + path, b.ux.exportlabel!.Text);
        Assert.Equal(new[] { path }, b.files.opened);
        AssertExportOwnLine(b.app, b.ux);

        // Staff names and pay: the file and its folder are the user's only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            // Opens the file to other users on purpose, so the second export has to narrow it
            // again for the later mode check to pass.
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        // A second export of the same second replaces the file, narrowed again; with no program to open it the line says so.
        b.Show("autre");
        // A new text hides the export line, which spoke of the previous report.
        Assert.False(b.ux.exportlabel.IsVisible);
        b.files.canopen = false;
        b.ux.export();
        b.app.Frame(2);
        Assert.Equal("autre", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("exporté : " + path + " (aucun programme de cet ordinateur ne peut l'ouvrir : ouvrez le fichier depuis son dossier)", b.ux.exportlabel.Text);
        AssertExportOwnLine(b.app, b.ux);
    }

    // The export line lies under the Copier and Exporter buttons, and the report starts under it.
    internal static void AssertExportOwnLine(TestApp app, stats2ux ux)
    {
        app.Frame(2);
        var line = ux.exportlabel!;
        Assert.True(line.IsVisible);
        var root = ux.viewroot!;
        // TranslatePoint brings the positions into viewroot's coordinates, so controls with
        // different parents can be compared. The half pixel allowed below absorbs layout rounding.
        var lineb = line.TranslatePoint(default, root)!.Value.Y;
        foreach (var name in new[] { "btn Exporter", "btn Copier" })
        {
            var button = app.Find<Control>(name);
            var bottom = button.TranslatePoint(new Avalonia.Point(0, button.Bounds.Height), root)!.Value.Y;
            Assert.True(bottom <= lineb + 0.5, $"{name} ends at {bottom}, the export line starts at {lineb}");
        }
        var linebottom = lineb + line.Bounds.Height;
        // A collapsed line would pass the position checks without showing anything.
        Assert.True(line.Bounds.Height > 10);
        Assert.True(ux.scroll!.TranslatePoint(default, root)!.Value.Y >= linebottom - 0.5, "the report starts under the export line");
    }

    [AvaloniaFact]
    public void Export_names_stay_inside_the_folder_and_failures_only_show_in_the_label()
    {
        var when = ReportBench.today;
        // A null or empty kind falls back to "etat".
        Assert.Equal("etat 2025-10-15 14h05m09.txt", stats2ux.exportname(null, when));
        Assert.Equal("etat 2025-10-15 14h05m09.txt", stats2ux.exportname("", when));
        // Slashes, backslashes and colons become underscores and dots stay, so "../../secret"
        // turns into the single name ".._.._secret", with no separator left to climb out by.
        Assert.Equal(".._.._secret 2025-10-15 14h05m09.txt", stats2ux.exportname("../../secret", when));
        Assert.Equal(".._.._x_ 2025-10-15 14h05m09.txt", stats2ux.exportname("..\\..\\x:", when));

        using var b = new ReportBench();
        b.Show("texte");
        b.kinds.SelectedIndex = -1;
        b.ux.export();
        Assert.True(File.Exists(Path.Combine(b.documents, "Kestrivalon", "etat 2025-10-15 14h05m09.txt")));

        // A documents "folder" that is a file: nothing is written, the label says why.
        var blocked = Path.Combine(b.documents, "blocked");
        // A file now sits where the documents folder is expected, so the export folder cannot be
        // created beneath it.
        File.WriteAllText(blocked, "");
        b.files.docsfolder = blocked;
        // The export above succeeded and was recorded here, so the list is cleared before checking
        // that the failed one opens nothing.
        b.files.opened.Clear();
        b.ux.export();
        Assert.StartsWith("export impossible : ", b.ux.exportlabel!.Text);
        Assert.Empty(b.files.opened);
    }

    [AvaloniaFact]
    public void Progress_card_follows_a_run_and_hides_after_it()
    {
        using var b = new ReportBench();
        b.running = true;
        // Fractions are held within 0 to 1, and halves round to the even number: 12.5 gives 12 and
        // 37.5 gives 38. The last case also sets the 0.375 that the bar's width is checked
        // against.
        foreach (var (fraction, shown) in new (float, string)[] { (1.5f, "100 %"), (-0.2f, "0 %"), (0.125f, "12 %"), (0.375f, "38 %") })
        {
            b.ux.progress(fraction, "Chargement des réservations");
            b.app.Frame();
            Assert.Equal(shown, b.ux.progresspct!.Text);
        }
        Assert.True(b.ux.progresscard!.IsVisible);
        Assert.True(b.ux.progressline!.IsVisible);
        Assert.Equal("Chargement des réservations", b.ux.progresslabel!.Text);
        Assert.Equal(0.375 * b.ux.progressline.Bounds.Width, b.ux.progressfill!.Width, 1);
        b.app.Capture("report-viewer-progress");
        // The end of the run hides the card on the next frame, without a further call to progress.
        b.running = false;
        b.app.Frame();
        Assert.False(b.ux.progresscard.IsVisible);
        Assert.False(b.ux.progressline.IsVisible);
    }
}

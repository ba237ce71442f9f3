/*
 * Builds a small report screen around a real stats2ux, so the viewer and its picker can be tested
 * without loading a report. The constructor replaces the static clock and services, lays out the
 * controls, then attaches the viewer, which reads them through IReportScreen. Tests act through ux
 * or the window and read the results from the controls, endedits, files and clipboard. The clock
 * is static, so a bench must be disposed before another test relies on the normal one.
 */
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Platform;
using Kestrivalon.Reports;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Reports;

/// <summary>
/// A stand-in for the report screen on the test bench: a 1000 by 700 root panel with the plain
/// report box, the two date fields, a kind choice and a declaration box, and the viewer built
/// over them; the documents folder and the clipboard are fakes, today is Wednesday 15 October
/// 2025 at 14:05:09.
/// </summary>
public sealed class ReportBench : IDisposable, IReportScreen
{
    public static readonly DateTime today = new(2025, 10, 15, 14, 5, 9);
    /// <summary>
    /// The clock found at construction, put back by Dispose because stats2ux.now is shared by the
    /// whole process.
    /// </summary>
    private readonly Func<DateTime> _now;
    private readonly TempFolder _docs = new();

    public ReportBench()
    {
        _now = stats2ux.now;
        stats2ux.now = () => today;
        app = new TestApp();
        // Needs the application's log, so the application has to exist first.
        files = new FakeFiles(_docs.path, app.log);
        AppServices.files = files;
        AppServices.clipboard = clipboard;
        screen = app.Bench();
        canvas = new Panel { Name = "rootcanvas", Width = 1000, Height = 700, HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top };
        results = new TextBlock { Name = "results", FontSize = 14, Foreground = Brushes.Black, Width = 900, Height = 500, HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top, Margin = new(10, 80, 0, 0) };
        startdatefilter = Field("startdatefilter", 10);
        enddatefilter = Field("enddatefilter", 240);
        kinds = new ComboBox { Name = "type", ItemsSource = new[] { "Ventes / jour", "Journal de caisse" }, SelectedIndex = 0, HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top, Margin = new(520, 10, 0, 0), Width = 200 };
        declaration = new TextBlock { Name = "resultsbasictext", IsVisible = false };
        canvas.Children.Add(startdatefilter);
        canvas.Children.Add(enddatefilter);
        canvas.Children.Add(kinds);
        canvas.Children.Add(results);
        canvas.Children.Add(declaration);
        ((Panel)screen.view!).Children.Add(canvas);
        // Lays out the controls before the viewer is built over them.
        app.Frame();
        ux = screen.Add(new stats2ux());
        ux.init(this);
        // Records the edits in order; the tests compare this list to see which field was announced
        // and how often.
        ux.onendedit += (f, text) => endedits.Add((f.Name!, text));
        app.Frame(2);
    }

    /// <summary>
    /// Fields are placed by hand: 220 wide from x = 10 ends at 230, clear of the next one at 240.
    /// The height of 32 enters the expected place of the picker.
    /// </summary>
    private static TextBox Field(string name, double x) => new()
    {
        Name = name, Width = 220, Height = 32, Text = "",
        HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top, Margin = new(x, 10, 0, 0),
    };

    public TestApp app { get; }
    public Screen screen { get; }
    public stats2ux ux { get; }
    public FakeFiles files { get; }
    public FakeClipboard clipboard { get; } = new();
    public ComboBox kinds { get; }
    public TextBlock declaration { get; }
    public List<(string field, string text)> endedits { get; } = new();
    /// <summary>
    /// Set by a test to make the viewer believe that a run is under way; inrefresh passes it on.
    /// </summary>
    public bool running { get; set; }

    public TextBlock results { get; }
    public TextBox startdatefilter { get; }
    public TextBox enddatefilter { get; }
    public Control? resultsbasictext => declaration;
    public ComboBox? type => kinds;
    public bool inrefresh => running;
    public Panel canvas { get; }

    public string documents => _docs.path;

    /// <summary>
    /// Hands a text to the viewer and gives it two frames to lay out before the caller looks.
    /// </summary>
    public void Show(string text)
    {
        ux.settext(text);
        app.Frame(2);
    }

    /// <summary>
    /// The application stops first, while its clock and folder are still in place; the folder goes
    /// last.
    /// </summary>
    public void Dispose()
    {
        app.Dispose();
        stats2ux.now = _now;
        _docs.Dispose();
    }

    /// <summary>
    /// Documents go to the temporary folder, and a file to be opened is only noted, even when
    /// canopen makes the call report failure.
    /// </summary>
    public sealed class FakeFiles(string docs, DebugLog log) : SystemFiles(log)
    {
        public List<string> opened { get; } = new();
        public string docsfolder { get; set; } = docs;
        public override string DocumentsFolder() => docsfolder;
        /// <summary>False: the machine has no program to open files with.</summary>
        public bool canopen { get; set; } = true;

        public override bool OpenFile(string path)
        {
            opened.Add(path);
            return canopen;
        }
    }

    /// <summary>
    /// The base class gets a source that yields null, and the override keeps the text and answers
    /// at once with success. The text is null until something is copied.
    /// </summary>
    public sealed class FakeClipboard() : ClipboardService(() => null)
    {
        public string? text { get; private set; }
        public override Task<bool> SetTextAsync(string t)
        {
            text = t;
            return Task.FromResult(true);
        }
    }
}

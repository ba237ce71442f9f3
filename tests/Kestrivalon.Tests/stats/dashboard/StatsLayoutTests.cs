/*
 * Builds the statistics screens over the demo venue and measures what the window really shows, so
 * that a change of style or spacing that squeezes out day lines or breaks text fails here. Each
 * test creates a Rig, which starts a backend, fills the static sign-in and owner state, opens the
 * screen and waits for its figures. The test then captures the window at several sizes and reads
 * positions in window coordinates. Because that state is static, a Rig has to be disposed before
 * another test relies on it.
 */
using System.Globalization;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Stats;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Stats;

/// <summary>The statistics screens on the demo venue's figures, laid out at the screen sizes the venue's devices have.</summary>
public sealed class StatsLayoutTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so these two hold the values from
        /// before the Rig overwrites them.
        /// </summary>
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        private readonly List<vcloud.v_owner> _owners = vcloud.v_owners;

        /// <summary>
        /// The culture, sign-in and owners are set before the screen is loaded, since it is built
        /// and filled from them. French figures use a decimal comma, which also affects text
        /// widths.
        /// </summary>
        public Rig()
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            host = BackendHost.Start();
            Venue.LoadDemo().AttachTo(host.server);
            app = new TestApp(host.build);
            host.Point();
            login.loginid = 1;
            login.loginowner = 1;
            // With the owner choice shown, as the title bar is at its fullest.
            login.loginstatus = "ALL;STATS;SCANALLOWNERS";
            vcloud.v_owners = [new() { id = 1, name = "Café-théâtre des Tanneurs" }, new() { id = 2, name = "La Cave des Tanneurs" }];
            statshandoff.pleaserefresh = false;
            Kestrivalon.Core.Shell.thezoom.zoomchanged = false;
            app.screens.load(ScreenCatalog.statistics);
            Loaded();
        }

        public BackendHost host { get; }
        public TestApp app { get; }
        public mainstatsnewv2 msn => app.screens.top!.Find<mainstatsnewv2>()!;

        /// <summary>
        /// Straight after a reload is asked for, the flags may still stand at their finished values
        /// from the load before. Callers therefore run a frame or two first, or this could return
        /// at once.
        /// </summary>
        public void Loaded() => app.FramesUntil(() => msn.showliststat == 2 && msn.resaliststat == 2 && msn.inrefresh2 == 0, what: "figures loaded");

        /// <summary>Day lines drawn whole in the board's viewport, scrolled to its top.</summary>
        public int WholeLines()
        {
            // Counts at the present scroll offset and does not scroll itself. Half a pixel of
            // rounding is forgiven: in a viewport from 100 to 400, a line from 99.6 to 399 counts
            // and one from 350 to 401 does not.
            var scroll = msn.view.contentscroll;
            var port = Frame(scroll);
            return msn.lines.Count(l => Frame(l.view) is { } r && r.Top >= port.Top - 0.5 && r.Bottom <= port.Bottom + 0.5);
        }

        /// <summary>
        /// Starts from a rectangle at the visual's own origin, because Bounds already holds the
        /// offset within the parent and would add it twice. A visual outside the window's tree has
        /// no transform, and Value then throws.
        /// </summary>
        public Rect Frame(Visual v) => new Rect(v.Bounds.Size).TransformToAABB(v.TransformToVisual(app.window)!.Value);

        public void Dispose()
        {
            app.Dispose();
            host.Dispose();
            CultureInfo.CurrentCulture = _culture;
            vcloud.v_owners = _owners;
            statshandoff.pleaserefresh = false;
        }
    }

    private static readonly (int w, int h)[] sizes = [(1024, 600), (1280, 800), (1366, 768)];

    [AvaloniaFact]
    public void The_dashboard_gives_its_board_room_for_several_day_lines_at_each_screen_size()
    {
        using var rig = new Rig();
        // The sizes below ask for three whole lines at most, so with four loaded a shortfall means
        // lack of room, not lack of data.
        Assert.True(rig.msn.lines.Count >= 4, "the demo period has days enough to fill the board");
        Assert.True(rig.msn.view.ddownerslist.IsVisible);
        foreach (var (w, h, lines) in new[] { (1024, 600, 2), (1280, 800, 3), (1366, 768, 3) })
        {
            rig.app.CaptureAt("stats-layout-dashboard", w, h);
            Assert.True(rig.WholeLines() >= lines, $"{w}x{h}: {rig.WholeLines()} whole day lines");
            Assert.Empty(TextLines.WrappedFigures(rig.msn.totals.view));
            Assert.Empty(TextLines.BrokenWords(rig.app.window));
        }

        // The legend stands outside the data area, so the week's peak is never under it; a reload
        // draws the chart again without adding a second legend.
        var plot = rig.msn.lc.Plot;
        rig.msn.plesedorefresh();
        rig.app.Frame(2);
        rig.Loaded();
        // The pixel and data area read below come from the chart's last drawing, so it must be
        // drawn again after the reload.
        rig.app.Frame(2);
        Assert.False(plot.Legend.IsVisible);
        Assert.Single(plot.Axes.GetPanels().OfType<ScottPlot.Panels.LegendPanel>());
        // The highest point across all the series; with no points at all MaxBy throws, so an empty
        // chart cannot pass.
        var peak = plot.GetPlottables<ScottPlot.Plottables.Scatter>().SelectMany(p => p.Data.GetScatterPoints()).MaxBy(p => p.Y);
        var px = plot.GetPixel(peak);
        var data = plot.LastRender.DataRect;
        Assert.True(data.Contains(px), $"peak at {px} outside the data area {data}");
    }

    [AvaloniaFact]
    public void List_amounts_keep_one_line_at_each_screen_size()
    {
        using var rig = new Rig();
        rig.app.Click("listbutton");
        var ms = rig.app.screens.top!.Find<mainstats>()!;
        // Rig.Loaded watches only the dashboard, so the list's own flags are awaited here.
        rig.app.FramesUntil(() => ms.showliststat == 2 && ms.resaliststat == 2 && ms.inrefresh2 == 0, what: "list loaded");
        var rows = rig.app.Find<ListBox>("listrows");
        foreach (var (w, h) in sizes)
        {
            rig.app.CaptureAt("stats-layout-list", w, h);
            // Counts the row containers the list has built, not its items, so a long list squeezed
            // into too little height still fails.
            Assert.True(rows.GetRealizedContainers().Count() >= 3, $"{w}x{h}: rows in sight");
            Assert.Empty(TextLines.WrappedFigures(rows));
            // The scheduler's state line is a row of counters, free to wrap between them.
            Assert.Empty(TextLines.WrappedFigures(ms.listview!.totals.view, "dirtycounttxt"));
            Assert.Empty(TextLines.BrokenWords(rig.app.window));
        }
    }

    [AvaloniaFact]
    public void The_large_newest_list_takes_the_small_ones_place_with_no_broken_word()
    {
        using var rig = new Rig();
        rig.msn.view.dddisplaymode.SelectedIndex = 1;
        rig.app.Frame(2);
        rig.Loaded();
        var big = rig.msn.view.lastresabig;
        var small = rig.app.window.GetVisualDescendants().OfType<ScrollViewer>().Single(s => s.Name == "lastrscroll");
        foreach (var (w, h) in new[] { (1024, 600), (1366, 768), (1920, 1080) })
        {
            rig.app.CaptureAt("stats-layout-big", w, h);
            // Effective visibility takes in the ancestors, so hiding a surrounding panel counts as
            // well.
            Assert.True(big.IsEffectivelyVisible);
            Assert.False(small.IsEffectivelyVisible);
            Assert.False(rig.msn.lc.IsEffectivelyVisible);
            Assert.True(rig.msn.lastrcontentbig.Children.Count > 5);
            // Whole entries, big: at least five of them in sight.
            var port = rig.Frame(rig.msn.lastrcontentbig.Parent as Visual ?? big);
            // Only bottom edges are compared, which suits a list resting at its top; entries
            // scrolled off above would count too.
            Assert.True(rig.msn.lastrcontentbig.Children.Count(c => rig.Frame(c).Bottom <= port.Bottom + 0.5) >= 5, $"{w}x{h}: large entries in sight");
            var frame = rig.Frame(big);
            Assert.True(frame.Bottom <= rig.app.window.ClientSize.Height + 0.5, $"{w}x{h}: the large list ends at {frame.Bottom}");
            Assert.True(rig.WholeLines() >= 2, $"{w}x{h}: {rig.WholeLines()} whole day lines");
            Assert.Empty(TextLines.WrappedFigures(rig.msn.totals.view));
            Assert.Empty(TextLines.BrokenWords(rig.app.window));
        }
        // Back to the normal display: the small list again, the column as narrow as before.
        rig.msn.view.dddisplaymode.SelectedIndex = 0;
        rig.app.Frame(2);
        Assert.False(big.IsEffectivelyVisible);
        Assert.True(small.IsEffectivelyVisible);
        Assert.True(rig.msn.lc.IsEffectivelyVisible);
        Assert.Equal(StatsDashboardView.sidewidth, rig.msn.view.lastreservesobj.Width);
    }
}

/*
 * Opens the statistics screen on the demo venue and checks that no sales window, chart day or
 * printed count is empty. Sign-in is skipped by setting the static login fields directly, so they
 * must be filled before the screen is loaded.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Stats;
using Kestrivalon.Tests.Support;
using ScottPlot.Plottables;

namespace Kestrivalon.Tests.Stats;

public sealed class DashboardDemoFiguresTests
{
    [AvaloniaFact]
    public void The_demo_venue_has_sales_in_every_window_and_every_chart_day()
    {
        using var host = BackendHost.Start();
        Venue.LoadDemo().AttachTo(host.server);
        using var app = new TestApp(host.build);
        host.Point();
        login.loginid = 1;
        login.loginowner = 1;
        login.loginstatus = "ALL;STATS";
        statshandoff.pleaserefresh = false;
        Kestrivalon.Core.Shell.thezoom.zoomchanged = false;
        app.screens.load(ScreenCatalog.statistics);
        var msn = app.screens.top!.Find<mainstatsnewv2>()!;
        // Both states have to reach 2: the totals, tiles and chart read below depend on the show
        // list and on the reservations.
        app.FramesUntil(() => msn.showliststat == 2 && msn.resaliststat == 2, what: "figures loaded");

        var t = msn.figures!.totals;
        Assert.All(new[] { t.last24h, t.last7d, t.today, t.yesterday }, w => Assert.True(w.count > 0 && w.amount > 0));
        Assert.All(t.days, d => Assert.True(d > 0));
        // Covers the points of every scatter series on the chart, so a single day without sales in
        // one of them fails the test.
        Assert.All(msn.lc.Plot.GetPlottables<Scatter>().SelectMany(s => s.Data.GetScatterPoints()), p => Assert.True(p.Y > 0));
        Assert.True(t.printedcount > 0);
        Assert.Contains(msn.tiles, tile => tile.nplaces > 0);
    }
}

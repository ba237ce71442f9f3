/*
 * Walks the path of a manager on the demo venue: sign in, reach the main menu, open the
 * statistics, then compare the dashboard's tiles and day lines with the shows stored in the venue.
 * The sign-in goes through the real form, so login state comes from the back-end and not from the
 * test.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Stats;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Stats;

public sealed class DashboardDemoTests
{
    [AvaloniaFact]
    public void A_manager_opens_the_statistics_from_the_menu_on_the_demo_venue()
    {
        using var host = BackendHost.Start();
        var venue = Venue.LoadDemo().AttachTo(host.server);
        using var app = new TestApp(host.build);
        host.Point();
        statshandoff.pleaserefresh = false;
        Kestrivalon.Core.Shell.thezoom.zoomchanged = false;
        app.Frame();
        app.Type("id", "direction@tanneurs.test");
        app.Type("password", "direction1");
        app.Click("loginbutton");
        app.FramesUntil(() => app.screens.current!.number == ScreenCatalog.mainmenu, what: "main menu");
        app.Frame(2);
        app.Click("statsbutton");
        var msn = app.screens.top!.Find<mainstatsnewv2>()!;
        app.FramesUntil(() => msn.showliststat == 2, what: "dashboard loaded");

        // One line per calendar day of the owner's shows from 8 days before to 15 days after today.
        var from = DateTime.Today.AddDays(-8);
        // The end is exclusive: midnight 16 days ahead still includes a show late on day 15.
        var to = DateTime.Today.AddDays(16);
        var shows = venue.Read(d => d.shows.Where(s => s.owner == 1 && s.dt >= from && s.dt < to).OrderBy(s => s.dt).ToList());
        Assert.NotEmpty(shows);
        // Compares names in order, so the tiles must follow the date and time of the shows.
        Assert.Equal(shows.Select(s => s.showname), msn.tiles.Select(t => t.showname.Text));
        // A day with several shows has one line and a day without shows has none.
        Assert.Equal(shows.Select(s => s.dt.Date).Distinct().Count(), msn.lines.Count);
        Assert.All(msn.lines, l => Assert.All(l.tiles, t => Assert.Equal(l.day, shows.Single(s => s.id == t.showid).dt.Date)));
        // Shows with a checklist light up; those without have no lights.
        Assert.All(msn.tiles, t => Assert.Equal(shows.Single(s => s.id == t.showid).status.Length > 0, t.statimgs[0].IsVisible));
        Assert.Empty(LayoutCheck.Faults(app.window, Kestrivalon.Core.Shell.Tokens.MinLegiblePixels));
        app.Capture("stats-dashboard-demo");
    }
}

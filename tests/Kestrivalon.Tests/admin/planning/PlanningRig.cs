using Kestrivalon.Admin.Planning;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Planning;

/// <summary>
/// The real application headless against the small test venue, signed in as the venue's direction,
/// with the venue's clock and the planning's wall clock both on Monday 10 March 2025 at noon.
/// </summary>
public sealed class PlanningRig : IDisposable
{
    public static readonly DateTime today = new(2025, 3, 10, 12, 0, 0);

    private readonly TimeProvider _time;

    public PlanningRig(Action<PlanningRig>? beforeopen = null)
    {
        _time = theplaning.time;
        theplaning.time = new ManualTimeProvider(today);
        host = BackendHost.Start();
        venue = SmallVenue.Load(new ManualTimeProvider(today)).AttachTo(host.server);
        app = new TestApp(host.build);
        host.Point();
        planninghandoff.editshowid = -1;
        planninghandoff.cloneshowid = -1;
        planninghandoff.pleasesetdt = DateTime.MinValue;
        planninghandoff.pleaserefresh = 0;
        login.loginid = 1;
        login.loginowner = 1;
        login.loginstatus = "ALL";
        beforeopen?.Invoke(this);
        screen = app.screens.load(ScreenCatalog.planning);
        plan = screen.Find<theplaning>()!;
        mp = screen.Find<mainplanning>()!;
    }

    public BackendHost host { get; }

    public LocalBackendServer server => host.server;

    public Venue venue { get; }

    public TestApp app { get; }

    public Screen screen { get; }

    public theplaning plan { get; }

    public mainplanning mp { get; }

    /// <summary>How many requests of that command word the back-end has seen.</summary>
    public int Sent(string word) => server.requests.Count(r => r.word == word);

    /// <summary>Runs frames until a load chain has ended in a redraw (the n-th GETCALENDAR answered).</summary>
    public void Loaded(int loads = 1)
    {
        app.FramesUntil(() => Sent("GETCALENDAR") >= loads && mp.cloud.currequest == 0 && mp.pleasefillcalendar == 0, what: "planning loaded");
        app.Frame();
    }

    public refday Cell(int day) => plan.cells.Single(c => c.daynum.Text == day.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>What a cell shows, without styles.</summary>
    public string Shown(int day) => Cell(day).infos.PlainText;

    public void Dispose()
    {
        app.Dispose();
        host.Dispose();
        theplaning.time = _time;
        planninghandoff.editshowid = -1;
        planninghandoff.cloneshowid = -1;
        planninghandoff.pleaserefresh = 0;
        login.ResetSignedInState();
    }
}

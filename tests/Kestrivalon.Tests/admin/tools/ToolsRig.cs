using Avalonia.Controls;
using Kestrivalon.Admin.Tools;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Tools;

/// <summary>
/// The application on the tools screen, signed in to owner 1 of a venue served on loopback, its
/// wall clock on the venue's day.
/// </summary>
internal sealed class ToolsRig : IDisposable
{
    private readonly TimeProvider _wallclock = tools.wallclock;
    private readonly int _perframe = tools.comparisonsperframe;

    public ToolsRig((Venue venue, ManualTimeProvider clock) venue)
    {
        this.venue = venue.venue;
        host = BackendHost.Start();
        this.venue.AttachTo(host.server);
        app = new TestApp(host.build);
        host.Point();
        tools.wallclock = venue.clock;
        login.loginid = 1;
        login.loginowner = 1;
        login.loginownername = "Café-théâtre des Tanneurs";
        login.loginstatus = "STATS2";
        app.screens.load(ScreenCatalog.mainmenu);
        app.Frame(2);
        app.Click("maintbutton");
        app.Frame();
    }

    public Venue venue { get; }

    public BackendHost host { get; }

    public TestApp app { get; }

    public tools controller => app.screens.current!.Find<tools>()!;

    /// <summary>The result text as its lines show it, tags included.</summary>
    public string markup => string.Join("\n", controller.lines.Select(l => l.markup));

    /// <summary>What the realised lines read, tags gone, top to bottom.</summary>
    public string shown => string.Join("\n", controller.results.realisedrows.OfType<ResultText>()
        .OrderBy(t => ((ResultLine)t.DataContext!).index).Select(t => t.PlainText));

    public bool Shown(string name) => app.window.GetVisualDescendantsNamed<Control>(name).Any();

    /// <summary>Chooses the check and presses start; does not wait.</summary>
    public void Start(int check)
    {
        app.Find<ComboBox>("type").SelectedIndex = check;
        app.Frame();
        app.Click("doitbutton");
    }

    /// <summary>Runs the check to its end and gives the result text as written.</summary>
    public string Run(int check)
    {
        Start(check);
        WaitIdle();
        return markup;
    }

    public void WaitIdle()
    {
        app.FramesUntil(() => !controller.running, what: "end of the run");
        app.Frame();
    }

    public void Dispose()
    {
        tools.wallclock = _wallclock;
        tools.comparisonsperframe = _perframe;
        app.Dispose();
        host.Dispose();
    }
}

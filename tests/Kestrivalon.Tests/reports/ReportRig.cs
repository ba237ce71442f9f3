using Avalonia.Headless;
using Avalonia.Controls;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Reports;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Reports;

/// <summary>
/// The application on the report screen, signed in to owner 1 of a venue served on loopback,
/// today being Wednesday 15 October 2025 at 14:05:09; the clipboard and the documents folder
/// are fakes.
/// </summary>
internal sealed class ReportRig : IDisposable
{
    private readonly Func<DateTime> _now = stats2ux.now;
    private readonly TempFolder _docs = new();

    public ReportRig((Venue venue, ManualTimeProvider clock) venue, string rights = "STATS2")
    {
        this.venue = venue.venue;
        host = BackendHost.Start();
        this.venue.AttachTo(host.server);
        host.build.Set(RightsDeclaration.companynamekey, "SARL Les Tanneurs");
        host.build.Set(RightsDeclaration.companystreetkey, "12 rue des Tanneurs");
        host.build.Set(RightsDeclaration.companypostcodekey, "69001");
        host.build.Set(RightsDeclaration.companytownkey, "Lyon");
        host.build.Set(RightsDeclaration.organiserkey, "Association Tanneurs Spectacles");
        stats2ux.now = () => ReportVenue.today;
        app = new TestApp(host.build);
        host.Point();
        AppServices.clipboard = clipboard;
        AppServices.files = new ReportBench.FakeFiles(_docs.path, app.log);
        login.loginid = 1;
        login.loginowner = 1;
        login.loginownername = "Café-théâtre des Tanneurs";
        login.loginstatus = rights;
        app.screens.load(ScreenCatalog.mainmenu);
        app.Frame(2);
        if (app.screens.current?.number != ScreenCatalog.reports) app.Click("stats2button");
        app.Frame();
    }

    public Venue venue { get; }

    public BackendHost host { get; }

    public TestApp app { get; }

    public ReportBench.FakeClipboard clipboard { get; } = new();

    /// <summary>The fake documents folder.</summary>
    public string documents => _docs.path;

    public stats2 screen => app.screens.current!.Find<stats2>()!;

    /// <summary>The report as the viewer holds it, tags included.</summary>
    public string report => screen.ux!.fulltext;

    public string declaration => app.Find<TextBox>("resultsbasictext").Text ?? "";

    public int requests(string word) => host.server.requests.Count(r => r.word == word);

    /// <summary>Sets the period as a user types it, ending each field's editing with Return.</summary>
    public void Period(string start, string end)
    {
        Retype("startdatefilter", start);
        Retype("enddatefilter", end);
    }

    public void Retype(string field, string text)
    {
        // Focus first: the field left ends its editing before this one is emptied.
        var box = app.Find<TextBox>(field);
        box.Focus();
        box.Text = "";
        app.Type(field, text);
        app.window.KeyPress(Avalonia.Input.Key.Enter, Avalonia.Input.RawInputModifiers.None, Avalonia.Input.PhysicalKey.Enter, null);
        app.Frame();
    }

    public void Kind(int kind)
    {
        app.Find<ComboBox>("type").SelectedIndex = kind;
        app.Frame();
    }

    /// <summary>Waits for the run asked for to start and end; gives the report.</summary>
    public string Run()
    {
        app.FramesUntil(() => screen.pleaserefresh || screen.inrefresh, what: "a run asked for");
        app.FramesUntil(() => !screen.pleaserefresh && !screen.inrefresh, what: "end of the run");
        app.Frame();
        return report;
    }

    public void Dispose()
    {
        stats2ux.now = _now;
        app.Dispose();
        host.Dispose();
        _docs.Dispose();
    }
}

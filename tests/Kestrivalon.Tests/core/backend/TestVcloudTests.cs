/*
 * Drives the testvcloud panel headlessly against a local back end: a test clicks a button by name,
 * then pumps frames until the app's log shows the expected line. Open starts the host, loads the
 * venue, builds the app on the host's settings and attaches the panel; the test then owns host and
 * app and disposes the app first. Holds and faults are set on the server before the click they are
 * to affect.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class TestVcloudTests
{
    private static (BackendHost host, Venue venue, TestApp app, testvcloud panel) Open()
    {
        var host = BackendHost.Start();
        var venue = SmallVenue.Load().AttachTo(host.server);
        var app = new TestApp(host.build);
        host.Point();
        var screen = app.Bench();
        var panel = testvcloud.Attach(screen, (Panel)screen.view!);
        app.Frame();
        return (host, venue, app, panel);
    }

    /// <summary>
    /// Matches by prefix among the lines Recent() returns, so a handler that ran twice shows as 2.
    /// </summary>
    private static int Lines(TestApp app, string start) => app.log.Recent().Count(l => l.StartsWith(start, StringComparison.Ordinal));

    [AvaloniaFact]
    public void Write_then_read_of_the_global_goes_through_the_back_end()
    {
        var (host, venue, app, panel) = Open();
        using (host)
        using (app)
        {
            Assert.Equal(8, panel.testvalue.Length);
            Assert.True(panel.testvalue.All(char.IsAsciiLetterOrDigit));
            // Held before the click, so the first write is still unanswered when the second click
            // comes and the refusal is certain.
            host.server.Hold("SETGLOBAL");
            app.Click("testwriteglobal");
            app.FramesUntil(() => host.server.requests.Count > 0, what: "write sent");
            // Pressed again while the first write is in flight: refused, its handlers gone.
            app.Click("testwriteglobal");
            host.server.Release("SETGLOBAL");
            app.FramesUntil(() => app.log.Contains("onwok:"), what: "write answered");
            // Reads the venue's own data, which proves that the write was stored and not just
            // answered.
            Assert.Equal(panel.testvalue, venue.Read(d => d.globals[testvcloud.globalname]));
            app.Click("testreadglobal");
            app.FramesUntil(() => app.log.Contains("onrok:"), what: "read answered");
            // Extra frames give a doubled handler time to log before the counts of exactly one are
            // checked.
            app.Frame(3);
            Assert.Equal(1, Lines(app, "onwok:"));
            Assert.True(app.log.Contains("reentering getrequest(AB):21"));
            // The value comes from the back-end: the log keeps its length, not its text.
            Assert.Equal(["onrok:" + DebugLog.ReplySummary("GETGLOBAL", panel.testvalue)], app.log.Recent().Where(l => l.StartsWith("onrok:", StringComparison.Ordinal)));
            Assert.Equal(1, host.server.requests.Count(r => r.word == "SETGLOBAL"));
            app.Capture("testvcloud");
        }
    }

    [AvaloniaFact]
    public void A_read_of_an_unknown_global_and_a_lost_back_end()
    {
        var (host, _, app, _) = Open();
        using (host)
        using (app)
        {
            app.Click("testreadglobal");
            app.FramesUntil(() => app.log.Contains("onrok:"), what: "read answered");
            // Matches a whole log line, so an unknown global must come back as a success with
            // nothing after the colon.
            Assert.Contains("onrok:", app.log.Recent());
            host.server.SetFault(LocalBackendServer.anyword, BackendFault.Unreachable());
            app.Click("testwriteglobal");
            app.FramesUntil(() => app.log.Contains("onwerr:"), what: "write failed");
            Assert.Contains("error: onwerr:err", app.log.Recent());
            host.server.SetFault(LocalBackendServer.anyword, BackendFault.Garbage("Warning: base"));
            app.Click("testreadglobal");
            app.FramesUntil(() => app.log.Contains("onrerr:"), what: "read failed");
            // The lost connection above gave the fixed text err; here the unreadable body itself
            // is the error text, logged through ReplySummary.
            Assert.Contains("error: onrerr:" + DebugLog.ReplySummary("GETGLOBAL", "Warning: base"), app.log.Recent());
        }
    }
}

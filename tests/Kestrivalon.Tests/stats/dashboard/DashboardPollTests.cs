/*
 * Drives the statistics dashboard headlessly against an in-process back-end and a loopback SMS
 * server, to check its change poll, gateway status lines, outage alerts and quota panel. The
 * constructor swaps process-wide clock, HTTP and login state, seeds the venue, opens the screen
 * and waits for its first load; Dispose puts the clock and HTTP transport back. Two clocks matter:
 * the wall clock, moved by hand and shared with the venue, ages timestamps and advances jobs,
 * while the frame clock triggers polls and follow-ups. Tests change the venue's data, call Poll or
 * Run, then compare request counts, texts and colours.
 */
using System.Net.Security;
using System.Text.Json;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Stats;
using Kestrivalon.Tests.Core.Messaging;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Stats;

/// <summary>The dashboard's change poll, gateway monitor and quota panel, on one wall clock shared with the venue.</summary>
public sealed class DashboardPollTests : IDisposable
{
    /// <summary>
    /// Wall-clock start of each test. The ages expected below are counted from 15:00:00.
    /// </summary>
    private static readonly DateTime today = new(2026, 3, 11, 15, 0, 0);
    /// <summary>
    /// Timestamp carried inside the seeded quota texts, two minutes before the start time.
    /// </summary>
    private const string stamp = "11/03/2026 14:58:00";

    private readonly TestCertificates _certs = new();
    private readonly LoopbackSmsApi _sms = new();
    /// <summary>
    /// This field and the next are read by their initializers, before the constructor body replaces
    /// the process-wide values, so Dispose can put the earlier ones back.
    /// </summary>
    private readonly HttpTransport _oldhttp = AppServices.http;
    private readonly TimeProvider _oldtime = StatsTime.time;
    /// <summary>
    /// Handed both to StatsTime and to the venue: one Advance ages what the dashboard shows and
    /// moves the venue's jobs on by the same amount.
    /// </summary>
    private readonly ManualTimeProvider _wall = new(today);
    private readonly BackendHost _host;
    private readonly Venue _venue;
    private readonly TestApp _app;

    public DashboardPollTests()
    {
        // Task.Run starts the server on the thread pool, so blocking here cannot deadlock on a
        // continuation that needs the UI thread.
        Task.Run(() => _sms.StartAsync(_certs.Server())).GetAwaiter().GetResult();
        StatsTime.time = _wall;
        _host = BackendHost.Start();
        var b = _host.build;
        b.Set(smssender.hostsetting, _sms.host);
        b.Set(smssender.servicesetting, "sms-test-1");
        b.Set(smssender.sendernumbersetting, "+33700000000");
        // Written in national form; the alert test expects it sent as +33611223344.
        b.Set(mainstatsnewv2.alertnumberkey, "0611223344");
        _venue = Venue.Parse("""{ "owners": [ { "id": 1, "name": "Théâtre des Lumières" } ] }""", _wall).AttachTo(_host.server);
        _venue.Write(d =>
        {
            // The Wix sales job reported 3 minutes ago, its quota job "in 5 minutes" (a clock
            // ahead), every other job never.
            var o = d.owners[0];
            // Index 1 is the Wix entry of the gateway line and index 7 the Wix entry of the quota
            // line. Entries left unset are displayed as 9999m.
            o.gatewaysalive = false;
            o.gatewaytimes[1] = today.AddMinutes(-3);
            o.gatewaytimes[7] = today.AddMinutes(5);
            d.rooms.Add(new VenueRoom { id = 2, owner = 1, name = "Grande salle", shortname = "GS", capacity = "Place:120" });
            d.users.Add(new VenueUser { id = 7, owner = 1, firstname = "Léa", lastname = "Caisse", email = "caisse@theatre.fr", status = "ALL;STATS" });
            // A quota text starts with sold;total;timestamp, then holds entries parted by @ whose
            // fields are parted by $. The Billetreduc header says 2 of 10 although its entries
            // allow 10 and 4, so the tile's first text, "BR 2/10", comes from the header and not
            // from a sum.
            d.shows.Add(new VenueShow
            {
                id = 40, owner = 1, showname = "Le Cid", room = 2, dt = today.Date.AddHours(20.5),
                quotabr = "2;10;" + stamp + ";2$10$Plein tarif$BR$22$1$BR-1$2@0$4$Tarif réduit$BR$0$0$BR-2$2",
                quotawix = "1;5;" + stamp + ";1$5$Plein$Wix$22$1$evt|1$2@0$3$Dîner$Wix$0$1$evt|1|diner$2",
                quotatof = "1;4;" + stamp + ";1$4$Plein$TO$22",
            });
            // This show carries no quota text, which the empty-panel test depends on.
            d.shows.Add(new VenueShow { id = 41, owner = 1, showname = "L'Avare", room = 2, dt = today.Date.AddDays(1).AddHours(20) });
        });
        _app = new TestApp(b);
        // The loopback SMS server uses a certificate from the test's own roots, so the transport
        // has to validate against those; with the system roots alone the alert could not be
        // delivered.
        AppServices.http = new HttpTransport(new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, c, chain, errors) => CertificateTrust.Validate(_certs.roots, c, chain, errors),
            },
        });
        _host.Point();
        // The signed-in user matches user 7 of owner 1 in the venue, and has to be in place before
        // the screen is loaded below.
        login.loginid = 7;
        login.loginowner = 1;
        login.loginemail = "caisse@theatre.fr";
        login.loginstatus = "ALL;STATS";
        // Both flags are process-wide and ask for a reload. One left raised by an earlier test
        // would add a list request and upset the counts.
        statshandoff.pleaserefresh = false;
        Kestrivalon.Core.Shell.thezoom.zoomchanged = false;
        _app.screens.load(ScreenCatalog.statistics);
        Loaded();
    }

    public void Dispose()
    {
        // The application goes before the servers it talks to, and the process-wide values are
        // restored once nothing here uses them.
        _app.Dispose();
        _host.Dispose();
        AppServices.http = _oldhttp;
        StatsTime.time = _oldtime;
        statshandoff.pleaserefresh = false;
        Task.Run(() => _sms.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _certs.Dispose();
    }

    /// <summary>
    /// Looked up again at each use, so it follows whichever screen is on top.
    /// </summary>
    private mainstatsnewv2 msn => _app.screens.top!.Find<mainstatsnewv2>()!;

    /// <summary>
    /// Single makes a missing or doubled tile fail the test right here.
    /// </summary>
    private oneshowitemref Tile(int showid) => msn.tiles.Single(t => t.showid == showid);

    /// <summary>
    /// Both the show list and its figures must reach state 2. After a change that reloads, run some
    /// frames first, or the states of the previous load satisfy this at once.
    /// </summary>
    private void Loaded() => _app.FramesUntil(() => msn.showliststat == 2 && msn.resaliststat == 2, what: "dashboard loaded");

    /// <summary>
    /// Counts what reached the back-end, so a test can prove that a reload or a command did not
    /// happen.
    /// </summary>
    private int Requests(string word) => _host.server.requests.Count(r => r.word == word);

    /// <summary>Runs frame time, letting each reply in flight arrive before the clock moves on.</summary>
    private void Run(long span)
    {
        // Replies travel in real time while the frame clock is simulated. Without the wait in the
        // loop, the clock could run past time limits before a loopback reply had come in.
        var end = _app.clock.NowMs + span;
        while (_app.clock.NowMs < end)
        {
            _app.FramesUntil(() => msn.cloud.ingr3 == 0 && msn.cloud.currequest == 0 && msn.quotarows.All(r => r.requesting == 0), what: "replies");
            _app.Frame();
        }
    }

    /// <summary>The wall clock moves on, then one poll runs.</summary>
    private void Poll(TimeSpan wall)
    {
        // The wall clock jumps first, so the poll that follows sees the new ages. The extra 100 ms
        // carries the frame clock past the poll's due time.
        _wall.Advance(wall);
        Run(mainstatsnewv2.pollspacingms + 100);
    }

    [AvaloniaFact]
    public void Counters_reload_the_list_or_restart_only_the_figures_and_quotas_reach_the_tiles()
    {
        // Starting values: later checks compare against these rather than fixed totals, as the
        // first load has already made requests.
        var lists = Requests("GETSHOWS6");
        var figures = msn.lastrefreshtime2;
        Assert.Equal("BR 2/10", Tile(40).quotabr.Text);
        Assert.Equal("TO 1/4", Tile(40).quotatof.Text);

        // Both shows change on another device, not the owner's counter: the figures run once
        // again for both, the list is not reloaded, and a quota text changed meanwhile shows.
        _venue.Write(d =>
        {
            foreach (var s in d.shows) s.dirtycount += 3;
            d.shows.Single(s => s.id == 40).quotatof = "0;0;11/03/2026 15:00:00;0$0$Plein$TO$22";
        });
        Poll(TimeSpan.FromSeconds(5));
        Assert.Equal(lists, Requests("GETSHOWS6"));
        Assert.True(msn.lastrefreshtime2 > figures);
        Assert.Equal([3, 3], msn.tiles.Select(t => t.dirtycount));
        Assert.Equal("TO 0/0", Tile(40).quotatof.Text);
        // The new text has to reach the cached show as well as the tile, since the two are held
        // separately.
        Assert.Equal("0;0;11/03/2026 15:00:00;0$0$Plein$TO$22", msn.cloud.v_shows.Single(s => s.id == 40).quotatof);
        figures = msn.lastrefreshtime2;
        // With the counters now equal to the known ones, a further poll must leave the figures
        // alone. Otherwise they would be fetched again at each poll.
        Poll(TimeSpan.FromSeconds(5));
        Assert.Equal(figures, msn.lastrefreshtime2);

        // Another device's change raises the owner's counter, and a reset on the server lowers
        // it: each reloads the list within one poll.
        _venue.Touch(1);
        _venue.Touch(1);
        Poll(TimeSpan.FromSeconds(5));
        Loaded();
        Assert.Equal(lists + 1, Requests("GETSHOWS6"));
        Assert.Equal(2, msn.godirtycount);
        // The state line follows the counters it shows.
        _app.Frame();
        Assert.StartsWith("2 ", msn.view.dirtycounttxt.Text);
        // Going from 2 down to 0 must reload too, so the comparison is for a difference and not
        // for a higher value.
        _venue.Write(d => d.owners[0].showdirtycount = 0);
        Poll(TimeSpan.FromSeconds(5));
        Loaded();
        Assert.Equal(lists + 2, Requests("GETSHOWS6"));
        Assert.Equal(0, msn.godirtycount);
        _app.Frame();
        Assert.StartsWith("0 ", msn.view.dirtycounttxt.Text);
    }

    /// <summary>
    /// The quota request and the owner counter share channel 3, so a late quota reply could be
    /// taken for a counter value. The test holds that reply, starts a reload over it, and checks
    /// that the counter stays 0.
    /// </summary>
    [AvaloniaFact]
    public void A_reload_during_a_poll_leaves_no_poll_reply_to_the_owner_counter()
    {
        _host.server.Hold("GETSHOWSQUOTAS");
        _app.FramesUntil(() => msn.getq == 0 && msn.cloud.ingr3 != 0, cap: 1000, what: "quotas asked");
        // The reload gives up the poll; the held quota reply then finds nobody listening.
        msn.plesedorefresh();
        _app.Frame();
        // inscan at 0 shows the poll was dropped by the reload before its reply was released.
        Assert.Equal(0, msn.inscan);
        _host.server.Release("GETSHOWSQUOTAS");
        Run(100);
        Loaded();
        Assert.Equal(0, msn.godirtycount);
        Assert.Equal(0, msn.getq);
        Assert.Equal(2, msn.tiles.Count());
    }

    /// <summary>
    /// Follows the Wix job through two outages. The age is cut to whole minutes: last seen 14:57,
    /// it reads 3m at 15:00:00, 9m at 15:06:59 and 10m, now red, at 15:07:00. An alert goes out on
    /// the change to red, and a fresh report arms the next one.
    /// </summary>
    [AvaloniaFact]
    public void A_job_that_stops_reporting_turns_red_and_sends_one_alert()
    {
        // Polls without moving the wall clock, so the status lines fill in with ages counted from
        // exactly 15:00.
        Poll(TimeSpan.Zero);
        var view = msn.view;
        Assert.StartsWith("Dernier accès passerelles: <color=green>WIX=3m</color><color=red> BR=9999m</color><color=red> TOFF=9999m</color>", view.gatewaysstats.Markup);
        // Five gateways stand red at 9999m here, yet no SMS has gone out by the later check: a job
        // that has never reported does not count as an outage.
        Assert.EndsWith("<color=red> TTAC=9999m</color>", view.gatewaysstats.Markup);
        // The quota job's time is ahead of this clock: alive, shown green.
        Assert.StartsWith("Dernier accès quotas: <color=green>WIX=9999m</color><color=red> BR=9999m</color>", view.quotastats.Markup);
        Assert.Equal("Dernier accès passerelles: WIX=3m BR=9999m TOFF=9999m FRBI=9999m TNET=9999m TTAC=9999m", view.gatewaysstats.PlainText);

        // 9 minutes 59 seconds: still green; 10 minutes: red, and one SMS only.
        Poll(TimeSpan.FromSeconds(6 * 60 + 59));
        Assert.StartsWith("Dernier accès passerelles: <color=green>WIX=9m</color>", view.gatewaysstats.Markup);
        Assert.Empty(_sms.jobs);
        Poll(TimeSpan.FromSeconds(1));
        Assert.StartsWith("Dernier accès passerelles: <color=red>WIX=10m</color>", view.gatewaysstats.Markup);
        // A further poll while still red, which would produce the duplicate SMS if the alert were
        // tied to the state instead of the change.
        Poll(TimeSpan.FromSeconds(30));
        _app.FramesUntil(() => !_sms.jobs.IsEmpty, what: "alert SMS");
        Run(200);
        var job = Assert.Single(_sms.jobs);
        using var body = JsonDocument.Parse(job.body);
        // The message quotes the time the job was last seen, 14:57, not the time of the alert.
        Assert.Equal("Passerelle wix dernier accès: 14:57", body.RootElement.GetProperty("message").GetString());
        Assert.Equal("+33611223344", body.RootElement.GetProperty("receivers")[0].GetString());
        Assert.Equal("+33700000000", body.RootElement.GetProperty("sender").GetString());

        // Still down: no second SMS. Seen fresh again, then down again: the next outage, one more.
        Poll(TimeSpan.FromMinutes(5));
        Run(200);
        Assert.Single(_sms.jobs);
        // Reported at 15:12:30, so the poll five seconds later shows 0m, and the one ten minutes
        // after that finds an age of 10:05, a second outage.
        _venue.Write(d => d.owners[0].gatewaytimes[1] = StatsTime.Now);
        Poll(TimeSpan.FromSeconds(5));
        Assert.StartsWith("Dernier accès passerelles: <color=green>WIX=0m</color>", view.gatewaysstats.Markup);
        Poll(TimeSpan.FromMinutes(10));
        _app.FramesUntil(() => WixAlerts() == 2, what: "second outage's SMS");
        Poll(TimeSpan.FromMinutes(1));
        Run(200);
        Assert.Equal(2, WixAlerts());
    }

    // The quota job's own outage sends its own SMS meanwhile.
    private int WixAlerts() => _sms.jobs.Count(j => JsonDocument.Parse(j.body).RootElement.GetProperty("message").GetString()!.StartsWith("Passerelle wix ", StringComparison.Ordinal));

    /// <summary>
    /// Covers a report time lying slightly in the future. One second after the write it is still 1
    /// or 19 seconds ahead, and after the second poll it is 6 seconds old. Ten rounds cross that
    /// border repeatedly, and no crossing may look like an outage followed by a recovery.
    /// </summary>
    [AvaloniaTheory]
    [InlineData(2)]
    [InlineData(20)]
    public void A_job_reporting_on_a_back_end_clock_ahead_of_ours_is_green_and_raises_no_alert(int aheadseconds)
    {
        var ahead = TimeSpan.FromSeconds(aheadseconds);
        for (var run = 0; run < 10; run++)
        {
            // The job reports on the back-end's clock, then the dashboard polls before and after that time.
            _venue.Write(d => d.owners[0].gatewaytimes[1] = StatsTime.Now + ahead);
            Poll(TimeSpan.FromSeconds(1));
            Assert.StartsWith("Dernier accès passerelles: <color=green>WIX=", msn.view.gatewaysstats.Markup);
            // 1 + ahead + 5 seconds after the write, less the lead itself, leaves an age of 6
            // seconds, shown as 0m.
            Poll(ahead + TimeSpan.FromSeconds(5));
            Assert.StartsWith("Dernier accès passerelles: <color=green>WIX=0m</color>", msn.view.gatewaysstats.Markup);
        }
        Run(200);
        Assert.Empty(_sms.jobs);
    }

    [AvaloniaFact]
    public void While_the_back_end_is_unreachable_the_status_lines_say_their_values_are_not_current()
    {
        Poll(TimeSpan.Zero);
        Assert.StartsWith("Dernier accès passerelles: <color=green>WIX=3m</color>", msn.view.gatewaysstats.Markup);
        // Failing this one command is enough to make both status lines stale, so they depend on
        // the owner counter's reply.
        _host.server.SetFault("GETOWNERDIRTYCOUNT2", BackendFault.Unreachable());
        Poll(TimeSpan.FromSeconds(30));
        Assert.Equal("Dernier accès passerelles: serveur injoignable, valeurs non à jour (dernière réponse à 15:00)", msn.view.gatewaysstats.PlainText);
        Assert.Equal("Dernier accès quotas: serveur injoignable, valeurs non à jour (dernière réponse à 15:00)", msn.view.quotastats.PlainText);
        // An old green value would suggest the job is still running, so the colour must go as well
        // as the number.
        Assert.DoesNotContain("green", msn.view.gatewaysstats.Markup);

        _host.server.ClearFault("GETOWNERDIRTYCOUNT2");
        Poll(TimeSpan.FromSeconds(5));
        // The wall clock now reads 15:00:35, so the Wix age is 3:35 and the line returns to normal
        // by itself.
        Assert.StartsWith("Dernier accès passerelles: <color=green>WIX=3m</color>", msn.view.gatewaysstats.Markup);
    }

    /// <summary>
    /// Raises the click event directly, with no pointer or hit test involved; it exercises the
    /// handler, not whether the button can be reached.
    /// </summary>
    private static void Press(Button b) => b.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Button.ClickEvent));

    /// <summary>
    /// The start must pick out exactly one row: "Billetreduc Plein" does, while "Billetreduc" alone
    /// would match two and throw.
    /// </summary>
    private quotaitemref Row(string start) => msn.quotarows.Single(r => r.text.Text!.StartsWith(start, StringComparison.Ordinal));

    private void Open()
    {
        Press(Tile(40).view.quotabutton);
        _app.Frame();
        Assert.True(_app.Shown("quotacanvas"));
    }

    /// <summary>
    /// Follows one quota change from typing to tile. The frame clock makes the row ask for progress
    /// about once a second, while the wall clock moves the venue's job from received to done, so
    /// each stage needs both to advance.
    /// </summary>
    [AvaloniaFact]
    public void A_quota_set_from_the_panel_is_written_by_the_gateway_job_and_reaches_the_tile()
    {
        Assert.True(Tile(40).view.quotabutton.IsVisible);
        Open();
        Assert.Equal("Le Cid 11-03-2026 20:30", msn.quotacanvas.shownameanddtquota.Text);
        // Gateway order of the panel (Wix first, Billetreduc last); entries of 5 fields are read-only.
        Assert.Equal(
            ["Wix Plein Wix 22€ 1 vendu(s)", "Wix Dîner Wix 0 vendu(s)", "Ticketoff Plein TO 22€ 1 vendu(s)", "Billetreduc Plein tarif BR 22€ 2 vendu(s)", "Billetreduc Tarif réduit BR 0 vendu(s)"],
            msn.quotarows.Select(r => r.text.Text));
        // The third row has a five-field entry. The fifth has eight fields but a 0 in the sixth,
        // where the editable entries have 1, and is disabled too.
        Assert.Equal([true, true, false, true, false], msn.quotarows.Select(r => r._if.IsEnabled));
        Assert.Empty(LayoutCheck.Faults(_app.window, Kestrivalon.Core.Shell.Tokens.MinLegiblePixels));
        _app.Capture("stats-quota-panel");
        // A Wix track of two parts sends nothing.
        Row("Wix Plein")._if.Text = "9";
        Row("Wix Plein").OnValidate();
        Run(100);
        Assert.Equal(0, Requests("PUSHSYSCOMMAND"));

        var row = Row("Billetreduc Plein");
        Assert.Equal("10", row._if.Text);
        // The indicators come and go beside the field and Valider without moving them.
        Point At(Control c) => c.TranslatePoint(default, _app.window)!.Value;
        var (field, valider) = (At(row._if), At(row.validatebutton));
        void Still()
        {
            _app.Frame();
            Assert.Equal(field, At(row._if));
            Assert.Equal(valider, At(row.validatebutton));
        }
        row._if.Text = "12";
        Press(row.validatebutton);
        _app.FramesUntil(() => row.requestsent.IsVisible, what: "command sent");
        Still();
        Assert.False(row._if.IsEnabled);
        var sent = _venue.Read(d => d.syscommands.Single());
        // The content joins the entry's seventh and eighth fields, BR-1 and 2, with a bar; the
        // typed number travels separately.
        Assert.Equal(("BRSETQUOTA", "BR-1|2", "12"), (sent.type, sent.content, sent.newquotas));
        // One second of job time brings the acknowledgement, and 1100 ms of frames leave room for
        // the follow-up request that discovers it.
        _wall.Advance(TimeSpan.FromSeconds(1));
        Run(1100);
        Assert.True(row.requestack.IsVisible);
        Assert.False(row.requestsent.IsVisible);
        Still();
        _wall.Advance(TimeSpan.FromSeconds(2));
        Run(1100);
        Assert.True(row.requestresultok.IsVisible);
        Still();
        Assert.False(row.requestack.IsVisible);
        Assert.True(row._if.IsEnabled);
        // -1 means the row follows no command any more; the unchanged request count below confirms
        // it.
        Assert.Equal(-1, row.surveysyscmd);
        var asked = Requests("GETSYSCOMMAND");
        Run(quotaitemref.showresultms);
        Assert.False(row.requestresultok.IsVisible);
        Assert.Equal(asked, Requests("GETSYSCOMMAND"));

        // The next poll brings the rewritten text to the tile: 2 sold of 12 + 4.
        Poll(TimeSpan.FromSeconds(5));
        Assert.Equal("BR 2/16", Tile(40).quotabr.Text);
        // Opened again, the panel has fresh rows with the new quota.
        msn.onbackquota();
        _app.Frame();
        Assert.False(_app.Shown("quotacanvas"));
        Open();
        // Still five rows after a second opening: the panel replaces its rows and does not append
        // to them.
        Assert.Equal(5, msn.quotarows.Count);
        Assert.Equal("12", Row("Billetreduc Plein")._if.Text);
    }

    [AvaloniaFact]
    public void A_show_without_quotas_says_so_in_the_panel()
    {
        msn.clickonquotas(41);
        _app.Frame();
        Assert.True(_app.Shown("quotacanvas"));
        Assert.Empty(msn.quotarows);
        Assert.True(_app.Find<TextBlock>("noquota").IsEffectivelyVisible);
        Assert.Equal("Aucun quota de billetterie en ligne pour ce spectacle.", _app.Find<TextBlock>("noquota").Text);
        msn.onbackquota();
        // Opening a show with quotas afterwards checks that the notice is taken down again and
        // does not linger from the previous show.
        Open();
        Assert.False(msn.quotacanvas.noquota.IsVisible);
    }

    /// <summary>
    /// Takes one row through several ways a command can fail. Whatever the cause, the row must show
    /// the error for a limited time, become editable again and stop following, so that the next
    /// attempt can start; the steps run in sequence on the same row and rely on that.
    /// </summary>
    [AvaloniaFact]
    public void Refused_failed_lost_and_unfinished_commands_end_in_the_error_indicator()
    {
        Open();
        var row = Row("Billetreduc Plein");
        void Ends(string what)
        {
            _app.FramesUntil(() => row.requestresulterror.IsVisible, what: what);
            Assert.True(row._if.IsEnabled);
            Assert.Equal(-1, row.surveysyscmd);
            Assert.False(row.requestsent.IsVisible || row.requestack.IsVisible || row.requestresultok.IsVisible);
            Run(quotaitemref.showresultms + 100);
            Assert.False(row.requestresulterror.IsVisible);
        }

        // The server refuses the command.
        _host.commands.Register("PUSHSYSCOMMAND", (_, _) => "*OKI*-1");
        row.OnValidate();
        Ends("refused");
        // Attaching the venue again puts its own answer back, which the later steps need to see
        // their command accepted.
        _venue.AttachTo(_host.server);

        // The push is lost on the way.
        _host.server.SetFault("PUSHSYSCOMMAND", Kestrivalon.LocalBackend.BackendFault.Unreachable());
        row.OnValidate();
        Ends("lost");
        _host.server.ClearFaults();

        // The job finishes without writing: the entry's track is gone meanwhile.
        _venue.Write(d => d.shows.Single(s => s.id == 40).quotabr = "2;10;" + stamp + ";2$10$Plein tarif$BR$22$1$BR-9$2");
        row.OnValidate();
        _app.FramesUntil(() => row.requestsent.IsVisible, what: "sent");
        _wall.Advance(TimeSpan.FromSeconds(3));
        Ends("not written");

        // The quota job has stopped: the row follows about once a second, then gives up.
        _venue.StopJob(1, 6);
        row.OnValidate();
        _app.FramesUntil(() => row.requestsent.IsVisible, what: "sent");
        var asked = Requests("GETSYSCOMMAND");
        Run(10_000);
        // Ten seconds at about one request a second, with slack for where the first and last ones
        // fall.
        Assert.InRange(Requests("GETSYSCOMMAND") - asked, 8, 11);
        Assert.False(row._if.IsEnabled);
        // Single frames of 10 seconds reach the time limit quickly. Waiting for the reply after
        // each jump keeps a slow loopback answer from being mistaken for a missing one, and the
        // loop ends early once the row gives up.
        for (var i = 0; i < quotaitemref.followtimeoutms / 10_000 && row.surveysyscmd != -1; i++)
        {
            _app.Frame(1, 10_000);
            _app.FramesUntil(() => row.requesting == 0, what: "follow-up reply");
        }
        Ends("timed out");
        Assert.Contains(_app.log.Recent(), l => l.Contains("pas de réponse de la passerelle"));

        // Closing the panel stops the follow-up at once.
        row.OnValidate();
        _app.FramesUntil(() => row.requestsent.IsVisible, what: "sent");
        msn.onbackquota();
        // Lets a request already on its way arrive before the count is taken. The 3 seconds after
        // it would hold about three more if the follow-up were still running.
        Run(200);
        asked = Requests("GETSYSCOMMAND");
        Run(3000);
        Assert.Equal(asked, Requests("GETSYSCOMMAND"));
    }

    /// <summary>
    /// Accepts digits with surrounding blanks and nothing else: signs, decimals, inner spaces and
    /// words show the message and send nothing. Zero is valid, and " 0 " is sent as "0".
    /// </summary>
    [AvaloniaFact]
    public void A_quota_that_is_no_whole_number_is_not_sent()
    {
        Open();
        var row = Row("Billetreduc Plein");
        foreach (var typed in new[] { "", "  ", "-1", "+3", "1.5", "1,5", "douze", "1 2", "12*1" })
        {
            row._if.Text = typed;
            row.OnValidate();
            Run(50);
            // The typed text is the failure message, so a broken case names itself.
            Assert.True(row.view.message.IsVisible, typed);
            Assert.Equal(quotaitemref.badquota, row.view.message.Text);
        }
        Assert.Equal(0, Requests("PUSHSYSCOMMAND"));
        row._if.Text = " 0 ";
        row.OnValidate();
        _app.FramesUntil(() => row.requestsent.IsVisible, what: "zero sent");
        Assert.False(row.view.message.IsVisible);
        Assert.Equal("0", _venue.Read(d => d.syscommands.Single().newquotas));
    }
}

/*
 * Runs the real dashboard against a local back-end and a loopback SMS server, with the clock
 * stopped at a fixed moment. A test passes a function that fills the venue to Rig, which starts
 * the servers, signs a user in, opens the screen and waits for its figures. The test then changes
 * the venue, calls Figures to reload, and reads the screen, the stored data and the requests and
 * SMS received. Rig replaces static clock, culture and HTTP settings, so it must be disposed to
 * restore them.
 */
using System.Globalization;
using System.Net.Security;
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
using Kestrivalon.Wire.Fields;
using Microsoft.AspNetCore.Http;
using ScottPlot.Plottables;

namespace Kestrivalon.Tests.Stats;

/// <summary>The dashboard's sales figures on a venue whose figures are worked out by hand.</summary>
public sealed class DashboardFiguresTests
{
    /// <summary>Wednesday 11 March 2026, 15:00.</summary>
    private static readonly DateTime now = new(2026, 3, 11, 15, 0, 0);

    /// <summary>
    /// Midnight of the fixed day. Shows and sales are placed relative to it, so moving now also
    /// moves them, but not the dates written out in the expected texts or in the gateway origin of
    /// Season.
    /// </summary>
    private static readonly DateTime d0 = now.Date;

    /// <summary>
    /// Tariff 0 costs 20 € and tariff 1 costs 10 €; the amounts expected below are built from
    /// these.
    /// </summary>
    private const string prices = "Plein:20:0:0:0:0;Réduit:10:0:0:0:0";

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// These three initializers run before the constructor body replaces the static values, so
        /// they hold what Dispose has to put back.
        /// </summary>
        private readonly TimeProvider _time = StatsTime.time;
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        private readonly HttpTransport _http = AppServices.http;
        private readonly TestCertificates _certs = new();

        /// <summary>
        /// arrange runs after everything is set up but before the screen opens, which is the place
        /// for faults and replies that the first load must already meet. The default displayuser of
        /// -1 matches none of the users.
        /// </summary>
        public Rig(Action<VenueData> fill, int displayuser = -1, Action<Rig>? arrange = null)
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            StatsTime.time = new ManualTimeProvider(now);
            // Started through Task.Run because this thread blocks on the result: continuations
            // that needed the blocked thread could never run.
            Task.Run(() => sms.StartAsync(_certs.Server())).GetAwaiter().GetResult();
            host = BackendHost.Start();
            host.build.Set(smssender.hostsetting, sms.host);
            host.build.Set(smssender.servicesetting, "sms-test-1");
            host.build.Set(smssender.sendernumbersetting, "+33600000000");
            host.build.Set(mainstatsnewv2.displayuserkey, displayuser.ToString(CultureInfo.InvariantCulture));
            venue = Venue.Parse("""{ "owners": [ { "id": 1, "name": "Théâtre des Lumières" } ] }""").AttachTo(host.server);
            venue.Write(d =>
            {
                d.rooms.Add(new VenueRoom { id = 2, owner = 1, name = "Grande salle", shortname = "GS", capacity = "Place:100" });
                d.rooms.Add(new VenueRoom { id = 3, owner = 1, name = "Cave", shortname = "CAV", capacity = "Place:30" });
                // Three staff members that separate the conditions for an alert: the first has the
                // rights and a phone, the second a phone but other rights, the third the STATS
                // right but no phone.
                d.users.Add(new VenueUser { id = 7, owner = 1, firstname = "Léa", lastname = "Caisse", status = "ALL;STATS", phone = "0612345678" });
                d.users.Add(new VenueUser { id = 8, owner = 1, firstname = "Max", lastname = "Régie", status = "REGIS", phone = "0698765432" });
                d.users.Add(new VenueUser { id = 9, owner = 1, firstname = "Zoé", lastname = "Stats", status = "STATS" });
                fill(d);
            });
            app = new TestApp(host.build);
            // The SMS server uses a certificate issued for the test, so the client checks it
            // against the rig's own roots instead of those of the machine.
            AppServices.http = new HttpTransport(new SocketsHttpHandler
            {
                SslOptions = new SslClientAuthenticationOptions
                {
                    RemoteCertificateValidationCallback = (_, c, chain, errors) => CertificateTrust.Validate(_certs.roots, c, chain, errors),
                },
            });
            host.Point();
            login.loginid = 7;
            login.loginowner = 1;
            login.loginstatus = "ALL;STATS";
            statshandoff.pleaserefresh = false;
            Kestrivalon.Core.Shell.thezoom.zoomchanged = false;
            arrange?.Invoke(this);
            Open();
        }

        /// <summary>Opens the dashboard (again: a new visit) and waits for its figures.</summary>
        public void Open()
        {
            app.screens.load(ScreenCatalog.statistics);
            Loaded();
        }

        public BackendHost host { get; }
        public Venue venue { get; }
        public TestApp app { get; }
        public LoopbackSmsApi sms { get; } = new();
        /// <summary>
        /// Looked up on each use, since Open may have put another screen on top; a reference kept
        /// from before would read the old visit.
        /// </summary>
        public mainstatsnewv2 msn => app.screens.top!.Find<mainstatsnewv2>()!;
        public oneshowitemref Tile(int showid) => msn.tiles.Single(t => t.showid == showid);

        /// <summary>
        /// Waits for the show list, the reservations and the end of the refresh. It does not wait
        /// for alerts or for levels being stored, so tests about those wait on alertsgoing,
        /// levelsstoring or the request count.
        /// </summary>
        public void Loaded() => app.FramesUntil(() => msn.showliststat == 2 && msn.resaliststat == 2 && msn.inrefresh2 == 0, what: "figures loaded");

        /// <summary>The figures again, as the poll asks for them when a show's counter rose.</summary>
        public void Figures()
        {
            // Setting the state back to 0 makes the screen ask for the reservations again; Loaded
            // then waits until it is back at 2.
            msn.resaliststat = 0;
            app.Frame();
            Loaded();
        }

        /// <summary>
        /// Counts from the start of the server, over all visits, so tests compare with an earlier
        /// count or with a known total.
        /// </summary>
        public int Requests(string word) => host.server.requests.Count(r => r.word == word);

        /// <summary>
        /// The app goes first, while the servers it talks to are still running, and the static
        /// values are restored last.
        /// </summary>
        public void Dispose()
        {
            app.Dispose();
            host.Dispose();
            Task.Run(() => sms.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            _certs.Dispose();
            AppServices.http = _http;
            StatsTime.time = _time;
            CultureInfo.CurrentCulture = _culture;
            statshandoff.pleaserefresh = false;
        }
    }

    /// <summary>
    /// types, printed and refunded are matched by position. A printed value of 0 is a sold ticket
    /// without a number, which counts before the show begins but not after.
    /// </summary>
    private static VenueReserve Resa(int id, int showid, DateTime date, string types, string printed = "", string refunded = "", string origin = "") =>
        new() { id = id, showid = showid, date = date, types = types, printed = printed, refunded = refunded, origin = origin, lastname = "Client " + id };

    /// <summary>
    /// Le Cid tonight (seats only, 100 places) and L'Avare, begun at 14:00 (seats, meals and drinks
    /// of its own). Sales today, yesterday at 23:59:30, through a gateway whose origin dates the
    /// sale yesterday evening, five and nine days ago; a refunded ticket, and unprinted tickets of
    /// the begun show, which do not count.
    /// </summary>
    private static void Season(VenueData d)
    {
        d.shows.Add(new VenueShow { id = 60, owner = 1, showname = "Le Cid", room = 2, dt = d0.AddHours(20.5), prices = prices });
        d.shows.Add(new VenueShow
        {
            id = 61, owner = 1, showname = "L'Avare", room = 3, dt = d0.AddHours(14),
            capacity = "Place:30;Repas:20;Boisson:50", prices = "Place:15:0;Repas:25:1;Boisson:5:2",
        });
        // Le Cid adds up to 50 + 20 + 10 + 20 + 40 = 140 € for 8 seats: reservation 3 loses one of
        // its two tickets to a refund. L'Avare gives 15 + 15 + 5 = 35 €, as the meal has no ticket
        // number.
        d.reserves.Add(Resa(1, 60, d0.AddHours(10), "0;0;1", "0;0;0"));
        d.reserves.Add(Resa(2, 60, d0.AddDays(-1).AddHours(23).AddMinutes(59).AddSeconds(30), "0", "5"));
        d.reserves.Add(Resa(3, 60, d0.AddDays(-5).AddHours(12), "1;1", "0;0", "0;1"));
        d.reserves.Add(Resa(4, 60, d0.AddHours(9), "0", "0", origin: "br-billetreduc-cmd-88@10/03/2026 20h30 web"));
        d.reserves.Add(Resa(5, 60, d0.AddDays(-9).AddHours(18), "0;0", "0;0"));
        d.reserves.Add(Resa(6, 61, d0.AddDays(-2).AddHours(11), "0;0;2;1", "3;4;7;0"));
    }

    [AvaloniaFact]
    public void Tiles_day_line_totals_windows_and_chart_carry_the_sales()
    {
        using var rig = new Rig(Season);
        var msn = rig.msn;
        var (cid, avare) = (rig.Tile(60), rig.Tile(61));

        // Le Cid: 8 seats for 140 €, grey under 20 %. L'Avare has begun: its printed tickets alone,
        // two seats and a drink for 35 €; a drink sold shows all three categories.
        Assert.Equal("8 (8%)", cid.places.Text);
        Assert.Equal(mainstatsnewv2.prccolor(8), Tint.Of(cid.places.Foreground));
        Assert.Equal(("140,00€", "17,50€"), (cid.amount.Text, cid.averageamount.Text));
        // Percentages are cut, not rounded: 2 of 30 seats is 6.67 % and shows as 6%. The average
        // of 17,50€ divides the whole 35 €, drink included, by the 2 seats.
        Assert.Equal(("2 (6%)", "0", "1 (2%)"), (avare.places.Text, avare.repas.Text, avare.boissons.Text));
        Assert.Equal(("35,00€", "17,50€"), (avare.amount.Text, avare.averageamount.Text));

        var line = msn.lines.Single();
        Assert.Equal("175,00€", line.dayamount.Text);
        // Ten seats, 175 / 10 = 17.50 € per seat and 175 / 2 = 87.50 € per show.
        Assert.Equal("10 : 17,50€ : 87,50€", line.dayplaces.Text);
        Assert.Equal(("0", "1"), (line.dayrepas.Text, line.dayboisson.Text));

        var totals = msn.totals;
        Assert.Equal("10\n1", totals.shownresa.Text);
        // Four tickets have a number: number 5 of Le Cid for 20 € and three of L'Avare for 35 €.
        Assert.Equal(("4", "175,00", "55,00"), (totals.shownprinted.Text, totals.showamount.Text, totals.showamountprinted.Text));
        // 24 h: today's three, yesterday's last-minute sale and the gateway's evening sale.
        Assert.Equal("5\n90,00", totals.shownresalast24h.Text);
        // Adds to the 24 hours the remaining ticket of five days ago (10 €) and the three of
        // L'Avare (35 €); the sale of nine days ago is outside.
        Assert.Equal("9\n135,00", totals.shownresalast7d.Text);
        Assert.Equal("3\n50,00", totals.shownresatoday.Text);
        // The sale at 23:59:30 and the gateway sale, 20 € each. The latter is stored under today
        // at 9:00, so this fails if the date in its origin is ignored.
        Assert.Equal("2\n40,00", totals.shownresayesterday.Text);
        Assert.Equal(totals.shownresatoday.Text, msn.maininfos.Text);
        Assert.Equal("175,00€ : 4 : 43,75€ : 2 : 87,50€", msn.bigbigtotaltxt.Text);

        // The chart: this week from today back, and the week before on the same weekdays.
        var sets = msn.lc.Plot.GetPlottables<Scatter>().ToDictionary(s => s.LegendText, s => s.Data.GetScatterPoints());
        Assert.Equal([0.0, -1, -2, -3, -4, -5, -6], sets[mainstatsnewv2.thisweeklegend].Select(p => p.X));
        Assert.Equal([50.0, 40, 35, 0, 0, 10, 0], sets[mainstatsnewv2.thisweeklegend].Select(p => p.Y));
        // The 40 € of nine days ago sit at position 2, because day -9 is compared with day -2, a
        // week later.
        Assert.Equal([0.0, 0, 40, 0, 0, 0, 0], sets[mainstatsnewv2.weekbeforelegend].Select(p => p.Y));

        // Newest first, with the show and its room.
        Assert.Equal([1, 2, 4, 6, 3, 5], msn.lastreserves.Select(r => r.id));
        Assert.Equal("11/03/2026 10:00:00:3 Place 50,00€ Le Cid GS 11/03/2026 20:30:00 ",
            ((Avalonia.Controls.TextBlock)msn.lastrcontent.Children[0]).Text);
        Assert.Equal(6, msn.lastrcontentbig.Children.Count);

        // A new sale: the figures and the chart follow, and the chime plays once.
        rig.app.sounds.played.Clear();
        rig.venue.Write(d => d.reserves.Add(Resa(7, 60, d0.AddHours(14.5), "0", "0")));
        rig.Figures();
        rig.app.Frame(2);
        Assert.Equal(["ding"], rig.app.sounds.played);
        Assert.Equal("9 (9%)", cid.places.Text);
        Assert.Equal("4\n70,00", totals.shownresatoday.Text);
        sets = msn.lc.Plot.GetPlottables<Scatter>().ToDictionary(s => s.LegendText, s => s.Data.GetScatterPoints());
        Assert.Equal(70.0, sets[mainstatsnewv2.thisweeklegend][0].Y);
        // Still two series: the reload must replace the curves, not draw new ones over the old.
        Assert.Equal(2, msn.lc.Plot.GetPlottables<Scatter>().Count());

        // Nothing new: no chime.
        rig.Figures();
        rig.app.Frame(2);
        Assert.Equal(["ding"], rig.app.sounds.played);
        rig.app.Capture("stats-dashboard-figures");
    }

    [AvaloniaFact]
    public void The_display_user_reports_sold_places_and_a_failed_load_keeps_the_figures_shown()
    {
        using var rig = new Rig(d =>
        {
            Season(d);
            // Three categories of which only the seats sold: the seat pair goes twice.
            d.shows.Add(new VenueShow { id = 62, owner = 1, showname = "Tartuffe", room = 2, dt = d0.AddHours(21), capacity = "Place:40;Repas:40;Boisson:40", prices = prices });
            d.reserves.Add(Resa(8, 62, d0.AddHours(8), "0;1;0", "0;0;0"));
            // User 7 is the one signed in by Rig, so this dashboard is the one that reports sold
            // places to the back-end.
            d.shows.Add(new VenueShow { id = 63, owner = 1, showname = "Phèdre", room = 2, dt = d0.AddHours(22), prices = prices });
        }, displayuser: 7);
        var msn = rig.msn;
        string Sold(int id) => rig.venue.Read(d => d.shows.Single(s => s.id == id).soldplaces);
        Assert.StartsWith("8;100;", Sold(60));
        Assert.StartsWith("2;30;0;20;1;50;", Sold(61));
        Assert.StartsWith("3;40;3;40;", Sold(62));
        // 3 of 40 is 7.5 %, cut to 7%.
        Assert.Equal("3 (7%)", rig.Tile(62).places.Text);
        // Nothing sold: no seat to average over.
        Assert.Equal(("0", "0,00€", "0,00€"), (rig.Tile(63).places.Text, rig.Tile(63).amount.Text, rig.Tile(63).averageamount.Text));
        Assert.StartsWith("0;100;", Sold(63));
        // Remembered so that the checks below can tell whether a later load has sent another
        // report.
        var sent = rig.Requests("SETSHOWSSOLDPLACES");

        rig.host.server.SetFault("GETRESERVES2", BackendFault.Garbage());
        rig.venue.Write(d => d.reserves.Add(Resa(9, 60, d0.AddHours(14), "0;0", "0;0")));
        // A failed load also brings resaliststat to 2, so this call returns; the error text is
        // what tells the two outcomes apart.
        rig.Figures();
        Assert.Equal("140,00€", rig.Tile(60).amount.Text);
        // The 175 € of Season plus 50 € for Tartuffe. The two tickets just added must not show
        // until a load succeeds.
        Assert.Equal("225,00", msn.totals.showamount.Text);
        Assert.True(msn.figuresloaderror.IsVisible);
        Assert.Equal(mainstatsnewv2.loaderrortext, msn.figuresloaderror.Text);
        // Nothing is reported after a failed load, so the sold places stored earlier stay as they
        // were.
        Assert.Equal(sent, rig.Requests("SETSHOWSSOLDPLACES"));
        Assert.StartsWith("8;100;", Sold(60));

        rig.host.server.ClearFaults();
        rig.Figures();
        Assert.False(msn.figuresloaderror.IsVisible);
        Assert.Equal("180,00€", rig.Tile(60).amount.Text);
        // One more request for the whole reload, not one per show; Le Cid now has 8 + 2 = 10
        // seats.
        Assert.Equal(sent + 1, rig.Requests("SETSHOWSSOLDPLACES"));
        Assert.StartsWith("10;100;", Sold(60));
    }

    /// <summary>Tonight's show of 100 seats with <paramref name="seats"/> sold in one reservation.</summary>
    private static Action<VenueData> Filling(int seats, DateTime dt) => d =>
    {
        // The room holds 100 places, so seats is also the fill percentage: 95 crosses the 90 %
        // level, and 10 stays under it.
        d.shows.Add(new VenueShow { id = 70, owner = 1, showname = "Complet", room = 2, dt = dt, prices = prices });
        // Numbered tickets, so a show that has begun counts them too.
        d.reserves.Add(Resa(1, 70, d0.AddHours(9), string.Join(";", Enumerable.Repeat("0", seats)), string.Join(";", Enumerable.Range(1, seats))));
    };

    private static string Message(LoopbackSmsApi.Job job) =>
        System.Text.Json.JsonDocument.Parse(job.body).RootElement.GetProperty("message").GetString()!;

    [AvaloniaFact]
    public void A_filling_show_alerts_the_staff_once_per_level_and_retries_a_failed_sms()
    {
        // 95 % gives level 1, which is stored in the show's warnings. A level already stored is
        // what keeps later runs from sending the same alert again.
        using var rig = new Rig(Filling(95, d0.AddHours(20.5)));
        var tile = rig.Tile(70);
        Assert.Equal("95 (95%)", tile.places.Text);
        Assert.Equal(new RgbaColour(1, 0.3f, 0.3f, 1), mainstatsnewv2.prccolor(95));
        rig.app.FramesUntil(() => rig.Requests("SETWARNINGS") == 1, what: "level stored");
        // Only the user with "ALL" or "STATS" and a phone; the national number goes international.
        var job = Assert.Single(rig.sms.jobs);
        Assert.Equal("Alerte remplissage >=90% Complet 11/03/2026 20:30:00", Message(job));
        Assert.Contains("+33612345678", job.body);
        Assert.Equal("1", rig.venue.Read(d => d.shows.Single(s => s.id == 70).warnings));

        rig.Figures();
        rig.app.Frame(5);
        Assert.Single(rig.sms.jobs);

        // Overbooked, and the API down: nothing stored, the next run tries again.
        rig.sms.responder = ctx =>
        {
            ctx.Response.StatusCode = 500;
            return Task.CompletedTask;
        };
        // Six more seats make 101 for 100 places, which asks for level 2 with its own text.
        rig.venue.Write(d => d.reserves.Add(Resa(2, 70, d0.AddHours(10), "0;0;0;0;0;0", "0;0;0;0;0;0")));
        rig.Figures();
        // Waiting for alertsgoing to fall to 0 makes sure the failure has been handled before
        // checking that no level was stored.
        rig.app.FramesUntil(() => rig.sms.jobs.Count == 2 && rig.msn.alertsgoing == 0, what: "failed sms");
        Assert.Equal(1, rig.Requests("SETWARNINGS"));
        Assert.Equal("1", rig.venue.Read(d => d.shows.Single(s => s.id == 70).warnings));

        // The server answers normally again. An error reply means the SMS was refused, so the next
        // run has to send it once more, as the third job.
        rig.sms.responder = ctx => ctx.Response.WriteAsync("{\"ids\":[2]}");
        rig.Figures();
        rig.app.FramesUntil(() => rig.Requests("SETWARNINGS") == 2, what: "overbooking stored");
        Assert.Equal(3, rig.sms.jobs.Count);
        Assert.Equal("Alerte surbook Complet 11/03/2026 20:30:00", Message(rig.sms.jobs.Last()));
        Assert.Equal("2", rig.venue.Read(d => d.shows.Single(s => s.id == 70).warnings));
        rig.Figures();
        rig.app.Frame(5);
        Assert.Equal(3, rig.sms.jobs.Count);
    }

    [AvaloniaFact]
    public void A_show_begun_more_than_ten_minutes_ago_stores_its_level_without_sms()
    {
        // Begun 11 minutes ago, just past the limit of ten. The level is still stored, so the show
        // is not taken up again later.
        using var rig = new Rig(Filling(95, now.AddMinutes(-11)));
        rig.app.FramesUntil(() => rig.Requests("SETWARNINGS") == 1, what: "level stored");
        Assert.Empty(rig.sms.jobs);
        Assert.Equal("1", rig.venue.Read(d => d.shows.Single(s => s.id == 70).warnings));
    }

    [AvaloniaFact]
    public void A_fill_alert_whose_reply_is_lost_reaches_the_phone_once_across_runs_and_visits()
    {
        using var rig = new Rig(Filling(95, d0.AddHours(20.5)), arrange: r =>
        {
            // The reply takes ten seconds, far longer than the sender waits. The SMS server has
            // received the message by then, so unlike after an error reply, sending again could
            // reach the phone twice.
            r.host.build.Set(smssender.timeoutsetting, "300");
            r.sms.responder = ctx => Task.Delay(10_000, ctx.RequestAborted);
            // The level never reaches the back-end: only this session knows the SMS went.
            r.host.server.SetFault("SETWARNINGS", BackendFault.Unreachable());
        });
        rig.app.FramesUntil(() => rig.sms.jobs.Count == 1 && rig.msn.alertsgoing == 0, what: "sms answered late");
        // Several runs with spare frames, giving a wrong second SMS the time to go out.
        for (var run = 0; run < 5; run++)
        {
            rig.Figures();
            rig.app.Frame(20);
        }
        Assert.Single(rig.sms.jobs);
        Assert.True(rig.Requests("SETWARNINGS") >= 2, "the level is sent again after the read-back");

        // A new visit must not send either, although the back-end has no level stored: the memory
        // of the sent SMS has to outlive the screen.
        rig.Open();
        rig.app.Frame(20);
        Assert.Single(rig.sms.jobs);
        Assert.Equal("", rig.venue.Read(d => d.shows.Single(s => s.id == 70).warnings) ?? "");

        // Once the back-end takes it, the level is stored, still without a second SMS.
        rig.host.server.ClearFault("SETWARNINGS");
        // No reload is asked for here; the dashboard must retry the store by itself while frames
        // go by.
        rig.app.FramesUntil(() => rig.venue.Read(d => d.shows.Single(s => s.id == 70).warnings) == "1", what: "level stored");
        rig.app.FramesUntil(() => rig.msn.levelsstoring == 0, what: "store ended");
        Assert.Single(rig.sms.jobs);
    }

    [AvaloniaFact]
    public void A_fill_alert_left_unanswered_by_a_closed_screen_is_not_sent_by_the_next_visit()
    {
        // Holds back the reply of the SMS server until the test completes it, so the screen can be
        // replaced while its alert is still under way.
        var answer = new TaskCompletionSource();
        using var rig = new Rig(Filling(95, d0.AddHours(20.5)), arrange: r => r.sms.responder = async ctx =>
        {
            await answer.Task.WaitAsync(ctx.RequestAborted);
            await ctx.Response.WriteAsync("{\"ids\":[1]}");
        });
        rig.app.FramesUntil(() => rig.sms.jobs.Count == 1, what: "sms on its way");
        // Returns although the SMS is unanswered, as Loaded does not wait for alerts. The reply is
        // released only once the new visit is open.
        rig.Open();
        answer.SetResult();
        // The new visit stores the level, and sends nothing.
        rig.app.FramesUntil(() => rig.venue.Read(d => d.shows.Single(s => s.id == 70).warnings) == "1", what: "level stored");
        rig.app.Frame(20);
        Assert.Single(rig.sms.jobs);
    }

    [AvaloniaFact]
    public void A_level_stored_whose_reply_is_lost_is_read_back_and_not_sent_again()
    {
        // With this fault the back-end stores the level but its reply is lost, whereas in the
        // unreachable case above nothing is stored. The dashboard has to read the show back to
        // learn which of the two happened.
        using var rig = new Rig(Filling(95, d0.AddHours(20.5)), arrange: r => r.host.server.SetFault("SETWARNINGS", BackendFault.Reset()));
        rig.app.FramesUntil(() => rig.Requests("SETWARNINGS") == 1 && rig.msn.levelsstoring == 0, what: "level read back");
        Assert.Equal("1", rig.venue.Read(d => d.shows.Single(s => s.id == 70).warnings));
        // Leaves many frames for a repeated request or SMS to appear before counting.
        rig.app.Frame(200);
        Assert.Equal(1, rig.Requests("SETWARNINGS"));
        Assert.Single(rig.sms.jobs);
    }

    [AvaloniaFact]
    public void Back_end_errors_that_echo_customers_data_leave_none_of_it_in_the_log_file()
    {
        // An error reply filled with invented personal details of several kinds: name, phone,
        // address, mail and number. It starts with a harmless phrase that the log may keep.
        const string echoed = "*ERR*Duplicate entry: Jeanne Dupont, 06 12 34 56 78, 12 rue des Lilas 75011 Paris, jeanne.dupont@exemple.fr, n° SS 2 85 07 75 123 456 12";
        using var rig = new Rig(Filling(10, d0.AddHours(20.5)), arrange: r =>
        {
            // Both the load of the reservations and the regular poll answer with an error, since
            // each writes to the log by its own path.
            r.host.commands.Register("GETRESERVES2", (_, _) => echoed);
            r.host.commands.Register("GETOWNERDIRTYCOUNT2", (_, _) => "*ERR*compte de Jeanne Dupont inconnu");
        });
        // Waits until a poll has been asked for and has ended, so that its line is in the log
        // before the file is read.
        rig.app.FramesUntil(() => rig.Requests("GETOWNERDIRTYCOUNT2") > 0 && rig.msn.inscan == 0, what: "a poll");
        rig.app.Frame(5);

        var file = File.ReadAllText(Path.Combine(rig.app.folder, "debug.log"));
        // The log names the command and gives the length of the reply and its opening words,
        // enough to recognise the error; the rest is replaced by dots.
        Assert.Contains("ongrerr: [réponse GETRESERVES2 : " + echoed.Length + " car., début « *ERR*Duplicate entry: …… »]", file);
        Assert.Contains("[réponse GETOWNERDIRTYCOUNT2 : ", file);
        // Looks for fragments and not whole values, so that a detail cut in half by the shortening
        // is found too.
        foreach (var personal in new[] { "Jeanne", "Dupont", "06 12", "34 56 78", "Lilas", "75011", "jeanne.dupont", "2 85 07", "123 456" })
            Assert.DoesNotContain(personal, file);
    }
}

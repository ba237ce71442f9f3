using System.Globalization;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Stats;
using Kestrivalon.Tests.Support;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.Stats;

/// <summary>The statistics list beside the dashboard, on a venue whose figures are worked out by hand.</summary>
public sealed class StatsListTests
{
    /// <summary>Wednesday 11 March 2026, 15:00; the list's window starts 15 days before, at 24 February 15:00.</summary>
    private static readonly DateTime now = new(2026, 3, 11, 15, 0, 0);

    private static readonly DateTime d0 = now.Date;

    private const string team = "7:0:10:Comédien:0;8:2:150:Régisseur:1";

    private sealed class Rig : IDisposable
    {
        private readonly TimeProvider _time = StatsTime.time;
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

        public Rig()
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            StatsTime.time = new ManualTimeProvider(now);
            host = BackendHost.Start();
            venue = Venue.Parse("""{ "owners": [ { "id": 1, "name": "Théâtre des Lumières" } ] }""").AttachTo(host.server);
            venue.Write(Season);
            app = new TestApp(host.build);
            host.Point();
            login.loginid = 7;
            login.loginowner = 1;
            login.loginstatus = "ALL;STATS";
            statshandoff.pleaserefresh = false;
            Kestrivalon.Core.Shell.thezoom.zoomchanged = false;
            app.screens.load(ScreenCatalog.statistics);
            app.FramesUntil(() => msn.showliststat == 2 && msn.resaliststat == 2 && msn.inrefresh2 == 0, what: "dashboard loaded");
            app.Click("listbutton");
            Loaded();
        }

        public BackendHost host { get; }
        public Venue venue { get; }
        public TestApp app { get; }
        public mainstats ms => app.screens.top!.Find<mainstats>()!;
        public mainstatsnewv2 msn => app.screens.top!.Find<mainstatsnewv2>()!;

        public refstatline Row(int showid) => ms.rows.Single(r => r.showid == showid);

        public void Loaded() => app.FramesUntil(() =>
            ms.showliststat == 2 && ms.resaliststat == 2 && ms.inrefresh2 == 0 &&
            msn.showliststat == 2 && msn.resaliststat == 2 && msn.inrefresh2 == 0, what: "both views loaded");

        /// <summary>Runs clock time, letting replies in flight arrive before the clock moves on.</summary>
        public void Run(long span)
        {
            var end = app.clock.NowMs + span;
            while (app.clock.NowMs < end)
            {
                app.FramesUntil(() => ms.cloud.ingr3 == 0 && ms.cloud.currequest == 0, what: "replies");
                app.Frame();
            }
        }

        public int Requests(string word) => host.server.requests.Count(r => r.word == word);

        public void Dispose()
        {
            app.Dispose();
            host.Dispose();
            StatsTime.time = _time;
            CultureInfo.CurrentCulture = _culture;
            statshandoff.pleaserefresh = false;
            statshandoff.editshowid = -1;
        }
    }

    private static string Tickets(int tariff, int n) => string.Join(";", Enumerable.Repeat(tariff.ToString(CultureInfo.InvariantCulture), n));

    private static VenueReserve Resa(int id, int showid, DateTime date, string types, string printed = "") =>
        new() { id = id, showid = showid, date = date, types = types, printed = printed, origin = "", lastname = "Client " + id };

    /// <summary>
    /// Le Cid tonight (the room's 100 seats), L'Avare begun at 14:00 (seats and meals), Tartuffe
    /// tomorrow with four categories of which one has no capacity, a show whose room is unknown (no
    /// capacity at all), one exactly at the window's start, one a second before it and one far ahead.
    /// </summary>
    private static void Season(VenueData d)
    {
        d.rooms.Add(new VenueRoom { id = 2, owner = 1, name = "Grande salle", shortname = "GS", capacity = "Place:100" });
        d.users.Add(new VenueUser { id = 7, owner = 1, firstname = "Léa", lastname = "Caisse", status = "ALL;STATS" });
        d.users.Add(new VenueUser { id = 8, owner = 1, firstname = "Max", lastname = "Régie", status = "REGIS" });
        d.shows.Add(new VenueShow { id = 60, owner = 1, showname = "Le Cid", room = 2, dt = d0.AddHours(20.5), prices = "Place:20:0", status = Checklist.model1, peoples = team });
        d.shows.Add(new VenueShow { id = 61, owner = 1, showname = "L'Avare", room = 2, dt = d0.AddHours(14), capacity = "Place:100;Repas:40", prices = "Place:15:0;Repas:25:1" });
        d.shows.Add(new VenueShow
        {
            id = 62, owner = 1, showname = "Tartuffe", room = 2, dt = d0.AddDays(1).AddHours(21),
            capacity = "Place:100;Repas:40;Boisson:0;Vestiaire:10", prices = "Place:10:0;Repas:20:1;Boisson:5:2;Vestiaire:2:3",
        });
        d.shows.Add(new VenueShow { id = 63, owner = 1, showname = "Sans jauge", room = 9, dt = d0.AddDays(1).AddHours(18), prices = "Place:20:0" });
        d.shows.Add(new VenueShow { id = 64, owner = 1, showname = "Trop tôt", room = 2, dt = now.AddDays(-15).AddSeconds(-1) });
        d.shows.Add(new VenueShow { id = 65, owner = 1, showname = "Début", room = 2, dt = now.AddDays(-15), prices = "Place:20:0" });
        d.shows.Add(new VenueShow { id = 66, owner = 1, showname = "Plus tard", room = 2, dt = d0.AddDays(40).AddHours(20) });
        // 99 seats today, three ticket slots of which the empty one counts as printed.
        d.reserves.Add(Resa(1, 60, d0.AddHours(10), Tickets(0, 99), "1;0;"));
        // Sold in yesterday's last minute: yesterday's, and within 24 hours.
        d.reserves.Add(Resa(2, 61, d0.AddSeconds(-30), Tickets(0, 57)));
        d.reserves.Add(Resa(3, 62, d0.AddDays(-5).AddHours(12), Tickets(0, 120) + ";1;1;1;2;2;3"));
        d.reserves.Add(Resa(4, 63, d0.AddHours(9), "0;0"));
    }

    private static RgbaColour Colour(Border bar) => Tint.Of(bar.Background);

    [AvaloniaFact]
    public void Rows_show_each_shows_tickets_fill_bars_windows_and_lights_over_the_totals()
    {
        using var rig = new Rig();
        var ms = rig.ms;
        Assert.Equal(["Début", "L'Avare", "Le Cid", "Sans jauge", "Tartuffe", "Plus tard"], ms.rows.Select(r => r.showname.Text));
        Assert.Equal("GS\n11/03/2026 20:30:00", rig.Row(60).showdt.Text);
        Assert.Equal("???\n12/03/2026 18:00:00", rig.Row(63).showdt.Text);
        // Begun shows are tinted.
        Assert.Equal(new RgbaColour(0, 0.5f, 0.5f, 0.5f), Tint.Of(rig.Row(61).view.Background), new ColourClose());
        Assert.NotEqual(new RgbaColour(0, 0.5f, 0.5f, 0.5f), Tint.Of(rig.Row(60).view.Background), new ColourClose());

        // (row, tickets, bars shown as name:width, amount, printed, printed amount, 24 h, 7 days, today, yesterday)
        var expected = new (int id, string tickets, string bars, string amount, string printed, string today, string yesterday, string h24, string d7)[]
        {
            (60, "99 (99%)", "img:99", "1980,00", "2", "99\n1980,00", "0\n0,00", "99\n1980,00", "99\n1980,00"),
            (61, "57 (57%)", "img:57 img1:57", "855,00", "0", "0\n0,00", "57\n855,00", "57\n855,00", "57\n855,00"),
            (62, "120 (120%)\n3 (7%)\n2\n1 (10%)", "img1:120 img2:7 img3:10", "1272,00", "0", "0\n0,00", "0\n0,00", "0\n0,00", "126\n1272,00"),
            (63, "", "", "0,00", "0", "0\n0,00", "0\n0,00", "0\n0,00", "0\n0,00"),
            (65, "0", "", "0,00", "0", "0\n0,00", "0\n0,00", "0\n0,00", "0\n0,00"),
        };
        foreach (var e in expected)
        {
            var row = rig.Row(e.id);
            var bars = string.Join(" ", new[] { row.img, row.img1, row.img2, row.img3 }.Where(b => b.IsVisible).Select(b => b.Name + ":" + b.Width));
            Assert.Equal((e.id, e.tickets, e.bars, e.amount, e.printed), (e.id, row.shownresa.Text, bars, row.showamount.Text, row.shownprinted.Text));
            Assert.Equal((e.id, e.today, e.yesterday, e.h24, e.d7),
                (e.id, row.shownresatoday.Text, row.shownresayesterday.Text, row.shownresalast24h.Text, row.shownresalast7d.Text));
        }
        // The list's own colours: 90 % to 99 % pure red, overbooked light red.
        Assert.Equal(new RgbaColour(1, 0, 0, 1), Colour(rig.Row(60).img));
        Assert.Equal(new RgbaColour(1, 1, 0, 1), Colour(rig.Row(61).img1), new ColourClose());
        Assert.Equal(new RgbaColour(1, 0.5f, 0.5f, 1), Colour(rig.Row(62).img1), new ColourClose());
        Assert.Equal(new RgbaColour(0.8f, 0.8f, 0.8f, 1), Colour(rig.Row(62).img3), new ColourClose());

        // Le Cid's checklist lights its first step red (late, its crew unticked); no checklist, no light.
        Assert.All(rig.Row(60).statimgs, l => Assert.True(l.IsVisible));
        Assert.Equal(Checklist.red, Tint.Of(rig.Row(60).statimgs[0].Background), new ColourClose());
        Assert.Equal(ShowTileView.templatelight, rig.Row(60).statimgs[8].Background);
        Assert.All(rig.Row(62).statimgs, l => Assert.False(l.IsVisible));

        var totals = ms.totals;
        Assert.Equal("276\n3\n2\n1", totals.shownresa.Text);
        Assert.Equal(("4107,00", "2"), (totals.showamount.Text, totals.shownprinted.Text));
        Assert.Equal(("99\n1980,00", "57\n855,00"), (totals.shownresatoday.Text, totals.shownresayesterday.Text));
        Assert.Equal(("156\n2835,00", "282\n4107,00"), (totals.shownresalast24h.Text, totals.shownresalast7d.Text));
        Assert.Equal(totals.shownresatoday.Text, ms.maininfos.Text);

        // Today, yesterday and five days ago on the chart; the dashboard's chart control.
        var sets = ms.lc.Plot.GetPlottables<ScottPlot.Plottables.Scatter>().ToDictionary(s => s.LegendText, s => s.Data.GetScatterPoints());
        Assert.Equal([1980.0, 855, 0, 0, 0, 1272, 0], sets[SalesChart.thisweeklegend].Select(p => p.Y));

        // Newest sale first; the show without capacity sends none.
        Assert.Equal([1, 2, 3], ms.lastreserves.Select(r => r.id));
        Assert.Equal("11/03/2026 10:00:00:99 Place 1980,00€ Le Cid GS 11/03/2026 20:30:00 ", ((TextBlock)ms.lastrcontent.Children[0]).Text);
        Assert.Contains("ding", rig.app.sounds.played);
        Assert.Equal("", string.Join("\n", LayoutCheck.Faults(rig.app.window, Kestrivalon.Core.Shell.Tokens.MinLegiblePixels)));
        rig.app.Capture("stats-list");
    }

    [AvaloniaFact]
    public void An_empty_window_says_so_and_its_poll_stops_after_the_owner_counter()
    {
        using var rig = new Rig();
        rig.app.Type("listshowfilter", "Ondine");
        // Typing changes nothing until the next load.
        rig.app.Frame(3);
        Assert.Equal(6, rig.ms.rows.Count);
        rig.app.Click("listrefreshbutton");
        rig.Loaded();
        Assert.Empty(rig.ms.rows);
        Assert.True(rig.app.Find<TextBlock>("listempty").IsVisible);
        Assert.Equal(StatsListView.emptytext, rig.ms.totals.shownresa.Text);
        // The poll asks for the owner's counter and, with no row, for no show's (the dashboard under it asks for its own).
        var polled = rig.ms.lastscantimelaunched;
        rig.ms.dirtycount = 7;
        rig.Run(mainstats.pollspacingms + 100);
        Assert.True(rig.ms.lastscantimelaunched > polled);
        Assert.Equal((2, 7), (rig.ms.scanstat, rig.ms.dirtycount));
    }

    [AvaloniaFact]
    public void One_reload_request_reloads_both_views()
    {
        using var rig = new Rig();
        foreach (var ask in new Action[] { () => rig.app.Click("listreloadbutton"), rig.msn.plesedorefresh })
        {
            var lists = rig.Requests("GETSHOWS6");
            ask();
            rig.app.Frame();
            rig.Loaded();
            Assert.Equal(lists + 2, rig.Requests("GETSHOWS6"));
            Assert.False(statshandoff.pleaserefresh);
        }

        // Asked while the list is hidden: the dashboard reloads now, the list once when shown again.
        rig.app.Click("dashboardbutton");
        Assert.False(rig.ms.listview!.IsVisible);
        var before = rig.Requests("GETSHOWS6");
        rig.msn.plesedorefresh();
        rig.app.FramesUntil(() => rig.Requests("GETSHOWS6") == before + 1 && rig.msn.showliststat == 2, what: "dashboard reloaded");
        rig.ms.listview!.Show(true);
        rig.app.FramesUntil(() => rig.Requests("GETSHOWS6") == before + 2, what: "list reloaded");
        rig.Loaded();
        rig.Run(200);
        Assert.Equal(before + 2, rig.Requests("GETSHOWS6"));
    }

    [AvaloniaFact]
    public void A_dashboard_reload_between_two_figure_runs_leaves_every_row_on_its_show()
    {
        using var rig = new Rig();
        var ms = rig.ms;
        // A show earlier than all others moves every position of the shared show list.
        rig.venue.Write(d =>
        {
            d.shows.Add(new VenueShow { id = 70, owner = 1, showname = "Ouverture", room = 2, dt = d0.AddDays(-1).AddHours(20), prices = "Place:20:0" });
            d.reserves.Add(Resa(5, 60, d0.AddHours(12), "0"));
        });
        rig.msn.dorefresh();
        rig.app.Frame();
        rig.Loaded();
        Assert.Contains(ms.cloud.v_shows, s => s.id == 70);
        Assert.DoesNotContain(ms.rows, r => r.showid == 70);

        ms.resaliststat = 0;
        rig.app.Frame();
        rig.Loaded();
        foreach (var row in ms.rows)
            Assert.Equal(row.showname.Text, ms.cloud.v_shows[ms.cloud.getshowposfromid(row.showid)].showname);
        Assert.Equal("100 (100%)", rig.Row(60).shownresa.Text);
        Assert.Equal("57 (57%)", rig.Row(61).shownresa.Text);
        // The row's checklist button opens its own show, wherever the reload put it.
        rig.Row(61).oneditstat();
        Assert.Equal(61, ms.cureditshowid);
        rig.Row(62).openshow();
        Assert.Equal(62, statshandoff.editshowid);
    }

    [AvaloniaFact]
    public void Another_clients_sale_rises_the_row_within_one_poll()
    {
        using var rig = new Rig();
        var b = new OtherDevice(rig.host.server);
        var record = string.Join('\u0001', "60", "Zoé", "Martin", "0600000000", "zoe@exemple.test", "2026-03-11 14:30:00", "",
            "0;0", "0;0", "", "", "guichet");
        b.Ok("ADDRES*1*8*" + record);
        rig.Run(mainstats.pollspacingms + 100);
        rig.Loaded();
        Assert.Equal("101 (101%)", rig.Row(60).shownresa.Text);
        Assert.Equal(new RgbaColour(1, 0.5f, 0.5f, 1), Colour(rig.Row(60).img), new ColourClose());

        // Only the show's counter rises: the figures run again, the list is not reloaded.
        var lists = rig.Requests("GETSHOWS6");
        rig.venue.Write(d =>
        {
            d.reserves.Add(Resa(6, 61, d0.AddHours(14.5), "1;1"));
            d.shows.Single(s => s.id == 61).dirtycount++;
        });
        rig.Run(mainstats.pollspacingms + 100);
        rig.Loaded();
        Assert.Equal("57 (57%)\n2 (5%)", rig.Row(61).shownresa.Text);
        Assert.Equal(lists, rig.Requests("GETSHOWS6"));
    }

    [Theory]
    [InlineData(19, 0.8f, 0.8f, 0.8f)]
    [InlineData(20, 0f, 1f, 0f)]
    [InlineData(89, 1f, 1f, 0f)]
    [InlineData(99, 1f, 0f, 0f)]
    [InlineData(100, 1f, 0.5f, 0.5f)]
    public void Fill_colours_of_the_list(int prc, float r, float g, float bl) =>
        Assert.Equal(new RgbaColour(r, g, bl, 1), mainstats.prccolor(prc));

    private sealed class ColourClose : IEqualityComparer<RgbaColour>
    {
        public bool Equals(RgbaColour a, RgbaColour b) =>
            Math.Abs(a.r - b.r) < 0.01 && Math.Abs(a.g - b.g) < 0.01 && Math.Abs(a.b - b.b) < 0.01 && Math.Abs(a.a - b.a) < 0.01;

        public int GetHashCode(RgbaColour c) => 0;
    }

    [AvaloniaFact]
    public void The_game_controllers_first_button_steps_the_dashboards_preset_once_a_press()
    {
        using var rig = new Rig();
        using var pad = new VirtualController();
        var msn = rig.msn;
        void PressForOneStep()
        {
            pad.Hold(true);
            rig.app.FramesUntil(() => msn.lokbutton, cap: 10, what: "a fixed-rate step with the button held");
            pad.Hold(false);
            rig.app.Frame(10);
        }
        // The last preset, so that the press wraps round.
        msn.view.predefdd.SelectedIndex = 7;
        rig.Loaded();
        rig.Run(1000);
        rig.Loaded();

        // The list shown: the dashboard under it takes the press, once (7 wraps round to 0), and both views reload once.
        var lists = rig.Requests("GETSHOWS6");
        PressForOneStep();
        Assert.Equal(0, msn.view.predefdd.SelectedIndex);
        rig.Loaded();
        rig.Run(200);
        Assert.Equal(lists + 2, rig.Requests("GETSHOWS6"));
        Assert.True(rig.ms.listview!.IsVisible);

        // On the dashboard: one press seen by one fixed-rate step, then one held for a second, one step each.
        rig.app.Click("dashboardbutton");
        PressForOneStep();
        Assert.Equal(1, msn.view.predefdd.SelectedIndex);
        pad.Hold(true);
        rig.app.Frame(60);
        pad.Hold(false);
        rig.app.Frame(10);
        Assert.Equal(2, msn.view.predefdd.SelectedIndex);
    }
}

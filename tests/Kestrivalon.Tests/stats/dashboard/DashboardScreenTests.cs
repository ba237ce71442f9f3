/*
 * Exercises the statistics dashboard's list screen headlessly against an in-process back-end
 * holding two owners: layout, periods and filters, owner switch, retries, checklist ticks, reload
 * triggers and scrolling. Each UI test builds a Rig, which replaces process-wide state, seeds the
 * venue, signs in, opens the screen and waits for the first load, then restores the saved clock
 * and owner list on disposal. The dashboard's wall clock stands still at 15:00; the application's
 * frame clock is what moves through pauses, polls and time limits. After a change, tests run a few
 * frames so the reload begins, then wait for Loaded.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Stats;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Stats;

/// <summary>
/// Tests in this class take their state from a Rig of their own, so no fixture data passes from one
/// to the next.
/// </summary>
public class DashboardScreenTests
{
    /// <summary>Wednesday 11 March 2026, 15:00: the dashboard's wall clock in these tests.</summary>
    private static readonly DateTime today = new(2026, 3, 11, 15, 0, 0);

    /// <summary>
    /// Crew of Le Cid: members parted by semicolons, fields by colons, each beginning with a user
    /// id. 7 and 8 are the two users the Rig adds.
    /// </summary>
    private const string team = "7:0:10:Comédien:0;8:2:150:Régisseur:1";

    /// <summary>
    /// One running dashboard with its back-end. It changes static state, so two Rigs must not
    /// overlap: the inner one would save the outer one's values as if they were the initial ones.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Saved by the initializers before the constructor body assigns new values; Dispose relies
        /// on that order.
        /// </summary>
        private readonly List<vcloud.v_owner> _owners = vcloud.v_owners;
        private readonly TimeProvider _time = StatsTime.time;

        /// <summary>
        /// The rights go both to the venue's user and to the local login, so the two sides agree on
        /// what the user may do.
        /// </summary>
        public Rig(string rights = "ALL;STATS")
        {
            StatsTime.time = new ManualTimeProvider(today);
            host = BackendHost.Start();
            venue = Venue.Parse("""{ "owners": [ { "id": 1, "name": "Théâtre des Lumières" }, { "id": 2, "name": "La Cave" } ] }""").AttachTo(host.server);
            // Show dates are counted from midnight, which makes AddHours(20.5) mean 20:30.
            var d0 = today.Date;
            venue.Write(d =>
            {
                d.rooms.Add(new VenueRoom { id = 2, owner = 1, name = "Grande salle", shortname = "GS", capacity = "Place:120" });
                d.rooms.Add(new VenueRoom { id = 3, owner = 1, name = "Cave", shortname = "CAV", capacity = "Place:30" });
                d.rooms.Add(new VenueRoom { id = 4, owner = 2, name = "Sous-sol", shortname = "SS", capacity = "Place:40" });
                d.users.Add(new VenueUser { id = 7, owner = 1, firstname = "Léa", lastname = "Caisse", email = "caisse@theatre.fr", status = rights });
                d.users.Add(new VenueUser { id = 8, owner = 1, firstname = "Max", lastname = "Régie", email = "regie@theatre.fr", status = "REGIS" });
                d.companies.Add(new VenueCompany { id = 3, owner = 1, name = "Compagnie du Cid" });
                // The seeded shows each cover a case: one tonight with a crew, one earlier today
                // and still open, one tomorrow without a checklist, one closed three days ago, one
                // 40 days ahead and so outside the default period, and one of the other owner.
                d.shows.Add(new VenueShow { id = 40, owner = 1, showname = "Le Cid", room = 2, company = 3, dt = d0.AddHours(20.5), status = Checklist.model1, peoples = team });
                d.shows.Add(new VenueShow { id = 41, owner = 1, showname = "L'Avare", room = 3, dt = d0.AddHours(14), status = Checklist.model0 });
                d.shows.Add(new VenueShow { id = 42, owner = 1, showname = "Tartuffe", room = 2, mode = 2, dt = d0.AddDays(1).AddHours(21) });
                // The status "x" is no readable checklist, yet the tile still gets a type,
                // "co-réa"; it is the missing status of Tartuffe that gives "non défini".
                d.shows.Add(new VenueShow { id = 43, owner = 1, showname = "Phèdre", room = 3, dt = d0.AddDays(-3).AddHours(20), closed = d0.AddDays(-2), status = "x" });
                d.shows.Add(new VenueShow { id = 44, owner = 1, showname = "Hors période", room = 2, dt = d0.AddDays(40).AddHours(20) });
                d.shows.Add(new VenueShow { id = 50, owner = 2, showname = "Cabaret", room = 4, dt = d0.AddDays(2).AddHours(22) });
            });
            // The owner drop-down takes its names from this process-wide list, so it has to be
            // filled before the screen opens.
            vcloud.v_owners = [new() { id = 1, name = "Théâtre des Lumières" }, new() { id = 2, name = "La Cave" }];
            app = new TestApp(host.build);
            host.Point();
            login.loginid = 7;
            login.loginowner = 1;
            login.loginemail = "caisse@theatre.fr";
            login.loginstatus = rights;
            // Cleared before loading, or a refresh asked for by an earlier test would cause an
            // extra reload.
            statshandoff.pleaserefresh = false;
            // Other tests' zoom changes leave the process-wide flag up.
            Kestrivalon.Core.Shell.thezoom.zoomchanged = false;
            app.screens.load(ScreenCatalog.statistics);
            Loaded();
        }

        public BackendHost host { get; }
        public Venue venue { get; }
        public TestApp app { get; }
        /// <summary>
        /// Resolved from the top screen at each use; after the screen is left there is nothing to
        /// find and the use fails.
        /// </summary>
        public mainstatsnewv2 msn => app.screens.top!.Find<mainstatsnewv2>()!;
        public mainstats ms => app.screens.top!.Find<mainstats>()!;

        /// <summary>
        /// True as soon as both states are 2, which includes the end of an earlier load. Hence the
        /// short Run before it wherever a reload has just been asked for.
        /// </summary>
        public void Loaded() => app.FramesUntil(() => msn.showliststat == 2 && msn.resaliststat == 2, what: "dashboard loaded");

        /// <summary>Runs clock time, letting replies in flight arrive before the clock moves on.</summary>
        public void Run(long span)
        {
            var end = app.clock.NowMs + span;
            while (app.clock.NowMs < end)
            {
                // The frame clock is simulated but replies come in real time, so it is held until
                // the channels are idle. This wait also covers ingr4, used by no wait in the poll
                // tests.
                app.FramesUntil(() => msn.cloud.ingr3 == 0 && msn.cloud.currequest == 0 && msn.cloud.ingr4 == 0, what: "replies");
                app.Frame();
            }
        }

        /// <summary>
        /// Names in tile order, so comparing them checks the sorting by date as well as the
        /// filtering.
        /// </summary>
        public List<string> Names() => msn.tiles.Select(t => t.showname.Text ?? "").ToList();

        public int Requests(string word) => host.server.requests.Count(r => r.word == word);

        /// <summary>
        /// The application is closed before its back-end, and the static values come back last,
        /// when no frame can read them.
        /// </summary>
        public void Dispose()
        {
            app.Dispose();
            host.Dispose();
            vcloud.v_owners = _owners;
            StatsTime.time = _time;
            statshandoff.pleaserefresh = false;
        }
    }

    /// <summary>
    /// Checks the first picture of the screen: four of owner 1's five shows fall inside the period
    /// and spread over three day lines, ordered by date and hour.
    /// </summary>
    [AvaloniaFact]
    public void Opens_on_one_line_per_day_with_tiles_types_and_lights()
    {
        using var rig = new Rig();
        var msn = rig.msn;
        Assert.Equal(["Phèdre", "L'Avare", "Le Cid", "Tartuffe"], rig.Names());
        Assert.Equal(["dim. 8 mars", "mer. 11 mars", "jeu. 12 mars"], msn.lines.Select(l => l.date.Text));
        // Lines are placed downwards in steps of 200, so three of them make a content height of
        // 600.
        Assert.Equal([0.0, -200, -400], msn.lines.Select(l => l.posy));
        Assert.Equal(600, msn.view.content.Height);
        Assert.Equal(900, msn.lines[1].content.Width);
        Assert.Equal(["20:00", "14:00", "20:30", "21:00"], msn.tiles.Select(t => t.hour.Text));
        Assert.Equal(["CAV", "CAV", "GS", "GS"], msn.tiles.Select(t => t.room.Text));
        Assert.Equal(["co-réa", "co-réa", "prod", "non défini"], msn.tiles.Select(t => t.typestatus.Text));

        var (phedre, avare, cid, tartuffe) = (msn.tiles.ElementAt(0), msn.tiles.ElementAt(1), msn.tiles.ElementAt(2), msn.tiles.ElementAt(3));
        // Past and open: closeable by "ALL"; closed: dark; future: teal.
        Assert.True(avare.closeable);
        Assert.False(phedre.closeable);
        Assert.False(cid.closeable);
        Assert.Equal(new Kestrivalon.Wire.Fields.RgbaColour(0, 0.2f, 0.2f, 0.2f), Tint.Of(phedre.view.Background), new ColourClose());
        Assert.Equal(new Kestrivalon.Wire.Fields.RgbaColour(0, 0.3f, 0.3f, 0.5f), Tint.Of(cid.view.Background), new ColourClose());
        // No checklist: no lights. Le Cid (model 1, 101 days... no: tonight) has its first step
        // late and open (two crew members, none ticked); its "after" lights keep the template colour.
        Assert.All(tartuffe.statimgs, l => Assert.False(l.IsVisible));
        Assert.All(cid.statimgs, l => Assert.True(l.IsVisible));
        Assert.Equal(Checklist.red, Tint.Of(cid.statimgs[0].Background), new ColourClose());
        Assert.Equal(ShowTileView.templatelight, cid.statimgs[8].Background);
        // L'Avare is past: its step 4 ("caisse vérifiée", 3 days after) is pending, yellow.
        Assert.Equal(Checklist.yellow, Tint.Of(avare.statimgs[8].Background), new ColourClose());
        // Le Cid has no Wix quota text in this venue, and the tile says so with question marks
        // instead of 0/0.
        Assert.Equal("W ??", cid.quotawix.Text);

        // Two frames are run but one sound is expected, so the request is used up by the first
        // frame that sees it.
        msn.pleaseding = true;
        rig.app.Frame(2);
        Assert.Equal(["ding"], rig.app.sounds.played);

        // An SMS failure left by a sender is shown once in the error box.
        Kestrivalon.Core.Messaging.smssender.sendsmserror = "crédit épuisé";
        rig.app.Frame();
        Assert.True(msn.dlg.isopen);
        Assert.Equal("Erreur lors de l'envoi d'un sms crédit épuisé", msn.dlg.errdlgtxt.Text);
        // The text is emptied when shown. It is static, so leaving it would open the box again,
        // here or in a later test.
        Assert.Equal("", Kestrivalon.Core.Messaging.smssender.sendsmserror);
        // The box is closed before the layout check and the capture, which are meant for the
        // dashboard itself.
        msn.dlg.onerrresult(Kestrivalon.Core.Shell.dlgbox.errclosed);
        rig.app.Frame();
        Assert.Empty(LayoutCheck.Faults(rig.app.window, Kestrivalon.Core.Shell.Tokens.MinLegiblePixels));
        rig.app.Capture("stats-dashboard");
    }

    /// <summary>
    /// Compares colours within 0.01 per channel. A brush keeps 8 bits a channel, so 0.3 comes back
    /// as 76/255 or 77/255, about 0.298 or 0.302, and exact equality would fail.
    /// </summary>
    private sealed class ColourClose : IEqualityComparer<Kestrivalon.Wire.Fields.RgbaColour>
    {
        public bool Equals(Kestrivalon.Wire.Fields.RgbaColour a, Kestrivalon.Wire.Fields.RgbaColour b) =>
            Math.Abs(a.r - b.r) < 0.01 && Math.Abs(a.g - b.g) < 0.01 && Math.Abs(a.b - b.b) < 0.01 && Math.Abs(a.a - b.a) < 0.01;

        /// <summary>
        /// Colours that are nearly equal must share a hash code, and rounding cannot guarantee that
        /// at a boundary; a constant can.
        /// </summary>
        public int GetHashCode(Kestrivalon.Wire.Fields.RgbaColour c) => 0;
    }

    /// <summary>
    /// Moves from one selection to the next on the same screen, so each step starts from the
    /// filters the previous one left behind.
    /// </summary>
    [AvaloniaFact]
    public void Presets_and_filters_reload_the_lines()
    {
        using var rig = new Rig();
        var view = rig.msn.view;
        // Next week: Monday 16 to Sunday 22 March, nothing of owner 1 then.
        view.predefdd.SelectedIndex = 4;
        Assert.Equal("16/03/2026 00:00:00", view.startdatefilter.Text);
        Assert.Equal("22/03/2026 23:59:59", view.enddatefilter.Text);
        // Gives the reload time to begin; Loaded alone would return at once on the states of the
        // previous list.
        rig.Run(50);
        rig.Loaded();
        Assert.Empty(rig.Names());
        // Today and tomorrow, in the Cave only.
        view.roomfilter.Text = "cav";
        view.predefdd.SelectedIndex = 2;
        rig.Run(50);
        rig.Loaded();
        Assert.Equal(["L'Avare"], rig.Names());
        // The name filter ignores case; an unreadable start leaves that side open.
        view.roomfilter.Text = "";
        view.showfilter.Text = "PHÈ";
        // The preset had left 11 March as the start. Phèdre was played on the 8th and can appear
        // only if the unreadable text counts as no start at all, while the end stays at 12 March.
        view.startdatefilter.Text = "bientôt";
        rig.msn.plesedorefresh();
        rig.Run(50);
        rig.Loaded();
        Assert.Equal(["Phèdre"], rig.Names());
        // The mode filter reloads by itself.
        view.showfilter.Text = "";
        view.startdatefilter.Text = "";
        // Tartuffe is the one seeded show with mode 2, and it falls on 12 March, the last day
        // still allowed by the end date.
        view.modefilter.SelectedIndex = 2;
        rig.Run(50);
        rig.Loaded();
        Assert.Equal(["Tartuffe"], rig.Names());
    }

    /// <summary>
    /// The default period runs from 8 days back to 15 days ahead: from 11 March, the 3rd to the
    /// 26th. Choosing the preset already selected changes no selection, so it needs handling of its
    /// own, checked here with real mouse and keyboard input.
    /// </summary>
    [AvaloniaFact]
    public void Opens_on_the_default_period_under_its_name_and_choosing_a_preset_again_reloads_it()
    {
        using var rig = new Rig();
        var view = rig.msn.view;
        Assert.Equal("Période par défaut", view.predefdd.SelectedItem);
        Assert.Equal("03/03/2026 00:00:00", view.startdatefilter.Text);
        Assert.Equal("26/03/2026 23:59:59", view.enddatefilter.Text);

        // The dates typed over, then the same preset chosen again from the open list.
        view.startdatefilter.Text = "10/03/2026 00:00:00";
        var lists = rig.Requests("GETSHOWS6");
        view.predefdd.IsDropDownOpen = true;
        // The list items exist only after the popup has been laid out, and ContainerFromIndex
        // needs them.
        rig.app.Frame(3);
        var item = (Control)view.predefdd.ContainerFromIndex(StatsDashboardView.defaultpreset)!;
        // The popup may have a top level of its own, so the point is worked out and clicked
        // relative to the item's, not the main window's.
        var top = TopLevel.GetTopLevel(item)!;
        var centre = item.TranslatePoint(new Point(item.Bounds.Width / 2, item.Bounds.Height / 2), top)!.Value;
        // A real press and release: assigning the same SelectedIndex would raise no change and
        // test nothing.
        top.MouseDown(centre, Avalonia.Input.MouseButton.Left);
        top.MouseUp(centre, Avalonia.Input.MouseButton.Left);
        rig.app.Frame(2);
        Assert.False(view.predefdd.IsDropDownOpen);
        Assert.Equal(StatsDashboardView.defaultpreset, view.predefdd.SelectedIndex);
        Assert.Equal("03/03/2026 00:00:00", view.startdatefilter.Text);
        rig.Run(50);
        rig.Loaded();
        // Exactly one more request, so closing the list and setting the dates do not each start a
        // reload.
        Assert.Equal(lists + 1, rig.Requests("GETSHOWS6"));
        Assert.Contains("Phèdre", rig.Names());

        // The same from the keyboard: Enter on the shown preset in the open list.
        view.startdatefilter.Text = "10/03/2026 00:00:00";
        view.predefdd.IsDropDownOpen = true;
        rig.app.Frame(3);
        ((Control)view.predefdd.ContainerFromIndex(StatsDashboardView.defaultpreset)!).Focus();
        rig.app.window.KeyPress(Avalonia.Input.Key.Enter, Avalonia.Input.RawInputModifiers.None, Avalonia.Input.PhysicalKey.Enter, null);
        rig.app.Frame(2);
        Assert.Equal(StatsDashboardView.defaultpreset, view.predefdd.SelectedIndex);
        Assert.Equal("03/03/2026 00:00:00", view.startdatefilter.Text);
    }

    /// <summary>
    /// Checks the period calculation alone, without a screen. Weeks run Monday to Sunday, which
    /// makes both ends of the week worth testing. Entries 0 and 3 give the same period, 8 days back
    /// to 15 ahead, and entry 5 ends on the same day of the next month.
    /// </summary>
    [Theory]
    // Monday: this week is that Monday to Sunday, next week the Monday after.
    [InlineData("2026-03-09", 1, "09/03/2026 00:00:00", "15/03/2026 23:59:59")]
    [InlineData("2026-03-09", 4, "16/03/2026 00:00:00", "22/03/2026 23:59:59")]
    // Sunday: this week began six days before; next week starts the next day.
    [InlineData("2026-03-15", 1, "09/03/2026 00:00:00", "15/03/2026 23:59:59")]
    [InlineData("2026-03-15", 4, "16/03/2026 00:00:00", "22/03/2026 23:59:59")]
    [InlineData("2026-03-15", 2, "15/03/2026 00:00:00", "16/03/2026 23:59:59")]
    [InlineData("2026-03-15", 5, "15/03/2026 00:00:00", "15/04/2026 23:59:59")]
    [InlineData("2026-03-15", 0, "07/03/2026 00:00:00", "30/03/2026 23:59:59")]
    [InlineData("2026-03-15", 3, "07/03/2026 00:00:00", "30/03/2026 23:59:59")]
    [InlineData("2026-03-15", 7, "03/07/2026 00:00:00", "26/07/2026 23:59:59")]
    public void Presets_by_day_of_week(string day, int entry, string start, string end)
    {
        // Two fixed periods are passed in by the caller. Entry 7 returns the second one whatever
        // the day, which is why its row expects July 2026 for a day in March.
        var fixed1 = (new DateTime(2025, 7, 4), new DateTime(2025, 7, 27, 23, 59, 59));
        var fixed2 = (new DateTime(2026, 7, 3), new DateTime(2026, 7, 26, 23, 59, 59));
        // 17:00 is added to show that the time of day is dropped: periods start at 00:00:00 and
        // end at 23:59:59.
        var p = DashboardPeriods.Of(entry, DateTime.Parse(day).AddHours(17), fixed1, fixed2)!.Value;
        Assert.Equal(start, p.start.ToString(mainstatsnewv2.dateformat));
        Assert.Equal(end, p.end.ToString(mainstatsnewv2.dateformat));
        // An entry past the last preset gives null, which callers must handle.
        Assert.Null(DashboardPeriods.Of(8, DateTime.Now, fixed1, fixed2));
    }

    /// <summary>
    /// The owner list is offered with SCANALLOWNERS and hidden with STATS alone. Choosing an owner
    /// changes the process-wide login.loginowner, so it has to be given back on leaving, or later
    /// screens would work on the wrong venue.
    /// </summary>
    [AvaloniaFact]
    public void Owner_switch_loads_the_other_owners_shows_and_leaving_restores_the_first()
    {
        // A block of its own, so that this Rig is disposed before the next one saves and replaces
        // the same static values.
        using (var plain = new Rig("STATS"))
        {
            Assert.False(plain.msn.view.ddownerslist.IsVisible);
        }
        using var rig = new Rig("ALL;SCANALLOWNERS");
        var owners = rig.msn.view.ddownerslist;
        Assert.True(owners.IsVisible);
        Assert.Equal(["Théâtre des Lumières", "La Cave"], owners.Items.Cast<string>());
        Assert.Equal(0, owners.SelectedIndex);
        // Position 1 in the list stands for owner 2: the selection is an index, and the login
        // receives the owner's id.
        owners.SelectedIndex = 1;
        rig.Run(50);
        rig.Loaded();
        Assert.Equal(2, login.loginowner);
        Assert.Equal(["Cabaret"], rig.Names());
        Assert.Equal("SS", rig.msn.tiles.Single().room.Text);
        // Leaving by another road than the back button gives the first owner back too.
        rig.app.screens.load(ScreenCatalog.mainmenu);
        rig.app.Frame();
        Assert.Equal(1, login.loginowner);
    }

    /// <summary>
    /// A list that fails is asked again after 1 second, then after 2. The error is written to the
    /// log and beside the list, without a dialog that someone would have to close on an unattended
    /// screen.
    /// </summary>
    [AvaloniaFact]
    public void A_failing_show_list_is_retried_with_a_growing_pause_and_no_dialog()
    {
        using var rig = new Rig();
        rig.host.server.SetFault("GETSHOWS6", BackendFault.Unreachable());
        rig.msn.plesedorefresh();
        rig.app.FramesUntil(() => rig.msn.showliststat == -1, what: "first failure");
        Assert.Contains(rig.app.log.Recent(), l => l.Contains("Erreur à la récupération de la liste des spectacles"));
        Assert.True(rig.app.Shown("listerror"));
        Assert.Contains("nouvel essai dans 1 s", rig.app.Find<TextBlock>("listerror").Text);
        Assert.False(rig.msn.dlg.isopen);
        // Taken after the first failure, since a refused request is counted too.
        var tries = rig.Requests("GETSHOWS6");
        rig.Run(500);
        Assert.Equal(tries, rig.Requests("GETSHOWS6"));
        // 500 and 700 ms make 1200, just past the first pause, so exactly one more attempt is due.
        rig.Run(700);
        rig.app.FramesUntil(() => rig.msn.showliststat == -1 && rig.Requests("GETSHOWS6") == tries + 1, what: "second failure");
        Assert.Contains("nouvel essai dans 2 s", rig.app.Find<TextBlock>("listerror").Text);

        rig.host.server.ClearFault("GETSHOWS6");
        // Slightly more than the announced 2 seconds; the fault is gone, so this attempt succeeds
        // and clears the message.
        rig.Run(2100);
        rig.Loaded();
        Assert.Equal(4, rig.Names().Count);
        Assert.False(rig.app.Shown("listerror"));
        Assert.False(rig.msn.dlg.isopen);
    }

    // Each load fails with its own message, and the loads after it are not asked.
    [AvaloniaTheory]
    [InlineData("GETPEOPLES3", "utilisateurs", new[] { "GETCOMPANIES", "GETROOMS", "GETSHOWS6" })]
    [InlineData("GETCOMPANIES", "compagnies", new[] { "GETROOMS", "GETSHOWS6" })]
    [InlineData("GETROOMS", "salles", new[] { "GETSHOWS6" })]
    public void A_failing_load_ends_the_list_task_at_that_step(string word, string what, string[] notasked)
    {
        using var rig = new Rig();
        rig.host.server.SetFault(word, BackendFault.Unreachable());
        // Counted before the reload, because the first load has already asked for each of them
        // once.
        var before = notasked.Select(rig.Requests).ToList();
        rig.msn.plesedorefresh();
        rig.app.FramesUntil(() => rig.msn.showliststat == -1, what: "failure");
        Assert.Contains(rig.app.log.Recent(), l => l.Contains("Erreur à la récupération de la liste des " + what));
        Assert.Contains("Erreur à la récupération de la liste des " + what + " : nouvel essai dans 1 s", rig.app.Find<TextBlock>("listerror").Text);
        Assert.Equal(before, notasked.Select(rig.Requests).ToList());
        // The task must have ended, not merely failed: while inrefresh stays set, the retry could
        // not be told from a reload still running.
        Assert.Equal(0, rig.msn.inrefresh);

        rig.host.server.ClearFault(word);
        rig.Run(1100);
        rig.Loaded();
        Assert.Equal(4, rig.Names().Count);
    }

    /// <summary>
    /// When a list task exceeds giveupms it is abandoned and another begins. A reply to the
    /// abandoned one may still arrive, and must not be handed to the new task, which has a request
    /// of its own waiting. Checked once for the show list and once for the counter on channel 3.
    /// </summary>
    [AvaloniaFact]
    public void A_list_task_given_up_lets_no_late_reply_in()
    {
        using var rig = new Rig();
        rig.host.server.Hold("GETSHOWS6");
        rig.msn.plesedorefresh();
        // Waits until the request is really out; advancing the clock earlier would abandon a task
        // that has nothing pending.
        rig.app.FramesUntil(() => rig.msn.getshowok == 0 && rig.msn.cloud.currequest != 0, what: "show list asked");
        // The clock jumps without drawing, and the single frame after it is where the screen
        // notices that the time is up. Run cannot be used here, as it would wait for the held
        // reply.
        rig.app.clock.Advance(mainstatsnewv2.giveupms);
        rig.app.Frame();
        Assert.Equal(0, rig.msn.inrefresh);
        // The next list task runs, and the reply held for the first one finds no handler of it.
        rig.host.server.Release("GETSHOWS6");
        rig.Run(100);
        rig.Loaded();
        Assert.Equal(4, rig.Names().Count);

        // The same on channel 3: the counter's late reply goes to nobody, the next task asks again.
        rig.host.server.Hold("GETOWNERDIRTYCOUNT2");
        var asked = rig.Requests("GETOWNERDIRTYCOUNT2");
        rig.msn.plesedorefresh();
        // -2 marks the counter as asked and not yet answered.
        rig.app.FramesUntil(() => rig.msn.odirtycount == -2 && rig.msn.cloud.ingr3 != 0, what: "counter asked");
        rig.app.clock.Advance(mainstatsnewv2.giveupms);
        rig.app.Frame();
        rig.host.server.Release("GETOWNERDIRTYCOUNT2");
        rig.Run(100);
        rig.Loaded();
        // The given-up request, the next list task's, and perhaps a poll once that list is loaded;
        // the requests reach the back-end's log in real time.
        rig.app.FramesUntil(() => rig.Requests("GETOWNERDIRTYCOUNT2") >= asked + 2, what: "counter asked again");
        Assert.InRange(rig.Requests("GETOWNERDIRTYCOUNT2"), asked + 2, asked + 3);
        Assert.Equal(4, rig.Names().Count);
    }

    [AvaloniaFact]
    public void Another_devices_new_show_appears_after_the_owner_counter_rises()
    {
        using var rig = new Rig();
        var lists = rig.Requests("GETSHOWS6");
        // One poll interval and a little more, so at least one poll falls inside it.
        rig.Run(mainstatsnewv2.pollspacingms + 100);
        // Nothing changed: the poll asked for the counter and did not reload.
        Assert.True(rig.Requests("GETOWNERDIRTYCOUNT2") >= 2);
        Assert.Equal(lists, rig.Requests("GETSHOWS6"));

        rig.venue.Write(d => d.shows.Add(new VenueShow { id = 45, owner = 1, showname = "Ondine", room = 2, dt = today.Date.AddDays(1).AddHours(18) }));
        // Adding the show does not announce it; Touch raises the owner's counter, and that
        // difference is what makes the poll reload.
        rig.venue.Touch(1);
        rig.Run(mainstatsnewv2.pollspacingms + 100);
        rig.Loaded();
        // Ondine, at 18:00, goes before Tartuffe, at 21:00, on the same line, which grows to two
        // tiles.
        Assert.Equal(["Phèdre", "L'Avare", "Le Cid", "Ondine", "Tartuffe"], rig.Names());
        Assert.Equal(900, rig.msn.lines[2].content.Width);
    }

    /// <summary>
    /// The editor is opened by position, but a reload may shift positions while it is open. The
    /// save must therefore go to the show the editor was opened on, here id 40, and leave alone the
    /// one that has taken its place.
    /// </summary>
    [AvaloniaFact]
    public void A_checklist_tick_is_saved_for_its_show_even_when_the_list_moved_meanwhile()
    {
        using var rig = new Rig();
        var cid = rig.msn.tiles.Single(t => t.showname.Text == "Le Cid");
        rig.ms.oneditstat(cid.pos);
        // A reload between the opening and the click puts another show at that position.
        rig.ms.cloud.v_shows.Insert(0, new vcloud.v_show { id = 999, showname = "Ailleurs", status = "" });
        rig.ms.oneditsubstattoggle(0, 0, 0, true);
        rig.Run(200);
        rig.app.FramesUntil(() => rig.ms.setshowstatusresult == 1, what: "status saved");
        var saved = rig.venue.Read(d => d.shows.Single(s => s.id == 40).status);
        // The first tick leaves a history of value, dashboard time and user's e-mail. The time is
        // exact because the wall clock does not move.
        Assert.Equal("2$11/03/2026 15:00:00$caisse@theatre.fr", Checklist.Read(saved)[0].history);
        Assert.Equal(saved, rig.ms.cloud.v_shows.Single(s => s.id == 40).status);
        Assert.Equal("", rig.ms.cloud.v_shows[0].status);

        // The second crew member is ticked too: after the reload the tile's first light is green.
        rig.ms.oneditsubstattoggle(0, 0, 1, true);
        // setshowstatusresult is already 1 from the first tick and proves nothing here, so the
        // wait looks at the text the back-end has stored.
        rig.app.FramesUntil(() => rig.venue.Read(d => d.shows.Single(s => s.id == 40).status).StartsWith("1;" + PeopleSteps.request + ";B;120;;6$"), what: "second tick");
        rig.msn.plesedorefresh();
        rig.Run(100);
        rig.Loaded();
        // The reload rebuilds the tiles and drops the inserted show, so both the tile and its
        // position have to be looked up again.
        cid = rig.msn.tiles.Single(t => t.showname.Text == "Le Cid");
        Assert.Equal(Checklist.green, Tint.Of(cid.statimgs[0].Background), new ColourClose());

        // A model applied through the back-end comes back by the reload it asks for.
        rig.ms.oneditstat(cid.pos);
        rig.ms.statmodelchange(0);
        // Accepts either sign, since the request may still be pending or the reload may have
        // started by the time a frame is checked.
        rig.app.FramesUntil(() => rig.msn.showliststat != 2 || statshandoff.pleaserefresh, what: "reload asked");
        rig.Run(100);
        rig.Loaded();
        Assert.Equal(Checklist.model0, rig.venue.Read(d => d.shows.Single(s => s.id == 40).status));
        Assert.Equal("co-réa", rig.msn.tiles.Single(t => t.showname.Text == "Le Cid").typestatus.Text);
    }

    /// <summary>
    /// A save has to add one step to what the back-end holds now, not write back the text this
    /// screen loaded earlier, or the other device's tick would vanish. If the reply is lost, the
    /// outcome is unknown, and the screen reads the stored status again to find out.
    /// </summary>
    [AvaloniaFact]
    public void A_tick_keeps_another_devices_tick_and_survives_a_lost_reply()
    {
        using var rig = new Rig();
        var avare = rig.msn.tiles.Single(t => t.showname.Text == "L'Avare");
        rig.ms.oneditstat(avare.pos);
        // Another device ticks step 1 after this screen loaded the list.
        string Stored() => rig.venue.Read(d => d.shows.Single(s => s.id == 41).status);
        // Written without raising the owner's counter, so the screen still holds the old status
        // when its own tick is made.
        rig.venue.Write(d => d.shows.Single(s => s.id == 41).status = Checklist.MarkStep(Checklist.model0, 0, true, today, "regie@theatre.fr"));
        rig.ms.oneditstattoggle(0, 1, true);
        rig.app.FramesUntil(() => rig.ms.setshowstatusresult == 1, what: "status saved");
        var steps = Checklist.Read(Stored());
        // Step 0 keeps the other device's value and e-mail, and step 1 carries the tick made here.
        Assert.Equal(1, steps[0].rawvalue);
        Assert.EndsWith("regie@theatre.fr", steps[0].history);
        Assert.Equal(1, steps[1].rawvalue);
        Assert.Equal(Stored(), rig.ms.cloud.v_shows.Single(s => s.id == 41).status);

        // The reply is lost after the back-end wrote: logged only, and the screen shows the tick.
        rig.host.server.SetFault("SETSHOWSTAT", BackendFault.Reset());
        rig.ms.oneditstattoggle(0, 2, true);
        // Waits for the save to end, because the result may still be the 1 of the previous save.
        rig.app.FramesUntil(() => rig.ms.saving == 0, what: "lost reply read back");
        Assert.Equal(1, rig.ms.setshowstatusresult);
        Assert.Contains(rig.app.log.Recent(), l => l.Contains("onsetstatuserror : "));
        Assert.False(rig.msn.dlg.isopen);
        Assert.Equal(1, Checklist.Read(rig.ms.cloud.v_shows.Single(s => s.id == 41).status)[2].rawvalue);
        rig.host.server.ClearFault("SETSHOWSTAT");
        // A full reload replaces the cached text with the stored one, proving that the tick had
        // reached the back-end and was not just drawn.
        rig.msn.plesedorefresh();
        rig.Run(100);
        rig.Loaded();
        Assert.Equal(1, Checklist.Read(rig.ms.cloud.v_shows.Single(s => s.id == 41).status)[2].rawvalue);
    }

    /// <summary>
    /// Covers the two reload triggers that do not come from a counter. Request counts are compared
    /// around the limit: nothing is expected 1 second before displayreloadms, and one more reload
    /// once it has passed.
    /// </summary>
    [AvaloniaFact]
    public void Only_the_display_user_reloads_every_minute_and_a_zoom_change_reloads()
    {
        using var rig = new Rig();
        var lists = rig.Requests("GETSHOWS6");
        rig.Run(mainstatsnewv2.displayreloadms + 500);
        Assert.Equal(lists, rig.Requests("GETSHOWS6"));

        // More than a minute since the screen opened: the display user's first reload comes at once.
        rig.msn.displayuser = login.loginid;
        rig.Run(100);
        rig.Loaded();
        Assert.Equal(lists + 1, rig.Requests("GETSHOWS6"));
        rig.Run(mainstatsnewv2.displayreloadms - 1000);
        Assert.Equal(lists + 1, rig.Requests("GETSHOWS6"));
        rig.Run(1500);
        rig.Loaded();
        Assert.Equal(lists + 2, rig.Requests("GETSHOWS6"));
        // Turned off again, so the next extra request can be put down to the zoom flag alone.
        rig.msn.displayuser = -1;

        Kestrivalon.Core.Shell.thezoom.zoomchanged = true;
        rig.Run(100);
        rig.Loaded();
        // The flag is lowered once acted on; otherwise each frame would ask for another reload.
        Assert.False(Kestrivalon.Core.Shell.thezoom.zoomchanged);
        Assert.Equal(lists + 3, rig.Requests("GETSHOWS6"));
    }

    /// <summary>
    /// Covers three kinds of movement, each with its own timing: day lines too wide for the window
    /// slide sideways after 5 seconds at rest, arrow keys move the whole list while held, and the
    /// controller button moves one preset per press.
    /// </summary>
    [AvaloniaFact]
    public void Long_lines_scroll_by_themselves_and_the_controller_button_steps_the_presets()
    {
        using var rig = new Rig();
        rig.venue.Write(d =>
        {
            // Four more shows on 12 March join Tartuffe for a line of five tiles, wide enough to
            // overflow.
            for (var i = 0; i < 4; i++)
                d.shows.Add(new VenueShow { id = 60 + i, owner = 1, showname = "Matinée " + i, room = 2, dt = today.Date.AddDays(1).AddHours(10 + i) });
            // Three more days add three lines, giving the list enough height to scroll with the
            // arrow keys.
            for (var i = 0; i < 3; i++)
                d.shows.Add(new VenueShow { id = 70 + i, owner = 1, showname = "Soirée " + i, room = 2, dt = today.Date.AddDays(4 + i).AddHours(20) });
        });
        rig.msn.plesedorefresh();
        rig.Run(100);
        rig.Loaded();
        var line = rig.msn.lines[2];
        Assert.Equal(5, line.tiles.Count);
        Assert.True(line.maxscrollx > 0);
        Assert.Equal(0, rig.msn.lines[0].maxscrollx);
        // Still for 5 seconds after it was built, then half a unit a step.
        rig.Run(4000);
        Assert.Equal(0, line.containerx);
        // Brings the total past 6 seconds, so about one second of movement: more than 20 steps of
        // half a unit take the position below -10.
        rig.Run(2000);
        Assert.True(line.containerx < -10);
        // What is drawn: the scroller is where the last step put the tiles.
        Assert.Equal(-line.containerx, line.view.scroller.Offset.X);
        // Moved by hand: it stays there 5 seconds, then goes on from there.
        line.view.scroller.Offset = new Avalonia.Vector(2, 0);
        rig.app.Frame();
        var left = line.containerx;
        rig.Run(3000);
        Assert.Equal(left, line.containerx);
        rig.Run(3000);
        Assert.True(line.containerx < left);

        // Down arrow held: the lines move up two units a fixed step; Up brings them back, not past the top.
        var scroll = rig.msn.view.contentscroll;
        rig.app.window.KeyPress(Avalonia.Input.Key.Down, Avalonia.Input.RawInputModifiers.None, Avalonia.Input.PhysicalKey.ArrowDown, null);
        rig.Run(200);
        rig.app.window.KeyRelease(Avalonia.Input.Key.Down, Avalonia.Input.RawInputModifiers.None, Avalonia.Input.PhysicalKey.ArrowDown, null);
        rig.app.Frame();
        var down = scroll.Offset.Y;
        // At two units a step, 10 to 30 units stand for 5 to 15 steps in the 200 ms the key was
        // held.
        Assert.InRange(down, 10, 30);
        rig.app.window.KeyPress(Avalonia.Input.Key.Up, Avalonia.Input.RawInputModifiers.None, Avalonia.Input.PhysicalKey.ArrowUp, null);
        // Held five times longer than Down, so the list would pass the top if the offset were not
        // stopped at 0.
        rig.Run(1000);
        rig.app.window.KeyRelease(Avalonia.Input.Key.Up, Avalonia.Input.RawInputModifiers.None, Avalonia.Input.PhysicalKey.ArrowUp, null);
        Assert.Equal(0, scroll.Offset.Y);

        // The game-controller button: one preset further per press, 7 wraps round to 0.
        rig.msn.view.predefdd.SelectedIndex = 7;
        var held = false;
        // The reader is replaced by a lambda over the local variable, so assigning held is
        // pressing or releasing the button.
        rig.msn.readokbutton = () => held;
        held = true;
        // Held over many frames yet moving one preset, from 7 round to 0: the press counts, not
        // the time it lasts.
        rig.Run(200);
        Assert.Equal(0, rig.msn.view.predefdd.SelectedIndex);
        held = false;
        // The release has to be seen by at least one frame, or the second press would look like
        // the first one still held.
        rig.Run(100);
        held = true;
        rig.Run(100);
        Assert.Equal(1, rig.msn.view.predefdd.SelectedIndex);
    }
}

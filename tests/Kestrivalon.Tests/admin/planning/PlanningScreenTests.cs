/*
 * Drives the planning screen through a headless window against a local back-end and checks what
 * the user sees, what is sent and what the venue stores. Each test builds its own PlanningRig;
 * nearly all then call Loaded(), because the cells stay blank until the chain of four load
 * requests has been answered. Clicks and typing go through rig.app by control name, while rig.plan
 * and rig.mp give direct access to the month and to the event panel. Loaded(2) waits for the
 * reload that follows a save or a delete. The static planninghandoff carries show ids, a day and
 * the reload countdown between this screen and the reservations screen.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Planning;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Planning;

public sealed class PlanningScreenTests
{
    /// <summary>
    /// Holding the first request splits the start in two: the month must be drawn from the date
    /// alone, and the entries may come only after the release.
    /// </summary>
    [AvaloniaFact]
    public void The_month_is_drawn_at_once_then_filled_with_the_venues_shows_and_events()
    {
        // The hold is set in the rig's setup callback because the screen sends GETSHOWS6 on its
        // own as it starts; set afterwards, it could come too late.
        using var rig = new PlanningRig(r => r.server.Hold("GETSHOWS6"));
        rig.app.Frame(2);
        Assert.Equal(("Mars", "2025"), (rig.app.Find<TextBlock>("monthtxt").Text, rig.app.Find<TextBlock>("yeartxt").Text));
        Assert.All(rig.plan.cells, c => Assert.Equal("", c.infos.Markup));
        Assert.True(rig.app.Find<WaitPanel>("waitpanel").IsVisible);

        rig.server.Release("GETSHOWS6");
        rig.Loaded();
        // Compares the whole request log, so an extra, missing or reordered request fails here as
        // well.
        Assert.Equal(new[] { "GETSHOWS6", "GETROOMS", "GETPEOPLES3", "GETCALENDAR" }, rig.server.requests.Select(r => r.word));
        Assert.Equal("GS 20:30 LF", rig.Shown(4));
        // A cell has room for the first ten characters of an event's description: "Répétition Le
        // Bon Mot" shows as "Répétition".
        Assert.Equal("14:00 (180 min) Répétition", rig.Shown(11));
        // Reads the markup where the neighbouring checks use Shown, since the colour is the point
        // here and would be lost in plain text.
        Assert.Equal("<color=orange>GS 20:30 LBM</color>", rig.Cell(12).infos.Markup); // the stage manager has not confirmed
        Assert.Equal("Jour entier Inventaire", rig.Shown(13));
        Assert.Equal("GS 21:00 ND", rig.Shown(15));
        Assert.Equal("GS 19:00 IJ", rig.Shown(26));
        Assert.DoesNotContain(rig.plan.cells, c => c.infos.PlainText.Contains("CDQ")); // the other owner's show
        Assert.False(rig.app.window.GetVisualDescendantsNamed<WaitPanel>("waitpanel").Any());
        rig.app.Capture("planning-month");
    }

    /// <summary>
    /// Covers the round trip between the two screens: the show id goes out through planninghandoff,
    /// and the request to reload comes back the same way.
    /// </summary>
    [AvaloniaFact]
    public void Choosing_a_show_of_a_day_hands_it_to_the_reservations_screen_on_top()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("day12");
        Assert.Equal("mercredi 12 mars 2025", rig.app.Find<TextBlock>("curdaytxt").Text);
        var entry = rig.app.Find<RichTextLabel>("messtxt");
        Assert.Equal("GS 20:30 Le Bon Mot (80min)  Paul Garnier  Léa Fontaine (régisseur)\n  Léa Fontaine (Non confirmé)", entry.PlainText);
        rig.app.Capture("planning-day");

        // The entries of the day text are links named messref plus their position, so messref0 is
        // the first entry of the day.
        rig.app.Click("messref0");
        Assert.Equal(ScreenCatalog.reservations, rig.app.screens.top!.number);
        // The reservations screen took the show at its start, and reset the hand-off.
        var reservations = rig.app.screens.top.Find<Kestrivalon.BoxOffice.Reservations.mainresrvations>()!;
        // The id is back to -1 in the hand-off, so the same show is not handed over twice, and
        // show 1 now sits in the reservations screen's own field.
        Assert.Equal((-1, 1, 1), (planninghandoff.editshowid, reservations.pleaseeditthisshowid,
            Kestrivalon.BoxOffice.Reservations.mainresrvations.pleaseremovesceneafterexitprops));
        Assert.True(rig.app.screens.top.added);
        Assert.Same(rig.screen, rig.app.screens.current);

        // A save on the screen on top asks the planning underneath to reload.
        planninghandoff.pleaserefresh = 2;
        // The countdown of 2 runs down while the planning is covered by the other screen, so its
        // frame updates must go on underneath.
        rig.Loaded(2);
        Assert.True(rig.screen.isopen);
    }

    /// <summary>
    /// Follows a copy from the day's add button to the reservations screen: the filter narrows the
    /// list, OK hands over show 2 and the clicked day.
    /// </summary>
    [AvaloniaFact]
    public void A_show_copied_onto_a_day_goes_to_the_reservations_screen_with_the_day()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("addbutton25");
        Assert.True(rig.plan.addshow.IsVisible);
        Assert.Equal(5, rig.plan.showlist.ItemCount);
        rig.app.Type("shownamefilter", "Nuit");
        Assert.Equal(new[] { "Nuit d'été 15/03/2025 21:00:00 GS" }, rig.plan.showlist.Items.Cast<string>());
        // Filtering selects the first match by itself, which is why the test can press OK without
        // clicking a row.
        Assert.Equal(0, rig.plan.showlist.SelectedIndex);
        rig.app.Capture("planning-copy");
        rig.app.Click("addshowok");
        Assert.False(rig.plan.addshow.IsVisible);
        Assert.Equal(ScreenCatalog.reservations, rig.app.screens.top!.number);
        // The reservations screen took the show to copy at its start; the day stays in the hand-off.
        var reservations = rig.app.screens.top.Find<Kestrivalon.BoxOffice.Reservations.mainresrvations>()!;
        Assert.Equal((-1, 2, true, new DateTime(2025, 3, 25)),
            (planninghandoff.cloneshowid, reservations.pleaseclonethisshowid, reservations.pleasesetdt, planninghandoff.pleasesetdt));
    }

    /// <summary>
    /// An empty list leaves nothing selected, so OK only closes the panel: the id stays at -1 and
    /// no screen opens on top.
    /// </summary>
    [AvaloniaFact]
    public void The_copy_panel_closes_without_handing_anything_when_no_show_matches()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("addbutton25");
        rig.app.Type("shownamefilter", "nuit"); // the filter minds the case
        Assert.Equal(0, rig.plan.showlist.ItemCount);
        rig.app.Click("addshowok");
        Assert.False(rig.plan.addshow.IsVisible);
        Assert.Equal(-1, planninghandoff.cloneshowid);
        Assert.Same(rig.screen, rig.app.screens.top);
    }

    /// <summary>
    /// Checks the saved event twice: in the venue's data, and in the cell after the reload, which
    /// proves that it came back through GETCALENDAR.
    /// </summary>
    [AvaloniaFact]
    public void A_new_event_is_saved_and_the_planning_reloads_with_it()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("addeventbutton20");
        // A new event starts at noon of the clicked day, lasts 60 minutes and is not an all-day
        // one.
        Assert.Equal(("20/03/2025 12:00:00", "60", false), (rig.mp.datetime.Text, rig.mp.duration.Text, rig.mp.alldaylong.IsChecked == true));
        // An event that has not been saved yet has nothing to delete, so the button is hidden.
        Assert.False(rig.mp.removecalandareventbutton.IsVisible);
        Assert.False(rig.mp.validatebutton.IsVisible); // no description yet
        rig.app.Type("desc", "Réunion d'équipe");
        Assert.True(rig.mp.validatebutton.IsVisible);
        rig.app.Capture("planning-event-panel");
        rig.app.Click("validatebutton");
        rig.Loaded(2);

        Assert.False(rig.mp.calendareventpanel.IsVisible);
        var saved = rig.venue.Read(d => d.calendars.Single(c => c.desc == "Réunion d'équipe"));
        Assert.Equal((new DateTime(2025, 3, 20, 12, 0, 0), 60, ""), (saved.dt, saved.duration, saved.cat));
        // "Réunion d'équipe" is cut after ten characters, which leaves the apostrophe at the end.
        Assert.Equal("12:00 (60 min) Réunion d'", rig.Shown(20));
    }

    /// <summary>
    /// A duration of 0 is how an all-day event is stored, and text that does not parse as a number
    /// ends up as 0.
    /// </summary>
    [AvaloniaFact]
    public void An_event_chosen_in_the_day_opens_in_the_panel_and_a_duration_that_is_no_number_saves_a_whole_day()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("day11");
        rig.app.Click("messref0");
        Assert.True(rig.mp.calendareventpanel.IsVisible);
        // An existing event fills the date field with dashes, a new one with slashes. Both forms
        // have to be readable on save, since this test saves the dashed text untouched.
        Assert.Equal(("Répétition Le Bon Mot", "11-03-2025 14:00:00", "180"), (rig.mp.desc.Text, rig.mp.datetime.Text, rig.mp.duration.Text));
        Assert.Equal(1, rig.mp.cureditcalandaritem);
        Assert.True(rig.mp.removecalandareventbutton.IsVisible && rig.mp.validatebutton.IsVisible);
        Assert.False(rig.mp.datetext.IsVisible);

        rig.mp.duration.Text = "trois heures";
        rig.app.Click("validatebutton");
        rig.Loaded(2);
        var e = rig.venue.Read(d => d.calendars.Single(c => c.id == 1));
        // Only the duration changes: the start keeps its 14:00 although the cell now reads "Jour
        // entier".
        Assert.Equal((0, new DateTime(2025, 3, 11, 14, 0, 0)), (e.duration, e.dt));
        Assert.Equal("Jour entier Répétition", rig.Shown(11));
    }

    /// <summary>
    /// The panel closes on the click, before any answer; the cell empties only once the reload is
    /// done.
    /// </summary>
    [AvaloniaFact]
    public void Deleting_an_event_closes_the_panel_at_once_and_the_event_goes()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("day13");
        rig.app.Click("messref0");
        Assert.Equal(("Inventaire du bar", "13-03-2025", true), (rig.mp.desc.Text, rig.mp.datetime.Text, rig.mp.alldaylong.IsChecked == true));
        Assert.True(rig.mp.datetext.IsVisible);
        Assert.False(rig.mp.durationif.IsVisible || rig.mp.dateandtimetext.IsVisible);
        rig.app.Click("removecalandareventbutton");
        Assert.False(rig.mp.calendareventpanel.IsVisible);
        rig.Loaded(2);
        Assert.DoesNotContain(rig.venue.Read(d => d.calendars.ToList()), c => c.id == 2);
        Assert.Equal("", rig.Shown(13));
        // Compares by reference: a day that loses its last entry must get back the shared
        // background for empty days.
        Assert.Same(refday.withoutentries, rig.Cell(13).cell.Background);
    }

    /// <summary>
    /// A refused delete never reaches the server, so the cached event must still be there for the
    /// day text and for later edits.
    /// </summary>
    [AvaloniaFact]
    public void A_delete_the_channel_refuses_closes_the_panel_and_leaves_the_event_as_it_was()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        // Negative ids stand for calendar events, so -2 opens event 2 without going through the
        // day text.
        rig.plan.onedit(-2);
        // A non-zero inGR makes the channel turn new requests down. The finally block clears it
        // even when the click throws, so the rig is not left blocked.
        rig.mp.cloud.inGR = 1; // a request of ours in flight
        try
        {
            rig.app.Click("removecalandareventbutton");
        }
        finally
        {
            rig.mp.cloud.inGR = 0;
        }
        Assert.False(rig.mp.calendareventpanel.IsVisible);
        // A few frames give a wrongly queued request time to show up before the count is checked.
        rig.app.Frame(3);
        Assert.Equal(0, rig.Sent("UPDATECALENDAR"));
        Assert.Equal("Inventaire du bar", rig.mp.cloud.v_calendars[rig.mp.cloud.getcalendarposfromid(2)].desc);
        rig.app.Click("day13");
        Assert.Contains("Inventaire du bar", rig.app.Find<RichTextLabel>("messtxt").PlainText);
    }

    /// <summary>
    /// Switching to all day drops the time for good: 20:30 is lost, and switching back gives
    /// midnight.
    /// </summary>
    [AvaloniaFact]
    public void The_all_day_toggle_rewrites_the_date_and_the_ok_button_needs_a_description_and_a_date()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("addeventbutton20");
        rig.mp.datetime.Text = "25/12/2025 20:30:00";
        rig.app.Click("alldaylong");
        Assert.Equal("25/12/2025", rig.mp.datetime.Text);
        Assert.True(rig.mp.datetext.IsVisible);
        Assert.False(rig.mp.durationif.IsVisible || rig.mp.durationtext.IsVisible || rig.mp.dateandtimetext.IsVisible);
        rig.app.Click("alldaylong");
        Assert.Equal("25/12/2025 00:00:00", rig.mp.datetime.Text);
        Assert.True(rig.mp.durationif.IsVisible);

        Assert.False(rig.mp.validatebutton.IsVisible);
        rig.app.Type("desc", "Fermeture");
        Assert.True(rig.mp.validatebutton.IsVisible);
        // The description is still filled in here, so the button can only disappear because day 32
        // does not exist.
        rig.mp.datetime.Text = "32/12/2025";
        Assert.False(rig.mp.validatebutton.IsVisible);
        rig.app.Click("alldaylong"); // an unreadable date stays as typed
        Assert.Equal("32/12/2025", rig.mp.datetime.Text);

        rig.app.Click("cancelcalendareventbutton");
        Assert.False(rig.mp.calendareventpanel.IsVisible);
        Assert.Equal(0, rig.Sent("ADDCALENDAR"));
    }

    /// <summary>
    /// Covers the picker with and without a time: OK writes the format that fits the all-day
    /// toggle, and cancel leaves the field alone.
    /// </summary>
    [AvaloniaFact]
    public void The_date_picker_writes_its_choice_into_the_date_field()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("addeventbutton20");
        rig.app.Click("datetimebutton");
        var picker = rig.mp.datetimepicker!;
        Assert.True(picker.isshown);
        Assert.Equal(new DateTime(2025, 3, 20, 12, 0, 0), picker.dt);
        // Only the day is changed, so the noon read from the field must survive in the text
        // written back.
        picker.cal.SelectedDate = new DateTime(2025, 3, 21);
        rig.app.Click("dtok");
        Assert.Equal("21/03/2025 12:00:00", rig.mp.datetime.Text);

        rig.app.Click("alldaylong");
        rig.app.Click("datetimebutton");
        rig.app.Click("dtcancel");
        Assert.Equal("21/03/2025", rig.mp.datetime.Text);
        rig.app.Click("datetimebutton");
        picker.cal.SelectedDate = new DateTime(2025, 4, 2);
        rig.app.Click("dtok");
        Assert.Equal("02/04/2025", rig.mp.datetime.Text);

        // An unreadable date opens the picker on today, not on the year 1.
        rig.mp.datetime.Text = "demain";
        rig.app.Click("datetimebutton");
        // 10 March 2025 is the rig's current day, not the machine's, so the result does not depend
        // on when the tests run.
        Assert.Equal(new DateTime(2025, 3, 10), picker.dt);
        rig.app.Click("dtcancel");
        Assert.Equal("demain", rig.mp.datetime.Text);
    }

    /// <summary>
    /// Landscape pins the reference height at 600 and lets zoom change the width; portrait takes
    /// both values from the computed extent.
    /// </summary>
    [AvaloniaFact]
    public void The_canvas_keeps_the_zoom_width_at_a_fixed_height_in_landscape_and_the_whole_extent_in_portrait()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        var cs = rig.mp.cs!;
        Assert.Equal(new Avalonia.Vector(1280, 600), cs.referenceresolution);
        rig.app.Click("zoomoutbutton");
        rig.app.Frame();
        // One zoom-out step widens the reference by 100, from 1280 to 1380.
        Assert.Equal(new Avalonia.Vector(1380, 600), cs.referenceresolution);
        rig.app.window.Width = 700;
        rig.app.window.Height = 1000;
        rig.app.Frame(2);
        var extent = rig.mp.tz!.getcanvasxetents(cs);
        Assert.Equal(extent, cs.referenceresolution);
        // The zoom width survives the switch to portrait; only the height leaves its fixed 600.
        Assert.Equal(1380, extent.X);
        Assert.NotEqual(600, extent.Y);
    }

    /// <summary>
    /// The check runs before sending and names the field and the character; the panel stays open so
    /// that the text can be corrected.
    /// </summary>
    [AvaloniaFact]
    public void Text_that_no_request_can_carry_is_said_in_the_panel_and_nothing_is_sent()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("addeventbutton20");
        foreach (var (typed, said) in new[]
        {
            ("Pause * café", "Le champ « Description » ne peut pas contenir le caractère * ni de caractère de contrôle."),
            ("Buffet 5 €", "Le champ « Description » contient le caractère « € », qui ne peut pas être envoyé."),
        })
        {
            rig.mp.desc.Text = typed;
            rig.app.Click("validatebutton");
            Assert.Equal(said, rig.app.Find<TextBlock>("calendareventerror").Text);
            Assert.True(rig.mp.calendareventpanel.IsVisible);
        }
        // Any further typing in the description clears the message, without waiting for another
        // attempt to save.
        rig.app.Type("desc", "!");
        Assert.False(rig.mp.calendareventerror.IsVisible);
        Assert.Equal(0, rig.Sent("ADDCALENDAR"));

        // An edited event keeps its cached text when its new text cannot go.
        rig.plan.onedit(-1);
        rig.mp.desc.Text = "Répétition * générale";
        rig.app.Click("validatebutton");
        Assert.Equal("Répétition Le Bon Mot", rig.mp.cloud.v_calendars[rig.mp.cloud.getcalendarposfromid(1)].desc);
        Assert.Equal(0, rig.Sent("UPDATECALENDAR"));
    }

    /// <summary>
    /// A failed save must not schedule a reload either, so the request count stays at the single
    /// GETSHOWS6 of the first load.
    /// </summary>
    [AvaloniaFact]
    public void A_failed_save_keeps_the_panel_open_with_what_was_typed_and_says_why()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.server.SetFault("ADDCALENDAR", BackendFault.Unreachable());
        rig.app.Click("addeventbutton20");
        rig.app.Type("desc", "Réunion");
        rig.app.Click("validatebutton");
        // Both conditions are needed: currequest is also 0 before the request leaves, and the log
        // already counts it while the answer is pending.
        rig.app.FramesUntil(() => rig.Sent("ADDCALENDAR") == 1 && rig.mp.cloud.currequest == 0, what: "ADDCALENDAR answered");
        rig.app.Frame(3);
        Assert.True(rig.mp.calendareventpanel.IsVisible);
        Assert.Equal("Réunion", rig.mp.desc.Text);
        Assert.True(rig.mp.calendareventerror.IsVisible);
        Assert.Equal(SaveFailure.Text("l'ajout de l'événement", "err"), rig.mp.calendareventerror.Text);
        Assert.Equal(0, planninghandoff.pleaserefresh);
        Assert.Equal(1, rig.Sent("GETSHOWS6"));
    }

    /// <summary>
    /// Here the server does answer, but a reply starting with *ERR* counts as a failure. The new
    /// text stays in the panel while the cached event keeps the old one.
    /// </summary>
    [AvaloniaFact]
    public void A_refused_update_says_why_and_the_listed_event_keeps_its_text()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.server.commands.Register("UPDATECALENDAR", (_, _) => "*ERR*verrou");
        rig.app.Click("day11");
        rig.app.Click("messref0");
        rig.mp.desc.Text = "Répétition générale";
        rig.app.Click("validatebutton");
        rig.app.FramesUntil(() => rig.Sent("UPDATECALENDAR") == 1 && rig.mp.cloud.currequest == 0, what: "UPDATECALENDAR answered");
        rig.app.Frame(3);

        Assert.True(rig.mp.calendareventpanel.IsVisible);
        Assert.Equal("Répétition générale", rig.mp.desc.Text);
        Assert.Equal(SaveFailure.Text("la modification de l'événement", "*ERR*verrou"), rig.mp.calendareventerror.Text);
        Assert.Equal("Répétition Le Bon Mot", rig.mp.cloud.v_calendars[rig.mp.cloud.getcalendarposfromid(1)].desc);
    }

    /// <summary>
    /// GETROOMS is the second request of the chain, so its error must keep GETPEOPLES3 and
    /// GETCALENDAR from being sent.
    /// </summary>
    [AvaloniaFact]
    public void A_load_error_stops_the_chain_silently_and_the_month_stays_drawn()
    {
        using var rig = new PlanningRig(r => r.host.commands.Register("GETROOMS", (_, _) => "*ERR*base indisponible"));
        rig.app.FramesUntil(() => rig.Sent("GETROOMS") == 1 && rig.mp.cloud.currequest == 0, what: "GETROOMS answered");
        rig.app.Frame(5);
        Assert.Equal(0, rig.Sent("GETPEOPLES3") + rig.Sent("GETCALENDAR"));
        // March has 31 days; the other cells of the grid carry no number. The cells stay without
        // entries even though the shows had already arrived, since they are filled only after the
        // whole chain.
        Assert.Equal(31, rig.plan.cells.Count(c => c.daynum.Text != ""));
        Assert.All(rig.plan.cells, c => Assert.Equal("", c.infos.Markup));
        Assert.False(rig.app.window.GetVisualDescendantsNamed<WaitPanel>("waitpanel").Any());
        Assert.Same(rig.screen, rig.app.screens.top);
    }

    /// <summary>
    /// The counter drops by one per frame and the reload starts on the frame that brings it to 0.
    /// Here it goes 2, 1, back up to 2, then 1 and 0, so the added frame delays the reload by
    /// exactly one.
    /// </summary>
    [AvaloniaFact]
    public void The_reload_countdown_reloads_once_n_frames_later_and_an_added_frame_delays_it()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        planninghandoff.pleaserefresh = 2;
        rig.app.Frame();
        Assert.Equal((1, 0), (planninghandoff.pleaserefresh, rig.mp.cloud.currequest));
        planninghandoff.pleaserefresh += 1;
        rig.app.Frame();
        Assert.Equal((1, 0), (planninghandoff.pleaserefresh, rig.mp.cloud.currequest));
        rig.app.Frame();
        Assert.Equal(0, planninghandoff.pleaserefresh);
        Assert.NotEqual(0, rig.mp.cloud.currequest);
        rig.Loaded(2);
        // At 0 the counter rests: five more frames bring no third load.
        rig.app.Frame(5);
        Assert.Equal(2, rig.Sent("GETSHOWS6"));
    }

    /// <summary>
    /// A due reload is kept, not dropped: once inGR is back to 0 it starts without the counter
    /// being set again.
    /// </summary>
    [AvaloniaFact]
    public void A_reload_due_while_a_request_is_in_flight_waits_for_it()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.mp.cloud.inGR = 1;
        planninghandoff.pleaserefresh = 1;
        rig.app.Frame(3);
        Assert.Equal(1, rig.Sent("GETSHOWS6"));
        rig.mp.cloud.inGR = 0;
        rig.Loaded(2);
        Assert.Equal(2, rig.Sent("GETSHOWS6"));
    }

    /// <summary>
    /// Year steps keep the month and month steps keep the year. The entries of March come back
    /// without the test waiting for another load.
    /// </summary>
    [AvaloniaFact]
    public void The_month_buttons_move_through_the_months_and_back_goes_to_the_menu()
    {
        using var rig = new PlanningRig();
        rig.Loaded();
        rig.app.Click("nextmbutton");
        Assert.Equal(("Avril", new DateTime(2025, 4, 1)), (rig.plan.monthtxt.Text, rig.plan.current));
        rig.app.Click("prevybutton");
        Assert.Equal(("Avril", "2024"), (rig.plan.monthtxt.Text, rig.plan.yeartxt.Text));
        rig.app.Click("nextybutton");
        rig.app.Click("prevmbutton");
        Assert.Equal(("Mars", "2025"), (rig.plan.monthtxt.Text, rig.plan.yeartxt.Text));
        Assert.Equal("Jour entier Inventaire", rig.Shown(13));
        rig.app.Click("backbutton");
        Assert.Equal(ScreenCatalog.mainmenu, rig.app.screens.current!.number);
    }
}

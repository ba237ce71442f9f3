/*
 * Covers the agenda's normal use from end to end: opening, adding, weekly repeats, rights,
 * changing, deleting and the room filter. Each test opens an AgendaHost, some with extra seeded
 * records or another user, and steps to the right week with ToRow before clicking an item or a
 * cell, as only one week is visible at a time. Results are checked in the venue's store, in the
 * calendar's data and in the items drawn. After a save the tests wait for the reload, because the
 * calendar shows a change only once it is loaded again.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Agenda;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.Admin.Agenda;

// Today is Monday 10 March 2025. Monday first, March's rows are: 0 Feb 24 - Mar 2, 1 Mar 3 - 9,
// 2 Mar 10 - 16, 3 Mar 17 - 23, 4 Mar 24 - 30, 5 Mar 31 - Apr 6.
public sealed class AgendaScreenTests
{
    private static readonly Rgba red = new(1, 0, 0, 1);

    [AvaloniaFact]
    public void Opening_loads_the_venue_and_shows_its_events_and_shows_week_by_week()
    {
        using var h = new AgendaHost();
        // The order matters as well as the set: each load starts when the one before it has ended.
        Assert.Equal(["GETAGENDA", "GETSHOWS6", "GETROOMS"], h.backend.server.requests.Select(r => r.word));
        var c = h.calendar;
        // Row 0 is shown although the chosen day, the 10th, lies in row 2; the last 0 is week
        // mode.
        Assert.Equal((2025, 3, 10, 0, 0), (c.year, c.month, c.day, c.weeknum, c.daysControl.mode));
        Assert.True(h.agenda.addeventbutton.IsVisible);
        // The filter's value has one bit per room position, so 1 means the first room alone.
        Assert.Equal((1, "GS"), (h.agenda.filterdd.value, h.agenda.filterdd.headertext.Text));
        // The screen opens on the month's first row, not on this week.
        Assert.Equal(new DateTime(2025, 2, 24), c.daysControl.cellDays[0, 0].cellDateTime);
        Assert.True(c.daysControl.cellDays[0, 0].view.IsVisible);
        Assert.False(c.daysControl.cellDays[2, 0].view.IsVisible);

        // Added days count from the 1st: AddDays(11) is the 12th. The list holds the whole month,
        // hidden weeks included.
        var d = new DateTime(2025, 3, 1);
        Assert.Equal(
        [
            (d.AddDays(3), "20:30", "95m Les Fourberies"),
            (d.AddDays(11), "17:00", "60m Balance son"),
            (d.AddDays(11), "20:30", "80m Le Bon Mot"),
            (d.AddDays(14), "21:00", "70m Nuit d'été"),
            (d.AddDays(18), "20:30", "80m Le Bon Mot"),
            (d.AddDays(25), "19:00", "90m Impro Jazz"),
        ], h.Drawn());
        var balance = c.data.Single(x => x.title == "60m Balance son");
        Assert.Equal((1, "Avec la régie", red), (balance.dtid, balance.notes, balance.color));
        // Shows carry -1 in place of an event id, which tells them from agenda events in the same
        // list.
        Assert.All(c.data.Where(x => x != balance), x => Assert.Equal(-1, x.dtid));

        h.ToRow(2);
        // The label counts shows and events together: the sound check and Le Bon Mot.
        Assert.Equal("12 ( 2 événements)", h.Cell(new DateTime(2025, 3, 12)).label);
        h.app.Capture("agenda-week-of-today");

        // Four rows on, April's first row: the 10th of March is not in view any more.
        for (var i = 0; i < 4; i++) h.Click(c.monthControl.nextMonthImage);
        // From row 2 the clicks give rows 3, 4 and 5, then April's row 0. The chosen day reads -1
        // there, and without a chosen day the add button is hidden.
        Assert.Equal((4, 0, -1), (c.month, c.weeknum, c.day));
        h.app.Frame();
        Assert.False(h.agenda.addeventbutton.IsVisible);
        h.Click(c.monthControl.prevMonthImage);
        // One step back returns to March's last row, and the 10th is chosen again.
        Assert.Equal((3, 5, 10), (c.month, c.weeknum, c.day));
        h.app.Frame();
        Assert.True(h.agenda.addeventbutton.IsVisible);
    }

    [AvaloniaFact]
    public void A_new_event_is_added_on_the_chosen_day_and_opens_again_as_typed()
    {
        using var h = new AgendaHost();
        h.ToRow(2);
        // With no room in the filter only the events without a room are shown.
        h.app.Click("filterdd");
        h.app.Click("filterddoption0");
        // The first click on a chosen room clears its bit, 1 to 0. No seeded event is without a
        // room, so nothing is left to draw.
        Assert.Equal(0, h.agenda.filterdd.value);
        Assert.Empty(h.calendar.daysControl.items);

        h.Click(h.Cell(new DateTime(2025, 3, 14)).view);
        Assert.Equal(14, h.calendar.day);
        h.app.Click("addeventbutton");
        var a = h.agenda;
        // The filter's list was still open: the add button closes it as it opens the panel.
        Assert.Equal((true, false), (a.eventpanel.IsVisible, a.filterdd.isopen));
        // A new event takes the chosen cell's date, noon, 60 minutes and no room (-1 in the
        // drop-down).
        Assert.Equal(("14-3-2025", "12", "00", "60", "", "", -1), (a.dddate.text, a.hour.Text, a.minute.Text, a.duration.Text, a.title.Text, a.content.Text, a.setroomdd.SelectedIndex));
        Assert.Equal((false, false, true, false), (a.weeklyrepeat.IsChecked == true, a.repeatuntil.view.IsVisible, a.okbutton.IsVisible, a.deletebutton.IsVisible));
        h.app.Capture("agenda-new-event");

        h.Type(a.title, "Réunion d'équipe");
        h.Type(a.content, "Salle du bas");
        h.Type(a.hour, "7");
        h.Type(a.minute, "5");
        h.Type(a.duration, "");
        h.SaveAndReload(a.okbutton);
        Assert.False(a.eventpanel.IsVisible);

        var added = h.Stored().Single(e => e.title == "Réunion d'équipe");
        // The empty duration counts as zero, so the end equals the start. An unchosen room is
        // stored as 0, and dtstart and dtend stay at MinValue because the event is not weekly.
        Assert.Equal((-1, 1, new DateTime(2025, 3, 14, 7, 5, 0), new DateTime(2025, 3, 14, 7, 5, 0), DateTime.MinValue, DateTime.MinValue, 0, "Salle du bas"),
            (added.showid, added.creatorid, added.dtfirststart, added.dtfirstend, added.dtstart, added.dtend, added.roomid, added.content));
        // A saved change puts the filter back to the first room alone.
        Assert.Equal(1, a.filterdd.value);
        Assert.Contains((new DateTime(2025, 3, 14), "07:05", "0m Réunion d'équipe"), h.Drawn());
        Assert.Equal(Rgba.black, h.calendar.data.Single(x => x.dtid == added.id).color);

        h.Click(h.Item("0m Réunion d'équipe").background);
        Assert.True(a.eventpanel.IsVisible);
        // On reading back, the minute is padded to two digits but the hour is not: 7 and 5 return
        // as 7 and 05.
        Assert.Equal(("14-3-2025", "7", "05", "0", "Réunion d'équipe", -1), (a.dddate.text, a.hour.Text, a.minute.Text, a.duration.Text, a.title.Text, a.setroomdd.SelectedIndex));
        Assert.Equal(added.id, a.editingevent);
        Assert.True(a.deletebutton.IsVisible);
    }

    [AvaloniaFact]
    public void A_weekly_event_chosen_with_the_date_boxes_repeats_on_every_week_of_its_span()
    {
        using var h = new AgendaHost();
        h.ToRow(2);
        h.Click(h.Cell(AgendaHost.today).view);
        h.app.Click("addeventbutton");
        var a = h.agenda;
        h.Type(a.title, "Cours de théâtre");
        h.Type(a.hour, "9");
        a.setroomdd.SelectedIndex = 0;
        h.app.Click("weeklyrepeat");
        // The end of the repetition starts out as the event's own date.
        Assert.Equal((true, "10-3-2025"), (a.repeatuntil.view.IsVisible, a.repeatuntil.text));
        // The pop-up of the date box: the last Monday of March.
        h.app.Click("repeatuntil");
        var pop = a.repeatuntil.calendarSchedulerUI!;
        Assert.True(pop.root.IsVisible);
        h.app.Capture("agenda-repeat-until");
        // The pop-up shows March with the neighbouring months' days around it; 31 occurs once
        // among them, so the first match is the right cell.
        h.Click(pop.daysControl.cellDays.Cast<CalendarSchedulerDay>().First(x => x.isEnabled && x.cellDateTime.Day == 31).view);
        Assert.Equal(("31-3-2025", false), (a.repeatuntil.text, pop.root.IsVisible));
        h.SaveAndReload(a.okbutton);

        var e = h.Stored().Single(x => x.title == "Cours de théâtre");
        // The chosen last day is stored up to 23:59:59; at midnight it would shut out that day's
        // own 09:00 occurrence.
        Assert.Equal((new DateTime(2025, 3, 10, 9, 0, 0), new DateTime(2025, 3, 10, 10, 0, 0), new DateTime(2025, 3, 31, 23, 59, 59), 1),
            (e.dtfirststart, e.dtfirstend, e.dtend, e.roomid));
        var mondays = new[] { 10, 17, 24, 31 }.Select(d => (new DateTime(2025, 3, d), "09:00", "60m Cours de théâtre"));
        Assert.Equal(mondays, h.Drawn().Where(x => x.title.EndsWith("Cours de théâtre", StringComparison.Ordinal)));

        h.Click(h.Item("60m Cours de théâtre").background);
        Assert.Equal((true, true, "31-3-2025", 0), (a.weeklyrepeat.IsChecked == true, a.repeatuntil.view.IsVisible, a.repeatuntil.text, a.setroomdd.SelectedIndex));
    }

    // first start, minutes, until (null: not weekly), the days of March drawn, the title read.
    public static TheoryData<int, int, int?, int[], string> Spans => new()
    {
        { 3, 60, 24, [3, 10, 17, 24], "60m Répétition" },
        { 3, 90, 3, [3], "90m Répétition" },
        { 3, 60, 1, [], "" },
        { 3, 1500, null, [3], "1500m Répétition" },
    };

    /// <summary>
    /// A weekly event from the 3rd until the 24th falls on 3, 10, 17 and 24; until the 3rd it is
    /// drawn once, and until the 1st, before its start, not at all. Without an end date it is drawn
    /// on its first day only, even at 1500 minutes, which run past midnight.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Spans))]
    public void Stored_events_are_drawn_on_each_of_their_occurrences(int day, int minutes, int? until, int[] days, string text)
    {
        var start = new DateTime(2025, 3, day, 9, 0, 0);
        using var h = new AgendaHost(seed: d => d.agendas.Add(new VenueAgendaEvent
        {
            id = 50, owner = 1, creatorid = 2, title = "Répétition", roomid = -1,
            dtfirststart = start, dtfirstend = start.AddMinutes(minutes),
            dtend = until is { } u ? new DateTime(2025, 3, u, 23, 59, 59) : DateTime.MinValue,
        }));
        var drawn = h.calendar.daysControl.items.Where(i => i.data!.dtid == 50).Select(i => (i.day!.cellDateTime.Day, i.textTime.Text, i.textTitle.Text));
        Assert.Equal(days.Select(x => (x, (string?)"09:00", (string?)text)), drawn);
        // With no occurrence there is no item to open.
        if (days.Length == 0) return;
        // Row 1, 3 to 9 March, holds the first occurrence in each remaining case.
        h.ToRow(1);
        h.Click(h.Item(text).background);
        // An event whose span allows a single occurrence still opens as weekly: the stored end
        // date decides, not the number of days drawn.
        Assert.Equal((minutes.ToString(System.Globalization.CultureInfo.InvariantCulture), until is not null), (h.agenda.duration.Text, h.agenda.weeklyrepeat.IsChecked == true));
    }

    // user, rights, may change the event made by user 1.
    public static TheoryData<int, string, bool> Rights => new()
    {
        { 1, "RRESA", true },
        { 2, "ALL", true },
        { 3, "ARESA;ASHOW", false },
    };

    /// <summary>
    /// User 1 made the event and needs no ALL; user 2 did not but has ALL; user 3 has neither and
    /// gets the same filled panel, read-only and without its OK and delete buttons.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Rights))]
    public void Only_the_creator_or_ALL_may_change_an_event_others_only_see_it(int user, string rights, bool may)
    {
        using var h = new AgendaHost(userid: user, rights: rights);
        h.ToRow(2);
        h.Click(h.Item("60m Balance son").background);
        var a = h.agenda;
        Assert.True(a.eventpanel.IsVisible);
        Assert.Equal(("12-3-2025", "17", "00", "60", "Balance son", "Avec la régie", 0, false),
            (a.dddate.text, a.hour.Text, a.minute.Text, a.duration.Text, a.title.Text, a.content.Text, a.setroomdd.SelectedIndex, a.repeatuntil.view.IsVisible));
        Assert.Equal((may, may, !may), (a.okbutton.IsVisible, a.deletebutton.IsVisible, a.title.IsReadOnly));
        h.app.Click("cancelbutton");
        Assert.False(a.eventpanel.IsVisible);
        Assert.Equal(0, h.Count("UPDATEAGENDA"));
    }

    [AvaloniaFact]
    public void An_event_is_changed_then_deleted_and_a_show_opens_nothing()
    {
        using var h = new AgendaHost(userid: 1, rights: "RRESA");
        h.ToRow(2);
        var a = h.agenda;
        // A show sits in the same calendar but is not an agenda event, so the click opens no
        // panel.
        h.Click(h.Item("80m Le Bon Mot").background);
        Assert.False(a.eventpanel.IsVisible);

        h.Click(h.Item("60m Balance son").background);
        h.Type(a.title, "Balance son et lumière");
        h.Type(a.duration, "90");
        h.SaveAndReload(a.okbutton);
        var e = h.Stored().Single(x => x.id == 1);
        // 17:00 plus the typed 90 minutes ends at 18:30; creator and room are kept.
        Assert.Equal(("Balance son et lumière", new DateTime(2025, 3, 12, 18, 30, 0), 1, 1), (e.title, e.dtfirstend, e.creatorid, e.roomid));
        Assert.Contains((new DateTime(2025, 3, 12), "17:00", "90m Balance son et lumière"), h.Drawn());

        h.Click(h.Item("90m Balance son et lumière").background);
        h.SaveAndReload(a.deletebutton);
        Assert.Empty(h.Stored());
        Assert.DoesNotContain(h.calendar.data, x => x.dtid == 1);
        // A deletion goes out under the same command word as a change, hence two.
        Assert.Equal(2, h.Count("UPDATEAGENDA"));
    }

    [AvaloniaFact]
    public void The_room_filter_chooses_rooms_by_position_and_colours_them_in_turn()
    {
        using var h = new AgendaHost(seed: d =>
        {
            // Rooms 3 to 7 join GS, which makes six options, at positions 0 to 5.
            for (var id = 3; id <= 7; id++) d.rooms.Add(new VenueRoom { id = id, owner = 1, shortname = "S" + id });
            d.shows.Add(new VenueShow { id = 40, owner = 1, showname = "Cabaret", room = 7, duree = 45, dt = new DateTime(2025, 3, 5, 19, 0, 0) });
            // Room ids -1 and 0 both count as no room: this event and the next one pass every
            // filter and are drawn in black.
            d.agendas.Add(new VenueAgendaEvent { id = 60, owner = 1, creatorid = 1, title = "Sans salle", roomid = -1, dtfirststart = new DateTime(2025, 3, 6, 10, 0, 0), dtfirstend = new DateTime(2025, 3, 6, 11, 0, 0) });
            d.agendas.Add(new VenueAgendaEvent { id = 61, owner = 1, creatorid = 1, title = "Aucune choisie", roomid = 0, dtfirststart = new DateTime(2025, 3, 6, 12, 0, 0), dtfirstend = new DateTime(2025, 3, 6, 13, 0, 0) });
            d.agendas.Add(new VenueAgendaEvent { id = 62, owner = 1, creatorid = 1, title = "Petite salle", roomid = 3, dtfirststart = new DateTime(2025, 3, 6, 14, 0, 0), dtfirstend = new DateTime(2025, 3, 6, 15, 0, 0) });
        });
        var a = h.agenda;
        Assert.Equal(["GS", "S3", "S4", "S5", "S6", "S7"], a.filterdd.options.Select(o => o.text));
        // Five colours are used in turn, so the sixth room has the first one's again.
        Assert.Equal(a.filterdd.options[0].color, a.filterdd.options[5].color);
        Assert.Equal(6, a.setroomdd.ItemCount);

        // Reads the data anew at each call, as every filter click changes it; both sides are
        // sorted since only the set matters here.
        string[] Titles() => h.calendar.data.Select(x => x.title).Order().ToArray();
        // The start value: the first room's shows and events, and the events without a room.
        string[] start = ["60m Aucune choisie", "60m Balance son", "60m Sans salle", "70m Nuit d'été", "80m Le Bon Mot", "80m Le Bon Mot", "90m Impro Jazz", "95m Les Fourberies"];
        Assert.Equal(start.Order(), Titles());

        h.app.Click("filterdd");
        h.app.Click("filterddoption0");
        Assert.Equal(["60m Aucune choisie", "60m Sans salle"], Titles());
        Assert.All(h.calendar.data, x => Assert.Equal(Rgba.black, x.color));
        h.app.Click("filterddoption1");
        h.app.Click("filterddoption5");
        // Positions 1 and 5 give 2 + 32 = 34. The list stays open between choices, so both clicks
        // land without opening it again.
        Assert.Equal((34, "S3, S7"), (a.filterdd.value, a.filterdd.headertext.Text));
        Assert.Equal(["45m Cabaret", "60m Aucune choisie", "60m Petite salle", "60m Sans salle"], Titles());
        // Room 7 is at position 5 and so takes the first colour, red; room 3, at position 1, takes
        // the second, green.
        Assert.Equal(red, h.calendar.data.Single(x => x.title == "45m Cabaret").color);
        Assert.Equal(new Rgba(0, 1, 0, 1), h.calendar.data.Single(x => x.title == "60m Petite salle").color);
        h.app.Capture("agenda-room-filter");
    }
}

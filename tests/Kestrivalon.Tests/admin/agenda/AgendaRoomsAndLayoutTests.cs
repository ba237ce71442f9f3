/*
 * Checks that rooms are matched by id for a venue whose first room is not number 1, and that the
 * calendar lays itself out again when the window changes size. Both tests open the agenda through
 * AgendaHost, the first signed in as the second owner, and compare what is stored or measured with
 * what is drawn.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Agenda;
using Kestrivalon.App;

namespace Kestrivalon.Tests.Admin.Agenda;

public sealed class AgendaRoomsAndLayoutTests
{
    [AvaloniaFact]
    public void A_second_venue_finds_its_rooms_by_id_and_saves_the_room_chosen()
    {
        // The second owner's only room has id 2: it is the first room of its list.
        using var h = new AgendaHost(owner: 2);
        var a = h.agenda;
        Assert.Equal(["Quai"], a.filterdd.options.Select(o => o.text));
        Assert.Equal([(new DateTime(2025, 3, 17), "18:00", "50m Contes du Quai")], h.Drawn());
        // The colour goes by the room's place in the list, not its id: room 2 is first here and
        // gets the first colour.
        Assert.Equal(new Rgba(1, 0, 0, 1), h.calendar.data[0].color);

        h.ToRow(2);
        h.Click(h.Cell(new DateTime(2025, 3, 11)).view);
        h.app.Click("addeventbutton");
        h.Type(a.title, "Montage décor");
        a.setroomdd.SelectedIndex = 0;
        h.SaveAndReload(a.okbutton);
        var e = h.Stored(owner: 2).Single();
        // Position 0 in the drop-down is saved as room id 2.
        Assert.Equal(("Montage décor", 2), (e.title, e.roomid));
        // Hour and duration were left at the panel's defaults, 12:00 and 60 minutes.
        Assert.Contains((new DateTime(2025, 3, 11), "12:00", "60m Montage décor"), h.Drawn());
        Assert.DoesNotContain(h.Stored(owner: 1), x => x.title == "Montage décor");
    }

    [AvaloniaFact]
    public void The_calendar_follows_the_window_size_and_the_back_button_opens_the_menu()
    {
        using var h = new AgendaHost();
        h.ToRow(2);
        var cell = h.Cell(AgendaHost.today);
        var before = (cell.width, cell.height);
        Assert.Equal(h.calendar.root.Bounds.Width / 7, cell.width, 3);

        h.app.window.Width = 1000;
        h.app.window.Height = 1000;
        h.app.FramesUntil(() => cell.height != before.height, what: "the cells laid out again");
        h.app.Frame(2);
        Assert.Equal(h.calendar.root.Bounds.Width / 7, cell.width, 3);
        // In week mode the single visible row takes the full height of the grid.
        Assert.Equal(h.calendar.daysControl.area.Height, cell.height, 3);
        Assert.Equal(h.calendar.root.Bounds.Width, h.calendar.monthControl.ownerTransform.Width, 3);
        // Still week mode on the same row, and the items follow their cell.
        Assert.Equal((0, 2), (h.calendar.daysControl.mode, h.calendar.weeknum));
        // An item is drawn 10 units narrower than its cell.
        Assert.All(h.calendar.daysControl.items, i => Assert.Equal(i.day!.width - 10, i.background.Width, 3));
        h.app.Capture("agenda-resized");

        h.app.Click("backbutton");
        h.app.Frame(2);
        Assert.Equal(ScreenCatalog.mainmenu, h.app.screens.current!.number);
    }
}

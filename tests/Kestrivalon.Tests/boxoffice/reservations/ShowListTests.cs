/*
 * Checks how the reservations screen lists, filters, suggests and deletes shows, and when its show
 * buttons appear. Expected dropdown texts are built from the venue's stored data with Entry and
 * compared with the displayed items from Entries, so order and wording are tested together.
 * Further shows, rights and locks are written into the venue by the rig's setup, before the screen
 * loads. Request counts then tell a change made on screen from one that asked the back end again.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class ShowListTests
{
    private static string[] Entries(ReservationsRig rig) => rig.mr.showdd.Items.Select(e => e!.ToString()!).ToArray();

    /// <summary>
    /// Builds the text the dropdown should show for a stored show: date and time, the room's short
    /// name, then the title, parted by single spaces.
    /// </summary>
    private static string Entry(ReservationsRig rig, int id)
    {
        var s = rig.venue.Read(d => d.shows.Single(x => x.id == id));
        var room = rig.venue.Read(d => d.rooms.Single(r => r.id == s.room).shortname);
        return s.dt.ToString("dd/MM/yyyy HH:mm:ss") + " " + room + " " + s.showname;
    }

    [AvaloniaFact]
    public void The_dropdown_lists_the_shows_by_date_through_the_filters_and_the_suggestions()
    {
        using var rig = new ReservationsRig();
        // Show 42 is in the past and is left out while dontshowdesuet is checked; with the box
        // cleared it comes first below, since the order is by date.
        Assert.Equal(["Choisissez un spectacle...", Entry(rig, 41), Entry(rig, 40)], Entries(rig));
        Assert.Equal(["Filtres nom de spectacles", "L'Avare", "Le Cid"], rig.mr.predefshowname.Items.Cast<string>());

        rig.Choose(40);
        rig.mr.dontshowdesuet.IsChecked = false;
        rig.app.Frame();
        Assert.Equal(["Choisissez un spectacle...", Entry(rig, 42), Entry(rig, 41), Entry(rig, 40)], Entries(rig));
        // The chosen show stays chosen while it passes the filters, without a reload.
        Assert.Equal(Entry(rig, 40), rig.mr.showdd.SelectedItem?.ToString());
        Assert.True(rig.rl.view.IsVisible);

        // The filter ignores case: AR finds L'Avare but not Le Cid. The room filter then narrows
        // the same list further, cav matching the short name CAV.
        rig.app.Type("filtre", "AR");
        Assert.Equal(["Choisissez un spectacle...", Entry(rig, 42), Entry(rig, 40)], Entries(rig));
        rig.app.Type("filtreroom", "cav");
        Assert.Equal(["Choisissez un spectacle...", Entry(rig, 40)], Entries(rig));
        // One load of the reservations through the filter changes so far: a show that stays in the
        // list is not loaded again.
        Assert.Single(rig.venue.Requests("GETRESERVES"));

        // A suggestion becomes the name filter; the dropdown goes back to its caption.
        rig.mr.filtreroom.Text = "";
        // Index 0 is the caption and 1 is L'Avare, so 2 picks Le Cid.
        rig.mr.predefshowname.SelectedIndex = 2;
        rig.app.Frame();
        Assert.Equal("Le Cid", rig.mr.filtre.Text);
        Assert.Equal(0, rig.mr.predefshowname.SelectedIndex);
        Assert.Equal(["Choisissez un spectacle...", Entry(rig, 41)], Entries(rig));
        // The chosen show filtered out: the list hides, the show is still followed.
        Assert.False(rig.rl.view.IsVisible);
        Assert.Equal(40, rig.mr.currentshowid);
        rig.app.Capture("reservations-filtered");

        rig.Press(rig.mr.view.homebutton);
        Assert.Equal(Kestrivalon.App.ScreenCatalog.mainmenu, rig.app.screens.current!.number);
    }

    [AvaloniaFact]
    public void A_year_of_shows_opens_with_the_visible_entries_only_and_a_reload_keeps_the_unchanged_ones()
    {
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            // Two shows a day, from 3000 hours (125 days) before today's midnight. Number 250
            // falls on that midnight, as 12 * 250 = 3000, and number 599 lies 4188 hours after it,
            // so the list holds both past and upcoming shows.
            for (var i = 0; i < 600; i++)
                d.shows.Add(new VenueShow { id = 100 + i, owner = 1, showname = "Show " + i, room = 2, dt = DateTime.Today.AddHours(12 * i - 3000) });
        }));
        rig.mr.dontshowdesuet.IsChecked = false;
        rig.app.Frame();
        // The 600 added shows and the venue's own three.
        Assert.Equal(603, rig.mr.showentries.Count);
        rig.Choose(40);
        var before = rig.mr.showentries;

        rig.mr.showdd.IsDropDownOpen = true;
        rig.app.Frame(3);
        // Containers are counted with the dropdown open: at most 40 for 603 entries, so the list
        // creates only those near the visible part.
        Assert.InRange(rig.mr.showdd.GetRealizedContainers().Count(), 1, 40);
        rig.mr.showdd.IsDropDownOpen = false;
        rig.app.Frame();

        // Another device renames one show; the reload remakes that entry only.
        rig.venue.Write(d => d.shows.Single(x => x.id == 350).showname = "Renommé");
        rig.mr.refresh();
        rig.app.FramesUntil(() => !rig.mr.refreshinprogress, what: "shows reloaded");
        var after = rig.mr.showentries;
        // Entries are compared by reference, so one rebuilt with the same text would count as
        // changed. Only the renamed show may have a new object.
        Assert.Equal([350], after.Except(before, ReferenceEqualityComparer.Instance).Cast<ShowEntry>().Select(e => e.showid));
        Assert.EndsWith(" GS Renommé", after.Single(e => e.showid == 350).text);
        Assert.Equal(after.Select(e => e.pos), rig.mr.ddindexs);
        // A filter keeps the entries it lets through.
        rig.app.Type("filtre", "Show 59");
        // "Show 59" matches number 59 and numbers 590 to 599, so eleven entries remain: ids 159
        // and 690 to 699.
        Assert.Equal(Enumerable.Range(590, 10).Prepend(59).Select(i => 100 + i).Order(), rig.mr.showentries.Select(e => e.showid).Order());
        Assert.All(rig.mr.showentries, e => Assert.Same(after.Single(a => a.showid == e.showid), e));
    }

    [AvaloniaFact]
    public void At_most_thirty_names_of_upcoming_shows_are_suggested()
    {
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            // The numbers in the names run against the dates: Show 39 is 5 days ahead and Show 00
            // is 44 days ahead. Cutting the list after sorting by name would therefore keep other
            // names than cutting it by date.
            for (var i = 0; i < 40; i++)
                d.shows.Add(new VenueShow
                {
                    id = 100 + i, showname = "Show " + (39 - i).ToString("00"), room = 2, dt = DateTime.Today.AddDays(5 + i), owner = 1,
                });
            // A second L'Avare beside show 40, to check that a title played twice is suggested
            // once.
            d.shows.Add(new VenueShow { id = 200, showname = "L'Avare", room = 2, dt = DateTime.Today.AddDays(9), owner = 1 });
        }));
        var names = rig.mr.predefshowname.Items.Cast<string>().Skip(1).ToList();
        Assert.Equal(30, names.Count);
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.DoesNotContain("Tartuffe", names);
        Assert.Equal(names.Order(StringComparer.OrdinalIgnoreCase), names);
        // The collection takes shows in list order: the first 30 of the list's upcoming names.
        Assert.Contains("Show 39", names);
        // Show 10 is the thirtieth of the added names by date, 34 days ahead. L'Avare, 9 days
        // ahead, takes a place before it, which pushes it past the limit of 30.
        Assert.DoesNotContain("Show 10", names);
    }

    [AvaloniaFact]
    public void Deleting_a_show_asks_then_reloads_the_list_without_it()
    {
        using var rig = new ReservationsRig();
        rig.Choose(41);
        rig.Press(rig.mr.deleteshowbutton);
        Assert.Equal("Voulez-vous vraiment supprimer ce spectacle ?", rig.dlg.okcanceldlgtxt.Text);
        rig.app.Click("okcancelcancel");
        Assert.Empty(rig.venue.Requests("DELETESHOW"));

        rig.Press(rig.mr.deleteshowbutton);
        rig.app.Click("okcancelok");
        // The choice is dropped as soon as the deletion is confirmed, before the reloaded list
        // arrives.
        Assert.Equal(0, rig.mr.currentshowid);
        rig.app.FramesUntil(() => rig.venue.Requests("GETSHOWS6").Count == 2 && !rig.mr.refreshinprogress, what: "shows reloaded");
        Assert.Equal("DELETESHOW*41*7*1", Assert.Single(rig.venue.Requests("DELETESHOW")).text);
        Assert.Equal(["Choisissez un spectacle...", Entry(rig, 40)], Entries(rig));
        rig.app.Frame();
        Assert.False(rig.rl.view.IsVisible);
        Assert.False(rig.mr.deleteshowbutton.IsVisible);
    }

    /// <summary>
    /// ASHOW allows adding, editing and copying but not deleting, which takes XSHOW. RRESA does not
    /// offer a new reservation; ARESA does, without any show button.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Rights => new()
    {
        // rights, add, edit and copy, delete, new reservation
        { "ALL", true, true, true, true },
        { "ASHOW;RRESA", true, true, false, false },
        { "XSHOW", true, true, true, false },
        { "ARESA", false, false, false, true },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Rights))]
    public void The_show_buttons_follow_the_rights(string rights, bool add, bool edit, bool delete, bool reserve)
    {
        using var rig = new ReservationsRig(rights);
        Assert.Equal(add, rig.mr.addshowbutton.IsVisible);
        // No show is chosen yet, so the edit button is hidden whatever the rights; it is checked
        // again after Choose.
        Assert.False(rig.mr.editshowbutton.IsVisible);
        rig.Choose(40);
        rig.app.Frame();
        Assert.Equal((edit, edit, delete), (rig.mr.editshowbutton.IsVisible, rig.mr.cloneshowbutton.IsVisible, rig.mr.deleteshowbutton.IsVisible));
        Assert.Equal(reserve, rig.rl.addbutton.IsVisible);
        // The copy onto several dates is offered with the copy.
        Assert.Equal(edit, rig.mr.clone2showbutton.IsVisible);
        Assert.True(rig.mr.clone2showbutton.IsEnabled);
    }

    /// <summary>
    /// A holder the venue can name, such as 8, is shown by login; for 99 the message has no name
    /// and uses a general wording.
    /// </summary>
    public static TheoryData<int, string?> Locks => new()
    {
        { 8, "L'utilisateur regie@theatre.fr est en train de modifier les propriétés de ce spectacle. L'accès aux propriétés sera autorisé dés que ces modifications seront terminées." },
        { 99, "Les propriétés de ce spectacle esont en cours de modification. L'accès aux propriétés sera autorisé dés que ces modifications seront terminées." },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Locks))]
    public void A_show_held_by_another_user_is_not_opened_and_says_who(int holder, string? text)
    {
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            var s = d.shows.Single(x => x.id == 40);
            s.lockuserid = holder;
            s.lockdt = DateTime.Now;
        }));
        rig.Choose(40);
        rig.Press(rig.mr.editshowbutton);
        rig.app.FramesUntil(() => rig.dlg.errdlg.IsVisible, what: "lock box");
        Assert.Equal(text, rig.dlg.errdlgtxt.Text);
        // The editor's object may not exist yet, and comparing with true counts null as not
        // visible.
        Assert.False(rig.mr.showpropsobj?.IsVisible == true);
        Assert.Equal("ISSHOWLOCKED*1*40", Assert.Single(rig.venue.Requests("ISSHOWLOCKED")).text);
    }
}

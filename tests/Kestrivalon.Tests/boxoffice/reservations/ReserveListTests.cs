/*
 * Checks the reservations list: its texts and indicators, buttons by right, sorting and searching,
 * and how few row controls it makes or binds again. Most tests put the list alone on a bench
 * screen, fill the client data by hand, call publishteserves as a reload would, and run frames,
 * since the sort after new rows comes some frames later. Row controls exist only for rows in view,
 * so Row scrolls to a reservation before returning its control. The last test uses the whole
 * screen with its back-end to follow the choice of a show.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Media;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class ReserveListTests
{
    /// <summary>
    /// Boisson has a capacity of 0, so its count is shown without a limit or a percentage.
    /// </summary>
    private const string Capacity = "Place:10;Repas:4;Boisson:0";
    /// <summary>
    /// The third field is the category: tariffs 0 and 1 are seats, 2 a meal and 3 a drink. Tariff 4
    /// has too few fields to be counted.
    /// </summary>
    private const string Prices = "Plein:22:0:0:0:4278190335;Réduit:15.5:0:0:0;Repas:10:1:1:0;Boisson:3:2:1:0;Vieux:5";

    /// <summary>
    /// The texts, statistics and orders expected below are worked out from these eight
    /// reservations, so changing one changes several tests. The events also give a reservation by
    /// its position here.
    /// </summary>
    private static void Fill(vcloud cloud)
    {
        // The room's 200 must not show anywhere, because the show has a capacity of its own.
        cloud.v_rooms.Add(new vcloud.v_room { id = 2, name = "Grande salle", capacity = "Place:200" });
        cloud.v_shows.Add(new vcloud.v_show { id = 40, showname = "L'Avare", room = 2, capacity = Capacity, prices = Prices, tva = "5.5;20" });
        cloud.v_reserves.AddRange(
        [
            // Two seats and a meal: both seats issued, the second refunded, the first scanned.
            new vcloud.v_reserve
            {
                id = 501, showid = 40, firstname = "Marie", lastname = "Durand", phone = "0601", email = "m@d.fr",
                types = "0;0;2", printed = "1201;1202;0", refunded = ";1", scanned = "7$09/03/2024 20:01:00",
                origin = "caisse@x:01/03/2024 10:00:00",
            },
            // A seat, a drink and three meals, nothing issued, with a comment that looks like markup.
            new vcloud.v_reserve
            {
                id = 502, showid = 40, firstname = "paul", lastname = "Martin", comment = "Table <près> scène",
                types = "1;3;2;2;2", printed = "0;0;0;0;0", origin = "web:02/03/2024 09:00:00",
            },
            new vcloud.v_reserve { id = 503, showid = 40, firstname = "Anne", lastname = "Leroy", types = "0", printed = "0", origin = "guichet:03/03/2024 11:00:00" },
            new vcloud.v_reserve { id = 504, showid = 40, firstname = "Anne", lastname = "Leroy", types = "0", printed = "0", origin = "guichet:03/03/2024 11:00:00" },
            // Refunded without being issued: no suffix; may still be deleted.
            new vcloud.v_reserve { id = 505, showid = 40, firstname = "Zoé", lastname = "Bernard", types = "0", printed = "0", refunded = "1", origin = "" },
            // Same tickets and both without history: not duplicates.
            new vcloud.v_reserve { id = 506, showid = 40, firstname = "Eva", lastname = "Petit", types = "1", printed = "0" },
            new vcloud.v_reserve { id = 507, showid = 40, firstname = "Luc", lastname = "Petit", types = "1", printed = "0" },
            // Nothing readable: no count text, the row is still shown.
            new vcloud.v_reserve { id = 508, showid = 40, firstname = "Jean", lastname = "Zeller", types = "x;4;9", printed = "0;0;0", origin = "o" },
        ]);
    }

    // The list makes row controls from its start on (a screenful, before any show): what counts them is set before.
    private static (TestApp app, reservelist list) Open(string rights, double dpi = 144, Action<reservelist>? before = null)
    {
        var app = new TestApp();
        // The rights are static and decide which buttons a row gets, so they are set before the
        // list exists. Tests reset them in a finally block to keep them from reaching the next
        // test.
        login.loginstatus = rights;
        var screen = app.Bench();
        // The density chooses the row model: 144 gives the full rows and 96 the compact ones.
        var list = new reservelist(screen.cloud) { screendpi = () => dpi };
        before?.Invoke(list);
        ((Panel)screen.view!).Children.Add(list.view);
        screen.Add(list);
        Fill(screen.cloud);
        // The list still shows no reservation when this returns: the caller publishes them when
        // ready.
        list.showid = 40;
        app.Frame();
        return (app, list);
    }

    // Rows have controls only once scrolled into view.
    private static itemrefs Row(reservelist list, int id) => list.ShowRow(id) ?? throw new InvalidOperationException(id + " has no row control");

    private static void Press(TestApp app, Control target)
    {
        // A frame first, so that the bounds read next are those of the finished layout.
        app.Frame();
        // The mouse works in window coordinates, so the control's centre is translated. A control
        // outside the window's tree has none, and the test stops there instead of clicking
        // elsewhere.
        var centre = target.TranslatePoint(new Point(target.Bounds.Width / 2, target.Bounds.Height / 2), app.window)
                     ?? throw new InvalidOperationException("not in the window");
        app.window.MouseMove(centre);
        app.window.MouseDown(centre, MouseButton.Left);
        app.window.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }

    [AvaloniaFact]
    public void Rows_counters_and_statistics_of_a_show()
    {
        var (app, list) = Open("ARESA");
        using var _ = app;
        try
        {
            list.publishteserves();
            app.Frame(3);
            app.Capture("reservelist");

            Assert.Equal(8, list.rows.Count);
            var durand = Row(list, 501);
            // Types 0;0;2 give two seats and a meal. Two of the three slots have a ticket number,
            // one is refunded and one scanned.
            Assert.Equal("2 Place, 1 Repas caisse@x:01/03/2024 10:00:00 0601 m@d.fr (2/3 imprimés) (1 remboursés) (1 scannés)",
                durand.placetext);
            // The bars fill by share of all slots, the meal included: 2 of 3 issued and 1 of 3
            // refunded.
            Assert.Equal(2.0 / 3, durand.printedindicator.fillamount, 6);
            Assert.Equal(1.0 / 3, durand.refundedindicator.fillamount, 6);
            Assert.True(durand.refundedindicator.IsVisible);
            Assert.True(durand.scannedindicator.IsVisible);

            var martin = Row(list, 502);
            // The comment shows as typed, in red bold; its angle brackets do not restyle the label.
            Assert.Equal("<color=red><b>Table &lt;près&gt; scène</color></b> 1 Place, 3 Repas, 1 Boisson web:02/03/2024 09:00:00  ", martin.place.Markup);
            Assert.Equal("Table <près> scène 1 Place, 3 Repas, 1 Boisson web:02/03/2024 09:00:00  ", martin.placetext);
            Assert.False(martin.refundedindicator.IsVisible);
            Assert.False(martin.scannedindicator.IsVisible);
            // None of the slots x, 4 and 9 can be counted, so only the origin is left between the
            // separating spaces.
            Assert.Equal(" o  ", Row(list, 508).placetext);

            // The refund of a ticket that was never issued adds no suffix, and an empty origin
            // leaves just its spaces.
            Assert.Equal("1 Place   ", Row(list, 505).placetext);

            Assert.True(list.duplicatereservationtxt.IsVisible);
            // 503 and 504 agree in name, tickets and origin, and that marks both as duplicates.
            var red = new[] { 503, 504 }.Select(id => Row(list, id)).ToList();
            Assert.All(red, r => Assert.Equal(Colors.Red, ((ISolidColorBrush)r.lastname.Foreground!).Color));
            // 506 and 507 share a last name and tickets but have no origin, so they must keep the
            // normal colour.
            Assert.All(new[] { 506, 507, 501 }.Select(id => Row(list, id)),
                r => Assert.NotEqual(Colors.Red, (r.lastname.Foreground as ISolidColorBrush)?.Color));

            // Seats: 8 reserved, 2 refunded (one issued, one not), 2 issued, 1 scanned. Meals are
            // attributed by position: the Martin slots 1 to 3 are its three meals.
            Assert.Equal(
                "Réservés: 6/10 Place <color=#005500>(60%)</color>, 4/4 Repas <color=red>(100%)</color>, 1 Boisson" +
                "\nImprimés : 0/8 Place <color=#005500>(25%)</color> Remboursés : 2" +
                "\nTables: 1x2+1x4" +
                "\nScannés : 1/8 Place <color=#005500>(12%)</color>",
                list.statstext);
            // The control turns the colour tags into styling, so its plain text has none. In the
            // figures above, Durand's one meal takes a table of 2 and Martin's three a table of 4,
            // together 4 of 4 meals. One scan in 8 seats is 12.5 percent and shows as 12.
            Assert.StartsWith("Réservés: 6/10 Place (60%), 4/4 Repas (100%), 1 Boisson\nImprimés", list.stats.PlainText);
            // All eight rows fit in view, so the heights of the row controls add up to eight full
            // rows.
            Assert.Equal(8 * itemrefs.rowheight, list.view.rowslist.GetRealizedContainers().Sum(c => c.Bounds.Height));
        }
        finally
        {
            login.ResetSignedInState();
        }
    }

    [AvaloniaFact]
    public void Buttons_follow_the_rights_and_the_printed_tickets()
    {
        // Each line gives the rights, then whether add, pay, edit and refund are offered. The
        // lower-case "aresa" gets nothing, so rights are compared with their case. CASHIER is
        // combined with XRESA to cover a list of several rights.
        foreach (var (rights, add, pay, edit, refund) in new[]
                 {
                     ("RRESA", false, true, false, false),
                     ("ARESA", true, true, true, false),
                     ("CASHIER;XRESA", true, true, true, true),
                     ("aresa", false, false, false, false),
                 })
        {
            // A fresh application for each set of rights, disposed at the end of its turn, so no
            // row made under earlier rights is looked at.
            var (app, list) = Open(rights);
            using var _ = app;
            try
            {
                list.publishteserves();
                app.Frame();
                Assert.Equal(add, list.addbutton.IsVisible);
                var durand = Row(list, 501);
                // Bernard's only ticket is refunded but has number 0, which makes him the opposite
                // case to Durand.
                var bernard = Row(list, 505);
                Assert.Equal(pay, durand.printandpaybutton.IsVisible);
                Assert.Equal(edit, durand.editbutton.IsVisible);
                // Issued tickets: never deleted; refunded only with the refund right.
                Assert.False(durand.deletebutton.IsVisible);
                Assert.Equal(refund, durand.refundbutton.IsVisible);
                // Refunded but never issued: nothing to refund, may be deleted.
                Assert.False(bernard.refundbutton.IsVisible);
                // Deleting needs the same right as editing, on top of having no issued ticket.
                Assert.Equal(edit, bernard.deletebutton.IsVisible);
            }
            finally
            {
                login.ResetSignedInState();
            }
        }
    }

    [AvaloniaFact]
    public void Row_buttons_hand_the_reservation_to_the_editor_and_the_payment_panel()
    {
        var (app, list) = Open("ALL");
        using var _ = app;
        try
        {
            // A single log for all four events, so their order and the absence of extra ones are
            // checked together.
            var seen = new List<string>();
            list.AddRequested += d => seen.Add("add " + d);
            list.EditRequested += p => seen.Add("edit " + p);
            list.DeleteRequested += p => seen.Add("delete " + p);
            list.PaymentRequested += (s, p, refund) => seen.Add((refund ? "refund " : "pay ") + s + "/" + p);
            list.publishteserves();
            app.Frame(3);

            Press(app, list.addbutton);
            var durand = Row(list, 501);
            Press(app, durand.editbutton);
            Press(app, durand.printandpaybutton);
            Press(app, durand.refundbutton);
            var bernard = Row(list, 505);
            Press(app, bernard.deletebutton);
            // A reservation with an issued ticket is not deleted, even when asked directly.
            list.ondeletereserve(0);

            // The numbers are positions in the client's lists, not ids: 501 is reservation 0, 505
            // is reservation 4 and show 40 is show 0. The direct call to delete reservation 0 adds
            // no entry.
            Assert.Equal(["add 0", "edit 0", "pay 0/0", "refund 0/0", "delete 4"], seen);
            Assert.Equal(-1, list.pleaseprintandpay);
        }
        finally
        {
            login.ResetSignedInState();
        }
    }

    [AvaloniaFact]
    public void Rows_come_sorted_a_new_one_is_sorted_in_two_frames_later_and_the_search_brings_matches_first()
    {
        var (app, list) = Open("ALL");
        using var _ = app;
        try
        {
            list.publishteserves();
            string[] Firstnames() => list.rows.Select(r => r.firstname).ToArray();
            // Case is ignored: the lower-case "paul" stands between Marie and Zoé instead of after
            // every capital.
            Assert.Equal(["Anne", "Anne", "Eva", "Jean", "Luc", "Marie", "paul", "Zoé"], Firstnames());
            Assert.True(list.view.firstnamearrow.IsVisible);
            // A reload keeps the shown rows where they are; a new one follows them until the sort.
            app.screens.current!.cloud.v_reserves.Add(new vcloud.v_reserve { id = 509, showid = 40, firstname = "Bruno", lastname = "Roy", types = "0", printed = "0" });
            list.publishteserves();
            app.Frame();
            // After one frame Bruno is still last. The second frame runs the sort and moves him
            // between the Annes and Eva.
            Assert.Equal("Bruno", Firstnames()[^1]);
            app.Frame();
            Assert.Equal(["Anne", "Anne", "Bruno", "Eva", "Jean", "Luc", "Marie", "paul", "Zoé"], Firstnames());

            Press(app, list.view.sortlastname);
            // isorton is 1 for the last name and 2 for the place text, and only the arrow of the
            // chosen column shows.
            Assert.Equal(1, list.isorton);
            Assert.Equal([false, true, false],
                new[] { list.view.firstnamearrow, list.view.lastnamearrow, list.view.nplarrow }.Select(a => a.IsVisible));
            Assert.Equal(["Bernard", "Durand", "Leroy", "Leroy", "Martin", "Petit", "Petit", "Roy", "Zeller"], list.rows.Select(r => r.lastname));

            // A lower-case search matches "Repas" in two place texts; the matches come first, each group by last name.
            app.Type("search", "rep");
            Assert.Equal(["Durand", "Martin", "Bernard", "Leroy", "Leroy", "Petit", "Petit", "Roy", "Zeller"], list.rows.Select(r => r.lastname));
            // The search reorders the list and hides nothing: all nine rows stay.
            Assert.Equal(9, list.rows.Count);

            Press(app, list.view.sortnpl);
            Assert.Equal(2, list.isorton);
            // By place text: "2 Place..." before "Table..." among the matches; then the row without a count text.
            Assert.Equal(["Durand", "Martin", "Zeller"], list.rows.Take(3).Select(r => r.lastname));
        }
        finally
        {
            login.ResetSignedInState();
        }
    }

    [AvaloniaFact]
    public void Compact_rows_at_96_dpi_and_a_show_without_capacity_keeps_the_rows()
    {
        var (app, list) = Open("ALL", dpi: 96);
        using var _ = app;
        try
        {
            list.publishteserves();
            app.Frame(3);
            // At 96 dpi every row must come from the compact model, including those that had to be
            // scrolled to.
            Assert.All(list.rows, r => Assert.True(Row(list, r.reserveid).compact));
            Assert.Equal(itemrefs.compactrowheight, Row(list, list.rows[0].reserveid).root.Bounds.Height);
            Assert.Equal(8 * itemrefs.compactrowheight, list.view.rowslist.GetRealizedContainers().Sum(c => c.Bounds.Height));
            app.Capture("reservelist-compact");

            var before = list.rows;
            var text = list.statstext;
            var cloud = app.screens.current!.cloud;
            // With the show's capacity empty and the rooms gone, no capacity can be found at all.
            cloud.v_shows[0].capacity = "";
            cloud.v_rooms.Clear();
            cloud.v_reserves.Clear();
            list.publishteserves();
            // Publishing then changes nothing: the old rows and statistics stay, although the
            // client's reservations were cleared too.
            Assert.Equal(before, list.rows);
            Assert.Equal(text, list.statstext);
        }
        finally
        {
            login.ResetSignedInState();
        }
    }

    [AvaloniaFact]
    public void A_long_list_realises_the_visible_rows_and_a_reload_touches_only_what_changed()
    {
        // Counts calls to the row model, which is the number of row controls made.
        var made = 0;
        var (app, list) = Open("ALL", before: l =>
        {
            // The model is wrapped before the list joins the screen, otherwise the first screenful
            // would be made without being counted.
            var model = l.itemmodel;
            l.itemmodel = rl => { made++; return model(rl); };
        });
        using var _ = app;
        try
        {
            var cloud = app.screens.current!.cloud;
            for (var i = 0; i < 400; i++)
                cloud.v_reserves.Add(new vcloud.v_reserve { id = 1000 + i, showid = 40, firstname = "P" + i, lastname = $"Client{i:000}", types = "0", printed = "0" });
            list.publishteserves();
            app.Frame(3);
            Assert.Equal(408, list.rows.Count);
            // 408 records but at most 40 controls: the number follows the height of the view, not
            // the length of the list.
            Assert.InRange(made, 1, 40);

            // Scrolled down, one row selected; another device changes one reservation and adds one.
            var scroll = list.view.scroll!;
            scroll.Offset = new Vector(0, 150 * itemrefs.rowheight);
            app.Frame();
            // Ten rows below the top of the scrolled view, so the selection is on a row the reload
            // must leave in place.
            var chosen = list.rows[160];
            list.view.rowslist.SelectedItem = chosen;
            var before = list.rows;
            // Counting restarts here, so the next check sees only what the reload itself makes.
            made = 0;
            var changed = cloud.v_reserves.FindIndex(r => r.id == 1155);
            // A changed clone takes the entry's place, as a reload would bring a new object.
            // Changing the old one would alter the very record the list has to compare with.
            cloud.v_reserves[changed] = cloud.v_reserves[changed].Clone();
            cloud.v_reserves[changed].printed = "4711";
            cloud.v_reserves.Add(new vcloud.v_reserve { id = 2000, showid = 40, firstname = "Nouveau", lastname = "Client999", types = "0", printed = "0" });
            list.publishteserves();
            app.Frame(3);

            // The reload made no control, moved no scroll position and kept the same record
            // selected.
            Assert.Equal(0, made);
            Assert.Equal(150 * itemrefs.rowheight, scroll.Offset.Y);
            Assert.Same(chosen, list.view.rowslist.SelectedItem);
            var after = list.rows;
            Assert.Equal(409, after.Count);
            // Records that did not change are carried over, so the new list differs from the old
            // one in two entries only: the changed 1155 and the added 2000.
            Assert.Equal([1155, 2000], after.Except(before).Select(r => r.reserveid).Order());
            Assert.Contains("(1/1 imprimés)", Row(list, 1155).placetext);
            // The sort and the search work on the records: still no row control made.
            app.Type("search", "Client399");
            // The match was far outside the view, yet it comes first: searching needs no control
            // for a row.
            Assert.Equal(1399, list.rows[0].reserveid);
            Assert.True(made < 40, made + " row controls made");
        }
        finally
        {
            login.ResetSignedInState();
        }
    }
    // Every realised row shows the record at its place in the list, at that place's height.
    private static void AssertRowsInPlace(reservelist list, double height = itemrefs.rowheight)
    {
        var rows = list.rows;
        var realised = list.view.rowslist.GetRealizedContainers().ToList();
        // Without this, a list with no row controls would pass the loop below unchecked.
        Assert.NotEmpty(realised);
        foreach (var container in realised)
        {
            var index = list.view.rowslist.IndexFromContainer(container);
            // The container holds the row's root control, and the row object hangs on that
            // control's Tag.
            var row = (itemrefs)((Decorator)container).Child!.Tag!;
            // Compared by reference: a control still bound to an older copy of the same
            // reservation would fail here.
            Assert.Same(rows[index], row.record);
            Assert.Equal(rows[index].lastname, row.lastname.Text);
            // The top edge is the index times the row height, so a gap or an overlap left by a
            // removal shows up.
            Assert.Equal(index * height, container.Bounds.Y);
            // A container given another record does not keep the selection mark of its last one.
            Assert.Equal(ReferenceEquals(list.view.rowslist.SelectedItem, rows[index]), container.GetValue(SelectingItemsControl.IsSelectedProperty));
        }
    }

    [AvaloniaFact]
    public void Rows_keep_showing_the_record_at_their_place_through_removals_additions_changes_and_sorts()
    {
        var (app, list) = Open("ALL");
        using var _ = app;
        try
        {
            var cloud = app.screens.current!.cloud;
            // First names run against last names: 1000 is P199 with Client000 and 1199 is P000
            // with Client199. Switching the sort column therefore reverses these rows and puts
            // other records in view.
            for (var i = 0; i < 200; i++)
                cloud.v_reserves.Add(new vcloud.v_reserve { id = 1000 + i, showid = 40, firstname = $"P{199 - i:000}", lastname = $"Client{i:000}", types = "0", printed = "0" });
            list.publishteserves();
            app.Frame(3);
            AssertRowsInPlace(list);
            // Sorted by first name: P000 (1199, the last of the client's) is row 6, P001 and P002 follow.
            Assert.Equal([1199, 1198, 1197], list.rows.Skip(6).Take(3).Select(r => r.reserveid));
            // Kept to check later that a reload reuses this control and does not make another for
            // the same reservation.
            var shown = list.ShowRow(1197)!;
            // The selected row is just below the watched ones, so a mark left on a reused
            // container would be seen.
            list.view.rowslist.SelectedItem = list.rows.Single(r => r.reserveid == 1196);

            // The flag says whether the step is a reload. Only reloads must keep the control of
            // 1197: a sort can carry its row out of view, and its control may then serve another
            // record.
            foreach (var (change, reload) in new (Action, bool)[]
                     {
                         // Another device removes a visible reservation (the rows under it move up) and adds one.
                         (() =>
                         {
                             // 1199 stands directly above the watched rows, so they all move up by
                             // one. The added "A" joins at the end and goes to the top with the
                             // sort.
                             cloud.v_reserves.RemoveAll(r => r.id == 1199);
                             cloud.v_reserves.Add(new vcloud.v_reserve { id = 3000, showid = 40, firstname = "A", lastname = "Ajout", types = "0", printed = "0" });
                             list.publishteserves();
                         }, true),
                         // One visible reservation changes in place.
                         (() =>
                         {
                             var k = cloud.v_reserves.FindIndex(r => r.id == 1198);
                             // The entry is replaced by a clone, so the list has to notice the
                             // change by comparing records.
                             cloud.v_reserves[k] = cloud.v_reserves[k].Clone();
                             cloud.v_reserves[k].lastname = "Changé";
                             list.publishteserves();
                         }, true),
                         (() => list.sortonlastname(), false),
                         (() => list.sortonfirstname(), false),
                     })
            {
                change();
                // Before the sort that follows a reload, and after it.
                app.Frame();
                // Checked twice, because the rows must match their records both in the order the
                // reload leaves and in the order the sort gives.
                AssertRowsInPlace(list);
                app.Frame(2);
                AssertRowsInPlace(list);
                // A row still in view keeps its control through a reload.
                if (reload) Assert.Same(shown, list.ShowRow(1197));
            }
        }
        finally
        {
            login.ResetSignedInState();
        }
    }

    [AvaloniaFact]
    public void Records_made_off_the_frame_are_made_again_when_the_rights_changed_before_they_are_shown()
    {
        var (app, list) = Open("ALL");
        using var _ = app;
        try
        {
            var cloud = app.screens.current!.cloud;
            // The maker is obtained here and then run on another thread, away from the frame.
            // Waiting on its result would hang if it needed this thread.
            var maker = list.RecordsMaker(40)!;
            var records = Task.Run(() => maker(cloud.v_reserves)).Result;
            // Made under "ALL", and 502 has no issued ticket, so the record allows deletion.
            Assert.True(records.byid[502].candelete);
            // The rights drop between making the records and showing them, so what the records say
            // about editing and deleting is out of date.
            login.loginstatus = "RRESA";
            list.Publish(records);
            app.Frame();
            // Publishing the old records as they were would leave edit and delete buttons the user
            // no longer has a right to.
            Assert.All(list.rows, r => Assert.False(r.canedit || r.candelete));
            Assert.False(Row(list, 502).deletebutton.IsVisible);
            // A show without a capacity makes nothing.
            Assert.Null(list.RecordsMaker(41));
        }
        finally
        {
            login.ResetSignedInState();
        }
    }

    [AvaloniaFact]
    public void A_change_of_density_makes_every_shown_row_again_at_its_height()
    {
        var (app, list) = Open("ALL");
        using var _ = app;
        try
        {
            list.publishteserves();
            app.Frame(3);
            var wide = Row(list, 501);
            // The density is read through this function, so the change takes effect with the next
            // publish.
            list.screendpi = () => 96;
            list.publishteserves();
            app.Frame(3);
            Assert.All(list.rows, r => Assert.True(Row(list, r.reserveid).compact));
            // A full row cannot be turned into a compact one: the control must be a new one from
            // the other model.
            Assert.NotSame(wide, Row(list, 501));
            AssertRowsInPlace(list, itemrefs.compactrowheight);
            // Exactly eight, so no full row is left behind among the compact ones.
            Assert.Equal(8, list.view.rowslist.GetRealizedContainers().Count());
        }
        finally
        {
            login.ResetSignedInState();
        }
    }

    [AvaloniaFact]
    public void Choosing_a_show_shows_its_rows_sorted_and_the_sort_that_follows_binds_no_row_again()
    {
        // Client order is the reverse of the first-name order; show 41 also holds Paul Martin (502).
        using var rig = new ReservationsRig(setup: v => v.Write(d =>
        {
            for (var i = 0; i < 60; i++)
                d.reserves.Add(new VenueReserve { id = 1000 + i, showid = 41, firstname = $"P{59 - i:00}", lastname = $"Client{i:00}", types = "0", printed = "0" });
        }), open: false);
        var binds = 0;
        // Wraps a row model so that each change of a row's data context is counted, which happens
        // when a control is given another record.
        Func<reservelist, itemrefs> Counted(Func<reservelist, itemrefs> model) => rl =>
        {
            var row = model(rl);
            row.root.DataContextChanged += (_, _) => binds++;
            return row;
        };
        // Counted from the screen's start: the list makes its first row controls before any show.
        rig.app.screens.load(Kestrivalon.App.ScreenCatalog.reservations);
        // Both models are wrapped, so the count holds whichever density the screen runs at.
        rig.rl.itemmodel = Counted(rig.rl.itemmodel);
        rig.rl.itemmodelsmall = Counted(rig.rl.itemmodelsmall);
        rig.WaitShows();
        // The search is filled in before the show is chosen, so the very first rows must already
        // come out with the matches on top.
        rig.rl.search.Text = "client3";
        rig.mr.showdd.SelectedIndex = rig.mr.EntryOf(41);
        // 60 added reservations and Martin make 61. The wait stops at the first rows, before the
        // sort that follows them.
        rig.app.FramesUntil(() => rig.rl.rows.Count == 61 && rig.rl.view.rowslist.GetRealizedContainers().Any(), what: "first rows");
        Assert.True(rig.rl.pleasesortreseves > 0, "the sort after the first rows is still to come");
        // Client30..39 match the search and come first; each group by first name.
        int[] sorted = [.. Enumerable.Range(0, 10).Select(k => 1039 - k),
            .. Enumerable.Range(0, 60).Where(j => j is < 20 or > 29).Select(j => 1059 - j), 502];
        // Client39 is P20 with id 1039 and Client30 is P29 with id 1030, so the matches run
        // downwards from 1039. The others follow from P00, id 1059, to P59, id 1000, leaving out
        // P20 to P29, and Paul comes last.
        Assert.Equal(sorted, rig.rl.rows.Select(r => r.reserveid));
        var bound = binds;
        // Guards the comparison at the end: with no bind counted at all, equal numbers would prove
        // nothing.
        Assert.True(bound > 0);
        AssertRowsInPlace(rig.rl, itemrefs.compactrowheight);

        rig.app.FramesUntil(() => rig.rl.pleasesortreseves == 0 && rig.Idle(), what: "sorted");
        Assert.Equal(sorted, rig.rl.rows.Select(r => r.reserveid));
        // The sort found the rows already in order, so no control was given another record and the
        // user sees no flicker of changing rows.
        Assert.Equal(bound, binds);
    }
}

/*
 * Opens the companies and tasks screens on 400 seeded records and checks that only the visible
 * rows get controls, and that a reload replaces only the row objects whose record changed. The one
 * theory runs once per Case; its open function turns the screen into a ListUnderTest, so the steps
 * never name a concrete screen. The row factory is wrapped before the data is written, and its
 * counter is set back to zero just before the reload being measured.
 */
using Avalonia;
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Companies;
using Kestrivalon.Admin.Tasks;
using Kestrivalon.App;
using Kestrivalon.Core.Shell;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.Admin;

/// <summary>The long lists of the office screens: a few hundred records, controls for the visible rows only.</summary>
public sealed class AdminLongListTests
{
    private const double companyrow = maincompagnies.rowheight, taskrow = maintasks.rowheight;

    /// <summary>What a test needs of one list: its rows, how to reload it, and a count of the row controls it makes.</summary>
    public sealed record ListUnderTest(VirtualList list, Func<IReadOnlyList<object>> rows, Func<object, int> id, Action reload, Func<bool> settled, Action<Action> onmade);

    /// <summary>
    /// The change must touch exactly the ids listed in changed, in ascending order, because the
    /// test sorts the ids of the new row objects before comparing.
    /// </summary>
    public sealed record Case(string name, int screen, double rowheight, Action<VenueData> fill, Action<VenueData> change, int[] changed,
        Func<Screen, ListUnderTest> open, string reorderbutton)
    {
        /// <summary>
        /// Gives the test runner a short case name in place of the record's long generated text.
        /// </summary>
        public override string ToString() => name;
    }

    private static ListUnderTest Companies(Screen s)
    {
        var mc = s.Find<maincompagnies>()!;
        return new(mc.view.rowslist, () => mc.rows, r => ((CompanyRow)r).id, mc.refresh, () => true,
            made => { var model = mc.itemmodel; mc.itemmodel = () => { made(); return model(); }; });
    }

    private static ListUnderTest Tasks(Screen s)
    {
        var mt = s.Find<maintasks>()!;
        // A tasks reload is over only when both counters are back to zero; the companies case
        // reports itself settled at once.
        return new(mt.view.rowslist, () => mt.rows, r => ((TaskRow)r).taskid, mt.reload, () => mt.pleasereload == 0 && mt.pleasefill == 0,
            made => { var model = mt.taskmodel; mt.taskmodel = () => { made(); return model(); }; });
    }

    /// <summary>
    /// Responsables count down from R399 while names count up, and every second task is done, so
    /// the reorder button has something to sort or filter.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("companies", ScreenCatalog.companies, companyrow,
            d => d.companies.AddRange(Enumerable.Range(0, 400).Select(i => new VenueCompany { id = 1000 + i, owner = 1, name = $"Compagnie {i:000}", responsable = $"R{399 - i:000}" })),
            d =>
            {
                d.companies.Single(c => c.id == 1300).tel = "0400000000";
                d.companies.Add(new VenueCompany { id = 2000, owner = 1, name = "Compagnie 999", responsable = "Nouveau" });
            },
            [1300, 2000], Companies, "sortresponsablebutton"),
        new Case("tasks", ScreenCatalog.tasks, taskrow,
            d => d.tasks.AddRange(Enumerable.Range(0, 400).Select(i => new VenueTask
            {
                id = 1000 + i, owner = 1, creatorid = 1, workerid = 1, title = $"Tâche {i:000}", status = i % 2 == 0 ? "" : "done", dtcreation = new DateTime(2025, 3, 1),
            })),
            d =>
            {
                d.tasks.Single(t => t.id == 1300).status = "running";
                d.tasks.Add(new VenueTask { id = 2000, owner = 1, creatorid = 1, workerid = 1, title = "Nouvelle", dtcreation = new DateTime(2025, 3, 2) });
            },
            [1300, 2000], Tasks, "donetoggle"),
    };

    [AvaloniaTheory]
    [MemberData(nameof(Cases))]
    public void A_long_list_realises_the_visible_rows_and_a_reload_touches_only_what_changed(Case c)
    {
        using var rig = ScreenRig.Open(c.screen, ScreenRig.Json());
        var l = c.open(rig.screen);
        var made = 0;
        l.onmade(() => made++);
        rig.venue.Write(c.fill);
        l.reload();
        rig.Settle(l.settled);
        Assert.Equal(400, l.rows().Count);
        // The window holds far fewer than 400 rows; the upper bound leaves room for its size.
        Assert.InRange(l.list.realisedrows.Count(), 1, 40);

        // Scrolled down, one row selected; another device changes one record and adds one.
        var scroll = l.list.scroller!;
        // Puts row 150 at the top, so the row selected next, 151, is in sight.
        scroll.Offset = new Vector(0, 150 * c.rowheight);
        rig.app.Frame();
        var chosen = l.rows()[151];
        l.list.SelectedItem = chosen;
        var before = l.rows();
        made = 0;
        rig.venue.Write(c.change);
        l.reload();
        rig.Settle(l.settled);

        // The rows in view are reused as they are: the reload makes no control at all.
        Assert.Equal(0, made);
        Assert.Equal(150 * c.rowheight, scroll.Offset.Y);
        Assert.Same(chosen, l.list.SelectedItem);
        // Compares by reference: an unchanged record must keep its very row object, which is also
        // what keeps the selection alive.
        Assert.Equal(c.changed, l.rows().Except(before, ReferenceEqualityComparer.Instance).Select(l.id).Order());
        // Sorting or filtering works on the rows: no row control is made for it.
        rig.app.Click(c.reorderbutton);
        Assert.NotEqual(before.Select(l.id), l.rows().Select(l.id));
        Assert.True(made < 40, made + " row controls made");
    }
}

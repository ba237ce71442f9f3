/*
 * Drives the tasks screen against a local back end filled from the venue below, checking both what
 * the screen shows and which commands the server received through rig.Sent. Opening the screen
 * loads GETTASKS and then GETPEOPLES3, and an accepted change loads them again. Tests therefore
 * call SettleReload after a change that should succeed and plain Settle where a failure means no
 * reload is expected. Row controls are looked up again through Row after each reload instead of
 * being kept.
 */
using Avalonia;
using System.Globalization;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Kestrivalon.Admin.Tasks;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.LocalBackend.Venues;

namespace Kestrivalon.Tests.Admin.Tasks;

/// <summary>
/// Task 6 belongs to owner 2 and must stay out of the lists of owner 1. Dates written D-n count
/// back from the rig's fixed day: D-2 is shown as the 8th and D-5 as the 5th, so D is the 10th.
/// </summary>
public sealed class TasksScreenTests
{
    // Signed in as user 1. Workers are chosen among 7 and 9 (ADMIN); 10 works on a task without
    // holding ADMIN; 42 and 43 are no users at all.
    private static readonly string venue = ScreenRig.Json(
        users: new object[]
        {
            new { id = 1, owner = 1, firstname = "Claire", lastname = "Martin", status = "ALL", owners = "1;2" },
            new { id = 3, owner = 1, firstname = "Sophie", lastname = "Bernard", status = "ARESA;ASHOW", owners = "1" },
            new { id = 7, owner = 1, firstname = "Léa", lastname = "Fontaine", status = "ADMIN;REGIS", owners = "1" },
            new { id = 9, owner = 1, firstname = "Hugo", lastname = "Morel", status = "ADMIN", owners = "1" },
            new { id = 10, owner = 1, firstname = "Inès", lastname = "Blanc", status = "REGIS", owners = "1" },
        },
        tasks: new object[]
        {
            new { id = 1, owner = 1, creatorid = 1, workerid = 7, title = "Changer deux projecteurs", desc = "Grande salle", status = "", dtcreation = "D-2 09:10", dtstarted = "" },
            new { id = 2, owner = 1, creatorid = 3, workerid = 7, title = "Fiche technique", desc = "", status = "running", dtcreation = "D-5 14:00", dtstarted = "D-4 10:00" },
            new { id = 3, owner = 1, creatorid = 1, workerid = 9, title = "Ranger la réserve", desc = "", status = "done", dtcreation = "D-10 08:00", dtstarted = "D-9 09:00" },
            new { id = 4, owner = 1, creatorid = 9, workerid = 10, title = "Réparer la porte", desc = "", status = "en pause", dtcreation = "D-1 16:30", dtstarted = "" },
            new { id = 5, owner = 1, creatorid = 42, workerid = 43, title = "Tâche orpheline", desc = "", status = "", dtcreation = "D-3 11:00", dtstarted = "" },
            new { id = 6, owner = 2, creatorid = 1, workerid = 7, title = "Autre maison", desc = "", status = "", dtcreation = "D-1", dtstarted = "" },
        });

    /// <summary>
    /// Declared in the order of the status box, indexes 0, 1 and 2. The comparison is exact, the
    /// alpha of 100 included.
    /// </summary>
    private static readonly Color notstarted = Color.FromArgb(100, 87, 189, 197), running = Color.FromArgb(100, 197, 163, 87), done = Color.FromArgb(100, 87, 197, 125);

    /// <summary>
    /// The before action prepares the server ahead of the screen's first load, which is how a test
    /// can make even the opening GETTASKS fail.
    /// </summary>
    private static ScreenRig Open(Action<LocalBackendServer>? before = null) => ScreenRig.Open(ScreenCatalog.tasks, venue, before: before);

    private static maintasks Controller(ScreenRig rig) => rig.screen.Find<maintasks>()!;

    /// <summary>
    /// Ids in display order, so comparing with this array checks sorting as well as filtering.
    /// </summary>
    private static int[] Listed(ScreenRig rig) => Controller(rig).rows.Select(r => r.taskid).ToArray();

    /// <summary>The realised row control of a listed task: rows have controls only once scrolled into view.</summary>
    private static taskref Row(ScreenRig rig, int taskid) => Controller(rig).ShowRow(taskid) ?? throw new InvalidOperationException(taskid + " has no row control");

    /// <summary>The height of the rows laid out (all of them while they fit on the screen).</summary>
    private static double ListHeight(ScreenRig rig) => Controller(rig).view.rowslist.realisedrows.Sum(r => r.Bounds.Height);

    /// <summary>Waits for the reload that an accepted change asks for, and for the redraw after it.</summary>
    private static void SettleReload(ScreenRig rig)
    {
        var mt = Controller(rig);
        // Both counters have to reach zero: a finished reload still leaves a redraw pending, and
        // rows read between the two would be the old ones.
        rig.Settle(() => mt.pleasereload == 0 && mt.pleasefill == 0);
    }

    private static string[] Options(ComboBox box) => box.Items.Cast<string>().ToArray();

    private static DateTime SentStart(string updatetask) =>
        DateTime.ParseExact(updatetask.Split('\u0001')[^1], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    [AvaloniaFact]
    public void The_list_shows_each_task_with_its_colour_dates_and_people()
    {
        using var rig = Open();
        var mt = Controller(rig);
        Assert.Equal([1, 2, 3, 4, 5], Listed(rig));
        Assert.Equal("Créé le 08-03-2025 09:10:00\r\nTraité par Léa Fontaine\r\nCréé par Claire Martin", Row(rig, 1).infos.Text);
        // The "Démarré le" line appears for a task that has a start date; task 1, without one,
        // goes straight from creation to worker.
        Assert.Equal("Créé le 05-03-2025 14:00:00\r\nDémarré le 06-03-2025 10:00:00\r\nTraité par Léa Fontaine\r\nCréé par Sophie Bernard", Row(rig, 2).infos.Text);
        Assert.Equal("Créé le 09-03-2025 16:30:00\r\nTraité par Inès Blanc\r\nCréé par Hugo Morel", Row(rig, 4).infos.Text);
        // Worker and creator unknown: their lines are left out.
        Assert.Equal("Créé le 07-03-2025 11:00:00", Row(rig, 5).infos.Text);
        Assert.Equal(("Changer deux projecteurs", "Grande salle"), (Row(rig, 1).title.Text, Row(rig, 1).desc.Text));

        // A status the screen does not know reads as not started, coloured as such.
        var shown = Listed(rig).Select(id => Row(rig, id)).ToList();
        Assert.Equal([0, 1, 2, 0, 0], shown.Select(r => r.status.SelectedIndex).ToArray());
        Assert.Equal([notstarted, running, done, notstarted, notstarted], shown.Select(r => ((ISolidColorBrush)r.bkg.Background!).Color).ToArray());
        // Positions are measured against the items panel: rows 100 high, stacked without gaps, put
        // the fifth at 400 and bring the total to 500.
        Assert.Equal([0.0, 100, 200, 300, 400], shown.Select(r => r.view.TranslatePoint(default, mt.view.rowslist.ItemsPanelRoot!)!.Value.Y).ToArray());
        Assert.Equal(500, ListHeight(rig));

        // After the two fixed entries come the ADMIN holders, 7 and 9. Users 1, 3 and 10 do not
        // hold ADMIN and are not offered.
        Assert.Equal(["moi", "aucun filtre", "Léa Fontaine", "Hugo Morel"], Options(mt.ddcreatedbyfilter));
        Assert.Equal(Options(mt.ddcreatedbyfilter), Options(mt.ddprocessedbyfilter));
        // userids2 runs parallel to the filter options, so -1 stands at the position of "moi" and
        // -2 at that of "aucun filtre". A change to one list must be made in the other.
        Assert.Equal([-1, -2, 7, 9], mt.userids2);
        Assert.Equal(["", "Léa Fontaine", "Hugo Morel"], Options(mt.ddworker));
        // The editor has its own parallel list: here -1 goes with the blank option, so worker 7 is
        // index 1 and worker 9 is index 2.
        Assert.Equal([-1, 7, 9], mt.userids);
        // Both filters start on index 1, "aucun filtre", which is why the first listing holds
        // tasks 1 to 5.
        Assert.Equal((1, 1), (mt.ddcreatedbyfilter.SelectedIndex, mt.ddprocessedbyfilter.SelectedIndex));
        Assert.Equal(["GETTASKS*1"], rig.Sent("GETTASKS"));
        Assert.Equal(["GETPEOPLES3*1"], rig.Sent("GETPEOPLES3"));
        Assert.False(rig.Shown("taskpropertiesgroup"));
        rig.app.Capture("tasks-list");
    }

    [AvaloniaFact]
    public void Filters_and_status_toggles_choose_the_rows_and_redraws_send_nothing()
    {
        using var rig = Open();
        var mt = Controller(rig);
        // creator and worker are indexes into the filter boxes, not user ids. Creator 0 is the
        // signed-in user 1, who created tasks 1 and 3; creator 3 is Hugo Morel, who created task
        // 4. Worker 0 lists nothing because user 1 works on no task. Task 4, with its unknown
        // status, follows the not-started toggle.
        var cases = new (int creator, int worker, bool notstarted, bool running, bool done, int[] listed)[]
        {
            (0, 1, true, true, true, [1, 3]),
            (1, 0, true, true, true, []),
            (1, 2, true, true, true, [1, 2]),
            (3, 1, true, true, true, [4]),
            (2, 2, true, true, true, []),
            (1, 1, false, true, false, [2]),
            (1, 1, true, false, false, [1, 4, 5]),
            (1, 1, false, false, true, [3]),
            (0, 3, false, false, true, [3]),
            (1, 1, true, true, true, [1, 2, 3, 4, 5]),
        };
        foreach (var c in cases)
        {
            // Each case sets both filters and the three toggles, so nothing carries over from the
            // case before.
            mt.ddcreatedbyfilter.SelectedIndex = c.creator;
            mt.ddprocessedbyfilter.SelectedIndex = c.worker;
            mt.notstartedtoggle.IsChecked = c.notstarted;
            mt.runningtoggle.IsChecked = c.running;
            mt.donetoggle.IsChecked = c.done;
            rig.app.Frame();
            Assert.True(c.listed.SequenceEqual(Listed(rig)), $"{c}: listed {string.Join(",", Listed(rig))}");
            // Filtered-out rows must give up their space too, not merely turn invisible.
            Assert.Equal(100 * c.listed.Length, ListHeight(rig));
        }
        // Redrawing puts a status into each row's box. The extra frames give an update wrongly
        // raised by that time to reach the server before the checks.
        rig.app.Frame(3);
        Assert.Empty(rig.Sent("UPDATETASK"));
        Assert.Empty(rig.Sent("ADDTASK"));
    }

    [AvaloniaFact]
    public void The_filters_keep_their_place_across_a_reload()
    {
        using var rig = Open();
        var mt = Controller(rig);
        // Index 3 is Hugo Morel, the creator of task 4 alone.
        mt.ddcreatedbyfilter.SelectedIndex = 3;
        rig.app.Frame();
        Assert.Equal([4], Listed(rig));
        // A status change is used here as the means to cause a reload, which fetches the people
        // again and so refreshes the options the filter index depends on.
        Row(rig, 4).status.SelectedIndex = 1;
        SettleReload(rig);
        Assert.Equal(2, rig.Sent("GETPEOPLES3").Length);
        Assert.Equal((3, "Hugo Morel"), (mt.ddcreatedbyfilter.SelectedIndex, mt.ddcreatedbyfilter.SelectedItem as string));
        Assert.Equal([4], Listed(rig));
        Assert.Equal(1, Row(rig, 4).status.SelectedIndex);
    }

    [AvaloniaFact]
    public void A_status_change_stamps_the_start_once_and_every_change_reloads()
    {
        using var rig = Open();
        // The stamp is sent in whole seconds, so one taken at 10:00:00.7 reads 10:00:00, earlier
        // than the moment it was made. One second of margin on each side absorbs that.
        var before = DateTime.Now.AddSeconds(-1);
        Row(rig, 1).status.SelectedIndex = 1;
        SettleReload(rig);
        var after = DateTime.Now.AddSeconds(1);
        var first = Assert.Single(rig.Sent("UPDATETASK"));
        // The expected prefix ends at the creation date, since the start stamp after it depends on
        // the clock and is checked by range instead.
        Assert.StartsWith("UPDATETASK*1*" + VenueTexts.R(1, 1, 7, "Changer deux projecteurs", "Grande salle", "running", 0, "2025-03-08 09:10:00"), first);
        var started = SentStart(first);
        Assert.InRange(started, before, after);
        // One load on opening and one after the accepted change.
        Assert.Equal(2, rig.Sent("GETTASKS").Length);
        Assert.Equal(1, Row(rig, 1).status.SelectedIndex);
        var startline = "Démarré le " + started.ToString("dd-MM-yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.Contains(startline, Row(rig, 1).infos.Text);

        // Back to not started, then done: the start date stays as it was stamped.
        Row(rig, 1).status.SelectedIndex = 0;
        SettleReload(rig);
        Assert.Contains(startline, Row(rig, 1).infos.Text);
        Assert.Equal(((ISolidColorBrush)Row(rig, 1).bkg.Background!).Color, notstarted);
        Row(rig, 1).status.SelectedIndex = 2;
        SettleReload(rig);
        var sent = rig.Sent("UPDATETASK");
        Assert.Equal(3, sent.Length);
        // The three updates carry the same start, including the one that went back to not started:
        // the stamp is made only while the task has none.
        Assert.All(sent, s => Assert.Equal(started, SentStart(s)));
        Assert.Contains("\u0001done\u0001", sent[2]);
        Assert.Equal(4, rig.Sent("GETTASKS").Length);

        // A status the screen reads as not started is stamped too when the task starts.
        Row(rig, 4).status.SelectedIndex = 1;
        SettleReload(rig);
        Assert.Contains("Démarré le ", Row(rig, 4).infos.Text);
        Assert.Equal(4, rig.Sent("UPDATETASK").Length);
    }

    [AvaloniaFact]
    public void Adding_a_task_keeps_the_editor_open_until_the_back_end_accepts_it()
    {
        using var rig = Open();
        var mt = Controller(rig);
        // A new task has nothing to delete, so that button is hidden. The validate button waits
        // for both a title and a worker, which the next steps supply one at a time.
        rig.app.Click("addbutton");
        Assert.True(rig.Shown("taskpropertiesgroup"));
        Assert.True(rig.Shown("disableallexcepttaskproperties"));
        Assert.False(rig.Shown("buttondeletetask"));
        Assert.False(rig.Shown("buttonvalidatetask"));
        rig.app.Type("iftasktitle", "Accorder le piano");
        Assert.False(rig.Shown("buttonvalidatetask"));
        // Index 2 is worker 9 in userids, the id expected in the command below.
        mt.ddworker.SelectedIndex = 2;
        rig.app.Frame();
        Assert.True(rig.Shown("buttonvalidatetask"));
        rig.app.Type("iftaskdesc", "Avant l'audition");
        rig.app.Capture("tasks-editor");

        // Holding ADDTASK keeps the reply back, so the test can look at the editor after the
        // command has arrived but before it is accepted.
        rig.host.server.Hold("ADDTASK");
        var before = DateTime.Now.AddSeconds(-1);
        rig.app.Click("buttonvalidatetask");
        rig.app.FramesUntil(() => rig.Sent("ADDTASK").Length == 1, what: "ADDTASK received");
        // With the command already received, these frames would show an editor that closes on
        // sending instead of on acceptance.
        rig.app.Frame(5);
        Assert.True(mt.editoropen);
        rig.host.server.Release("ADDTASK");
        SettleReload(rig);

        Assert.False(rig.Shown("taskpropertiesgroup"));
        Assert.False(rig.Shown("disableallexcepttaskproperties"));
        var sent = Assert.Single(rig.Sent("ADDTASK"));
        // Creator 1 comes first, then worker 9. The apostrophe of the description travels doubled,
        // and the empty status means not started.
        Assert.StartsWith("ADDTASK*1*" + VenueTexts.R(1, 9, "Accorder le piano", "Avant l''audition", "", 0), sent);
        // A task that has not started is sent with the default DateTime as its start, not with an
        // empty field.
        Assert.EndsWith("\u00010001-01-01 00:00:00", sent);
        var created = DateTime.ParseExact(sent.Split('\u0001')[6], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.InRange(created, before, DateTime.Now.AddSeconds(1));
        Assert.Equal(2, rig.Sent("GETTASKS").Length);
        // The id is not known in advance, so the row is found by its title; Assert.Single also
        // fails if the task was added twice.
        var added = Row(rig, Assert.Single(mt.rows, r => r.title == "Accorder le piano").taskid);
        Assert.EndsWith("\r\nTraité par Hugo Morel\r\nCréé par Claire Martin", added.infos.Text);
        Assert.Equal(0, added.status.SelectedIndex);

        // The editor opens again with what it last held.
        rig.app.Click("addbutton");
        Assert.Equal("Accorder le piano", rig.app.Find<TextBox>("iftasktitle").Text);
    }

    [AvaloniaFact]
    public void A_failed_add_leaves_the_editor_open_with_what_was_typed()
    {
        // Only ADDTASK is made to fail, so the opening load still works and lists five tasks.
        using var rig = Open(s => s.SetFault("ADDTASK", BackendFault.Unreachable()));
        rig.app.Click("addbutton");
        rig.app.Type("iftasktitle", "Accorder le piano");
        Controller(rig).ddworker.SelectedIndex = 1;
        rig.app.Click("buttonvalidatetask");
        // Settle is enough because a failed add asks for no reload.
        rig.Settle();
        Assert.Single(rig.Sent("ADDTASK"));
        Assert.True(rig.Shown("taskpropertiesgroup"));
        Assert.Equal("Accorder le piano", rig.app.Find<TextBox>("iftasktitle").Text);
        Assert.Equal(SaveFailure.Text("l'ajout de la tâche", "err"), rig.app.Find<TextBlock>("errdlgtxt").Text);
        // The single GETTASKS is the opening load: the failure must not cause another.
        Assert.Single(rig.Sent("GETTASKS"));
        Assert.Equal(5, Controller(rig).rows.Count);
    }

    [AvaloniaFact]
    [Trait("drawing", "skia")] // presses land where real text layout puts the controls
    public void Editing_selects_the_tasks_worker_and_saves_title_description_and_worker()
    {
        using var rig = Open();
        var mt = Controller(rig);

        // The first worker of the list, then the second.
        rig.ClickOn(Row(rig, 1).editbutton);
        // Worker 7 is at index 1 of the choice. The blank option at 0 would mean the task's worker
        // was not found.
        Assert.Equal((1, "Changer deux projecteurs", "Grande salle"), (mt.ddworker.SelectedIndex, rig.app.Find<TextBox>("iftasktitle").Text, rig.app.Find<TextBox>("iftaskdesc").Text));
        Assert.True(rig.Shown("buttondeletetask"));
        Assert.True(rig.Shown("buttonvalidatetask"));
        rig.app.Click("buttoncanceltask");
        Assert.False(rig.Shown("taskpropertiesgroup"));
        rig.ClickOn(Row(rig, 3).editbutton);
        Assert.Equal(2, mt.ddworker.SelectedIndex);
        rig.app.Click("buttoncanceltask");
        Assert.Empty(rig.Sent("UPDATETASK"));

        rig.ClickOn(Row(rig, 1).editbutton);
        // Emptying the title hides the validate button, which matters because an empty title is
        // what the delete command sends.
        rig.Retype("iftasktitle", "");
        Assert.False(rig.Shown("buttonvalidatetask"));
        rig.app.Type("iftasktitle", "Changer trois projecteurs");
        Assert.True(rig.Shown("buttonvalidatetask"));
        mt.ddworker.SelectedIndex = 2;
        rig.app.Click("buttonvalidatetask");
        // Closed at once, before the reply.
        Assert.False(rig.Shown("taskpropertiesgroup"));
        SettleReload(rig);
        // Title and worker are new; creator, description, status and creation date must come back
        // as loaded, since the command carries the whole record. The last field is the default
        // start of a task not yet started.
        Assert.Equal("UPDATETASK*1*" + VenueTexts.R(1, 1, 9, "Changer trois projecteurs", "Grande salle", "", 0, "2025-03-08 09:10:00", "0001-01-01 00:00:00"),
            Assert.Single(rig.Sent("UPDATETASK")));
        Assert.Equal("Changer trois projecteurs", Row(rig, 1).title.Text);
        Assert.Contains("Traité par Hugo Morel", Row(rig, 1).infos.Text);
    }

    [AvaloniaFact]
    public void A_worker_who_is_no_longer_offered_leaves_the_choice_as_it_was()
    {
        using var rig = Open();
        var mt = Controller(rig);
        // Opening task 3 puts the choice on its worker 9, index 2. Cancelling closes the editor
        // but leaves the choice there for the next opening.
        rig.ClickOn(Row(rig, 3).editbutton);
        rig.app.Click("buttoncanceltask");
        // Task 4's worker does not hold ADMIN: the choice stays on the last one made, and saving gives it the task.
        rig.ClickOn(Row(rig, 4).editbutton);
        Assert.Equal(2, mt.ddworker.SelectedIndex);
        rig.app.Click("buttonvalidatetask");
        SettleReload(rig);
        // The field just before the title is the worker: 9 is sent although task 4 was assigned to
        // 10.
        Assert.Contains("\u00019\u0001Réparer la porte\u0001", Assert.Single(rig.Sent("UPDATETASK")));
        Assert.Contains("Traité par Hugo Morel", Row(rig, 4).infos.Text);
    }

    [AvaloniaFact]
    public void Deleting_sends_the_task_with_an_empty_title_without_asking()
    {
        using var rig = Open();
        rig.ClickOn(Row(rig, 2).editbutton);
        rig.app.Click("buttondeletetask");
        Assert.False(rig.Shown("taskpropertiesgroup"));
        // No confirmation dialog appears, so one press on the button is enough to send the
        // deletion.
        Assert.False(rig.Shown("dlgcanvas"));
        SettleReload(rig);
        // Title and description go out empty while creator, worker and status are kept. Deletion
        // uses UPDATETASK, so no separate command is to be looked for.
        Assert.StartsWith("UPDATETASK*1*" + VenueTexts.R(2, 3, 7, "", "", "running"), Assert.Single(rig.Sent("UPDATETASK")));
        Assert.Equal([1, 3, 4, 5], Listed(rig));
        // Checks the back end's own answer too, so a row that was only hidden on the screen would
        // not pass.
        Assert.Null(VenueTexts.Find(rig.venue, "GETTASKS*1", 2));
    }

    /// <summary>
    /// The number is how many GETPEOPLES3 requests are expected. Tasks load first, so when GETTASKS
    /// fails the people are not requested at all; when GETPEOPLES3 fails it has been sent once.
    /// </summary>
    public static TheoryData<string, int> FailedLoads => new()
    {
        { "GETTASKS", 0 },
        { "GETPEOPLES3", 1 },
    };

    [AvaloniaTheory]
    [MemberData(nameof(FailedLoads))]
    public void A_failed_load_shows_nothing_and_stops_the_chain(string word, int userloads)
    {
        using var rig = Open(s => s.SetFault(word, BackendFault.Unreachable()));
        // Extra frames leave time for a retry to show up; the counts below expect none.
        rig.app.Frame(3);
        Assert.Single(rig.Sent("GETTASKS"));
        Assert.Equal(userloads, rig.Sent("GETPEOPLES3").Length);
        // Holds for both cases: even when the tasks arrived, no rows are shown without the people.
        Assert.Empty(Controller(rig).rows);
        Assert.False(rig.Shown("dlgcanvas"));
        // The wait panel must be gone after a failure, otherwise the screen would stay blocked.
        Assert.False(rig.Shown("waitpanel"));
        Assert.True(rig.Shown("addbutton"));
    }

    [AvaloniaFact]
    public void A_failed_edit_keeps_the_editor_open_and_the_listed_task_as_it_was()
    {
        using var rig = Open();
        // The replacement handler answers with an error text, unlike the unreachable fault above:
        // here the command does arrive and is refused.
        rig.host.commands.Register("UPDATETASK", (_, _) => "*ERR*base indisponible");
        var before = rig.cloud.v_tasks.Single(t => t.id == 1).title;
        rig.ClickOn(Row(rig, 1).editbutton);
        rig.Retype("iftasktitle", "Titre repris");
        rig.app.Click("buttonvalidatetask");
        rig.Settle();

        Assert.Single(rig.Sent("UPDATETASK"));
        Assert.Equal(SaveFailure.Text("la modification de la tâche", "*ERR*base indisponible"), rig.app.Find<TextBlock>("errdlgtxt").Text);
        rig.app.Click("errok");
        Assert.True(rig.Shown("taskpropertiesgroup"));
        Assert.Equal("Titre repris", rig.app.Find<TextBox>("iftasktitle").Text);
        // The typed title must not be written into the cached record before acceptance, or the
        // list would show a change the back end refused.
        Assert.Equal(before, rig.cloud.v_tasks.Single(t => t.id == 1).title);

        // The next try goes once the back-end takes it, and the editor closes then.
        rig.host.commands.Register("UPDATETASK", (_, _) => "*OKI*");
        rig.app.Click("buttonvalidatetask");
        rig.Settle();
        Assert.Equal(2, rig.Sent("UPDATETASK").Length);
        Assert.False(rig.Shown("taskpropertiesgroup"));
    }

    [AvaloniaFact]
    public void A_refused_change_is_silent_and_nothing_reloads()
    {
        using var rig = Open();
        rig.host.commands.Register("UPDATETASK", (_, _) => "*ERR*base indisponible");
        // The change is made directly on the row, without the editor, and a refusal on this path
        // shows no dialog.
        Row(rig, 1).status.SelectedIndex = 2;
        rig.Settle();
        rig.app.Frame(3);
        Assert.Single(rig.Sent("UPDATETASK"));
        // Still the opening load alone, so the refusal asked for no reload.
        Assert.Single(rig.Sent("GETTASKS"));
        Assert.False(rig.Shown("dlgcanvas"));
        // The cached record keeps the status put into it until the next load.
        Assert.Equal("done", rig.cloud.v_tasks.Single(t => t.id == 1).status);
        // After the refusal no handler is left behind for 1 under either flag.
        Assert.Null(rig.cloud.HandlersOf(1, true));
        Assert.Null(rig.cloud.HandlersOf(1, false));
    }

    [AvaloniaFact]
    public void A_title_the_back_end_cannot_receive_keeps_the_editor_open_with_a_French_error()
    {
        using var rig = Open();
        rig.ClickOn(Row(rig, 1).editbutton);
        // The asterisk separates the parts of a command, as in "UPDATETASK*1*", so a title holding
        // one is stopped on the screen before anything is sent.
        rig.Retype("iftasktitle", "Projecteurs * 3");
        rig.app.Click("buttonvalidatetask");
        Assert.True(rig.Shown("errdlg"));
        Assert.Equal("Le champ « Titre » ne peut pas contenir le caractère * ni de caractère de contrôle.", rig.app.Find<TextBlock>("errdlgtxt").Text);
        rig.app.Click("errok");
        Assert.True(rig.Shown("taskpropertiesgroup"));
        Assert.Equal("Projecteurs * 3", rig.app.Find<TextBox>("iftasktitle").Text);
        // The cached title is unchanged as well, so a title that fails the check leaves no trace
        // in the list.
        Assert.Equal("Changer deux projecteurs", rig.cloud.v_tasks.Single(t => t.id == 1).title);
        Assert.Empty(rig.Sent("UPDATETASK"));
    }

    [AvaloniaFact]
    public void Back_opens_the_main_menu()
    {
        using var rig = Open();
        rig.app.Click("backbutton");
        // The screen change takes effect over later frames, so the current screen is read only
        // after two of them.
        rig.app.Frame(2);
        Assert.Equal(ScreenCatalog.mainmenu, rig.app.screens.current!.number);
    }

    /// <summary>
    /// Uses the rig's sign-in instead of the venue above, so ids, listed tasks and the single
    /// offered worker come from other data.
    /// </summary>
    [AvaloniaFact]
    public void A_show_manager_signs_in_opens_the_tasks_and_gives_one_to_the_stage_manager()
    {
        using var rig = ScreenRig.SignIn("resa@tanneurs.test", "resa1");
        rig.app.Click("taskbutton");
        // Also waits for the load caused by opening the screen, not just for a reload after a
        // change.
        SettleReload(rig);
        Assert.Equal(ScreenCatalog.tasks, rig.screen.number);
        Assert.Equal([1, 2], Listed(rig));
        Assert.Equal(["", "Léa Fontaine"], Options(Controller(rig).ddworker));
        rig.app.Click("addbutton");
        rig.app.Type("iftasktitle", "Vérifier la console");
        // Index 0 is the blank option, so 1 picks Léa Fontaine, the one worker offered.
        Controller(rig).ddworker.SelectedIndex = 1;
        rig.app.Click("buttonvalidatetask");
        SettleReload(rig);
        var added = Row(rig, Assert.Single(Controller(rig).rows, r => r.title == "Vérifier la console").taskid);
        Assert.EndsWith("\r\nTraité par Léa Fontaine\r\nCréé par Sophie Bernard", added.infos.Text);
    }
}

using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Tasks;

/// <summary>
/// Screen 12: the owner's tasks as coloured rows filtered by creator, worker and status; a row's
/// status changes in place; the editor adds, edits, reassigns and deletes (an update with an empty
/// title). Every accepted change reloads tasks and users; back-end errors are not shown.
/// </summary>
public sealed class maintasks : Behaviour
{
    public const int menuscreen = 1;
    public const double rowheight = 100;
    public const string running = "running", done = "done";

    /// <summary>The first two options of both filters.</summary>
    public const string me = "moi", nofilter = "aucun filtre";

    public const int meoption = 0, nofilteroption = 1;

    private const string datefmt = ScreenFormats.DashedDayTime;
    private static readonly string[] adminword = ["ADMIN"];

    private static readonly IBrush[] backgrounds =
    [
        new SolidColorBrush(Color.FromArgb(100, 87, 189, 197)),
        new SolidColorBrush(Color.FromArgb(100, 197, 163, 87)),
        new SolidColorBrush(Color.FromArgb(100, 87, 197, 125)),
    ];

    private readonly ScreenManager? _screens;
    private readonly Func<DateTime> _now;
    // The listed rows; the virtualising list realises controls for the visible ones only.
    private readonly RowSet<TaskRow> _rows = new(r => r.taskid);
    // Set while the choices are rebuilt: their selection events are not the user's.
    private bool _rebuilding;

    public maintasks(TasksView view, vcloud cloud, dlgbox? dlg, ScreenManager? screens, Func<DateTime>? now = null)
    {
        this.view = view;
        this.cloud = cloud;
        this.dlg = dlg;
        _screens = screens;
        _now = now ?? (() => DateTime.Now);
        taskmodel = () => new taskref(this);
        view.rowslist.Rebuild(() => taskmodel().view);
        view.rowslist.ItemsSource = _rows;
        ddcreatedbyfilter = view.ddcreatedbyfilter;
        ddprocessedbyfilter = view.ddprocessedbyfilter;
        notstartedtoggle = view.notstartedtoggle;
        runningtoggle = view.runningtoggle;
        donetoggle = view.donetoggle;
        taskpropertiesgroup = view.taskpropertiesgroup;
        disableallexcepttaskproperties = view.disableallexcepttaskproperties;
        iftasktitle = view.iftasktitle;
        iftaskdesc = view.iftaskdesc;
        ddworker = view.ddworker;
        buttonvalidatetask = view.buttonvalidatetask;
        buttondeletetask = view.buttondeletetask;

        ddcreatedbyfilter.SelectionChanged += (_, _) => FilterChanged();
        ddprocessedbyfilter.SelectionChanged += (_, _) => FilterChanged();
        notstartedtoggle.IsCheckedChanged += (_, _) => fill();
        runningtoggle.IsCheckedChanged += (_, _) => fill();
        donetoggle.IsCheckedChanged += (_, _) => fill();
        iftasktitle.TextChanged += (_, _) => refreshtaskeditui();
        ddworker.SelectionChanged += (_, _) =>
        {
            if (!_rebuilding) refreshtaskeditui();
        };
        view.addbutton.Click += (_, _) => onaddatask();
        view.backbutton.Click += (_, _) => onback();
        buttonvalidatetask.Click += (_, _) => onvalidatetask();
        buttondeletetask.Click += (_, _) => ondeletetask();
        view.buttoncanceltask.Click += (_, _) => oncanceledittask();
    }

    public TasksView view { get; }

    public vcloud cloud;
    public dlgbox? dlg;

    /// <summary>Polled every frame: redraw the list; reload from the back-end.</summary>
    public int pleasefill, pleasereload;

    /// <summary>Makes one row control; the list makes them for the visible rows and reuses them.</summary>
    public Func<taskref> taskmodel;
    public ComboBox ddcreatedbyfilter, ddprocessedbyfilter;

    /// <summary>One per option of the two filters: -1 "moi", -2 "aucun filtre", then the user ids.</summary>
    public List<int> userids2 = new();

    public CheckBox notstartedtoggle, runningtoggle, donetoggle;
    public Border taskpropertiesgroup, disableallexcepttaskproperties;
    public TextBox iftasktitle, iftaskdesc;
    public ComboBox ddworker;

    /// <summary>One per option of the worker choice: -1 for the empty option, then the user ids.</summary>
    public List<int> userids = new();

    public Button buttonvalidatetask, buttondeletetask;
    public bool addanewtask;
    public int editedtaskid = -1;

    /// <summary>The task being added, until the back-end accepts it.</summary>
    public vcloud.v_task? newtask;

    /// <summary>On while the list sets a row's status, so that the row's change does nothing.</summary>
    public bool freeze;

    /// <summary>The rows listed, in display order (a copy).</summary>
    public IReadOnlyList<TaskRow> rows => _rows.ToList();

    /// <summary>The row control of a listed task, scrolled into view so that the list realises it; null when it is not listed.</summary>
    public taskref? ShowRow(int taskid) => view.rowslist.RowOf(_rows.FirstOrDefault(r => r.taskid == taskid))?.Tag as taskref;

    /// <summary>A row's background for its status.</summary>
    public static IBrush Background(int status) => backgrounds[status];

    public bool editoropen => taskpropertiesgroup.IsVisible;

    public static int statusstrtoint(string? s) => s switch
    {
        running => 1,
        done => 2,
        _ => 0,
    };

    public static string statusinttostr(int s) => s switch
    {
        1 => running,
        2 => done,
        _ => "",
    };

    public override void Start() => reload();

    public override void Update()
    {
        if (pleasefill > 0)
        {
            pleasefill = 0;
            fill();
        }
        if (pleasereload > 0)
        {
            pleasereload = 0;
            reload();
        }
    }

    public override void OnDrop()
    {
        UnsubscribeTasks();
        UnsubscribeUsers();
        UnsubscribeAdd();
        UnsubscribeUpdate();
    }

    public void reload()
    {
        cloud.OnSuccess += gettasksok;
        cloud.OnError += gettaskserr;
        if (cloud.gettasks(login.loginowner) == -1) UnsubscribeTasks();
    }

    public void gettasksok(string s)
    {
        UnsubscribeTasks();
        cloud.parsetasks(s);
        cloud.OnSuccess += getusersok;
        cloud.OnError += getuserserr;
        if (cloud.getusers(login.loginowner) == -1) UnsubscribeUsers();
    }

    public void gettaskserr(string s) => UnsubscribeTasks();

    public void getusersok(string s)
    {
        UnsubscribeUsers();
        cloud.parseusers(s);
        filldds();
        pleasefill++;
    }

    public void getuserserr(string s) => UnsubscribeUsers();

    public void filldds()
    {
        var admins = cloud.v_users.Where(u => vcloud.checkstatus(u.status, adminword)).ToList();
        _rebuilding = true;
        try
        {
            userids2 = [-1, -2, .. admins.Select(u => u.id)];
            Rebuild(ddcreatedbyfilter, [me, nofilter, .. admins.Select(NameOf)], nofilteroption);
            Rebuild(ddprocessedbyfilter, [me, nofilter, .. admins.Select(NameOf)], nofilteroption);
            userids = [-1, .. admins.Select(u => u.id)];
            Rebuild(ddworker, ["", .. admins.Select(NameOf)], 0);
        }
        finally
        {
            _rebuilding = false;
        }
        refreshtaskeditui();
    }

    /// <summary>
    /// Lists the tasks that pass the filters, in the client's order; only the rows of tasks that
    /// changed, came or went are touched, and the scroll position stays.
    /// </summary>
    public void fill()
    {
        if (_rebuilding) return;
        var listed = new List<TaskRow>();
        foreach (var t in cloud.v_tasks)
        {
            var s = statusstrtoint(t.status);
            if (!Listed(s) || !Accepts(ddcreatedbyfilter.SelectedIndex, t.creatorid) || !Accepts(ddprocessedbyfilter.SelectedIndex, t.workerid)) continue;
            listed.Add(new TaskRow(t.id, t.title, t.desc, Infos(t), s));
        }
        _rows.Apply(listed);
    }

    /// <summary>The dates and people line of a row.</summary>
    public string Infos(vcloud.v_task t)
    {
        var text = "Créé le " + t.dtcreation.ToString(datefmt, CultureInfo.InvariantCulture);
        if (t.dtstarted != DateTime.MinValue) text += "\r\nDémarré le " + t.dtstarted.ToString(datefmt, CultureInfo.InvariantCulture);
        var worker = cloud.getuserposfromid(t.workerid);
        if (worker >= 0) text += "\r\nTraité par " + NameOf(cloud.v_users[worker]);
        var creator = cloud.getuserposfromid(t.creatorid);
        if (creator >= 0) text += "\r\nCréé par " + NameOf(cloud.v_users[creator]);
        return text;
    }

    public void onstatuschange(int taskid, int status)
    {
        if (freeze || status < 0 || status > 2) return;
        var pos = cloud.gettaskposfromid(taskid);
        if (pos < 0) return;
        var t = cloud.v_tasks[pos];
        // A status the screen reads as not started counts as not started here too.
        if (status == 1 && statusstrtoint(t.status) == 0) t.dtstarted = _now();
        t.status = statusinttostr(status);
        SendUpdate(t);
    }

    public void onaddatask()
    {
        if (editoropen) return;
        addanewtask = true;
        ShowEditor(true);
        refreshtaskeditui();
    }

    public void onedittask(int taskid)
    {
        var pos = cloud.gettaskposfromid(taskid);
        if (pos < 0) return;
        var t = cloud.v_tasks[pos];
        iftasktitle.Text = t.title;
        iftaskdesc.Text = t.desc;
        for (var i = 1; i < userids.Count && i < ddworker.ItemCount; i++)
        {
            if (userids[i] != t.workerid) continue;
            ddworker.SelectedIndex = i;
            break;
        }
        ShowEditor(true);
        editedtaskid = taskid;
        addanewtask = false;
        refreshtaskeditui();
    }

    public void refreshtaskeditui()
    {
        buttonvalidatetask.IsVisible = (iftasktitle.Text ?? "").Length > 0 && ddworker.SelectedIndex > 0;
        buttondeletetask.IsVisible = !addanewtask;
    }

    public void onvalidatetask()
    {
        // An edit waiting for its answer is not sent twice.
        if (_editsent) return;
        var choice = ddworker.SelectedIndex;
        var title = iftasktitle.Text ?? "";
        if (title.Length == 0 || choice <= 0 || choice >= userids.Count) return;
        var problem = SendableText.FieldsProblem(("Titre", title), ("Description", iftaskdesc.Text));
        if (problem is not null)
        {
            // Nothing typed is lost to a text the back-end could never receive.
            dlg?.errbox(problem);
            return;
        }
        if (addanewtask)
        {
            newtask = new vcloud.v_task
            {
                desc = iftaskdesc.Text ?? "",
                title = title,
                creatorid = login.loginid,
                workerid = userids[choice],
                status = "",
                priority = 0,
                dtcreation = _now(),
                dtstarted = DateTime.MinValue,
            };
            cloud.OnSuccess += onaddtaskok;
            cloud.OnError += onaddtaskerror;
            if (cloud.addtask(newtask, login.loginowner) == -1)
            {
                UnsubscribeAdd();
                dlg?.errbox(SaveFailure.Text("l'ajout de la tâche", cloud.lastrefusal.Length > 0 ? cloud.lastrefusal : "err"));
            }
            return;
        }
        var pos = cloud.gettaskposfromid(editedtaskid);
        if (pos < 0)
        {
            ShowEditor(false);
            return;
        }
        // A copy goes and the editor stays until the answer: a failure loses nothing typed, and
        // the listed task changes with the reload that follows a success.
        var t = cloud.v_tasks[pos].Clone();
        t.title = title;
        t.desc = iftaskdesc.Text ?? "";
        t.workerid = userids[choice];
        _editsent = true;
        if (!SendUpdate(t))
        {
            _editsent = false;
            dlg?.errbox(SaveFailure.Text("la modification de la tâche", cloud.lastrefusal.Length > 0 ? cloud.lastrefusal : "err"));
        }
    }

    // An edit is waiting for its answer, with the editor open.
    private bool _editsent;

    public void onaddtaskok(string s)
    {
        UnsubscribeAdd();
        ShowEditor(false);
        if (newtask is not null) cloud.v_tasks.Add(newtask);
        pleasereload++;
    }

    public void onaddtaskerror(string s)
    {
        UnsubscribeAdd();
        AppServices.log.LogError("onaddtaskerror:" + s);
        dlg?.errbox(SaveFailure.Text("l'ajout de la tâche", s));
    }

    public void ondeletetask()
    {
        var pos = cloud.gettaskposfromid(editedtaskid);
        if (pos >= 0)
        {
            cloud.v_tasks[pos].title = "";
            SendUpdate(cloud.v_tasks[pos]);
        }
        ShowEditor(false);
    }

    public void oncanceledittask() => ShowEditor(false);

    public void onupdatetaskok(string s)
    {
        UnsubscribeUpdate();
        if (_editsent)
        {
            _editsent = false;
            ShowEditor(false);
        }
        pleasereload++;
    }

    public void onupdatetaskerr(string s)
    {
        UnsubscribeUpdate();
        AppServices.log.LogError("onupdatetaskerr:" + s);
        if (!_editsent) return;
        _editsent = false;
        dlg?.errbox(SaveFailure.Text("la modification de la tâche", s));
    }

    public void onback() => _screens?.load(menuscreen);

    public static string NameOf(vcloud.v_user u) => u.firstname + " " + u.lastname;

    private bool SendUpdate(vcloud.v_task t)
    {
        cloud.OnSuccess += onupdatetaskok;
        cloud.OnError += onupdatetaskerr;
        if (cloud.updatetask(t, login.loginowner) != -1) return true;
        UnsubscribeUpdate();
        return false;
    }

    private bool Listed(int status) => status switch
    {
        0 => notstartedtoggle.IsChecked == true,
        1 => runningtoggle.IsChecked == true,
        _ => donetoggle.IsChecked == true,
    };

    private bool Accepts(int option, int id)
    {
        if (option == meoption) return id == login.loginid;
        if (option >= 2 && option < userids2.Count) return id == userids2[option];
        return true;
    }

    private void FilterChanged()
    {
        if (!_rebuilding) fill();
    }

    private void ShowEditor(bool shown)
    {
        taskpropertiesgroup.IsVisible = shown;
        disableallexcepttaskproperties.IsVisible = shown;
    }

    // New options in place of the old, the selection kept at its place in the list (or the
    // fallback when the list no longer reaches it, or nothing was chosen yet).
    private static void Rebuild(ComboBox box, IReadOnlyList<string> options, int fallback)
    {
        var keep = box.SelectedIndex;
        box.Items.Clear();
        foreach (var o in options) box.Items.Add(o);
        box.SelectedIndex = keep >= 0 && keep < options.Count ? keep : fallback;
    }

    private void UnsubscribeTasks()
    {
        cloud.OnSuccess -= gettasksok;
        cloud.OnError -= gettaskserr;
    }

    private void UnsubscribeUsers()
    {
        cloud.OnSuccess -= getusersok;
        cloud.OnError -= getuserserr;
    }

    private void UnsubscribeAdd()
    {
        cloud.OnSuccess -= onaddtaskok;
        cloud.OnError -= onaddtaskerror;
    }

    private void UnsubscribeUpdate()
    {
        cloud.OnSuccess -= onupdatetaskok;
        cloud.OnError -= onupdatetaskerr;
    }
}

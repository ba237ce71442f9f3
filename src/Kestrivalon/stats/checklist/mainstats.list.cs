using System.Collections.ObjectModel;
using System.Globalization;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

// The statistics list view: set-up, the frame step that schedules its three step-wise tasks (the
// list, the figures once the list is loaded, the change poll every 5 seconds once both are), the
// fixed-rate step, its buttons and its teardown.
public partial class mainstats
{
    public const int mainmenu = 1;
    public const long listgiveupms = 60_000, listpollspacingms = 5_000;
    public const double listarrowstep = 2, newestarrowstep = 0.5;
    public const string listdateformat = ScreenFormats.DayTime;

    private ScreenManager? _screens;
    private readonly HeldKeys _keys = new();
    private StepTask? _listtask, _figurestask, _polltask;

    /// <summary>The list view, when the screen lays one out; without it this controller runs no list.</summary>
    public StatsListView? listview { get; private set; }

    /// <summary>The rows, in list order; the view shows them through a virtualised list.</summary>
    public ObservableCollection<refstatline> rows { get; } = new();

    public refstatline totals => listview!.totals;

    public int showliststat, resaliststat, scanstat;
    public int inrefresh, inrefresh2, inscan;
    public long lastrefreshtime, lastrefreshtime2, lastscantime, lastscantimelaunched;
    public int getshowok, getroomsok, getusersok, getcompaniesok;
    public int dirtycount, godirtycount, odirtycount;
    public bool up, down, right, left;

    /// <summary>The last reload request this view honoured (the dashboard honours the same ones).</summary>
    public long reloadseen;

    /// <summary>Failed list loads in a row, and the tick count before which the next one waits.</summary>
    public int listfailures;
    public long listretryat;

    /// <summary>Makes a new row; the screen's layout may replace it.</summary>
    public Func<refstatline> linemodel { get; set; } = () => new refstatline("row");

    private long now => loop?.clock.NowMs ?? 0;

    /// <summary>Gives this controller its list view; called while the screen is built.</summary>
    public void AttachList(StatsListView view, ScreenManager? screens)
    {
        listview = view;
        _screens = screens;
        view.rows.ItemsSource = rows;
        view.backbutton.Click += (_, _) => onback();
        view.reloadbutton.Click += (_, _) => plesedorefresh();
        view.refreshbutton.Click += (_, _) => dorefresh();
        view.dashboardbutton.Click += (_, _) => view.Show(false);
        _keys.Follow(view);
    }

    public override void Start()
    {
        if (listview is null) return;
        AppServices.keepawake.Enable();
        lastscantimelaunched = now;
        listview.startdatefilter.Text = StatsTime.Now.AddDays(-15).ToString(listdateformat, mainstatsnewv2.french);
        statshandoff.pleaserefresh = false;
        reloadseen = statshandoff.requests;
    }

    /// <summary>
    /// The list works while it is shown, beside the dashboard under it; hidden it asks the back-end
    /// nothing. Reload requests made meanwhile are honoured when it is shown again.
    /// </summary>
    public override void Update()
    {
        if (listview is not { IsVisible: true }) return;
        var t = now;
        totals.dirtycounttxt.Text = string.Join(" ", new long[] { godirtycount, odirtycount, showliststat, resaliststat, scanstat, lastscantime, lastscantimelaunched, dirtycount }
            .Select(v => v.ToString(CultureInfo.InvariantCulture)));
        up = _keys.up;
        down = _keys.down;
        right = _keys.right;
        left = _keys.left;
        listview.lastreservesobj.IsVisible = true;
        ScheduleList(t);
        if (showliststat == 2) ScheduleFigures(t);
        if (t >= lastscantimelaunched + listpollspacingms && showliststat == 2 && resaliststat == 2) SchedulePoll(t);
    }

    private void ScheduleList(long t)
    {
        if (showliststat == 2 && resaliststat == 2 && statshandoff.honour(ref reloadseen))
        {
            // A poll still waiting for its reply would otherwise keep the next one from starting.
            GiveUpPoll();
            scanstat = showliststat = resaliststat = 0;
            StartList();
            return;
        }
        if (showliststat == 1)
        {
            if (t >= lastrefreshtime + listgiveupms)
            {
                GiveUpList();
                showliststat = 0;
            }
        }
        else if (showliststat <= 0)
        {
            // After a failure the next try waits a little longer each time, as the dashboard's.
            if (showliststat == -1 && t < listretryat) return;
            StartList();
        }
    }

    private void StartList()
    {
        // A load starting now answers every request made so far (one made while the list was hidden too).
        reloadseen = statshandoff.requests;
        showliststat = 1;
        _listtask = StartCoroutine(refresh());
    }

    private void ScheduleFigures(long t)
    {
        if (resaliststat == 1)
        {
            if (t >= lastrefreshtime2 + listgiveupms)
            {
                GiveUpFigures();
                resaliststat = 0;
            }
        }
        else if (resaliststat <= 0)
        {
            resaliststat = 1;
            _figurestask = StartCoroutine(refresh2());
        }
    }

    private void SchedulePoll(long t)
    {
        if (scanstat is 0 or 2)
        {
            lastscantimelaunched = t;
            scanstat = 1;
            _polltask = StartCoroutine(scan());
        }
        else if (scanstat == 1 && t >= lastscantime + listgiveupms)
        {
            GiveUpPoll();
            scanstat = 0;
        }
    }

    public override void FixedUpdate()
    {
        if (listview is not { IsVisible: true }) return;
        listview.curdt.Text = StatsTime.Now.ToString(ScreenFormats.DayTimeMs, mainstatsnewv2.french);
        if (listview.rowsscroll is { } scroll)
        {
            if (down) scroll.Offset = scroll.Offset.WithY(scroll.Offset.Y + listarrowstep);
            if (up) scroll.Offset = scroll.Offset.WithY(Math.Max(0, scroll.Offset.Y - listarrowstep));
        }
        var newest = listview.lastrscroll;
        if (right) newest.Offset = newest.Offset.WithY(newest.Offset.Y + newestarrowstep);
        if (left) newest.Offset = newest.Offset.WithY(Math.Max(0, newest.Offset.Y - newestarrowstep));
    }

    /// <summary>Runs the list and then the figures again from the next frame; the poll is left as it is.</summary>
    public void dorefresh()
    {
        showliststat = 0;
        resaliststat = 0;
        listretryat = 0;
    }

    public void plesedorefresh() => statshandoff.pleaserefresh = true;

    public void onback() => _screens?.load(mainmenu);

    /// <summary>Ends the list's tasks with their handlers and takes the rows away.</summary>
    private void DropList()
    {
        if (listview is null) return;
        _keys.Listen(null);
        GiveUpList();
        GiveUpFigures();
        GiveUpPoll();
        RemoveRows();
    }
}

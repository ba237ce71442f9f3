using System.Collections.ObjectModel;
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
    public const double listarrowstep = 2, newestarrowstep = 0.5;
    public const string listdateformat = ScreenFormats.DayTime;

    private ScreenManager? _screens;
    private readonly HeldKeys _keys = new();

    /// <summary>The list view, when the screen lays one out; without it this controller runs no list.</summary>
    public StatsListView? listview { get; private set; }

    /// <summary>The rows, in list order; the view shows them through a virtualised list.</summary>
    public ObservableCollection<refstatline> rows { get; } = new();

    public refstatline totals => listview!.totals;

    public bool up, down, right, left;

    /// <summary>Makes a new row; the screen's layout may replace it.</summary>
    public Func<refstatline> linemodel { get; set; } = () => new refstatline("row");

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
        totals.dirtycounttxt.Text = stateline;
        up = _keys.up;
        down = _keys.down;
        right = _keys.right;
        left = _keys.left;
        listview.lastreservesobj.IsVisible = true;
        Schedule(t);
    }

    protected override void BeforeList(bool reload)
    {
        // A poll still waiting for its reply would otherwise keep the next one from starting.
        if (reload) GiveUpPoll();
        // A load starting now answers every request made so far (one made while the list was hidden too).
        reloadseen = statshandoff.requests;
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

using System.Globalization;
using Avalonia.Input;
using Avalonia.Interactivity;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Stats;

/// <summary>
/// The statistics dashboard: the current owner's shows of a period as one line per day and one
/// tile per show. Its frame step schedules three step-wise tasks: the list (lists, then lines and
/// tiles), the figures once the list is loaded, and the change poll every 5 seconds once both are.
/// </summary>
public sealed partial class mainstatsnewv2 : StatsTasks
{
    public const int mainmenu = 1;
    public const long displayreloadms = 60_000;
    public const double lineheight = 200;
    public const string dateformat = ScreenFormats.DayTime;
    public const string displayuserkey = "StatsDisplayUser";
    public const string fixedperiodkey = "StatsFixedPeriod";

    private static readonly string[] allowners = ["SCANALLOWNERS"];
    private static readonly string[] allrights = ["ALL"];
    public static readonly CultureInfo french = ScreenFormats.French;

    private readonly StatsDashboardView _view;
    private readonly ScreenManager? _screens;
    private bool _fillingowners;

    public mainstatsnewv2(StatsDashboardView view, vcloud cloud, dlgbox dlg, mainstats ms, ScreenManager? screens) : base(cloud)
    {
        _view = view;
        this.dlg = dlg;
        this.ms = ms;
        _screens = screens;
        view.backbutton.Click += (_, _) => onback();
        view.refreshbutton.Click += (_, _) => plesedorefresh();
        view.predefdd.SelectionChanged += (_, _) => onpredef();
        // Choosing the preset already shown changes no selection, yet the user asks for its dates again.
        view.predefdd.AddHandler(InputElement.PointerReleasedEvent, OnPresetReleased, RoutingStrategies.Tunnel, handledEventsToo: true);
        view.predefdd.AddHandler(InputElement.KeyDownEvent, OnPresetKey, RoutingStrategies.Tunnel, handledEventsToo: true);
        view.ddownerslist.SelectionChanged += (_, _) => { if (!_fillingowners) onddownerchange(); };
        view.modefilter.SelectionChanged += (_, _) => onmodechange();
        view.dddisplaymode.SelectionChanged += (_, _) => displaymodechange();
        // Arrow keys are read as held keys from the window, whatever has the focus (or nothing).
        _keys.Follow(view);
        var build = AppServices.build;
        displayuser = build.GetInt(displayuserkey, -1);
        fixedperiod1 = FixedPeriod(build, 1, new DateTime(2025, 7, 4), new DateTime(2025, 7, 27, 23, 59, 59));
        fixedperiod2 = FixedPeriod(build, 2, new DateTime(2026, 7, 3), new DateTime(2026, 7, 26, 23, 59, 59));
    }

    public dlgbox dlg { get; }
    public mainstats ms { get; }
    public StatsDashboardView view => _view;

    /// <summary>The user whose dashboard reloads itself every minute (-1 none).</summary>
    public int displayuser { get; set; }

    public (DateTime start, DateTime end) fixedperiod1 { get; set; }
    public (DateTime start, DateTime end) fixedperiod2 { get; set; }

    /// <summary>Makes a new day line; the screen's layout may replace it.</summary>
    public Func<onelineref> linemodel { get; set; } = () => new onelineref();

    /// <summary>Makes a new tile; the screen's layout may replace it.</summary>
    public Func<oneshowitemref> showitemmodel { get; set; } = () => new oneshowitemref();

    /// <summary>Game-controller button 1 held, from the platform's controller unless a test gives its own.</summary>
    public Func<bool> readokbutton { get; set; } = static () => AppServices.controller.firstbuttonheld;

    /// <summary>The chime the figures ask for when a new reservation came in.</summary>
    public static readonly SoundClip AS = SoundClip.Tones("ding", 0.5f, new SoundClip.Note(1318.5, 110), new SoundClip.Note(1760, 280));

    public long lastservicerefresh;
    public int saveowner;
    public bool up, down;
    public bool okbutton, lokbutton;
    public bool pleaseding;

    /// <summary>The day lines of the last list, in screen order.</summary>
    public List<onelineref> lines { get; } = new();

    /// <summary>Every tile, line after line, tile after tile.</summary>
    public IEnumerable<oneshowitemref> tiles => lines.SelectMany(l => l.tiles);

    private readonly HeldKeys _keys = new();

    private void OnPresetReleased(object? sender, PointerReleasedEventArgs e)
    {
        if (_view.predefdd.IsDropDownOpen && Chosen(e.Source) == _view.predefdd.SelectedIndex) onpredef();
    }

    private void OnPresetKey(object? sender, KeyEventArgs e)
    {
        if (e.Key is not (Avalonia.Input.Key.Enter or Avalonia.Input.Key.Space) || !_view.predefdd.IsDropDownOpen) return;
        var focused = TopLevel.GetTopLevel(_view)?.FocusManager?.GetFocusedElement();
        if (Chosen(focused) == _view.predefdd.SelectedIndex) onpredef();
    }

    // The position of the preset entry the control lies in, or -1.
    private int Chosen(object? source)
    {
        for (var v = source as Avalonia.Visual; v is not null; v = Avalonia.VisualTree.VisualExtensions.GetVisualParent(v))
            if (v is ComboBoxItem item) return _view.predefdd.IndexFromContainer(item);
        return -1;
    }

    private static (DateTime, DateTime) FixedPeriod(BuildSettings b, int n, DateTime start, DateTime end)
    {
        static DateTime Read(string text, DateTime fallback) =>
            DateTime.TryParseExact(text, dateformat, french, DateTimeStyles.None, out var d) ? d : fallback;
        return (Read(b.Get(fixedperiodkey + n + "Start"), start), Read(b.Get(fixedperiodkey + n + "End"), end));
    }

    public override void Start()
    {
        lastservicerefresh = now;
        saveowner = login.loginowner;
        if (vcloud.checkstatus(login.loginstatus, allowners) && vcloud.v_owners.Count > 0)
        {
            _fillingowners = true;
            _view.ddownerslist.ItemsSource = null;
            _view.ddownerslist.Items.Clear();
            foreach (var o in vcloud.v_owners) _view.ddownerslist.Items.Add(o.name);
            _view.ddownerslist.SelectedIndex = vcloud.v_owners.FindLastIndex(o => o.id == login.loginowner);
            _fillingowners = false;
            _view.ddownerslist.IsVisible = true;
        }
        lastscantimelaunched = now;
        AppServices.keepawake.Enable();
        var today = StatsTime.Now.Date;
        _view.startdatefilter.Text = today.AddDays(-8).ToString(dateformat, french);
        _view.enddatefilter.Text = today.AddDays(16).AddSeconds(-1).ToString(dateformat, french);
        // The layout already shows the default preset, whose dates are those just written.
        _view.predefdd.SelectedIndex = StatsDashboardView.defaultpreset;
        statshandoff.pleaserefresh = false;
        reloadseen = statshandoff.requests;
    }

    /// <summary>Applies the chosen preset's dates and asks for a reload; an entry outside 0 to 7 does nothing.</summary>
    public void onpredef()
    {
        var period = DashboardPeriods.Of(_view.predefdd.SelectedIndex, StatsTime.Now, fixedperiod1, fixedperiod2);
        if (period is not { } p) return;
        _view.startdatefilter.Text = p.start.ToString(dateformat, french);
        _view.enddatefilter.Text = p.end.ToString(dateformat, french);
        statshandoff.pleaserefresh = true;
    }

    /// <summary>Works for the chosen owner from now on (the owner's name stays) and asks for a reload.</summary>
    public void onddownerchange()
    {
        var k = _view.ddownerslist.SelectedIndex;
        if (k < 0 || k >= vcloud.v_owners.Count) return;
        login.loginowner = vcloud.v_owners[k].id;
        statshandoff.pleaserefresh = true;
    }

    public void onmodechange() => statshandoff.pleaserefresh = true;

    public void displaymodechange()
    {
        var m = _view.dddisplaymode.SelectedIndex;
        if (m == 1) _view.lastresabig.IsVisible = true;
        else if (m == 0) _view.lastresabig.IsVisible = false;
        statshandoff.pleaserefresh = true;
    }

    /// <summary>Runs the list and then the figures again from the next frame; the poll is left as it is.</summary>
    public void dorefresh()
    {
        showliststat = 0;
        resaliststat = 0;
    }

    public void plesedorefresh() => statshandoff.pleaserefresh = true;

    public void onback()
    {
        login.loginowner = saveowner;
        _screens?.load(mainmenu);
    }

    // Leaving by any road (the menu, a sign-out, another screen loaded) gives the owner back.
    public override void OnDrop()
    {
        login.loginowner = saveowner;
        _keys.Listen(null);
        GiveUpList();
        GiveUpPoll();
        CloseQuotaRows();
        RemoveLines();
    }
}

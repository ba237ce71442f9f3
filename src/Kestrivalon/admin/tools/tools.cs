using System.Text;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Admin.Tools;

/// <summary>
/// Screen 8: runs one read-only integrity check on the current owner's data and writes what it
/// finds, with colours, into the result text. Nothing is changed on the back-end.
/// </summary>
public sealed partial class tools : Behaviour
{
    public const int mainmenu = 1;

    /// <summary>The checks of <see cref="type"/>.</summary>
    public const int journalcheck = 0, reservecheck = 1, tariffcheck = 2, showcheck = 3;

    /// <summary>
    /// The device's wall clock, for the recent window. Tests fix it; the frame clock is a tick
    /// count and knows no date.
    /// </summary>
    internal static TimeProvider wallclock { get; set; } = TimeProvider.System;

    private readonly ScreenManager _screens;
    private readonly StringBuilder _text = new();
    // The lines shown, and where the last of them starts in the text: appends extend it or add lines.
    private readonly RowSet<ResultLine> _lines = new(l => l.index);
    private int _laststart;
    private bool _textchanged;
    private StepTask? _run;

    public tools(ToolsView view, vcloud cloud, ScreenManager screens)
    {
        this.cloud = cloud;
        _screens = screens;
        results = view.results;
        type = view.type;
        doitbutton = view.doitbutton;
        stopbutton = view.stopbutton;
        results.ItemsSource = _lines;
        doitbutton.Click += (_, _) => doit();
        stopbutton.Click += (_, _) => stop();
        view.backbutton.Click += (_, _) => onback();
    }

    public vcloud cloud { get; }

    /// <summary>Shows <see cref="resultstext"/> line by line; the text is published once a frame.</summary>
    public VirtualList results { get; }

    /// <summary>The lines shown (a copy).</summary>
    public IReadOnlyList<ResultLine> lines => _lines.ToList();

    public ComboBox type { get; }

    public Button doitbutton { get; }

    public Button stopbutton { get; }

    /// <summary>A stop was requested during the current run.</summary>
    public bool pleasestop;

    /// <summary>Reply flags of the rooms, shows, journal and reservations requests: 0 waiting, 1 success, -1 failure.</summary>
    public int getroomsok, getshowok, gettok, getrok;

    /// <summary>The result text as written, tags included.</summary>
    public string resultstext => _text.ToString();

    /// <summary>True while a run goes on.</summary>
    public bool running => _run is { done: false };

    private static DebugLog log => AppServices.log;

    public override void Start() => ShowIdle();

    // What was appended is shown once a frame at most, and only it: a check that finds thousands
    // of faults appends thousands of times.
    public override void LateUpdate()
    {
        if (!_textchanged) return;
        _textchanged = false;
        var pieces = _text.ToString(_laststart, _text.Length - _laststart).Split('\n');
        var first = Math.Max(0, _lines.Count - 1);
        _laststart = _text.Length - pieces[^1].Length;
        if (pieces.Length > 64)
        {
            // Many lines at once: one reset costs less than an event per line.
            _lines.ResetTo([.. _lines.Take(first), .. pieces.Select((p, k) => new ResultLine(first + k, p))]);
        }
        else
        {
            if (_lines.Count == 0) _lines.Add(new ResultLine(0, pieces[0]));
            else if (_lines[^1].markup != pieces[0]) _lines[^1] = new ResultLine(first, pieces[0]);
            for (var k = 1; k < pieces.Length; k++) _lines.Add(new ResultLine(first + k, pieces[k]));
        }
        results.ScrollIntoView(_lines.Count - 1);
    }

    public override void OnDrop()
    {
        cloud.OnSuccess -= ongrook;
        cloud.OnError -= ongroerr;
        cloud.OnSuccess -= ongsok;
        cloud.OnError -= ongserr;
        cloud.OnSuccess -= ongtook;
        cloud.OnError -= ongtoerr;
        cloud.OnSuccess -= ongrok;
        cloud.OnError -= ongrerr;
    }

    /// <summary>Start button: runs the chosen check. Pressed again while a run goes on, it does nothing.</summary>
    public void doit()
    {
        if (running || !alive) return;
        doitbutton.IsVisible = false;
        stopbutton.IsVisible = true;
        // The run checks what was chosen when it started.
        type.IsEnabled = false;
        pleasestop = false;
        _run = StartCoroutine(process());
    }

    /// <summary>Stop button: the run stops at its next stopping point.</summary>
    public void stop()
    {
        stopbutton.IsVisible = false;
        pleasestop = true;
        Append("\nArrêt demandé...");
    }

    public void onback() => _screens.load(mainmenu);

    /// <summary>The show as findings name it: its name, the room's short name (empty when unknown) and its date.</summary>
    public string fullshowname(int position)
    {
        var show = cloud.v_shows[position];
        var room = cloud.getroomposfromid(show.room);
        return show.showname + " " + (room < 0 ? "" : cloud.v_rooms[room].shortname) + " " + FieldWriter.FrenchDate(show.dt);
    }

    public void ongrook(string s)
    {
        cloud.OnSuccess -= ongrook;
        cloud.OnError -= ongroerr;
        cloud.parserooms(s);
        getroomsok = 1;
    }

    public void ongroerr(string s)
    {
        cloud.OnSuccess -= ongrook;
        cloud.OnError -= ongroerr;
        log.LogError("ongroerr:" + s);
        getroomsok = -1;
    }

    public void ongsok(string s)
    {
        cloud.OnSuccess -= ongsok;
        cloud.OnError -= ongserr;
        cloud.parseshows(s);
        cloud.sortshowbydate();
        getshowok = 1;
    }

    public void ongserr(string s)
    {
        cloud.OnSuccess -= ongsok;
        cloud.OnError -= ongserr;
        log.LogError("ongserr:" + s);
        getshowok = -1;
    }

    public void ongtook(string s)
    {
        cloud.OnSuccess -= ongtook;
        cloud.OnError -= ongtoerr;
        cloud.parsejournaux(s);
        gettok = 1;
    }

    public void ongtoerr(string s)
    {
        cloud.OnSuccess -= ongtook;
        cloud.OnError -= ongtoerr;
        log.LogError("ongtoerr:" + s);
        gettok = -1;
    }

    public void ongrok(string s)
    {
        cloud.OnSuccess -= ongrok;
        cloud.OnError -= ongrerr;
        cloud.parsereserves(s, 0);
        getrok = 1;
    }

    public void ongrerr(string s)
    {
        cloud.OnSuccess -= ongrok;
        cloud.OnError -= ongrerr;
        log.LogError("ongrerr:" + s);
        getrok = -1;
    }

    private void ShowIdle()
    {
        doitbutton.IsVisible = true;
        stopbutton.IsVisible = false;
        type.IsEnabled = true;
    }

    private void SetResults(string markup)
    {
        _text.Clear().Append(markup);
        _lines.ResetTo([]);
        _laststart = 0;
        _textchanged = true;
    }

    private void Append(string markup)
    {
        _text.Append(markup);
        _textchanged = true;
    }
}

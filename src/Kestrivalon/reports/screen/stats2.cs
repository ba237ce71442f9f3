using System.Globalization;
using System.Text;
using Avalonia.Input;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Stats;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Reports;

/// <summary>
/// Screen 7: the report kind, the period and the filters; asks for a run a second after the
/// last change, runs at most one at a time, and hosts the viewer that shows the result. A user
/// whose rights hold "SACEM" gets only the authors'-rights declaration and may only sign out.
/// </summary>
public sealed partial class stats2 : Behaviour, IReportScreen, IReportHost
{
    public const int signinscreen = 0, mainmenuscreen = 1;

    /// <summary>A run starts once this long has passed since the last request for one.</summary>
    public const long refreshdelayms = 1_000;

    private static readonly string[] sacem = ["SACEM"];
    private static readonly CultureInfo FR = stats2ux.FR;

    private readonly ReportsView _view;
    private readonly ScreenManager _screens;
    private StepTask? _task;
    private ReportRun? _run;

    public stats2(ReportsView view, vcloud cloud, stats2ux? viewer, ScreenManager screens)
    {
        _view = view;
        this.cloud = cloud;
        ux = viewer;
        _screens = screens;
        openingbasictext = view.resultsbasictext.Text ?? "";
        basictext = openingbasictext;
        view.copybutton.Click += (_, _) => oncopy();
        view.backbutton.Click += (_, _) => onback();
        view.signoutbutton.Click += (_, _) => onsignout();
    }

    public RichTextLabel results => _view.results;

    TextBlock IReportScreen.results => _view.results;

    public string basictext { get; set; } = "";

    public string openingbasictext { get; }

    string IReportHost.declarationbox
    {
        get => resultsbasictext.Text ?? "";
        set => resultsbasictext.Text = value;
    }

    string IReportHost.starttext => startdatefilter.Text ?? "";

    string IReportHost.endtext => enddatefilter.Text ?? "";

    string IReportHost.showfiltertext => showfilter.Text ?? "";

    string IReportHost.roomfiltertext => roomfilter.Text ?? "";

    public TextBox resultsbasictext => _view.resultsbasictext;

    Control? IReportScreen.resultsbasictext => _view.resultsbasictext;

    public Button backbutton => _view.backbutton;

    public Button copybutton => _view.copybutton;

    public Button signoutbutton => _view.signoutbutton;

    public TextBox showfilter => _view.showfilter;

    public TextBox roomfilter => _view.roomfilter;

    public TextBox startdatefilter => _view.startdatefilter;

    public TextBox enddatefilter => _view.enddatefilter;

    public ComboBox type => _view.type;

    ComboBox? IReportScreen.type => _view.type;

    public Panel canvas => _view;

    public ComboBox ddemetteurcontrat => _view.ddemetteurcontrat;

    string IReportHost.issuertext => ddemetteurcontrat.SelectedItem as string ?? "";

    /// <summary>A run has been asked for and has not started yet.</summary>
    public bool pleaserefresh;

    /// <summary>The frame clock's time of the last request for a run.</summary>
    public long pleaserefreshtime;

    /// <summary>A run is under way.</summary>
    public bool inrefresh { get; private set; }

    public vcloud cloud { get; }

    /// <summary>Load flags: 0 pending, 1 loaded, -1 failed.</summary>
    public int getshowok, getcompanyok, getresok, getroomsok, getpeoplesok, getscok, getgpmok, gettok;

    /// <summary>The report under construction.</summary>
    public StringBuilder rsb { get; } = new();

    /// <summary>The report viewer; none when it could not be built.</summary>
    public stats2ux? ux { get; private set; }

    /// <summary>The text last handed to the viewer or the plain report box.</summary>
    public string lastreport = "";

    /// <summary>The per-show ticket statistics of this screen.</summary>
    public showstats stats { get; } = new();

    /// <summary>The run under way or the last one.</summary>
    public ReportRun? run => _run;

    /// <summary>The kind chosen: the position of the kind choice's entry.</summary>
    public int kind => type.SelectedIndex;

    public bool issacem => vcloud.checkstatus(login.loginstatus, sacem);

    private long now => loop?.clock.NowMs ?? AppServices.clock.NowMs;

    private static DebugLog log => AppServices.log;

    public override void Start()
    {
        try
        {
            ux?.init(this);
        }
        catch (Exception e)
        {
            log.LogError("stats2ux: " + e.Message);
            if (ux?.viewroot is { } built) built.IsVisible = false;
            if (ux is not null) ux.enabled = false;
            ux = null;
            results.IsVisible = true;
        }
        if (issacem)
        {
            copybutton.IsVisible = false;
            backbutton.IsVisible = false;
            type.IsVisible = false;
            type.SelectedIndex = ReportKinds.declaration;
            signoutbutton.IsVisible = true;
            showdeclaration(true);
        }
        var today = stats2ux.now().Date;
        startdatefilter.Text = today.ToString(FieldWriter.FrenchDateFormat, FR);
        enddatefilter.Text = today.AddDays(1).AddSeconds(-1).ToString(FieldWriter.FrenchDateFormat, FR);
        type.SelectionChanged += (_, _) => refresh();
        showfilter.TextChanged += (_, _) => refresh();
        roomfilter.TextChanged += (_, _) => refresh();
        if (ux is not null) ux.onendedit += (_, _) => refresh();
        else
        {
            foreach (var field in new[] { startdatefilter, enddatefilter })
            {
                field.LostFocus += (_, _) => refresh();
                field.KeyDown += (_, e) =>
                {
                    if (e.Key is Key.Enter or Key.Return) refresh();
                };
            }
        }
        refresh();
    }

    /// <summary>Asks for a new run; runs asked for within a second of each other give one.</summary>
    public void refresh()
    {
        ddemetteurcontrat.IsVisible = kind is 0 or 9;
        if (kind != ReportKinds.declaration && !issacem) showdeclaration(false);
        var start = ReportRun.readdate(startdatefilter.Text) ?? DateTime.MinValue;
        var end = ReportRun.readdate(enddatefilter.Text) ?? DateTime.MinValue;
        if (issacem)
        {
            // The declaration covers 2025 onwards, up to now.
            if (start.Year <= 2024) startdatefilter.Text = "1/1/2025 00:00:00";
            if (end.Year <= 2024) enddatefilter.Text = "1/1/2025 23:59:59";
            else if (end > stats2ux.now()) enddatefilter.Text = stats2ux.now().ToString(FieldWriter.FrenchDateFormat, FR);
        }
        pleaserefresh = true;
        pleaserefreshtime = now;
    }

    public override void Update()
    {
        if (inrefresh && _task is { done: true } && _run is { ended: false })
        {
            // The run stopped on a fault of its own: say so rather than wait for ever.
            _run.fail("Erreur lors de la génération de l'état");
            endrun(_run);
        }
        if (!pleaserefresh || inrefresh) return;
        if (now - pleaserefreshtime <= refreshdelayms) return;
        pleaserefresh = false;
        inrefresh = true;
        _task = StartCoroutine(dorefresh());
    }

    /// <summary>The step-wise task of one run.</summary>
    public System.Collections.IEnumerator dorefresh()
    {
        _run = new ReportRun(this);
        return _run.dorefresh();
    }

    public void endrun(ReportRun ended)
    {
        if (ended != _run) return;
        inrefresh = false;
        rflush();
    }

    public void forcedeclaration()
    {
        type.IsVisible = false;
        type.SelectedIndex = ReportKinds.declaration;
    }

    public void showdeclaration(bool declaration)
    {
        resultsbasictext.IsVisible = declaration;
        if (ux is null) results.IsVisible = !declaration;
    }

    // ---- output channel ----

    public void rprogress(float fraction, string label)
    {
        if (ux is { ready: true }) ux.progress(fraction, label);
    }

    public void rflush()
    {
        lastreport = rsb.ToString();
        if (ux is { ready: true }) ux.settext(lastreport);
        else results.Markup = lastreport;
    }

    public void rlate(string line) => (loop ?? AppServices.loop)?.Post(() =>
    {
        rsb.Append(line);
        // A run under way shows it with the rest of its text when it ends.
        if (!inrefresh) rflush();
    });

    public void rset(string t)
    {
        rsb.Clear().Append(t);
        rflush();
    }

    // ---- buttons ----

    public void oncopy()
    {
        var text = kind == ReportKinds.declaration ? basictext : RichText.Strip(ux is not null ? lastreport : results.Markup);
        _ = AppServices.clipboard.SetTextAsync(text).ContinueWith(
            t => AppServices.log.LogWarning("copie : " + t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public void onback() => _screens.load(mainmenuscreen);

    /// <summary>The way out of a user held on this screen: back to sign-in, the signed-in state cleared.</summary>
    public void onsignout()
    {
        login.ResetSignedInState();
        _screens.load(signinscreen);
    }
}

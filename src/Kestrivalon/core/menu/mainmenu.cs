/*
 * Drives the main menu: shows or hides its buttons by the signed-in user's rights, turns clicks
 * into screen changes, and edits the receipt-printer settings. The constructor only attaches
 * handlers; Start reads the static login state, so sign-in must have filled it by then. Navigation
 * handlers pass a screen number to ScreenManager. The setup panel has no cancel: edits go to
 * AppServices.settings as they happen, and closing writes both values again.
 */
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>Screen 1: the buttons the rights allow, and the receipt-printer settings.</summary>
public sealed class mainmenu : Behaviour
{
    /// <summary>
    /// Screen numbers handed unchanged to ScreenManager.load, so a value must stay in step with the
    /// screen it loads there.
    /// </summary>
    public const int signin = 0, reservations = 2, users = 3, planning = 4, statistics = 6, reports = 7, tools = 8,
        scanning = 9, companies = 11, tasks = 12, etickets = 13, agenda = 14;

    private static readonly string[] reservwords = ["ALL", "RRESA", "SRESA", "ARESA", "XRESA", "ASHOW", "XSHOW"];
    private static readonly string[] allonly = ["ALL"];
    private static readonly string[] showwords = ["ALL", "XSHOW", "ASHOW"];
    private static readonly string[] statswords = ["ALL", "STATS"];
    private static readonly string[] stats2words = ["ALL", "STATS2"];
    /// <summary>
    /// The words of reservwords without ASHOW and XSHOW, so those two count for the reservations
    /// button but not for scanning.
    /// </summary>
    private static readonly string[] scanwords = ["ALL", "RRESA", "SRESA", "ARESA", "XRESA"];
    private static readonly string[] sacem = ["SACEM"];

    private readonly MainMenuView _view;
    private readonly ScreenManager _screens;
    /// <summary>
    /// The printer mode index last handled by onupdatemode. It starts at 0, so a first selection of
    /// index 0 doesn't reach that method through the event.
    /// </summary>
    private int _modeshown;

    public mainmenu(MainMenuView view, ScreenManager screens)
    {
        _view = view;
        _screens = screens;
        Wire(view.homebutton, onhome);
        Wire(view.reservbutton, onreservations);
        Wire(view.userbutton, onusers);
        Wire(view.companiesbutton, oncompanies);
        Wire(view.planbutton, onplaning);
        Wire(view.taskbutton, ontasks);
        Wire(view.agendabutton, onagenda);
        Wire(view.statsbutton, onstats);
        Wire(view.stats2button, onstats2);
        Wire(view.maintbutton, ontools);
        Wire(view.eticketsbutton, onetickets);
        Wire(view.scanbutton, onscan);
        Wire(view.setupbutton, onsetup);
        Wire(view.closesetup, onclosesetup);
        // Only an index that differs from the last one handled is stored, so a repeated event for
        // the same index does nothing.
        view.printermode.SelectionChanged += (_, _) =>
        {
            if (view.printermode.SelectedIndex != _modeshown) onupdatemode();
        };
        view.printeripaddressif.TextChanged += (_, _) => onupdateip();
    }

    public override void Start()
    {
        var status = login.loginstatus;
        _view.ownername.Text = login.loginownername ?? "";
        _view.reservbutton.IsVisible = vcloud.checkstatus(status, reservwords);
        _view.userbutton.IsVisible = vcloud.checkstatus(status, allonly);
        _view.companiesbutton.IsVisible = vcloud.checkstatus(status, showwords);
        _view.planbutton.IsVisible = vcloud.checkstatus(status, showwords);
        _view.taskbutton.IsVisible = vcloud.checkstatus(status, showwords);
        _view.agendabutton.IsVisible = true;
        _view.statsbutton.IsVisible = vcloud.checkstatus(status, statswords);
        _view.stats2button.IsVisible = vcloud.checkstatus(status, stats2words);
        _view.maintbutton.IsVisible = vcloud.checkstatus(status, stats2words);
        // Needs both the STATS2 or ALL check and owner number 1; other owners don't see the button
        // whatever their rights.
        _view.eticketsbutton.IsVisible = vcloud.checkstatus(status, stats2words) && login.loginowner == 1;
        _view.scanbutton.IsVisible = vcloud.checkstatus(status, scanwords);
        // Comes after the buttons are set, and takes a status that passes the SACEM check straight
        // to the reports screen without a click.
        if (vcloud.checkstatus(status, sacem)) _screens.load(reports);
    }

    public void onhome() => _screens.load(signin);

    public void onreservations() => _screens.load(reservations);

    public void onusers() => _screens.load(users);

    public void onplaning() => _screens.load(planning);

    public void ontasks() => _screens.load(tasks);

    public void onagenda() => _screens.load(agenda);

    public void onstats() => _screens.load(statistics);

    public void onstats2() => _screens.load(reports);

    public void ontools() => _screens.load(tools);

    public void onetickets() => _screens.load(etickets);

    public void onscan() => _screens.load(scanning);

    public void oncompanies() => _screens.load(companies);

    public void onsetup()
    {
        var settings = AppServices.settings;
        _view.setuppanel.IsVisible = true;
        _view.testprintresult.Text = "";
        _view.printeripaddressif.Text = settings.GetString("printeripaddress");
        var mode = settings.GetInt("printermode");
        // A stored index outside the list falls back to 1: with two items, a stored 5 or -1
        // selects index 1.
        if (mode < 0 || mode >= _view.printermode.ItemCount) mode = 1;
        if (mode != _view.printermode.SelectedIndex) _view.printermode.SelectedIndex = mode;
        // Called directly because the selection may already equal the stored mode, or equal
        // _modeshown, and then no event refreshes the address fields.
        ShowAddress();
        onupdateip();
    }

    public void onupdatemode()
    {
        // Recorded before the rest, so the SelectionChanged filter compares against the index now
        // being handled.
        _modeshown = _view.printermode.SelectedIndex;
        ShowAddress();
        AppServices.settings.SetInt("printermode", _view.printermode.SelectedIndex);
    }

    public void onupdateip() => AppServices.settings.SetString("printeripaddress", _view.printeripaddressif.Text ?? "");

    public void onclosesetup()
    {
        // Also stores a selection that the event filter passed over, such as a first choice of
        // index 0.
        AppServices.settings.SetInt("printermode", _view.printermode.SelectedIndex);
        AppServices.settings.SetString("printeripaddress", _view.printeripaddressif.Text ?? "");
        _view.setuppanel.IsVisible = false;
    }

    private void ShowAddress()
    {
        // Index 0 is the mode that uses an address; any other index, -1 for no selection included,
        // hides both controls.
        var network = _view.printermode.SelectedIndex == 0;
        _view.ipadrtext.IsVisible = network;
        _view.ipadrif.IsVisible = network;
    }

    private static void Wire(Avalonia.Controls.Button b, Action a) => b.Click += (_, _) => a();
}

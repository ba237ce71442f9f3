using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// Screen 2: the owner's shows in a dropdown with its filters, the reservations of the chosen
/// show (shown by <see cref="reservelist"/>), the show operations through the show editor, and
/// the change poll that reloads the reservations when another device (or this one) changed them.
/// </summary>
public sealed partial class mainresrvations : Behaviour
{
    public const string showplaceholder = "Choisissez un spectacle...";
    public const string nameplaceholder = "Filtres nom de spectacles";
    public const int maxsuggestions = 30;
    public const string smserrortext = "Erreur lors de l'envoi d'un sms ";

    /// <summary>How the screen was opened: -1 from the menu, 1 on top of the planning, 2 on top of the statistics screen.</summary>
    public static int pleaseremovesceneafterexitprops = -1;

    /// <summary>Reload request for the reservations: 0 none, 1 with the wait panel, 2 silently.</summary>
    public static int pleaserefreshreservelist;

    private static readonly CultureInfo french = ScreenFormats.French;

    private readonly Screen? _screen;
    private readonly ScreenManager? _screens;

    // Set while the dropdown is rebuilt after a filter change, so that the chosen show stays
    // chosen without a reload.
    private bool _refiltering;

    // The show whose reservations are being loaded.
    private int _loadshowid;

    // Cancel came from the show editor of a screen opened on top of another: the screen goes once
    // the editor has closed, which is after the back-end released the show's edit lock.
    private bool _removewhenclosed;

    public mainresrvations(vcloud cloud, ReservationsView view, reservelist rl, dlgbox dlg, Screen? screen = null, ScreenManager? screens = null)
    {
        this.cloud = cloud;
        this.view = view;
        this.dlg = dlg;
        RL = rl;
        _screen = screen;
        _screens = screens;
        showdd = view.showdd;
        predefshowname = view.predefshowname;
        filtre = view.filtre;
        filtreroom = view.filtreroom;
        dontshowdesuet = view.dontshowdesuet;
        reservationsobj = view.reservationsobj;
        addshowbutton = view.addshowbutton;
        editshowbutton = view.editshowbutton;
        cloneshowbutton = view.cloneshowbutton;
        clone2showbutton = view.clone2showbutton;
        deleteshowbutton = view.deleteshowbutton;
        waitpanel = cloud.waitpanel;
        // An answer for a show no longer chosen must not stand for the new one.
        changes = new ShowChangePoll(cloud, () => now, () => currentshowid, level => pleaserefreshreservelist = level, firstcount: -1) { skipshowleft = true };

        showdd.SelectionChanged += (_, _) =>
        {
            if (!_refiltering) selectedshowchange();
        };
        predefshowname.SelectionChanged += (_, _) => ddshownamefilterchange();
        filtre.TextChanged += (_, _) => refilter();
        filtreroom.TextChanged += (_, _) => refilter();
        dontshowdesuet.IsCheckedChanged += (_, _) => refilter();
        view.homebutton.Click += (_, _) => onhome();
        addshowbutton.Click += (_, _) => addshow();
        editshowbutton.Click += (_, _) => editshow();
        cloneshowbutton.Click += (_, _) => cloneshow();
        clone2showbutton.Click += (_, _) => cloneshow2();
        BuildDatesSelection();
        deleteshowbutton.Click += (_, _) => ondeleteshow();
    }

    public ReservationsView view { get; }

    public vcloud cloud;
    public dlgbox dlg;
    public bool canaddandeditshow;
    public bool candeleteshow;
    public ComboBox showdd;

    /// <summary>For each show entry of <see cref="showdd"/> (entry k is ddindexs[k - 1]), its index in the client's shows.</summary>
    public List<int> ddindexs = new();

    public ComboBox predefshowname;
    public TextBox filtre;
    public TextBox filtreroom;
    public ToggleSwitch dontshowdesuet;

    /// <summary>Id of the chosen show; 0 or less: none, no polling.</summary>
    public int currentshowid;

    /// <summary>Index of the chosen show in the client's shows.</summary>
    public int currentshowpos = -1;

    /// <summary>The change poll of the chosen show, and the retries of its failed loads.</summary>
    public readonly ShowChangePoll changes;

    /// <summary>Clock time (ms) at which the next change poll is due.</summary>
    public long lasttimegetdirtycount => changes.dueat;

    /// <summary>The chosen show's change counter at the last answer; -1 when none came since it was chosen.</summary>
    public int lastdirtycountvalue => changes.lastcount;

    public bool refreshinprogress;
    public bool refreshingreservelist;
    public int pleaseselectthisshowid = -1;
    public int pleaseeditthisshowid = -1;
    public int pleaseclonethisshowid = -1;
    public bool pleasesetdt;

    public reservelist RL;
    public Control reservationsobj;

    /// <summary>The payment panel's object once the screen has one; while it is shown nothing is polled or reloaded.</summary>
    public Control? printandpay;

    /// <summary>The show editor's panel; while it is shown nothing is polled or reloaded.</summary>
    public Control? showpropsobj;
    public Button addshowbutton, editshowbutton, cloneshowbutton, clone2showbutton, deleteshowbutton;
    public Control? waitpanel;

    private long now => loop?.clock.NowMs ?? 0;

    /// <summary>The reservation editor is shown.</summary>
    public bool reservepropshown => RL.reserveprop?.isshown == true;

    public override void Start()
    {
        // The shows load while the rest starts.
        refresh();
        if (printandpay is not null) printandpay.IsVisible = false;
        if (showpropsobj is not null) showpropsobj.IsVisible = false;
        canaddandeditshow = vcloud.checkstatus(login.loginstatus, ["ALL", "ASHOW", "XSHOW"]);
        candeleteshow = vcloud.checkstatus(login.loginstatus, ["ALL", "XSHOW"]);

        pleaseremovesceneafterexitprops = -1;
        if (planninghandoff.cloneshowid != -1)
        {
            dontshowdesuet.IsChecked = false;
            pleasesetdt = true;
            pleaseclonethisshowid = planninghandoff.cloneshowid;
            planninghandoff.cloneshowid = -1;
            pleaseremovesceneafterexitprops = 1;
        }
        if (planninghandoff.editshowid != -1)
        {
            dontshowdesuet.IsChecked = false;
            pleaseeditthisshowid = planninghandoff.editshowid;
            planninghandoff.editshowid = -1;
            pleaseremovesceneafterexitprops = 1;
        }
        if (statshandoff.editshowid != -1)
        {
            dontshowdesuet.IsChecked = false;
            pleaseeditthisshowid = statshandoff.editshowid;
            statshandoff.editshowid = -1;
            pleaseremovesceneafterexitprops = 2;
        }
        changes.dueat = now;
        changes.lastcount = -1;
        UpdateButtons();
    }

    public override void Update()
    {
        ApplyParsedReserves();
        changetvaandvalidate();
        if (_removewhenclosed && showpropsobj?.IsVisible != true)
        {
            _removewhenclosed = false;
            RemoveSelf();
            return;
        }
        if (smssender.TakeError() is { } smserror) dlg.errbox(smserrortext + smserror);

        // A reload would replace the reservations the journal walks through.
        if (!refreshinprogress && !panelshown() && !updateingtvaforashow)
        {
            changes.PollWhenDue();
            changes.RetryWhenDue(ref pleaserefreshreservelist);
            if (pleaserefreshreservelist >= 1 && cloud.currequest == 0)
            {
                refreshreservelist(pleaserefreshreservelist == 2);
                pleaserefreshreservelist = 0;
            }
        }
        UpdateButtons();
    }

    /// <summary>One of the screen's panels is shown: the payment panel, the reservation editor, the show editor.</summary>
    public bool panelshown() => printandpay?.IsVisible == true || reservepropshown || showpropsobj?.IsVisible == true;

    public override void OnDrop()
    {
        changes.Drop();
        DropShowHandlers();
    }

    // ---- show load chain ----

    /// <summary>Loads the shows, then the rooms, then the users, and rebuilds the dropdown.</summary>
    public void refresh()
    {
        refreshinprogress = true;
        cloud.OnSuccess += ongetshowsok;
        cloud.OnError += ongetshowserr;
        if (cloud.getshows(login.loginowner, 0) == -1)
        {
            // Left set: no poll and no reload until a later chain completes.
            cloud.OnSuccess -= ongetshowsok;
            cloud.OnError -= ongetshowserr;
        }
    }

    public void ongetshowsok(string payload)
    {
        cloud.OnSuccess -= ongetshowsok;
        cloud.OnError -= ongetshowserr;
        cloud.parseshows(payload);
        fillsuggestions();
        cloud.OnSuccess += ongetroomsok;
        cloud.OnError += ongetroomserr;
        if (cloud.getrooms(login.loginowner, 0) == -1)
        {
            cloud.OnSuccess -= ongetroomsok;
            cloud.OnError -= ongetroomserr;
        }
    }

    public void ongetshowserr(string text)
    {
        cloud.OnSuccess -= ongetshowsok;
        cloud.OnError -= ongetshowserr;
        refreshinprogress = false;
    }

    public void ongetroomsok(string payload)
    {
        cloud.OnSuccess -= ongetroomsok;
        cloud.OnError -= ongetroomserr;
        cloud.parserooms(payload);
        cloud.OnSuccess += ongetusersok;
        cloud.OnError += ongetuserserr;
        if (cloud.getusers(login.loginowner) == -1)
        {
            cloud.OnSuccess -= ongetusersok;
            cloud.OnError -= ongetuserserr;
        }
    }

    public void ongetroomserr(string text)
    {
        cloud.OnSuccess -= ongetroomsok;
        cloud.OnError -= ongetroomserr;
        refreshinprogress = false;
    }

    public void ongetusersok(string payload)
    {
        cloud.OnSuccess -= ongetusersok;
        cloud.OnError -= ongetuserserr;
        cloud.parseusers(payload);
        fillshowdd();
        refreshinprogress = false;
    }

    public void ongetuserserr(string text)
    {
        cloud.OnSuccess -= ongetusersok;
        cloud.OnError -= ongetuserserr;
        refreshinprogress = false;
    }

    // ---- show dropdown ----

    /// <summary>The names of the upcoming shows, at most 30 different, sorted, after the caption.</summary>
    public void fillsuggestions()
    {
        var names = new List<string>();
        var today = DateTime.Now;
        foreach (var s in cloud.v_shows)
        {
            if (s.dt < today || names.Contains(s.showname, StringComparer.Ordinal)) continue;
            names.Add(s.showname);
            if (names.Count >= maxsuggestions) break;
        }
        names.Sort(StringComparer.OrdinalIgnoreCase);
        predefshowname.Items.Clear();
        predefshowname.Items.Add(nameplaceholder);
        foreach (var n in names) predefshowname.Items.Add(n);
        predefshowname.SelectedIndex = 0;
    }

    /// <summary>A suggestion was picked: it becomes the name filter.</summary>
    public void ddshownamefilterchange()
    {
        if (predefshowname.SelectedIndex < 1) return;
        var text = predefshowname.SelectedItem as string ?? "";
        predefshowname.SelectedIndex = 0;
        filtre.Text = text;
    }

    /// <summary>Rebuilds the show dropdown from the loaded shows, the filters and the requests waiting for it.</summary>
    public void fillshowdd()
    {
        var today = DateTime.Now;
        var entries = new List<(string text, int index, DateTime when)>();
        for (var i = 0; i < cloud.v_shows.Count; i++)
        {
            var s = cloud.v_shows[i];
            if (!string.IsNullOrEmpty(filtre.Text) && !s.showname.Contains(filtre.Text, StringComparison.OrdinalIgnoreCase)) continue;
            var rp = cloud.v_rooms.FindIndex(r => r.id == s.room);
            var shortname = rp < 0 ? "??" : cloud.v_rooms[rp].shortname;
            if (!string.IsNullOrEmpty(filtreroom.Text) && !shortname.Contains(filtreroom.Text, StringComparison.OrdinalIgnoreCase)) continue;
            if (dontshowdesuet.IsChecked == true && s.dt < today) continue;
            var date = s.dt.ToString(ScreenFormats.DayTime, french);
            // Sorted by the date as written (to the second); equal dates keep the list's order.
            entries.Add((date + " " + shortname + " " + s.showname, i, DateTime.ParseExact(date, ScreenFormats.DayTime, CultureInfo.InvariantCulture)));
        }
        ShowEntries(entries.OrderBy(e => e.when).Select(e => new ShowEntry(cloud.v_shows[e.index].id, e.index, e.text)));
        showdd.SelectedIndex = 0;

        if (pleaseeditthisshowid != -1)
        {
            var k = EntryOf(pleaseeditthisshowid);
            pleaseeditthisshowid = -1;
            if (k >= 1)
            {
                showdd.SelectedIndex = k;
                editshow();
            }
        }
        if (pleaseclonethisshowid != -1)
        {
            var pos = cloud.getshowposfromid(pleaseclonethisshowid);
            pleaseclonethisshowid = -1;
            if (pos >= 0) clonefromplanning(pos);
        }
        if (pleaseselectthisshowid != -1)
        {
            var k = EntryOf(pleaseselectthisshowid);
            pleaseselectthisshowid = -1;
            if (k >= 1) showdd.SelectedIndex = k;
        }
    }

    /// <summary>The dropdown entry of a show id; 0 when it is not among the entries.</summary>
    public int EntryOf(int showid)
    {
        for (var k = 0; k < ddindexs.Count; k++)
            if (cloud.v_shows[ddindexs[k]].id == showid) return k + 1;
        return 0;
    }

    /// <summary>The show of the selected entry, null for the caption.</summary>
    public vcloud.v_show? selectedshow =>
        showdd.SelectedIndex >= 1 && showdd.SelectedIndex - 1 < ddindexs.Count ? cloud.v_shows[ddindexs[showdd.SelectedIndex - 1]] : null;

    /// <summary>A show was chosen: its reservations load on the first poll answer, with the wait panel.</summary>
    public void selectedshowchange()
    {
        RL.view.IsVisible = false;
        var sel = showdd.SelectedIndex;
        if (sel < 1 || sel - 1 >= ddindexs.Count) return;
        currentshowpos = ddindexs[sel - 1];
        currentshowid = cloud.v_shows[currentshowpos].id;
        // The load waits for the first poll answer: that poll goes at once, not a second later.
        changes.Chosen();
        _emptyasked = false;
        view.loadmessage.IsVisible = false;
    }

    // A filter changed: the dropdown follows at once, and the chosen show stays chosen (without
    // a reload) while it passes the filters.
    private void refilter()
    {
        if (refreshinprogress) return;
        var keep = selectedshow?.id ?? -1;
        _refiltering = true;
        try
        {
            fillshowdd();
            var k = keep == -1 ? 0 : EntryOf(keep);
            if (k >= 1) showdd.SelectedIndex = k;
        }
        finally
        {
            _refiltering = false;
        }
        if (keep != -1 && showdd.SelectedIndex < 1) selectedshowchange();
    }

    // ---- reload ----

    /// <summary>Loads the chosen show's reservations; silently, or with the wait panel.</summary>
    public void refreshreservelist(bool silent)
    {
        AppServices.log.Log("***Refreshreservelist***");
        refreshingreservelist = true;
        _loadshowid = currentshowid;
        // A big show's reply is read off the frame, as its parse is.
        cloud.readnextoffframe = true;
        if (!changes.LoadReserves(silent, ongetreservesuccess, ongetreserveerror))
        {
            cloud.readnextoffframe = false;
            refreshingreservelist = false;
        }
    }

    public const string loadfailedtext = "Les réservations n'ont pas pu être chargées";

    // Set once an empty answer for a show that had reservations was asked again.
    private bool _emptyasked;

    private void LoadAgainLater(string why)
    {
        view.loadmessage.Text = changes.LoadFailed(why);
        view.loadmessage.IsVisible = true;
    }

    public void ongetreservesuccess(string payload)
    {
        refreshingreservelist = false;
        cloud.OnError -= ongetreserveerror;
        cloud.OnSuccess -= ongetreservesuccess;
        // Reservations of a show that is no longer the chosen one are not shown as its own; the
        // new show's first poll answer loads its reservations.
        if (_loadshowid != currentshowid) return;
        // A show that had reservations answered with none: asked again at once before it is
        // believed (its last reservation may have gone, or the answer lost its list).
        if (payload.Length == 0 && !_emptyasked && cloud.v_reserves.Any(r => r.showid == _loadshowid))
        {
            _emptyasked = true;
            AppServices.log.Log("reservations: empty answer for a show that had reservations, asked again");
            pleaserefreshreservelist = 2;
            return;
        }
        _emptyasked = false;
        changes.ClearFailures();
        view.loadmessage.IsVisible = false;
        // Parsed and made into the list's records on the thread pool; a later frame shows it in one
        // step. Still loading until then.
        refreshingreservelist = true;
        var build = RL.RecordsMaker(_loadshowid);
        _parsing = (_loadshowid, Task.Run(() =>
        {
            var list = vcloud.readreserves(payload);
            return (list, build?.Invoke(list));
        }));
    }

    // The reservations reply being parsed and its show; a newer reply replaces it.
    private (int showid, Task<(List<vcloud.v_reserve> list, reservelist.Records? records)> parsed)? _parsing;

    // Shows the parsed reservations once they are ready, on the frame.
    private void ApplyParsedReserves()
    {
        if (_parsing is not { } parsing || !parsing.parsed.IsCompleted) return;
        _parsing = null;
        refreshingreservelist = false;
        if (parsing.showid != currentshowid) return;
        if (!parsing.parsed.IsCompletedSuccessfully)
        {
            AppServices.log.LogError("reservations: unreadable answer " + parsing.parsed.Exception?.GetBaseException().Message);
            LoadAgainLater(loadfailedtext);
            return;
        }
        var (list, records) = parsing.parsed.Result;
        cloud.v_reserves = list;
        var show = selectedshow;
        if (show is null) return;
        RL.showid = show.id;
        if (records is not null) RL.Publish(records);
        else RL.publishteserves();
        RL.view.IsVisible = true;
        if (RL.pleaseprintandpay >= 0)
        {
            var pos = cloud.getreserveposfromid(RL.pleaseprintandpay);
            if (pos >= 0) RL.onprintreserve(pos);
        }
        RL.pleaseprintandpay = -1;
    }

    public void ongetreserveerror(string text)
    {
        refreshingreservelist = false;
        cloud.OnError -= ongetreserveerror;
        cloud.OnSuccess -= ongetreservesuccess;
        if (_loadshowid != currentshowid) return;
        AppServices.log.LogError("ongetreserveerror (" + text.Length + " caractères)");
        LoadAgainLater(loadfailedtext);
    }

    // ---- buttons ----

    private void UpdateButtons()
    {
        var chosen = showdd.SelectedIndex >= 1;
        editshowbutton.IsVisible = chosen && canaddandeditshow && pleaserefreshreservelist == 0 && !refreshingreservelist;
        cloneshowbutton.IsVisible = chosen && canaddandeditshow && !refreshingreservelist;
        clone2showbutton.IsVisible = chosen && canaddandeditshow && !refreshingreservelist;
        deleteshowbutton.IsVisible = chosen && candeleteshow && !refreshingreservelist;
        addshowbutton.IsVisible = canaddandeditshow;
        // The buttons a load hides come back with its answer: meanwhile the list below keeps its place.
        view.showtools.holdheight = chosen && (pleaserefreshreservelist != 0 || refreshingreservelist);
    }

    /// <summary>The main menu, in place of this screen.</summary>
    public void onhome() => (_screens ?? AppServices.screens)?.load(1);

    // Only a screen added on top of another removes itself; one that was loaded stays.
    private void RemoveSelf()
    {
        if (_screen is { added: true, isopen: true }) (_screens ?? AppServices.screens)?.unload(_screen);
    }
}

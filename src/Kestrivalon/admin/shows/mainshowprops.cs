using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Shows;

/// <summary>
/// The show editor, a panel of the reservations screen. The host sets <see cref="theshow"/>,
/// <see cref="iscreating"/> and <see cref="oneormorepaydres"/>, shows or hides
/// <see cref="addtvaprcbutton"/>, subscribes to <see cref="OnOk"/> and <see cref="OnCancel"/> and
/// shows <see cref="view"/>; after OnOk it reads <see cref="theshow"/> and <see cref="oldprices"/>
/// and sends the show itself. While open on an existing show the editor holds the show's edit lock.
/// The dialog edits a copy of the record: the host's record takes the edit only when the dialog
/// closes on OK, so a cancelled edit leaves the cached show as it was.
/// </summary>
public partial class mainshowprops : Behaviour
{
    public delegate void _OnOk();

    public delegate void _OnCancel();

    public const string noroom = "Aucune. Vous devez choisir une salle...";
    public const string nocompany = "Aucune. Vous pouvez choisir une compagnie...";
    public const string smserrorprefix = "Erreur lors de l'envoi d'un sms ";
    public const string editerrortext = "Erreur lors de la modification du spectacle ";

    /// <summary>A new show saved with no normal price gets this one.</summary>
    public const double defaultnormalprice = 14;

    private readonly List<StepTask> _smstasks = new();
    private bool _shown;

    public mainshowprops(vcloud cloud, dlgbox dlg, dtpicker picker)
    {
        this.cloud = cloud;
        this.dlg = dlg;
        dtpicker = picker;
        view = new MainShowPropsView();
        roomdd = view.roomdd;
        companydd = view.companydd;
        showname = view.showname;
        dt = view.dt;
        dauteur = view.dauteur;
        astpcnv = view.astpcnv;
        frais = view.frais;
        shortdesc = view.shortdesc;
        longdesc = view.longdesc;
        duration = view.duration;
        infosfortickets = view.infosfortickets;
        internalid = view.internalid;
        normalshowprice = view.normalshowprice;
        okbutton = view.okbutton;
        cancelbutton = view.cancelbutton;
        sendsmstoteambutton = view.sendsmstoteambutton;
        waitsendsmspanel = view.waitsendsmspanel;
        showpropobj = view.showpropobj;

        pl = new priceslist();
        tl = new tvaslist { Tariffs = pl };
        cacl = new catandcapslist();
        tlist = new teamlist { cloud = cloud };
        addtvaprcbutton = tl.addbutton;
        view.PlaceEditors(pl.view, tl.view, cacl.view, tlist.view);
        cs = view.ScaleCanvas(MainShowPropsView.reference);

        roomdd.SelectionChanged += (_, _) => onchange(0);
        companydd.SelectionChanged += (_, _) => onchange(1);
        okbutton.Click += (_, _) => onok();
        cancelbutton.Click += (_, _) => oncancel();
        view.dtbutton.Click += (_, _) => onopendatetimepicker();
        sendsmstoteambutton.Click += (_, _) => sendsmstoteam();
        // Showing the panel is what opens the dialog, as the host does it.
        view.PropertyChanged += (_, e) =>
        {
            if (e.Property == Visual.IsVisibleProperty) VisibilityChanged();
        };
    }

    /// <summary>
    /// The editor of a screen with its list editors, over the screen's view and outside its zoom;
    /// the screen's dialog, date picker and zoom are used (made when the screen has none yet).
    /// </summary>
    public static mainshowprops Attach(Screen screen)
    {
        var dlg = screen.Find<dlgbox>() ?? dlgbox.Attach(screen);
        var picker = screen.Find<dtpicker>() ?? Core.Shell.dtpicker.Attach(screen);
        var p = new mainshowprops(screen.cloud, dlg, picker);
        screen.Add(p.pl);
        screen.Add(p.tl);
        screen.Add(p.cacl);
        screen.Add(p.tlist);
        screen.Add(p);
        // Under the overlay's zoom buttons, wait panel, picker and dialog.
        ScreenOverlay.Of(screen).AddBelow(p.view);
        p.tz = thezoom.Attach(screen, p.cs);
        return p;
    }

    /// <summary>The editor's panel (the object that holds the dialog); the host shows it.</summary>
    public MainShowPropsView view { get; }

    /// <summary>The record the host gave: it takes the edit when the dialog closes on OK.</summary>
    public vcloud.v_show theshow = new();

    /// <summary>The copy the dialog edits while it is open.</summary>
    public vcloud.v_show workshow { get; private set; } = new();

    public vcloud cloud;
    public bool iscreating;
    public bool oneormorepaydres;

    public ComboBox roomdd, companydd;
    public TextBox showname, dt, dauteur, astpcnv, frais, shortdesc, longdesc, duration, infosfortickets, internalid, normalshowprice;

    /// <summary>The button that adds a VAT rate; the host shows or hides it.</summary>
    public Button addtvaprcbutton;

    public priceslist pl;
    public tvaslist tl;
    public catandcapslist cacl;
    public teamlist tlist;

    public event _OnOk? OnOk;
    public event _OnCancel? OnCancel;

    /// <summary>The host's reservations view, shown again when the dialog closes.</summary>
    public Control? reservationsobj;

    public dtpicker dtpicker;

    /// <summary>The host's tariff list before the edit, taken at each OK: the host compares it with the new one.</summary>
    public string oldprices = "";

    /// <summary>Closing countdowns: n &gt; 0 closes the dialog n frames later.</summary>
    public int pleasequitok, pleasequitcancel;

    public bool pleasegetcompanies, pleasegetusers;

    public Button okbutton;
    public Button cancelbutton;

    /// <summary>The container of the input fields, for Tab moves.</summary>
    public Control showpropobj;

    public Button sendsmstoteambutton;
    public Control waitsendsmspanel;

    /// <summary>When the next LOCKSHOW is due, on the frame loop's clock (milliseconds).</summary>
    public long lastlocktime;

    public ScaledCanvas cs;
    public thezoom? tz;

    public List<string> smstobesent = new();
    public List<string> smsnumbertobesent = new();
    public int proceedwithsmssend;

    public dlgbox dlg;

    /// <summary>True while the dialog is open.</summary>
    public bool isshown => _shown;

    private static DebugLog log => AppServices.log;

    private long now => loop?.clock.NowMs ?? AppServices.clock.NowMs;

    public override void Update()
    {
        if (!_shown) return;

        // 1. A failed SMS of this dialog or another screen.
        if (smssender.TakeError() is { } smserror) dlg.errbox(smserrorprefix + smserror);

        // 2. Paid reservations name the show's seats: its name, date and room stay.
        var free = !oneormorepaydres;
        roomdd.IsEnabled = free;
        showname.IsEnabled = free;
        dt.IsEnabled = free;
        view.dtbutton.IsEnabled = free;

        // 3. The canvas follows the zoom.
        if (tz is not null)
        {
            var extent = tz.getcanvasxetents(cs);
            if (extent != cs.referenceresolution) cs.referenceresolution = extent;
        }

        // 4. Closing, else the lock.
        if (pleasequitok > 0)
        {
            pleasequitok--;
            if (pleasequitok == 0)
            {
                Close(ok: true);
                return;
            }
        }
        else if (pleasequitcancel > 0)
        {
            pleasequitcancel--;
            if (pleasequitcancel == 0)
            {
                Close(ok: false);
                return;
            }
        }
        else
        {
            SendReleaseWhenFree();
            lockaccesstoshow();
        }

        // 5. The pending SMS, one started per frame.
        if (proceedwithsmssend != 0)
        {
            waitsendsmspanel.IsVisible = true;
            if (smstobesent.Count > 0 && smsnumbertobesent.Count > 0)
            {
                var number = smsnumbertobesent[0];
                if (number.StartsWith('0')) number = "+33" + number[1..];
                _smstasks.RemoveAll(t => t.done);
                _smstasks.Add(StartCoroutine(smssender.sendSms(smstobesent[0], number, smssender.senderlabel, false)));
                smstobesent.RemoveAt(0);
                smsnumbertobesent.RemoveAt(0);
            }
            else
            {
                proceedwithsmssend = 0;
            }
            return;
        }

        // 6. Buttons, Tab, and the fields that the record takes on every frame they read.
        waitsendsmspanel.IsVisible = false;
        sendsmstoteambutton.IsVisible = !iscreating;
        utility.managetab(showpropobj);
        // Once a release is asked, or Cancel was raised, only its answer (or Cancel again) may follow.
        okbutton.IsVisible = ContentValid() && !releasing && !_cancelraised;
        okbutton.IsEnabled = !releasing;
        cancelbutton.IsEnabled = !releasing;

        // 7. The loading chain goes on.
        if (pleasegetcompanies)
        {
            pleasegetcompanies = false;
            getcompanies();
        }
        else if (pleasegetusers)
        {
            pleasegetusers = false;
            getusers();
        }
    }

    public override void OnDrop()
    {
        if (_shown) Hidden();
        OnOk = null;
        OnCancel = null;
    }

    /// <summary>OK: the content goes into the copy; then the lock is released (existing show) or the dialog closes.</summary>
    public void onok()
    {
        if (!_shown || releasing || _cancelraised || pleasequitok > 0 || pleasequitcancel > 0) return;
        // A character no request can carry is said here, with the editor still open on what was
        // typed ("*" is blanked when the show is sent).
        if (SendableText.CharacterProblem(("Nom du spectacle", showname.Text), ("Référence interne", internalid.Text),
                ("Texte des billets", infosfortickets.Text), ("Description courte", shortdesc.Text), ("Description longue", longdesc.Text),
                ("Tarifs", pl.getuis()), ("Jauges", cacl.getuis())) is { } problem)
        {
            dlg.errbox(problem);
            return;
        }
        var s = workshow;
        if (!ReadDate(dt.Text, out var when)) return;
        s.dt = when;
        s.showname = showname.Text ?? "";
        // From the host's record, which the dialog leaves alone until it closes on OK: an OK
        // that stopped half-way does not make the next one see the new tariffs as the old ones.
        oldprices = theshow.prices;
        s.prices = pl.getuis();
        tl.TakeTyped();
        s.tva = tl.saves;
        s.peoples = tlist.getuis();
        s.capacity = cacl.getuis();
        if (!ReadNumber(dauteur.Text, out var d)) return;
        s.dauteur = d;
        if (!ReadNumber(astpcnv.Text, out var a)) return;
        s.astpcnv = a;
        if (!ReadNumber(frais.Text, out var f)) return;
        s.frais = f;
        if (!ReadInt(duration.Text, out var minutes)) return;
        s.duree = minutes;
        s.internalid = internalid.Text ?? "";
        s.infoforticket = infosfortickets.Text ?? "";
        s.shortdesc = shortdesc.Text ?? "";
        s.longdesc = longdesc.Text ?? "";
        if (!ReadNumber(normalshowprice.Text, out var price)) return;
        s.normalshowprice = price;

        if (!iscreating)
        {
            unlockaccesstoshowok();
            return;
        }
        if (s.normalshowprice == 0) s.normalshowprice = defaultnormalprice;
        s.owner = login.loginowner;
        pleasequitok = 1;
    }

    /// <summary>Cancel: the host hears it at once; the dialog closes once the lock is released (existing show).</summary>
    public void oncancel()
    {
        if (!_shown || releasing || pleasequitok > 0 || pleasequitcancel > 0) return;
        _cancelraised = true;
        OnCancel?.Invoke();
        if (!iscreating && !_lockrefused) unlockaccesstoshowcancel();
        else pleasequitcancel = 1;
    }

    /// <summary>0: the room choice changed; 1: the company choice changed.</summary>
    public void onchange(int v)
    {
        if (_filling) return;
        if (v == 0)
        {
            var sel = roomdd.SelectedIndex;
            if (sel < 0) return;
            workshow.room = sel == 0 || sel > cloud.v_rooms.Count ? -1 : cloud.v_rooms[sel - 1].id;
        }
        else if (v == 1)
        {
            var sel = companydd.SelectedIndex;
            if (sel < 0) return;
            workshow.company = sel == 0 || sel > cloud.v_companies.Count ? -1 : cloud.v_companies[sel - 1].id;
        }
    }

    public void onopendatetimepicker()
    {
        if (!_shown || oneormorepaydres) return;
        // A date field that does not read starts the picker on the record's date.
        dtpicker.dt = ReadDate(dt.Text, out var typed) ? typed : workshow.dt;
        dtpicker.OnOk -= ontpok;
        dtpicker.OnCancel -= ontpcancel;
        dtpicker.OnOk += ontpok;
        dtpicker.OnCancel += ontpcancel;
        dtpicker.show();
    }

    public void ontpok()
    {
        dt.Text = DateText(dtpicker.dt);
        dtpicker.OnOk -= ontpok;
        dtpicker.OnCancel -= ontpcancel;
    }

    public void ontpcancel()
    {
        dtpicker.OnOk -= ontpok;
        dtpicker.OnCancel -= ontpcancel;
    }

    /// <summary>
    /// The VAT editor changed the rates: the tariff rows take the new choices and keep what was
    /// typed into them (rebuilding them from the show as opened would lose it).
    /// </summary>
    public void ontvaschange(string tvas) => pl.ChangeVatChoices(tvas);

    /// <summary>
    /// What OK needs, in this order: a room, a name, a date (then taken), fees (then taken), a
    /// duration (then taken).
    /// </summary>
    public bool ContentValid()
    {
        var s = workshow;
        if (s.room == -1) return false;
        if (string.IsNullOrEmpty(showname.Text)) return false;
        if (!ReadDate(dt.Text, out var when)) return false;
        s.dt = when;
        if (!ReadNumber(frais.Text, out var f)) return false;
        s.frais = f;
        if (!ReadInt(duration.Text, out var minutes)) return false;
        s.duree = minutes;
        return true;
    }

    private void VisibilityChanged()
    {
        if (!alive) return;
        if (view.IsVisible && !_shown) Shown();
        else if (!view.IsVisible && _shown) Hidden();
    }

    /// <summary>Each showing: the fields from the record, the lock due at once, the loading chain.</summary>
    private void Shown()
    {
        _shown = true;
        workshow = theshow.Clone();
        ResetLockState();
        pleasequitok = 0;
        pleasequitcancel = 0;
        pleasegetcompanies = false;
        pleasegetusers = false;

        pl.candelete = !oneormorepaydres;
        tl.candelete = !oneormorepaydres;
        pl.SetTariffsInUse(iscreating ? [] : priceslist.TariffsUsedBy(cloud.v_reserves, theshow.id));
        var s = workshow;
        showname.Text = s.showname;
        dt.Text = DateText(s.dt);
        pl.publishprices(s.prices, s.tva);
        tl.OnTvasChange -= ontvaschange;
        tl.OnTvasChange += ontvaschange;
        tl.publishtvas(s.tva);
        dauteur.Text = s.dauteur.ToString(CultureInfo.CurrentCulture);
        astpcnv.Text = s.astpcnv.ToString(CultureInfo.CurrentCulture);
        frais.Text = s.frais.ToString(CultureInfo.CurrentCulture);
        shortdesc.Text = s.shortdesc;
        longdesc.Text = s.longdesc;
        tlist.cloud = cloud;
        tlist.publishpeoples(s.peoples);
        duration.Text = s.duree.ToString(CultureInfo.InvariantCulture);
        internalid.Text = s.internalid;
        infosfortickets.Text = s.infoforticket;
        normalshowprice.Text = s.normalshowprice.ToString(CultureInfo.CurrentCulture);
        cacl.publish(s.capacity);
        // What the client holds already, until the chain brings the lists afresh.
        fillrooms();
        fillcompanies();

        lastlocktime = now;
        getrooms();
    }

    private void Hidden()
    {
        _shown = false;
        tl.OnTvasChange -= ontvaschange;
        dtpicker.OnOk -= ontpok;
        dtpicker.OnCancel -= ontpcancel;
        dlg.OnDlgResult -= onresultsendsmsdlg;
        foreach (var t in _smstasks) t.Stop();
        _smstasks.Clear();
        UnsubscribeLoads();
        UnsubscribeLocks();
        waitsendsmspanel.IsVisible = false;
    }

    private void Close(bool ok)
    {
        view.IsVisible = false;
        if (reservationsobj is not null) reservationsobj.IsVisible = true;
        if (ok)
        {
            CopyEdited(workshow, theshow, iscreating);
            OnOk?.Invoke();
        }
        else
        {
            OnCancel?.Invoke();
        }
    }

    /// <summary>The fields the dialog edits, from its copy into the host's record; the others stay.</summary>
    private static void CopyEdited(vcloud.v_show from, vcloud.v_show to, bool creating)
    {
        to.showname = from.showname;
        to.company = from.company;
        to.dt = from.dt;
        to.room = from.room;
        to.prices = from.prices;
        to.tva = from.tva;
        to.dauteur = from.dauteur;
        to.frais = from.frais;
        to.shortdesc = from.shortdesc;
        to.longdesc = from.longdesc;
        to.peoples = from.peoples;
        to.duree = from.duree;
        to.infoforticket = from.infoforticket;
        to.capacity = from.capacity;
        to.internalid = from.internalid;
        to.astpcnv = from.astpcnv;
        to.normalshowprice = from.normalshowprice;
        if (creating) to.owner = from.owner;
    }
}

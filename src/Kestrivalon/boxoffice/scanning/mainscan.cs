using System.Globalization;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>
/// The door check of one show: codes from the camera, a keyboard-wedge scanner or typed by hand are
/// matched against the show's reservations and valid tickets are marked scanned (SCAN, channel 5).
/// </summary>
public class mainscan : Behaviour
{
    public const int mainmenu = 1;
    public const string showplaceholder = "Choisissez un spectacle...";
    private static readonly string[] allowners = ["SCANALLOWNERS"];
    private static readonly CultureInfo french = ScreenFormats.French;

    /// <summary>0 nothing, 1 reload the reservations with the wait panel, 2 silently.</summary>
    public static int pleaserefreshreserve;

    private readonly MainScanView _view;
    private readonly ScreenManager? _screens;
    public vcloud cloud { get; }
    public dlgbox dlg { get; }
    public IScanCamera? qdt { get; set; }

    public int saveowner;
    public List<int> ddindexs = new();
    public int currentshowid = -1, currentshowpos = -1;

    /// <summary>The change poll of the chosen show, and the retries of its failed loads.</summary>
    public readonly ShowChangePoll changes;

    public long lasttimegetdirtycount => changes.dueat;
    public int lastdirtycountvalue => changes.lastcount;

    public uint resid, rang;
    public string lastcode = "";
    public long lasttime;
    public bool processing;
    public long processingstart;
    public bool waitscanresult;
    public bool pleaseplay;
    public long pleaseplaytime;
    public bool pleasesettorch;
    public long pleasesettorchetime;
    public bool settorchstat, lasttorchstat;
    public int lastnlines, nlines;
    private int _loadshowid = -1;
    private bool _fillingowners;

    /// <summary>The last result sound played.</summary>
    public ScanSound lastsound { get; private set; }

    public mainscan(MainScanView view, vcloud cloud, dlgbox dlg, ScreenManager? screens)
    {
        _view = view;
        this.cloud = cloud;
        this.dlg = dlg;
        _screens = screens;
        // The counter seen is not forgotten on a show choice: the choice loads the show itself,
        // and the reloads the poll asks for are silent.
        changes = new ShowChangePoll(cloud, () => now, () => currentshowid, level => pleaserefreshreserve = level, firstcount: 0);
        view.backbutton.Click += (_, _) => onback();
        view.showdd.SelectionChanged += (_, _) => selectedshowchange();
        view.ddownerslist.SelectionChanged += (_, _) => { if (!_fillingowners) onddownerchange(); };
        view.manualbutton.Click += (_, _) => entermanualcode();
        view.manualcode.KeyDown += (_, e) => { if (e.Key == Avalonia.Input.Key.Enter) entermanualcode(); };
        view.torch.IsCheckedChanged += (_, _) => ontorchchange(view.torch.IsChecked == true);
        _wedge = new WedgeReader(() => now);
        _wedge.Attach(view);
        _wedge.read += onwedgecode;
    }

    private readonly WedgeReader _wedge;

    private long now => loop?.clock.NowMs ?? 0;

    public override void Start()
    {
        changes.dueat = lasttime = now;
        saveowner = login.loginowner;
        if (vcloud.checkstatus(login.loginstatus, allowners) && vcloud.v_owners.Count > 0)
        {
            _fillingowners = true;
            _view.ddownerslist.Items.Clear();
            foreach (var o in vcloud.v_owners) _view.ddownerslist.Items.Add(o.name);
            _view.ddownerslist.SelectedIndex = vcloud.v_owners.FindIndex(o => o.id == login.loginowner);
            _fillingowners = false;
            _view.ddownerslist.IsVisible = true;
        }
        AppServices.sound.Prepare();
        refresh();
    }

    public override void OnDrop()
    {
        changes.Drop();
        login.loginowner = saveowner;
    }

    // ---- show load chain ----

    public void refresh()
    {
        cloud.OnSuccess += ongetshowsok;
        cloud.OnError += onchainerr;
        if (cloud.getshows(login.loginowner) == -1)
        {
            cloud.OnSuccess -= ongetshowsok;
            cloud.OnError -= onchainerr;
        }
        qdt?.Stop();
    }

    private void Unchain()
    {
        cloud.OnSuccess -= ongetshowsok;
        cloud.OnSuccess -= ongetroomsok;
        cloud.OnSuccess -= ongetusersok;
        cloud.OnError -= onchainerr;
    }

    private void Next(vcloud._OnSuccess ok, Func<int> send)
    {
        cloud.OnSuccess += ok;
        cloud.OnError += onchainerr;
        if (send() == -1) Unchain();
    }

    public void ongetshowsok(string payload)
    {
        Unchain();
        cloud.parseshows(payload);
        Next(ongetroomsok, () => cloud.getrooms(login.loginowner));
    }

    public void ongetroomsok(string payload)
    {
        Unchain();
        cloud.parserooms(payload);
        Next(ongetusersok, () => cloud.getusers(login.loginowner));
    }

    public void ongetusersok(string payload)
    {
        Unchain();
        cloud.parseusers(payload);
        fillshowdd();
    }

    public void onchainerr(string text) => Unchain();

    public void fillshowdd()
    {
        ddindexs = new List<int>();
        var dd = _view.showdd;
        dd.Items.Clear();
        var from = DateTime.Now.AddMinutes(-180);
        var entries = new List<(string text, int index, DateTime when)>();
        for (var i = 0; i < cloud.v_shows.Count; i++)
        {
            var s = cloud.v_shows[i];
            if (s.dt < from) continue;
            var rp = cloud.v_rooms.FindIndex(r => r.id == s.room);
            var shortname = rp < 0 ? "??" : cloud.v_rooms[rp].shortname;
            var date = s.dt.ToString(ScreenFormats.DayTime, french);
            entries.Add((date + " " + shortname + " " + s.showname, i, DateTime.ParseExact(date, ScreenFormats.DayTime, CultureInfo.InvariantCulture)));
        }
        dd.Items.Add(showplaceholder);
        foreach (var e in entries.OrderBy(e => e.when))
        {
            dd.Items.Add(e.text);
            ddindexs.Add(e.index);
        }
        dd.SelectedIndex = 0;
    }

    public void onddownerchange()
    {
        var k = _view.ddownerslist.SelectedIndex;
        if (k < 0 || k >= vcloud.v_owners.Count) return;
        currentshowid = currentshowpos = -1;
        login.loginowner = vcloud.v_owners[k].id;
        refresh();
    }

    public void selectedshowchange()
    {
        var k = _view.showdd.SelectedIndex;
        if (k < 1 || k > ddindexs.Count)
        {
            qdt?.Stop();
            return;
        }
        currentshowpos = ddindexs[k - 1];
        currentshowid = cloud.v_shows[currentshowpos].id;
        changes.ClearFailures();
        pleaserefreshreserve = 1;
    }

    private vcloud.v_show? currentshow =>
        currentshowpos >= 0 && currentshowpos < cloud.v_shows.Count && cloud.v_shows[currentshowpos].id == currentshowid
            ? cloud.v_shows[currentshowpos] : null;

    // ---- reservations ----

    public void refreshreserve(bool silent)
    {
        _loadshowid = currentshowid;
        changes.LoadReserves(silent, ongetreserveok, ongetreserveerr);
    }

    public void ongetreserveok(string payload)
    {
        cloud.OnSuccess -= ongetreserveok;
        cloud.OnError -= ongetreserveerr;
        // Another show was chosen meanwhile: its own load follows and replaces these.
        if (_loadshowid != currentshowid) return;
        changes.ClearFailures();
        cloud.parsereserves(payload, 0);
        _view.stats.Text = ScanMatcher.Counter(currentshow, cloud.v_reserves, CultureInfo.CurrentCulture);
        qdt?.Start();
        TorchLater();
    }

    /// <summary>
    /// Without the show's reservations every code would be refused as unknown: said on the
    /// counter line and tried again, each pause longer, as the reservations screen does.
    /// </summary>
    public void ongetreserveerr(string text)
    {
        cloud.OnSuccess -= ongetreserveok;
        cloud.OnError -= ongetreserveerr;
        if (_loadshowid != currentshowid) return;
        AppServices.log.LogError("ongetreserveerr (" + text.Length + " caractères)");
        _view.stats.Text = changes.LoadFailed(mainresrvations.loadfailedtext);
    }

    // ---- every frame ----

    public override void Update()
    {
        var t = now;
        _wedge.Update();
        if (_view.useexternalscanner.IsChecked == true)
        {
            _view.fromscannerlist.IsVisible = true;
            if (dlg.dlgresult != -1) ScannerField();
        }
        else
        {
            _view.fromscannerlist.IsVisible = false;
        }
        if (pleasesettorch && t >= pleasesettorchetime)
        {
            pleasesettorch = false;
            qdt?.SetTorch(settorchstat);
        }
        ShowHardware();
        _view.currtime.Text = DateTime.Now.ToString(ScreenFormats.DayTimeMs, CultureInfo.InvariantCulture);
        // The next code waits for the answer and for the result sound, so that each sound is heard whole.
        if (processing && ((!waitscanresult && t - processingstart > 200 && !AppServices.sound.isplaying) || t - processingstart > 8000))
        {
            processing = false;
            waitscanresult = false;
        }
        if (_view.useexternalscanner.IsChecked != true && pleaseplay && t >= pleaseplaytime && !processing)
        {
            pleaseplay = false;
            qdt?.Start();
            TorchLater();
        }
        changes.RetryWhenDue(ref pleaserefreshreserve);
        if (_tosend is { } scan && !cloud.Busy(5))
        {
            _tosend = null;
            Send(scan);
        }
        if (pleaserefreshreserve != 0 && cloud.currequest == 0)
        {
            var silent = pleaserefreshreserve == 2;
            pleaserefreshreserve = 0;
            refreshreserve(silent);
        }
        changes.PollWhenDue();
    }

    private void ScannerField()
    {
        qdt?.Stop();
        var field = _view.fromextrenalscranncer;
        // The scanner's keys are caught anywhere on the screen; only a person's field keeps the focus.
        if (!field.IsFocused && !WedgeReader.TypingElsewhere(_view, field)) field.Focus();
        var text = field.Text ?? "";
        // Only lines ended by Enter are read: a line still being typed is not a code yet.
        var pieces = text.Split('\n');
        nlines = pieces.Length - 1;
        if (nlines == lastnlines) return;
        var grew = nlines > lastnlines;
        lastnlines = nlines;
        if (grew) ReadLine(pieces[nlines - 1]);
        if (nlines > 10)
        {
            field.Text = "";
            lastnlines = nlines = 0;
        }
    }

    private void ReadLine(string line)
    {
        var gateway = ScanMatcher.IsWedgeGateway(line);
        if (gateway) AppServices.log.Log((line.Length == 24 ? "DIBI:" : "BR:") + line);
        AppServices.log.Log(nlines + "[" + line + "]");
        if (line.Length == 0) return;
        var x = "";
        if (gateway) codereadcb(line);
        else if (vcloud.DecryptString(line, ref x)) coderead(line);
        else
        {
            var repaired = ScanMatcher.RepairLayout(line);
            if (repaired != line && vcloud.DecryptString(repaired, ref x)) coderead(repaired);
            else codereadcb(line);
        }
    }

    /// <summary>A whole code from the scanner: a line of the scanner box while it shows, else read at once.</summary>
    private void onwedgecode(string code)
    {
        if (_view.useexternalscanner.IsChecked == true) WedgeReader.AddLine(_view.fromextrenalscranncer, code);
        else if (dlg.dlgresult != -1) ReadLine(code);
    }

    private void TorchLater()
    {
        settorchstat = lasttorchstat;
        pleasesettorch = true;
        pleasesettorchetime = now + 500;
    }

    private void PlayLater()
    {
        qdt?.Stop();
        pleaseplay = true;
        pleaseplaytime = now + 1000;
    }

    // ---- codes ----

    private bool TakeUp(string code, string tag)
    {
        var log = AppServices.log;
        log.Log(tag + ":" + code);
        if (processing) return false;
        if (code == lastcode && now - lasttime < 2000 && _view.useexternalscanner.IsChecked != true)
        {
            PlayLater();
            log.Log("codereadantirebond(droped):" + code);
            return false;
        }
        processing = true;
        processingstart = lasttime = now;
        lastcode = code;
        log.Log(tag + "2:" + code);
        return true;
    }

    /// <summary>Our own QR codes and the reference codes; the camera decoder calls it for every text.</summary>
    public void coderead(string code)
    {
        if (!TakeUp(code, "coderead1")) return;
        Handle(ScanMatcher.MatchOwn(code, cloud.v_reserves, cloud.v_users, login.loginid, DateTime.Now));
        PlayLater();
    }

    /// <summary>Gateway barcodes, from the scanner field or typed by hand.</summary>
    public void codereadcb(string code)
    {
        if (!TakeUp(code, "codereadcb")) return;
        _view.manualcode.Text = code;
        Handle(ScanMatcher.MatchGateway(code, cloud.v_reserves, cloud.v_users, login.loginid, DateTime.Now));
        PlayLater();
    }

    public void entermanualcode() => codereadcb(_view.manualcode.Text ?? "");

    private void Handle(ScanOutcome o)
    {
        if (!o.accepted)
        {
            Refuse(o);
            return;
        }
        // SCAN writes the reservation's whole scan list, and another door may have scanned one of
        // its tickets since the list was loaded: the record is read again and the ticket checked on
        // it, so that neither a ticket goes in twice nor the other door's mark is erased.
        var (id, slot) = (o.reserve!.id, o.rang);
        waitscanresult = true;
        cloud.ReadBack(() =>
        {
            cloud.hidewaitpanel++;
            var r = cloud.getreserves2(vcloud.ReserveFilter.IdIs(id), login.loginowner, noerrormess: 1);
            if (r == -1) cloud.hidewaitpanel--;
            return r;
        }, (ok, payload) => CheckFresh(id, slot, ok, payload));
    }

    // The outcome checked on the fresh record, waiting for channel 5 (refused while channel 1 is busy).
    private ScanOutcome? _tosend;

    private void CheckFresh(int id, int slot, bool ok, string payload)
    {
        var fresh = ok ? vcloud.readreserves(payload).FirstOrDefault(x => x.id == id && x.showid == currentshowid) : null;
        if (fresh is null)
        {
            waitscanresult = false;
            Refuse(ScanOutcome.Refused(ok ? ScanMatcher.NotFound : "Erreur dans onscanerr: " + payload, ok ? ScanSound.badshow : ScanSound.ohno));
            return;
        }
        var pos = cloud.getreserveposfromid(id);
        if (pos >= 0) cloud.v_reserves[pos] = fresh;
        var o = ScanMatcher.Check(fresh, slot, cloud.v_users, login.loginid, DateTime.Now);
        if (!o.accepted)
        {
            waitscanresult = false;
            Refuse(o);
            return;
        }
        _tosend = o;
    }

    private void Refuse(ScanOutcome o)
    {
        Play(o.sound);
        errbox(o.error!);
    }

    private void Send(ScanOutcome o)
    {
        resid = (uint)o.reserve!.id;
        rang = (uint)o.rang;
        _sentscan = o.scanned;
        cloud.OnSuccess5 += onscanok;
        cloud.OnError5 += onscanerr;
        waitscanresult = true;
        if (cloud.scanned(login.loginid, o.reserve.id, o.scanned!, currentshowid, login.loginowner) == -1)
        {
            cloud.OnSuccess5 -= onscanok;
            cloud.OnError5 -= onscanerr;
            waitscanresult = false;
            Play(ScanSound.ohno);
            errbox("Erreur dans cloud.scanned");
        }
    }

    public void onscanok(string payload)
    {
        cloud.OnSuccess5 -= onscanok;
        cloud.OnError5 -= onscanerr;
        _sentscan = null;
        waitscanresult = false;
        var pos = cloud.getreserveposfromid((int)resid);
        if (pos < 0)
        {
            Play(ScanSound.yes);
        }
        else
        {
            var (detail, sound) = ScanMatcher.Accepted(cloud.v_reserves[pos], (int)rang, currentshow);
            _view.lastscanokdetail.Text = DateTime.Now.ToLongTimeString() + " " + detail;
            Play(sound);
        }
        TorchLater();
    }

    // The scan list of the SCAN in flight: after a lost reply, the back-end's list tells whether it was written.
    private string? _sentscan;

    public void onscanerr(string text)
    {
        cloud.OnSuccess5 -= onscanok;
        cloud.OnError5 -= onscanerr;
        if (cloud.replylost && _sentscan is { } sent)
        {
            // waitscanresult stays set: the next code waits for the read-back as for an answer.
            _sentscan = null;
            var (id, slot) = ((int)resid, (int)rang);
            cloud.ReadBack(() => cloud.getreserves2(vcloud.ReserveFilter.IdIs(id), login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                var stored = ok ? vcloud.readreserves(payload).FirstOrDefault(x => x.id == id) : null;
                if (stored is not null && SlotList.SlotOf(stored.scanned, slot) == SlotList.SlotOf(sent, slot))
                {
                    AppServices.log.Log("scan of reservation " + id + ": the reply was lost, the back-end holds it");
                    onscanok("");
                }
                else
                {
                    onscanerr(ok ? text : payload);
                }
            });
            return;
        }
        _sentscan = null;
        waitscanresult = false;
        Play(ScanSound.ohno);
        errbox("Erreur dans onscanerr: " + text);
        TorchLater();
    }

    /// <summary>Records the torch wanted and switches it at the next frame, not only at the next camera restart.</summary>
    public void ontorchchange(bool stat)
    {
        lasttorchstat = settorchstat = stat;
        pleasesettorch = true;
        pleasesettorchetime = now;
    }

    private void ShowHardware()
    {
        HardwareLines.Torch(_view.torch, _view.torchhint, qdt);
        if (HardwareLines.Camera(qdt) is { } line && _view.debug3.Text != line) _view.debug3.Text = line;
        _view.soundline.IsVisible = AppServices.sound.nooutput;
    }

    private void Play(ScanSound s)
    {
        lastsound = s;
        ScanSounds.Play(s);
    }

    /// <summary>A refusal: a box with the camera, the result line with the scanner so that it keeps the focus.</summary>
    public void errbox(string text)
    {
        if (_view.useexternalscanner.IsChecked == true) _view.lastscanokdetail.Text = DateTime.Now.ToLongTimeString() + " " + text;
        else dlg.errbox(text);
    }

    public void onback()
    {
        if (dlg.dlgresult == -1) return;
        qdt?.Stop();
        login.loginowner = saveowner;
        _screens?.load(mainmenu);
    }
}

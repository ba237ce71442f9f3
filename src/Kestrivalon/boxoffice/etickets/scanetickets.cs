using System.Collections;
using System.Globalization;
using System.Text;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>
/// The reservation editor's prepaid e-ticket scan panel: codes read by the camera or a wedge
/// scanner are checked against the e-ticket table and listed; validation turns the places into
/// tickets of the reservation, adding to the show the tariffs they need. While shown it keeps
/// the editor's show in step with other devices. Gateway calls run while frames go on.
/// </summary>
public sealed partial class scanetickets : Behaviour, IPrepaidScanList
{
    public const string notprepaid = "Ce n'est pas un eticket prépayé";
    public const string unrecognised = "eTicket prépayé : code non reconnu #";
    public const string canceledtext = "eTicket prépayé : erreur ticket marqué comme annulé";
    public const string usedtext = "eTicket prépayé : erreur ticket déjà utilisé : ";
    public const string duplicatetext = "eTicket prépayé : déjà dans la liste";
    public const string tariffaddfailed = "erreur pendant l'ajout d'un tarif";
    public const string showpriceunreadable = "prix normal du spectacle illisible : corrigez-le dans la fiche du spectacle";

    /// <summary>0 nothing, 1 reload the reservations with the wait panel, 2 silently.</summary>
    public static int pleaserefreshreserve;

    private readonly ScanEticketsView _view;
    private readonly Queue<string> _codes = new();
    private bool _checking;
    private bool _shownonce;

    // The status list of the e-ticket last looked up.
    private string[]? _statuslist;

    public scanetickets(reserveprops rp, ScanEticketsView view, dlgbox dlg, IScanCamera? camera)
    {
        RP = rp;
        _view = view;
        this.dlg = dlg;
        qdt = camera;
        // The counter seen is kept between openings and never forgotten: every reload of the
        // panel is silent. A poll error is a plain line of the debug log here.
        changes = new ShowChangePoll(cloud, () => now, () => currentshowid, level => pleaserefreshreserve = level, firstcount: 0) { errorsaserrors = false };
        lastscanokdetail = view.lastscanokdetail;
        stats = view.stats;
        currtime = view.currtime;
        validatebutton = view.validatebutton;
        cleanbutton = view.cleanbutton;
        waitpanel = view.waitpanel;
        useexternalscanner = view.useexternalscanner;
        fromextrenalscranncer = view.fromextrenalscranncer;
        fromscannerlist = view.fromscannerlist;
        validatebutton.Click += (_, _) => onvalidate();
        cleanbutton.Click += (_, _) => onclean();
        view.backbutton.Click += (_, _) => onback();
        view.torch.IsCheckedChanged += (_, _) => ontorchchange(view.torch.IsChecked == true);
        _wedge = new WedgeReader(() => now);
        _wedge.Attach(view);
        _wedge.read += onwedgecode;
    }

    private readonly WedgeReader _wedge;

    /// <summary>A whole code from the scanner: a line of the scanner box while it shows, else read at once.</summary>
    private void onwedgecode(string code)
    {
        if (!isshown) return;
        if (scanner) WedgeReader.AddLine(fromextrenalscranncer, code);
        else if (dlg.dlgresult != -1) coderead(code);
    }

    public reserveprops RP { get; }
    public vcloud cloud => RP.cloud;
    public dlgbox dlg { get; }
    public IScanCamera? qdt { get; }

    public int currentshowid = -1, currentreservationid = -1;
    public List<oneeticket> etickets = new();
    public string endpoint = "";

    /// <summary>The last gateway answer: "OK*" and the reply, "ERR*" and the error, or "NOK".</summary>
    public string answer = "";

    public int phase2result, phase2rang;
    public string lastcode = "";
    public long lasttime = long.MinValue / 2;
    public bool pleaseplay;
    public long pleaseplaytime;
    public bool pleasesettorch;
    public long pleasesettorchetime;
    public bool settorchstat, lasttorchstat;
    public int lastnlines, nlines;
    public int validateres;
    public string validateresstr = "";
    public int updateshowret;
    public int pleasevalidate;

    /// <summary>The change poll of the editor's show while the panel is shown.</summary>
    public readonly ShowChangePoll changes;

    public long lasttimegetdirtycount => changes.dueat;
    public int lastdirtycountvalue => changes.lastcount;

    public CheckBox useexternalscanner;
    public TextBox fromextrenalscranncer;
    public Control fromscannerlist;
    public RichTextLabel lastscanokdetail;
    public TextBlock stats, currtime;
    public Button validatebutton, cleanbutton;
    public Control waitpanel;

    public bool isshown => _view.IsVisible;

    /// <summary>A code is being checked, or waits to be.</summary>
    public bool checking => _checking || _codes.Count > 0;

    private long now => loop?.clock.NowMs ?? 0;

    private bool scanner => useexternalscanner.IsChecked == true;

    IReadOnlyList<PrepaidPlace> IPrepaidScanList.etickets => etickets.Select(e => new PrepaidPlace(e.sn, e.rang, e.price)).ToList();

    // ---- showing and hiding ----

    /// <summary>Opens the panel on the editor's show and reservation.</summary>
    public void show(int showid, int reservationid)
    {
        currentshowid = showid;
        currentreservationid = reservationid;
        if (!_shownonce)
        {
            _shownonce = true;
            changes.dueat = now;
            endpoint = AppServices.build.Get(eticket.endpointsetting);
            onclean();
        }
        _view.IsVisible = true;
        AppServices.sound.Prepare();
        if (!scanner) qdt?.Start();
    }

    public void onback()
    {
        qdt?.Stop();
        _view.IsVisible = false;
    }

    /// <summary>Records the torch wanted and switches it at the next frame, not only at the next camera restart.</summary>
    public void ontorchchange(bool on)
    {
        lasttorchstat = settorchstat = on;
        pleasesettorch = true;
        pleasesettorchetime = now;
    }

    private void ShowHardware()
    {
        HardwareLines.Torch(_view.torch, _view.torchhint, qdt);
        var lines = new[] { HardwareLines.Camera(qdt), AppServices.sound.nooutput ? HardwareLines.nosound : null }.OfType<string>();
        var text = string.Join("\n", lines);
        if (_view.hardware.Text != text) _view.hardware.Text = text;
        _view.hardware.IsVisible = text.Length > 0;
    }

    // ---- reading codes ----

    /// <summary>One code from the camera or the wedge scanner.</summary>
    public void coderead(string code)
    {
        // The list is being turned into tickets: nothing joins it until that is done. A text the
        // decoder had in hand when the panel closed joins nothing either.
        if (validateres == 1 || pleasevalidate > 0 || !isshown) return;
        if (!scanner && code == lastcode && now - lasttime < 2000)
        {
            PlayLater();
            return;
        }
        lastcode = code;
        lasttime = now;
        var normal = PrepaidCode.Normalise(code);
        if (normal is null)
        {
            Refuse(notprepaid);
            qdt?.Stop();
            pleaseplay = true;
            return;
        }
        // Codes are checked one after the other: a wedge line that comes during a check waits.
        _codes.Enqueue(normal);
        if (!_checking) StartCoroutine(CheckCodes());
        PlayLater();
    }

    private IEnumerator CheckCodes()
    {
        _checking = true;
        while (_codes.Count > 0) yield return getacode2(_codes.Dequeue());
        _checking = false;
    }

    /// <summary>Checks a 51-character code against the table and lists its place.</summary>
    public IEnumerator getacode2(string code)
    {
        var error = PrepaidCode.Cut(code, out var entry);
        if (error != 0)
        {
            Refuse(unrecognised + error);
            yield break;
        }
        yield return geteticketstatus(entry.sn, entry.rang - 1);
        var flags = phase2result;
        if (flags < 0)
        {
            Refuse(unrecognised + "3");
            yield break;
        }
        if ((flags & PrepaidCode.flagcanceled) != 0)
        {
            Refuse(canceledtext);
            yield break;
        }
        if ((flags & PrepaidCode.flagused) != 0)
        {
            Refuse(usedtext + PrepaidCode.DateOf(_statuslist![entry.rang - 1]));
            yield break;
        }
        entry.payd = (flags & PrepaidCode.flagpaid) != 0;
        entry.maustatus = _statuslist;
        if (etickets.Any(e => e.sn == entry.sn && e.rang == entry.rang))
        {
            Refuse(duplicatetext);
            yield break;
        }
        ScanSounds.Play(ScanSound.yes);
        etickets.Add(entry);
        refreshresults();
    }

    /// <summary>
    /// Looks up the flags of one place (from 0) into <see cref="phase2result"/>: -1 when the
    /// gateway fails, answers an error or has no such e-ticket, -3 when the place is outside its
    /// status list.
    /// </summary>
    public IEnumerator geteticketstatus(uint id, uint rang)
    {
        phase2rang = (int)rang;
        phase2result = 0;
        _statuslist = null;
        var call = new SqlCall();
        yield return sqlquerysync2(eticket.selectone(id), call);
        if (call.ret != 0)
        {
            phase2result = -1;
            yield break;
        }
        phase2result = PrepaidCode.Flags(call.reply, id, rang, out _statuslist);
    }

    private void Refuse(string text)
    {
        ScanSounds.Play(ScanSound.ohno);
        dlg.errbox(text);
    }

    private void PlayLater()
    {
        qdt?.Stop();
        pleaseplay = true;
        pleaseplaytime = now + 1000;
    }

    // ---- the gateway ----

    /// <summary>The outcome of one gateway call: 0 answered, -1 failed or timed out, -2 nothing came back, -3 an error text.</summary>
    public sealed class SqlCall
    {
        public int ret = 1;
        public string reply = "";
    }

    /// <summary>One statement through the SQL gateway, step-wise; the time-out of the register bounds it.</summary>
    public IEnumerator sqlquerysync2(string query, SqlCall call)
    {
        var timeout = TimeSpan.FromMilliseconds(Math.Max(1, AppServices.build.GetInt(eticket.timeoutsetting, eticket.defaulttimeoutms)));
        var ex = AppServices.http.Get(endpoint + "?query=" + Uri.EscapeDataString(query), timeout);
        yield return new WaitUntil(() => ex.isdone);
        if (ex.failed || ex.body is null)
        {
            answer = "ERR*" + (ex.error ?? "");
            call.ret = -1;
            yield break;
        }
        var body = Encoding.UTF8.GetString(ex.body);
        if (body.Trim().Length == 0)
        {
            answer = "NOK";
            call.ret = -2;
        }
        else if (body.TrimStart()[0] == '-')
        {
            answer = "ERR*" + body;
            call.ret = -3;
            AppServices.log.LogError("scanetickets gateway error " + body + " for: " + query);
        }
        else
        {
            answer = "OK*" + body;
            call.reply = body;
            call.ret = 0;
        }
    }

    // ---- the list ----

    public void refreshresults()
    {
        var b = new StringBuilder("(" + etickets.Count + " etickets)");
        var today = DateTime.Now;
        foreach (var e in etickets)
        {
            b.Append('\n');
            if (today - e.dt > TimeSpan.FromDays(731)) b.Append("<color=orange>Périmé:</color>");
            if (!e.payd) b.Append("<color=red>Non payé:");
            b.Append(e.sn).Append('*').Append(e.rang).Append('(').Append(Money.General(e.price)).Append("€ ")
                .Append(RichText.Escape(e.type)).Append(' ').Append(RichText.Escape(e.formule)).Append(")   ");
            if (!e.payd) b.Append("</color>");
        }
        lastscanokdetail.Markup = b.ToString();
        validatebutton.IsVisible = cleanbutton.IsVisible = etickets.Count > 0;
    }

    public void onclean()
    {
        etickets = new List<oneeticket>();
        lastscanokdetail.Markup = "";
        refreshresults();
        validatebutton.IsVisible = cleanbutton.IsVisible = false;
    }

    // ---- right before the payment, and marking a place used ----

    public const string usedbeforepayment = "L'eticket prépayé {0} a déjà été utilisé{1} : rien n'a été encaissé.";
    public const string canceledbeforepayment = "L'eticket prépayé {0} a été annulé : rien n'a été encaissé.";
    public const string uncheckedbeforepayment = "Les etickets prépayés n'ont pas pu être vérifiés ({0}) : rien n'a été encaissé, réessayez.";

    /// <summary>Tries of one marking whose write found the row changed since it was read.</summary>
    public const int markrounds = 3;

    // The date of each place's mark, made at its first try and kept for the next ones: a mark
    // found with it is ours, whatever became of the reply that carried it.
    private readonly Dictionary<(uint sn, uint rang), string> _markdates = new();

    IEnumerator IPrepaidScanList.checkfree(IReadOnlyList<PrepaidPlace> places, Action<string?> done)
    {
        foreach (var sn in places.Select(p => p.sn).Distinct().ToList())
        {
            var read = new SqlCall();
            yield return sqlquerysync2(eticket.selectone(sn), read);
            if (read.ret != 0)
            {
                done(string.Format(CultureInfo.InvariantCulture, uncheckedbeforepayment, Reason(read.ret)));
                yield break;
            }
            // An e-ticket without a row was listed as not paid at its scan: nothing holds a use of it.
            var list = PrepaidCode.StatusOf(read.reply, sn)?.Split(';');
            if (list is null) continue;
            foreach (var p in places.Where(p => p.sn == sn))
            {
                var slot = (long)p.rang - 1;
                if (slot < 0 || slot >= list.Length || PrepaidCode.FlagsOf(list[slot]) is not { } flags) continue;
                if ((flags & PrepaidCode.flagused) != 0)
                {
                    var first = PrepaidCode.DateOf(list[slot]);
                    done(string.Format(CultureInfo.InvariantCulture, usedbeforepayment, p.code, first.Length > 0 ? " le " + first : ""));
                    yield break;
                }
                if ((flags & PrepaidCode.flagcanceled) != 0)
                {
                    done(string.Format(CultureInfo.InvariantCulture, canceledbeforepayment, p.code));
                    yield break;
                }
            }
        }
        done(null);
    }

    private static string Reason(int ret) => ret switch
    {
        -2 => "réponse vide de la passerelle",
        -3 => "erreur de la passerelle",
        _ => "passerelle injoignable",
    };

    /// <summary>
    /// Marks one place used on its row as it is now: the update carries the status it was read
    /// with as its condition, so a place marked on another device meanwhile keeps its first use,
    /// and every write is read back before its outcome is told.
    /// </summary>
    public IEnumerator marketicktasused(PrepaidPlace place, Action<PrepaidMark> done)
    {
        var key = (place.sn, place.rang);
        if (!_markdates.TryGetValue(key, out var date)) _markdates[key] = date = PrepaidCode.UseDate(DateTime.Now);
        var id = place.sn.ToString(CultureInfo.InvariantCulture);
        var slot = (long)place.rang - 1;
        var written = false;
        var changed = false;
        var lastwrite = 0;
        for (var round = 0; ; round++)
        {
            var read = new SqlCall();
            yield return sqlquerysync2(eticket.selectone(place.sn), read);
            if (read.ret != 0)
            {
                done(new PrepaidMark(-1, written ? "réponse perdue, relecture impossible" : Reason(read.ret)));
                yield break;
            }
            var status = PrepaidCode.StatusOf(read.reply, place.sn);
            var list = status?.Split(';');
            if (list is null || slot < 0 || slot >= list.Length || PrepaidCode.FlagsOf(list[slot]) is not { } flags)
            {
                done(new PrepaidMark(-2, ""));
                yield break;
            }
            if ((flags & PrepaidCode.flagused) != 0)
            {
                _markdates.Remove(key);
                var first = PrepaidCode.DateOf(list[slot]);
                done(first == date ? new PrepaidMark(0, "") : new PrepaidMark(-4, first));
                yield break;
            }
            // Still free after a write that was not turned down by its condition: it did not take.
            // It is said, and sent again only when the user asks.
            if (written && !changed)
            {
                done(new PrepaidMark(-1, lastwrite == 0 ? "marque absente après l'écriture" : Reason(lastwrite)));
                yield break;
            }
            if (round >= markrounds)
            {
                done(new PrepaidMark(-1, "eticket modifié pendant le marquage"));
                yield break;
            }
            list[slot] = PrepaidCode.UsedEntry(flags, date);
            var write = new SqlCall();
            yield return sqlquerysync2("UPDATE eticketsnew SET status='" + eticket.sqlesc(string.Join(';', list)) + "' WHERE id=" + id
                                       + " AND status='" + eticket.sqlesc(status) + "'", write);
            written = true;
            lastwrite = write.ret;
            // A count of 0: the row changed since it was read (another place marked meanwhile).
            changed = write.ret == 0 && write.reply.Trim() == "0";
        }
    }
}

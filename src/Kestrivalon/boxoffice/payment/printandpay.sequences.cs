using Kestrivalon.BoxOffice.Etickets;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Payment;

// Pay, refund and reprint: chains of channel-1 requests, each step started by the handler of the
// one before, so the channel is free for it.
public partial class printandpay
{
    public const string invalidemail =
        "Adresse email non valide pour cette réservation, entrez une adresse email valide pour pouvoir envoyer les tickets par email";
    public const string lengtherror = "erreur longueur printed";
    public const string addticketrefused = "Erreur lors de la création des tickets. cloud.addticket";
    public const string addticketerrorprefix = "Erreur lors de la création des tickets. onaddticketerror: ";
    public const string addticketunreadable = "Erreur lors de la création des tickets. onaddticketsuccess: ";
    public const string addjournalrefused = "Erreur lors de la création des tickets. cloud.addjournal";
    public const string addjournalerrorprefix = "Erreur lors de la création des tickets. onaddjournalerr:";
    public const string payerrorprefix = "Erreur lors de la validation de l'encaissement. onpayerr";
    public const string payrefused = "cloud pay return <0";
    public const string cancelrefused = "Erreur lors de l'annulation de la transaction en cours. cloud.addjournal";
    public const string refundjournalrefused = "Erreur lors du traitement du remboursement cloud.addjournal";
    public const string refundjournalerrorprefix = "Erreur lors du remboursement. onaddjournalrefunderr:";
    public const string refundrefused = "cloud refund return <0";
    public const string refunderrorprefix = "Erreur lors de la validation du remboursement. onredunderr";
    public const string uncheckedprefix =
        "La réponse du serveur a été perdue et la vérification n'a pas abouti : vérifiez la réservation et le journal de caisse avant de recommencer. ";

    public const string notprintedafterpay = "Le paiement est enregistré, mais ";
    public const string notprintedafterreprint = "La réimpression a échoué : ";
    public const string notprintedtail = " : vérifiez l'imprimante (réglages du menu principal) puis réimprimez depuis l'encaissement.";

    public const string notmarkedhead = "Etickets prépayés payés mais non marqués comme utilisés : ";
    public const string notmarkedretry = ". Appuyez sur « Réessayer » pour les marquer.";
    public const string checkingtext = "Vérification des etickets prépayés...";
    public const string markingtext = "Marquage des etickets prépayés comme utilisés...";

    // Prepaid places of a stored payment that the table does not hold as used yet, with the
    // outcome of their last try; the panel is not left while one waits.
    private readonly List<(PrepaidPlace place, PrepaidMark mark)> _tomark = new();

    /// <summary>Paid prepaid places wait for a new try at marking them used.</summary>
    public bool markswaiting => _tomark.Count > 0;

    // Tickets of the payment whose printing failed: said once PAY is stored.
    private int _unprinted;

    // The rows of the payment, in row order, kept from the journal entry to PAY's answer.
    private List<ticketref> _paidrows = new();
    private List<PrepaidPlace> _paidplaces = new();

    // ---- pay ----

    public void onprintandpay()
    {
        if (operationinprogress || !rowsready || markswaiting) return;
        var r = thereserve;
        if (r is null) return;
        LatchScanned();
        if (RefusedNegative()) return;
        if (ticketref.On(toemail) && !eticket.ValidateEmail(r.email))
        {
            dlg.errbox(invalidemail);
            return;
        }
        ClearEntry();
        var places = scanetickets?.etickets.ToList() ?? [];
        var markers = PaymentHistory.EticketMarkers(places.Select(p => ((int)p.sn, (int)p.rang)));
        var methods = MethodAmounts();
        var tpaid = PaymentHistory.WithPayment(r.tpayd, methods, login.loginid, markers, () => now);
        payinfo = CashJournal.Mp(methods, refund: false);
        if (!TicketLists.SlotCountsMatch(r))
        {
            log.Log(lengtherror);
            return;
        }
        _paidrows = _rows.Where(ischosen).ToList();
        foreach (var row in _paidrows) TRS.Add(new transaction(row.price, row.ttva));
        var n = TRS.Count;
        if (n == 0) return;
        if (places.Count > 0 && scanetickets is { } list)
        {
            // A place may have been used on another device since its scan: its row is read
            // again, and nothing is paid with a place that is not free any more.
            operationinprogress = true;
            StartCoroutine(CheckPlacesThenPay(list, places, tpaid, n));
            return;
        }
        AddTickets(places, tpaid, n);
    }

    private System.Collections.IEnumerator CheckPlacesThenPay(IPrepaidScanList list, List<PrepaidPlace> places, string tpaid, int n)
    {
        string? refusal = null;
        Working(checkingtext);
        yield return list.checkfree(places, r => refusal = r);
        if (!alive) yield break;
        ShowMarks();
        if (refusal is not null)
        {
            End();
            // Nothing was paid: the panel can be left and the editor takes the places back.
            payfailed = true;
            log.Log("printandpay: prepaid places refused before the payment");
            dlg.errbox(refusal);
            yield break;
        }
        AddTickets(places, tpaid, n);
    }

    private void AddTickets(List<PrepaidPlace> places, string tpaid, int n)
    {
        cloud.OnSuccess += onaddticketsuccess;
        cloud.OnError += onaddticketerror;
        if (cloud.addticket(login.loginid, login.loginowner, n) == -1)
        {
            cloud.OnSuccess -= onaddticketsuccess;
            cloud.OnError -= onaddticketerror;
            End();
            // Said, and the scanned e-tickets stay unmarked in the list for another try.
            dlg.errbox(addticketrefused);
            return;
        }
        operationinprogress = true;
        futuretpaid = tpaid;
        // The places are marked used once the payment that names them is stored.
        _paidplaces = places;
    }

    public void onaddticketsuccess(string s)
    {
        cloud.OnSuccess -= onaddticketsuccess;
        cloud.OnError -= onaddticketerror;
        // Ticket numbers start at 1: a "0" in the ticket list means not issued.
        if (!FieldReader.TryReadInt(s, out var f) || f < 1)
        {
            End();
            log.Log("onaddticketsuccess:" + s);
            dlg.errbox(addticketunreadable + s);
            return;
        }
        var r = thereserve!;
        var split = VatSplit.Of(TRS.Select(t => (t.ttc, t.ttva)));
        TTVA = split.ttva();
        HT = split.ht();
        TVA = split.tva();
        TTC = split.ttc();
        MP = Plain(payinfo);
        REFERENCE = CashJournal.Reference(Enumerable.Range(0, _paidrows.Count).Select(k => FieldWriter.Int(f + k)));
        TICKETNUM = f;
        SPECTACLE = Plain(CashJournal.Spectacle(cloud, r));

        cloud.OnSuccess += onaddjournalok;
        cloud.OnError += onaddjournalerr;
        if (SendEntry(CashJournal.paymentreason) == -1)
        {
            dlg.errbox(addjournalrefused + Refusal());
            cloud.OnSuccess -= onaddjournalok;
            cloud.OnError -= onaddjournalerr;
            End();
        }
    }

    public void onaddticketerror(string s)
    {
        cloud.OnSuccess -= onaddticketsuccess;
        cloud.OnError -= onaddticketerror;
        End();
        log.Log("onaddticketerror:" + s);
        dlg.errbox(addticketerrorprefix + s);
    }

    public void onaddjournalok(string s)
    {
        pendingtransaction = true;
        cloud.OnSuccess -= onaddjournalok;
        cloud.OnError -= onaddjournalerr;
        var r = thereserve!;
        var (showname, dt, roomname, roomid, showid) = ShowTexts(r);
        var printed = SlotList.Parse(r.printed);
        emaileticketgenerations.Clear();
        var markscanned = new List<int>();
        _unprinted = 0;
        foreach (var row in _paidrows)
        {
            if (scannedoption) markscanned.Add(row.slot);
            row.printed = true;
            printed[row.slot] = FieldWriter.Int(TICKETNUM);
            if (trprint(row, showname, dt, roomname, roomid, TICKETNUM, row.slot, r.email, showid) == -1) _unprinted++;
            TICKETNUM++;
        }
        if (markscanned.Count > 0) SendScans(r, markscanned, showid);
        futureprinted = printed.ToString();

        cloud.OnSuccess += onpayok;
        cloud.OnError += onpayerr;
        if (cloud.pay(login.loginid, r.id, futuretpaid, futureprinted, showid, login.loginowner) == -1)
        {
            cloud.OnSuccess -= onpayok;
            cloud.OnError -= onpayerr;
            onpayerr(payrefused);
        }
    }

    public void onaddjournalerr(string s)
    {
        if (cloud.replylost)
        {
            cloud.OnSuccess -= onaddjournalok;
            cloud.OnError -= onaddjournalerr;
            CheckJournal(Entry(CashJournal.paymentreason), found => Decide(found, onaddjournalok, onaddjournalerr, s));
            return;
        }
        pendingtransaction = false;
        log.Log("onaddtempjournalerr:" + s);
        cloud.OnSuccess -= onaddjournalok;
        cloud.OnError -= onaddjournalerr;
        End();
        dlg.errbox(addjournalerrorprefix + s);
    }

    public void onpayok(string s)
    {
        var r = thereserve!;
        r.tpayd = futuretpaid;
        r.printed = futureprinted;
        pendingtransaction = false;
        cloud.OnSuccess -= onpayok;
        cloud.OnError -= onpayerr;
        EmptyAmounts();
        var marking = MarkPlacesUsed();
        if (ticketref.On(toemail)) sendticketsbyemail(r.id, r.showid, r.email);
        // The operation lasts until the prepaid places are marked.
        if (!marking) End();
        if (_unprinted > 0) dlg.errbox(NotPrinted(_unprinted, notprintedafterpay));
    }

    public void onpayerr(string s)
    {
        if (cloud.replylost)
        {
            cloud.OnSuccess -= onpayok;
            cloud.OnError -= onpayerr;
            CheckPaid(s);
            return;
        }
        log.Log("onpayerr:" + s);
        // The scanned places stay unpaid: the panel can be left, and the editor takes them back.
        payfailed = true;
        cloud.OnSuccess -= onpayok;
        cloud.OnError -= onpayerr;
        dlg.errbox(payerrorprefix + s);
        // The reservation stays unpaid: its rows show the tickets as they are stored again, so
        // they can be paid once more instead of being reprinted with numbers nobody kept.
        var r = thereserve;
        foreach (var row in _paidrows) row.printed = r is not null && TicketLists.IsPrinted(r.printed, row.slot);
        if (!pendingtransaction)
        {
            End();
            return;
        }
        log.Log(CashJournal.cancellationreason + ": " + REFERENCE);
        cloud.OnSuccess += oncanceltransactionok;
        cloud.OnError += oncanceltransactionerr;
        var cancel = CashJournal.Cancellation(Entry(CashJournal.paymentreason));
        if (SendEntry(cancel) == -1)
        {
            cloud.OnSuccess -= oncanceltransactionok;
            cloud.OnError -= oncanceltransactionerr;
            End();
            dlg.errbox(cancelrefused + Refusal());
        }
    }

    public void oncanceltransactionok(string s)
    {
        pendingtransaction = false;
        cloud.OnSuccess -= oncanceltransactionok;
        cloud.OnError -= oncanceltransactionerr;
        End();
    }

    public void oncanceltransactionerr(string s)
    {
        if (cloud.replylost)
        {
            cloud.OnSuccess -= oncanceltransactionok;
            cloud.OnError -= oncanceltransactionerr;
            var cancel = CashJournal.Cancellation(Entry(CashJournal.paymentreason));
            CheckJournal(cancel, found => Decide(found, oncanceltransactionok, oncanceltransactionerr, s));
            return;
        }
        cloud.OnSuccess -= oncanceltransactionok;
        cloud.OnError -= oncanceltransactionerr;
        End();
        log.Log("oncanceltransactionerr:" + s);
        dlg.errbox(cancelrefused + ": " + s);
    }

    // ---- refund ----

    public void onrefund()
    {
        if (operationinprogress || !rowsready) return;
        var r = thereserve;
        if (r is null) return;
        if (RefusedNegative()) return;
        ClearEntry();
        var methods = MethodAmounts();
        var tpaid = PaymentHistory.WithRefund(r.tpayd, methods, login.loginid, () => now);
        payinfo = CashJournal.Mp(methods, refund: true);
        if (!TicketLists.SlotCountsMatch(r))
        {
            log.Log(lengtherror);
            return;
        }
        _paidrows = _rows.Where(ischosen).ToList();
        if (_paidrows.Count == 0) return;
        foreach (var row in _paidrows) TRS.Add(new transaction(-row.price, row.ttva));
        futuretpaidrefund = tpaid;
        var split = VatSplit.Of(TRS.Select(t => (t.ttc, t.ttva)));
        TTVA = split.ttva();
        HT = split.ht();
        TVA = split.tva();
        TTC = split.ttc();
        MP = Plain(payinfo);
        REFERENCE = CashJournal.Reference(_paidrows.Select(row => row.ticketserialnumber.Text ?? ""));
        SPECTACLE = Plain(CashJournal.Spectacle(cloud, r));

        cloud.OnSuccess += onaddjournalrefundok;
        cloud.OnError += onaddjournalrefunderr;
        if (SendEntry(CashJournal.refundreason) == -1)
        {
            dlg.errbox(refundjournalrefused + Refusal());
            cloud.OnSuccess -= onaddjournalrefundok;
            cloud.OnError -= onaddjournalrefunderr;
            return;
        }
        operationinprogress = true;
    }

    public void onaddjournalrefundok(string s)
    {
        cloud.OnSuccess -= onaddjournalrefundok;
        cloud.OnError -= onaddjournalrefunderr;
        var r = thereserve!;
        futurerefunded = TicketLists.WithRefunded(r.refunded, r.printed, _paidrows.Select(row => row.slot));
        cloud.OnSuccess += onrefundok;
        cloud.OnError += onrefunderr;
        if (cloud.refund(login.loginid, r.id, futuretpaidrefund, futurerefunded, r.showid, login.loginowner) == -1)
        {
            cloud.OnSuccess -= onrefundok;
            cloud.OnError -= onrefunderr;
            End();
            log.Log("onpayerr:" + refundrefused);
            dlg.errbox(payerrorprefix + refundrefused);
        }
    }

    public void onaddjournalrefunderr(string s)
    {
        if (cloud.replylost)
        {
            cloud.OnSuccess -= onaddjournalrefundok;
            cloud.OnError -= onaddjournalrefunderr;
            CheckJournal(Entry(CashJournal.refundreason), found => Decide(found, onaddjournalrefundok, onaddjournalrefunderr, s));
            return;
        }
        log.Log("onaddtempjournalrefunderr:" + s);
        cloud.OnSuccess -= onaddjournalrefundok;
        cloud.OnError -= onaddjournalrefunderr;
        End();
        dlg.errbox(refundjournalerrorprefix + s);
    }

    public void onrefundok(string s)
    {
        var r = thereserve!;
        r.refunded = futurerefunded;
        r.tpayd = futuretpaidrefund;
        cloud.OnSuccess -= onrefundok;
        cloud.OnError -= onrefunderr;
        EmptyAmounts();
        End();
        onclose();
    }

    public void onrefunderr(string s)
    {
        if (cloud.replylost)
        {
            cloud.OnSuccess -= onrefundok;
            cloud.OnError -= onrefunderr;
            var r = thereserve!;
            CheckReserve(r.id, stored => Decide(
                stored is null ? null : stored.refunded == futurerefunded && stored.tpayd == futuretpaidrefund,
                onrefundok, onrefunderr, s));
            return;
        }
        log.Log("onrefunderr:" + s);
        cloud.OnSuccess -= onrefundok;
        cloud.OnError -= onrefunderr;
        End();
        dlg.errbox(refunderrorprefix + s);
    }

    // ---- reprint ----

    public void onreprint()
    {
        if (operationinprogress || !rowsready || refundmode) return;
        var r = thereserve;
        if (r is null) return;
        LatchScanned();
        if (ticketref.On(toemail) && !eticket.ValidateEmail(r.email))
        {
            dlg.errbox(invalidemail);
            return;
        }
        var (showname, dt, roomname, roomid, showid) = ShowTexts(r);
        emaileticketgenerations.Clear();
        var markscanned = new List<int>();
        var unprinted = 0;
        foreach (var row in _rows)
        {
            if (!row.printed || row.refunded || !ticketref.On(row.selectedafterprint)) continue;
            if (scannedoption) markscanned.Add(row.slot);
            if (trprint(row, showname, dt, roomname, roomid, FieldReader.ReadInt(row.ticketserialnumber.Text ?? ""), row.slot, r.email, showid) == -1)
                unprinted++;
        }
        var mailfailed = ticketref.On(toemail) && sendticketsbyemail(r.id, showid, r.email) != 0;
        if (markscanned.Count > 0) SendScans(r, markscanned, showid);
        if (unprinted > 0)
        {
            // The panel stays open on the tickets, ready for another try.
            dlg.errbox(NotPrinted(unprinted, notprintedafterreprint));
            return;
        }
        // Open on its send-again line.
        if (mailfailed) return;
        onclose();
    }

    // ---- lost replies ----

    // A PAY whose reply was lost may be stored: the reservation is read again first, and only a
    // reservation without this payment gets the failure path and its cancellation entry.
    private void CheckPaid(string s)
    {
        var r = thereserve!;
        CheckReserve(r.id, stored => Decide(
            stored is null ? null : stored.printed == futureprinted && stored.tpayd == futuretpaid,
            onpayok, onpayerr, s));
    }

    /// <summary>
    /// Reads one reservation back; null to <paramref name="then"/> when the back-end refused the
    /// read, an empty record (id -1) when it is not there.
    /// </summary>
    private void CheckReserve(int id, Action<vcloud.v_reserve?> then)
    {
        log.Log("réponse perdue: relecture de la réservation " + id);
        cloud.ReadBack(() => cloud.getreserves2(vcloud.ReserveFilter.IdIs(id), login.loginowner, noerrormess: 1), (ok, text) =>
            then(ok ? vcloud.readreserves(text).FirstOrDefault(x => x.id == id) ?? new vcloud.v_reserve() : null));
    }

    /// <summary>Reads the journal back: whether it holds the entry (same reference, reason and total); null when unreadable.</summary>
    private void CheckJournal(vcloud.v_journal e, Action<bool?> then)
    {
        log.Log("réponse perdue: relecture du journal pour " + e._ref);
        cloud.ReadBack(() => cloud.gettransactions(login.loginowner, noerrormess: 1), (ok, text) =>
            then(ok ? vcloud.readjournal(text).Any(j => j._ref == e._ref && j.reason == e.reason && j.ttc == e.ttc) : null));
    }

    // What the read-back found decides the step: stored goes on as a success, absent as the
    // failure it was; unknown writes nothing more and says so.
    private void Decide(bool? stored, Action<string> success, Action<string> failure, string s)
    {
        if (!alive) return;
        if (stored == true) success("");
        else if (stored == false) failure(s);
        else
        {
            End();
            log.Log("vérification impossible après une réponse perdue: " + s);
            dlg.errbox(uncheckedprefix + s);
        }
    }

    // ---- shared steps ----

    /// <summary>
    /// The scanned option as it stood when the button was pressed: once the operation starts the
    /// refresh hides the option, long before the tickets are printed.
    /// </summary>
    private bool scannedoption;

    private void LatchScanned() => scannedoption = scanned.IsVisible && ticketref.On(scanned);

    /// <summary>The show's name, its date "dd/MM/yyyy HH:mm:ss", its room's name (empty when not loaded), the room id and the show id.</summary>
    private (string showname, string dt, string roomname, int roomid, int showid) ShowTexts(vcloud.v_reserve r)
    {
        var show = theshow;
        if (show is null) return ("", "", "", -1, r.showid);
        var room = cloud.getroomposfromid(show.room);
        return (show.showname, FieldWriter.FrenchDate(show.dt), room < 0 ? "" : cloud.v_rooms[room].name, show.room, show.id);
    }

    /// <summary>Marks the chosen tickets scanned, keeping a first scan mark; nobody reads the outcome.</summary>
    private void SendScans(vcloud.v_reserve r, List<int> slots, int showid)
    {
        var text = TicketLists.WithScanned(r.scanned, r.printed, slots, login.loginid, now);
        cloud.scanned(login.loginid, r.id, text, showid, login.loginowner);
    }

    /// <summary>Starts marking the paid prepaid places used; false when there is none to mark.</summary>
    private bool MarkPlacesUsed()
    {
        var list = scanetickets;
        if (list is null || _paidplaces.Count == 0) return false;
        _tomark.Clear();
        foreach (var p in _paidplaces) _tomark.Add((p, new PrepaidMark(-1, "")));
        _paidplaces = new();
        // Paid: out of the scan list at once, so that no other payment takes them and the editor
        // does not take them back; they wait here until the table holds their marks.
        list.onclean();
        StartCoroutine(MarkPlaces(list));
        return true;
    }

    /// <summary>The "Réessayer" button: marks again the paid places the table does not hold as used.</summary>
    public void onretrymark()
    {
        if (operationinprogress || !markswaiting || scanetickets is not { } list) return;
        operationinprogress = true;
        StartCoroutine(MarkPlaces(list));
    }

    // Each marking is a few gateway exchanges: frames go on meanwhile. The places that another try
    // may mark stay listed; what was not marked is told once, in one box.
    private System.Collections.IEnumerator MarkPlaces(IPrepaidScanList list)
    {
        Working(markingtext);
        var outcomes = new List<(PrepaidPlace place, PrepaidMark mark)>();
        foreach (var (place, _) in _tomark.ToList())
        {
            var mark = new PrepaidMark(-1, "");
            yield return list.marketicktasused(place, m => mark = m);
            outcomes.Add((place, mark));
        }
        if (!alive) yield break;
        _tomark.Clear();
        _tomark.AddRange(outcomes.Where(o => o.mark.retry));
        ShowMarks();
        End();
        var notmarked = outcomes.Where(o => o.mark.result != 0).ToList();
        if (notmarked.Count == 0) yield break;
        log.Log("printandpay: " + notmarked.Count + " prepaid place(s) not marked used");
        dlg.errbox(NotMarked(notmarked, markswaiting));
    }

    /// <summary>The one message of a marking that left places unmarked: each with its state.</summary>
    public static string NotMarked(IEnumerable<(PrepaidPlace place, PrepaidMark mark)> places, bool retry) =>
        notmarkedhead + string.Join(", ", places.Select(p => p.place.code + " (" + p.mark.text + ")"))
                      + (retry ? notmarkedretry : ".");

    // Gateway exchanges hold no wait panel: the line says what the panel waits for.
    private void Working(string text)
    {
        prepaidmarks.Text = text;
        prepaidmarks.IsVisible = true;
        retrymarkbutton.IsVisible = false;
    }

    private void ShowMarks()
    {
        prepaidmarks.Text = string.Join("\n", _tomark.Select(t => "eticket " + t.place.code + " : " + t.mark.text));
        prepaidmarks.IsVisible = retrymarkbutton.IsVisible = markswaiting;
    }

    private vcloud.v_journal Entry(string reason) => new()
    {
        ht = HT,
        ttva = TTVA,
        tva = TVA,
        ttc = TTC,
        _ref = REFERENCE,
        mp = MP,
        spectacle = SPECTACLE,
        unic = "",
        reason = reason,
    };

    private int SendEntry(string reason) => SendEntry(Entry(reason));

    private int SendEntry(vcloud.v_journal e) =>
        cloud.addjournal(CashJournal.temp, login.loginowner, e.unic, login.loginid, e.ht, e.ttva, e.tva, e.ttc,
            e._ref, e.mp, e.spectacle, e.reason);

    private string Refusal() => cloud.lastrefusal.Length > 0 ? " " + cloud.lastrefusal : "";

    private void ClearEntry()
    {
        HT = TTVA = TVA = TTC = REFERENCE = MP = SPECTACLE = "";
        payinfo = "";
        TRS = new List<transaction>();
    }

    private void End()
    {
        operationinprogress = false;
    }

    private void DropOperationHandlers()
    {
        cloud.OnSuccess -= onaddticketsuccess;
        cloud.OnError -= onaddticketerror;
        cloud.OnSuccess -= onaddjournalok;
        cloud.OnError -= onaddjournalerr;
        cloud.OnSuccess -= onpayok;
        cloud.OnError -= onpayerr;
        cloud.OnSuccess -= oncanceltransactionok;
        cloud.OnError -= oncanceltransactionerr;
        cloud.OnSuccess -= onaddjournalrefundok;
        cloud.OnError -= onaddjournalrefunderr;
        cloud.OnSuccess -= onrefundok;
        cloud.OnError -= onrefunderr;
    }

    /// <summary>
    /// A text of the journal made from names kept on the back-end (a show's, a room's, a
    /// method's): a "*" or a control character would make the command refuse the whole entry, so
    /// each goes as a blank and the entry is still written.
    /// </summary>
    internal static string Plain(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (chars[i] == '*' || IsForbiddenControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }

    // Tabs and line breaks are ordinary text for the back-end.
    private static bool IsForbiddenControl(char c) => char.IsControl(c) && c is not '\t' and not '\n' and not '\r';
}

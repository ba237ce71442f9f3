/*
 * Runs a move as a chain of server requests: each step subscribes its two handlers, sends, and
 * continues from whichever handler is called. onmovereserve checks the target and maps the
 * tickets, the user confirms (twice when the show would be overbooked), then domovereserve either
 * updates the reservation at once or first locks and saves the destination show with its added
 * tariffs. The journal entries go only after the reservation is stored. The steps hand their
 * results on through the move_ and movej_ fields, which hold one move at a time, and
 * precomputemovejournal must run before startmoveupdate overwrites the reservation's show and
 * tickets.
 */
using System.Globalization;
using System.Text;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

// Moving a reservation to another show: its tariffs mapped onto the destination's (missing ones
// created there), the reservation saved under its new show with a history entry, then the move
// written into the cash journal. Money is not settled here: the confirmation says what to collect
// or refund afterwards.
public partial class reservelist
{
    public const string movesourcemissingtext = "Spectacle d'origine introuvable, déplacement impossible.";
    public const string movebusytext = "Déplacement impossible pour l'instant (canal serveur occupé). Réessayez dans un instant.";
    public const string movejournalwarningtext =
        "La réservation a bien été déplacée, mais l'écriture du journal des transactions a échoué. Merci de vérifier le journal des transactions.";
    /// <summary>
    /// Last field of a created tariff when the source entry has fewer than six fields and so no
    /// colour to copy.
    /// </summary>
    public const string defaultcolour = "4278190335";

    private static readonly CultureInfo frenchculture = ScreenFormats.French;

    /// <summary>
    /// The editor the move was started from, kept so that the later steps can hide it and call
    /// resetmovedd on it.
    /// </summary>
    public reserveprops? movesrcprops;
    /// <summary>
    /// The editor's own record, not a copy: startmoveupdate writes the new show, tickets and
    /// history straight into it.
    /// </summary>
    public vcloud.v_reserve? movereserve;
    /// <summary>
    /// Positions in cloud.v_shows, used with the matching ids below: the texts and journal read the
    /// shows by position, while the reservation is saved under the id.
    /// </summary>
    public int move_srcpos = -1, move_tgtpos = -1;
    public int move_srcshowid = -1, move_tgtshowid = -1;
    /// <summary>
    /// The tickets rewritten to the destination's tariff numbers, slot for slot with the
    /// reservation's types.
    /// </summary>
    public string move_newtypes = "";
    /// <summary>
    /// The reservation's show, tickets and history before startmoveupdate changed them, put back
    /// when the request does not go.
    /// </summary>
    public int move_oldshowid = -1;
    public string move_oldtypes = "";
    public string? move_oldorigin;
    /// <summary>
    /// True when at least one tariff has to be added; it decides whether the destination show is
    /// locked and saved before the reservation.
    /// </summary>
    public bool move_createtarifs;
    public string move_newdestprices = "";
    /// <summary>
    /// The destination's prices just before the tariffs were added, put back into the loaded show
    /// when creating them fails.
    /// </summary>
    public string move_olddestprices = "";
    public List<string> move_tocreatelabels = new();
    /// <summary>
    /// True when the payments add up to less than half a cent either way; the journal then gets one
    /// zero entry instead of an exit and an entry.
    /// </summary>
    public bool move_unpaid;
    public string move_srclabel = "", move_dstlabel = "";
    public string movej_SPEC_SRC = "", movej_SPEC_DST = "";
    public string movej_REF = "";
    /// <summary>
    /// Amount texts come in pairs: the neg ones take the payment out of the source show, the pos
    /// ones bring it into the destination.
    /// </summary>
    public string movej_HTpos = "", movej_HTneg = "";
    public string movej_TTVA = "";
    public string movej_TVApos = "", movej_TVAneg = "";
    public string movej_TTCpos = "", movej_TTCneg = "";
    public string movej_MPpos = "", movej_MPneg = "";

    /// <summary>Starts moving the editor's reservation to the show at <paramref name="targetindex"/> of the client's shows.</summary>
    public void onmovereserve(reserveprops rp, int targetindex)
    {
        movesrcprops = rp;
        var r = rp.thereserve;
        // Refused without a message: no record, id -1, a target outside the loaded shows, or the
        // show the reservation is already in. As on the other early exits, resetmovedd is called
        // so the editor does not keep the choice.
        if (r is null || r.id == -1 || targetindex < 0 || targetindex >= cloud.v_shows.Count
            || cloud.v_shows[targetindex].id == r.showid)
        {
            rp.resetmovedd();
            return;
        }
        var srcpos = cloud.getshowposfromid(r.showid);
        if (srcpos < 0)
        {
            dlg?.errbox(movesourcemissingtext);
            rp.resetmovedd();
            return;
        }
        // The mapping comes before anything is asked or sent, because one unreadable ticket stops
        // the whole move. It also fills move_createtarifs and the labels that the confirmation
        // shows.
        if (!moveremaptypes(r.types, srcpos, targetindex, out var newtypes, out var errtarif))
        {
            dlg?.errbox("Déplacement impossible : tarif source illisible (« " + errtarif + " »).");
            rp.resetmovedd();
            return;
        }
        move_srcpos = srcpos;
        move_tgtpos = targetindex;
        move_srcshowid = cloud.v_shows[srcpos].id;
        move_tgtshowid = cloud.v_shows[targetindex].id;
        move_newtypes = newtypes;
        // Set only once the checks have passed; onmoveconfirmresult and the steps after it work
        // from this record.
        movereserve = r;
        if (dlg is null)
        {
            rp.resetmovedd();
            return;
        }
        // The confirmation and the journal name the payment methods: load them first when this
        // screen has not. Without them (busy channel, error) the methods are named by their ids.
        if (cloud.v_pms.Count == 0 && MovePayments(r.tpayd).methods.Count > 0)
        {
            // On 0 the confirmation is opened by onmovepmsok or onmovepmserr. On another result
            // the handlers come off again, so that they do not answer some later request, and the
            // confirmation opens at once.
            cloud.OnSuccess += onmovepmsok;
            cloud.OnError += onmovepmserr;
            if (cloud.getpms(login.loginowner) == 0) return;
            cloud.OnSuccess -= onmovepmsok;
            cloud.OnError -= onmovepmserr;
        }
        showmoveconfirm();
    }

    public void onmovepmsok(string s)
    {
        cloud.OnSuccess -= onmovepmsok;
        cloud.OnError -= onmovepmserr;
        cloud.parsepms(s);
        showmoveconfirm();
    }

    /// <summary>
    /// A failed load is only logged: the payment methods serve the texts alone, so the move goes on
    /// without their titles.
    /// </summary>
    public void onmovepmserr(string s)
    {
        cloud.OnSuccess -= onmovepmsok;
        cloud.OnError -= onmovepmserr;
        AppServices.log.LogError("onmovepmserr:" + s);
        showmoveconfirm();
    }

    private void showmoveconfirm()
    {
        if (dlg is null) return;
        dlg.OnDlgResult += onmoveconfirmresult;
        dlg.okcancelbox(movebuilddetails());
    }

    /// <summary>
    /// <c>types</c> rewritten onto the destination's tariffs, slot by slot; tariffs the destination
    /// lacks are added to a working copy of its <c>prices</c> (<see cref="move_newdestprices"/>).
    /// </summary>
    public bool moveremaptypes(string? types, int srcpos, int tgtpos, out string newtypes, out string errtarif)
    {
        // Results of an earlier move are cleared first; otherwise a move that needs no new tariff
        // could still save the previous one's price list.
        move_createtarifs = false;
        move_newdestprices = "";
        move_tocreatelabels.Clear();
        newtypes = "";
        errtarif = "";
        var src = cloud.v_shows[srcpos];
        var tgt = cloud.v_shows[tgtpos];
        var srcprices = Tariffs(src.prices);
        // A working list that grows as tariffs are created. New ones go at the end, so the numbers
        // held by the destination's existing reservations keep their meaning.
        var work = Tariffs(tgt.prices).ToList();
        var tgtrates = (tgt.tva ?? "").Split(';');
        var seatvat = movedestplacetvaidx(tgt);
        var create = false;
        var text = new StringBuilder();
        var slots = (types ?? "").Split(';');
        for (var i = 0; i < slots.Length; i++)
        {
            // The separator goes in before the empty test, so empty slots stay in place and the
            // refund marks, which are read by slot position, still fit. With source tariff 0
            // mapped to 2 and 1 mapped to 0, "0;;1" becomes "2;;0".
            if (i > 0) text.Append(';');
            var slot = slots[i];
            if (slot.Length == 0) continue;
            // A ticket that points to no source tariff has no name or price to look for, so the
            // mapping stops and the caller shows errtarif.
            if (!FieldReader.TryReadInt(slot, out var k) || k < 0 || k >= srcprices.Length)
            {
                errtarif = "tarif inconnu (index " + slot + ")";
                return false;
            }
            var f = srcprices[k].Split(':');
            if (f.Length < 4)
            {
                errtarif = "tarif invalide";
                return false;
            }
            var (name, pricetext, type, vattext) = (f[0], f[1], f[2], f[3]);
            var p = Money.Read(pricetext);
            var seatvattext = FieldWriter.Int(seatvat);
            // The search goes from strict to loose. First the same name, category and price
            // (within half a cent) with the VAT index of the destination's seats, then the same
            // without regard to VAT. When seatvat is -1 the first pass looks for "-1" and the
            // second normally decides.
            var chosen = FindTariff(work, t => t[0] == name && t[2] == type && Math.Abs(Money.Read(t[1]) - p) < 0.005m && t[3] == seatvattext);
            if (chosen < 0) chosen = FindTariff(work, t => t[0] == name && t[2] == type && Math.Abs(Money.Read(t[1]) - p) < 0.005m);
            if (chosen < 0)
            {
                // Last try, on name and category with a different price, accepted only when
                // exactly one entry fits, since two would leave the choice open. This is where a
                // price difference in the confirmation comes from: a 20 euro ticket may land on
                // the destination's 25 euro one.
                var same = Enumerable.Range(0, work.Count).Where(j => Matches(work[j], t => t[0] == name && t[2] == type)).ToList();
                if (same.Count == 1) chosen = same[0];
            }
            if (chosen < 0)
            {
                // A created tariff takes the VAT index of the destination's seats, because an
                // index only has meaning within its own show's tva list. The source's index is
                // used only when the destination has no seat tariff to follow.
                var vat = seatvat != -1 ? seatvattext : vattext;
                var colour = f.Length >= 6 ? f[5] : defaultcolour;
                work.Add(name + ":" + pricetext + ":" + type + ":" + vat + ":0:" + colour);
                // The number of the entry just added. A second ticket of the same tariff finds it
                // through the searches above, so three equal tickets create one tariff, not three.
                chosen = work.Count - 1;
                // The rate is looked up for the label only; an index outside the destination's
                // list shows as 0 %.
                var vi = FieldReader.TryReadInt(vat, out var v) ? v : -1;
                var rate = vi >= 0 && vi < tgtrates.Length ? Money.Read(tgtrates[vi]) : 0m;
                var label = name + " (" + Money.Text2(p) + " €, TVA " + rate.ToString("0.##") + " %)";
                if (!move_tocreatelabels.Contains(label)) move_tocreatelabels.Add(label);
                create = true;
            }
            text.Append(FieldWriter.Int(chosen));
        }
        newtypes = text.ToString();
        // Without a created tariff move_newdestprices stays empty, and move_createtarifs keeps
        // every later step from using it.
        if (create)
        {
            move_createtarifs = true;
            move_newdestprices = string.Join(';', work);
        }
        return true;
    }

    /// <summary>The VAT index most seat tariffs of the show carry (first seen on a tie); -1 without seat tariff.</summary>
    public int movedestplacetvaidx(vcloud.v_show tgt)
    {
        var order = new List<int>();
        var counts = new Dictionary<int, int>();
        foreach (var entry in (tgt.prices ?? "").Split(';'))
        {
            var f = entry.Split(':');
            // Only well-formed tariffs of category 0 vote, the same category that
            // surbookcountplaces counts as seats.
            if (f.Length < 4 || f[2] != "0" || !FieldReader.TryReadInt(f[3], out var v)) continue;
            // TryAdd succeeds the first time an index is seen, which also records its place in the
            // order; later sightings raise the count.
            if (!counts.TryAdd(v, 1)) counts[v]++;
            else order.Add(v);
        }
        var best = -1;
        // A later index must be strictly ahead to win. Seats with indexes 1, 0, 0 give 0, while 1,
        // 0 is a tie and gives 1.
        foreach (var v in order)
            if (best == -1 || counts[v] > counts[best]) best = v;
        return best;
    }

    /// <summary>The confirmation text: who, which tickets, from where to where, and what happens to the money.</summary>
    public string movebuilddetails()
    {
        var r = movereserve!;
        var src = cloud.v_shows[move_srcpos];
        var tgt = cloud.v_shows[move_tgtpos];
        var srcprices = Tariffs(src.prices);
        var tgtprices = Tariffs(tgt.prices);
        var slots = (r.types ?? "").Split(';');
        // Read in step with slots: position i in both is the same ticket before and after the
        // move.
        var newslots = move_newtypes.Split(';');
        var groups = new List<(string name, int count)>();
        int tickets = 0, refunded = 0;
        decimal srctotal = 0m, dsttotal = 0m;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Length == 0 || !FieldReader.TryReadInt(slots[i], out var k) || k < 0 || k >= srcprices.Length) continue;
            // Refunded tickets are counted apart and left out of both totals, so they do not weigh
            // in the price difference.
            if (TicketLists.IsRefunded(r.refunded, i))
            {
                refunded++;
                continue;
            }
            tickets++;
            var f = srcprices[k].Split(':');
            var g = groups.FindIndex(x => x.name == f[0]);
            if (g < 0) groups.Add((f[0], 1));
            else groups[g] = (groups[g].name, groups[g].count + 1);
            var sp = f.Length >= 2 ? Money.Read(f[1]) : 0m;
            srctotal += sp;
            // The source price stands unless a destination tariff is found. Created tariffs are
            // not in tgt.prices yet: with 3 existing tariffs a new one is number 3, out of range
            // here, and keeps the source price it will be created with.
            var dp = sp;
            if (i < newslots.Length && FieldReader.TryReadInt(newslots[i], out var d) && d >= 0 && d < tgtprices.Length)
            {
                var df = tgtprices[d].Split(':');
                if (df.Length >= 2) dp = Money.Read(df[1]);
            }
            dsttotal += dp;
        }
        var (paid, methods) = MovePayments(r.tpayd);

        var t = new StringBuilder();
        t.Append("Déplacer cette réservation ?\n\n");
        var who = (r.firstname + " " + r.lastname).Trim();
        t.Append("Client : ").Append(who.Length == 0 ? "(sans nom)" : who).Append("  (id ").Append(FieldWriter.Int(r.id)).Append(")\n");
        t.Append("Billets : ").Append(tickets).Append("  (")
            .Append(groups.Count == 0 ? "aucun" : string.Join(", ", groups.Select(x => x.count + " x " + x.name))).Append(')');
        if (refunded > 0) t.Append("  [+ ").Append(refunded).Append(" remboursé(s)]");
        t.Append('\n');
        t.Append("De :   ").Append(src.showname).Append("  —  ").Append(src.dt.ToString(ScreenFormats.DayMinute, CultureInfo.InvariantCulture)).Append('\n');
        t.Append("Vers : ").Append(tgt.showname).Append("  —  ").Append(tgt.dt.ToString(ScreenFormats.DayMinute, CultureInfo.InvariantCulture)).Append("\n\n");
        if (paid > 0.005m)
        {
            t.Append("Déjà encaissé : ").Append(Money.Text2(paid)).Append(" € (")
                .Append(string.Join(", ", methods.Where(m => Math.Abs(m.sum) >= 0.005m).Select(m => Money.Text2(m.sum) + " € " + MethodTitle(m.pm))))
                .Append(") — conservé, mode inchangé.\n");
        }
        else
        {
            t.Append("Réservation non encaissée.\n");
        }
        // Compares the tariffs of the two shows, not the tariffs with what was paid. Tickets of 12
        // and 8 going to tariffs of 15 and 8 give 23 - 20 = 3 to collect; under half a cent counts
        // as equal.
        var diff = dsttotal - srctotal;
        if (Math.Abs(diff) < 0.005m)
            t.Append("Tarifs identiques dans le spectacle de destination — rien de plus à régler.");
        else if (diff > 0)
            t.Append("Différence de tarif : +").Append(Money.Text2(diff)).Append(" € (place plus chère) → à encaisser après déplacement via « Encaisser ».");
        else
            t.Append("Différence de tarif : ").Append(Money.Text2(diff)).Append(" € (place moins chère) → à rembourser après déplacement via « Rembourser ».");
        if (move_createtarifs)
        {
            t.Append("\n\nAttention — tarif(s) absent(s) qui seront CRÉÉS automatiquement dans le spectacle de destination (même TVA que ses places) :");
            foreach (var label in move_tocreatelabels) t.Append("\n  - ").Append(label);
        }
        return t.ToString();
    }

    public void onmoveconfirmresult(int r)
    {
        // Taken off before anything else, so that the overbooking question or an error box shown
        // next is not answered here too.
        if (dlg is not null) dlg.OnDlgResult -= onmoveconfirmresult;
        if (r != dlgbox.confirmed || movereserve is null)
        {
            movesrcprops?.resetmovedd();
            return;
        }
        // The test runs on a copy already under the destination show, so the editor's record stays
        // unchanged if the user then declines.
        var copy = movereserve.Clone();
        copy.types = move_newtypes;
        copy.showid = move_tgtshowid;
        var tgt = cloud.v_shows[move_tgtpos];
        var prices = tgt.prices;
        bool over;
        int would, capacity;
        // willoverbook reads the tariffs from the loaded show and skips numbers beyond its list,
        // so seats on tariffs still to be created would not be counted. The extended list is put
        // in for the test only, and the finally block takes it out because nothing is saved yet.
        if (move_createtarifs) tgt.prices = move_newdestprices;
        try
        {
            over = willoverbook(copy, movereserve.id, out would, out capacity);
        }
        finally
        {
            tgt.prices = prices;
        }
        if (!over)
        {
            domovereserve();
            return;
        }
        // With 98 seats loaded in a show of 100, moving 3 gives 101 and asks about an excess of 1.
        // Exactly 100 passes without a question.
        dlg!.OnDlgResult += onmovesurbookresult;
        dlg.okcancelbox("Attention : ce déplacement porte le total à " + FieldWriter.Int(would) + " places pour une salle de "
                        + FieldWriter.Int(capacity) + " (dépassement de +" + FieldWriter.Int(would - capacity)
                        + "). Déplacer quand même la réservation ?");
    }

    public void onmovesurbookresult(int r)
    {
        if (dlg is not null) dlg.OnDlgResult -= onmovesurbookresult;
        if (r != dlgbox.confirmed)
        {
            movesrcprops?.resetmovedd();
            return;
        }
        domovereserve();
    }

    public void domovereserve()
    {
        // Must come first: it reads the reservation's old tickets against the source tariffs and
        // sets the two labels that startmoveupdate writes into the history.
        precomputemovejournal();
        if (movesrcprops is not null)
        {
            // The form is hidden without OK or Cancel, so its edit handlers are removed here; left
            // on, they would run a second time for a later edit.
            movesrcprops.OnOk -= oneditreservesuccess;
            movesrcprops.OnCancel -= oneditreservecancel;
            movesrcprops.resetmovedd();
            movesrcprops.view.IsVisible = false;
        }
        if (!move_createtarifs)
        {
            startmoveupdate();
            return;
        }
        // The destination show is written whole: under its lock, like the show editor, and from
        // the record read again once the lock is held, so another user's change is not reverted.
        var tgt = cloud.v_shows[move_tgtpos];
        // Set before the request, since onmovelockok takes the show's id from here and
        // ReleaseMoveLock needs it to unlock.
        _movelockshowid = tgt.id;
        cloud.OnSuccess2 += onmovelockok;
        cloud.OnError2 += onmovelockerr;
        cloud.lockashow(login.loginid, tgt.id, login.loginowner);
    }

    public const string movelockedtext =
        "Le spectacle de destination est en cours de modification par un autre utilisateur : la réservation n'a pas été déplacée.";
    public const string movepriceschangedtext =
        "Les tarifs du spectacle de destination ont été modifiés sur un autre poste : la réservation n'a pas été déplacée, recommencez le déplacement.";

    // The show whose lock the move holds or asks for; -1 none.
    private int _movelockshowid = -1;

    /// <summary>
    /// The lock's answer comes through OnSuccess2 and OnError2, apart from the pair used by the
    /// move's other requests.
    /// </summary>
    private void UnsubscribeMoveLock()
    {
        cloud.OnSuccess2 -= onmovelockok;
        cloud.OnError2 -= onmovelockerr;
    }

    private void ReleaseMoveLock()
    {
        // Does nothing when no lock is recorded, and clears the id after unlocking, so the paths
        // that end here can call it twice without a second unlock.
        if (_movelockshowid < 0) return;
        cloud.unlockashow(login.loginid, _movelockshowid, login.loginowner);
        _movelockshowid = -1;
    }

    public void onmovelockerr(string s)
    {
        UnsubscribeMoveLock();
        // Not held: nothing to release (an UNLOCKSHOW could free the other user's lock).
        _movelockshowid = -1;
        AppServices.log.LogError("move lock:" + s);
        // An answer starting with "*NO2" is reported as the show being edited by another user;
        // other answers are shown as they came.
        dlg?.errbox(s.StartsWith("*NO2", StringComparison.Ordinal) ? movelockedtext : "Erreur lors du déplacement de la réservation : " + s);
        mainresrvations.pleaserefreshreservelist = 1;
    }

    public void onmovelockok(string s)
    {
        UnsubscribeMoveLock();
        var showid = _movelockshowid;
        cloud.ReadBack(() => cloud.getshows(login.loginowner, noerrormess: 1), (ok, payload) =>
        {
            var pos = cloud.getshowposfromid(showid);
            var fresh = ok ? vcloud.readshows(payload).FirstOrDefault(x => x.id == showid) : null;
            if (fresh is null || pos < 0)
            {
                ReleaseMoveLock();
                onmovecreateerr(ok ? "spectacle introuvable" : payload);
                return;
            }
            var cached = cloud.v_shows[pos];
            // The new ticket numbers are positions in this price list, and the created tariffs
            // carry indexes into this tva list. If either changed, a ticket could land on another
            // tariff. The loaded show takes the fresh values first, so the next attempt is mapped
            // on them.
            if (fresh.prices != cached.prices || fresh.tva != cached.tva)
            {
                // The tariff numbers of the move were read from the old list: they would be wrong.
                ReleaseMoveLock();
                (cached.prices, cached.tva) = (fresh.prices, fresh.tva);
                dlg?.errbox(movepriceschangedtext);
                mainresrvations.pleaserefreshreservelist = 1;
                return;
            }
            // Kept before the request goes, so onmovecreateerr can put the list back.
            move_olddestprices = cached.prices;
            // Only prices is changed on the record just read; its other fields go back as the
            // server gave them.
            fresh.prices = move_newdestprices;
            _movesentshow = fresh;
            cloud.OnSuccess += onmovecreateok;
            cloud.OnError += onmovecreateerr;
            // -1 means the request did not go and no handler will be called, so the handlers and
            // the lock are given up here.
            if (cloud.updateshow(login.loginowner, login.loginid, fresh) == -1)
            {
                cloud.OnSuccess -= onmovecreateok;
                cloud.OnError -= onmovecreateerr;
                ReleaseMoveLock();
                MoveRefused();
            }
        });
    }

    // The destination show as the move sent it.
    private vcloud.v_show? _movesentshow;

    public void onmovecreateok(string s)
    {
        cloud.OnSuccess -= onmovecreateok;
        cloud.OnError -= onmovecreateerr;
        // The lock covers only the show's save; the reservation's update that follows does not
        // need it.
        ReleaseMoveLock();
        var pos = cloud.getshowposfromid(move_tgtshowid);
        // The loaded show gets the new tariffs now, because the reservation about to be saved
        // refers to them by number.
        if (pos >= 0) cloud.v_shows[pos].prices = move_newdestprices;
        startmoveupdate();
    }

    public void onmovecreateerr(string s)
    {
        cloud.OnSuccess -= onmovecreateok;
        cloud.OnError -= onmovecreateerr;
        if (cloud.replylost && _movesentshow is { } sent)
        {
            cloud.ReadBack(() => cloud.getshows(login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                // The exact price list that was sent, found on the same show, proves the save went
                // through; the move then continues as after a normal reply. Otherwise the method
                // is entered again with the error to report.
                var stored = ok && vcloud.readshows(payload).Any(x => x.id == sent.id && x.prices == sent.prices);
                if (stored) onmovecreateok("");
                else onmovecreateerr(ok ? s : payload);
            });
            return;
        }
        ReleaseMoveLock();
        var pos = cloud.getshowposfromid(move_tgtshowid);
        // The reservation has not been touched at this point, so putting back the loaded prices is
        // all there is to undo locally.
        if (pos >= 0) cloud.v_shows[pos].prices = move_olddestprices;
        AppServices.log.LogError("onmovecreateerr:" + s);
        dlg?.errbox("Erreur lors de la création des tarifs dans le spectacle de destination : " + s + "\nLa réservation n'a pas été déplacée.");
        mainresrvations.pleaserefreshreservelist = 1;
    }

    public void startmoveupdate()
    {
        var r = movereserve!;
        // The old values are saved before the record is changed in place; the history entry also
        // has to be in it before sending, as onmoveupdateerr compares it after a lost reply.
        move_oldshowid = r.showid;
        move_oldtypes = r.types;
        move_oldorigin = r.origin;
        r.showid = move_tgtshowid;
        r.types = move_newtypes;
        r.origin = OriginHistory.WithMove(r.origin, move_srclabel, move_dstlabel, UserEmail(), DateTime.Now);
        cloud.OnSuccess += onmoveupdateok;
        cloud.OnError += onmoveupdateerr;
        // Not sent, so the stored reservation has not changed: the record goes back to its old
        // show, tickets and history before the message.
        if (cloud.updatereserve(login.loginid, r, login.loginowner) == -1)
        {
            cloud.OnSuccess -= onmoveupdateok;
            cloud.OnError -= onmoveupdateerr;
            r.showid = move_oldshowid;
            r.types = move_oldtypes;
            r.origin = move_oldorigin;
            MoveRefused();
        }
    }

    public void onmoveupdateerr(string s)
    {
        cloud.OnSuccess -= onmoveupdateok;
        cloud.OnError -= onmoveupdateerr;
        if (cloud.replylost && movereserve is { } sent)
        {
            // Moved or not, only a read tells; the journal entries follow only a stored move.
            cloud.ReadBack(() => cloud.getreserves2(vcloud.ReserveFilter.IdIs(sent.id), login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                var stored = ok ? vcloud.readreserves(payload).FirstOrDefault(x => x.id == sent.id) : null;
                // The destination show alone could come from someone else's move. The history must
                // match too, since it holds the entry written for this request.
                if (stored is not null && stored.showid == move_tgtshowid && stored.origin == sent.origin) onmoveupdateok("");
                else onmoveupdateerr(ok ? s : payload);
            });
            return;
        }
        AppServices.log.LogError("onmoveupdateerr:" + s);
        dlg?.errbox("Erreur lors du déplacement de la réservation : " + s);
        mainresrvations.pleaserefreshreservelist = 1;
    }

    public void onmoveupdateok(string s)
    {
        cloud.OnSuccess -= onmoveupdateok;
        cloud.OnError -= onmoveupdateerr;
        // No money to carry over: one entry of zeros under the source show records the move, and
        // it is handled as the final one.
        if (move_unpaid)
        {
            cloud.OnSuccess += onmovejournalfinalok;
            cloud.OnError += onmovejournalfinalerr;
            if (Journal("0.00", "0.00", "0.00", "0.00", "", movej_SPEC_SRC,
                    "déplacement réservation non encaissée de " + move_srclabel + " vers " + move_dstlabel) == -1)
            {
                cloud.OnSuccess -= onmovejournalfinalok;
                cloud.OnError -= onmovejournalfinalerr;
                // The reservation is already stored under its new show, so a journal entry that
                // cannot go leads to a warning and not to undoing the move.
                finishmove(true);
            }
            return;
        }
        cloud.OnSuccess += onmovejournal1ok;
        cloud.OnError += onmovejournal1err;
        // The exit from the source show goes first; the entry into the destination is sent only
        // from onmovejournal1ok, once this one is confirmed.
        if (Journal(movej_HTneg, movej_TTVA, movej_TVAneg, movej_TTCneg, movej_MPneg, movej_SPEC_SRC,
                "déplacement réservation : sortie vers " + move_dstlabel) == -1)
        {
            cloud.OnSuccess -= onmovejournal1ok;
            cloud.OnError -= onmovejournal1err;
            finishmove(true);
        }
    }

    public void onmovejournal1ok(string s)
    {
        cloud.OnSuccess -= onmovejournal1ok;
        cloud.OnError -= onmovejournal1err;
        cloud.OnSuccess += onmovejournalfinalok;
        cloud.OnError += onmovejournalfinalerr;
        if (Journal(movej_HTpos, movej_TTVA, movej_TVApos, movej_TTCpos, movej_MPpos, movej_SPEC_DST,
                "déplacement réservation : entrée depuis " + move_srclabel) == -1)
        {
            cloud.OnSuccess -= onmovejournalfinalok;
            cloud.OnError -= onmovejournalfinalerr;
            finishmove(true);
        }
    }

    public void onmovejournal1err(string s)
    {
        cloud.OnSuccess -= onmovejournal1ok;
        cloud.OnError -= onmovejournal1err;
        // The second entry is not attempted: the destination's amounts are not written when the
        // source's exit was not confirmed.
        AppServices.log.LogError("onmovejournal1err:" + s);
        finishmove(true);
    }

    public void onmovejournalfinalok(string s)
    {
        cloud.OnSuccess -= onmovejournalfinalok;
        cloud.OnError -= onmovejournalfinalerr;
        finishmove(false);
    }

    public void onmovejournalfinalerr(string s)
    {
        cloud.OnSuccess -= onmovejournalfinalok;
        cloud.OnError -= onmovejournalfinalerr;
        AppServices.log.LogError("onmovejournalfinalerr:" + s);
        finishmove(true);
    }

    /// <summary>Ends a move that reached the server: reload, and the journal warning when an entry is missing.</summary>
    public void finishmove(bool journalincomplete)
    {
        // Asked for whether or not the journal is complete, since the reservation has moved in
        // both cases.
        mainresrvations.pleaserefreshreservelist = 1;
        if (journalincomplete) dlg?.errbox(movejournalwarningtext);
        movesrcprops?.resetmovedd();
    }

    /// <summary>The labels, the show texts, the reference and the amounts of the move's journal entries.</summary>
    public void precomputemovejournal()
    {
        var r = movereserve!;
        var src = cloud.v_shows[move_srcpos];
        var tgt = cloud.v_shows[move_tgtpos];
        move_srclabel = OriginHistory.ShowLabel(src);
        move_dstlabel = OriginHistory.ShowLabel(tgt);
        movej_SPEC_SRC = movespectacle(src, r.id);
        movej_SPEC_DST = movespectacle(tgt, r.id);
        var slots = (r.types ?? "").Split(';');
        // Both journal entries share this reference. Its ticket count takes every non-empty slot,
        // refunded ones included, unlike the confirmation's count.
        movej_REF = "déplacement id rés:" + FieldWriter.Int(r.id) + " (" + slots.Count(x => x.Length > 0) + " billet(s)) : "
                    + move_srclabel + " -> " + move_dstlabel;
        var (paid, methods) = MovePayments(r.tpayd);
        move_unpaid = Math.Abs(paid) < 0.005m;
        // Cleared even for an unpaid move, so no amounts of an earlier move remain; onmoveupdateok
        // then sends its own zeros.
        movej_HTpos = movej_HTneg = movej_TTVA = movej_TVApos = movej_TVAneg = movej_TTCpos = movej_TTCneg = movej_MPpos = movej_MPneg = "";
        if (move_unpaid) return;

        var srcprices = Tariffs(src.prices);
        var srcrates = (src.tva ?? "").Split(';');
        var rates = new List<decimal>();
        var sums = new List<decimal>();
        var overall = 0m;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Length == 0 || TicketLists.IsRefunded(r.refunded, i)) continue;
            if (!FieldReader.TryReadInt(slots[i], out var k) || k < 0 || k >= srcprices.Length) continue;
            var f = srcprices[k].Split(':');
            if (f.Length < 4) continue;
            var price = Money.Read(f[1]);
            var vi = FieldReader.TryReadInt(f[3], out var v) ? v : 0;
            var rate = vi >= 0 && vi < srcrates.Length ? Money.Read(srcrates[vi]) : 0m;
            // Grouped by the rate itself and not by its index, so two indexes with the same rate
            // make one VAT line.
            var j = rates.IndexOf(rate);
            if (j < 0)
            {
                rates.Add(rate);
                sums.Add(0m);
                j = rates.Count - 1;
            }
            sums[j] += price;
            overall += price;
        }
        // What was paid may differ from the tariffs' total, so it is shared out in proportion to
        // each rate's tickets. With 20 at one rate, 40 at another and 30 paid, the lines are 20 x
        // 30 / 60 = 10 and 40 x 30 / 60 = 20, which add up to the 30 paid.
        var amounts = new List<(decimal amount, decimal rate)>();
        // With no ticket left to take a rate from, the whole payment goes on a single line at 5.5.
        if (rates.Count == 0)
            amounts.Add((paid, 5.5m));
        else
            for (var j = 0; j < rates.Count; j++)
                amounts.Add((overall > 0.005m ? sums[j] * paid / overall : 0m, rates[j]));
        var pos = VatSplit.Of(amounts);
        var neg = VatSplit.Of(amounts.Select(a => (-a.amount, a.rate)));
        movej_HTpos = pos.ht();
        movej_HTneg = neg.ht();
        movej_TTVA = pos.ttva();
        movej_TVApos = pos.tva();
        movej_TVAneg = neg.tva();
        movej_TTCpos = pos.ttc();
        movej_TTCneg = neg.ttc();
        // A method whose payments and refunds cancel out is left out of the texts.
        var used = methods.Where(m => Math.Abs(m.sum) >= 0.005m).ToList();
        movej_MPpos = string.Join(';', used.Select(m => Money.Text2(m.sum) + " euros " + MethodTitle(m.pm)));
        movej_MPneg = string.Join(';', used.Select(m => Money.Text2(-m.sum) + " euros " + MethodTitle(m.pm)));
    }

    /// <summary>
    /// The journal's show text of a move: name, ";", "dd/MM/yyyy HH:mm:ss", ";salle:" and the room
    /// when it is loaded, then ";id rés:" and the reservation id.
    /// </summary>
    public string movespectacle(vcloud.v_show sh, int resid)
    {
        var text = sh.showname + ";" + sh.dt.ToString(FieldWriter.FrenchDateFormat, frenchculture);
        var roompos = cloud.getroomposfromid(sh.room);
        if (roompos >= 0) text += ";salle:" + cloud.v_rooms[roompos].name;
        return text + ";id rés:" + FieldWriter.Int(resid);
    }

    // The paid total and the sum per method (in order of first appearance) of a payment history.
    private static (decimal paid, List<(int pm, decimal sum)> methods) MovePayments(string? tpayd)
    {
        var methods = new List<(int pm, decimal sum)>();
        var paid = 0m;
        // Each entry is an amount, "$" and a method id. "20$1;10$2;-5$1" gives 25 paid, with 15
        // for method 1 and 10 for method 2. Entries without "$" are skipped, and an unreadable id
        // counts as method 0.
        foreach (var entry in (tpayd ?? "").Split(';'))
        {
            var f = entry.Split('$');
            if (f.Length < 2) continue;
            var amount = Money.Read(f[0]);
            var pm = FieldReader.TryReadInt(f[1], out var id) ? id : 0;
            paid += amount;
            var j = methods.FindIndex(m => m.pm == pm);
            if (j < 0) methods.Add((pm, amount));
            else methods[j] = (pm, methods[j].sum + amount);
        }
        return (paid, methods);
    }

    private string MethodTitle(int pm)
    {
        var p = cloud.getpmsfromid(pm);
        // A method that is not loaded is named by its id, such as "mode 3", so the texts can be
        // built without the list.
        return p >= 0 ? cloud.v_pms[p].title : "mode " + FieldWriter.Int(pm);
    }

    /// <summary>
    /// Returns addjournal's result, where the callers take -1 as an entry that did not go.
    /// </summary>
    private int Journal(string ht, string ttva, string tva, string ttc, string mp, string spectacle, string reason) =>
        cloud.addjournal(CashJournal.temp, login.loginowner, "", login.loginid, ht, ttva, tva, ttc, movej_REF, mp, spectacle, reason);

    // A request that did not go: the channel was busy, or the text itself was refused.
    private void MoveRefused()
    {
        // A text in lastrefusal means the request was refused for its content and is shown to the
        // user; an empty one is reported as a busy channel, worth trying again.
        if (cloud.lastrefusal.Length > 0)
        {
            AppServices.log.LogError("move refused:" + cloud.lastrefusal);
            dlg?.errbox("Erreur lors du déplacement de la réservation : " + cloud.lastrefusal);
        }
        else
        {
            dlg?.errbox(movebusytext);
        }
        movesrcprops?.resetmovedd();
    }

    // A show's tariff entries; none for an empty price list.
    private static string[] Tariffs(string? prices) => string.IsNullOrEmpty(prices) ? [] : prices.Split(';');

    /// <summary>
    /// The first match wins, so among equal tariffs the lowest number is used; -1 when none fits.
    /// </summary>
    private static int FindTariff(List<string> work, Func<string[], bool> match)
    {
        for (var j = 0; j < work.Count; j++)
            if (Matches(work[j], match)) return j;
        return -1;
    }

    private static bool Matches(string entry, Func<string[], bool> match)
    {
        var f = entry.Split(':');
        // Entries with fewer than four fields match nothing, which is what lets the conditions
        // read t[0] to t[3] without checking the length.
        return f.Length >= 4 && match(f);
    }
}

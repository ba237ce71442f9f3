using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

// Adding, editing and deleting reservations through the editor, with the seat count against the
// show's "Place" capacity. The list's add, edit and delete requests come here once the screen has
// given the list its editor and dialog (attacheditor).
public partial class reservelist
{
    public const string addoverbooktext = "Voulez-vous vraiment poursuivre l'ajout de la réservation ?";
    public const string editoverbooktext = "Voulez-vous vraiment enregistrer la modification ?";
    public const string adderrortext = "Erreur lors de la création de la réservation ";
    public const string editerrortext = "Erreur lors de la modification de la réservation ";
    public const string deleteerrortext = "Erreur lors de la suppression de la réservation ";
    public const string deleteconfirmtext = "Voulez-vous vraiment supprimer cette réservation ?";
    public const string goneelsewheretext = "Cette réservation a été supprimée sur un autre poste : la modification n'est pas enregistrée.";
    public const string conflicttext = "Cette réservation a été modifiée sur un autre poste pendant votre saisie :";
    public const string conflictchoicetext =
        "OK : enregistrer vos valeurs. Annuler : reprendre la saisie avec les valeurs enregistrées sur l'autre poste.";

    /// <summary>The reservation editor; while it is shown the screen neither polls nor reloads.</summary>
    public reserveprops? reserveprop;

    /// <summary>The screen's dialog.</summary>
    public dlgbox? dlg;

    /// <summary>The overbooking warning was confirmed; set only until the request goes.</summary>
    public bool surbookconfirmed;

    /// <summary>Position in the client's reservations of the reservation last opened for editing; -1 none.</summary>
    public int lasteditedpos = -1;

    // The reservation as it was when the editor opened on it: what the user changed is what
    // differs from it, and only that is written onto the record read again before saving.
    private vcloud.v_reserve? _editbase;

    // The merge waiting for the user's choice, and the record last sent by UPDATERES or ADDRES.
    private ReserveMerge.Result? _pendingmerge;
    private vcloud.v_reserve? _sent;

    // An add whose reply was lost, found nowhere or not read back: read for before the same
    // form's next OK goes.
    private vcloud.v_reserve? _unknownadd;

    // The reservation a delete confirmation is about, by id: a reload may move it meanwhile.
    private int _deleteid = -1;
    private int _deleteshowid = -1;

    /// <summary>Gives the list its editor and dialog; from then on add, edit and delete go through them.</summary>
    public void attacheditor(reserveprops form, dlgbox dialog)
    {
        reserveprop = form;
        dlg = dialog;
        form.RL = this;
        AddRequested += openaddform;
        EditRequested += openeditform;
        DeleteRequested += askdeletereserve;
    }

    /// <summary>
    /// Opens the editor for a new reservation of the list's show; with 1 it keeps the record it
    /// holds, with the data typed before a refused or failed add.
    /// </summary>
    private void openaddform(int dontinitialize)
    {
        if (reserveprop is null) return;
        if (dontinitialize == 0)
        {
            reserveprop.thereserve = new vcloud.v_reserve();
            _unknownadd = null;
        }
        reserveprop.canmodify = true;
        reserveprop.thereserve.showid = showid;
        UnsubscribeForm();
        reserveprop.OnOk += onaddreservesuccess;
        reserveprop.OnCancel += onaddreservecancel;
        reserveprop.show();
    }

    /// <summary>
    /// Opens the editor on a copy of the cached reservation at pos: the cached one changes only
    /// through the reload that follows a successful save.
    /// </summary>
    private void openeditform(int pos)
    {
        if (reserveprop is null || pos < 0 || pos >= cloud.v_reserves.Count) return;
        var cached = cloud.v_reserves[pos];
        reserveprop.canmodify = !TicketLists.AnyPrinted(cached.printed);
        lasteditedpos = pos;
        _editbase = cached.Clone();
        reserveprop.thereserve = cached.Clone();
        reopenedit();
    }

    // The edit form again on the record it holds (after a cancelled warning or a failed save).
    private void reopenedit()
    {
        if (reserveprop is null) return;
        UnsubscribeForm();
        reserveprop.OnOk += oneditreservesuccess;
        reserveprop.OnCancel += oneditreservecancel;
        reserveprop.show();
    }

    public void onaddreservesuccess()
    {
        if (reserveprop is null || dlg is null) return;
        var r = reserveprop.thereserve;
        if (!surbookconfirmed && willoverbook(r, r.id, out var would, out var capacity))
        {
            dlg.OnDlgResult += onaddsurbookresult;
            dlg.okcancelbox(OverbookText("cette réservation", would, capacity, addoverbooktext));
            return;
        }
        surbookconfirmed = false;
        reserveprop.OnOk -= onaddreservesuccess;
        reserveprop.OnCancel -= onaddreservecancel;
        if (_unknownadd is { } earlier)
        {
            // The add whose outcome stayed unknown may have been stored since: only a read says
            // whether this one must go.
            cloud.ReadBack(() => cloud.getreserves(earlier.showid, login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                if (!ok) AddUnknown(earlier);
                else if (FindAdded(payload, earlier) is { } stored) AddFoundAfterAll(stored, earlier, r);
                else
                {
                    _unknownadd = null;
                    SendAdd(r);
                }
            }, () => AddUnknown(earlier));
            return;
        }
        SendAdd(r);
    }

    // The add stored behind a lost reply is the one the user saw fail: what was typed after it
    // goes onto it as an edit, never as a second reservation.
    private void AddFoundAfterAll(vcloud.v_reserve stored, vcloud.v_reserve earlier, vcloud.v_reserve typed)
    {
        _unknownadd = null;
        if (SameTyped(earlier, typed))
        {
            addreserveok(FieldWriter.Int(stored.id));
            return;
        }
        var original = earlier.Clone();
        var edited = typed.Clone();
        (original.id, edited.id, edited.origin) = (stored.id, stored.id, stored.origin);
        _editbase = stored.Clone();
        // From here on it is an edit of the stored one: a failure reopens the edit form on it,
        // even before the list holds it.
        var pos = cloud.getreserveposfromid(stored.id);
        lasteditedpos = pos >= 0 ? pos : cloud.v_reserves.Count;
        SendEdit(ReserveMerge.Merge(original, edited, stored).mine);
    }

    private static bool SameTyped(vcloud.v_reserve a, vcloud.v_reserve b) =>
        a.firstname == b.firstname && a.lastname == b.lastname && a.phone == b.phone && a.email == b.email
        && a.types == b.types && a.printed == b.printed && a.comment == b.comment;

    private static vcloud.v_reserve? FindAdded(string payload, vcloud.v_reserve sent) =>
        vcloud.readreserves(payload).FirstOrDefault(x => x.origin == sent.origin && x.lastname == sent.lastname);

    private void SendAdd(vcloud.v_reserve r)
    {
        r.origin = UserEmail() + ":" + FieldWriter.FrenchDate(DateTime.Now);
        _sent = r;
        StartCoroutine(ChannelRetry.Send(cloud, () => cloud.addreserve(login.loginid, r, login.loginowner),
            addreserveok, addreserveerror, reason => Refused(adderrortext + reason, onaddokerror)));
    }

    public void onaddreservecancel()
    {
        // Given up: the user was told it may be stored; another add is not read for it.
        _unknownadd = null;
        if (reserveprop is null) return;
        reserveprop.OnOk -= onaddreservesuccess;
        reserveprop.OnCancel -= onaddreservecancel;
    }

    public void onaddsurbookresult(int r)
    {
        if (dlg is not null) dlg.OnDlgResult -= onaddsurbookresult;
        if (r != dlgbox.confirmed)
        {
            reserveprop?.show();
            return;
        }
        surbookconfirmed = true;
        onaddreservesuccess();
    }

    public void addreserveok(string payload)
    {
        cloud.OnSuccess -= addreserveok;
        cloud.OnError -= addreserveerror;
        mainresrvations.pleaserefreshreservelist = 1;
        if (reserveprop?.pleaseprintandpay == 1) pleaseprintandpay = FieldReader.ReadInt(payload);
    }

    public void addreserveerror(string text)
    {
        cloud.OnSuccess -= addreserveok;
        cloud.OnError -= addreserveerror;
        if (cloud.replylost && _sent is { } sent)
        {
            // Stored or not, only a read tells: an add sent again would store it twice.
            cloud.ReadBack(() => cloud.getreserves(sent.showid, login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                if (!ok) AddUnknown(sent);
                else if (FindAdded(payload, sent) is { } stored) addreserveok(FieldWriter.Int(stored.id));
                else
                {
                    // Not there now, but a request the back-end still works on may land later:
                    // the next OK reads for it again.
                    _unknownadd = sent.Clone();
                    Refused(SaveFailure.Lost(adderrortext, readback: true), onaddokerror);
                }
            }, () => AddUnknown(sent));
            return;
        }
        AppServices.log.LogError("addreserveerror:" + text);
        Refused(SaveFailure.Line(adderrortext, text), onaddokerror);
    }

    // Neither the reply nor a read said whether the add is stored: the form comes back with what
    // was typed, and its next OK reads back first.
    private void AddUnknown(vcloud.v_reserve sent)
    {
        // A copy: the form goes on editing the record it holds.
        _unknownadd = sent.Clone();
        Refused(SaveFailure.Lost(adderrortext, readback: false), onaddokerror);
    }

    public void onaddokerror(int r)
    {
        if (dlg is not null) dlg.OnDlgResult -= onaddokerror;
        onaddreserve(1);
    }

    public void oneditreservesuccess()
    {
        if (reserveprop is null || dlg is null) return;
        var r = reserveprop.thereserve;
        // Excluded by its own id: the cached copy of this reservation holds its old tickets.
        if (!surbookconfirmed && willoverbook(r, r.id, out var would, out var capacity))
        {
            dlg.OnDlgResult += oneditsurbookresult;
            dlg.okcancelbox(OverbookText("cette modification", would, capacity, editoverbooktext));
            return;
        }
        surbookconfirmed = false;
        reserveprop.OnOk -= oneditreservesuccess;
        reserveprop.OnCancel -= oneditreservecancel;
        var edited = r.Clone();
        var original = _editbase ?? edited;
        // Another device may have written since the editor opened: the record is read again and
        // the changes typed here go onto it.
        cloud.ReadBack(() => cloud.getreserves2(vcloud.ReserveFilter.IdIs(r.id), login.loginowner, noerrormess: 1), (ok, payload) =>
        {
            if (!ok)
            {
                Refused(SaveFailure.Line(editerrortext, payload), oneditokerror);
                return;
            }
            var fresh = vcloud.readreserves(payload).FirstOrDefault(x => x.id == r.id);
            if (fresh is null)
            {
                dlg?.errbox(goneelsewheretext);
                return;
            }
            var merge = ReserveMerge.Merge(original, edited, fresh);
            _editbase = fresh;
            if (merge.conflicts.Count == 0)
            {
                SendEdit(merge.mine);
                return;
            }
            _pendingmerge = merge;
            dlg!.OnDlgResult += onmergechoice;
            dlg.okcancelbox(ConflictText(merge));
        }, () => Refused(SaveFailure.Line(editerrortext, "err"), oneditokerror));
    }

    /// <summary>The user's answer to a conflict: OK saves the typed values, Annuler reopens the form on the stored ones.</summary>
    public void onmergechoice(int choice)
    {
        if (dlg is not null) dlg.OnDlgResult -= onmergechoice;
        if (_pendingmerge is not { } merge || reserveprop is null) return;
        _pendingmerge = null;
        if (choice == dlgbox.confirmed)
        {
            SendEdit(merge.mine);
            return;
        }
        reserveprop.canmodify = !TicketLists.AnyPrinted(merge.theirs.printed);
        reserveprop.thereserve = merge.theirs.Clone();
        reopenedit();
    }

    private static string ConflictText(ReserveMerge.Result merge) =>
        conflicttext + "\n" + string.Join("\n", merge.conflicts.Select(c =>
            "- " + c.label + " : « " + c.theirs + " » (votre saisie : « " + c.mine + " »)"))
        + (merge.conflicts.Any(c => c.label == "billets") && TicketLists.AnyPrinted(merge.theirs.printed)
            ? "\nDes billets ont été encaissés : les billets enregistrés sont gardés."
            : "")
        + "\n" + conflictchoicetext;

    // The history gets one entry per save, after the stored one, so a retry does not add a second.
    private void SendEdit(vcloud.v_reserve m)
    {
        // A failed save reopens the form on what was merged, so a retry is measured against it.
        if (reserveprop is not null) reserveprop.thereserve = m.Clone();
        m.origin = OriginHistory.WithEdit(m.origin, UserEmail(), DateTime.Now);
        _sent = m;
        StartCoroutine(ChannelRetry.Send(cloud, () => cloud.updatereserve(login.loginid, m, login.loginowner),
            editreserveok, editreserveerror, reason => Refused(editerrortext + reason, oneditokerror)));
    }

    public void oneditreservecancel()
    {
        if (reserveprop is null) return;
        reserveprop.OnOk -= oneditreservesuccess;
        reserveprop.OnCancel -= oneditreservecancel;
    }

    public void oneditsurbookresult(int r)
    {
        if (dlg is not null) dlg.OnDlgResult -= oneditsurbookresult;
        if (r != dlgbox.confirmed)
        {
            reserveprop?.show();
            return;
        }
        surbookconfirmed = true;
        oneditreservesuccess();
    }

    public void editreserveok(string payload)
    {
        cloud.OnSuccess -= editreserveok;
        cloud.OnError -= editreserveerror;
        mainresrvations.pleaserefreshreservelist = 1;
        if (reserveprop?.pleaseprintandpay == 1) pleaseprintandpay = reserveprop.thereserve.id;
    }

    public void editreserveerror(string text)
    {
        cloud.OnSuccess -= editreserveok;
        cloud.OnError -= editreserveerror;
        if (cloud.replylost && _sent is { } sent)
        {
            // Its history entry tells whether this very save is stored. Sent again, the edit is
            // read afresh first, so it is never written over what it found.
            cloud.ReadBack(() => cloud.getreserves2(vcloud.ReserveFilter.IdIs(sent.id), login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                var stored = ok ? vcloud.readreserves(payload).FirstOrDefault(x => x.id == sent.id) : null;
                if (stored is not null && stored.origin == sent.origin) editreserveok(FieldWriter.Int(sent.id));
                else Refused(SaveFailure.Lost(editerrortext, readback: ok), oneditokerror);
            }, () => Refused(SaveFailure.Lost(editerrortext, readback: false), oneditokerror));
            return;
        }
        AppServices.log.LogError("editreserveerror:" + text);
        Refused(SaveFailure.Line(editerrortext, text), oneditokerror);
    }

    /// <summary>The error box of a failed edit closed: the form again, with what was typed.</summary>
    public void oneditokerror(int r)
    {
        if (dlg is not null) dlg.OnDlgResult -= oneditokerror;
        if (lasteditedpos != -1) reopenedit();
    }

    // Deleting asks first: one press of a row button must not lose a reservation.
    private void askdeletereserve(int pos)
    {
        if (dlg is null || pos < 0 || pos >= cloud.v_reserves.Count) return;
        _deleteid = cloud.v_reserves[pos].id;
        _deleteshowid = cloud.v_reserves[pos].showid;
        dlg.OnDlgResult -= ondeletereservedlgresult;
        dlg.OnDlgResult += ondeletereservedlgresult;
        dlg.okcancelbox(deleteconfirmtext);
    }

    public void ondeletereservedlgresult(int r)
    {
        if (dlg is not null) dlg.OnDlgResult -= ondeletereservedlgresult;
        if (r != dlgbox.confirmed || _deleteid < 0) return;
        var (id, showid) = (_deleteid, _deleteshowid);
        _deleteid = -1;
        StartCoroutine(ChannelRetry.Send(cloud, () => cloud.deletereserve(login.loginid, id, login.loginowner, showid),
            ondelressuccess, ondelreserror, reason => dlg?.errbox(deleteerrortext + reason)));
    }

    public void ondelressuccess(string payload)
    {
        cloud.OnSuccess -= ondelressuccess;
        cloud.OnError -= ondelreserror;
        mainresrvations.pleaserefreshreservelist = 1;
    }

    public void ondelreserror(string text)
    {
        AppServices.log.LogError("delreserveerror:" + text);
        cloud.OnSuccess -= ondelressuccess;
        cloud.OnError -= ondelreserror;
        dlg?.errbox(deleteerrortext + text);
    }

    /// <summary>
    /// The overbooking test: the seats of the record and of every other loaded reservation of its
    /// show (all but excludeid) against the show's "Place" capacity. Never true without one.
    /// </summary>
    public bool willoverbook(vcloud.v_reserve record, int excludeid, out int would, out int capacity)
    {
        capacity = surbookplacecapacity(cloud, record.showid);
        would = surbookcountplaces(cloud, record.showid, record.types, record.refunded);
        foreach (var other in cloud.v_reserves)
        {
            if (other.showid != record.showid || other.id == excludeid) continue;
            would += surbookcountplaces(cloud, other.showid, other.types, other.refunded);
        }
        return capacity > 0 && would > capacity;
    }

    /// <summary>
    /// Seats of one reservation: its tickets whose tariff is of category 0, refunded ones left
    /// out. Meals, drinks, unreadable slots and tariffs of fewer than three fields count nothing.
    /// </summary>
    public static int surbookcountplaces(vcloud client, int showid, string? types, string? refunded)
    {
        if (string.IsNullOrEmpty(types)) return 0;
        var pos = client.getshowposfromid(showid);
        if (pos < 0) return 0;
        var prices = client.v_shows[pos].prices;
        if (string.IsNullOrEmpty(prices)) return 0;
        var tariffs = prices.Split(';');
        var slots = types.Split(';');
        var n = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            if (!FieldReader.TryReadInt(slots[i], out var k) || k < 0 || k >= tariffs.Length) continue;
            var f = tariffs[k].Split(':');
            if (f.Length < 3 || !FieldReader.TryReadInt(f[2], out var category) || category != 0) continue;
            if (TicketLists.IsRefunded(refunded, i)) continue;
            n++;
        }
        return n;
    }

    /// <summary>The count of the show's first capacity entry named exactly "Place"; 0 without one.</summary>
    public static int surbookplacecapacity(vcloud client, int showid)
    {
        foreach (var entry in getcapacity(client, showid).Split(';'))
        {
            var f = entry.Split(':');
            if (f.Length >= 2 && f[0] == "Place" && FieldReader.TryReadInt(f[1], out var c)) return c;
        }
        return 0;
    }

    private static string OverbookText(string what, int would, int capacity, string question) =>
        "Attention : " + what + " porte le total à " + FieldWriter.Int(would) + " places pour une salle de "
        + FieldWriter.Int(capacity) + " (dépassement de +" + FieldWriter.Int(would - capacity) + "). " + question;

    // The e-mail that starts each history entry: the signed-in user's in the loaded users, else
    // the one given at sign-in.
    private string UserEmail()
    {
        var p = cloud.getuserposfromid(login.loginid);
        return p >= 0 ? cloud.v_users[p].email : login.loginemail ?? "";
    }

    // A save whose text cannot go: said in the error box, which reopens the form with what was
    // typed when it closes, as after an error reply.
    private void Refused(string text, dlgbox.OnDlgResultDelegate onclosed)
    {
        if (dlg is null) return;
        dlg.OnDlgResult += onclosed;
        dlg.errbox(text);
    }

    private void UnsubscribeForm()
    {
        if (reserveprop is null) return;
        reserveprop.OnOk -= onaddreservesuccess;
        reserveprop.OnCancel -= onaddreservecancel;
        reserveprop.OnOk -= oneditreservesuccess;
        reserveprop.OnCancel -= oneditreservecancel;
    }
}

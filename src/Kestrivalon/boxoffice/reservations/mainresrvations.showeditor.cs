using Kestrivalon.Admin.Shows;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

// Adding, editing and copying shows through the show editor, and what the screen does when the
// editor closes: send the show, reload the list, and remove itself when it was opened on top of
// the planning or the statistics screen.
public sealed partial class mainresrvations
{
    public const string addshowerrortext = "Erreur lors de la création du spectacle ";
    public const string editshowerrortext = mainshowprops.editerrortext;

    /// <summary>A new show starts at this normal price.</summary>
    public const double newshowprice = 14;

    /// <summary>The show editor, a panel of this screen.</summary>
    public mainshowprops? showprops;

    /// <summary>Opens the editor on a new show, with the fields of the show it showed last.</summary>
    public void addshow()
    {
        if (showprops is null) return;
        // A new add is not read for an earlier one left unknown; the same one reopened is.
        if (!_reopeningadd) _unknownnewshow = null;
        _reopeningadd = false;
        showprops.iscreating = true;
        showprops.oneormorepaydres = false;
        showprops.addtvaprcbutton.IsVisible = true;
        UnsubscribeEditor();
        showprops.OnOk += OnShowAddOk;
        showprops.OnCancel += OnShowAddCancel;
        // A record of its own: after an edit the editor still holds the cached show, which an add
        // must not change.
        showprops.theshow = showprops.theshow.Clone();
        showprops.theshow.normalshowprice = newshowprice;
        OpenEditor();
    }

    // The lock is free: the editor on the cached show itself.
    private void openshowedit(int pos)
    {
        if (showprops is null) return;
        var show = cloud.v_shows[pos];
        // Only this show's loaded reservations count: the list may still hold another show's.
        var paid = cloud.v_reserves.Any(r => r.showid == show.id && !string.IsNullOrEmpty(r.tpayd));
        showprops.oneormorepaydres = paid;
        showprops.iscreating = false;
        UnsubscribeEditor();
        showprops.OnOk += OnShowEditOk;
        showprops.OnCancel += OnShowEditCancel;
        if (_failedshow is { } typed && typed.id == show.id)
        {
            // Back after a failed save: on what was typed, measured against the same base.
            showprops.theshow = typed;
        }
        else
        {
            showprops.theshow = show;
            _showbase = show.Clone();
        }
        _failedshow = null;
        showprops.addtvaprcbutton.IsVisible = !paid;
        OpenEditor();
    }

    /// <summary>Opens the editor on a copy of the chosen show.</summary>
    public void cloneshow()
    {
        var show = selectedshow;
        if (show is null || showprops is null) return;
        _unknownnewshow = null;
        showprops.theshow = CopyOf(show);
        OpenCopy();
    }

    // The planning asked for a copy of a show, on the day it names when it gave one.
    private void clonefromplanning(int pos)
    {
        if (showprops is null) return;
        showprops.theshow = CopyOf(cloud.v_shows[pos]);
        if (pleasesetdt)
        {
            pleasesetdt = false;
            showprops.theshow.dt = planninghandoff.pleasesetdt;
        }
        OpenCopy();
    }

    /// <summary>
    /// A copy for a new show: every field kept (the id too, which ADDSHOW3 does not send) but the
    /// follow-up checklist, emptied, and the team's confirmations, reset to "0".
    /// </summary>
    public static vcloud.v_show CopyOf(vcloud.v_show show)
    {
        var copy = show.Clone();
        copy.status = "";
        var entries = (copy.peoples ?? "").Split(';');
        for (var i = 0; i < entries.Length; i++)
        {
            var f = entries[i].Split(':');
            if (f.Length <= 4) continue;
            f[4] = "0";
            entries[i] = string.Join(':', f);
        }
        copy.peoples = string.Join(';', entries);
        return copy;
    }

    private void OpenCopy()
    {
        if (showprops is null) return;
        showprops.iscreating = true;
        showprops.oneormorepaydres = false;
        showprops.addtvaprcbutton.IsVisible = true;
        UnsubscribeEditor();
        showprops.OnOk += OnShowCloneOk;
        showprops.OnCancel += OnShowCloneCancel;
        OpenEditor();
    }

    private void OpenEditor()
    {
        if (showprops is null) return;
        showprops.reservationsobj = reservationsobj;
        reservationsobj.IsVisible = false;
        showprops.view.IsVisible = true;
    }

    public void OnShowAddOk()
    {
        if (showprops is null) return;
        showprops.OnOk -= OnShowAddOk;
        showprops.OnCancel -= OnShowAddCancel;
        SendNewShow();
    }

    public void OnShowCloneOk()
    {
        if (showprops is null) return;
        showprops.OnOk -= OnShowCloneOk;
        showprops.OnCancel -= OnShowCloneCancel;
        SendNewShow();
    }

    // An add whose outcome stayed unknown (reply lost, read-back not done), with the shows known
    // before it: read for before the next OK of the same editor goes.
    private vcloud.v_show? _unknownnewshow;
    private HashSet<int> _unknownknownshows = new();
    private bool _reopeningadd;

    private void SendNewShow()
    {
        var show = showprops!.theshow;
        if (_unknownnewshow is { } earlier)
        {
            var known = _unknownknownshows;
            cloud.ReadBack(() => cloud.getshows(login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                if (!ok)
                {
                    AddShowUnknown(earlier, known);
                    return;
                }
                _unknownnewshow = null;
                if (FindNewShow(payload, earlier, known) is not { } stored) SendNewShowNow(show);
                else if (SameEdit(stored, show)) addshowok(FieldWriter.Int(stored.id));
                else
                {
                    // Stored after all: what was typed since goes onto it as an edit.
                    var original = earlier.Clone();
                    (original.id, show.id) = (stored.id, stored.id);
                    _showbase = original;
                    SendEditedShow(show);
                }
            }, () => AddShowUnknown(earlier, known));
            return;
        }
        SendNewShowNow(show);
    }

    private void AddShowUnknown(vcloud.v_show sent, HashSet<int> known)
    {
        // A copy: the editor goes on editing the record it holds.
        _unknownnewshow = sent.Clone();
        _unknownknownshows = known;
        AddShowFailed(SaveFailure.Lost(addshowerrortext, readback: false));
    }

    // ADDSHOW3 writes a "*" of the name as a blank.
    private static vcloud.v_show? FindNewShow(string payload, vcloud.v_show sent, HashSet<int> known)
    {
        var name = sent.showname.Replace('*', ' ');
        return vcloud.readshows(payload).FirstOrDefault(x => !known.Contains(x.id) && x.showname == name
            && x.dt == sent.dt && x.room == sent.room && x.prices == sent.prices);
    }

    // The shows the back-end holds just before the add: a read-back after a lost reply must not
    // take a like show another device added since this list was loaded for this one.
    private void SendNewShowNow(vcloud.v_show show)
    {
        _sentshow = show;
        cloud.ReadBack(() => cloud.getshows(login.loginowner, noerrormess: 1), (ok, payload) =>
        {
            if (!ok)
            {
                AddShowFailed(SaveFailure.Line(addshowerrortext, payload));
                return;
            }
            _knownshows = vcloud.readshows(payload).Select(x => x.id).ToHashSet();
            // A text that cannot go is said like an error reply; the editor then reopens on it.
            StartCoroutine(ChannelRetry.Send(cloud, () => cloud.addshow(login.loginid, show, login.loginowner),
                addshowok, addshowerror, addshowerror));
        }, () => AddShowFailed(SaveFailure.Line(addshowerrortext, "err")));
    }

    public void addshowok(string payload)
    {
        cloud.OnSuccess -= addshowok;
        cloud.OnError -= addshowerror;
        AppServices.log.Log("addshowok:" + payload);
        if (FieldReader.TryReadInt(payload, out var id))
        {
            pleaseselectthisshowid = id;
            refresh();
        }
        switch (pleaseremovesceneafterexitprops)
        {
            case 1:
                planninghandoff.pleaserefresh = 2;
                RemoveSelf();
                break;
            case 2:
                statshandoff.pleaserefresh = true;
                RemoveSelf();
                break;
        }
    }

    public void addshowerror(string text)
    {
        cloud.OnSuccess -= addshowok;
        cloud.OnError -= addshowerror;
        if (cloud.replylost && _sentshow is { } sent)
        {
            // Stored or not, only a read tells: the show added again would be there twice.
            var known = _knownshows;
            cloud.ReadBack(() => cloud.getshows(login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                if (!ok) AddShowUnknown(sent, known);
                else if (FindNewShow(payload, sent, known) is { } stored) addshowok(FieldWriter.Int(stored.id));
                else AddShowFailed(SaveFailure.Lost(addshowerrortext, readback: true));
            }, () => AddShowUnknown(sent, known));
            return;
        }
        AppServices.log.LogError("addshowerror:" + text);
        AddShowFailed(SaveFailure.Line(addshowerrortext, text));
    }

    private void AddShowFailed(string line)
    {
        dlg.OnDlgResult -= onaddokerror;
        dlg.OnDlgResult += onaddokerror;
        dlg.errbox(line);
    }

    /// <summary>The error box of a failed add closed: the editor again, on what was typed.</summary>
    public void onaddokerror(int r)
    {
        dlg.OnDlgResult -= onaddokerror;
        _reopeningadd = true;
        addshow();
    }

    public void OnShowEditOk()
    {
        if (showprops is null) return;
        // Sold tickets moved to another VAT rate: the journal comes first, the editor stays hooked.
        if (asktvachange()) return;
        showprops.OnOk -= OnShowEditOk;
        showprops.OnCancel -= OnShowEditCancel;
        SendEditedShow(showprops.theshow);
    }

    // The show last sent by ADDSHOW3 or UPDATESHOW4, and the shows known before an add, for the
    // read-back of a lost reply.
    private vcloud.v_show? _sentshow;
    private HashSet<int> _knownshows = new();

    // The show as the editor opened on it (or as last read): what the user changed is what
    // differs from it. The typed show a failed save reopens the editor on.
    private vcloud.v_show? _showbase;
    private vcloud.v_show? _failedshow;

    public const string showgoneelsewheretext = "Ce spectacle a été supprimé sur un autre poste : la modification n'est pas enregistrée.";
    public const string showconflicttext = "Ce spectacle a été modifié sur un autre poste :";
    public const string showconflictchoicetext = "Vos valeurs restent dans la fiche : OK les enregistre, Annuler les abandonne.";

    /// <summary>
    /// Reads the show again and sends the user's changes on it. A conflict stops the save and
    /// reopens the editor, unless <paramref name="stoponconflict"/> is false (a VAT change whose
    /// journal is already written: the typed values go).
    /// </summary>
    private void SendEditedShow(vcloud.v_show show, bool stoponconflict = true)
    {
        var original = _showbase ?? show.Clone();
        _sentshow = show;
        cloud.ReadBack(() => cloud.getshows(login.loginowner, noerrormess: 1), (ok, payload) =>
        {
            if (!ok)
            {
                EditShowFailed(SaveFailure.Line(editshowerrortext, payload));
                return;
            }
            var fresh = vcloud.readshows(payload).FirstOrDefault(x => x.id == show.id);
            if (fresh is null)
            {
                dlg.errbox(showgoneelsewheretext);
                refresh();
                return;
            }
            var merge = ShowMerge.Merge(original, show, fresh);
            // The next OK is measured against what is stored now: it then writes the typed values.
            _showbase = fresh;
            if (stoponconflict && merge.conflicts.Count > 0)
            {
                EditShowFailed(showconflicttext + "\n" + string.Join("\n", merge.conflicts.Select(c =>
                    "- " + c.label + " : « " + c.theirs + " » (votre saisie : « " + c.mine + " »)")) + "\n" + showconflictchoicetext);
                return;
            }
            WriteShow(merge.mine);
        }, () => EditShowFailed(SaveFailure.Line(editshowerrortext, "err")));
    }

    private void WriteShow(vcloud.v_show show)
    {
        _sentshow = show;
        StartCoroutine(ChannelRetry.Send(cloud, () => cloud.updateshow(login.loginowner, login.loginid, show),
            editshowok, editshowerror, editshowerror));
    }

    public void editshowok(string payload)
    {
        cloud.OnSuccess -= editshowok;
        cloud.OnError -= editshowerror;
        pleaseselectthisshowid = selectedshow?.id ?? -1;
        refresh();
        if (pleaseremovesceneafterexitprops != -1)
        {
            planninghandoff.pleaserefresh = 2;
            RemoveSelf();
        }
    }

    public void editshowerror(string text)
    {
        cloud.OnSuccess -= editshowok;
        cloud.OnError -= editshowerror;
        if (cloud.replylost && _sentshow is { } sent)
        {
            cloud.ReadBack(() => cloud.getshows(login.loginowner, noerrormess: 1), (ok, payload) =>
            {
                var stored = ok && vcloud.readshows(payload).Any(x => x.id == sent.id && SameEdit(x, sent));
                if (stored) editshowok("");
                else EditShowFailed(SaveFailure.Lost(editshowerrortext, readback: ok));
            }, () => EditShowFailed(SaveFailure.Lost(editshowerrortext, readback: false)));
            return;
        }
        AppServices.log.LogError("editshowerror:" + text);
        EditShowFailed(SaveFailure.Line(editshowerrortext, text));
    }

    private void EditShowFailed(string line)
    {
        _failedshow = _sentshow;
        dlg.OnDlgResult -= onokerror;
        dlg.OnDlgResult += onokerror;
        dlg.errbox(line);
    }

    // The fields an edit writes and the back-end keeps as sent.
    private static bool SameEdit(vcloud.v_show a, vcloud.v_show b) =>
        a.showname == b.showname && a.dt == b.dt && a.room == b.room && a.company == b.company && a.prices == b.prices
        && a.tva == b.tva && a.capacity == b.capacity && a.peoples == b.peoples && a.shortdesc == b.shortdesc
        && a.longdesc == b.longdesc && a.infoforticket == b.infoforticket && a.internalid == b.internalid;

    /// <summary>The error box of a failed edit closed: the lock check, then the editor on what was typed.</summary>
    public void onokerror(int r)
    {
        dlg.OnDlgResult -= onokerror;
        _reopenafterfailure = true;
        editshow();
    }

    // Set while the lock check before reopening a failed edit runs: when the check cannot be
    // answered, the editor opens anyway, since it holds the only copy of what was typed.
    private bool _reopenafterfailure;

    public void OnShowAddCancel()
    {
        if (showprops is null) return;
        showprops.OnOk -= OnShowAddOk;
        showprops.OnCancel -= OnShowAddCancel;
    }

    public void OnShowCloneCancel()
    {
        if (showprops is null) return;
        showprops.OnOk -= OnShowCloneOk;
        showprops.OnCancel -= OnShowCloneCancel;
        if (pleaseremovesceneafterexitprops != -1) _removewhenclosed = true;
    }

    public void OnShowEditCancel()
    {
        if (showprops is null) return;
        showprops.OnOk -= OnShowEditOk;
        showprops.OnCancel -= OnShowEditCancel;
        // Not at once: the editor raises Cancel before it releases the show's lock.
        if (pleaseremovesceneafterexitprops != -1) _removewhenclosed = true;
    }

    private void UnsubscribeEditor()
    {
        if (showprops is null) return;
        showprops.OnOk -= OnShowAddOk;
        showprops.OnCancel -= OnShowAddCancel;
        showprops.OnOk -= OnShowEditOk;
        showprops.OnCancel -= OnShowEditCancel;
        showprops.OnOk -= OnShowCloneOk;
        showprops.OnCancel -= OnShowCloneCancel;
    }

    private void DropShowHandlers()
    {
        UnsubscribeEditor();
        dlg.OnDlgResult -= onaddokerror;
        dlg.OnDlgResult -= onokerror;
        dlg.OnDlgResult -= deleteshowdlgresult;
        dlg.OnDlgResult -= uopdatetvayesno;
        cloud.OnError -= onaddjournaltvachangedderr;
        cloud.OnSuccess -= onaddjournaltvachangedok;
        cloud.OnSuccess -= cloneshow2ok;
        cloud.OnError -= cloneshow2err;
        cloud.OnSuccess -= oneditreservesok;
        cloud.OnError -= oneditreserveserr;
        dlg.OnDlgResult -= oneditreserveserrclosed;
    }
}

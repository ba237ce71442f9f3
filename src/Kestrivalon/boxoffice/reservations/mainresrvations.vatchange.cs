using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

// An edit that moves a sold tariff onto another VAT rate makes the VAT already booked for its
// tickets wrong: before the show is saved, each reservation concerned gets two journal entries,
// one cancelling its tickets at the old rates and one booking them again at the new rates.
public sealed partial class mainresrvations
{
    public const string tvachangedtext =
        "Le taux de tva a été modifié pour une ou plusieurs réservations déjà payées. Souhaitez-vous valider cette modification ? Si oui, des opérations seront archivées dans les journaux pour ajuster les mouvements de tvas. Si non, les modification de taux de tva sertont annulées";
    public const string tvaoldreason = "réajustement modification du taux de tva, annulation opération avec ancien taux de tva";
    public const string tvanewreason = "réajustement modification du taux de tva, validation opération avec nouveau taux de tva";

    /// <summary>The journal is running.</summary>
    public bool updateingtvaforashow;

    /// <summary>Index, in the client's reservations, of the reservation being processed.</summary>
    public int updateingtvaforashow_resapos;

    /// <summary>0: send the old-rate entry; 1: wait for it; 2: send the new-rate entry; 3: wait for it.</summary>
    public int updateingtvaforashow_phase;

    /// <summary>Answer to the last entry: 0 pending, 1 accepted, -1 refused by the back-end.</summary>
    public int addjournaltvachangedstatus;

    /// <summary>One ticket's part of an entry: its amount with VAT and its VAT rate in percent.</summary>
    public readonly record struct transaction(double ttc, double ttva);

    /// <summary>
    /// The slots of the reservation's tickets that are issued (a <c>printed</c> number), not
    /// refunded, and whose tariff points at another VAT index in the new list than in the old one;
    /// with each, its tariff index.
    /// </summary>
    public static List<(int slot, int tariff)> ChangedTickets(vcloud.v_reserve r, string? oldprices, string? newprices)
    {
        var found = new List<(int, int)>();
        var oldlist = (oldprices ?? "").Split(';');
        var newlist = (newprices ?? "").Split(';');
        var slots = SlotList.CountOf(r.types);
        var printedcount = SlotList.CountOf(r.printed);
        for (var i = 0; i < slots; i++)
        {
            // A ticket never issued ("0") had no VAT booked: there is nothing to move.
            var printed = SlotList.SlotOf(r.printed, i);
            if (i >= printedcount || printed.Length == 0 || printed == TicketLists.NotPrinted) continue;
            if (!FieldReader.TryReadInt(SlotList.SlotOf(r.types, i), out var t)) continue;
            if (TicketLists.IsRefunded(r.refunded, i)) continue;
            if (t < 0 || t >= oldlist.Length || t >= newlist.Length) continue;
            if (new ShowTariff(oldlist[t]).Field(3) == new ShowTariff(newlist[t]).Field(3)) continue;
            found.Add((i, t));
        }
        return found;
    }

    /// <summary>Some reservation of the cached list holds a ticket whose VAT the edit changed.</summary>
    public bool anytvachanged()
    {
        if (showprops is null) return false;
        var id = showprops.theshow.id;
        // The list may still hold another show's reservations: their tickets are not this show's.
        return cloud.v_reserves.Any(r => r.showid == id && ChangedTickets(r, showprops.oldprices, showprops.theshow.prices).Count > 0);
    }

    // Called by OnShowEditOk before the show goes: true when the question was asked instead.
    private bool asktvachange()
    {
        if (showprops is null || showprops.iscreating || !showprops.oneormorepaydres || !anytvachanged()) return false;
        dlg.OnDlgResult -= uopdatetvayesno;
        dlg.OnDlgResult += uopdatetvayesno;
        dlg.okcancelbox(tvachangedtext);
        return true;
    }

    /// <summary>The answer to the question: confirmed starts the journal, declined reopens the editor on the former tariffs.</summary>
    public void uopdatetvayesno(int r)
    {
        dlg.OnDlgResult -= uopdatetvayesno;
        if (showprops is null) return;
        if (r != Kestrivalon.Core.Shell.dlgbox.confirmed)
        {
            showprops.theshow.prices = showprops.oldprices;
            OpenEditor();
            return;
        }
        updateingtvaforashow_resapos = 0;
        updateingtvaforashow_phase = 0;
        updateingtvaforashow = true;
    }

    /// <summary>One step of the journal, run first in each frame.</summary>
    public void changetvaandvalidate()
    {
        if (updateingtvaforashow_resapos >= cloud.v_reserves.Count)
        {
            if (updateingtvaforashow) sendtvachangedshow();
            updateingtvaforashow = false;
            return;
        }
        if (!updateingtvaforashow) return;
        if (waitpanel is not null) waitpanel.IsVisible = true;
        switch (updateingtvaforashow_phase)
        {
            case 0:
                sendtvaentry(0);
                break;
            case 1:
                if (addjournaltvachangedstatus == 0) return;
                if (addjournaltvachangedstatus == -1)
                {
                    updateingtvaforashow_phase = 0;
                    updateingtvaforashow_resapos++;
                    return;
                }
                updateingtvaforashow_phase = 2;
                sendtvaentry(2);
                break;
            case 2:
                sendtvaentry(2);
                break;
            case 3:
                if (addjournaltvachangedstatus == 0) return;
                updateingtvaforashow_phase = 0;
                updateingtvaforashow_resapos++;
                break;
        }
    }

    // The journal is written: the edited show goes. A busy channel delays it rather than drop a
    // save whose journal entries are already booked.
    private void sendtvachangedshow()
    {
        if (showprops is null) return;
        showprops.OnOk -= OnShowEditOk;
        showprops.OnCancel -= OnShowEditCancel;
        if (waitpanel is not null) waitpanel.IsVisible = false;
        SendEditedShow(showprops.theshow, stoponconflict: false);
    }

    /// <summary>
    /// The entry of the reservation at <see cref="updateingtvaforashow_resapos"/> at the old rates
    /// (<paramref name="phase"/> 0, amounts negative) or at the new rates (2). Null when it has no
    /// changed ticket with a number.
    /// </summary>
    public vcloud.v_journal? tvaentry(int phase)
    {
        if (showprops is null || currentshowpos < 0 || currentshowpos >= cloud.v_shows.Count) return null;
        var r = cloud.v_reserves[updateingtvaforashow_resapos];
        var show = cloud.v_shows[currentshowpos];
        if (r.showid != showprops.theshow.id) return null;
        var oldlist = (showprops.oldprices ?? "").Split(';');
        var newlist = (showprops.theshow.prices ?? "").Split(';');
        var rates = ShowTariffs.Rates(showprops.theshow.tva);
        var numbers = new List<string>();
        var transactions = new List<transaction>();
        foreach (var (slot, t) in ChangedTickets(r, showprops.oldprices, showprops.theshow.prices))
        {
            if (!FieldReader.TryReadInt(SlotList.SlotOf(r.printed, slot), out var number)) continue;
            numbers.Add(FieldWriter.Int(number));
            var entry = new ShowTariff(phase == 0 ? oldlist[t] : newlist[t]);
            var index = entry.vatindex;
            if (index < 0 || index >= rates.Length) continue;
            // What the ticket was sold at, the same in both entries: the old tariff's price.
            transactions.Add(new transaction((double)new ShowTariff(oldlist[t]).price, (double)rates[index]));
        }
        if (numbers.Count == 0) return null;
        var sign = phase == 0 ? -1m : 1m;
        var split = VatSplit.Of(transactions.Select(x => (sign * FieldReader.AmountOf(x.ttc), FieldReader.AmountOf(x.ttva))));
        var spectacle = show.showname + ";" + FieldWriter.FrenchDate(show.dt);
        var roompos = cloud.getroomposfromid(show.room);
        if (roompos >= 0) spectacle += ";salle:" + cloud.v_rooms[roompos].name;
        spectacle += ";id res:" + FieldWriter.Int(r.id);
        return CashJournal.Entry(split, CashJournal.Reference(numbers), "", spectacle, phase == 0 ? tvaoldreason : tvanewreason);
    }

    private void sendtvaentry(int phase)
    {
        var e = tvaentry(phase);
        if (e is null)
        {
            updateingtvaforashow_resapos++;
            return;
        }
        addjournaltvachangedstatus = 0;
        cloud.OnError -= onaddjournaltvachangedderr;
        cloud.OnSuccess -= onaddjournaltvachangedok;
        cloud.OnError += onaddjournaltvachangedderr;
        cloud.OnSuccess += onaddjournaltvachangedok;
        if (cloud.addjournal(CashJournal.temp, login.loginowner, "", login.loginid, e.ht, e.ttva, e.tva, e.ttc,
                e._ref, e.mp, e.spectacle, e.reason) == 0)
        {
            updateingtvaforashow_phase = phase + 1;
            return;
        }
        cloud.OnError -= onaddjournaltvachangedderr;
        cloud.OnSuccess -= onaddjournaltvachangedok;
        // A busy channel: the same entry next frame, so that no reservation loses its entries.
        if (cloud.lastrefusal.Length == 0) return;
        AppServices.log.LogError("cloud.addjournal error");
        updateingtvaforashow_resapos++;
        updateingtvaforashow_phase = 0;
    }

    public void onaddjournaltvachangedok(string payload)
    {
        cloud.OnError -= onaddjournaltvachangedderr;
        cloud.OnSuccess -= onaddjournaltvachangedok;
        addjournaltvachangedstatus = 1;
    }

    public void onaddjournaltvachangedderr(string text)
    {
        cloud.OnError -= onaddjournaltvachangedderr;
        cloud.OnSuccess -= onaddjournaltvachangedok;
        AppServices.log.LogError("onaddtempjournaltvachangedderr:" + text);
        addjournaltvachangedstatus = -1;
    }
}

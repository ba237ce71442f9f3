using Kestrivalon.BoxOffice.Etickets;

namespace Kestrivalon.BoxOffice.Reservations;

// The prepaid e-tickets scanned into the form: their tickets raise the tariff lines, and Cancel
// takes them back.
public sealed partial class reserveprops
{
    /// <summary>The scan panel of the screen; none where the screen has no panel.</summary>
    public scanetickets? scanetickets;

    /// <summary>
    /// Raises, for each place not applied yet, the first line of its seat, meal and drink price
    /// and kind, and records which. A line at the typing limit is raised all the same: a paid
    /// place is never left out of the reservation.
    /// </summary>
    public void onvalidtescannedetickets()
    {
        if (scanetickets is null) return;
        var shown = ril.lines;
        foreach (var e in scanetickets.etickets)
        {
            if (e.reserveplacepropspos == -1) e.reserveplacepropspos = Raise(shown, e.placeprice, 0);
            if (e.repasprice > 0 && e.reserverepaspropspos == -1) e.reserverepaspropspos = Raise(shown, e.repasprice, 1);
            if (e.boissonprice > 0 && e.reserveboissonpropspos == -1) e.reserveboissonpropspos = Raise(shown, e.boissonprice, 2);
        }
    }

    private static int Raise(IReadOnlyList<reseveitemref> shown, decimal price, int tickettype)
    {
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i].tickettype != tickettype || !PrepaidCode.SamePrice(shown[i].price, price)) continue;
            shown[i].setcount((int)shown[i].count + 1);
            return i;
        }
        return -1;
    }

    /// <summary>Lowers the lines the scanned places raised, then empties the panel's list.</summary>
    public void takebackscannedetickets()
    {
        if (scanetickets is null) return;
        var shown = ril.lines;
        foreach (var e in scanetickets.etickets)
        {
            Lower(shown, e.reserveplacepropspos);
            if (e.repasprice > 0) Lower(shown, e.reserverepaspropspos);
            if (e.boissonprice > 0) Lower(shown, e.reserveboissonpropspos);
        }
        scanetickets.onclean();
    }

    private static void Lower(IReadOnlyList<reseveitemref> shown, int pos)
    {
        if (pos >= 0 && pos < shown.Count) shown[pos].ondec();
    }

    /// <summary>Rebuilds the tariff lines from the show (a tariff was added), keeping the counts and everything typed.</summary>
    public void rebuildtarifflines()
    {
        var types = ril.gettypes();
        ril.refresh(thereserve.showid);
        ril.settypes(types);
    }
}

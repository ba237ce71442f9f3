/*
 * Registers the commands that list, add, edit, delete, scan, pay and refund reservations, and the
 * one that hands out ticket numbers. A handler reads its arguments by position, finds the
 * reservation through a show of the owner named in the command, then writes to the shared _data
 * lists. Refusals are thrown before the first write, so a refused command leaves the stored
 * reservation as it was. Handlers that alter a reservation end with Changed for the shows
 * concerned.
 */
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// Reservations, their payments, refunds and scans, and the ticket numbers.
public sealed partial class Venue
{
    private void RegisterReserves()
    {
        On("GETRESERVES", a =>
        {
            var show = Show(a.Int(0, "propriétaire"), a.Int(1, "spectacle"));
            return List(_data.reserves.Where(r => r.showid == show.id), (w, r) => r.Write(w));
        });
        On("GETRESERVES2", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var condition = VenueCondition.Parse(a.Rest(1));
            // The owner's shows are gathered first and tested before the condition, so a
            // condition, even "true", can only narrow the owner's own reservations.
            var shows = _data.shows.Where(s => s.owner == owner).Select(s => s.id).ToHashSet();
            return List(_data.reserves.Where(r => shows.Contains(r.showid) && condition.Matches(r.Field)), (w, r) => r.Write(w));
        });
        On("ADDRES", AddReserve);
        On("UPDATERES", UpdateReserve);
        On("DELETERES", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var r = Reserve(owner, a.Int(1, "réservation"), a.Int(3, "spectacle"));
            // Read only so that an unreadable user number is refused before the removal; the value
            // itself is unused.
            a.Int(2, "utilisateur");
            _data.reserves.Remove(r);
            Changed(owner, r.showid);
            return ok;
        });
        // SCAN*owner*user*reserveid*scanned*showid: the whole scan list.
        On("SCAN", a =>
        {
            var owner = a.Int(0, "propriétaire");
            a.Int(1, "utilisateur");
            // The show id is counted from the end because the scan list may hold stars:
            // 1*2*7*a*b*5 gives reservation 7, list "a*b" and show 5.
            var r = Reserve(owner, a.Int(2, "réservation"), a.IntFromEnd(0, "spectacle"));
            r.scanned = a.Middle(3, 1);
            Changed(owner, r.showid);
            return ok;
        });
        // PAY*owner*user*reserveid*tpaid*printed*showid: the new payment history and ticket numbers.
        On("PAY", a =>
        {
            var owner = a.Int(0, "propriétaire");
            a.Int(1, "utilisateur");
            var r = Reserve(owner, a.Int(2, "réservation"), a.Int(5, "spectacle"));
            var printed = a.Text(4);
            // The printed list must keep one slot per entry of types, so that both can be read by
            // the same index.
            if (Slots(printed) != Slots(r.types)) throw new VenueRefusal("nombre de billets incohérent avec la réservation");
            r.tpayd = a.Text(3);
            r.printed = printed;
            Changed(owner, r.showid);
            return ok;
        });
        // REFUND*owner*user*reserveid*tpaid*refunded*showid.
        On("REFUND", a =>
        {
            var owner = a.Int(0, "propriétaire");
            a.Int(1, "utilisateur");
            var r = Reserve(owner, a.Int(2, "réservation"), a.Int(5, "spectacle"));
            var refunded = a.Text(4);
            // Fewer refund slots than printed ones are accepted, down to an empty list; only a
            // longer list is refused.
            if (Slots(refunded) > Slots(r.printed)) throw new VenueRefusal("plus de billets remboursés que de billets");
            r.tpayd = a.Text(3);
            r.refunded = refunded;
            Changed(owner, r.showid);
            return ok;
        });
        // ADDTICKET*user*owner*n → the first of n consecutive new ticket numbers.
        On("ADDTICKET", a =>
        {
            a.Int(0, "utilisateur");
            var owner = Owner(a.Int(1, "propriétaire"));
            var n = a.Int(2, "nombre de billets");
            // A negative count would move nextticket back onto numbers already given. Zero passes
            // and reserves nothing; with nextticket at 100, a count of 3 answers 100 and leaves
            // 103.
            if (n < 0) throw new VenueRefusal("nombre de billets négatif");
            var first = owner.nextticket;
            owner.nextticket += n;
            return ok + FieldWriter.Int(first);
        });
    }

    /// <summary>
    /// Counts positions, not filled entries: "a;;b" has 3 and ";" has 2. The empty text is handled
    /// apart because Split would return one empty piece for it.
    /// </summary>
    private static int Slots(string list) => list.Length == 0 ? 0 : list.Split(';').Length;

    /// <summary>A reservation of the owner's show; the show named must be its own.</summary>
    private VenueReserve Reserve(int owner, int id, int showid)
    {
        var r = _data.reserves.FirstOrDefault(x => x.id == id);
        // A wrong id, a wrong show and another owner's show all get the same refusal.
        if (r is null || r.showid != showid || !_data.shows.Any(s => s.id == showid && s.owner == owner))
            throw new VenueRefusal("réservation inconnue : " + id);
        return r;
    }

    // ADDRES*owner*user*R (12 fields; the phone before the e-mail).
    private string AddReserve(VenueArgs a)
    {
        var owner = a.Int(0, "propriétaire");
        a.Int(1, "utilisateur");
        var f = a.Record(a.Rest(2), 12);
        var show = Show(owner, f.Int(0));
        var r = new VenueReserve { id = NextId(_data.reserves, x => x.id), showid = show.id };
        Fill(r, f);
        _data.reserves.Add(r);
        Changed(owner, show.id);
        return ok + FieldWriter.Int(r.id);
    }

    // UPDATERES*owner*id*user*R (13 fields, the last the refund marks). A new show id moves the
    // reservation: both shows' counters rise.
    private string UpdateReserve(VenueArgs a)
    {
        var owner = a.Int(0, "propriétaire");
        var id = a.Int(1, "réservation");
        a.Int(2, "utilisateur");
        var f = a.Record(a.Rest(3), 13);
        // Ownership is checked through the reservation's current show, not through Reserve,
        // because the show id in the record may be the one it is moving to.
        var r = _data.reserves.FirstOrDefault(x => x.id == id && _data.shows.Any(s => s.id == x.showid && s.owner == owner))
            ?? throw new VenueRefusal("réservation inconnue : " + id);
        var to = Show(owner, f.Int(0));
        var from = r.showid;
        // Filling a copy keeps the stored reservation whole if a later field turns out to be
        // unreadable.
        var edited = r.Copy();
        Fill(edited, f);
        edited.showid = to.id;
        edited.refunded = f.Text(12);
        Replace(_data.reserves, r, edited);
        Changed(owner, from, to.id);
        return ok + FieldWriter.Int(r.id);
    }

    /// <summary>
    /// Sets only what both record forms share. Field 0, the show id, and field 12, the refund
    /// marks, are left to the callers, and scanned is not touched.
    /// </summary>
    private static void Fill(VenueReserve r, VenueFields f)
    {
        r.firstname = f.Quoted(1);
        r.lastname = f.Quoted(2);
        r.phone = f.Text(3);
        r.email = f.Text(4);
        r.date = f.Date(5);
        r.location = f.Text(6);
        r.types = f.Text(7);
        r.printed = f.Text(8);
        r.tpayd = f.Text(9);
        r.comment = f.Quoted(10);
        r.origin = f.Quoted(11);
    }
}

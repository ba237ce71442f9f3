using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// Shows: the list, add, update, delete, and what the statistics screen writes onto them.
public sealed partial class Venue
{
    private void RegisterShows()
    {
        On("GETSHOWS6", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.shows.Where(s => s.owner == owner), (w, s) => s.Write(w));
        });
        On("ADDSHOW3", AddShow);
        On("UPDATESHOW4", UpdateShow);
        On("DELETESHOW", DeleteShow);
        On("SETWARNINGS", a =>
        {
            // The dashboard's own bookkeeping: it moves no counter, or every dashboard that
            // sends it would reload itself for ever.
            var show = Show(a.Int(0, "propriétaire"), a.Int(1, "spectacle"));
            show.warnings = a.Rest(2);
            return ok;
        });
        On("SETSHOWSTAT", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var show = Show(owner, a.IntFromEnd(0, "spectacle"));
            show.status = a.Middle(1, 1);
            Changed(owner, show.id);
            return ok;
        });
        On("CLOSESHOW", a =>
        {
            var owner = a.Int(0, "propriétaire");
            var show = Show(owner, a.Int(1, "spectacle"));
            show.closed = now;
            Changed(owner, show.id);
            return ok;
        });
        On("SETSHOWSSOLDPLACES", SetSoldPlaces);
    }

    // ADDSHOW3*owner*user*R (19 fields). The show belongs to the owner the command names.
    private string AddShow(VenueArgs a)
    {
        var owner = Owner(a.Int(0, "propriétaire")).id;
        a.Int(1, "utilisateur");
        var f = a.Record(a.Rest(2), 19);
        var show = new VenueShow { id = NextId(_data.shows, s => s.id), owner = owner };
        Fill(show, f, withstatus: true);
        _data.shows.Add(show);
        Changed(owner, show.id);
        return ok + FieldWriter.Int(show.id);
    }

    // UPDATESHOW4*owner*showid*user*R (18 fields: no status, which only SETSHOWSTAT writes).
    private string UpdateShow(VenueArgs a)
    {
        var owner = a.Int(0, "propriétaire");
        var show = Show(owner, a.Int(1, "spectacle"));
        a.Int(2, "utilisateur");
        var f = a.Record(a.Rest(3), 18);
        var edited = show.Copy();
        Fill(edited, f, withstatus: false);
        Replace(_data.shows, show, edited);
        Changed(owner, show.id);
        return ok + FieldWriter.Int(show.id);
    }

    private static void Fill(VenueShow show, VenueFields f, bool withstatus)
    {
        show.showname = f.Quoted(0);
        show.company = f.Int(1);
        show.dt = f.Date(2);
        show.room = f.Int(3);
        show.prices = f.Quoted(4);
        show.tva = f.Text(5);
        show.dauteur = f.Decimal(6);
        show.frais = f.Decimal(7);
        show.shortdesc = f.Quoted(8);
        show.longdesc = f.Quoted(9);
        show.peoples = f.Text(11);
        show.duree = f.Int(12);
        show.infoforticket = f.Quoted(13);
        show.capacity = f.Text(14);
        var k = 15;
        if (withstatus) show.status = f.Text(k++);
        show.internalid = f.Quoted(k++);
        show.astpcnv = f.Decimal(k++);
        show.normalshowprice = f.Decimal(k);
    }

    // DELETESHOW*showid*user*owner. A show whose reservations hold payments stays: deleting it
    // would take the tickets sold with it. Its unpaid reservations go with it.
    private string DeleteShow(VenueArgs a)
    {
        var id = a.Int(0, "spectacle");
        a.Int(1, "utilisateur");
        var owner = a.Int(2, "propriétaire");
        var show = Show(owner, id);
        var reserves = _data.reserves.Where(r => r.showid == id).ToList();
        if (reserves.Any(r => r.tpayd.Length > 0))
            throw new VenueRefusal("suppression impossible : ce spectacle a des réservations payées");
        foreach (var r in reserves) _data.reserves.Remove(r);
        _data.shows.Remove(show);
        Changed(owner);
        return ok;
    }

    // SETSHOWSSOLDPLACES*owner*items: "sold;time" U+0002 show id, items joined by U+0001.
    // Like SETWARNINGS it is the dashboard's bookkeeping and moves no counter.
    private string SetSoldPlaces(VenueArgs a)
    {
        var owner = a.Int(0, "propriétaire");
        if (a.Count < 2) return ok;
        var items = a.Rest(1);
        if (items.Length == 0) return ok;
        foreach (var item in items.Split(WireSeparators.Record))
        {
            var parts = item.Split(WireSeparators.Field);
            if (parts.Length < 2 || !FieldReader.TryReadInt(parts[1], out var showid))
                throw new VenueRefusal("places vendues illisibles : " + item);
            Show(owner, showid).soldplaces = parts[0];
        }
        return ok;
    }
}

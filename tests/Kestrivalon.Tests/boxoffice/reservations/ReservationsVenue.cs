using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.Tests.Support;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>
/// A venue behind the local back-end for the reservations screen: shows, rooms, users and
/// reservations in memory, a change counter per show raised by every write, and the show lock.
/// Handlers run on the server's threads; every access goes under one lock.
/// </summary>
public sealed class ReservationsVenue : IDisposable
{
    public const int owner = 1;
    public const int staffid = 7;
    public const string staffemail = "caisse@theatre.fr";

    private readonly object _gate = new();
    private int _nextreserve = 900;
    private int _nextshow = 80;

    public ReservationsVenue()
    {
        host = BackendHost.Start();
        var today = DateTime.Today;
        rooms.Add(new vcloud.v_room { id = 2, name = "Grande salle", shortname = "GS", capacity = "Place:120;Repas:40", owner = owner });
        rooms.Add(new vcloud.v_room { id = 3, name = "Cave", shortname = "CAV", capacity = "Place:30", owner = owner });
        users.Add(new vcloud.v_user { id = staffid, firstname = "Léa", lastname = "Caisse", email = staffemail, status = "ALL" });
        users.Add(new vcloud.v_user { id = 8, firstname = "Max", lastname = "Régie", email = "regie@theatre.fr", status = "ASHOW" });
        // A small room: 10 seats; two seat tariffs, a meal and a drink.
        shows.Add(new vcloud.v_show
        {
            id = 40, showname = "L'Avare", room = 3, dt = today.AddDays(3).AddHours(20), owner = owner,
            prices = "Plein:22:0:0:0:4278190335;Réduit:15.5:0:0:0;Repas:10:1:1:0;Boisson:3:2:1:0",
            tva = "5.5;20", capacity = "Place:10;Repas:4", normalshowprice = 22, peoples = "7:Caissier:1:0:1;8:Régisseur:1:0:1",
            status = "checklist", shortdesc = "Molière",
        });
        shows.Add(new vcloud.v_show { id = 41, showname = "Le Cid", room = 2, dt = today.AddDays(1).AddHours(21), owner = owner, prices = "Plein:18:0:0:0", tva = "5.5" });
        shows.Add(new vcloud.v_show { id = 42, showname = "Tartuffe", room = 2, dt = today.AddDays(-10).AddHours(20), owner = owner, prices = "Plein:18:0:0:0", tva = "5.5" });
        reserves.Add(new vcloud.v_reserve
        {
            id = 501, showid = 40, firstname = "Marie", lastname = "Durand", email = "m@d.fr", phone = "0601",
            types = "0;0;0;0;0;0", printed = "0;0;0;0;0;0", origin = "web:01/03/2024 10:00:00",
        });
        reserves.Add(new vcloud.v_reserve { id = 502, showid = 41, firstname = "Paul", lastname = "Martin", types = "0", printed = "0" });

        Register("GETSHOWS6", _ => "*OKI*" + ShowsPayload());
        Register("GETROOMS", _ => "*OKI*" + RoomsPayload());
        Register("GETPEOPLES3", _ => "*OKI*" + UsersPayload());
        Register("GETRESERVES", a => "*OKI*" + ReservesPayload(FieldReader.ReadInt(a[1])));
        Register("GETSHOWDIRTYCOUNT", a => "*OKI*" + Counter(FieldReader.ReadInt(a[1])) + "*" + a[2]);
        Register("ISSHOWLOCKED", a => "*OKI*" + LockText(FieldReader.ReadInt(a[1])));
        Register("ADDRES", a => "*OKI*" + AddReserve(ReadReserve(a[2].Split(WireSeparators.Record), -1)));
        Register("UPDATERES", a =>
        {
            var f = a[3].Split(WireSeparators.Record);
            var r = ReadReserve(f, FieldReader.ReadInt(a[1]));
            r.refunded = f.Length > 12 ? f[12] : "";
            var p = reserves.FindIndex(x => x.id == r.id);
            if (p < 0) return "*ERR*réservation inconnue";
            reserves[p] = r;
            Touch(r.showid);
            return "*OKI*";
        });
        Register("DELETERES", a =>
        {
            var id = FieldReader.ReadInt(a[1]);
            var showid = FieldReader.ReadInt(a[3]);
            if (reserves.RemoveAll(x => x.id == id) == 0) return "*ERR*réservation inconnue";
            Touch(showid);
            return "*OKI*";
        });
        Register("ADDSHOW3", a =>
        {
            var s = ReadShow(a[2].Split(WireSeparators.Record), adding: true);
            s.id = _nextshow++;
            shows.Add(s);
            return "*OKI*" + FieldWriter.Int(s.id);
        });
        Register("UPDATESHOW4", a =>
        {
            var id = FieldReader.ReadInt(a[1]);
            var p = shows.FindIndex(x => x.id == id);
            if (p < 0) return "*ERR*spectacle inconnu";
            var s = ReadShow(a[3].Split(WireSeparators.Record), adding: false);
            s.id = id;
            s.status = shows[p].status;
            shows[p] = s;
            Touch(id);
            return "*OKI*";
        });
        Register("DELETESHOW", a => shows.RemoveAll(x => x.id == FieldReader.ReadInt(a[0])) > 0 ? "*OKI*" : "*ERR*spectacle inconnu");
        Register("LOCKSHOW", _ => "*OKI*");
        Register("UNLOCKSHOW", _ => "*OKI*");
    }

    public BackendHost host { get; }

    public LocalBackendServer server => host.server;

    public List<vcloud.v_show> shows { get; } = new();
    public List<vcloud.v_room> rooms { get; } = new();
    public List<vcloud.v_user> users { get; } = new();
    public List<vcloud.v_reserve> reserves { get; } = new();

    /// <summary>Change counter per show id.</summary>
    public Dictionary<int, int> counters { get; } = new();

    /// <summary>Who holds each show's edit lock (user id).</summary>
    public Dictionary<int, int> locks { get; } = new();

    /// <summary>Replaces a word's handler; the venue's lock is held while it runs.</summary>
    public void Register(string word, Func<IReadOnlyList<string>, string> handler) =>
        host.commands.Register(word, (args, _) =>
        {
            lock (_gate) return handler(args);
        });

    /// <summary>Runs a change of the store as the back-end would (under its lock).</summary>
    public T Do<T>(Func<T> change)
    {
        lock (_gate) return change();
    }

    /// <summary>A reservation written by another device: stored and the show's counter raised.</summary>
    public int AddReserve(vcloud.v_reserve r)
    {
        lock (_gate)
        {
            r.id = _nextreserve++;
            reserves.Add(r);
            Touch(r.showid);
            return r.id;
        }
    }

    public int Counter(int showid)
    {
        lock (_gate) return counters.GetValueOrDefault(showid);
    }

    /// <summary>The requests of one word the back-end received.</summary>
    public List<LoggedRequest> Requests(string word) => server.requests.Where(r => r.word == word).ToList();

    public void Dispose() => host.Dispose();

    private void Touch(int showid) => counters[showid] = counters.GetValueOrDefault(showid) + 1;

    private string LockText(int showid) =>
        locks.TryGetValue(showid, out var user) ? "2024-03-01 10:00:00;" + FieldWriter.Int(user) + ";0" : ";-1;1";

    private static vcloud.v_reserve ReadReserve(string[] f, int id) => new()
    {
        id = id,
        showid = FieldReader.ReadInt(f[0]),
        firstname = Unquoted(f[1]),
        lastname = Unquoted(f[2]),
        phone = f[3],
        email = f[4],
        date = FieldReader.ReadDate(f[5]),
        location = f[6],
        types = f[7],
        printed = f[8],
        tpayd = f[9],
        comment = Unquoted(f[10]),
        origin = Unquoted(f[11]),
    };

    private static vcloud.v_show ReadShow(string[] f, bool adding)
    {
        var k = adding ? 1 : 0;
        return new vcloud.v_show
        {
            showname = Unquoted(f[0]),
            company = FieldReader.ReadInt(f[1]),
            dt = FieldReader.ReadDate(f[2]),
            room = FieldReader.ReadInt(f[3]),
            prices = Unquoted(f[4]),
            tva = f[5],
            dauteur = FieldReader.ReadDecimal(f[6]),
            frais = FieldReader.ReadDecimal(f[7]),
            shortdesc = Unquoted(f[8]),
            longdesc = Unquoted(f[9]),
            owner = FieldReader.ReadInt(f[10]),
            peoples = f[11],
            duree = FieldReader.ReadInt(f[12]),
            infoforticket = Unquoted(f[13]),
            capacity = f[14],
            status = adding ? f[15] : "",
            internalid = Unquoted(f[15 + k]),
            astpcnv = FieldReader.ReadDecimal(f[16 + k]),
            normalshowprice = FieldReader.ReadDecimal(f[17 + k]),
        };
    }

    private static string Unquoted(string s) => s.Replace("''", "'", StringComparison.Ordinal);

    private string ShowsPayload()
    {
        var w = new PayloadWriter();
        foreach (var s in shows)
        {
            w.Record().Field(s.id).Field(s.showname).Field(s.company).Field(s.dt).Field(s.room).Field(s.prices).Field(s.tva)
                .Field(s.dauteur).Field(s.frais).Field(s.shortdesc).Field(s.longdesc).Field(s.miseenvente).Field(s.ventecloturee)
                .Field(s.mode).Field(s.owner).Field(s.peoples).Field(s.duree).Field(s.infoforticket).Field(s.capacity)
                .Field(s.lockdt).Field(s.lockuserid).Field(counters.GetValueOrDefault(s.id)).Field(s.status).Field(s.warnings)
                .Field(s.internalid).Field(s.astpcnv).Field(s.normalshowprice).Field(s.closed);
            for (var q = 0; q < 7; q++) w.Field("");
        }
        return w.ToString();
    }

    private string RoomsPayload()
    {
        var w = new PayloadWriter();
        foreach (var r in rooms)
            w.Record().Field(r.id).Field(r.name).Field(r.shortname).Field(r.capacity).Field(r.postaladdress)
                .Field(r.website).Field(r.emailaddress).Field(r.owner).Field(r.infoforticket);
        return w.ToString();
    }

    private string UsersPayload()
    {
        var w = new PayloadWriter();
        foreach (var u in users)
        {
            w.Record().Field(u.id).Field(u.firstname).Field(u.lastname).Field(u.login).Field(u.email).Field(u.creationdate)
                .Field(u.lastlogindate).Field(u.status).Field(u.companies).Field(u.owners).Field(u.rooms).Field(u.eoudate)
                .Field(u.phone).Field(u.postaladd).Field("").Field(u.titre).Field(u.nationalite).Field(u.numss)
                .Field(u.numcongesspectacle).Field("1990/01/01").Field(u.lieunaissance);
        }
        return w.ToString();
    }

    private string ReservesPayload(int showid)
    {
        var w = new PayloadWriter();
        foreach (var r in reserves.Where(x => x.showid == showid))
            w.Record().Field(r.id).Field(r.showid).Field(r.firstname).Field(r.lastname).Field(r.email).Field(r.phone)
                .Field(r.date).Field(r.location).Field(r.types).Field(r.printed).Field(r.tpayd).Field(r.comment)
                .Field(r.origin).Field(r.lockdt).Field(r.lockuserid).Field(r.scanned).Field(r.refunded);
        return w.ToString();
    }
}

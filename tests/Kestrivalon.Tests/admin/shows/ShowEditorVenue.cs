/*
 * Answers the show editor's back-end commands from in-memory lists. The constructor binds each
 * command name to a handler that runs under one gate and returns a text: the *OKI* prefix with any
 * payload, or a *NO2* or *ERR* refusal. Tests fill the public lists, drive the editor, then look
 * at the outcome through Holder and Show. Edit locks are kept apart from the shows, keyed by show
 * id, and lapse by comparing the given clock with the time of the last successful LOCKSHOW.
 */
using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.LocalBackend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.Admin.Shows;

/// <summary>
/// What the show editor and its host need of the back-end, on the local back-end: the owner's
/// shows, rooms, companies and users, show additions and updates, and the show edit lock, one
/// holder per show, kept while renewed within <see cref="locktimeoutms"/> of the clock given
/// (the test's frame clock, so simulated time moves it).
/// </summary>
internal sealed class ShowEditorVenue
{
    public const string ok = "*OKI*";

    private readonly object _gate = new();
    private readonly Func<long> _nowms;
    /// <summary>
    /// An entry outlives its timeout: it stays until its user unlocks or a new lock overwrites it,
    /// which lets IsShowLocked tell how long ago it lapsed.
    /// </summary>
    private readonly Dictionary<int, (int user, long atms)> _locks = new();
    /// <summary>
    /// Added shows get 100, 101 and so on without a look at the list, so seeded shows need ids
    /// outside that range.
    /// </summary>
    private int _nextid = 100;

    public ShowEditorVenue(CommandRegistry commands, Func<long> nowms)
    {
        _nowms = nowms;
        // Argument positions differ by command: GETSHOWS6, GETROOMS and ADDSHOW3 take the owner at
        // 0, LOCKSHOW and UNLOCKSHOW take the user at 1 and the show at 2, and ISSHOWLOCKED takes
        // the show at 1.
        commands.Register("GETSHOWS6", (a, _) => Locked(() => ok + Shows(Int(a, 0))));
        commands.Register("GETROOMS", (a, _) => Locked(() => ok + Rooms(Int(a, 0))));
        commands.Register("GETCOMPANIES", (_, _) => Locked(() => ok + Companies()));
        commands.Register("GETPEOPLES3", (_, _) => Locked(() => ok + Users()));
        commands.Register("ISSHOWLOCKED", (a, _) => Locked(() => IsShowLocked(Int(a, 1))));
        commands.Register("LOCKSHOW", (a, _) => Locked(() => LockShow(Int(a, 1), Int(a, 2))));
        commands.Register("UNLOCKSHOW", (a, _) => Locked(() => UnlockShow(Int(a, 1), Int(a, 2))));
        commands.Register("ADDSHOW3", (a, _) => Locked(() => AddShow(Int(a, 0), a[2])));
        commands.Register("UPDATESHOW4", (a, _) => Locked(() => UpdateShow(Int(a, 1), a[3])));
    }

    /// <summary>
    /// Read anew at each check, so a change also applies to locks already taken.
    /// </summary>
    public long locktimeoutms { get; set; } = 20_000;

    public List<vcloud.v_show> shows { get; } = new();

    public List<vcloud.v_room> rooms { get; } = new();

    public List<vcloud.v_company> companies { get; } = new();

    public List<vcloud.v_user> users { get; } = new();

    /// <summary>The user holding the show's lock now, 0 when nobody does.</summary>
    public int Holder(int showid) => Locked(() => HolderNow(showid));

    /// <summary>
    /// Throws when no show has the id. An update puts a new object in the list, so fetch the show
    /// again after one.
    /// </summary>
    public vcloud.v_show Show(int id) => Locked(() => shows.First(s => s.id == id));

    /// <summary>
    /// Holds the gate for the whole handler, so that a check and the write that depends on it, as
    /// in LockShow, cannot be split by another command.
    /// </summary>
    private T Locked<T>(Func<T> f)
    {
        lock (_gate) return f();
    }

    /// <summary>
    /// A missing argument reads as 0, whereas the record arguments of the add and update commands
    /// are indexed directly and throw when missing.
    /// </summary>
    private static int Int(IReadOnlyList<string> a, int i) => i < a.Count ? FieldReader.ReadInt(a[i]) : 0;

    /// <summary>
    /// The bound is inclusive: with 20000 ms, a lock taken at 0 still holds at 20000 and is free at
    /// 20001.
    /// </summary>
    private int HolderNow(int showid) =>
        _locks.TryGetValue(showid, out var l) && _nowms() - l.atms <= locktimeoutms ? l.user : 0;

    // "lock time;holder;n": n ≤ 0 while the lock holds, the seconds since it lapsed otherwise.
    private string IsShowLocked(int showid)
    {
        if (!_locks.TryGetValue(showid, out var l)) return ok + ";0;0";
        var leftms = locktimeoutms - (_nowms() - l.atms);
        // For a lock taken at 0 with a 20000 ms timeout: at 5000 n is -15, at 19500 it is 0, at
        // 20001 it is 1 and at 23500 it is 3. The floor of 1 keeps a lock that has just lapsed
        // from reading as held.
        var n = leftms >= 0 ? -(int)(leftms / 1000) : (int)Math.Max(1, -leftms / 1000);
        return ok + "14/03/2026 20:00:00;" + l.user.ToString(CultureInfo.InvariantCulture) + ";" + n.ToString(CultureInfo.InvariantCulture);
    }

    private string LockShow(int user, int showid)
    {
        // A lapsed lock counts as no holder, so another user may take it. A repeated call by the
        // holder passes the check and restarts the timeout, which is how a lock is renewed.
        var holder = HolderNow(showid);
        if (holder != 0 && holder != user) return "*NO2*spectacle en cours de modification par l'utilisateur " + holder.ToString(CultureInfo.InvariantCulture);
        _locks[showid] = (user, _nowms());
        return ok;
    }

    // Only the holder's own lock goes; anyone else's stays.
    private string UnlockShow(int user, int showid)
    {
        if (_locks.TryGetValue(showid, out var l) && l.user == user) _locks.Remove(showid);
        return ok;
    }

    private string AddShow(int owner, string record)
    {
        var f = record.Split(WireSeparators.Record);
        // One field more than an update, because a new show brings its status.
        if (f.Length != 19) return "*ERR*" + f.Length + " champs";
        var s = FromFields(f, adding: true);
        s.id = _nextid++;
        s.owner = owner;
        shows.Add(s);
        return ok + s.id.ToString(CultureInfo.InvariantCulture);
    }

    private string UpdateShow(int showid, string record)
    {
        var f = record.Split(WireSeparators.Record);
        if (f.Length != 18) return "*ERR*" + f.Length + " champs";
        var i = shows.FindIndex(s => s.id == showid);
        if (i < 0) return "*ERR*spectacle inconnu";
        var s = FromFields(f, adding: false);
        s.id = showid;
        // An update record carries neither owner nor status, and FromFields leaves the status
        // empty, so both come from the show being replaced.
        s.owner = shows[i].owner;
        s.status = shows[i].status;
        shows[i] = s;
        return ok;
    }

    /// <summary>
    /// Text arrives with its apostrophes doubled: l''été becomes l'été.
    /// </summary>
    private static string Unquoted(string s) => s.Replace("''", "'", StringComparison.Ordinal);

    private static vcloud.v_show FromFields(string[] f, bool adding)
    {
        // The status at index 15 exists only when adding and pushes the last three fields up by
        // one: internalid is read from 16 instead of 15, and normalshowprice from 18 instead of
        // 17.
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

    private string Shows(int owner)
    {
        var w = new PayloadWriter();
        foreach (var s in shows.Where(s => s.owner == owner))
        {
            w.Record().Field(s.id).Field(s.showname).Field(s.company).Field(s.dt).Field(s.room).Field(s.prices).Field(s.tva)
                .Field(s.dauteur).Field(s.frais).Field(s.shortdesc).Field(s.longdesc).Field(s.miseenvente).Field(s.ventecloturee)
                .Field(s.mode).Field(s.owner).Field(s.peoples).Field(s.duree).Field(s.infoforticket).Field(s.capacity)
                .Field(s.lockdt).Field(s.lockuserid).Field(s.dirtycount).Field(s.status).Field(s.warnings).Field(s.internalid)
                .Field(s.astpcnv).Field(s.normalshowprice).Field(s.closed);
            // Pads each record from 28 fields to 35.
            for (var q = 0; q < 7; q++) w.Field("");
        }
        return w.ToString();
    }

    private string Rooms(int owner)
    {
        var w = new PayloadWriter();
        foreach (var r in rooms.Where(r => r.owner == owner))
            w.Record().Field(r.id).Field(r.name).Field(r.shortname).Field(r.capacity).Field(r.postaladdress)
                .Field(r.website).Field(r.emailaddress).Field(r.owner).Field(r.infoforticket);
        return w.ToString();
    }

    private string Companies()
    {
        var w = new PayloadWriter();
        foreach (var c in companies)
        {
            w.Record().Field(c.id).Field(c.name).Field(c.emailaddress).Field(c.postaladdress).Field(c.town).Field(c.cp)
                .Field(c.responsable).Field(c.tel).Field(c.pays);
            // Pads each record from 9 fields to 16.
            for (var q = 0; q < 7; q++) w.Field("");
        }
        return w.ToString();
    }

    private string Users()
    {
        // The 20th field is sent empty so that lieunaissance stays the 21st.
        var w = new PayloadWriter();
        foreach (var u in users)
            w.Record().Field(u.id).Field(u.firstname).Field(u.lastname).Field(u.login).Field(u.email).Field(u.creationdate)
                .Field(u.lastlogindate).Field(u.status).Field(u.companies).Field(u.owners).Field(u.rooms).Field(u.eoudate)
                .Field(u.phone).Field(u.postaladd).Field(u.pw).Field(u.titre).Field(u.nationalite).Field(u.numss)
                .Field(u.numcongesspectacle).Field("").Field(u.lieunaissance);
        return w.ToString();
    }
}

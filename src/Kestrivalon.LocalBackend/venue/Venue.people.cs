/*
 * Answers the words for user accounts, companies and rooms, of which rooms are only listed here.
 * An add fills a new record before putting it in the store; an update fills a copy and swaps it
 * in, so a refusal midway leaves the stored data and the counter alone. After a successful change,
 * Changed raises the counter of the record's owner. Accounts pass through one Fill for both
 * commands, which checks the login and the password before it assigns anything.
 */
using Kestrivalon.Wire;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// Users, companies and rooms.
public sealed partial class Venue
{
    private void RegisterPeople()
    {
        On("GETPEOPLES3", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.users.Where(u => u.Serves(owner)), (w, u) => u.Write(w));
        });
        On("ADDUSER2", AddUser);
        On("UPDATEUSER2", UpdateUser);
        // DELETEUSER*userid*user: the account deleted, then the acting user.
        On("DELETEUSER", a =>
        {
            var id = a.Int(0, "utilisateur supprimé");
            var acting = a.Int(1, "utilisateur");
            if (id == acting) throw new VenueRefusal("un utilisateur ne peut pas supprimer son propre compte");
            var u = _data.users.FirstOrDefault(x => x.id == id) ?? throw new VenueRefusal("utilisateur inconnu : " + id);
            _data.users.Remove(u);
            // The command carries no owner, so the counter raised is that of the owner recorded on
            // the deleted account, still readable after the removal.
            Changed(u.owner);
            return ok;
        });
        On("GETCOMPANIES", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.companies.Where(c => c.owner == owner), (w, c) => c.Write(w));
        });
        On("ADDCOMPANY", a =>
        {
            var owner = Owner(a.Int(0, "propriétaire")).id;
            a.Int(1, "utilisateur");
            // NextId takes the highest id plus one: ids 1, 2 and 5 give 6, and an empty list gives
            // 1. The id of a deleted last record can therefore come back.
            var c = new VenueCompany { id = NextId(_data.companies, x => x.id), owner = owner };
            Fill(c, a.Record(a.Rest(2), 8));
            _data.companies.Add(c);
            Changed(owner);
            return ok + FieldWriter.Int(c.id);
        });
        // UPDATECOMPANY*owner*user*companyid*R: the id goes before the record.
        On("UPDATECOMPANY", a =>
        {
            var owner = a.Int(0, "propriétaire");
            a.Int(1, "utilisateur");
            var c = Company(owner, a.Int(2, "compagnie"));
            var edited = c.Copy();
            Fill(edited, a.Record(a.Rest(3), 8));
            Replace(_data.companies, c, edited);
            Changed(owner);
            return ok + FieldWriter.Int(c.id);
        });
        // DELETECOMPANY*companyid*user*owner.
        On("DELETECOMPANY", a =>
        {
            var id = a.Int(0, "compagnie");
            a.Int(1, "utilisateur");
            var owner = a.Int(2, "propriétaire");
            _data.companies.Remove(Company(owner, id));
            Changed(owner);
            return ok;
        });
        On("GETROOMS", a =>
        {
            var owner = a.Int(0, "propriétaire");
            return List(_data.rooms.Where(r => r.owner == owner), (w, r) => r.Write(w));
        });
    }

    /// <summary>
    /// Id and owner must both match, so another owner's company is refused as unknown. In
    /// DELETECOMPANY this throws before Remove or Changed runs.
    /// </summary>
    private VenueCompany Company(int owner, int id) =>
        _data.companies.FirstOrDefault(c => c.id == id && c.owner == owner) ?? throw new VenueRefusal("compagnie inconnue : " + id);

    /// <summary>
    /// Reads fields 0 to 7, the eight that both callers ask of Record. No offset is needed as for
    /// users, because UPDATECOMPANY sends the id as an argument of its own, ahead of the record.
    /// </summary>
    private static void Fill(VenueCompany c, VenueFields f)
    {
        c.name = f.Quoted(0);
        c.responsable = f.Quoted(1);
        c.emailaddress = f.Text(2);
        c.tel = f.Text(3);
        c.postaladdress = f.Quoted(4);
        c.town = f.Text(5);
        c.cp = f.Text(6);
        c.pays = f.Text(7);
    }

    // ADDUSER2*owner*user*R (16 fields). The login is the e-mail address.
    private string AddUser(VenueArgs a)
    {
        var owner = Owner(a.Int(0, "propriétaire")).id;
        a.Int(1, "utilisateur");
        var f = a.Record(a.Rest(2), 16);
        var u = new VenueUser { id = NextId(_data.users, x => x.id), owner = owner, creationdate = now };
        Fill(u, f, 0, keeppw: false);
        _data.users.Add(u);
        Changed(owner);
        return ok + FieldWriter.Int(u.id);
    }

    // UPDATEUSER2*user*R (17 fields, the account's id first; no owner). An empty password keeps
    // the stored one: the list never hands a stored password out.
    private string UpdateUser(VenueArgs a)
    {
        a.Int(0, "utilisateur");
        var f = a.Record(a.Rest(1), 17);
        var id = f.Int(0);
        var u = _data.users.FirstOrDefault(x => x.id == id) ?? throw new VenueRefusal("utilisateur inconnu : " + id);
        var edited = u.Copy();
        Fill(edited, f, 1, keeppw: true);
        Replace(_data.users, u, edited);
        Changed(u.owner);
        return ok + FieldWriter.Int(u.id);
    }

    /// <summary>
    /// The offset k is where the first name stands: 0 for ADDUSER2, 1 for UPDATEUSER2, whose record
    /// opens with the account's id. The password is thus field 9 or 10, and the last field 15 of 16
    /// or 16 of 17. Id, owner and creation date are not touched here.
    /// </summary>
    private void Fill(VenueUser u, VenueFields f, int k, bool keeppw)
    {
        var email = f.Text(k + 2).Trim();
        // Logins are compared across all owners and without regard to case. The account's own id
        // is left out so that an update can keep its address; an empty address skips the check, so
        // several accounts may have none.
        if (email.Length > 0 && _data.users.Any(x => x.id != u.id && string.Equals(x.login, email, StringComparison.OrdinalIgnoreCase)))
            throw new VenueRefusal("un compte utilise déjà l'adresse " + email);
        var pw = f.Text(k + 9);
        var plain = "";
        // Decrypting only proves that the venue's mask can read the password: the plain text is
        // dropped and the scrambled text is stored as received.
        if (pw.Length > 0 && !Scrambler.DecryptString(pw, ref plain, mask)) throw new VenueRefusal("mot de passe illisible");
        u.firstname = f.Quoted(k);
        u.lastname = f.Quoted(k + 1);
        u.email = f.Text(k + 2);
        u.login = email;
        u.phone = f.Text(k + 3);
        u.postaladd = f.Quoted(k + 4);
        u.status = f.Text(k + 5);
        u.owners = f.Text(k + 6);
        u.rooms = f.Text(k + 7);
        u.companies = f.Text(k + 8);
        // An empty password leaves the stored one alone on an update, but is stored as empty on an
        // add; a non-empty one is stored in both cases.
        if (pw.Length > 0 || !keeppw) u.pw = pw;
        u.titre = f.Quoted(k + 10);
        u.nationalite = f.Text(k + 11);
        u.numss = f.Text(k + 12);
        u.numcongesspectacle = f.Text(k + 13);
        u.datenaissance = f.Text(k + 14);
        u.lieunaissance = f.Quoted(k + 15);
    }
}

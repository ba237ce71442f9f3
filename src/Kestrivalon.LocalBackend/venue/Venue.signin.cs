using System.Security.Cryptography;
using System.Text;
using Kestrivalon.Wire;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// Sign-in and the owner list.
public sealed partial class Venue
{
    /// <summary>One answer for an unknown login and a wrong password: nothing tells which it was.</summary>
    public const string badlogin = "identifiant ou mot de passe incorrect";

    private void RegisterSignin()
    {
        On("LOGIN", Login);
        On("GETOWNERS", _ => List(_data.owners, (w, o) => o.Write(w, now)));
    }

    // LOGIN*login*password: the password as typed (it may hold a "*"), compared with the
    // unscrambled stored one. The answer: nine fields separated by U+0001.
    private string Login(VenueArgs a)
    {
        var login = a.Text(0);
        var typed = a.Rest(1);
        var user = _data.users.FirstOrDefault(u =>
            string.Equals(u.login, login, StringComparison.OrdinalIgnoreCase)
            || (u.login.Length == 0 && string.Equals(u.email, login, StringComparison.OrdinalIgnoreCase)));
        if (user is null || !PasswordMatches(user, typed)) throw new VenueRefusal(badlogin);
        if (user.eoudate != DateTime.MinValue && user.eoudate < now) throw new VenueRefusal("compte expiré");
        var previous = user.lastlogindate;
        user.lastlogindate = now;
        return ok + string.Join(WireSeparators.Record,
            FieldWriter.Int(user.id), user.status, FieldWriter.Date(user.creationdate), FieldWriter.Date(previous),
            FieldWriter.Date(user.eoudate), user.companies, user.owners, user.rooms, FieldWriter.Int(user.owner));
    }

    private bool PasswordMatches(VenueUser user, string typed)
    {
        var stored = "";
        if (user.pw.Length == 0 || !Scrambler.DecryptString(user.pw, ref stored, mask) || stored.Length == 0) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(stored), Encoding.UTF8.GetBytes(typed));
    }
}

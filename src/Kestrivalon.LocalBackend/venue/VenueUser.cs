using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>A staff member and account.</summary>
public sealed class VenueUser
{
    public int id;

    /// <summary>The owner the user works for: LOGIN's last field.</summary>
    public int owner = 1;

    public string firstname = "";
    public string lastname = "";
    public string login = "";
    public string email = "";
    public DateTime creationdate;
    public DateTime lastlogindate;
    public string status = "";
    public string companies = "";
    public string owners = "";
    public string rooms = "";
    public DateTime eoudate;
    public string phone = "";
    public string postaladd = "";

    /// <summary>The password in its scrambled form, never in the clear; empty: no sign-in.</summary>
    public string pw = "";

    public string titre = "";
    public string nationalite = "";
    public string numss = "";
    public string numcongesspectacle = "";

    /// <summary>As the user editor sends it, "yyyy/MM/dd".</summary>
    public string datenaissance = "";

    public string lieunaissance = "";

    /// <summary>
    /// GETPEOPLES3 record: 21 fields. The password field goes empty: no reader needs a stored
    /// password (the editor shows only new ones), and an update that brings it back empty keeps it.
    /// </summary>
    public void Write(PayloadWriter w) =>
        w.Record().Field(id).Field(firstname).Field(lastname).Field(login).Field(email).Field(creationdate)
            .Field(lastlogindate).Field(status).Field(companies).Field(owners).Field(rooms).Field(eoudate)
            .Field(phone).Field(postaladd).Field("").Field(titre).Field(nationalite).Field(numss)
            .Field(numcongesspectacle).Field(datenaissance).Field(lieunaissance);

    /// <summary>True when the user works for the owner or may see it.</summary>
    public bool Serves(int ownerid) => owner == ownerid || Ids(owners).Contains(ownerid);

    internal static IEnumerable<int> Ids(string list)
    {
        foreach (var part in list.Split(';'))
            if (FieldReader.TryReadInt(part, out var v)) yield return v;
    }

    /// <summary>A field-by-field copy: an update fills it, then takes the original's place.</summary>
    internal VenueUser Copy() => (VenueUser)MemberwiseClone();
}

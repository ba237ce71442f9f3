using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>A touring troupe or producer.</summary>
public sealed class VenueCompany
{
    public int id;
    public int owner = 1;
    public string name = "";
    public string emailaddress = "";
    public string postaladdress = "";
    public string town = "";
    public string cp = "";
    public string responsable = "";
    public string tel = "";
    public string pays = "";

    /// <summary>Contract information, seven texts; the client never sends them.</summary>
    public string[] infocontrat = ["", "", "", "", "", "", ""];

    /// <summary>GETCOMPANIES record: 16 fields.</summary>
    public void Write(PayloadWriter w)
    {
        w.Record().Field(id).Field(name).Field(emailaddress).Field(postaladdress).Field(town).Field(cp)
            .Field(responsable).Field(tel).Field(pays);
        for (var i = 0; i < 7; i++) w.Field(i < infocontrat.Length ? infocontrat[i] : "");
    }

    /// <summary>A field-by-field copy: an update fills it, then takes the original's place.</summary>
    internal VenueCompany Copy() => (VenueCompany)MemberwiseClone();
}

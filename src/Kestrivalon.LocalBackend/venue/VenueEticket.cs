using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>A prepaid e-ticket of the demo file, put in the e-ticket gateway's table when it starts.</summary>
public sealed class VenueEticket
{
    public uint id;
    public string name = "";
    public string formule = "";
    public string type = "";
    public uint nplace = 1;
    public string price = "";

    /// <summary>One "flags[:date]" per seat, separated by ";".</summary>
    public string status = "";

    public string email = "";
    public string refpayment = "";
    public DateTime payddate;
    public DateTime senddate;
    public DateTime creationdate;
    public int thisisacard;

    /// <summary>The row as the gateway's table holds it, dates in the register's form.</summary>
    public (string column, string? value)[] Row() =>
    [
        .. id == 0 ? Array.Empty<(string, string?)>() : [("id", id.ToString(System.Globalization.CultureInfo.InvariantCulture))],
        ("name", name), ("formule", formule), ("type", type),
        ("nplace", nplace.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("price", price), ("status", status),
        ("email", email), ("refpayment", refpayment), ("payddate", FieldWriter.Date(payddate)), ("senddate", FieldWriter.Date(senddate)),
        ("creationdate", FieldWriter.Date(creationdate)), ("thisisacard", thisisacard.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];
}

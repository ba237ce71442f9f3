using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>One performance of a production, on a date, in a room.</summary>
public sealed class VenueShow
{
    public int id;
    public string showname = "";
    public int company;
    public DateTime dt;
    public int room;

    /// <summary>Tariffs: "name:price:type:vat index:capacity:colour" entries separated by ";".</summary>
    public string prices = "";

    /// <summary>VAT rates in percent separated by ";".</summary>
    public string tva = "";

    public double dauteur;
    public double frais;
    public string shortdesc = "";
    public string longdesc = "";
    public int miseenvente;
    public int ventecloturee;
    public int mode;
    public int owner = 1;
    public string peoples = "";
    public int duree;
    public string infoforticket = "";

    /// <summary>The show's own capacity list; empty: its room's applies.</summary>
    public string capacity = "";

    /// <summary>When the edit lock was last taken or renewed (minimal date: never).</summary>
    public DateTime lockdt;

    /// <summary>The user holding the edit lock, 0 when nobody does.</summary>
    public int lockuserid;

    /// <summary>The show's change counter.</summary>
    public int dirtycount;

    public string status = "";
    public string warnings = "";
    public string internalid = "";
    public double astpcnv;
    public double normalshowprice;
    public DateTime closed;
    public string quotawix = "";
    public string quotawixr = "";
    public string quotabr = "";
    public string quotadibi = "";
    public string quotatof = "";
    public string quotattac = "";
    public string quotatnet = "";

    /// <summary>The last sold-places text the dashboard sent, kept for the gateways; not listed.</summary>
    public string soldplaces = "";

    /// <summary>GETSHOWS6 record: 35 fields.</summary>
    public void Write(PayloadWriter w)
    {
        w.Record().Field(id).Field(showname).Field(company).Field(dt).Field(room).Field(prices).Field(tva)
            .Field(dauteur).Field(frais).Field(shortdesc).Field(longdesc).Field(miseenvente).Field(ventecloturee)
            .Field(mode).Field(owner).Field(peoples).Field(duree).Field(infoforticket).Field(capacity)
            .Field(lockdt).Field(lockuserid).Field(dirtycount).Field(status).Field(warnings).Field(internalid)
            .Field(astpcnv).Field(normalshowprice).Field(closed);
        WriteQuotas(w);
    }

    /// <summary>The seven quota texts, in wire order.</summary>
    public void WriteQuotas(PayloadWriter w) =>
        w.Field(quotawix).Field(quotawixr).Field(quotabr).Field(quotadibi).Field(quotatof).Field(quotattac).Field(quotatnet);

    /// <summary>Fields a filter may name.</summary>
    public object? Field(string name) => name switch
    {
        "id" => id,
        "showname" => showname,
        "company" => company,
        "dt" or "date" => dt,
        "room" => room,
        "owner" => owner,
        "mode" => mode,
        "internalid" => internalid,
        _ => throw new VenueRefusal("champ inconnu dans le filtre : " + name),
    };

    /// <summary>A field-by-field copy: an update fills it, then takes the original's place.</summary>
    internal VenueShow Copy() => (VenueShow)MemberwiseClone();
}

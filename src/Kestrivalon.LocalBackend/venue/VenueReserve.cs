/*
 * Keeps one reservation in memory, linked to its show by showid, and serves it in two ways. Write
 * sends the values without names, so their order is the contract with the reader: a field moved or
 * inserted shifts all that follow. Field looks a value up by its exact, case-sensitive name for a
 * filter and throws VenueRefusal on an unknown one. Copy is shallow, which is enough while the
 * fields are strings and plain values; a mutable list added here would be shared by both copies.
 */
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>A reservation for one show; its tickets live in the ";"-separated slot lists.</summary>
public sealed class VenueReserve
{
    public int id;
    public int showid;
    public string firstname = "";
    public string lastname = "";
    public string email = "";
    public string phone = "";
    public DateTime date;
    public string location = "";
    public string types = "";
    public string printed = "";
    public string tpayd = "";
    public string comment = "";
    public string origin = "";
    /// <summary>
    /// Written to the record along with lockuserid, but Field has no case for either, so a filter
    /// naming one is refused.
    /// </summary>
    public DateTime lockdt;
    public int lockuserid;
    public string scanned = "";
    public string refunded = "";

    /// <summary>GETRESERVES record: 17 fields.</summary>
    public void Write(PayloadWriter w) =>
        w.Record().Field(id).Field(showid).Field(firstname).Field(lastname).Field(email).Field(phone).Field(date)
            .Field(location).Field(types).Field(printed).Field(tpayd).Field(comment).Field(origin).Field(lockdt)
            .Field(lockuserid).Field(scanned).Field(refunded);

    /// <summary>Fields a GETRESERVES2 condition may name.</summary>
    public object? Field(string name) => name switch
    {
        "id" => id,
        "showid" => showid,
        "firstname" => firstname,
        "lastname" => lastname,
        "email" => email,
        "phone" => phone,
        "date" => date,
        "location" => location,
        "types" => types,
        "printed" => printed,
        "tpayd" => tpayd,
        "comment" => comment,
        "origin" => origin,
        "scanned" => scanned,
        "refunded" => refunded,
        _ => throw new VenueRefusal("champ inconnu dans le filtre : " + name),
    };

    /// <summary>A field-by-field copy: an update fills it, then takes the original's place.</summary>
    internal VenueReserve Copy() => (VenueReserve)MemberwiseClone();
}

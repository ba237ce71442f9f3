/*
 * Describes one room and writes it as a record whose values are told apart only by position, so
 * the order in Write must hold.
 */
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

public sealed class VenueRoom
{
    public int id;
    public string name = "";
    public string shortname = "";

    /// <summary>Capacity list: "category:count" entries separated by ";", one named "Place".</summary>
    public string capacity = "";

    public string postaladdress = "";
    public string website = "";
    public string emailaddress = "";
    /// <summary>
    /// Starts at 0, not at 1 as in VenueShow, so a room built without it is sent with owner 0.
    /// </summary>
    public int owner;
    public string infoforticket = "";

    /// <summary>GETROOMS record: 9 fields.</summary>
    public void Write(PayloadWriter w) =>
        w.Record().Field(id).Field(name).Field(shortname).Field(capacity).Field(postaladdress).Field(website)
            .Field(emailaddress).Field(owner).Field(infoforticket);
}

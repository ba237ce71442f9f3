/*
 * Holds one agenda event and writes it as a GETAGENDA record. The order of the Field calls is the
 * order of the fields in the record, and owner is not among them.
 */
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

public sealed class VenueAgendaEvent
{
    public int id;
    public int owner = 1;
    /// <summary>
    /// Stays -1 unless set, like roomid, and is written out as such.
    /// </summary>
    public int showid = -1;
    public int creatorid;
    public DateTime dtfirststart;
    public DateTime dtfirstend;
    public DateTime dtstart;
    public DateTime dtend;
    public string title = "";
    public string content = "";
    public int roomid = -1;

    /// <summary>GETAGENDA record: 10 fields.</summary>
    public void Write(PayloadWriter w) =>
        w.Record().Field(id).Field(showid).Field(creatorid).Field(dtfirststart).Field(dtfirstend).Field(dtstart)
            .Field(dtend).Field(title).Field(content).Field(roomid);

    /// <summary>A field-by-field copy: an update fills it, then takes the original's place.</summary>
    internal VenueAgendaEvent Copy() => (VenueAgendaEvent)MemberwiseClone();
}

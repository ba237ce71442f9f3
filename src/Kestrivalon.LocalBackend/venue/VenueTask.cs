using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

public sealed class VenueTask
{
    public int id;
    public int owner = 1;
    public int creatorid;
    public int workerid;
    public string title = "";
    public string desc = "";
    public string status = "";
    public int priority;
    public DateTime dtcreation;
    public DateTime dtstarted;

    /// <summary>GETTASKS record: 9 fields.</summary>
    public void Write(PayloadWriter w) =>
        w.Record().Field(id).Field(creatorid).Field(workerid).Field(title).Field(desc).Field(status).Field(priority)
            .Field(dtcreation).Field(dtstarted);

    /// <summary>A field-by-field copy: an update fills it, then takes the original's place.</summary>
    internal VenueTask Copy() => (VenueTask)MemberwiseClone();
}

using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>A staff-calendar event of the planning.</summary>
public sealed class VenueCalendarEvent
{
    public int id;
    public int owner = 1;
    public string cat = "";
    public DateTime dt;
    public string desc = "";

    /// <summary>Minutes; 0 for all day.</summary>
    public int duration;

    /// <summary>GETCALENDAR record: 5 fields.</summary>
    public void Write(PayloadWriter w) => w.Record().Field(id).Field(cat).Field(dt).Field(desc).Field(duration);

    /// <summary>A field-by-field copy: an update fills it, then takes the original's place.</summary>
    internal VenueCalendarEvent Copy() => (VenueCalendarEvent)MemberwiseClone();
}

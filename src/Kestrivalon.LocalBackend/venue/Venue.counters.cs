using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// Change counters and gateway quotas, polled by every device.
public sealed partial class Venue
{
    private void RegisterCounters()
    {
        // GETSHOWDIRTYCOUNT*owner*showid*clock → "counter*server time".
        On("GETSHOWDIRTYCOUNT", a =>
        {
            var show = Show(a.Int(0, "propriétaire"), a.Int(1, "spectacle"));
            return ok + FieldWriter.Int(show.dirtycount) + "*" + FieldWriter.FrenchDate(now);
        });
        // GETOWNERDIRTYCOUNT2*owner*clock → the counter and the twelve gateway job times, "*" between.
        On("GETOWNERDIRTYCOUNT2", a =>
        {
            var owner = Owner(a.Int(0, "propriétaire"));
            var fields = new List<string> { FieldWriter.Int(owner.showdirtycount) };
            for (var k = 0; k < 12; k++) fields.Add(FieldWriter.FrenchDate(owner.Gateway(k, now)));
            return ok + string.Join("*", fields);
        });
        // GETSHOWSDIRTYCOUNT*owner*filter*clock → records of show id and counter.
        On("GETSHOWSDIRTYCOUNT", a => List(Selected(a), (w, s) => w.Record().Field(s.id).Field(s.dirtycount)));
        // GETSHOWSQUOTAS*owner*filter*clock → records of show id and the seven quota texts.
        On("GETSHOWSQUOTAS", a => List(Selected(a), (w, s) =>
        {
            w.Record().Field(s.id);
            s.WriteQuotas(w);
        }));
    }

    /// <summary>The owner's shows that the filter between the owner and the clock selects.</summary>
    private List<VenueShow> Selected(VenueArgs a)
    {
        var owner = a.Int(0, "propriétaire");
        var filter = a.Count >= 3 ? a.Middle(1, 1) : a.Text(1);
        var condition = VenueCondition.Parse(filter);
        return _data.shows.Where(s => s.owner == owner && condition.Matches(s.Field)).ToList();
    }
}

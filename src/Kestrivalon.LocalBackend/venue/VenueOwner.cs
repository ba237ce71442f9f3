using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>An organisation sharing the back-end; owner 1 is the main venue.</summary>
public sealed class VenueOwner
{
    public int id;
    public string name = "";

    /// <summary>The owner's change counter: raised by every write to its data.</summary>
    public int showdirtycount;

    public string lastrefreshtimes = "";
    public string lastrefreshnames = "";

    /// <summary>The next ticket number ADDTICKET hands out.</summary>
    public int nextticket = 1;

    /// <summary>
    /// Last reports of the outside gateways' jobs: sales jobs of BilletReduc, Wix, Ticketoff,
    /// France Billet, Ticketnet, Ticketac, then their quota jobs, in that order (12 entries).
    /// </summary>
    public DateTime[] gatewaytimes = new DateTime[12];

    /// <summary>
    /// When set the gateway jobs are taken to be running: each report answers "now", so a
    /// venue without real gateways raises no staleness alert.
    /// </summary>
    public bool gatewaysalive = true;

    /// <summary>Jobs stopped by a test: each keeps its last report in <see cref="gatewaytimes"/>.</summary>
    public bool[] stoppedjobs = new bool[12];

    /// <summary>GETOWNERS record: 8 fields.</summary>
    public void Write(PayloadWriter w, DateTime now)
    {
        w.Record().Field(id).Field(showdirtycount).Field(lastrefreshtimes).Field(lastrefreshnames).Field(name)
            .Field(Gateway(0, now)).Field(Gateway(1, now)).Field(Gateway(2, now));
    }

    /// <summary>The time of gateway job k (0-11).</summary>
    public DateTime Gateway(int k, DateTime now) =>
        gatewaysalive && !(k < stoppedjobs.Length && stoppedjobs[k]) ? now : k < gatewaytimes.Length ? gatewaytimes[k] : DateTime.MinValue;
}

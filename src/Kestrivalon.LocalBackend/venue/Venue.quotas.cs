using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// The outside gateways' jobs as the local venue plays them: a job can be stopped, so that its
// last report stays where it was and, for a quota job, its system commands wait.
public sealed partial class Venue
{
    /// <summary>Job numbers of the quota jobs by system-command type (sales jobs are 0 to 5).</summary>
    private static readonly Dictionary<string, int> _quotajob = new(StringComparer.Ordinal)
    {
        ["BRSETQUOTA"] = 6,
        ["WIXSETQUOTA"] = 7,
        ["TICKETOFFSETQUOTA"] = 8,
        ["FRANCEBILLETSETQUOTA"] = 9,
        ["TICKETNETSETQUOTA"] = 10,
        ["TICKETACSETQUOTA"] = 11,
    };

    /// <summary>Stops job k of an owner (see <see cref="VenueOwner.gatewaytimes"/>): its last report is now.</summary>
    public void StopJob(int owner, int k)
    {
        lock (_gate)
        {
            var o = Owner(owner);
            o.gatewaytimes[k] = o.Gateway(k, now);
            o.stoppedjobs[k] = true;
        }
    }

    private bool QuotaJobStopped(VenueSysCommand c)
    {
        var o = _data.owners.FirstOrDefault(x => x.id == c.owner);
        return o is not null && _quotajob.TryGetValue(c.type, out var k) && o.stoppedjobs[k];
    }

    /// <summary>
    /// A quota text rewritten by its job: the time is the job's, count a the places sold and count b
    /// the quotas, both summed over the entries (the local venue's reading of the two counts).
    /// </summary>
    private static string Restamped(string text, DateTime at)
    {
        var fields = text.Split(';');
        if (fields.Length < 4) return text;
        int sold = 0, quotas = 0;
        foreach (var entry in fields[3].Split('@'))
        {
            var e = entry.Split('$');
            if (e.Length < 2) continue;
            sold += FieldReader.ReadInt(e[0]);
            quotas += FieldReader.ReadInt(e[1]);
        }
        fields[0] = FieldWriter.Int(sold);
        fields[1] = FieldWriter.Int(quotas);
        fields[2] = FieldWriter.FrenchDate(at);
        return string.Join(';', fields);
    }
}

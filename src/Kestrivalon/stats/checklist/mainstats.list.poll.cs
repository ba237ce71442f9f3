using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The list's change poll: the owner's counter, whose rise reloads the whole screen, then the
// counters of the listed shows, whose rise restarts the figures.
public partial class mainstats
{
    public override IEnumerator scan()
    {
        if (inscan == 1) yield break;
        lastscantime = now;
        inscan = 1;
        yield return ReadOwnerCounter(forlist: false);
        if (odirtycount > godirtycount)
        {
            godirtycount = odirtycount;
            scanstat = 2;
            // The dashboard's poll may have asked already: one request reloads both views.
            if (statshandoff.requests == reloadseen) statshandoff.pleaserefresh = true;
            inscan = 0;
            yield break;
        }
        var polled = rows.ToList();
        if (polled.Count == 0)
        {
            scanstat = 2;
            inscan = 0;
            yield break;
        }
        yield return ReadShowCounters(vcloud.ShowFilter.AnyId(polled.Select(r => r.showid)));
        foreach (var row in polled)
        {
            var k = gdshowids.IndexOf(row.showid);
            if (k < 0) continue;
            row.dirtycounttxt.Text = string.Join(" ", FieldWriter.Int(row.showid), FieldWriter.Int(gdcount[k]),
                FieldWriter.Int(row.dirtycount), FieldWriter.Int(row.scancount));
            row.scancount++;
            if (row.dirtycount < gdcount[k])
            {
                // One show at a time: the later rows are compared at the next poll.
                row.dirtycount = gdcount[k];
                resaliststat = 0;
                scanstat = 2;
                inscan = 0;
                yield break;
            }
        }
        scanstat = 2;
        inscan = 0;
    }
}

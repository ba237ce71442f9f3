using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The list's change poll: the owner's counter, whose rise reloads the whole screen, then the
// counters of the listed shows, whose rise restarts the figures.
public partial class mainstats
{
    /// <summary>Show ids and counters of the last show-counter reply, in reply order.</summary>
    public List<int> gdshowids = new(), gdcount = new();

    /// <summary>Creates, without starting, a poll task.</summary>
    public IEnumerator scan()
    {
        if (inscan == 1) yield break;
        lastscantime = now;
        inscan = 1;
        odirtycount = -2;
        yield return Send(3, ongetodok, ongetoderr, () => cloud.getownerdirtycount(login.loginowner));
        while (odirtycount == -2) yield return null;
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
        dirtycount = -2;
        gdshowids = new List<int>();
        gdcount = new List<int>();
        var filter = vcloud.ShowFilter.AnyId(polled.Select(r => r.showid));
        yield return Send(3, ongetdok, ongetderr, () => cloud.getshowsdirtycount(login.loginowner, filter));
        while (dirtycount == -2) yield return null;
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

    /// <summary>Entries of two integers (id, counter) are kept; any other entry is skipped.</summary>
    public void ongetdok(string s)
    {
        Subscribe(3, ongetdok, ongetderr, false);
        foreach (var entry in s.Split('\u0001'))
        {
            var f = entry.Split('\u0002');
            if (f.Length == 2 && FieldReader.TryReadInt(f[0], out var id) && FieldReader.TryReadInt(f[1], out var count))
            {
                gdshowids.Add(id);
                gdcount.Add(count);
            }
        }
        dirtycount = gdshowids.Count;
    }

    public void ongetderr(string s)
    {
        Subscribe(3, ongetdok, ongetderr, false);
        dirtycount = -1;
        AppServices.log.LogError("ongetderr " + s);
    }

    private void GiveUpPoll()
    {
        _polltask?.Stop();
        _polltask = null;
        inscan = 0;
        Subscribe(3, ongetodok, ongetoderr, false);
        Subscribe(3, ongetdok, ongetderr, false);
    }
}

using System.Collections;
using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The poll's second half: the shown shows' quota texts into the list and the tiles, then their
// change counters, whose change restarts the figures.
public sealed partial class mainstatsnewv2
{
    /// <summary>Outcome of the quota request: 0 awaited, 1 done, -1 failed.</summary>
    public int getq;

    private IEnumerator pollshows()
    {
        var shown = tiles.ToList();
        if (shown.Count == 0) yield break;
        var filter = vcloud.ShowFilter.AnyId(shown.Select(t => t.showid));

        getq = 0;
        yield return Send(3, ongetqok, ongetqerr, () => cloud.getshowsquotas(login.loginowner, filter));
        while (getq == 0) yield return null;

        yield return ReadShowCounters(filter);

        // Every changed show is taken now: one figures run covers them all.
        var changed = false;
        foreach (var tile in shown)
        {
            var k = gdshowids.IndexOf(tile.showid);
            if (k < 0 || gdcount[k] == tile.dirtycount) continue;
            AppServices.log.Log(tile.showid.ToString(CultureInfo.InvariantCulture));
            tile.dirtycount = gdcount[k];
            changed = true;
        }
        if (changed) resaliststat = 0;
    }

    /// <summary>The quota reply: records of a show id and its seven quota texts.</summary>
    public void ongetqok(string s)
    {
        Subscribe(3, ongetqok, ongetqerr, false);
        foreach (var record in s.Split(WireSeparators.Record))
        {
            var f = record.Split(WireSeparators.Field);
            if (f.Length < 8 || !FieldReader.TryReadInt(f[0], out var id)) continue;
            foreach (var show in cloud.v_shows.Where(v => v.id == id))
            {
                show.quotawix = f[1];
                show.quotawixr = f[2];
                show.quotabr = f[3];
                show.quotadibi = f[4];
                show.quotatof = f[5];
                show.quotattac = f[6];
                show.quotatnet = f[7];
            }
            foreach (var tile in tiles.Where(t => t.showid == id)) showquotas(tile, f[1..8]);
        }
        getq = 1;
    }

    public void ongetqerr(string s)
    {
        Subscribe(3, ongetqok, ongetqerr, false);
        getq = -1;
        AppServices.log.LogError("ongetqerr " + s);
    }
}

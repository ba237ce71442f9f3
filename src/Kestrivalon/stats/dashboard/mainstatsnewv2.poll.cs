using System.Collections;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Stats;

// The change poll: the owner's counter, whose change reloads the whole dashboard. The quotas and
// the shown shows' counters (which restart the figures) come after it (mainstatsnewv2.scan.cs).
public sealed partial class mainstatsnewv2
{
    public override IEnumerator scan()
    {
        if (inscan == 1) yield break;
        lastscantime = now;
        inscan = 1;
        yield return ReadOwnerCounter(forlist: false);
        // Any change counts, a fall too: the server's counter may have been reset.
        if (odirtycount >= 0 && odirtycount != godirtycount)
        {
            AppServices.log.Log("ask refreshing...");
            godirtycount = odirtycount;
            scanstat = 2;
            statshandoff.pleaserefresh = true;
            inscan = 0;
            yield break;
        }
        yield return pollshows();
        scanstat = 2;
        inscan = 0;
    }

    /// <summary>
    /// A pair of owner-counter handlers for one request. The list task and the poll each have
    /// their own, so giving one up removes its pair and never the other task's.
    /// </summary>
    protected override (vcloud._OnSuccess ok, vcloud._OnError err) OwnerCounterPair(bool forlist)
    {
        vcloud._OnSuccess? ok = null;
        vcloud._OnError? err = null;
        ok = s =>
        {
            Subscribe(3, ok!, err!, false);
            ongetodok(s);
        };
        err = s =>
        {
            Subscribe(3, ok!, err!, false);
            ongetoderr(s);
        };
        return (ok, err);
    }

    /// <summary>The owner reply: the counter, then the gateway jobs' last access times (its pair unsubscribes first).</summary>
    public void ongetodok(string s)
    {
        var f = s.Split('*');
        odirtycount = FieldReader.TryReadInt(f[0], out var c) ? c : -1;
        gatewaymonitor(f);
    }

    /// <summary>Reads fields 1 to 12 of the owner reply into the gateway monitor.</summary>
    partial void gatewaymonitor(string[] fields);

    public void ongetoderr(string s)
    {
        odirtycount = -1;
        AppServices.log.LogError("ongetoderr " + s);
        gatewaysunanswered();
    }

    /// <summary>Tells the status lines that the owner counter went unanswered.</summary>
    partial void gatewaysunanswered();

    protected override void DropPoll() => Subscribe(3, ongetqok, ongetqerr, false);
}

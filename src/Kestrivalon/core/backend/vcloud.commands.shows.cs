using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

// Show locks and follow-up (channels 1, 2 and 4), and the change counters, quotas and sold
// places of channel 3.
public partial class vcloud
{
    /// <summary>ISSHOWLOCKED on channel 1: who holds the show's edit lock.</summary>
    public int getshowlock(int showid, int owner) =>
        Send(1, "U", 23, post: false, new CommandText("ISSHOWLOCKED").Int(owner).Int(showid));

    /// <summary>LOCKSHOW on channel 2 (never busy); a reply beginning "*NO2" refuses the lock.</summary>
    public int lockashow(int user, int showid, int owner) =>
        Send(2, null, 0, post: false, new CommandText("LOCKSHOW").Int(owner).Int(user).Int(showid));

    /// <summary>UNLOCKSHOW on channel 2.</summary>
    public int unlockashow(int user, int showid, int owner) =>
        Send(2, null, 0, post: false, new CommandText("UNLOCKSHOW").Int(owner).Int(user).Int(showid));

    /// <summary>SETWARNINGS on channel 2: the fill-rate warning level last sent.</summary>
    public int setshowwarnings(int showid, int owner, string warnings) =>
        Send(2, null, 0, post: false, new CommandText("SETWARNINGS").Int(owner).Int(showid).Text(warnings, nameof(warnings)));

    /// <summary>SETSHOWSTAT on channel 4: the whole checklist text, unchanged.</summary>
    public int setshowstatus(string stat, int showid, int owner) =>
        Send(4, "V", 0, post: false, new CommandText("SETSHOWSTAT").Int(owner).Text(stat, nameof(stat)).Int(showid));

    /// <summary>CLOSESHOW on channel 4.</summary>
    public int closeshow(int showid, int owner) =>
        Send(4, "V", 0, post: false, new CommandText("CLOSESHOW").Int(owner).Int(showid));

    /// <summary>
    /// SETSHOWSSOLDPLACES on channel 3 as a POST: item i is soldlist[i], ";", the client clock
    /// read for that item, U+0002 and showidlist[i]; the items joined by U+0001.
    /// </summary>
    public int setshowssold(IReadOnlyList<string> soldlist, IReadOnlyList<int> showidlist, int owner)
    {
        if (showidlist.Count < soldlist.Count)
            throw new ArgumentException("one show id per sold text", nameof(showidlist));
        var t = new CommandText("SETSHOWSSOLDPLACES").Int(owner);
        var items = new System.Text.StringBuilder();
        for (var i = 0; i < soldlist.Count; i++)
        {
            t.Check(soldlist[i], nameof(soldlist));
            if (i > 0) items.Append(WireSeparators.Record);
            items.Append(soldlist[i]).Append(';').Append(ClientClockText())
                .Append(WireSeparators.Field).Append(FieldWriter.Int(showidlist[i]));
        }
        return Send(3, "V", 0, post: true, t.Composed(items.ToString()));
    }

    /// <summary>GETSHOWDIRTYCOUNT on channel 3: one show's change counter.</summary>
    public int getshowdirtycount(int owner, int showid) =>
        Send(3, null, 0, post: false, new CommandText("GETSHOWDIRTYCOUNT").Int(owner).Int(showid).Composed(ClientClockText()));

    /// <summary>GETSHOWSDIRTYCOUNT on channel 3 as a POST: the counters of the shows the condition selects.</summary>
    public int getshowsdirtycount(int owner, ShowFilter showids) =>
        Send(3, null, 0, post: true, new CommandText("GETSHOWSDIRTYCOUNT").Int(owner).Composed(showids.text).Composed(ClientClockText()));

    /// <summary>GETOWNERDIRTYCOUNT2 on channel 3: the owner's change counter.</summary>
    public int getownerdirtycount(int owner) =>
        Send(3, null, 0, post: false, new CommandText("GETOWNERDIRTYCOUNT2").Int(owner).Composed(ClientClockText()));

    /// <summary>GETSHOWSQUOTAS on channel 3 as a POST: the gateway quotas of the shows the condition selects.</summary>
    public int getshowsquotas(int owner, ShowFilter showids) =>
        Send(3, null, 0, post: true, new CommandText("GETSHOWSQUOTAS").Int(owner).Composed(showids.text).Composed(ClientClockText()));
}

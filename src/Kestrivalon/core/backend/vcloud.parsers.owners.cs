/*
 * Rebuilds the static owner list that all vcloud instances share, so a reply parsed by one
 * screen's client also replaces what the others read.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    private const int OwnerFields = 8;

    /// <summary>Replaces the process-wide <see cref="v_owners"/> from a GETOWNERS payload.</summary>
    public int parseowners(string r)
    {
        // A null or empty payload leaves an empty list, not the previous owners.
        var list = v_owners = new List<v_owner>();
        ReadRecords(r, list, OwnerFields, static f => new v_owner
        {
            id = f.Int(0),
            showdirtycount = f.Int(1),
            lastrefreshtimes = f.Text(2),
            lastrefreshnames = f.Text(3),
            name = f.Text(4),
            lastbrgatewaytime = f.Date(5),
            lastwixgatewaytime = f.Date(6),
            lastticketoffgatewaytime = f.Date(7),
        });
        return 0;
    }
}

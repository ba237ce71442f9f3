/*
 * Plain data for one organisation; the gateway times start at DateTime.MinValue, so one not yet
 * set compares earlier than any real date.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>An organisation sharing the back-end; owner 1 is the main venue.</summary>
    public class v_owner
    {
        public int id = -1;
        public int showdirtycount;
        public string lastrefreshtimes = "";
        public string lastrefreshnames = "";
        public string name = "";
        public DateTime lastbrgatewaytime = DateTime.MinValue;
        public DateTime lastwixgatewaytime = DateTime.MinValue;
        public DateTime lastticketoffgatewaytime = DateTime.MinValue;
    }
}

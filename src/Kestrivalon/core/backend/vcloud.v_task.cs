/*
 * Plain data for one staff task, created now and with DateTime.MinValue as its start until one is
 * set.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A staff task; an empty title marks a deleted one.</summary>
    public class v_task
    {
        public int id = -1;
        public int creatorid = -1;
        public int workerid = -1;
        public string title = "";
        public string desc = "";
        public string status = "";
        public int priority;
        public DateTime dtcreation = DateTime.Now;
        public DateTime dtstarted = DateTime.MinValue;

        /// <summary>
        /// Shallow copy; its fields can be reassigned without touching the source.
        /// </summary>
        public v_task Clone() => (v_task)MemberwiseClone();
    }
}

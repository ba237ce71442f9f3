/*
 * Plain data for one agenda event, with -1 for ids and DateTime.MinValue for dates until they are
 * set.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>An agenda event; creator id -1 marks a deleted one.</summary>
    public class v_agenda
    {
        public int id = -1;
        public int showid = -1;
        public int creatorid = -1;
        public DateTime dtfirststart = DateTime.MinValue;
        public DateTime dtfirstend = DateTime.MinValue;
        public DateTime dtstart = DateTime.MinValue;
        public DateTime dtend = DateTime.MinValue;
        public string title = "";
        public string content = "";
        public int roomid = -1;

        /// <summary>
        /// A shallow copy is enough: the fields are values or immutable strings.
        /// </summary>
        public v_agenda Clone() => (v_agenda)MemberwiseClone();
    }
}

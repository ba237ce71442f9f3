/*
 * Plain data for one reservation, whose ids stay -1 until they are assigned.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A reservation for one show; its ticket lists hold one ";" slot per ticket.</summary>
    public class v_reserve
    {
        public int id = -1;
        public int showid = -1;
        public string firstname = "";
        public string lastname = "";
        public string email = "";
        public string phone = "";
        public DateTime date = DateTime.Now;
        public string location = "";
        public string types = "";
        public string printed = "";
        public string tpayd = "";
        public string comment = "";
        /// <summary>
        /// Null until assigned, like scanned and refunded, whereas the other texts start empty;
        /// test for null before splitting or measuring them.
        /// </summary>
        public string? origin;
        public DateTime lockdt = DateTime.MinValue;
        public int lockuserid;
        public string? scanned;
        public string? refunded;

        /// <summary>
        /// Shallow, yet independent: assigning a field of the copy leaves the source as it was.
        /// </summary>
        public v_reserve Clone() => (v_reserve)MemberwiseClone();
    }
}

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A cash-journal entry; every value but the time stamp is held as text.</summary>
    public class v_journal
    {
        public string id = "";
        public DateTime timestamp = DateTime.MinValue;
        public string md5 = "";
        public string md5bis = "";
        public string ht = "";
        public string ttva = "";
        public string tva = "";
        public string ttc = "";
        public string _ref = "";
        public string mp = "";
        public string spectacle = "";
        /// <summary>Sent empty by the client.</summary>
        public string unic = "";
        public string reason = "";
        public string computedmd5 = "";
        public string computedmd5bis = "";
    }
}

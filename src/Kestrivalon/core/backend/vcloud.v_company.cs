namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A company: a touring troupe or a producer.</summary>
    public class v_company
    {
        public int id = -1;
        public string name = "";
        public string emailaddress = "";
        public string postaladdress = "";
        public string town = "";
        public string cp = "";
        public string responsable = "";
        public string tel = "";
        public string pays = "";
        // Contract information: received only, never sent by the client.
        public string infocontrat1 = "";
        public string infocontrat2 = "";
        public string infocontrat3 = "";
        public string infocontrat4 = "";
        public string infocontrat5 = "";
        public string infocontrat6 = "";
        public string infocontrat7 = "";
    }
}

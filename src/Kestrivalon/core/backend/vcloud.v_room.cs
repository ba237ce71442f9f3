namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A room of the venue.</summary>
    public class v_room
    {
        public int id = -1;
        public string name = "";
        public string shortname = "";
        /// <summary>Same format as a show's capacity list.</summary>
        public string capacity = "";
        public string postaladdress = "";
        public string website = "";
        public string emailaddress = "";
        public int owner;
        public string infoforticket = "";
    }
}

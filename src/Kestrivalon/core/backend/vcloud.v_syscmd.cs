namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A system command for the outside ticketing gateways; a new one sets nothing.</summary>
    public class v_syscmd
    {
        public int id;
        public string? type;
        public DateTime? dt;
        public DateTime? dtack;
        public DateTime? dtresult;
        public string? content;
        public string? result;
        public string? extradatas;
    }
}

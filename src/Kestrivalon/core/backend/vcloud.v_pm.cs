using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A payment method.</summary>
    public class v_pm
    {
        public int id = -1;
        public string title = "";
        public RgbaColour col = RgbaColour.OpaqueBlack;
        /// <summary>Unit of a method that pays in whole units; 0 takes any amount.</summary>
        public double fixedvalue;
        /// <summary>Non-zero: no longer offered.</summary>
        public int deleted;
    }
}

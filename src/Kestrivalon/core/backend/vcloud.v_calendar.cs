namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A staff-calendar event of the planning; an empty description marks a deleted one.</summary>
    public class v_calendar
    {
        public int id = -1;
        public string cat = "";
        public DateTime dt = DateTime.Now;
        public string desc = "";
        /// <summary>Minutes; 0 for all day.</summary>
        public int duration;

        public v_calendar Clone() => (v_calendar)MemberwiseClone();
    }
}

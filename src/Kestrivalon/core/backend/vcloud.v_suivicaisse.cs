/*
 * Plain data for one cash movement, dated now until dt is set.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A cash follow-up entry.</summary>
    public class v_suivicaisse
    {
        public int id = -1;
        public DateTime dt = DateTime.Now;
        public double mouvement;
    }
}

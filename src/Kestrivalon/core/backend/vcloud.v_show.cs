/*
 * Plain data for one performance, which sortshowbydate orders by dt. A new one has -1 for its id,
 * company and room, and the current time as its date. Texts start either empty or null, so readers
 * must handle both.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A show: one performance of a production on a date in a room.</summary>
    public class v_show
    {
        public int id = -1;
        public string showname = "";
        public int company = -1;
        public DateTime dt = DateTime.Now;
        public int room = -1;
        public string prices = "";
        public string tva = "";
        public double dauteur;
        public double frais;
        public string shortdesc = "";
        public string longdesc = "";
        /// <summary>Never carried by the back-end.</summary>
        public byte[]? visuel;
        public int miseenvente;
        public int ventecloturee;
        public int mode;
        public int owner;
        public string peoples = "";
        public int duree;
        public string infoforticket = "";
        /// <summary>Empty means the room's capacity applies.</summary>
        public string? capacity;
        /// <summary>
        /// DateTime.MinValue until a lock time is set; closed starts the same way.
        /// </summary>
        public DateTime lockdt = DateTime.MinValue;
        public int lockuserid;
        public int dirtycount;
        public string? status;
        public string warnings = "";
        public string internalid = "";
        public double astpcnv;
        public double normalshowprice;
        public DateTime closed = DateTime.MinValue;
        /// <summary>
        /// The quota texts stay null until assigned, which keeps "no value" distinct from an empty
        /// one.
        /// </summary>
        public string? quotawix;
        public string? quotawixr;
        public string? quotabr;
        public string? quotadibi;
        public string? quotatof;
        public string? quotattac;
        public string? quotatnet;
        /// <summary>Never carried, never changed.</summary>
        public int silentdirtycount;

        /// <summary>
        /// Shallow: both shows share the visuel array, so replace the array rather than write into
        /// it.
        /// </summary>
        public v_show Clone() => (v_show)MemberwiseClone();
    }
}

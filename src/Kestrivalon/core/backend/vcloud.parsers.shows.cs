/*
 * Builds shows from a payload in two ways: parseshows replaces the cached list and filters by the
 * signed-in user's room and company lists, while readshows returns a separate, unfiltered list and
 * leaves v_shows alone. Both go through BuildShow, so they agree on field order. Both also drop
 * records below the same minimum length.
 */
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// BuildShow reads indexes 0 to 34, so a show with 34 fields is left out entirely, not filled
    /// in part.
    /// </summary>
    private const int ShowFields = 35;

    /// <summary>Replaces <see cref="v_shows"/> with the shows of the payload the user may see.</summary>
    public int parseshows(string r)
    {
        var list = v_shows = new List<v_show>();
        // Worked out once per payload, so the same ids apply to the whole reply.
        var (rooms, companies) = ShowVisibility();
        ReadRecords(r, list, ShowFields, f =>
        {
            var o = BuildShow(f);
            // The company is looked at only when no room list applies; returning null makes
            // ReadRecords skip the show.
            return IsVisible(rooms, o.room, companies, o.company) ? o : null;
        });
        return 0;
    }

    /// <summary>Shows of a payload, outside the cached list and whatever the user may see.</summary>
    public static List<v_show> readshows(string payload)
    {
        var list = new List<v_show>();
        ReadRecords(payload, list, ShowFields, BuildShow);
        return list;
    }

    private static v_show BuildShow(WireRecord f) => new()
    {
        id = f.Int(0),
        showname = f.Text(1),
        company = f.Int(2),
        dt = f.Date(3),
        room = f.Int(4),
        prices = f.Text(5),
        tva = f.Text(6),
        dauteur = f.Decimal(7),
        frais = f.Decimal(8),
        shortdesc = f.Text(9),
        longdesc = f.Text(10),
        miseenvente = f.Int(11),
        ventecloturee = f.Int(12),
        mode = f.Int(13),
        owner = f.Int(14),
        peoples = f.Text(15),
        duree = f.Int(16),
        infoforticket = f.Text(17),
        capacity = f.Text(18),
        lockdt = f.Date(19),
        lockuserid = f.Int(20),
        dirtycount = f.Int(21),
        status = f.Text(22),
        warnings = f.Text(23),
        internalid = f.Text(24),
        astpcnv = f.Decimal(25),
        normalshowprice = f.Decimal(26),
        closed = f.Date(27),
        quotawix = f.Text(28),
        quotawixr = f.Text(29),
        quotabr = f.Text(30),
        quotadibi = f.Text(31),
        quotatof = f.Text(32),
        quotattac = f.Text(33),
        quotatnet = f.Text(34),
    };
}

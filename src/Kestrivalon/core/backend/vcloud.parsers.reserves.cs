namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    private const int ReserveFields = 17;

    /// <summary>
    /// Fills <see cref="v_reserves"/> from the payload: replaced when <paramref name="concat"/>
    /// is 0, appended to otherwise (reports load reservations in batches).
    /// </summary>
    public int parsereserves(string r, int concat)
    {
        var list = concat == 0 ? (v_reserves = new List<v_reserve>()) : v_reserves;
        ReadRecords(r, list, ReserveFields, BuildReserve);
        return 0;
    }

    private static v_reserve BuildReserve(Kestrivalon.Wire.Fields.WireRecord f) => new()
    {
        id = f.Int(0),
        showid = f.Int(1),
        firstname = f.Text(2),
        lastname = f.Text(3),
        email = f.Text(4),
        phone = f.Text(5),
        date = f.Date(6),
        location = f.Text(7),
        types = f.Text(8),
        printed = f.Text(9),
        tpayd = f.Text(10),
        comment = f.Text(11),
        origin = f.Text(12),
        lockdt = f.Date(13),
        lockuserid = f.Int(14),
        scanned = f.Text(15),
        refunded = f.Text(16),
    };
}

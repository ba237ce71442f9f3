/*
 * Rebuilds the cached room list, filtering each record as it is read by the signed-in user's room
 * and owner lists.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    private const int RoomFields = 9;

    /// <summary>Replaces <see cref="v_rooms"/> with the rooms of the payload the user may see.</summary>
    public int parserooms(string r)
    {
        var list = v_rooms = new List<v_room>();
        var (rooms, owners) = RoomVisibility();
        ReadRecords(r, list, RoomFields, f =>
        {
            var o = new v_room
            {
                id = f.Int(0),
                name = f.Text(1),
                shortname = f.Text(2),
                capacity = f.Text(3),
                postaladdress = f.Text(4),
                website = f.Text(5),
                emailaddress = f.Text(6),
                owner = f.Int(7),
                infoforticket = f.Text(8),
            };
            // With a room list of 3 and 5, room 4 is dropped even if its owner is listed: owners
            // count only when no room list applies.
            return IsVisible(rooms, o.id, owners, o.owner) ? o : null;
        });
        return 0;
    }
}

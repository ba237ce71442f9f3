namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    // Positions in the cached lists: the first record with the id, -1 when there is none.
    // Screens call these for every row they draw, so they scan without allocating.

    public int getshowposfromid(int id) => FirstWithId(v_shows, id, static o => o.id);

    public int getreserveposfromid(int id) => FirstWithId(v_reserves, id, static o => o.id);

    public int getuserposfromid(int id) => FirstWithId(v_users, id, static o => o.id);

    public int getcompanyposfromid(int id) => FirstWithId(v_companies, id, static o => o.id);

    public int getroomposfromid(int id) => FirstWithId(v_rooms, id, static o => o.id);

    public int gettaskposfromid(int id) => FirstWithId(v_tasks, id, static o => o.id);

    public int getagendaposfromid(int id) => FirstWithId(v_agendas, id, static o => o.id);

    public int getcalendarposfromid(int id) => FirstWithId(v_calendars, id, static o => o.id);

    public int getpmsfromid(int id) => FirstWithId(v_pms, id, static o => o.id);

    /// <summary>The short name of the first room with the id, "???" when there is none.</summary>
    public string getshortroomname(int id)
    {
        var pos = getroomposfromid(id);
        return pos < 0 ? "???" : v_rooms[pos].shortname;
    }

    private static int FirstWithId<T>(List<T> list, int id, Func<T, int> idof)
    {
        for (var i = 0; i < list.Count; i++)
            if (idof(list[i]) == id) return i;
        return -1;
    }
}

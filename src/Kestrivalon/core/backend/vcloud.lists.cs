namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    // The cached records of the last replies. Each parse stores a new list object, so a
    // position taken before a reload is void after it: screens look positions up again.
    public List<v_show> v_shows = new();
    public List<v_reserve> v_reserves = new();
    public List<v_room> v_rooms = new();
    public List<v_user> v_users = new();
    public List<v_company> v_companies = new();
    public List<v_task> v_tasks = new();
    public List<v_agenda> v_agendas = new();
    public List<v_calendar> v_calendars = new();
    public List<v_pm> v_pms = new();
    public List<v_suivicaisse> v_suivicaisses = new();
    public List<v_journal> v_journaux = new();

    /// <summary>Absent until the first system-command reply is parsed.</summary>
    public List<v_syscmd>? syscmds;

    /// <summary>Process-wide: the owners of the last GETOWNERS reply, in reply order.</summary>
    public static List<v_owner> v_owners = new();
}

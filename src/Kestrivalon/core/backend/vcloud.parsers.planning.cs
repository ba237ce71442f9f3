/*
 * Replaces the cached task, agenda and calendar lists, each from its own payload. The three
 * parsers share no state and may run in any order; each discards its list's earlier records, even
 * when the new payload is empty. ReadRecords drops short records before a builder runs.
 */
namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// A builder that reads a further field needs its count raised too: calendars read indexes 0 to
    /// 4, so reading index 5 takes a minimum of 6, or that slot could hold a longer record's
    /// remainder.
    /// </summary>
    private const int TaskFields = 9;
    private const int AgendaFields = 10;
    private const int CalendarFields = 5;

    public int parsetasks(string r)
    {
        var list = v_tasks = new List<v_task>();
        ReadRecords(r, list, TaskFields, static f => new v_task
        {
            id = f.Int(0),
            creatorid = f.Int(1),
            workerid = f.Int(2),
            title = f.Text(3),
            desc = f.Text(4),
            status = f.Text(5),
            priority = f.Int(6),
            dtcreation = f.Date(7),
            dtstarted = f.Date(8),
        });
        return 0;
    }

    public int parseagendas(string r)
    {
        var list = v_agendas = new List<v_agenda>();
        ReadRecords(r, list, AgendaFields, static f => new v_agenda
        {
            id = f.Int(0),
            showid = f.Int(1),
            creatorid = f.Int(2),
            dtfirststart = f.Date(3),
            dtfirstend = f.Date(4),
            dtstart = f.Date(5),
            dtend = f.Date(6),
            title = f.Text(7),
            content = f.Text(8),
            roomid = f.Int(9),
        });
        return 0;
    }

    public int parsecalendars(string r)
    {
        var list = v_calendars = new List<v_calendar>();
        ReadRecords(r, list, CalendarFields, static f => new v_calendar
        {
            id = f.Int(0),
            cat = f.Text(1),
            dt = f.Date(2),
            desc = f.Text(3),
            duration = f.Int(4),
        });
        return 0;
    }
}

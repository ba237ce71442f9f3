using System.Globalization;
using System.Text;
using Avalonia.Controls.Primitives;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Planning;

/// <summary>
/// The planning's month view: a Monday-first grid of the month's days, each listing its shows
/// and staff events with the shows that break a planning rule coloured; the chosen day's entries
/// below; the copy panel. It reads the lists of the screen's client and sends nothing.
/// </summary>
public sealed class theplaning : Behaviour
{
    public const int reservationsscreen = 2;

    /// <summary>Bit of a flag word: a team member has not confirmed.</summary>
    public const int unconfirmed = 1;

    /// <summary>Bit of a flag word: an overlap in a room, or a member in two places.</summary>
    public const int clash = 2;

    /// <summary>A show without a duration holds its room this long, in minutes.</summary>
    public const int defaultduree = 90;

    public const char longseparator = '\u0001';

    /// <summary>The colours of the two kinds of room in a cell's lines, also worn by their markers.</summary>
    public const string vpcolor = "#7C00FA", vrcolor = "#FF00B4";

    public static readonly string[] month =
    [
        "Janvier", "Février", "Mars", "Avril", "Mai", "Juin",
        "Juillet", "Août", "Septembre", "Octobre", "Novembre", "Décembre",
    ];

    private const string actor = "Comédien";
    private const string stagemanager = "Régisseur";

    private static readonly CultureInfo french = ScreenFormats.French;

    /// <summary>The device's wall clock: the month shown first. Tests fix it.</summary>
    internal static TimeProvider time { get; set; } = TimeProvider.System;

    private readonly PlanningView _view;
    private readonly ScreenManager? _screens;

    public theplaning(PlanningView view, vcloud cloud, ScreenManager? screens)
    {
        _view = view;
        this.cloud = cloud;
        _screens = screens;
        current = time.GetLocalNow().DateTime;
        view.prevybutton.Click += (_, _) => onprevty();
        view.prevmbutton.Click += (_, _) => onprevtm();
        view.nextmbutton.Click += (_, _) => onnextm();
        view.nextybutton.Click += (_, _) => onnexty();
        view.addshowok.Click += (_, _) => onaddshowbutton();
        view.addshowcancel.Click += (_, _) => onaddshowcancel();
        view.shownamefilter.PropertyChanged += (_, e) =>
        {
            if (e.Property == TextBox.TextProperty && addshow.IsVisible) refreshshowlist();
        };
    }

    public vcloud cloud { get; }

    /// <summary>A day of the month shown.</summary>
    public DateTime current { get; set; }

    public TextBlock monthtxt => _view.monthtxt;

    public TextBlock yeartxt => _view.yeartxt;

    public StackPanel parent => _view.parent;

    /// <summary>The week rows, top to bottom; each row's children are cells carrying their <see cref="refday"/>.</summary>
    public List<UniformGrid> rows { get; private set; } = new();

    public TextBlock curdaytxt => _view.curdaytxt;

    public StackPanel messparent => _view.messparent;

    public StackPanel arrange => _view.arrange;

    public Border addshow => _view.addshow;

    public ComboBox showlist => _view.showlist;

    public TextBox shownamefilter => _view.shownamefilter;

    /// <summary>For each option of <see cref="showlist"/>, the position of its show in v_shows.</summary>
    public List<int> showlistids { get; private set; } = new();

    /// <summary>The day on which the copy panel was opened.</summary>
    public DateTime _dt { get; private set; }

    /// <summary>The planning screen's controller, whose event panel this view fills.</summary>
    public mainplanning? MP { get; set; }

    public Border eventproperties => _view.calendareventpanel;

    public TextBox eventcalendardt => _view.datetime;

    /// <summary>Every cell of the grid, row by row.</summary>
    public IEnumerable<refday> cells => rows.SelectMany(r => r.Children).Select(c => (refday)c.Tag!);

    /// <summary>The entries of the chosen day, in order.</summary>
    public IEnumerable<messref> entries => messparent.Children.Select(c => (messref)c.Tag!);

    public override void Start() => refresh();

    public override void Update()
    {
        // The grid and the day's list always stack; the month grid has no room side by side.
        if (arrange.Orientation != Orientation.Vertical) arrange.Orientation = Orientation.Vertical;
    }

    // ---- Day entries and their texts -------------------------------------------------------

    /// <summary>The day's shows then events, in list order, sorted by hour and minute (ties keep that order).</summary>
    public List<DayEntry> dayentries(DateTime day)
    {
        var list = new List<DayEntry>();
        for (var i = 0; i < cloud.v_shows.Count; i++)
            if (SameDay(cloud.v_shows[i].dt, day)) list.Add(new DayEntry(true, i));
        for (var i = 0; i < cloud.v_calendars.Count; i++)
            if (SameDay(cloud.v_calendars[i].dt, day)) list.Add(new DayEntry(false, i));
        // Insertion sort: stable, so equal times keep shows before events, each in list order.
        for (var i = 1; i < list.Count; i++)
        {
            var e = list[i];
            var m = Minutes(e);
            var j = i - 1;
            while (j >= 0 && Minutes(list[j]) > m)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = e;
        }
        return list;
    }

    public string getshortinfos(DateTime day) => string.Join("\n", dayentries(day).Select(ShortLine));

    public string getlonginfos(DateTime day) => string.Join(longseparator, dayentries(day).Select(LongText));

    public string getcheck(DateTime day, out List<int> errors, out List<int> showids)
    {
        var lines = Check(dayentries(day), out errors, out showids);
        return string.Join("\n", lines);
    }

    /// <summary>The initials of a show name: the first letter of each word, at most four, upper case.</summary>
    public static string mininame(string name)
    {
        var sb = new StringBuilder(4);
        foreach (var word in (name ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            sb.Append(char.ToUpper(word[0], french));
            if (sb.Length >= 4) break;
        }
        return sb.ToString();
    }

    /// <summary>The entry key: the show's id, or the event's id negated.</summary>
    public int Key(DayEntry e) => e.isshow ? cloud.v_shows[e.pos].id : -cloud.v_calendars[e.pos].id;

    public string ShortLine(DayEntry e)
    {
        if (!e.isshow)
        {
            var c = cloud.v_calendars[e.pos];
            var cut = c.desc.Length > 10 ? c.desc[..10] : c.desc;
            // A line break in the description would split the cell's line in two and shift the
            // colours of every later entry.
            cut = cut.Replace('\r', ' ').Replace('\n', ' ');
            return "<color=green>" + EventTime(c) + " " + RichText.Escape(cut) + "</color>";
        }
        var s = cloud.v_shows[e.pos];
        var room = cloud.getshortroomname(s.room);
        var shown = RichText.Escape(room);
        if (room.Length >= 2 && room.StartsWith("VP", StringComparison.Ordinal)) shown = "<color=" + vpcolor + ">" + shown + "</color>";
        else if (room.Length >= 3 && room.StartsWith("VR", StringComparison.Ordinal)) shown = "<color=" + vrcolor + ">" + shown + "</color>";
        return shown + " " + StartTime(s.dt) + " " + RichText.Escape(mininame(s.showname));
    }

    public string LongText(DayEntry e)
    {
        if (!e.isshow)
        {
            var c = cloud.v_calendars[e.pos];
            return EventTime(c) + " : " + RichText.Escape(c.desc);
        }
        var s = cloud.v_shows[e.pos];
        var sb = new StringBuilder();
        sb.Append(RichText.Escape(cloud.getshortroomname(s.room))).Append(' ').Append(StartTime(s.dt)).Append(' ')
            .Append(RichText.Escape(s.showname)).Append(" (").Append(s.duree.ToString(CultureInfo.InvariantCulture)).Append("min)");
        foreach (var m in Team(s.peoples))
        {
            if (m.Length < 4) continue;
            var u = cloud.getuserposfromid(UserId(m[0]));
            if (u < 0) continue;
            if (m[3] == actor) sb.Append("  <size=12>").Append(FullName(u)).Append("</size>");
            else if (m[3] == stagemanager) sb.Append("  <size=12>").Append(FullName(u)).Append(" (régisseur)</size>");
        }
        return sb.ToString();
    }

    /// <summary>One message line per entry (events' lines empty), a flag word and a key per entry.</summary>
    public List<string> Check(List<DayEntry> day, out List<int> errors, out List<int> showids)
    {
        errors = new List<int>(day.Count);
        showids = new List<int>(day.Count);
        var lines = new List<string>(day.Count);
        for (var i = 0; i < day.Count; i++)
        {
            showids.Add(Key(day[i]));
            var flags = 0;
            var sb = new StringBuilder();
            if (day[i].isshow) CheckShow(day, i, ref flags, sb);
            errors.Add(flags);
            lines.Add(sb.ToString());
        }
        return lines;
    }

    private void CheckShow(List<DayEntry> day, int i, ref int flags, StringBuilder sb)
    {
        var s = cloud.v_shows[day[i].pos];
        // Overlap: each show holds its room over [start, start + duration).
        for (var j = 0; j < day.Count; j++)
        {
            if (j == i || !day[j].isshow) continue;
            var t = cloud.v_shows[day[j].pos];
            if (t.room != s.room) continue;
            var send = s.dt.AddMinutes(s.duree == 0 ? defaultduree : s.duree);
            var tend = t.dt.AddMinutes(t.duree == 0 ? defaultduree : t.duree);
            if ((s.dt >= t.dt && s.dt < tend) || (t.dt >= s.dt && t.dt < send))
            {
                flags |= clash;
                sb.Append("  <color=red>Chevauchement avec ").Append(RichText.Escape(t.showname)).Append("</color>");
            }
        }
        if (string.IsNullOrEmpty(s.peoples)) return;
        var team = Team(s.peoples);
        foreach (var m in team)
        {
            if (m.Length < 5 || m[4] != "0" || !Plays(m[3])) continue;
            var u = cloud.getuserposfromid(UserId(m[0]));
            if (u < 0) continue;
            flags |= unconfirmed;
            sb.Append("  <color=orange>").Append(FullName(u)).Append(" (Non confirmé)</color>");
        }
        // Two places: the same member in the team of a show of the day at another address.
        var sroom = cloud.getroomposfromid(s.room);
        if (sroom < 0) return;
        for (var j = 0; j < day.Count; j++)
        {
            if (j == i || !day[j].isshow) continue;
            var t = cloud.v_shows[day[j].pos];
            var troom = cloud.getroomposfromid(t.room);
            if (troom < 0 || string.IsNullOrEmpty(t.peoples)) continue;
            if (string.Equals(cloud.v_rooms[sroom].postaladdress, cloud.v_rooms[troom].postaladdress, StringComparison.Ordinal)) continue;
            var other = Team(t.peoples);
            foreach (var m in team)
            {
                if (m.Length < 4) continue;
                foreach (var n in other)
                {
                    if (m[0] != n[0] || !Plays(m[3])) continue;
                    var u = cloud.getuserposfromid(UserId(m[0]));
                    if (u < 0) continue;
                    flags |= clash;
                    sb.Append("  <color=red>").Append(FullName(u)).Append(" (équipier à deux endroits différents)</color>");
                }
            }
        }
    }

    // ---- Month grid ------------------------------------------------------------------------

    /// <summary>Rebuilds the whole grid for the month of <see cref="current"/>; the chosen day is cleared.</summary>
    public void refresh()
    {
        curdaytxt.Text = "";
        messparent.Children.Clear();
        parent.Children.Clear();
        rows = new List<UniformGrid>();

        var y = current.Year;
        var m = current.Month;
        monthtxt.Text = month[m - 1];
        yeartxt.Text = y.ToString(CultureInfo.InvariantCulture);

        addrow();
        var first = new DateTime(y, m, 1);
        var w = (int)first.DayOfWeek;
        var c = w == 0 ? 6 : w - 1;
        var r = 0;
        for (var k = 0; k < c; k++) addcell(DateTime.MinValue, 0, "", "");
        var days = DateTime.DaysInMonth(y, m);
        for (var d = 1; d <= days; d++)
        {
            var day = new DateTime(y, m, d);
            var entries = dayentries(day);
            Check(entries, out var errors, out _);
            var lines = new List<string>(entries.Count);
            for (var i = 0; i < entries.Count; i++)
            {
                var line = ShortLine(entries[i]);
                if ((errors[i] & clash) != 0) line = "<color=red>" + line + "</color>";
                else if ((errors[i] & unconfirmed) != 0) line = "<color=orange>" + line + "</color>";
                lines.Add(line);
            }
            addcell(day, r, d.ToString(CultureInfo.InvariantCulture), string.Join("\n", lines));
            if (c == 6)
            {
                r++;
                c = 0;
            }
            else c++;
        }
        // A month that ends on a Sunday gets a whole row of blanks here, c being 0.
        for (; c <= 6; c++) addcell(DateTime.MinValue, r, "", "");
    }

    public void addrow()
    {
        var row = PlanningView.MakeRow(rows.Count);
        parent.Children.Add(row);
        rows.Add(row);
        row.IsVisible = true;
    }

    public void addcell(DateTime dt, int row, string daynum, string infos)
    {
        while (rows.Count <= row) addrow();
        var cell = new refday(this);
        // Names go before the cell joins the tree: a styled control keeps its name.
        if (daynum.Length > 0) cell.NameAfter(dt);
        rows[^1].Children.Add(cell.cell);
        cell.daynum.Text = daynum;
        cell.infos.Markup = infos;
        cell.dt = dt;
        cell.tp = this;
        cell.infos.IsVisible = true;
        if (infos.Length == 0)
        {
            cell.flag1.IsVisible = false;
            cell.flag2.IsVisible = false;
        }
        else
        {
            if (infos.Contains("VP", StringComparison.Ordinal)) cell.flag1.IsVisible = true;
            if (infos.Contains("VR", StringComparison.Ordinal)) cell.flag2.IsVisible = true;
        }
        if (daynum.Length > 0)
        {
            cell.addbutton.IsVisible = true;
            cell.addeventbutton.IsVisible = true;
            cell.cell.Background = infos.Length > 0 ? refday.withentries : refday.withoutentries;
            cell.infos.Surface = ((ISolidColorBrush)cell.cell.Background).Color;
        }
        cell.cell.IsVisible = true;
    }

    // ---- Day detail and editing ------------------------------------------------------------

    public void ondayselect(DateTime day)
    {
        curdaytxt.Text = day.ToString("D", french);
        messparent.Children.Clear();
        if (day == DateTime.MinValue) return;
        var list = dayentries(day);
        if (list.Count == 0) return;
        var checks = Check(list, out _, out var keys);
        for (var i = 0; i < list.Count; i++)
        {
            var e = new messref(this);
            e.NameAfter(i);
            messparent.Children.Add(e.entry);
            e.entry.IsVisible = true;
            e.pos = i;
            e.showid = keys[i];
            e.messtxt.Markup = LongText(list[i]) + "\n" + checks[i];
        }
        curdaytxt.BringIntoView();
    }

    public void onedit(int key)
    {
        if (key >= 0)
        {
            planninghandoff.editshowid = key;
            _screens?.add(reservationsscreen);
            return;
        }
        var pos = cloud.getcalendarposfromid(-key);
        if (pos < 0 || MP is null) return;
        var c = cloud.v_calendars[pos];
        MP.cureditcalandaritem = c.id;
        MP.addnewcalendarevent = false;
        MP.desc.Text = c.desc;
        MP.duration.Text = c.duration.ToString(CultureInfo.InvariantCulture);
        MP.alldaylong.IsChecked = c.duration == 0;
        MP.datetime.Text = c.dt.ToString(c.duration != 0 ? ScreenFormats.DashedDayTime : ScreenFormats.DashedDay, french);
        MP.refreshcalendareventuis();
        eventproperties.IsVisible = true;
    }

    public void onaddevent(DateTime day)
    {
        if (MP is null) return;
        eventcalendardt.Text = day.Date.AddHours(12).ToString(mainplanning.dateandtimeformat, french);
        MP.addnewcalendarevent = true;
        MP.desc.Text = "";
        MP.duration.Text = "60";
        MP.alldaylong.IsChecked = false;
        MP.refreshcalendareventuis();
        eventproperties.IsVisible = true;
    }

    // ---- Copy panel ------------------------------------------------------------------------

    public void onaddshow(DateTime day)
    {
        _dt = day;
        _view.addshowtitle.Text = "Copier un spectacle sur le " + day.ToString("D", french);
        refreshshowlist();
        addshow.IsVisible = true;
    }

    public void refreshshowlist()
    {
        showlistids = new List<int>();
        var filter = shownamefilter.Text ?? "";
        var options = new List<string>();
        for (var i = 0; i < cloud.v_shows.Count; i++)
        {
            var s = cloud.v_shows[i];
            if (filter.Length > 0 && !s.showname.Contains(filter, StringComparison.Ordinal)) continue;
            showlistids.Add(i);
            var room = cloud.getroomposfromid(s.room);
            options.Add(s.showname + " " + s.dt.ToString(mainplanning.dateandtimeformat, french) + (room >= 0 ? " " + cloud.v_rooms[room].shortname : ""));
        }
        showlist.ItemsSource = options;
        showlist.SelectedIndex = options.Count > 0 ? 0 : -1;
    }

    public void onaddshowbutton()
    {
        var i = showlist.SelectedIndex;
        addshow.IsVisible = false;
        if (i < 0 || i >= showlistids.Count) return;
        var p = showlistids[i];
        if (p < 0 || p >= cloud.v_shows.Count) return;
        planninghandoff.cloneshowid = cloud.v_shows[p].id;
        planninghandoff.pleasesetdt = _dt;
        _screens?.add(reservationsscreen);
    }

    public void onaddshowcancel() => addshow.IsVisible = false;

    // ---- Navigation ------------------------------------------------------------------------

    public void onnextm() => MoveTo(new DateTime(current.Year, current.Month, 1).AddMonths(1));

    public void onprevtm() => MoveTo(new DateTime(current.Year, current.Month, 1).AddMonths(-1));

    public void onnexty() => MoveTo(new DateTime(current.Year, current.Month, 1).AddYears(1));

    public void onprevty() => MoveTo(new DateTime(current.Year, current.Month, 1).AddYears(-1));

    private void MoveTo(DateTime first)
    {
        current = first;
        refresh();
    }

    // ---- Helpers ---------------------------------------------------------------------------

    private static bool SameDay(DateTime a, DateTime day) => a.Year == day.Year && a.Month == day.Month && a.Day == day.Day;

    private int Minutes(DayEntry e)
    {
        var d = e.isshow ? cloud.v_shows[e.pos].dt : cloud.v_calendars[e.pos].dt;
        return d.Hour * 60 + d.Minute;
    }

    private static string StartTime(DateTime d) =>
        d.Hour.ToString("00", CultureInfo.InvariantCulture) + ":" + d.Minute.ToString("00", CultureInfo.InvariantCulture);

    private static string EventTime(vcloud.v_calendar c) =>
        c.duration == 0 ? "Jour entier" : StartTime(c.dt) + " (" + c.duration.ToString(CultureInfo.InvariantCulture) + " min)";

    private static List<string[]> Team(string? peoples)
    {
        var list = new List<string[]>();
        if (string.IsNullOrEmpty(peoples)) return list;
        foreach (var entry in peoples.Split(';')) list.Add(entry.Split(':'));
        return list;
    }

    private static bool Plays(string function) => function == actor || function == stagemanager;

    /// <summary>A member's user id; a text that is not an integer counts as 0.</summary>
    private static int UserId(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;

    private string FullName(int userpos)
    {
        var u = cloud.v_users[userpos];
        return RichText.Escape(u.firstname + " " + u.lastname);
    }
}

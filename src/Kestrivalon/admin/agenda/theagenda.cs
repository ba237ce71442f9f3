using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// Screen 14: the owner's agenda events and shows on a week calendar, filtered by room, and the
/// event panel that adds, changes and deletes events. Back-end errors are not shown: a failed
/// load keeps what the calendar showed, a failed write is dropped.
/// </summary>
public sealed class theagenda : Behaviour
{
    public const int mainmenuscreen = 1;

    /// <summary>A write the busy channel did not take: the panel stays open with what was typed.</summary>
    public const string busytext = "L'enregistrement n'a pas pu partir : réessayez dans un instant.";

    private static readonly string[] allright = ["ALL"];

    private readonly AgendaView _view;
    private readonly ScreenManager _screens;

    public theagenda(AgendaView view, vcloud cloud, WaitPanel waitpanel, ScreenManager screens)
    {
        _view = view;
        _screens = screens;
        this.cloud = cloud;
        this.waitpanel = waitpanel;
        calendar = view.calendar;
        filterdd = view.filterdd;
        setroomdd = view.setroomdd;
        eventpanel = view.eventpanel;
        dddate = view.dddate;
        repeatuntil = view.repeatuntil;
        hour = view.hour;
        minute = view.minute;
        title = view.title;
        content = view.content;
        duration = view.duration;
        weeklyrepeat = view.weeklyrepeat;
        addeventbutton = view.addeventbutton;
        deletebutton = view.deletebutton;
        okbutton = view.okbutton;
        point = AgendaLook.Point();

        view.backbutton.Click += (_, _) => onback();
        addeventbutton.Click += (_, _) => addevent();
        okbutton.Click += (_, _) => onok();
        deletebutton.Click += (_, _) => ondelete();
        view.cancelbutton.Click += (_, _) => oncancel();
        weeklyrepeat.IsCheckedChanged += (_, _) => repeatuntilchanged();
        filterdd.ValueChanged += onvaluechanged;
        calendar.onDateTimeChanged.AddListener(datetimechange);
        calendar.onScheduleChanged.AddListener(OnItem);
    }

    public vcloud cloud;
    public int previousWidth;
    public int previousHeight;
    public WaitPanel waitpanel;
    public CalendarSchedulerUI calendar;
    public MultiSelectDropdown filterdd;
    public ComboBox setroomdd;

    /// <summary>The room colours: red, green, yellow, cyan, magenta.</summary>
    public readonly List<Rgba> cols =
    [
        new(1, 0, 0, 1),
        new(0, 1, 0, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
        new(0, 1, 1, 1),
        new(1, 0, 1, 1),
    ];

    public Border eventpanel;
    public CalendarDropdown dddate;
    public TextBox hour;
    public TextBox minute;
    public TextBox title;
    public TextBox content;
    public TextBox duration;
    public CalendarDropdown repeatuntil;
    public CheckBox weeklyrepeat;
    public int editingevent = -1;
    public Button addeventbutton;
    public Button deletebutton;
    public Button okbutton;
    public Geometry point;
    public bool pleasesetweekmode;

    public AgendaView view => _view;

    public override void Start()
    {
        (previousWidth, previousHeight) = ScreenSize();
        var today = calendar.Today();
        calendar.day = today.Day;
        calendar.month = today.Month;
        calendar.year = today.Year;
        waitpanel.IsVisible = true;
        reload();
        pleasesetweekmode = true;
    }

    public override void Update()
    {
        addeventbutton.IsVisible = calendar.day != -1;
        if (pleasesetweekmode)
        {
            pleasesetweekmode = false;
            calendar.setweeksmode();
        }
        var (w, h) = ScreenSize();
        if (w != previousWidth || h != previousHeight)
        {
            previousWidth = w;
            previousHeight = h;
            calendar.daysControl.UpdateTheme();
            calendar.daysControl.updatecells(calendar.weeknum);
            // The headers span the control too: they follow its new width.
            calendar.monthControl.UpdateTheme();
            calendar.weekControl.UpdateTheme();
        }
    }

    public override void OnDrop()
    {
        Unsubscribe(getagendasok, getagendaserr);
        Unsubscribe(getshowsok, getshowserr);
        Unsubscribe(getroomsok, getroomserr);
        Unsubscribe(writeagendaok, writeagendaerr);
        calendar.onDateTimeChanged.RemoveListener(datetimechange);
        calendar.onScheduleChanged.RemoveListener(OnItem);
    }

    // ---- loads, one after the other on channel 1 ----

    public void reload()
    {
        Subscribe(getagendasok, getagendaserr);
        if (cloud.getagenda(login.loginowner) == -1)
        {
            Unsubscribe(getagendasok, getagendaserr);
            waitpanel.IsVisible = false;
        }
    }

    public void getagendasok(string s)
    {
        Unsubscribe(getagendasok, getagendaserr);
        cloud.parseagendas(s);
        Subscribe(getshowsok, getshowserr);
        if (cloud.getshows(login.loginowner) == -1)
        {
            Unsubscribe(getshowsok, getshowserr);
            waitpanel.IsVisible = false;
        }
    }

    public void getagendaserr(string s)
    {
        Unsubscribe(getagendasok, getagendaserr);
        waitpanel.IsVisible = false;
    }

    public void getshowsok(string s)
    {
        Unsubscribe(getshowsok, getshowserr);
        cloud.parseshows(s);
        Subscribe(getroomsok, getroomserr);
        if (cloud.getrooms(login.loginowner) == -1) Unsubscribe(getroomsok, getroomserr);
        waitpanel.IsVisible = false;
    }

    public void getshowserr(string s)
    {
        Unsubscribe(getshowsok, getshowserr);
        waitpanel.IsVisible = false;
    }

    public void getroomsok(string s)
    {
        Unsubscribe(getroomsok, getroomserr);
        cloud.parserooms(s);
        filldd();
        fill();
    }

    public void getroomserr(string s)
    {
        Unsubscribe(getroomsok, getroomserr);
        waitpanel.IsVisible = false;
    }

    // ---- what the calendar shows ----

    /// <summary>One option per room, in list order; the filter goes back to the first room alone.</summary>
    public void filldd()
    {
        var options = new List<DropdownOption>();
        for (var i = 0; i < cloud.v_rooms.Count; i++) options.Add(new DropdownOption(cloud.v_rooms[i].shortname, point, cols[i % cols.Count]));
        filterdd.SetOptions(options);
        filterdd.value = 1;
        filterdd.IsVisible = true;
        var keep = setroomdd.SelectedIndex;
        setroomdd.Items.Clear();
        foreach (var o in options) setroomdd.Items.Add(new ComboBoxItem { Content = DropdownOptionView.Make(o) });
        setroomdd.SelectedIndex = keep < options.Count ? keep : -1;
    }

    public void fill()
    {
        calendar.ClearItems();
        var f = filterdd.value;
        var items = new List<CalendarSchedulerData>();
        foreach (var show in cloud.v_shows)
        {
            // A show belongs to a room of the list or to none the filter can choose.
            var p = RoomPosition(show.room);
            if (p < 0 || !MultiSelectDropdown.IsChosen(f, p)) continue;
            var dt = show.dt;
            items.Add(new CalendarSchedulerData(
                show.duree.ToString(CultureInfo.InvariantCulture) + "m " + show.showname,
                cols[p % cols.Count], dt.Year, dt.Month, dt.Day, false, dt.Hour, dt.Minute, "", -1));
        }
        foreach (var a in cloud.v_agendas)
        {
            var p = RoomPosition(a.roomid);
            if (p >= 0 && !MultiSelectDropdown.IsChosen(f, p)) continue;
            var color = p < 0 ? Rgba.black : cols[p % cols.Count];
            var text = Minutes(a).ToString(CultureInfo.InvariantCulture) + "m " + a.title;
            foreach (var start in Occurrences(a))
                items.Add(new CalendarSchedulerData(text, color, start.Year, start.Month, start.Day, false, start.Hour, start.Minute, a.content, a.id));
        }
        // One redraw for the lot: the same calendar as one redraw per item, without redrawing
        // the month once for every show of the season.
        calendar.AddItems(items);
    }

    /// <summary>The starts of an event: every 7 days from its first start while earlier than dtend when it repeats, else the first alone.</summary>
    public static IEnumerable<DateTime> Occurrences(vcloud.v_agenda a)
    {
        if (a.dtend <= a.dtstart)
        {
            yield return a.dtfirststart;
            yield break;
        }
        var last = DateTime.MaxValue.AddDays(-7);
        for (var s = a.dtfirststart; s < a.dtend; s = s.AddDays(7))
        {
            yield return s;
            if (s > last) yield break;
        }
    }

    /// <summary>The first occurrence's length in whole minutes.</summary>
    public static long Minutes(vcloud.v_agenda a) => (long)(a.dtfirstend - a.dtfirststart).TotalMinutes;

    /// <summary>
    /// A room's position in the room list, found by its id; -1 for an event without a room
    /// (-1, or 0 when saved with none chosen) or whose room is not in the list.
    /// </summary>
    public int RoomPosition(int roomid) => roomid <= 0 ? -1 : cloud.getroomposfromid(roomid);

    // ---- the calendar's events ----

    public void datetimechange(DateTime date) => calendar.day = date.Day;

    public void itemchange()
    {
        var item = calendar.daysControl.selectedItem;
        if (item?.data is null || item.data.dtid == -1) return;
        var pos = cloud.getagendaposfromid(item.data.dtid);
        if (pos >= 0) editevent(pos);
    }

    private void OnItem(CalendarSchedulerItem item) => itemchange();

    // ---- the event panel ----

    public void addevent()
    {
        if (calendar.day == -1) return;
        editingevent = -1;
        dddate.SetDate(calendar.year, calendar.month, calendar.day);
        hour.Text = "12";
        minute.Text = "00";
        duration.Text = "60";
        title.Text = "";
        content.Text = "";
        setroomdd.SelectedIndex = -1;
        weeklyrepeat.IsChecked = false;
        ShowRepeatUntil(false);
        Editable(true);
        OpenPanel();
    }

    public void editevent(int pos)
    {
        var a = cloud.v_agendas[pos];
        editingevent = a.id;
        dddate.SetDate(a.dtfirststart.Year, a.dtfirststart.Month, a.dtfirststart.Day);
        hour.Text = a.dtfirststart.Hour.ToString(CultureInfo.InvariantCulture);
        minute.Text = a.dtfirststart.Minute.ToString("00", CultureInfo.InvariantCulture);
        duration.Text = Minutes(a).ToString(CultureInfo.InvariantCulture);
        title.Text = a.title;
        content.Text = a.content;
        var weekly = a.dtend > a.dtstart;
        weeklyrepeat.IsChecked = weekly;
        ShowRepeatUntil(weekly);
        repeatuntil.SetDate(a.dtend.Year, a.dtend.Month, a.dtend.Day);
        // An event without a room shows none chosen, so that OK does not give it the room last shown.
        setroomdd.SelectedIndex = RoomPosition(a.roomid);
        Editable(a.creatorid == login.loginid || vcloud.checkstatus(login.loginstatus, allright));
        OpenPanel();
    }

    public void repeatuntilchanged()
    {
        if (weeklyrepeat.IsChecked == true)
        {
            ShowRepeatUntil(true);
            var today = calendar.Today();
            repeatuntil.SetDate(today.Year, today.Month, today.Day);
        }
        else
        {
            ShowRepeatUntil(false);
        }
    }

    public void onok()
    {
        var record = PanelRecord();
        if (record is null) return;
        record.creatorid = login.loginid;
        if (weeklyrepeat.IsChecked == true)
        {
            if (repeatuntil.date is not { } last) return;
            record.dtend = last.Add(new TimeSpan(23, 59, 59));
        }
        else
        {
            record.dtend = record.dtstart;
        }
        if (editingevent != -1) record.id = editingevent;
        Write(record, add: editingevent == -1);
    }

    public void ondelete()
    {
        var record = PanelRecord();
        if (record is null) return;
        record.creatorid = -1;
        record.id = editingevent;
        Write(record, add: false);
    }

    public void oncancel() => ClosePanel();

    public void writeagendaok(string s)
    {
        Unsubscribe(writeagendaok, writeagendaerr);
        waitpanel.IsVisible = true;
        reload();
    }

    /// <summary>The panel comes back on what was typed, saying why nothing was written.</summary>
    public void writeagendaerr(string s)
    {
        Unsubscribe(writeagendaok, writeagendaerr);
        AppServices.log.LogError("writeagendaerr:" + s);
        eventpanel.IsVisible = true;
        ShowError(SaveFailure.Text(editingevent == -1 ? "l'ajout de l'événement" : "la modification de l'événement", s));
    }

    public void onvaluechanged() => fill();

    public void onback() => _screens.load(mainmenuscreen);

    /// <summary>
    /// The record the panel holds: its texts, date, time, duration and room; null when the
    /// time names no time of day (hour above 23, minute above 59) or the end falls past the
    /// last date there is.
    /// </summary>
    private vcloud.v_agenda? PanelRecord()
    {
        var h = Unsigned(hour.Text);
        var m = Unsigned(minute.Text);
        var n = Unsigned(duration.Text);
        if (h > 23 || m > 59 || dddate.date is not { } day) return null;
        var start = day.Add(new TimeSpan((int)h, (int)m, 0));
        if (n > (DateTime.MaxValue - start).TotalMinutes) return null;
        var p = setroomdd.SelectedIndex;
        return new vcloud.v_agenda
        {
            title = title.Text ?? "",
            content = content.Text ?? "",
            dtfirststart = start,
            dtfirstend = start.AddMinutes(n),
            roomid = p >= 0 && p < cloud.v_rooms.Count ? cloud.v_rooms[p].id : 0,
        };
    }

    /// <summary>An unsigned decimal number; anything else reads as 0.</summary>
    public static uint Unsigned(string? text) =>
        uint.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private void Write(vcloud.v_agenda record, bool add)
    {
        // Texts that cannot travel would be lost once the panel is closed: say so and keep it open.
        var why = SendableText.FieldsProblem(("Titre", record.title), ("Notes", record.content));
        if (why is not null)
        {
            ShowError(why);
            return;
        }
        ClosePanel();
        Subscribe(writeagendaok, writeagendaerr);
        var sent = add ? cloud.addagenda(record, login.loginowner) : cloud.updateagenda(record, login.loginowner);
        if (sent == -1)
        {
            Unsubscribe(writeagendaok, writeagendaerr);
            eventpanel.IsVisible = true;
            ShowError(cloud.lastrefusal.Length > 0 ? cloud.lastrefusal : busytext);
        }
    }

    private void OpenPanel()
    {
        filterdd.isopen = false;
        _view.errortext.IsVisible = false;
        eventpanel.IsVisible = true;
    }

    private void ClosePanel()
    {
        dddate.Close();
        repeatuntil.Close();
        eventpanel.IsVisible = false;
    }

    private void ShowError(string text)
    {
        _view.errortext.Text = text;
        _view.errortext.IsVisible = true;
    }

    private void ShowRepeatUntil(bool shown)
    {
        repeatuntil.view.IsVisible = shown;
        _view.repeatuntillabel.IsVisible = shown;
        if (!shown) repeatuntil.Close();
    }

    // Someone who may not change the event sees it without OK and delete, and cannot type into it.
    private void Editable(bool can)
    {
        okbutton.IsVisible = can;
        deletebutton.IsVisible = can && editingevent != -1;
        foreach (var t in new[] { hour, minute, duration, title, content }) t.IsReadOnly = !can;
        setroomdd.IsEnabled = can;
        weeklyrepeat.IsEnabled = can;
        dddate.box.IsEnabled = can;
        repeatuntil.box.IsEnabled = can;
    }

    private (int, int) ScreenSize() => ((int)Math.Round(_view.Bounds.Width), (int)Math.Round(_view.Bounds.Height));

    private void Subscribe(vcloud._OnSuccess ok, vcloud._OnError err)
    {
        cloud.OnSuccess += ok;
        cloud.OnError += err;
    }

    private void Unsubscribe(vcloud._OnSuccess ok, vcloud._OnError err)
    {
        cloud.OnSuccess -= ok;
        cloud.OnError -= err;
    }
}

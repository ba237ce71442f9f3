using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Planning;

/// <summary>
/// Screen 4's controller: loads the owner's shows, rooms, users and staff-calendar events one
/// after the other, has the month view draw them, reloads on the hand-off countdown, and holds
/// the event panel in which a staff-calendar event is created, changed or deleted.
/// </summary>
public sealed class mainplanning : Behaviour
{
    public const int menuscreen = 1;

    /// <summary>The French culture's default date-and-time form.</summary>
    public const string dateandtimeformat = ScreenFormats.DayTime;

    public const string dateformat = ScreenFormats.Day;

    /// <summary>Shown when the description holds a character that no request can carry.</summary>

    /// <summary>The landscape height of the screen's canvas: the grid and the day's list fit the width.</summary>
    public const double landscapeheight = 600;

    private static readonly CultureInfo french = ScreenFormats.French;

    private readonly PlanningView _view;
    private readonly Screen? _screen;
    private readonly ScreenManager? _screens;
    private bool _reloadpending;

    public mainplanning(PlanningView view, vcloud cloud, theplaning plan, dtpicker? datetimepicker, ScaledCanvas? cs, Screen? screen, ScreenManager? screens)
    {
        _view = view;
        this.cloud = cloud;
        this.plan = plan;
        this.datetimepicker = datetimepicker;
        this.cs = cs;
        _screen = screen;
        _screens = screens;
        plan.MP = this;
        view.backbutton.Click += (_, _) => onback();
        view.validatebutton.Click += (_, _) => onvalidatecalendarevent();
        view.removecalandareventbutton.Click += (_, _) => ondeletecalendarevent();
        view.cancelcalendareventbutton.Click += (_, _) => oncancelcalendarevent();
        view.datetimebutton.Click += (_, _) => opendatetimepicker();
        // The user's click only: the month view sets the toggle itself when it fills the panel.
        view.alldaylong.Click += (_, _) => ontogglealldaylong();
        // The property itself rather than TextChanged, which comes later: the OK button follows
        // each keystroke at once.
        view.desc.PropertyChanged += (_, e) =>
        {
            if (e.Property == TextBox.TextProperty) refreshcalendareventuis();
        };
        view.datetime.PropertyChanged += (_, e) =>
        {
            if (e.Property == TextBox.TextProperty) refreshcalendareventuis();
        };
    }

    public vcloud cloud { get; }

    public theplaning plan { get; }

    /// <summary>Frame countdown to redraw the month view; 1 once the last load has succeeded.</summary>
    public int pleasefillcalendar { get; set; }

    /// <summary>The scaler of the screen's canvas.</summary>
    public ScaledCanvas? cs { get; }

    /// <summary>The screen's zoom; found when the screen starts (it is attached after the screen is built).</summary>
    public thezoom? tz { get; set; }

    public Border calendareventpanel => _view.calendareventpanel;

    public TextBox desc => _view.desc;

    public TextBox datetime => _view.datetime;

    public TextBox duration => _view.duration;

    public CheckBox alldaylong => _view.alldaylong;

    public TextBlock dateandtimetext => _view.dateandtimetext;

    public TextBlock datetext => _view.datetext;

    public TextBlock durationtext => _view.durationtext;

    public Control durationif => _view.durationif;

    public Button removecalandareventbutton => _view.removecalandareventbutton;

    public Button validatebutton => _view.validatebutton;

    public TextBlock calendareventerror => _view.calendareventerror;

    /// <summary>True while the panel holds a new event.</summary>
    public bool addnewcalendarevent { get; set; }

    /// <summary>Id of the event being edited.</summary>
    public int cureditcalandaritem { get; set; } = -1;

    public dtpicker? datetimepicker { get; }

    private static int owner => login.loginowner;

    public override void Start()
    {
        tz ??= _screen?.Find<thezoom>();
        refresh();
    }

    public override void Update()
    {
        FitCanvas();

        if (planninghandoff.pleaserefresh > 0)
        {
            var was = planninghandoff.pleaserefresh;
            planninghandoff.pleaserefresh = was - 1;
            if (was == 1) _reloadpending = true;
        }
        // A reload that falls while one of our own requests is in flight waits for it: started
        // now, its first request would be refused and the reload lost.
        if (_reloadpending && cloud.currequest == 0 && cloud.inGR == 0)
        {
            _reloadpending = false;
            refresh();
        }

        if (pleasefillcalendar > 0)
        {
            var was = pleasefillcalendar;
            pleasefillcalendar = was - 1;
            if (was == 1) plan.refresh();
        }
    }

    public override void OnDrop()
    {
        cloud.OnSuccess -= ongetshowsuccess;
        cloud.OnError -= ongetshowerror;
        cloud.OnSuccess -= ongetroomssuccess;
        cloud.OnError -= ongetroomserror;
        cloud.OnSuccess -= ongetuserssuccess;
        cloud.OnError -= ongetusererror;
        cloud.OnSuccess -= ongetcalendarsuccess;
        cloud.OnError -= ongetcalendarerror;
        cloud.OnSuccess -= onaddcalendarok;
        cloud.OnError -= onaddcalendarerror;
        cloud.OnSuccess -= onupdatecalendarok;
        cloud.OnError -= onupdatecalendarerror;
        if (datetimepicker is not null)
        {
            datetimepicker.OnOk -= ontpok;
            datetimepicker.OnCancel -= ontpcancel;
        }
    }

    public void onback() => _screens?.load(menuscreen);

    // ---- Load chain: shows, rooms, users, events -------------------------------------------

    public void refresh()
    {
        cloud.OnSuccess += ongetshowsuccess;
        cloud.OnError += ongetshowerror;
        if (cloud.getshows(owner) == -1)
        {
            cloud.OnSuccess -= ongetshowsuccess;
            cloud.OnError -= ongetshowerror;
        }
    }

    public void ongetshowsuccess(string s)
    {
        cloud.OnSuccess -= ongetshowsuccess;
        cloud.OnError -= ongetshowerror;
        cloud.parseshows(s);
        cloud.OnSuccess += ongetroomssuccess;
        cloud.OnError += ongetroomserror;
        if (cloud.getrooms(owner) == -1)
        {
            cloud.OnSuccess -= ongetroomssuccess;
            cloud.OnError -= ongetroomserror;
        }
    }

    public void ongetshowerror(string s)
    {
        cloud.OnSuccess -= ongetshowsuccess;
        cloud.OnError -= ongetshowerror;
        AppServices.log.LogWarning("planning: GETSHOWS6 failed: " + s);
    }

    public void ongetroomssuccess(string s)
    {
        cloud.OnSuccess -= ongetroomssuccess;
        cloud.OnError -= ongetroomserror;
        cloud.parserooms(s);
        cloud.OnSuccess += ongetuserssuccess;
        cloud.OnError += ongetusererror;
        if (cloud.getusers(owner) == -1)
        {
            cloud.OnSuccess -= ongetuserssuccess;
            cloud.OnError -= ongetusererror;
        }
    }

    public void ongetroomserror(string s)
    {
        cloud.OnSuccess -= ongetroomssuccess;
        cloud.OnError -= ongetroomserror;
        AppServices.log.LogWarning("planning: GETROOMS failed: " + s);
    }

    public void ongetuserssuccess(string s)
    {
        cloud.OnSuccess -= ongetuserssuccess;
        cloud.OnError -= ongetusererror;
        cloud.parseusers(s);
        cloud.OnSuccess += ongetcalendarsuccess;
        cloud.OnError += ongetcalendarerror;
        if (cloud.getcalendar(owner) == -1)
        {
            cloud.OnSuccess -= ongetcalendarsuccess;
            cloud.OnError -= ongetcalendarerror;
        }
    }

    public void ongetusererror(string s)
    {
        cloud.OnSuccess -= ongetuserssuccess;
        cloud.OnError -= ongetusererror;
        AppServices.log.LogWarning("planning: GETPEOPLES3 failed: " + s);
    }

    public void ongetcalendarsuccess(string s)
    {
        cloud.OnSuccess -= ongetcalendarsuccess;
        cloud.OnError -= ongetcalendarerror;
        cloud.parsecalendars(s);
        cloud.sortcalendarbydate();
        pleasefillcalendar = 1;
    }

    public void ongetcalendarerror(string s)
    {
        cloud.OnSuccess -= ongetcalendarsuccess;
        cloud.OnError -= ongetcalendarerror;
        AppServices.log.LogWarning("planning: GETCALENDAR failed: " + s);
    }

    // ---- Event panel -----------------------------------------------------------------------

    public void refreshcalendareventuis()
    {
        var allday = alldaylong.IsChecked == true;
        dateandtimetext.IsVisible = !allday;
        durationtext.IsVisible = !allday;
        durationif.IsVisible = !allday;
        datetext.IsVisible = allday;
        removecalandareventbutton.IsVisible = !addnewcalendarevent;
        validatebutton.IsVisible = !string.IsNullOrEmpty(desc.Text) && ReadDate(datetime.Text, out _);
        // What was said about the last attempt no longer holds once the panel changes.
        ShowError(null);
    }

    public void ontogglealldaylong()
    {
        if (ReadDate(datetime.Text, out var d))
            datetime.Text = d.ToString(alldaylong.IsChecked == true ? dateformat : dateandtimeformat, french);
        refreshcalendareventuis();
    }

    public void opendatetimepicker()
    {
        if (datetimepicker is null) return;
        // An unreadable date opens the picker on today rather than on the year 1.
        datetimepicker.dt = ReadDate(datetime.Text, out var d) ? d : theplaning.time.GetLocalNow().DateTime.Date;
        datetimepicker.OnOk += ontpok;
        datetimepicker.OnCancel += ontpcancel;
        datetimepicker.show();
    }

    public void ontpok()
    {
        if (datetimepicker is null) return;
        datetime.Text = datetimepicker.dt.ToString(alldaylong.IsChecked == true ? dateformat : dateandtimeformat, french);
        datetimepicker.OnOk -= ontpok;
        datetimepicker.OnCancel -= ontpcancel;
    }

    public void ontpcancel()
    {
        if (datetimepicker is null) return;
        datetimepicker.OnOk -= ontpok;
        datetimepicker.OnCancel -= ontpcancel;
    }

    public void onvalidatecalendarevent()
    {
        var text = desc.Text ?? "";
        if (text.Length == 0 || !ReadDate(datetime.Text, out var when)) return;
        // Input that no request can carry is said here, before the cached event is touched.
        if (SendableText.FieldProblem("Description", text) is { } problem)
        {
            ShowError(problem);
            return;
        }
        var minutes = alldaylong.IsChecked == true ? 0 : ReadMinutes(duration.Text);
        if (addnewcalendarevent)
        {
            var c = new vcloud.v_calendar { id = -1, cat = "", desc = text, dt = when, duration = minutes };
            cloud.OnSuccess += onaddcalendarok;
            cloud.OnError += onaddcalendarerror;
            if (cloud.addcalendar(c, owner) == -1)
            {
                cloud.OnSuccess -= onaddcalendarok;
                cloud.OnError -= onaddcalendarerror;
                ShowRefusal();
            }
            return;
        }
        var pos = cloud.getcalendarposfromid(cureditcalandaritem);
        if (pos < 0) return;
        // A copy goes: the listed event changes with the reload that follows a success.
        var e = cloud.v_calendars[pos].Clone();
        e.cat = "";
        e.desc = text;
        e.dt = when;
        e.duration = minutes;
        cloud.OnSuccess += onupdatecalendarok;
        cloud.OnError += onupdatecalendarerror;
        if (cloud.updatecalendar(e, owner) == -1)
        {
            cloud.OnSuccess -= onupdatecalendarok;
            cloud.OnError -= onupdatecalendarerror;
            ShowRefusal();
        }
    }

    public void ondeletecalendarevent()
    {
        var pos = cloud.getcalendarposfromid(cureditcalandaritem);
        if (pos >= 0)
        {
            // A copy goes: when the request is refused or fails, the event stays as it was,
            // description included, until the next reload.
            var gone = cloud.v_calendars[pos].Clone();
            gone.desc = "";
            cloud.OnSuccess += onupdatecalendarok;
            cloud.OnError += onupdatecalendarerror;
            if (cloud.updatecalendar(gone, owner) == -1)
            {
                cloud.OnSuccess -= onupdatecalendarok;
                cloud.OnError -= onupdatecalendarerror;
            }
        }
        calendareventpanel.IsVisible = false;
    }

    public void oncancelcalendarevent() => calendareventpanel.IsVisible = false;

    public void onaddcalendarok(string s)
    {
        cloud.OnSuccess -= onaddcalendarok;
        cloud.OnError -= onaddcalendarerror;
        calendareventpanel.IsVisible = false;
        planninghandoff.pleaserefresh += 1;
    }

    public void onaddcalendarerror(string s)
    {
        cloud.OnSuccess -= onaddcalendarok;
        cloud.OnError -= onaddcalendarerror;
        AppServices.log.LogWarning("planning: ADDCALENDAR failed: " + s);
        WriteFailed("l'ajout de l'événement", s);
    }

    public void onupdatecalendarok(string s)
    {
        cloud.OnSuccess -= onupdatecalendarok;
        cloud.OnError -= onupdatecalendarerror;
        calendareventpanel.IsVisible = false;
        planninghandoff.pleaserefresh += 1;
    }

    public void onupdatecalendarerror(string s)
    {
        cloud.OnSuccess -= onupdatecalendarok;
        cloud.OnError -= onupdatecalendarerror;
        AppServices.log.LogWarning("planning: UPDATECALENDAR failed: " + s);
        WriteFailed("la modification de l'événement", s);
    }

    // The panel stays (or comes back) on what was typed, saying why nothing was written.
    private void WriteFailed(string what, string reply)
    {
        calendareventpanel.IsVisible = true;
        ShowError(SaveFailure.Text(what, reply));
    }

    // ---- Helpers ---------------------------------------------------------------------------

    /// <summary>A date, with or without a time, as the French culture reads it.</summary>
    public static bool ReadDate(string? text, out DateTime d) =>
        DateTime.TryParse(text, french, DateTimeStyles.None, out d);

    /// <summary>The duration field's minutes; a text that is not an integer gives 0, a whole day.</summary>
    public static int ReadMinutes(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : 0;

    private void ShowRefusal()
    {
        if (cloud.lastrefusal.Length > 0) ShowError(cloud.lastrefusal);
    }

    private void ShowError(string? text)
    {
        calendareventerror.Text = text ?? "";
        calendareventerror.IsVisible = !string.IsNullOrEmpty(text);
    }

    /// <summary>Portrait keeps the zoom's extent; landscape keeps its width at a fixed height.</summary>
    private void FitCanvas()
    {
        if (cs is null || tz is null) return;
        var extent = tz.getcanvasxetents(cs);
        var wanted = IsPortrait() ? extent : new Vector(extent.X, landscapeheight);
        if (cs.referenceresolution != wanted) cs.referenceresolution = wanted;
    }

    private bool IsPortrait()
    {
        var top = TopLevel.GetTopLevel(_view);
        if (top is null) return false;
        var size = top.ClientSize;
        return size.Height > size.Width;
    }
}

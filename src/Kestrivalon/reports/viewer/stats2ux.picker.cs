/*
 * Lets the user choose a date and time for a text field, and colours a field whose text does not
 * read as a date. hookdatefield ties a field to the picker, and openpicker builds the popup on
 * first use, then loads pickfield, pickvalue and pickmonth from that field. The day, month and
 * time buttons change only this state and call refreshpicker, which redraws the popup from it. The
 * field keeps its text until validatepicker writes the choice, while a shortcut fills both date
 * filters at once. Both paths finish through raiseendedit, as do Enter and leaving the field.
 */
using System.Globalization;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Interactivity;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Reports;

// The period picker: a "▼" button in each date field opening a popup with period shortcuts, a
// month calendar starting on Monday, hour and minute steppers, "Valider" and "Annuler".
public sealed partial class stats2ux
{
    /// <summary>
    /// The position is the shortcut number: buildpicker passes it to applyshortcut and
    /// shortcutperiod switches on it. A new or moved entry needs the loop bound of 8 and the switch
    /// cases changed with it.
    /// </summary>
    public static readonly string[] shortcuttexts =
        { "Aujourd'hui", "Hier", "Cette semaine", "Semaine dernière", "Ce mois", "Mois dernier", "Saison en cours", "Cette année" };

    /// <summary>
    /// normal holds the background the field had when hooked, put back once its text reads as a
    /// date or is empty.
    /// </summary>
    private sealed record HookedField(TextBox field, IBrush? normal, bool isend, Button button);

    private readonly List<HookedField> _hooked = new();
    /// <summary>
    /// The last window given the Escape handler, kept so that reopening the picker there does not
    /// add a second one.
    /// </summary>
    private TopLevel? _keysource;

    public Panel? blocker { get; private set; }
    public Border? popup { get; private set; }
    public TextBox? pickfield { get; private set; }
    public bool pickisend { get; private set; }
    /// <summary>
    /// The pending choice, date and time together; cancelling simply leaves it unused.
    /// </summary>
    public DateTime pickvalue { get; private set; }
    /// <summary>
    /// Must be the first of a month at midnight: refreshpicker counts the grid from it and compares
    /// its cells with whole dates.
    /// </summary>
    public DateTime pickmonth { get; private set; }
    public TextBlock? monthlabel { get; private set; }
    public TextBlock? hourlabel { get; private set; }
    public TextBlock? minutelabel { get; private set; }
    public TextBlock? pickedlabel { get; private set; }
    public uibutton[] daybuttons { get; private set; } = new uibutton[42];
    /// <summary>
    /// The date behind each day button, by the same index; refreshpicker fills it and pickday reads
    /// it.
    /// </summary>
    public readonly DateTime[] daydates = new DateTime[42];

    public bool pickeropen => popup is { IsVisible: true };

    /// <summary>
    /// Call it once per field, while the field has its usual background: a second call would add
    /// the handlers again and could record the error colour as the normal one.
    /// </summary>
    public void hookdatefield(TextBox field, bool isend)
    {
        var b = mkbutton(null, "▼", () => openpicker(field, isend), Tokens.SmallSize).button;
        b.Margin = new Thickness(0, 0, Tokens.Gap / 2, 0);
        field.InnerRightContent = b;
        var hooked = new HookedField(field, field.Background, isend, b);
        _hooked.Add(hooked);
        // Pressing Enter and then leaving the field raises the event twice with the same text, so
        // listeners must bear repeats.
        field.LostFocus += (_, _) => raiseendedit(field);
        field.KeyDown += (_, e) =>
        {
            if (e.Key is Key.Enter or Key.Return) raiseendedit(field);
        };
        onendedit += (f, text) =>
        {
            // The event is shared by the hooked fields, so each handler drops the calls meant for
            // another. Empty text counts as no date rather than as an error.
            if (f != field) return;
            var t = (text ?? "").Trim();
            field.Background = t.Length > 0 && !readsasdate(t, out _) ? Tokens.ErrorBack : hooked.normal;
        };
    }

    /// <summary>The picker button inside a hooked field.</summary>
    public Button? pickerbutton(TextBox field) => _hooked.FirstOrDefault(h => h.field == field)?.button;

    public void raiseendedit(TextBox field) => onendedit?.Invoke(field, field.Text ?? "");

    /// <summary>
    /// Parsing is lenient: a time alone, such as 14:30, is accepted and gets today's date. The text
    /// must not be null, hence the callers' fallback to an empty string.
    /// </summary>
    public static bool readsasdate(string text, out DateTime when) =>
        DateTime.TryParse(text.Trim(), FR, DateTimeStyles.AllowWhiteSpaces, out when);

    /// <summary>
    /// Runs once, from the first openpicker, and needs owner to be set. It leaves both blocker and
    /// popup hidden.
    /// </summary>
    private void buildpicker()
    {
        var canvas = owner!.canvas;
        blocker = new Panel { Name = "datepicker blocker", Background = Tokens.Cover };
        canvas.Children.Add(blocker);
        // The blocker covers the canvas behind the popup, so a press outside closes the picker and
        // does not reach the controls underneath.
        blocker.PointerPressed += (_, e) =>
        {
            e.Handled = true;
            closepicker();
        };

        var shortcuts = new StackPanel { Name = "shortcuts", Spacing = Tokens.Gap / 2 };
        shortcuts.Children.Add(mklabel(null, "Période", Tokens.SmallSize, Tokens.Muted, TextAlignment.Left, FontWeight.Bold));
        for (var k = 0; k < 8; k++)
        {
            // A for loop shares one k among its lambdas; without this copy each button would ask
            // for shortcut 8 and shortcutperiod would throw.
            var kk = k;
            var b = mkbutton(shortcuts, shortcuttexts[k], () => applyshortcut(kk), Tokens.SmallSize);
            // Only hovering or pressing shows a shortcut's button.
            b.button.Background = Brushes.Transparent;
            b.button.HorizontalAlignment = HorizontalAlignment.Stretch;
            b.button.HorizontalContentAlignment = HorizontalAlignment.Left;
        }

        Button Step(string txt, Action a) => mkbutton(null, txt, a, Tokens.BodySize).button;
        monthlabel = mklabel(null, "", Tokens.BodySize, Tokens.Text, TextAlignment.Center, FontWeight.Bold, name: "month");
        monthlabel.HorizontalAlignment = HorizontalAlignment.Center;
        var months = Ui.Columns("Auto,Auto,*,Auto,Auto",
            Step("«", () => movemonth(-12)), Step("‹", () => movemonth(-1)), monthlabel, Step("›", () => movemonth(1)), Step("»", () => movemonth(12)));
        months.ColumnSpacing = Tokens.Gap / 2;

        // The grid fills in the order of adding, so the seven day names must come before the 42
        // cells to form the top row.
        var days = new UniformGrid { Name = "days", Columns = 7, ColumnSpacing = Tokens.Gap / 4, RowSpacing = Tokens.Gap / 4 };
        foreach (var d in new[] { "lun", "mar", "mer", "jeu", "ven", "sam", "dim" })
            days.Children.Add(mklabel(null, d, Tokens.SmallSize, Tokens.Muted, TextAlignment.Center));
        for (var i = 0; i < 42; i++)
        {
            var k = i;
            var cell = mkbutton(days, "", () => pickday(k), Tokens.SmallSize, "day" + i);
            cell.button.HorizontalAlignment = HorizontalAlignment.Stretch;
            daybuttons[i] = cell;
        }

        hourlabel = mklabel(null, "00", Tokens.BodySize, Tokens.Text, TextAlignment.Center, FontWeight.Bold, name: "hour");
        minutelabel = mklabel(null, "00", Tokens.BodySize, Tokens.Text, TextAlignment.Center, FontWeight.Bold, name: "minute");
        var time = Ui.Row(
            mklabel(null, "Heure", Tokens.SmallSize, Tokens.Muted, TextAlignment.Left, FontWeight.Bold),
            Step("−", () => bumptime(-60)), hourlabel, Step("+", () => bumptime(60)),
            mklabel(null, ":", Tokens.BodySize, Tokens.Text, TextAlignment.Center),
            Step("−", () => bumptime(-5)), minutelabel, Step("+", () => bumptime(5)),
            mkbutton(null, "00:00", () => settime(0, 0, 0), Tokens.SmallSize).button,
            mkbutton(null, "23:59", () => settime(23, 59, 59), Tokens.SmallSize).button);

        pickedlabel = mklabel(null, "", Tokens.SmallSize, Tokens.Muted, TextAlignment.Left, name: "picked");
        var actions = new ActionBar("btn Valider", "btn Annuler", "Valider", "Annuler", pickedlabel);
        actions.ok.Click += (_, _) => validatepicker();
        actions.cancel.Click += (_, _) => closepicker();
        // As every button of the picker, they leave the focus in the date field.
        actions.ok.Focusable = actions.cancel.Focusable = false;

        var calendar = Ui.Stack(months, days, time);
        var body = Ui.Columns("Auto,*", shortcuts, calendar);
        body.ColumnSpacing = Tokens.Wide;
        var p = outlined("datepicker", new DockPanel { Children = { actions, body } });
        p.Padding = new Thickness(Tokens.Wide);
        DockPanel.SetDock(actions, Dock.Bottom);
        actions.Margin = new Thickness(0, Tokens.Wide, 0, 0);
        // Stops a press on the popup's own surface from bubbling up to the canvas and its parents.
        p.PointerPressed += (_, e) => e.Handled = true;
        canvas.Children.Add(p);
        popup = p;

        blocker.IsVisible = false;
        popup.IsVisible = false;
    }

    public void openpicker(TextBox field, bool isend)
    {
        if (popup is null) buildpicker();
        pickfield = field;
        pickisend = isend;
        var today = now().Date;
        // Text that is empty or unreadable starts from today: 23:59:59 for an end field, midnight
        // for a start field, so that an untouched time takes in the whole day.
        pickvalue = readsasdate(field.Text ?? "", out var v) ? v : isend ? today.AddHours(23).AddMinutes(59).AddSeconds(59) : today;
        pickmonth = new DateTime(pickvalue.Year, pickvalue.Month, 1);

        // The labels are filled before measuring because the popup's size depends on their text.
        refreshpicker();

        // Under the field, kept a half gap inside the canvas on every side it could leave.
        var canvas = owner!.canvas;
        const double inset = Tokens.Gap / 2;
        popup!.IsVisible = true;
        // Measured as it would stand alone: no size or place left from the last opening.
        popup.Width = popup.Height = double.NaN;
        popup.Margin = default;
        popup.Measure(Size.Infinity);
        var size = popup.DesiredSize;
        var at = field.TranslatePoint(new Point(0, field.Bounds.Height + inset), canvas) ?? new Point(inset, inset);
        var cw = canvas.Bounds.Width;
        var chh = canvas.Bounds.Height;
        // The right-hand limit is applied last and so wins: in a canvas 1000 wide, a popup 400
        // wide under a field at 800 moves back to 600 less the inset.
        var x = Math.Min(Math.Max(at.X, inset), cw - inset - size.Width);
        var y = Math.Min(at.Y, chh - inset - size.Height);
        place(popup, x, y, size.Width, size.Height);
        // A Canvas does not stretch its children, so the blocker gets the canvas's current size at
        // each opening.
        if (canvas is Canvas)
        {
            Canvas.SetLeft(blocker!, 0);
            Canvas.SetTop(blocker!, 0);
            blocker!.Width = cw;
            blocker.Height = chh;
        }

        // In front of everything, blocker first.
        canvas.Children.Remove(blocker!);
        canvas.Children.Add(blocker!);
        canvas.Children.Remove(popup);
        canvas.Children.Add(popup);
        blocker!.IsVisible = true;
        popup.IsVisible = true;
        listenforescape();
    }

    private void listenforescape()
    {
        var top = TopLevel.GetTopLevel(owner!.canvas);
        if (top is null || top == _keysource) return;
        _keysource = top;
        // Tunnelling brings the key here before the focused control gets it, and handledEventsToo
        // keeps the handler running even if another has already handled it. While the picker is
        // closed, Escape passes through untouched.
        top.AddHandler(InputElement.KeyDownEvent, (_, e) =>
        {
            if (e.Key != Key.Escape || !pickeropen) return;
            _escape = true;
            // The frame step closes the picker; the window's panel exit must not press its Annuler too.
            e.Handled = true;
        }, RoutingStrategies.Tunnel, handledEventsToo: true);
    }

    /// <summary>
    /// Only hides: the pick state and the field's text stay as they are, and before the first build
    /// nothing happens.
    /// </summary>
    public void closepicker()
    {
        if (popup is not null) popup.IsVisible = false;
        if (blocker is not null) blocker.IsVisible = false;
    }

    public void validatepicker()
    {
        var field = pickfield;
        closepicker();
        if (field is null) return;
        field.Text = pickvalue.ToString(DATEFORMAT, FR);
        // Setting Text does not raise onendedit and the buttons leave the focus in the field, so
        // the event is raised by hand.
        raiseendedit(field);
    }

    /// <summary>The first and last day of shortcut k for a day.</summary>
    public static (DateTime first, DateTime last) shortcutperiod(int k, DateTime day)
    {
        var t = day.Date;
        // Days since Monday: DayOfWeek counts Sunday as 0, so Monday gives 0 and Sunday 6. For
        // Wednesday the 15th it is 2, making this week the 13th to the 19th and last week the 6th
        // to the 12th.
        var b = ((int)t.DayOfWeek + 6) % 7;
        var month = new DateTime(t.Year, t.Month, 1);
        switch (k)
        {
            case 0: return (t, t);
            case 1: return (t.AddDays(-1), t.AddDays(-1));
            case 2: return (t.AddDays(-b), t.AddDays(-b + 6));
            case 3: return (t.AddDays(-b - 7), t.AddDays(-b - 1));
            case 4: return (month, month.AddMonths(1).AddDays(-1));
            case 5: return (month.AddMonths(-1), month.AddDays(-1));
            case 6:
                // A season runs from 1 September to 31 August, so a day in March belongs to the
                // one begun the year before.
                var y = t.Month >= 9 ? t.Year : t.Year - 1;
                return (new DateTime(y, 9, 1), new DateTime(y + 1, 8, 31));
            case 7: return (new DateTime(t.Year, 1, 1), new DateTime(t.Year, 12, 31));
            default: throw new ArgumentOutOfRangeException(nameof(k));
        }
    }

    public void applyshortcut(int k)
    {
        var (first, last) = shortcutperiod(k, now());
        var o = owner!;
        o.startdatefilter.Text = first.ToString(DATEFORMAT, FR);
        // shortcutperiod returns the last day at midnight, so the end is moved to 23:59:59 to
        // include that day. Both texts are set before the single event, so a listener reading the
        // two fields sees the new period.
        o.enddatefilter.Text = last.Date.AddHours(23).AddMinutes(59).AddSeconds(59).ToString(DATEFORMAT, FR);
        closepicker();
        raiseendedit(o.enddatefilter);
    }

    public void movemonth(int months)
    {
        pickmonth = pickmonth.AddMonths(months);
        refreshpicker();
    }

    /// <summary>
    /// Keeps the time already chosen. Picking a greyed day of a neighbouring month also turns the
    /// calendar to that month.
    /// </summary>
    public void pickday(int k)
    {
        var d = daydates[k];
        pickvalue = d.Date + pickvalue.TimeOfDay;
        if (d.Month != pickmonth.Month || d.Year != pickmonth.Year) pickmonth = new DateTime(d.Year, d.Month, 1);
        refreshpicker();
    }

    public void bumptime(int minutes)
    {
        var t = pickvalue.Hour * 60 + pickvalue.Minute;
        // Minute steps first round down to a multiple of 5: from 14:37, + gives 14:40 and − gives
        // 14:30. Hour steps keep the minutes.
        if (Math.Abs(minutes) < 60) t -= t % 5;
        t = (t + minutes) % 1440;
        // The time wraps within the same date: 00:00 less an hour is -60, which becomes 1380, or
        // 23:00. Seconds are dropped.
        if (t < 0) t += 1440;
        pickvalue = pickvalue.Date.AddMinutes(t);
        refreshpicker();
    }

    public void settime(int h, int m, int s)
    {
        pickvalue = pickvalue.Date + new TimeSpan(h, m, s);
        refreshpicker();
    }

    public void refreshpicker()
    {
        monthlabel!.Text = FR.TextInfo.ToTitleCase(pickmonth.ToString(ScreenFormats.MonthYear, FR));
        // Goes back to the Monday on or before the first of the month. At worst that is 6 days,
        // and 6 + 31 = 37 cells still fit in the 42.
        var first = pickmonth.AddDays(-(((int)pickmonth.DayOfWeek + 6) % 7));
        var today = now().Date;
        for (var i = 0; i < 42; i++)
        {
            var d = first.AddDays(i);
            daydates[i] = d;
            var cell = daybuttons[i];
            var chosen = d == pickvalue.Date;
            var istoday = d == today;
            var inmonth = d.Month == pickmonth.Month && d.Year == pickmonth.Year;
            cell.label.Text = d.Day.ToString(CultureInfo.InvariantCulture);
            cell.label.FontWeight = chosen || istoday ? FontWeight.Bold : FontWeight.Normal;
            // The chosen day is the primary button, today a secondary one, other days plain.
            var b = cell.button;
            b.Classes.Set(HouseStyle.primary, chosen);
            b.Classes.Set(HouseStyle.secondary, !chosen && istoday);
            b.Classes.Set(HouseStyle.row, !chosen && !istoday);
            // A value set directly on the button overrides its style, so it must be cleared for
            // the primary or secondary class to colour it.
            if (chosen || istoday) b.ClearValue(TemplatedControl.BackgroundProperty);
            else b.Background = Brushes.Transparent;
            if (chosen) cell.label.ClearValue(TextBlock.ForegroundProperty);
            else cell.label.Foreground = !inmonth ? Tokens.Muted : istoday ? Tokens.Accent : Tokens.Text;
        }
        hourlabel!.Text = pickvalue.Hour.ToString("00", CultureInfo.InvariantCulture);
        minutelabel!.Text = pickvalue.Minute.ToString("00", CultureInfo.InvariantCulture);
        pickedlabel!.Text = pickvalue.ToString(ScreenFormats.WeekdayDayMonthYearMinute, FR);
    }
}

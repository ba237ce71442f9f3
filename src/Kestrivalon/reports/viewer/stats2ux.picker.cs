using System.Globalization;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Reports;

// The period picker: a "▼" button in each date field opening a popup with period shortcuts, a
// month calendar starting on Monday, hour and minute steppers, "Valider" and "Annuler".
public sealed partial class stats2ux
{
    public static readonly string[] shortcuttexts =
        { "Aujourd'hui", "Hier", "Cette semaine", "Semaine dernière", "Ce mois", "Mois dernier", "Saison en cours", "Cette année" };

    private static readonly Color GREYDAY = Color.FromRgb(184, 191, 204);
    private static readonly Color VALIDHOVER = Color.FromRgb(37, 92, 192);
    private static readonly Color VALIDPRESS = Color.FromRgb(29, 74, 156);

    private sealed record HookedField(TextBox field, IBrush? normal, bool isend, TintButton button);

    private readonly List<HookedField> _hooked = new();
    private TopLevel? _keysource;

    public Panel? blocker { get; private set; }
    public Panel? popup { get; private set; }
    public TextBox? pickfield { get; private set; }
    public bool pickisend { get; private set; }
    public DateTime pickvalue { get; private set; }
    public DateTime pickmonth { get; private set; }
    public TextBlock? monthlabel { get; private set; }
    public TextBlock? hourlabel { get; private set; }
    public TextBlock? minutelabel { get; private set; }
    public TextBlock? pickedlabel { get; private set; }
    public uibutton[] daybuttons { get; private set; } = new uibutton[42];
    public readonly DateTime[] daydates = new DateTime[42];

    public bool pickeropen => popup is { IsVisible: true };

    public void hookdatefield(TextBox field, bool isend)
    {
        var b = new TintButton
        {
            Name = "btn ▼",
            normal = ACCENTSOFT,
            selected = ACCENTSOFT,
            hover = HOVERTINT,
            pressed = PRESSTINT,
            Width = 34,
            Height = Math.Max(10, (double.IsNaN(field.Height) ? 30 : field.Height) - 6),
            Margin = new Thickness(4, 0, 3, 0),
            VerticalAlignment = VerticalAlignment.Center,
            onclick = () => openpicker(field, isend),
        };
        b.Repaint();
        var inner = new Panel();
        b.Child = inner;
        var glyph = mklabel(inner, "▼", Tokens.SmallSize, ACCENT, TextAlignment.Center);
        glyph.HorizontalAlignment = HorizontalAlignment.Stretch;
        field.InnerRightContent = b;
        // The button with its margins keeps the text area 41 clear of the field's right edge.
        var hooked = new HookedField(field, field.Background, isend, b);
        _hooked.Add(hooked);
        field.LostFocus += (_, _) => raiseendedit(field);
        field.KeyDown += (_, e) =>
        {
            if (e.Key is Key.Enter or Key.Return) raiseendedit(field);
        };
        onendedit += (f, text) =>
        {
            if (f != field) return;
            var t = (text ?? "").Trim();
            field.Background = t.Length > 0 && !readsasdate(t, out _) ? new SolidColorBrush(BADFIELD) : hooked.normal;
        };
    }

    /// <summary>The picker button inside a hooked field.</summary>
    public TintButton? pickerbutton(TextBox field) => _hooked.FirstOrDefault(h => h.field == field)?.button;

    public void raiseendedit(TextBox field) => onendedit?.Invoke(field, field.Text ?? "");

    public static bool readsasdate(string text, out DateTime when) =>
        DateTime.TryParse(text.Trim(), FR, DateTimeStyles.AllowWhiteSpaces, out when);

    private void buildpicker()
    {
        var canvas = owner!.canvas;
        blocker = new Panel { Name = "datepicker blocker", Background = new SolidColorBrush(Color.FromArgb(20, 0, 0, 0)) };
        canvas.Children.Add(blocker);
        stretch(blocker, 0, 0, 0, 0);
        if (canvas is Canvas)
        {
            blocker.Width = canvas.Bounds.Width;
            blocker.Height = canvas.Bounds.Height;
        }
        blocker.PointerPressed += (_, e) =>
        {
            e.Handled = true;
            closepicker();
        };

        var p = new Panel { Name = "datepicker", Background = new SolidColorBrush(PANEL) };
        canvas.Children.Add(p);
        place(p, 0, 0, 452, 318);
        p.Effect = new DropShadowEffect { Color = Color.FromArgb(64, 0, 0, 0), OffsetX = 3, OffsetY = 3, BlurRadius = 0 };
        p.Children.Add(new Border { BorderBrush = new SolidColorBrush(BORDER), BorderThickness = new Thickness(1), IsHitTestVisible = false });
        p.PointerPressed += (_, e) => e.Handled = true;
        popup = p;

        var shortcuts = place(mkrect("shortcuts", p), 0, 0, 132, 318);
        shortcuts.Background = new SolidColorBrush(TOOLBARBG);
        place(mklabel(shortcuts, "Période", Tokens.SmallSize, MUTED, TextAlignment.Left, FontWeight.Bold), 10, 6, 120, 20);
        for (var k = 0; k < 8; k++)
        {
            var kk = k;
            var b = mkbutton(shortcuts, shortcuttexts[k], () => applyshortcut(kk), 12);
            place(b.rt, 6, 30 + 30 * k, 120, 26);
            b.button.normal = Colors.Transparent;
            b.button.selected = Colors.Transparent;
            b.button.Repaint();
            b.label.TextAlignment = TextAlignment.Left;
            b.label.Margin = new Thickness(8, 0, 2, 0);
        }

        var outlined = new List<uibutton>();
        uibutton Btn(string txt, Action a, double x, double y, double w, double h, double size, string? name = null)
        {
            var b = mkbutton(p, txt, a, size, name);
            place(b.rt, x, y, w, h);
            return b;
        }
        outlined.Add(Btn("«", () => movemonth(-12), 144, 8, 28, 26, 15));
        outlined.Add(Btn("‹", () => movemonth(-1), 174, 8, 28, 26, 17));
        monthlabel = place(mklabel(p, "", 14, INK, TextAlignment.Center, FontWeight.Bold, name: "month"), 204, 8, 174, 26);
        outlined.Add(Btn("›", () => movemonth(1), 380, 8, 28, 26, 17));
        outlined.Add(Btn("»", () => movemonth(12), 410, 8, 28, 26, 15));

        var weekdays = new[] { "lun", "mar", "mer", "jeu", "ven", "sam", "dim" };
        for (var i = 0; i < 7; i++) place(mklabel(p, weekdays[i], Tokens.SmallSize, MUTED, TextAlignment.Center), 144 + 42 * i, 38, 42, 18);

        for (var i = 0; i < 42; i++)
        {
            var k = i;
            var cell = Btn("", () => pickday(k), 145 + 42 * (i % 7), 59 + 28 * (i / 7), 40, 26, Tokens.SmallSize, "day" + i);
            daybuttons[i] = cell;
        }

        place(mklabel(p, "Heure", 12, MUTED, TextAlignment.Left, FontWeight.Bold), 144, 234, 44, 26);
        outlined.Add(Btn("−", () => bumptime(-60), 190, 234, 24, 26, 15));
        hourlabel = place(mklabel(p, "00", 15, INK, TextAlignment.Center, FontWeight.Bold, name: "hour"), 214, 234, 30, 26);
        outlined.Add(Btn("+", () => bumptime(60), 244, 234, 24, 26, 15));
        place(mklabel(p, ":", 15, INK, TextAlignment.Center), 268, 234, 10, 26);
        outlined.Add(Btn("−", () => bumptime(-5), 278, 234, 24, 26, 15));
        minutelabel = place(mklabel(p, "00", 15, INK, TextAlignment.Center, FontWeight.Bold, name: "minute"), 302, 234, 30, 26);
        outlined.Add(Btn("+", () => bumptime(5), 332, 234, 24, 26, 15));
        // Both chips end inside the panel's 452 with the month arrows' margin.
        outlined.Add(Btn("00:00", () => settime(0, 0, 0), 360, 234, 38, 26, 11));
        outlined.Add(Btn("23:59", () => settime(23, 59, 59), 400, 234, 38, 26, 11));
        foreach (var b in outlined) frame(b.button, BORDER);

        pickedlabel = place(mklabel(p, "", Tokens.SmallSize, MUTED, TextAlignment.Left, name: "picked"), 144, 282, 150, 28);
        var cancel = Btn("Annuler", closepicker, 262, 282, 84, 28, Tokens.SmallSize);
        frame(cancel.button, BORDER);
        var ok = Btn("Valider", validatepicker, 354, 282, 86, 28, Tokens.SmallSize);
        ok.button.normal = ACCENT;
        ok.button.selected = ACCENT;
        ok.button.hover = VALIDHOVER;
        ok.button.pressed = VALIDPRESS;
        ok.button.Repaint();
        ok.label.Foreground = Brushes.White;
        ok.label.FontWeight = FontWeight.Bold;

        blocker.IsVisible = false;
        popup.IsVisible = false;
    }

    public void openpicker(TextBox field, bool isend)
    {
        if (popup is null) buildpicker();
        pickfield = field;
        pickisend = isend;
        var today = now().Date;
        pickvalue = readsasdate(field.Text ?? "", out var v) ? v : isend ? today.AddHours(23).AddMinutes(59).AddSeconds(59) : today;
        pickmonth = new DateTime(pickvalue.Year, pickvalue.Month, 1);

        var canvas = owner!.canvas;
        var at = field.TranslatePoint(new Point(0, field.Bounds.Height + 4), canvas) ?? new Point(4, 4);
        var cw = canvas.Bounds.Width;
        var chh = canvas.Bounds.Height;
        var x = at.X;
        var y = at.Y;
        x = Math.Max(x, 4);
        x = Math.Min(x, cw - 4 - popup!.Width);
        y = Math.Min(y, chh - 4 - popup.Height);
        place(popup, x, y, popup.Width, popup.Height);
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
        refreshpicker();
    }

    private void listenforescape()
    {
        var top = TopLevel.GetTopLevel(owner!.canvas);
        if (top is null || top == _keysource) return;
        _keysource = top;
        top.AddHandler(InputElement.KeyDownEvent, (_, e) =>
        {
            if (e.Key == Key.Escape && pickeropen) _escape = true;
        }, RoutingStrategies.Tunnel, handledEventsToo: true);
    }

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
        raiseendedit(field);
    }

    /// <summary>The first and last day of shortcut k for a day.</summary>
    public static (DateTime first, DateTime last) shortcutperiod(int k, DateTime day)
    {
        var t = day.Date;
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
        o.enddatefilter.Text = last.Date.AddHours(23).AddMinutes(59).AddSeconds(59).ToString(DATEFORMAT, FR);
        closepicker();
        raiseendedit(o.enddatefilter);
    }

    public void movemonth(int months)
    {
        pickmonth = pickmonth.AddMonths(months);
        refreshpicker();
    }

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
        if (Math.Abs(minutes) < 60) t -= t % 5;
        t = (t + minutes) % 1440;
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
            cell.label.Foreground = new SolidColorBrush(chosen ? Colors.White : !inmonth ? GREYDAY : istoday ? ACCENT : INK);
            var tint = chosen ? ACCENT : istoday ? ACCENTSOFT : Colors.White;
            cell.button.normal = tint;
            cell.button.selected = tint;
            cell.button.hover = chosen ? ACCENT : HOVERTINT;
            cell.button.Repaint();
        }
        hourlabel!.Text = pickvalue.Hour.ToString("00", CultureInfo.InvariantCulture);
        minutelabel!.Text = pickvalue.Minute.ToString("00", CultureInfo.InvariantCulture);
        pickedlabel!.Text = pickvalue.ToString(ScreenFormats.WeekdayDayMonthYearMinute, FR);
    }
}

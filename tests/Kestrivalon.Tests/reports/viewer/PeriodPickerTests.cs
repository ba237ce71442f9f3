/*
 * Tests the date picker of stats2ux on the ReportBench, from the date arithmetic to the placing of
 * its panel. A typical test opens the picker on one of the two date fields, moves it by its
 * buttons or by direct calls, and reads the pending choice in pickvalue and the page in daydates
 * and daybuttons. The field's text changes only on a confirmation or a shortcut, and the bench's
 * endedits list records which edits were announced. Frames are run after opening or moving
 * controls, since bounds and visibility are read from the laid-out window.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Media;
using Avalonia.VisualTree;
using Kestrivalon.Core.Shell;
using Kestrivalon.Reports;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Reports;

public class PeriodPickerTests
{
    /// <summary>
    /// The number k selects the period: 0 today, 1 yesterday, 2 this week, 3 last week, 4 this
    /// month, 5 last month, 6 the season, 7 the calendar year. Weeks run from Monday to Sunday, so
    /// Sunday the 19th still belongs to the week of the 13th. A season runs from 1 September to 31
    /// August: 20 August 2026 is in the one begun in 2025, and 1 September opens a new one. Last
    /// month must also cross the year (January to December) and respect leap years (29 February
    /// 2024).
    /// </summary>
    [Fact]
    public void Shortcut_periods()
    {
        var wed = new DateTime(2025, 10, 15);
        var cases = new (DateTime day, int k, string first, string last)[]
        {
            (wed, 0, "15/10/2025", "15/10/2025"),
            (wed, 1, "14/10/2025", "14/10/2025"),
            (wed, 2, "13/10/2025", "19/10/2025"),
            (wed, 3, "06/10/2025", "12/10/2025"),
            (wed, 4, "01/10/2025", "31/10/2025"),
            (wed, 5, "01/09/2025", "30/09/2025"),
            (wed, 6, "01/09/2025", "31/08/2026"),
            (wed, 7, "01/01/2025", "31/12/2025"),
            (new DateTime(2026, 3, 10), 6, "01/09/2025", "31/08/2026"),
            (new DateTime(2025, 10, 19), 2, "13/10/2025", "19/10/2025"), // Sunday
            (new DateTime(2025, 10, 13), 2, "13/10/2025", "19/10/2025"), // Monday
            (new DateTime(2026, 1, 5), 5, "01/12/2025", "31/12/2025"),
            (new DateTime(2024, 3, 1), 5, "01/02/2024", "29/02/2024"),
            (new DateTime(2026, 8, 20), 6, "01/09/2025", "31/08/2026"),
            (new DateTime(2025, 9, 1), 6, "01/09/2025", "31/08/2026"),
        };
        foreach (var (day, k, first, last) in cases)
        {
            var (f, l) = stats2ux.shortcutperiod(k, day);
            Assert.Equal((first, last), (f.ToString("dd/MM/yyyy"), l.ToString("dd/MM/yyyy")));
        }
    }

    /// <summary>
    /// Both texts change but a single edit is announced, for the end field, even though the picker
    /// was opened on the start field. A listener that reruns the report is thus called once.
    /// </summary>
    [AvaloniaFact]
    public void A_shortcut_writes_both_fields_and_ends_only_the_end_fields_editing()
    {
        using var b = new ReportBench();
        b.ux.openpicker(b.startdatefilter, false);
        b.app.Frame();
        b.app.Click("btn Cette semaine");
        Assert.Equal("13/10/2025 00:00:00", b.startdatefilter.Text);
        Assert.Equal("19/10/2025 23:59:59", b.enddatefilter.Text);
        Assert.False(b.ux.pickeropen);
        Assert.Equal(new[] { ("enddatefilter", "19/10/2025 23:59:59") }, b.endedits);
    }

    [AvaloniaFact]
    public void The_field_button_opens_the_picker_in_french_on_the_fields_date()
    {
        using var b = new ReportBench();
        b.startdatefilter.Text = "03/10/2025 14:07:00";
        ClickOn(b.app, b.ux.pickerbutton(b.startdatefilter)!);
        Assert.True(b.ux.pickeropen);
        Assert.True(b.app.Find<Panel>("datepicker blocker").IsVisible);
        Assert.Equal("Octobre 2025", b.ux.monthlabel!.Text);
        Assert.Equal("14", b.ux.hourlabel!.Text);
        Assert.Equal("07", b.ux.minutelabel!.Text);
        Assert.Equal("ven. 3 oct. 2025  14:07", b.ux.pickedlabel!.Text);
        // October 2025 starts on a Wednesday: the page starts on Monday 29 September.
        Assert.Equal(new DateTime(2025, 9, 29), b.ux.daydates[0]);
        var chosen = b.ux.daybuttons[4];
        Assert.Equal("3", chosen.label.Text);
        Assert.Contains(HouseStyle.primary, chosen.button.Classes);
        var today = b.ux.daybuttons[16]; // the 15th
        Assert.Contains(HouseStyle.secondary, today.button.Classes);
        Assert.DoesNotContain(HouseStyle.primary, today.button.Classes);
        Assert.Equal(FontWeight.Bold, today.label.FontWeight);
        Assert.Same(Tokens.Accent, today.label.Foreground);
        // The cell after the chosen one carries no mark, so the primary class is not simply given
        // to every day.
        Assert.DoesNotContain(HouseStyle.primary, b.ux.daybuttons[5].button.Classes);
        b.app.Capture("period-picker");

        // Escape closes without touching the field.
        b.app.window.KeyPress(Key.Escape, RawInputModifiers.None, PhysicalKey.Escape, null);
        b.app.Frame(2);
        Assert.False(b.ux.pickeropen);
        Assert.False(b.ux.blocker!.IsVisible);
        Assert.Equal("03/10/2025 14:07:00", b.startdatefilter.Text);
        Assert.Empty(b.endedits);
    }

    /// <summary>
    /// Two things move independently: the page shown and the chosen value. Turning pages leaves
    /// pickvalue alone, while choosing a day of a neighbouring month brings the page along.
    /// </summary>
    [AvaloniaFact]
    public void Calendar_pages_start_on_monday_and_a_neighbouring_day_moves_the_page()
    {
        using var b = new ReportBench();
        b.startdatefilter.Text = "01/09/2025 10:30:00"; // a Monday
        b.ux.openpicker(b.startdatefilter, false);
        // When the 1st is itself a Monday it takes the first cell; no row of the previous month is
        // put before it.
        Assert.Equal(new DateTime(2025, 9, 1), b.ux.daydates[0]);
        b.ux.movemonth(-3); // June 2025 starts on a Sunday
        Assert.Equal("Juin 2025", b.ux.monthlabel!.Text);
        // The opposite case: with the 1st on a Sunday, six days of May come first and 1 June lands
        // in cell 6.
        Assert.Equal(new DateTime(2025, 5, 26), b.ux.daydates[0]);
        Assert.Equal(new DateTime(2025, 6, 1), b.ux.daydates[6]);
        Assert.Equal(new DateTime(2025, 9, 1, 10, 30, 0), b.ux.pickvalue);
        b.ux.movemonth(12);
        Assert.Equal("Juin 2026", b.ux.monthlabel.Text);
        b.ux.movemonth(-12);

        // A grey cell of the next month: July 2025 shown, time kept.
        var last = Array.FindLastIndex(b.ux.daydates, d => d.Month == 7);
        Assert.Same(Tokens.Muted, b.ux.daybuttons[last].label.Foreground);
        Assert.Equal(new DateTime(2025, 7, 6), b.ux.daydates[last]);
        b.ux.pickday(last);
        Assert.Equal(new DateTime(2025, 7, 6, 10, 30, 0), b.ux.pickvalue);
        Assert.Equal("Juillet 2025", b.ux.monthlabel.Text);
    }

    /// <summary>
    /// The results fit adding the step, wrapping at midnight and rounding down to five minutes:
    /// 10:07 + 5 is 10:12, shown as 10:10, and 00:02 - 5 is 23:57, shown as 23:55. The date does
    /// not move when the time wraps, and the 33 seconds are cleared.
    /// </summary>
    [AvaloniaFact]
    public void Steppers_wrap_within_the_day()
    {
        using var b = new ReportBench();
        b.ux.openpicker(b.startdatefilter, false);
        var cases = new (int h, int m, int step, string shown)[]
        {
            (10, 7, 5, "10:10"), (10, 7, -5, "10:00"), (10, 58, 5, "11:00"), (0, 2, -5, "23:55"),
            (23, 30, 60, "00:30"), (0, 15, -60, "23:15"), (12, 0, -5, "11:55"),
        };
        foreach (var (h, m, step, shown) in cases)
        {
            // Sets the full starting time again, because the cases share one open picker and would
            // otherwise build on each other.
            b.ux.settime(h, m, 33);
            b.ux.bumptime(step);
            Assert.Equal(ReportBench.today.Date, b.ux.pickvalue.Date);
            Assert.Equal(shown, b.ux.pickvalue.ToString("HH:mm"));
            Assert.Equal(0, b.ux.pickvalue.Second);
            Assert.Equal(shown, b.ux.hourlabel!.Text + ":" + b.ux.minutelabel!.Text);
        }
    }

    [AvaloniaFact]
    public void A_field_that_is_not_a_date_is_tinted_and_the_picker_writes_a_valid_one()
    {
        using var b = new ReportBench();
        // The brush is kept so that the later checks can ask for this same object back once the
        // tint is removed.
        var normal = b.enddatefilter.Background;
        b.app.Type("enddatefilter", "32/13/2025");
        b.app.window.KeyPress(Key.Enter, RawInputModifiers.None, PhysicalKey.Enter, null);
        b.app.Frame();
        // The text is announced as typed even though it is no date; the listener has to cope with
        // it.
        Assert.Equal(("enddatefilter", "32/13/2025"), b.endedits[0]);
        Assert.Same(Tokens.ErrorBack, b.enddatefilter.Background);

        // With an unreadable field the picker falls back on today, and the second argument, true
        // for the end field, makes the time 23:59 instead of leaving it to the start of a day.
        b.ux.openpicker(b.enddatefilter, true);
        Assert.Equal("23", b.ux.hourlabel!.Text);
        Assert.Equal("59", b.ux.minutelabel!.Text);
        Assert.Equal(ReportBench.today.Date, b.ux.pickvalue.Date);
        b.ux.pickday(Array.IndexOf(b.ux.daydates, new DateTime(2025, 10, 20)));
        b.ux.settime(0, 0, 0);
        b.ux.settime(23, 59, 59);
        // Forgets the edit announced by the Enter key, so the list can be compared with the
        // confirmation alone.
        b.endedits.Clear();
        b.app.Click("btn Valider");
        Assert.Equal("20/10/2025 23:59:59", b.enddatefilter.Text);
        Assert.Equal(new[] { ("enddatefilter", "20/10/2025 23:59:59") }, b.endedits);
        Assert.Same(normal, b.enddatefilter.Background);
        Assert.False(b.ux.pickeropen);

        // Cancel changes nothing; an empty field is never tinted.
        b.ux.openpicker(b.enddatefilter, true);
        // Changes the pending value, so that cancelling has something to throw away.
        b.ux.pickday(0);
        b.app.Click("btn Annuler");
        Assert.Equal("20/10/2025 23:59:59", b.enddatefilter.Text);
        b.enddatefilter.Text = "  ";
        b.ux.raiseendedit(b.enddatefilter);
        Assert.Same(normal, b.enddatefilter.Background);
    }

    /// <summary>
    /// The panel keeps 4 units from the canvas edges. A field near the lower right corner pushes it
    /// back to 996 - width and 696 - height; one that starts left of the canvas gives x = 4, and y
    /// = 10 + 32 + 4 = 46, just under the field.
    /// </summary>
    [AvaloniaFact]
    public void The_popup_stays_inside_the_canvas()
    {
        using var b = new ReportBench();
        b.enddatefilter.Margin = new Thickness(770, 660, 0, 0);
        b.app.Frame(2);
        b.ux.openpicker(b.enddatefilter, true);
        b.app.Frame(2);
        var size = b.ux.popup!.Bounds.Size;
        // Guards the sums below: a panel not yet laid out would have no width, and its position
        // would prove nothing.
        Assert.InRange(size.Width, 300, 900);
        var at = b.ux.popup.TranslatePoint(new Point(0, 0), b.canvas)!.Value;
        Assert.Equal(1000 - 4 - size.Width, at.X, 1);
        Assert.Equal(700 - 4 - size.Height, at.Y, 1);

        b.enddatefilter.Margin = new Thickness(-50, 10, 0, 0);
        b.app.Frame(2);
        b.ux.openpicker(b.enddatefilter, true);
        b.app.Frame(2);
        at = b.ux.popup!.TranslatePoint(new Point(0, 0), b.canvas)!.Value;
        Assert.Equal(4, at.X, 1);
        Assert.Equal(10 + 32 + 4, at.Y, 1);

        // A click on the blocker closes it.
        b.app.window.MouseDown(new Point(990, 20), MouseButton.Left);
        b.app.window.MouseUp(new Point(990, 20), MouseButton.Left);
        b.app.Frame();
        Assert.False(b.ux.pickeropen);
    }

    /// <summary>
    /// Turns the bounds of each visible control into the panel's coordinates and lists those that
    /// stick out by more than half a unit, which leaves room for rounding. Controls without a size
    /// are skipped. The failure message names the type, name and place of what is outside.
    /// </summary>
    [AvaloniaFact]
    public void Every_control_of_the_picker_lies_inside_its_panel()
    {
        using var b = new ReportBench();
        b.ux.openpicker(b.enddatefilter, true);
        b.app.Frame(2);
        var popup = b.ux.popup!;
        var panel = new Rect(popup.Bounds.Size);
        var outside = popup.GetVisualDescendants().OfType<Control>()
            .Where(c => c.IsEffectivelyVisible && c.Bounds.Width > 0 && c.Bounds.Height > 0)
            .Select(c => (c, r: new Rect(c.Bounds.Size).TransformToAABB(c.TransformToVisual(popup)!.Value)))
            .Where(x => x.r.X < -0.5 || x.r.Y < -0.5 || x.r.Right > panel.Right + 0.5 || x.r.Bottom > panel.Bottom + 0.5)
            .Select(x => $"{x.c.GetType().Name} {x.c.Name} at {x.r}");
        Assert.Empty(outside);
    }

    /// <summary>Clicks the control as a user would, once nothing covers it.</summary>
    internal static void ClickOn(TestApp app, Control target)
    {
        // Reachable gives the point to press; the pointer is moved there first, as with a real
        // mouse, and the closing frame lets the click take effect before the caller checks
        // anything.
        var centre = app.Reachable(target);
        app.window.MouseMove(centre);
        app.window.MouseDown(centre, MouseButton.Left);
        app.window.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }
}

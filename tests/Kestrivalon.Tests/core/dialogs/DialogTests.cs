/*
 * Drives the message boxes of dlgbox and the date picker dtpicker through a headless TestApp. A
 * test adds the component to a bench screen, puts its canvas or view in the screen's panel, runs a
 * frame so that it is laid out, then clicks buttons by name. Results are read both from the
 * component's own fields and from its events, because callers may depend on either.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;
using Kestrivalon.Core.Shell;
using Kestrivalon.Tests.BoxOffice.Payment;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class DialogTests
{
    /// <summary>
    /// Adding the component to the screen does not put its canvas in the visual tree here, so the
    /// canvas is added by hand; the frame then makes its buttons findable.
    /// </summary>
    private static dlgbox Place(TestApp app)
    {
        var screen = app.Bench();
        var dlg = screen.Add(new dlgbox());
        ((Panel)screen.view!).Children.Add(dlg.dlgcanvas);
        app.Frame();
        return dlg;
    }

    [AvaloniaFact]
    public void Each_box_reports_its_button_and_only_the_ok_of_a_question_confirms()
    {
        using var app = new TestApp();
        var dlg = Place(app);
        Assert.Equal(0, dlg.dlgresult);
        var seen = new List<int>();
        dlg.OnDlgResult += seen.Add;

        // The order matters: the two question results come first, which the sequence check and
        // Skip(2) below rely on.
        foreach (var (open, button, expected) in new (Action<string>, string, int)[]
                 {
                     (dlg.okcancelbox, "okcancelok", 0),
                     (dlg.okcancelbox, "okcancelcancel", dlgbox.cancelled),
                     (dlg.okbox, "okok", dlgbox.okclosed),
                     (dlg.errbox, "errok", dlgbox.errclosed),
                 })
        {
            open("Supprimer la réservation ?");
            // Opening a box sets the result to -1, so the outcome of the previous box cannot be
            // read as the answer to this one.
            Assert.Equal(-1, dlg.dlgresult);
            app.Click(button);
            Assert.Equal(expected, dlg.dlgresult);
            Assert.False(dlg.dlgcanvas.IsVisible);
        }
        Assert.Equal([0, dlgbox.cancelled, dlgbox.okclosed, dlgbox.errclosed], seen);
        Assert.DoesNotContain(seen.Skip(2), r => r == dlgbox.confirmed);
    }

    [AvaloniaFact]
    public void Two_open_boxes_share_the_layer_and_the_first_button_closes_it()
    {
        using var app = new TestApp();
        var dlg = Place(app);
        dlg.okcancelbox("Confirmer ?");
        dlg.errbox("Erreur réseau");
        app.Frame();
        Assert.Equal("Erreur réseau", app.Find<TextBlock>("errdlgtxt").Text);
        Assert.Equal("Confirmer ?", app.Find<TextBlock>("okcanceldlgtxt").Text);
        int? got = null;
        // This stands for the code waiting on the question's answer. The event does not say which
        // box closed, so the handler must go by the value.
        dlg.OnDlgResult += r => got = r;
        app.Click("errok");
        // A confirmation handler waiting meanwhile receives the error box's result: not a 0.
        Assert.Equal(dlgbox.errclosed, got);
        Assert.False(dlg.dlgcanvas.IsVisible);
        // Closing hides the shared layer and the error box, but the question keeps its own visible
        // flag. The next box to open shows the layer again, and the unanswered question comes back
        // with it.
        Assert.True(dlg.okcanceldlg.IsVisible);
        Assert.False(dlg.errdlg.IsVisible);
        dlg.okbox("Enregistré");
        app.Frame();
        Assert.True(app.Find<Border>("okcanceldlg").IsVisible);
    }

    [AvaloniaFact]
    public void The_picker_starts_from_dt_and_ok_keeps_the_chosen_day_and_seconds()
    {
        using var app = new TestApp();
        var screen = app.Bench();
        var portrait = false;
        // The picker takes a function, not a value, so a rotation while it is open changes the
        // layout on a later frame.
        var picker = screen.Add(new dtpicker(() => portrait));
        ((Panel)screen.view!).Children.Add(picker.view);
        var oks = 0;
        var cancels = 0;
        picker.OnOk += () => oks++;
        picker.OnCancel += () => cancels++;

        picker.dt = new DateTime(2027, 3, 14, 20, 30, 45);
        picker.show();
        app.Frame();
        Assert.Equal(new DateTime(2027, 3, 14), picker.cal.SelectedDate);
        Assert.Equal(new TimeSpan(20, 30, 45), picker.t24.time);
        Assert.Equal(Avalonia.Layout.Orientation.Horizontal, picker.arrange.Orientation);
        portrait = true;
        app.Frame(2);
        Assert.Equal(Avalonia.Layout.Orientation.Vertical, picker.arrange.Orientation);
        Assert.True(picker.isshown);

        picker.cal.SelectedDate = new DateTime(2027, 3, 21);
        // Only the day and the hour are changed. The minutes and seconds of 20:30:45 must survive,
        // which gives 09:30:45 on the 21st.
        picker.t24.hours.Value = 9;
        app.Click("dtok");
        Assert.Equal(new DateTime(2027, 3, 21, 9, 30, 45), picker.dt);
        Assert.False(picker.isshown);
        Assert.Equal((1, 0), (oks, cancels));

        picker.show();
        // The hour moves to 23 on screen, but cancel must leave dt at 09:30:45 and raise OnCancel
        // alone.
        picker.t24.hours.Value = 23;
        app.Click("dtcancel");
        Assert.Equal(new DateTime(2027, 3, 21, 9, 30, 45), picker.dt);
        Assert.Equal((1, 1), (oks, cancels));
    }

    [AvaloniaFact]
    public void The_picker_opens_on_the_earliest_date_after_an_unreadable_field()
    {
        using var app = new TestApp();
        var screen = app.Bench();
        var picker = screen.Add(new dtpicker(() => false));
        ((Panel)screen.view!).Children.Add(picker.view);
        // DateTime.MinValue is the lowest date the type can hold, so the calendar must open there
        // and ok must return it without stepping below the range.
        picker.dt = DateTime.MinValue;
        picker.show();
        app.Frame();
        Assert.Equal(DateTime.MinValue, picker.cal.SelectedDate);
        app.Capture("dtpicker");
        app.Click("dtok");
        Assert.Equal(DateTime.MinValue, picker.dt);
    }

    [AvaloniaFact]
    public void The_picker_names_months_and_days_in_french_on_an_english_device()
    {
        // The culture is switched before the app and the picker are created, so both are built
        // under en-US.
        using var culture = new CultureScope("en-US");
        using var app = new TestApp();
        var screen = app.Bench();
        var picker = screen.Add(new dtpicker(() => false));
        ((Panel)screen.view!).Children.Add(picker.view);
        picker.dt = new DateTime(2026, 12, 27, 20, 30, 0);
        picker.show();
        app.Frame();
        // The visual tree is walked again on each call, because paging and the year view replace
        // the texts.
        string[] Texts() => picker.cal.GetVisualDescendants().OfType<TextBlock>().Select(t => t.Text ?? "").Where(t => t.Length > 0).ToArray();

        Assert.Contains("décembre 2026", Texts());
        // The letter test drops two-digit day numbers such as "27", leaving the weekday headings
        // in order from Monday.
        Assert.Equal(["lu", "ma", "me", "je", "ve", "sa", "di"], Texts().Where(t => t.Length == 2 && char.IsLetter(t[0])).Distinct().ToArray());
        Assert.DoesNotContain(Texts(), t => t.Contains("December", StringComparison.Ordinal) || t == "Mo");

        // Paging and the year view stay French.
        app.Click("PART_NextButton");
        Assert.Contains("janvier 2027", Texts());
        picker.cal.DisplayMode = CalendarMode.Year;
        app.Frame();
        Assert.Contains("févr.", Texts());
        Assert.DoesNotContain("Feb", Texts());
    }
}

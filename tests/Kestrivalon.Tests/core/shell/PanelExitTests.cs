/*
 * Checks that Escape leaves an open panel through the control PanelExit.Find names, and that the
 * screen underneath stays loaded. One theory walks a table of panels, opening each through a rig
 * and a button click, then waits for the exit, presses Escape and looks again. The remaining tests
 * use Escape on stacked panels, dialog boxes, an action bar whose buttons are covered, disabled or
 * hidden, and an open drop-down list. Frames must run between an action and its check, because
 * visibility and hit testing follow layout.
 */
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;
using Kestrivalon.App;
using Kestrivalon.Core.Shell;
using Kestrivalon.Tests.Admin;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Shell;

public sealed class PanelExitTests
{
    /// <summary>
    /// Sends the key to the window itself, as the keyboard would, then runs two frames so that the
    /// closing is laid out before the caller looks.
    /// </summary>
    private static void Escape(TestApp app)
    {
        app.window.KeyPress(Key.Escape, RawInputModifiers.None, PhysicalKey.Escape, null);
        app.Frame(2);
    }

    /// <summary>
    /// The name may match several controls or none. One that is visible along with all its
    /// ancestors is enough, and no match counts as closed.
    /// </summary>
    private static bool Open(TestApp app, string panel) =>
        app.window.GetVisualDescendantsNamed<Control>(panel).Any(c => c.IsEffectivelyVisible);

    // Opens a screen and, on it, the panel, as a user does.
    private sealed record Case(Func<(IDisposable rig, TestApp app)> open, string panel);

    /// <summary>
    /// The rig is built inside the lambda, so filling the table starts no app. It starts only when
    /// the theory calls open for its own row.
    /// </summary>
    private static Case On(int screen, string click, string panel) => new(() =>
    {
        var rig = ScreenRig.Open(screen);
        rig.app.Click(click);
        return (rig, rig.app);
    }, panel);

    private static Case Checklist(string show, string panel) => new(() =>
    {
        var rig = new Kestrivalon.Tests.Stats.ChecklistRig();
        rig.OpenChecklist(show);
        return (rig, rig.app);
    }, panel);

    /// <summary>
    /// The button is passed as a function of the rig because it belongs to a rig that does not
    /// exist until the case is opened. Choose(40) comes before the press, so the button acts on a
    /// chosen reservation screen state.
    /// </summary>
    private static Case Reservations(Func<Kestrivalon.Tests.BoxOffice.Reservations.ReservationsRig, Control> button, string panel) => new(() =>
    {
        var rig = new Kestrivalon.Tests.BoxOffice.Reservations.ReservationsRig();
        rig.Choose(40);
        rig.Press(button(rig));
        return (rig, rig.app);
    }, panel);

    /// <summary>
    /// Keys double as the theory's data: a row added here becomes a test case by itself. The second
    /// argument of a case is the control name that must appear, hold the exit and vanish again.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["printer settings"] = On(ScreenCatalog.mainmenu, "setupbutton", "setuppanel"),
        ["agenda event"] = On(ScreenCatalog.agenda, "addeventbutton", "eventpanel"),
        ["task"] = On(ScreenCatalog.tasks, "addbutton", "taskpropertiesgroup"),
        ["planning event"] = On(ScreenCatalog.planning, "addeventbutton20", "calendareventpanel"),
        ["planning copy"] = On(ScreenCatalog.planning, "addbutton20", "addshow"),
        ["company"] = On(ScreenCatalog.companies, "addbutton", "compagnieprop"),
        ["user"] = On(ScreenCatalog.users, "addbutton", "userprop"),
        ["show editor"] = On(ScreenCatalog.reservations, "addshowbutton", "mainshowprops"),
        ["reservation"] = Reservations(r => r.rl.addbutton, "reserveprops"),
        ["copy onto dates"] = Reservations(r => r.mr.clone2showbutton, "datesselection"),
        ["checklist"] = Checklist("Les Misérables", "editstat"),
        ["checklist model"] = Checklist("Tartuffe", "selectstat"),
        ["e-ticket"] = new(() =>
        {
            // One e-ticket in the register: an empty one answers with a message over the screen.
            var rig = Kestrivalon.Tests.BoxOffice.Etickets.EticketRig.Open(g => g.Insert(("id", "1000501"), ("name", "DUPONT"),
                ("formule", "DUO"), ("type", "A"), ("nplace", "2"), ("price", "14"), ("status", "0;0"), ("email", "dupont@mail.fr"),
                ("refpayment", "CB1"), ("payddate", null), ("senddate", null), ("creationdate", "2026-11-30 09:15:00"), ("thisisacard", "0")));
            rig.app.Click("addbutton");
            return (rig, rig.app);
        }, "eticketprop"),
    };

    /// <summary>
    /// Only the names travel as theory data; the test looks the case up again, so the delegates
    /// need not be serialised by the runner.
    /// </summary>
    public static TheoryData<string> panels => new(cases.Keys);

    [AvaloniaTheory]
    [MemberData(nameof(panels))]
    public void Escape_leaves_every_panel_by_its_exit_and_the_screen_stays(string name)
    {
        var c = cases[name];
        var (rig, app) = c.open();
        // Disposes the rig, and the app with it, when the test ends, even after a failed
        // assertion.
        using var _ = rig;
        app.FramesUntil(() => Open(app, c.panel), what: c.panel + " open");
        // Remembered before Escape, so that a key press which also left the screen would show as a
        // different number.
        var screen = app.screens.current!.number;
        // As a person waits for the wait panel to go before leaving.
        app.FramesUntil(() => PanelExit.Find(app.window) is not null, what: c.panel + "'s exit reachable");
        var exit = PanelExit.Find(app.window)!;
        // The exit found must sit inside the expected panel. Without this, an exit belonging to
        // something else on the screen could satisfy the steps below.
        Assert.Contains(exit.GetVisualAncestors(), a => a is Control { Name: var n } && n == c.panel);

        Escape(app);
        Assert.False(Open(app, c.panel), c.panel + " is still open");
        Assert.Equal(screen, app.screens.current!.number);
        // With no panel left, Escape does nothing more.
        Assert.Null(PanelExit.Find(app.window));
        // The second press is the real check on the screen: with the panel gone, a key that fell
        // through to the screen's own way back would change the number.
        Escape(app);
        Assert.Equal(screen, app.screens.current!.number);
    }

    [AvaloniaFact]
    public void Escape_closes_the_topmost_panel_only_the_picker_over_a_form_then_the_form()
    {
        using var rig = ScreenRig.Open(ScreenCatalog.planning);
        rig.app.Click("addeventbutton20");
        rig.app.Type("desc", "Réunion");
        rig.app.Click("datetimebutton");
        Assert.True(Open(rig.app, "dtpicker"));
        // Read after the picker has opened, so the later comparison covers only what leaving the
        // picker does to the field.
        var typed = rig.app.Find<TextBox>("datetime").Text;

        Escape(rig.app);
        Assert.False(Open(rig.app, "dtpicker"));
        Assert.True(Open(rig.app, "calendareventpanel"));
        // Leaving the picker changes no field, as its Annuler does.
        Assert.Equal((typed, "Réunion"), (rig.app.Find<TextBox>("datetime").Text, rig.app.Find<TextBox>("desc").Text));

        Escape(rig.app);
        Assert.False(Open(rig.app, "calendareventpanel"));
    }

    [AvaloniaFact]
    public void Escape_answers_a_question_with_Annuler_and_closes_a_message_with_its_OK()
    {
        using var app = new TestApp();
        var dlg = dlgbox.Attach(app.Bench());
        app.Frame(2);
        // One dialog serves all three rows, so each must be closed again before the next opens.
        // The expected results differ per kind: cancelled for the question, okclosed and errclosed
        // for the messages.
        foreach (var (open, answer) in new (Action open, int answer)[]
                 {
                     (() => dlg.okcancelbox("Supprimer ?"), dlgbox.cancelled),
                     (() => dlg.okbox("Enregistré."), dlgbox.okclosed),
                     (() => dlg.errbox("Erreur réseau."), dlgbox.errclosed),
                 })
        {
            open();
            app.Frame(2);
            Escape(app);
            Assert.Equal((false, answer), (dlg.isopen, dlg.dlgresult));
        }
    }

    [AvaloniaFact]
    public void Escape_presses_Annuler_only_when_a_click_would_reach_it_and_Fermer_where_the_bar_shows_no_Annuler()
    {
        using var app = new TestApp();
        // Children of a Grid without rows or columns share one cell and the later ones are drawn
        // on top, so the order of the two Add calls below puts the cover over the bar.
        var page = (Grid)app.Bench().view!;
        var bar = new ActionBar("benchok", "benchcancel", "Fermer");
        var pressed = new List<string>();
        bar.cancel.Click += (_, _) => pressed.Add("Annuler");
        bar.ok.Click += (_, _) => pressed.Add("Fermer");
        // A background is needed for the cover to take the pointer: a Border without one lets hit
        // tests through to the buttons.
        var cover = new Border { Background = Tokens.Cover, IsVisible = false };
        page.Children.Add(new StackPanel { Width = 600, Children = { bar } });
        page.Children.Add(cover);
        app.Frame(2);

        // Under a cover, then disabled: nothing is pressed, OK least of all.
        cover.IsVisible = true;
        app.Frame(2);
        Escape(app);
        // The cover goes before the button is disabled, so the second Escape tests the disabled
        // state alone.
        cover.IsVisible = false;
        bar.cancel.IsEnabled = false;
        app.Frame(2);
        Escape(app);
        Assert.Empty(pressed);

        // The list still being empty shows that the two earlier presses were not queued: exactly
        // one entry appears after this one.
        bar.cancel.IsEnabled = true;
        app.Frame(2);
        Escape(app);
        Assert.Equal(["Annuler"], pressed);

        // A bar without Annuler (every change already saved) is left by its Fermer.
        bar.cancel.IsVisible = false;
        app.Frame(2);
        Escape(app);
        Assert.Equal(["Annuler", "Fermer"], pressed);
        // With both buttons showing again, the exit must be Annuler and not Fermer, which was the
        // exit a moment ago.
        bar.cancel.IsVisible = true;
        app.Frame(2);
        Assert.Same(bar.cancel, PanelExit.Find(app.window));
    }

    [AvaloniaFact]
    public void Escape_taken_by_an_open_list_closes_the_list_and_not_the_panel()
    {
        using var rig = ScreenRig.Open(ScreenCatalog.tasks);
        rig.app.Click("addbutton");
        var worker = rig.app.Find<ComboBox>("ddworker");
        worker.IsDropDownOpen = true;
        // Key presses go to the focused control, so the list must hold the focus to get Escape
        // before the panel's handling does.
        worker.Focus();
        rig.app.Frame(2);

        Escape(rig.app);
        Assert.False(worker.IsDropDownOpen);
        // One key press does one thing: had it gone on after closing the list, the form would be
        // gone too.
        Assert.True(Open(rig.app, "taskpropertiesgroup"));
    }
}

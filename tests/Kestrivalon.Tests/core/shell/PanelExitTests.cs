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
    private static void Escape(TestApp app)
    {
        app.window.KeyPress(Key.Escape, RawInputModifiers.None, PhysicalKey.Escape, null);
        app.Frame(2);
    }

    private static bool Open(TestApp app, string panel) =>
        app.window.GetVisualDescendantsNamed<Control>(panel).Any(c => c.IsEffectivelyVisible);

    private sealed record Case(Func<(IDisposable rig, TestApp app)> open, string[] clicks, string panel);

    private static (IDisposable, TestApp) On(int screen)
    {
        var rig = ScreenRig.Open(screen);
        return (rig, rig.app);
    }

    // Each panel over a screen, opened as a user opens it: the buttons pressed, then the panel.
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["printer settings"] = new(() => On(ScreenCatalog.mainmenu), ["setupbutton"], "setuppanel"),
        ["agenda event"] = new(() => On(ScreenCatalog.agenda), ["addeventbutton"], "eventpanel"),
        ["task"] = new(() => On(ScreenCatalog.tasks), ["addbutton"], "taskpropertiesgroup"),
        ["planning event"] = new(() => On(ScreenCatalog.planning), ["addeventbutton20"], "calendareventpanel"),
        ["planning copy"] = new(() => On(ScreenCatalog.planning), ["addbutton20"], "addshow"),
        ["company"] = new(() => On(ScreenCatalog.companies), ["addbutton"], "compagnieprop"),
        ["user"] = new(() => On(ScreenCatalog.users), ["addbutton"], "userprop"),
        ["show editor"] = new(() => On(ScreenCatalog.reservations), ["addshowbutton"], "mainshowprops"),
        ["e-ticket"] = new(() =>
        {
            // One e-ticket in the register: an empty one answers with a message over the screen.
            var rig = Kestrivalon.Tests.BoxOffice.Etickets.EticketRig.Open(g => g.Insert(("id", "1000501"), ("name", "DUPONT"),
                ("formule", "DUO"), ("type", "A"), ("nplace", "2"), ("price", "14"), ("status", "0;0"), ("email", "dupont@mail.fr"),
                ("refpayment", "CB1"), ("payddate", null), ("senddate", null), ("creationdate", "2026-11-30 09:15:00"), ("thisisacard", "0")));
            return (rig, rig.app);
        }, ["addbutton"], "eticketprop"),
    };

    public static TheoryData<string> panels => new(cases.Keys);

    [AvaloniaTheory]
    [MemberData(nameof(panels))]
    public void Escape_leaves_every_panel_by_its_exit_and_the_screen_stays(string name)
    {
        var c = cases[name];
        var (rig, app) = c.open();
        using var _ = rig;
        foreach (var click in c.clicks) app.Click(click);
        app.FramesUntil(() => Open(app, c.panel), what: c.panel + " open");
        var screen = app.screens.current!.number;
        var exit = PanelExit.Find(app.window);
        Assert.NotNull(exit);
        Assert.Contains(exit.GetVisualAncestors(), a => a is Control { Name: var n } && n == c.panel);

        Escape(app);
        Assert.False(Open(app, c.panel), c.panel + " is still open");
        Assert.Equal(screen, app.screens.current!.number);
        // With no panel left, Escape does nothing more.
        Assert.Null(PanelExit.Find(app.window));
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
    public void An_exit_that_is_covered_disabled_or_hidden_is_not_pressed()
    {
        using var app = new TestApp();
        var page = (Grid)app.Bench().view!;
        var bar = new ActionBar("benchok", "benchcancel");
        var pressed = 0;
        bar.cancel.Click += (_, _) => pressed++;
        var cover = new Border { Background = Tokens.Cover, IsVisible = false };
        page.Children.Add(new StackPanel { Width = 600, Children = { bar } });
        page.Children.Add(cover);
        app.Frame(2);

        cover.IsVisible = true;
        app.Frame(2);
        Escape(app);
        cover.IsVisible = false;
        bar.cancel.IsEnabled = false;
        app.Frame(2);
        Escape(app);
        bar.cancel.IsEnabled = true;
        bar.cancel.IsVisible = false;
        app.Frame(2);
        Escape(app);
        Assert.Equal(0, pressed);

        bar.cancel.IsVisible = true;
        app.Frame(2);
        Escape(app);
        Assert.Equal(1, pressed);
        // The OK beside it is no exit: only Annuler is pressed.
        Assert.Same(bar.cancel, PanelExit.Find(app.window));
    }

    [AvaloniaFact]
    public void Escape_taken_by_an_open_list_closes_the_list_and_not_the_panel()
    {
        using var rig = ScreenRig.Open(ScreenCatalog.tasks);
        rig.app.Click("addbutton");
        var worker = rig.app.Find<ComboBox>("ddworker");
        worker.IsDropDownOpen = true;
        worker.Focus();
        rig.app.Frame(2);

        Escape(rig.app);
        Assert.False(worker.IsDropDownOpen);
        Assert.True(Open(rig.app, "taskpropertiesgroup"));
    }
}

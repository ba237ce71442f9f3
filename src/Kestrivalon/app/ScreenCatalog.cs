using Kestrivalon.Admin.Agenda;
using Kestrivalon.Admin.Companies;
using Kestrivalon.Admin.Planning;
using Kestrivalon.Admin.Shows;
using Kestrivalon.Admin.Tasks;
using Kestrivalon.Admin.Users;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Stats;

namespace Kestrivalon.App;

/// <summary>The screen table: every screen number, its name (zoom keys use it) and its builder.</summary>
public static class ScreenCatalog
{
    public const int signin = 0, mainmenu = 1, reservations = 2, users = 3, planning = 4, signinextra = 5,
        statistics = 6, reports = 7, tools = 8, scanning = 9, inhouse = 10, companies = 11, tasks = 12,
        etickets = 13, agenda = 14;

    public static ScreenTable Build()
    {
        var t = new ScreenTable();
        t.Set(signin, "login", BuildSignin);
        t.Set(mainmenu, "mainmenu", BuildMainMenu);
        t.Set(reservations, "reservations", BuildReservations);
        t.Set(users, "people", BuildUsers);
        t.Set(planning, "planning", BuildPlanning);
        // Screens 5 and 10 hold nothing of ours: they exist so that the sign-in screen can add them.
        t.Set(signinextra, "signinextra", _ => { });
        t.Set(statistics, "stats", BuildStatistics);
        t.Set(reports, "reports", BuildReports);
        t.Set(tools, "tools", BuildTools);
        t.Set(scanning, "scan", BuildScanning);
        t.Set(inhouse, "inhouse", _ => { });
        t.Set(companies, "compagnies", BuildCompanies);
        t.Set(tasks, "tasks", BuildTasks);
        t.Set(etickets, "etickets", BuildEtickets);
        t.Set(agenda, "agenda", BuildAgenda);
        return WithZoom(t);
    }

    // Every screen with a view zooms; the zoom comes after the builder so that it finds the view
    // and any canvas the builder already gave it.
    private static ScreenTable WithZoom(ScreenTable t)
    {
        foreach (var n in t.numbers.ToList())
        {
            var (name, build) = t.Get(n);
            t.Set(n, name, s =>
            {
                build(s);
                if (s.view is not null) thezoom.Attach(s);
            });
        }
        return t;
    }

    private static void BuildSignin(Screen s)
    {
        var view = new LoginView();
        s.view = view;
        var wait = WaitPanel.Attach(s);
        s.cloud.waitpanel = wait;
        s.Add(new login(view, s.cloud, wait, AppServices.screens!));
        s.Add(new updateversion(view.version));
    }

    private static void BuildMainMenu(Screen s)
    {
        var view = new MainMenuView();
        s.view = view;
        s.Add(new mainmenu(view, AppServices.screens!));
        // The printer panel's test print goes through the same link as the tickets.
        var pt = s.Add(new printticket { testprintbutton = view.testprintbutton, testprintresult = view.testprintresult });
        view.testprintbutton.Click += (_, _) => _ = pt.ontestprint();
    }

    private static void BuildReservations(Screen s)
    {
        var view = new ReservationsView();
        s.view = view;
        var wait = WaitPanel.Attach(s);
        s.cloud.waitpanel = wait;
        var dlg = dlgbox.Attach(s);
        var rl = s.Add(new reservelist(s.cloud));
        rl.view.IsVisible = false;
        view.reservationsobj.Child = rl.view;
        var formview = new ReservePropsView();
        view.AddPanel(formview);
        var form = s.Add(new reserveprops(s.cloud, formview));
        rl.attacheditor(form, dlg);
        var scanview = new BoxOffice.Etickets.ScanEticketsView();
        view.AddPanel(scanview);
        var camera = s.Add(new QrCameraDecoder());
        form.scanetickets = s.Add(new BoxOffice.Etickets.scanetickets(form, scanview, dlg, camera));
        camera.decoded = form.scanetickets.coderead;
        var mr = s.Add(new mainresrvations(s.cloud, view, rl, dlg, s, AppServices.screens!));
        // One payment panel per screen, shown and hidden, opened by the list.
        var pap = printandpay.Attach(s);
        pap.RL = rl;
        pap.scanetickets = form.scanetickets;
        mr.printandpay = pap.view;
        rl.PaymentRequested += pap.open;
        var props = mainshowprops.Attach(s);
        mr.showprops = props;
        mr.showpropsobj = props.view;
        s.Add(new DropdownAutoResize(view.showdd));
        s.Add(new DropdownAutoResize(view.predefshowname));
    }

    private static void BuildUsers(Screen s)
    {
        var view = new MainPeopleView();
        s.view = view;
        s.cloud.waitpanel = WaitPanel.Attach(s);
        var dlg = dlgbox.Attach(s);
        var props = userprops.Attach(s, dlg, view.users);
        s.Add(new mainpeople(view, props, dlg, s.cloud, AppServices.screens!));
    }

    private static void BuildTools(Screen s)
    {
        // No wait panel: it would cover the stop button while a check fetches its list.
        var view = new Admin.Tools.ToolsView();
        s.view = view;
        s.Add(new Admin.Tools.tools(view, s.cloud, AppServices.screens!));
    }

    private static void BuildPlanning(Screen s)
    {
        var view = new PlanningView();
        s.view = view;
        // The screen's own canvas, made here so that the planning can fit it to the orientation;
        // the zoom takes it over when it is attached.
        var canvas = new ScaledCanvas(s.root, thezoom.screenreference);
        var wait = WaitPanel.Attach(s);
        s.cloud.waitpanel = wait;
        var picker = dtpicker.Attach(s);
        var plan = s.Add(new theplaning(view, s.cloud, AppServices.screens!));
        s.Add(new mainplanning(view, s.cloud, plan, picker, canvas, s, AppServices.screens!));
    }

    private static void BuildCompanies(Screen s)
    {
        var view = new CompaniesView();
        s.view = view;
        s.cloud.waitpanel = WaitPanel.Attach(s);
        var dlg = dlgbox.Attach(s);
        var form = compagnieprops.Attach(s, dlg, view.compagnies);
        s.Add(new maincompagnies(view, s.cloud, form, dlg, AppServices.screens));
    }

    private static void BuildTasks(Screen s)
    {
        var view = new TasksView();
        s.view = view;
        s.cloud.waitpanel = WaitPanel.Attach(s);
        var dlg = dlgbox.Attach(s);
        s.Add(new maintasks(view, s.cloud, dlg, AppServices.screens));
    }

    private static void BuildAgenda(Screen s)
    {
        var view = new AgendaView();
        s.view = view;
        var wait = WaitPanel.Attach(s);
        s.cloud.waitpanel = wait;
        // The controller first: it sets the calendar to today before the calendar starts.
        s.Add(new theagenda(view, s.cloud, wait, AppServices.screens!));
        s.Add(view.calendar);
        s.Add(view.dddate);
        s.Add(view.repeatuntil);
    }

    private static void BuildEtickets(Screen s)
    {
        var view = new BoxOffice.Etickets.EticketsView();
        s.view = view;
        var wait = WaitPanel.Attach(s);
        var dlg = dlgbox.Attach(s);
        s.Add(new BoxOffice.Etickets.eticket(view, dlg, wait, AppServices.screens));
    }

    private static void BuildReports(Screen s)
    {
        var view = new Reports.ReportsView();
        s.view = view;
        var viewer = s.Add(new Reports.stats2ux());
        s.Add(new Reports.stats2(view, s.cloud, viewer, AppServices.screens!));
    }

    private static void BuildStatistics(Screen s)
    {
        var view = new StatsDashboardView();
        s.view = view;
        var wait = WaitPanel.Attach(s);
        s.cloud.waitpanel = wait;
        var dlg = dlgbox.Attach(s);
        var ms = s.Add(new mainstats(s.cloud, wait));
        var msn = s.Add(new mainstatsnewv2(view, s.cloud, dlg, ms, AppServices.screens));
        ScreenOverlay.Of(s).AddBelow(msn.quotacanvas);
        AttachList(view, ms);
        AttachChecklist(s, ms, msn, dlg);
    }

    // The checklist's panels lie over the dashboard, under its dialog and wait panel.
    private static void AttachChecklist(Screen s, mainstats ms, mainstatsnewv2 msn, dlgbox dlg)
    {
        var editor = new ChecklistEditorView();
        var chooser = new ModelChooserView();
        var send = new SendCheckView();
        var overlay = ScreenOverlay.Of(s);
        // Each goes in under the ones before it: the message panel stays on top of the editor.
        overlay.AddBelow(send);
        overlay.AddBelow(editor);
        overlay.AddBelow(chooser);
        // The three panels scale on the screen's own reference canvas.
        thezoom.Attach(s, new ScaledCanvas(editor.canvas, thezoom.screenreference),
            new ScaledCanvas(chooser.canvas, thezoom.screenreference), new ScaledCanvas(send.canvas, thezoom.screenreference));
        ms.AttachPanels(editor, chooser, send, dlg);
        editor.resetbutton.Click += (_, _) => msn.onresetstatus();
    }

    // The list lies over the dashboard, under the dialog and the wait panel; the dashboard's title
    // bar shows it and the list's own button shows the dashboard again, which runs under it.
    private static void AttachList(StatsDashboardView view, mainstats ms)
    {
        var list = new StatsListView();
        list.Cover(view.Children[0]);
        view.Children.Insert(1, list);
        ms.AttachList(list, AppServices.screens);
        view.titlebar.tools.Children.Add(Ui.Button("listbutton", "Liste", click: () => list.Show(true)));
    }

    private static void BuildScanning(Screen s)
    {
        var view = new MainScanView();
        s.view = view;
        s.cloud.waitpanel = WaitPanel.Attach(s);
        var dlg = dlgbox.Attach(s);
        s.Add(new requestwebcamaccess { debug3 = view.debug3 });
        var camera = s.Add(new QrCameraDecoder());
        var scan = s.Add(new mainscan(view, s.cloud, dlg, AppServices.screens!) { qdt = camera });
        camera.decoded = scan.coderead;
    }
}

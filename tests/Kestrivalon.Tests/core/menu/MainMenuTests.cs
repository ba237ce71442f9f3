/*
 * Covers the main menu: which buttons a user's rights show, the redirect to the reports screen,
 * the printer panel and the word matching in checkstatus. The menu tests reset login's static
 * state and set the rights they need before loading the screen, then look for controls by name in
 * the window's visual tree. The printer tests pass a port through BuildSettings, so a test print
 * goes to a loopback listener or to a closed port.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.BoxOffice.Printing;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Tests.BoxOffice.Printing;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Core.Signin;

public sealed class MainMenuTests
{
    /// <summary>
    /// The menu test looks for these names and no others, so a new button must be added here to be
    /// checked at all.
    /// </summary>
    private static readonly string[] allbuttons =
        ["reservbutton", "userbutton", "companiesbutton", "planbutton", "taskbutton", "agendabutton", "statsbutton", "stats2button", "maintbutton", "eticketsbutton", "scanbutton", "setupbutton", "homebutton"];

    /// <summary>
    /// Each row gives the rights, the owner and the buttons expected. Rights add up:
    /// "RRESA;STATS;CASHIER" shows the buttons of RRESA and of STATS, and CASHIER adds none. Owner
    /// 3 loses eticketsbutton where owner 1 has it, under both ALL and STATS2. Matching is exact,
    /// so " ALL" and "all" give no more than null does: the agenda, setup and home buttons.
    /// </summary>
    public static TheoryData<string?, int, string[]> Rights => new()
    {
        { "ALL", 1, allbuttons },
        { "ALL", 3, allbuttons.Where(b => b != "eticketsbutton").ToArray() },
        { "RRESA", 1, ["reservbutton", "scanbutton", "agendabutton", "setupbutton", "homebutton"] },
        { "ARESA", 1, ["reservbutton", "scanbutton", "agendabutton", "setupbutton", "homebutton"] },
        { "ASHOW;", 1, ["reservbutton", "companiesbutton", "planbutton", "taskbutton", "agendabutton", "setupbutton", "homebutton"] },
        { "STATS", 1, ["statsbutton", "agendabutton", "setupbutton", "homebutton"] },
        { "STATS2", 3, ["stats2button", "maintbutton", "agendabutton", "setupbutton", "homebutton"] },
        { "STATS2", 1, ["stats2button", "maintbutton", "eticketsbutton", "agendabutton", "setupbutton", "homebutton"] },
        { "RRESA;STATS;CASHIER", 1, ["reservbutton", "scanbutton", "statsbutton", "agendabutton", "setupbutton", "homebutton"] },
        { " ALL", 1, ["agendabutton", "setupbutton", "homebutton"] },
        { "all", 1, ["agendabutton", "setupbutton", "homebutton"] },
        { null, 1, ["agendabutton", "setupbutton", "homebutton"] },
    };

    [AvaloniaTheory]
    [MemberData(nameof(Rights))]
    public void The_menu_shows_only_the_buttons_the_rights_allow(string? rights, int owner, string[] shown)
    {
        using var app = new TestApp();
        login.ResetSignedInState();
        login.loginstatus = rights;
        login.loginowner = owner;
        app.screens.load(ScreenCatalog.mainmenu);
        app.Frame(2);
        var visible = allbuttons.Where(b => app.window.GetVisualDescendantsNamed<Button>(b).Any()).ToArray();
        // Both sides are sorted, so the test checks which buttons are there and not their order on
        // screen.
        Assert.Equal(shown.Order(), visible.Order());
    }

    [AvaloniaFact]
    public void A_sacem_user_lands_on_the_reports_screen()
    {
        using var app = new TestApp();
        login.ResetSignedInState();
        // SACEM wins even beside ALL, which alone would stay on the menu.
        login.loginstatus = "ALL;SACEM";
        app.screens.load(ScreenCatalog.mainmenu);
        app.Frame(2);
        Assert.Equal(ScreenCatalog.reports, app.screens.current!.number);
    }

    [AvaloniaFact]
    public void The_printer_panel_stores_mode_and_address_on_the_device()
    {
        using var app = new TestApp();
        login.ResetSignedInState();
        app.screens.load(ScreenCatalog.mainmenu);
        app.Frame();
        app.Click("setupbutton");
        Assert.True(app.settings.HasKey("printeripaddress"));
        // Opening the panel already stores an empty address. The "absent" default tells a stored
        // empty string from a missing key.
        Assert.Equal("", app.settings.GetString("printeripaddress", "absent"));
        app.Type("printeripaddressif", "192.168.1.50");
        Assert.Equal("192.168.1.50", app.settings.GetString("printeripaddress"));
        app.Find<ComboBox>("printermode").SelectedIndex = 1;
        app.Frame();
        Assert.Equal(1, app.settings.GetInt("printermode"));
        // Mode 1 turns printing off, and the address field then leaves the visual tree.
        Assert.False(app.window.GetVisualDescendantsNamed<TextBox>("printeripaddressif").Any());
        app.Capture("mainmenu-printer-panel");
        app.Click("closesetup");
        Assert.False(app.window.GetVisualDescendantsNamed<Border>("setuppanel").Any());
    }

    [AvaloniaFact]
    public void The_printer_panel_test_print_reaches_the_printer_at_the_typed_address()
    {
        // Declared before the app, so it is disposed after it and the printer outlives any
        // connection the app still holds.
        using var printer = new LoopbackPrinter();
        using var app = new TestApp(new BuildSettings(new Dictionary<string, string>
        {
            [printticket.portsetting] = printer.port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));
        login.ResetSignedInState();
        app.screens.load(ScreenCatalog.mainmenu);
        app.Frame();
        app.Click("setupbutton");
        app.Type("printeripaddressif", "127.0.0.1");
        app.Click("testprintbutton");

        // The printer must receive exactly the text, a line feed and the stored logo command, with
        // nothing before or after.
        Assert.Equal([.. "Test\n"u8, .. printticket.storedlogo], printer.Link(0));
        // One connection in all: the test print must not connect twice.
        Assert.Equal(1, printer.accepted);
        Assert.Equal("Test envoyé à l'imprimante", app.Find<TextBlock>("testprintresult").Text);
    }

    [AvaloniaFact]
    public void The_printer_panel_test_print_says_why_it_did_not_go()
    {
        // A port that was just free: nothing listens there.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Starting on port 0 makes the system pick a free port; stopping then closes it, so a
        // connection there is refused.
        listener.Start();
        var closed = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var app = new TestApp(new BuildSettings(new Dictionary<string, string>
        {
            [printticket.portsetting] = closed.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));
        login.ResetSignedInState();
        app.screens.load(ScreenCatalog.mainmenu);
        app.Frame();
        app.Click("setupbutton");
        // Read afresh after each click, since the three attempts write to the same text block.
        string Result() => app.Find<TextBlock>("testprintresult").Text ?? "";

        app.Type("printeripaddressif", "127.0.0.1");
        app.Click("testprintbutton");
        Assert.Equal("Le test n'a pas été envoyé : l'imprimante 127.0.0.1:" + closed + " refuse la connexion (imprimante éteinte ou mauvaise adresse)", Result());

        // A host name is turned down by the address check, with a message of its own and no
        // mention of a connection.
        app.Find<TextBox>("printeripaddressif").Text = "imprimante";
        app.Frame();
        app.Click("testprintbutton");
        Assert.Equal("Le test n'a pas été envoyé : l'adresse IP de l'imprimante « imprimante » n'est pas une adresse IPv4", Result());

        // The bad address is still stored at this point, so the message also shows that the mode
        // is checked before the address.
        app.Find<ComboBox>("printermode").SelectedIndex = 1;
        app.Frame();
        app.Click("testprintbutton");
        Assert.Equal("Impression désactivée (« Pas d'impression ») : aucun test envoyé", Result());
    }

    /// <summary>
    /// One wanted word found among the ";"-separated words is enough. "ASHOW" does not match
    /// "XSHOW", and case counts. The trailing separator in "ASHOW;" leaves an empty word, which is
    /// why a wanted "" matches there. A null on either side gives false.
    /// </summary>
    public static TheoryData<string?, string[]?, bool> Checks => new()
    {
        { "RRESA;ASHOW", ["ASHOW"], true },
        { "RRESA;ASHOW", ["XSHOW", "ALL"], false },
        { "ASHOW;", [""], true },
        { "ALL", ["all"], false },
        { null, ["ALL"], false },
        { "ALL", null, false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Checkstatus_matches_whole_words_exactly(string? status, string[]? wanted, bool expected) =>
        Assert.Equal(expected, vcloud.checkstatus(status, wanted));
}

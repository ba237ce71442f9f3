/*
 * Builds the whole surroundings of an e-ticket test and drives the screen as a user would. Open
 * starts and seeds the servers, fills in the settings, creates the app, sets the signed-in user
 * and loads the screen, in that order; Dispose takes it all down again. Between the two, tests
 * reach the screen through et and dlg, act with ClickOn and Retype, and read the outcome from the
 * rows, the dialogs or the gateway's statements. The login fields and Email.options are static, so
 * two rigs must not be open at the same time.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Etickets;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Tests.Core.Messaging;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

/// <summary>
/// The register opened for a member of staff of owner 1 against a loopback gateway (and, when
/// asked, a loopback mail server), with the helpers its tests share.
/// </summary>
internal sealed class EticketRig : IDisposable
{
    public const string mailuser = "billetterie@venue.test";
    public const string mailpassword = "qwertyuiopasdfgh";
    public const string page = "https://etickets.test/zv/xyz/etickets3.php";
    public const string signature = "<p>L'équipe</p><p>1 rue Neuve</p>";

    /// <summary>
    /// Set only when a mail server was asked for; the rig owns it and disposes it last.
    /// </summary>
    private readonly TestCertificates? _certs;

    private EticketRig(LoopbackSqlGateway gateway, BackendHost host, TestApp app, LoopbackSmtpServer? smtp, TestCertificates? certs)
    {
        this.gateway = gateway;
        this.host = host;
        this.app = app;
        this.smtp = smtp;
        _certs = certs;
    }

    public LoopbackSqlGateway gateway { get; }
    public BackendHost host { get; }
    public TestApp app { get; }
    public LoopbackSmtpServer? smtp { get; }

    /// <summary>
    /// Looked up on each access, so after a screen is loaded again this gives the new instance. A
    /// test that keeps the result in a variable goes on holding the old one.
    /// </summary>
    public eticket et => app.screens.current!.Find<eticket>()!;
    public dlgbox dlg => app.screens.current!.Find<dlgbox>()!;

    /// <summary>The gateway with its rows (set up by <paramref name="seed"/>), the register opened and its list loaded.</summary>
    public static EticketRig Open(Action<LoopbackSqlGateway>? seed = null, bool mail = false, int timeoutms = 5000, bool waitload = true)
    {
        var gateway = LoopbackSqlGateway.Start();
        // Seeding comes before the screen is loaded, so its first query already meets the rows, or
        // a fault function set by the seed.
        seed?.Invoke(gateway);
        var host = BackendHost.Start();
        host.build.Set(eticket.endpointsetting, gateway.endpoint);
        host.build.Set(eticket.timeoutsetting, timeoutms.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.build.Set(eticket.pagesetting, page);
        host.build.Set(eticket.signaturesetting, signature);
        host.build.Set(eticket.fromsetting, mailuser);
        host.build.Set(SmtpAccount.hostsetting, "localhost");
        host.build.Set(SmtpAccount.usersetting, mailuser);
        host.build.Set(SmtpAccount.passwordsetting, mailpassword);
        LoopbackSmtpServer? smtp = null;
        TestCertificates? certs = null;
        if (mail)
        {
            certs = new TestCertificates();
            smtp = new LoopbackSmtpServer(certs.Server(), mailuser, mailpassword);
            // The server's certificate comes from a test authority, which the client accepts only
            // because its roots are passed along here.
            Email.options = new SmtpOptions { port = smtp.port, extraroots = certs.roots, timeout = TimeSpan.FromSeconds(20) };
        }
        else
        {
            // Nothing listens there: a mail fails at once.
            Email.options = new SmtpOptions { port = LoopbackSmtpServer.FreePort(), timeout = TimeSpan.FromSeconds(5) };
        }
        var app = new TestApp(host.build);
        host.Point();
        // Stands in for a sign-in; the screen is then loaded directly instead of through the menu.
        login.loginid = 1;
        login.loginowner = 1;
        login.loginstatus = "ALL";
        var rig = new EticketRig(gateway, host, app, smtp, certs);
        app.screens.load(ScreenCatalog.etickets);
        app.Frame();
        if (waitload) rig.WaitLoad();
        return rig;
    }

    public void WaitLoad()
    {
        // A hidden wait panel counts only once the screen has started, because before that it says
        // nothing about the list. The wait also ends when loading fails, as the panel is hidden
        // then too.
        app.FramesUntil(() => app.screens.current?.Find<eticket>() is { } e && e.started && !e.waitpanel!.IsVisible, what: "list loaded");
        app.Frame(2);
    }

    /// <summary>The realised row control of a listed e-ticket: rows have controls only once scrolled into view.</summary>
    public eticketslistref Row(uint id) => RowOf(et.rows.Single(r => r.id == id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Showing a row may scroll the list to it, so asking for a row control can move the scroll
    /// offset.
    /// </summary>
    public eticketslistref RowOf(EticketRow row) => et.ShowRow(row) ?? throw new InvalidOperationException(row.id + " has no row control");

    public string[] Ids() => et.rows.Select(r => r.id).ToArray();

    /// <summary>Clicks this very control (rows repeat their buttons' names) with the mouse, at its centre.</summary>
    public void ClickOn(Control target)
    {
        // A frame runs first so that the bounds used for the centre are those of the current
        // layout.
        app.Frame();
        var centre = target.TranslatePoint(new Point(target.Bounds.Width / 2, target.Bounds.Height / 2), app.window)
                     ?? throw new InvalidOperationException($"{target.Name} is not in the window");
        app.window.MouseMove(centre);
        app.window.MouseDown(centre, MouseButton.Left);
        app.window.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }

    public void Retype(string name, string text)
    {
        // The box is emptied directly and the new text is then typed, so the screen sees the input
        // arrive as from a keyboard. An empty text just leaves the box empty.
        app.Find<TextBox>(name).Text = "";
        app.Frame();
        if (text.Length > 0) app.Type(name, text);
    }

    /// <summary>The error box's text, closed with its button; null when none is open.</summary>
    public string? TakeError()
    {
        // Null lets a test assert that no error was shown. Closing the box matters as well, so
        // that it is not still open at the next click.
        if (!dlg.errdlg.IsVisible) return null;
        var t = dlg.errdlgtxt.Text;
        app.Click("errok");
        return t;
    }

    public string? TakeOk()
    {
        if (!dlg.okdlg.IsVisible) return null;
        var t = dlg.okdlgtxt.Text;
        app.Click("okok");
        return t;
    }

    /// <summary>
    /// A copy of the statements so far, oldest first; the first is normally the query that loaded
    /// the list.
    /// </summary>
    public string[] Statements() => gateway.statements.ToArray();

    public void Dispose()
    {
        // The app goes first, so that no screen is still running when the servers it talks to
        // stop.
        app.Dispose();
        host.Dispose();
        gateway.Dispose();
        smtp?.Dispose();
        _certs?.Dispose();
        // Puts the static options back to their defaults, so that later tests do not mail to this
        // rig's port.
        Email.options = new SmtpOptions();
    }
}

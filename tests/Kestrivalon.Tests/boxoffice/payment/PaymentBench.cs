using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.VisualTree;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Tests.BoxOffice.Printing;
using Kestrivalon.Tests.Core.Messaging;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Payment;

/// <summary>
/// The payment panel on the test bench: the small test venue on a local back-end, the venue's shows,
/// rooms, users and a show's reservations loaded on the bench screen's client, a receipt printer
/// and, when asked, an SMTP server on loopback. French settings, the cashier of the main venue
/// signed in, the device clock fixed.
/// </summary>
internal sealed class PaymentBench : IDisposable
{
    public const string smtpaccount = "billetterie@tanneurs.test";
    public const string smtppassword = "smtp-test-password-1";
    public const string signature = "<p>L'équipe</p>";
    public static readonly DateTime clock = new(2025, 3, 14, 19, 42, 5);

    private readonly CultureScope _culture;
    private readonly TestCertificates? _certs;
    private readonly TimeProvider _oldclock = vcloud.clientclock;

    /// <param name="culture">The culture set before the app starts; null leaves the machine's.</param>
    public PaymentBench(Action<VenueData>? seed = null, bool smtp = false, int printermode = 0, int userid = 2, string? culture = "fr-FR")
    {
        _culture = culture is null ? CultureScope.Keep() : new CultureScope(culture);
        host = BackendHost.Start();
        venue = SmallVenue.Load().AttachTo(host.server);
        if (seed is not null) venue.Write(seed);
        printer = new LoopbackPrinter();
        host.build.Set("PrinterPort", printer.port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.build.Set("PrinterConnectTimeoutMs", "3000");
        if (smtp)
        {
            _certs = new TestCertificates();
            mail = new LoopbackSmtpServer(_certs.Server(), smtpaccount, smtppassword);
            Email.options = new SmtpOptions { port = mail.port, extraroots = _certs.roots, timeout = TimeSpan.FromSeconds(20) };
            host.build.Set(SmtpAccount.hostsetting, "127.0.0.1");
            host.build.Set(SmtpAccount.usersetting, smtpaccount);
            host.build.Set(SmtpAccount.passwordsetting, smtppassword);
            host.build.Set(printandpay.senderkey, smtpaccount);
            host.build.Set(printandpay.signaturekey, signature);
        }
        vcloud.clientclock = new ManualTimeProvider(clock);

        app = new TestApp(host.build);
        host.Point();
        app.settings.SetInt("printermode", printermode);
        app.settings.SetString("printeripaddress", "127.0.0.1");
        login.loginid = userid;
        login.loginowner = 1;
        login.loginstatus = "ALL";

        screen = app.Bench();
        Load(() => cloud.getshows(1), s => cloud.parseshows(s));
        Load(() => cloud.getrooms(1), s => cloud.parserooms(s));
        Load(() => cloud.getusers(1), s => cloud.parseusers(s));
        pap = printandpay.Attach(screen);
        dlg = screen.Find<dlgbox>()!;
        app.Frame();
    }

    public BackendHost host { get; }

    public Venue venue { get; }

    public LoopbackPrinter printer { get; }

    public LoopbackSmtpServer? mail { get; }

    public TestApp app { get; }

    public Screen screen { get; }

    public vcloud cloud => screen.cloud;

    public printandpay pap { get; }

    public dlgbox dlg { get; }

    /// <summary>The requests the back-end received with this command word, oldest first, as unscrambled texts.</summary>
    public List<string> Sent(string word) =>
        host.server.requests.Where(r => r.word == word).Select(r => r.text ?? "").ToList();

    /// <summary>Loads the show's reservations, then opens the panel on one of them and waits for its rows.</summary>
    public void Open(int reserveid, bool refund = false, int showid = 0)
    {
        if (showid == 0) showid = venue.Read(d => d.reserves.First(r => r.id == reserveid).showid);
        Load(() => cloud.getreserves(showid, 1), s => cloud.parsereserves(s, 0));
        pap.open(cloud.getshowposfromid(showid), cloud.getreserveposfromid(reserveid), refund);
        app.FramesUntil(() => pap.rowsready, what: "payment rows");
        // The refresh waits ten frames after the rows are built.
        app.Frame(printandpay.freezeframes + 1);
    }

    public vcloud.v_reserve reserve => pap.thereserve!;

    public ticketref Row(int number) => pap.rows[number - 1];

    public paymethodref Method(string title) => pap.pmrows.Single(m => m.title.Text == title);

    /// <summary>Clicks a control shown by the panel with the mouse, at its centre.</summary>
    public void Press(Control target)
    {
        // A user scrolls a row into sight before pressing it.
        target.BringIntoView();
        app.Frame();
        Assert.True(target.IsEffectivelyVisible, $"{target.Name} is not shown");
        var centre = target.TranslatePoint(new Point(target.Bounds.Width / 2, target.Bounds.Height / 2), app.window)
                     ?? throw new InvalidOperationException($"{target.Name} is not in the window");
        // Nothing drawn over it takes the click instead.
        var hit = app.window.InputHitTest(centre) as Visual;
        Assert.True(hit is not null && (hit == target || target.IsVisualAncestorOf(hit)), $"{target.Name} is covered at its centre");
        app.window.MouseMove(centre);
        app.window.MouseDown(centre, MouseButton.Left);
        app.window.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }

    /// <summary>Types an amount into a method row's field as a keyboard would.</summary>
    public void Type(paymethodref row, string text)
    {
        row.amount.Focus();
        row.amount.SelectAll();
        app.window.KeyTextInput(text);
        app.Frame();
    }

    /// <summary>Runs frames until the back-end has answered every request and the panel is idle.</summary>
    public void Settle() =>
        app.FramesUntil(() => !pap.operationinprogress && cloud.currequest == 0 && cloud.ingr5 == 0, what: "operation finished");

    public void Dispose()
    {
        app.Dispose();
        vcloud.clientclock = _oldclock;
        Email.options = new SmtpOptions();
        mail?.Dispose();
        _certs?.Dispose();
        printer.Dispose();
        host.Dispose();
        _culture.Dispose();
    }

    private void Load(Func<int> send, Action<string> parse)
    {
        var done = 0;
        vcloud._OnSuccess ok = null!;
        vcloud._OnError err = null!;
        ok = s =>
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            parse(s);
            done = 1;
        };
        err = s =>
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            done = -1;
        };
        cloud.OnSuccess += ok;
        cloud.OnError += err;
        app.FramesUntil(() => cloud.currequest == 0, what: "channel 1 idle");
        Assert.Equal(0, send());
        app.FramesUntil(() => done != 0, what: "load");
        Assert.Equal(1, done);
    }
}

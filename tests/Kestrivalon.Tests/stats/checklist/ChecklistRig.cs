using System.Net.Security;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Kestrivalon.App;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Stats;
using Kestrivalon.Tests.BoxOffice.Payment;
using Kestrivalon.Tests.Core.Messaging;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Stats;

/// <summary>
/// The statistics screen on a small venue, with a real SMTP server and an SMS API on loopback.
/// Le Cid (40): model 1, ten days ahead, a team of a paid actor with a phone, a volunteer stage
/// manager with an e-mail only and a flat-fee member without role. L'Avare (41): model 0, two
/// days past, its company has an e-mail, two reservations with printed tickets. Tartuffe (42):
/// no checklist.
/// </summary>
internal sealed class ChecklistRig : IDisposable
{
    /// <summary>Wednesday 11 March 2026, 15:00.</summary>
    public static readonly DateTime today = new(2026, 3, 11, 15, 0, 0);

    public const string mailuser = "suivi@tanneurs.test";
    public const string mailpassword = "abcdefghijklmnop";
    public const string team = "8:0:10:Comédien:0;9:3:0:Régisseur:0;10:1:200::0";

    private readonly TimeProvider _time = StatsTime.time;
    private readonly HttpTransport _http = AppServices.http;
    private readonly CultureScope _culture = new("fr-FR");
    private readonly TestCertificates _certs = new();
    private readonly System.Net.Sockets.TcpListener? _silent;

    public ChecklistRig(bool mailserver = true, Action<VenueData>? more = null)
    {
        StatsTime.time = new ManualTimeProvider(today);
        host = BackendHost.Start();
        venue = Venue.Parse("""{ "owners": [ { "id": 1, "name": "Théâtre des Lumières" } ] }""").AttachTo(host.server);
        var d0 = today.Date;
        venue.Write(d =>
        {
            d.rooms.Add(new VenueRoom { id = 2, owner = 1, name = "Grande salle", shortname = "GS", capacity = "Place:120" });
            d.users.Add(new VenueUser { id = 7, owner = 1, firstname = "Léa", lastname = "Caisse", email = "caisse@theatre.fr", status = "ALL;STATS" });
            d.users.Add(new VenueUser { id = 8, owner = 1, firstname = "Max", lastname = "Régie", email = "max@theatre.fr", phone = "0612345678" });
            d.users.Add(new VenueUser { id = 9, owner = 1, firstname = "Ana", lastname = "Durand", email = "ana@theatre.fr" });
            d.users.Add(new VenueUser { id = 10, owner = 1, firstname = "Paul", lastname = "Forfait" });
            d.companies.Add(new VenueCompany { id = 3, owner = 1, name = "Compagnie Harpagon", emailaddress = "harpagon@compagnie.test" });
            d.shows.Add(new VenueShow { id = 40, owner = 1, showname = "Les Misérables", room = 2, dt = d0.AddDays(10).AddHours(20.5), status = Checklist.model1, peoples = team });
            d.shows.Add(new VenueShow
            {
                id = 41, owner = 1, showname = "L'Avare", room = 2, company = 3, dt = d0.AddDays(-2).AddHours(20), status = Checklist.model0,
                prices = "Plein:24:0:0:0:FF0000;Réduit:12:0:0:0:00FF00", tva = "20", dauteur = 10, frais = 5,
            });
            d.shows.Add(new VenueShow { id = 42, owner = 1, showname = "Tartuffe", room = 2, dt = d0.AddDays(1).AddHours(21) });
            d.reserves.Add(new VenueReserve { id = 501, showid = 41, lastname = "Dupont", types = "0;0", printed = "11;12" });
            // Another show's tickets stay out of L'Avare's figures.
            d.reserves.Add(new VenueReserve { id = 502, showid = 42, lastname = "Martin", types = "0", printed = "13" });
            more?.Invoke(d);
        });
        if (mailserver)
        {
            smtp = new LoopbackSmtpServer(_certs.Server(), mailuser, mailpassword);
            Email.options = new SmtpOptions { port = smtp.port, extraroots = _certs.roots, timeout = TimeSpan.FromSeconds(20) };
        }
        else
        {
            // A server that takes the connection and never answers: the send runs to its time-out.
            _silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            _silent.Start();
            Email.options = new SmtpOptions { port = ((System.Net.IPEndPoint)_silent.LocalEndpoint).Port, timeout = TimeSpan.FromSeconds(1) };
        }
        Task.Run(() => sms.StartAsync(_certs.Server())).GetAwaiter().GetResult();
        host.build.Set(SmtpAccount.hostsetting, "localhost");
        host.build.Set(SmtpAccount.usersetting, mailuser);
        host.build.Set(SmtpAccount.passwordsetting, mailpassword);
        host.build.Set("SmtpFrom", "billetterie@tanneurs.test");
        host.build.Set(smssender.hostsetting, sms.host);
        host.build.Set(smssender.servicesetting, "sms-test-1");
        host.build.Set(smssender.applicationkeysetting, "0123456789abcdef");
        host.build.Set(smssender.applicationsecretsetting, "fedcba9876543210fedcba9876543210");
        host.build.Set(smssender.consumerkeysetting, "00112233445566778899aabbccddeeff");
        smssender.sendsmserror = "";
        app = new TestApp(host.build);
        AppServices.http = new HttpTransport(new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, c, chain, errors) => CertificateTrust.Validate(_certs.roots, c, chain, errors),
            },
        });
        host.Point();
        login.loginid = 7;
        login.loginowner = 1;
        login.loginemail = "caisse@theatre.fr";
        login.loginstatus = "ALL;STATS";
        statshandoff.pleaserefresh = false;
        statshandoff.editshowid = -1;
        Kestrivalon.Core.Shell.thezoom.zoomchanged = false;
        app.screens.load(ScreenCatalog.statistics);
        Loaded();
    }

    public BackendHost host { get; }
    public Venue venue { get; }
    public TestApp app { get; }
    public LoopbackSmtpServer? smtp { get; }
    public LoopbackSmsApi sms { get; } = new();

    /// <summary>Bounds the e-mail exchange (the loopback server and its CA kept).</summary>
    public void MailTimeout(TimeSpan timeout) =>
        Email.options = new SmtpOptions { port = smtp!.port, extraroots = _certs.roots, timeout = timeout };

    public mainstatsnewv2 msn => app.screens.top!.Find<mainstatsnewv2>()!;
    public mainstats ms => app.screens.top!.Find<mainstats>()!;

    /// <summary>Waits for the lists and figures, with no reload asked and none running.</summary>
    public void Loaded() =>
        app.FramesUntil(() => msn.showliststat == 2 && msn.resaliststat == 2 && !statshandoff.pleaserefresh, what: "dashboard loaded");

    /// <summary>Asks the dashboard to reload and waits for the new tiles.</summary>
    public void Reload()
    {
        statshandoff.pleaserefresh = true;
        app.FramesUntil(() => msn.showliststat != 2, what: "reload started");
        Loaded();
    }

    public oneshowitemref Tile(string name) => msn.tiles.Single(t => t.showname.Text == name);

    /// <summary>The tile while one is shown; null while the lines are being rebuilt.</summary>
    public oneshowitemref? TileOrNone(string name) => msn.tiles.SingleOrDefault(t => t.showname.Text == name);

    public string Stored(int showid) => venue.Read(d => d.shows.Single(s => s.id == showid).status);

    /// <summary>Brings a control into view and clicks it with the mouse.</summary>
    public void Press(Control target)
    {
        target.BringIntoView();
        app.Frame(2);
        Assert.True(target.IsEffectivelyVisible && target.IsEffectivelyEnabled, $"{target.Name} cannot be pressed");
        var centre = target.TranslatePoint(new Point(target.Bounds.Width / 2, target.Bounds.Height / 2), app.window)
                     ?? throw new InvalidOperationException("not in the window");
        app.window.MouseMove(centre);
        app.window.MouseDown(centre, MouseButton.Left);
        app.window.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }

    /// <summary>Opens a show's checklist from its tile's button.</summary>
    public void OpenChecklist(string name) => Press(Tile(name).view.editstatbutton);

    /// <summary>Waits until no request is in flight and the wait panel is down.</summary>
    public void Settle() =>
        app.FramesUntil(() => ms.saving == 0 && ms.cloud.currequest == 0 && ms.cloud.ingr4 == 0 && !ms.sending, what: "settled");

    public void Dispose()
    {
        app.Dispose();
        Task.Run(() => sms.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        smtp?.Dispose();
        _silent?.Stop();
        host.Dispose();
        _certs.Dispose();
        Email.options = new SmtpOptions();
        AppServices.http = _http;
        StatsTime.time = _time;
        statshandoff.pleaserefresh = false;
        statshandoff.editshowid = -1;
        smssender.sendsmserror = "";
        _culture.Dispose();
    }
}

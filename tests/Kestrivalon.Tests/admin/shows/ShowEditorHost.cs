using System.Globalization;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Media;
using Kestrivalon.Admin.Shows;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin.Shows;

/// <summary>
/// The show editor on the test bench, hosted as the reservations screen hosts it: the show
/// list loaded, ISSHOWLOCKED asked before an edit, the editor opened on the cached record, and
/// after OnOk the show sent with UPDATESHOW4 or ADDSHOW3. The back-end is the local venue on
/// the frame clock, holding owner 1's rooms, companies, users and show 42; user 7 is signed in.
/// </summary>
internal sealed class ShowEditorHost : IDisposable
{
    public const int user = 7;
    public const int owner = 1;
    public const int showid = 42;

    private readonly BackendHost _backend;
    private int _usersloads;

    public ShowEditorHost(Action<BuildSettings>? settings = null)
    {
        _backend = BackendHost.Start();
        var build = _backend.build;
        build.Set(vcloud.productionhostkey, "billetterie.example");
        settings?.Invoke(build);
        app = new TestApp(build);
        login.loginid = user;
        login.loginowner = owner;
        login.loginemail = "marie@lumavert.example";
        login.loginstatus = "ALL";
        venue = SmallVenue.Load(new ShowEditorClock(app.clock, new DateTime(2026, 3, 1, 10, 0, 0))).AttachTo(_backend.server);
        venue.Write(Seed);
        screen = app.Bench();
        _backend.Point();
        screen.cloud.waitpanel = WaitPanel.Attach(screen);
        reservationsview = new Border { Name = "reservationsview", Background = Brushes.Beige };
        ((Panel)screen.view!).Children.Add(reservationsview);
        editor = mainshowprops.Attach(screen);
        editor.reservationsobj = reservationsview;
        dlg = screen.Find<dlgbox>()!;
        app.Frame();
    }

    public TestApp app { get; }

    public Venue venue { get; }

    public Screen screen { get; }

    public vcloud cloud => screen.cloud;

    public mainshowprops editor { get; }

    public dlgbox dlg { get; }

    public Border reservationsview { get; }

    public LocalBackendServer server => _backend.server;

    /// <summary>Events the host received, in order: "ok", "cancel".</summary>
    public List<string> events { get; } = new();

    /// <summary>The box the host would show when another user edits the show; null when the editor opened.</summary>
    public string? lockedbox;

    /// <summary>The last save's outcome: null while none was answered, else "ok:" or "error:" and the reply.</summary>
    public string? saved;

    /// <summary>The tariff list the editor reported as the previous one on the last OK.</summary>
    public string? oldprices;

    public IEnumerable<LoggedRequest> Sent(string word) => server.requests.Where(r => r.word == word);

    /// <summary>The show as the back-end holds it now.</summary>
    public VenueShow Show(int id) => venue.Read(d => d.shows.First(s => s.id == id));

    /// <summary>The user holding the show's edit lock now, 0 when nobody does.</summary>
    public int Holder(int id) => venue.Read(d =>
    {
        var s = d.shows.First(x => x.id == id);
        return s.lockuserid != 0 && venue.clock.GetLocalNow().DateTime - s.lockdt <= venue.locktimeout ? s.lockuserid : 0;
    });

    /// <summary>The reservations screen's load chain: shows, rooms, users.</summary>
    public void LoadShows()
    {
        var done = false;
        Chain(() => cloud.getshows(owner), p => cloud.parseshows(p),
            () => Chain(() => cloud.getrooms(owner), p => cloud.parserooms(p),
                () => Chain(() => cloud.getusers(owner), p => cloud.parseusers(p), () => done = true)));
        app.FramesUntil(() => done, what: "show list loaded");
    }

    /// <summary>Edit: ISSHOWLOCKED first; the editor opens on the cached record unless another user holds it.</summary>
    public void Edit(int id = showid, bool paid = false)
    {
        lockedbox = null;
        var answered = false;
        vcloud._OnSuccess? ok = null;
        vcloud._OnError? err = null;
        ok = payload =>
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            answered = true;
            var parts = payload.Split(';');
            if (parts.Length < 3) return;
            var holder = int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) ? h : -1;
            var n = int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            if (holder != login.loginid && n <= 0 && parts[0].Length > 0)
            {
                var pos = cloud.getuserposfromid(holder);
                lockedbox = pos >= 0
                    ? "L'utilisateur " + cloud.v_users[pos].email + " est en train de modifier les propriétés de ce spectacle. L'accès aux propriétés sera autorisé dés que ces modifications seront terminées."
                    : "Les propriétés de ce spectacle esont en cours de modification. L'accès aux propriétés sera autorisé dés que ces modifications seront terminées.";
                return;
            }
            Open(cloud.v_shows[cloud.getshowposfromid(id)], creating: false, paid);
        };
        err = text =>
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            answered = true;
        };
        cloud.OnSuccess += ok;
        cloud.OnError += err;
        Assert.Equal(0, cloud.getshowlock(id, owner));
        app.FramesUntil(() => answered, what: "ISSHOWLOCKED answered");
    }

    /// <summary>Add: the editor keeps the record it showed last, with the normal price 14.</summary>
    public void Add()
    {
        editor.theshow.normalshowprice = 14;
        Open(editor.theshow, creating: true, paid: false);
    }

    public void Open(vcloud.v_show show, bool creating, bool paid)
    {
        editor.theshow = show;
        editor.iscreating = creating;
        editor.oneormorepaydres = paid;
        editor.addtvaprcbutton.IsVisible = !paid;
        editor.OnOk += OnEditorOk;
        editor.OnCancel += OnEditorCancel;
        _usersloads = Sent("GETPEOPLES3").Count();
        reservationsview.IsVisible = false;
        editor.view.IsVisible = true;
    }

    /// <summary>Runs frames until the editor has loaded its lists (the users come last).</summary>
    public void WaitLoaded() =>
        app.FramesUntil(() => Sent("GETPEOPLES3").Count() > _usersloads && cloud.currequest == 0 && !editor.pleasegetusers,
            what: "editor lists loaded");

    /// <summary>Replaces what the field holds by typing, as a keyboard would.</summary>
    public void Retype(TextBox box, string text)
    {
        box.Focus();
        app.Frame();
        box.SelectAll();
        if (text.Length == 0) box.Clear();
        else app.window.KeyTextInput(text);
        app.Frame();
    }

    /// <summary>Frames with a pause between them, long enough for a loopback reply to come if one was sent.</summary>
    public void Settle(int frames = 30, long ms = 16)
    {
        for (var i = 0; i < frames; i++)
        {
            app.Frame(1, ms);
            Thread.Sleep(3);
        }
    }

    /// <summary>Advances simulated time by whole seconds, a frame each, letting replies come between.</summary>
    public void Seconds(int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            app.Frame(1, 1000);
            app.FramesUntil(() => !editor.lockinflight, what: "lock answered");
        }
    }

    public void Dispose()
    {
        app.Dispose();
        _backend.Dispose();
        login.ResetSignedInState();
    }

    private void OnEditorOk()
    {
        events.Add("ok");
        editor.OnOk -= OnEditorOk;
        editor.OnCancel -= OnEditorCancel;
        oldprices = editor.oldprices;
        saved = null;
        var show = editor.theshow;
        var creating = editor.iscreating;
        vcloud._OnSuccess? ok = null;
        vcloud._OnError? err = null;
        ok = p =>
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            saved = "ok:" + p;
        };
        err = t =>
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            saved = "error:" + t;
        };
        cloud.OnSuccess += ok;
        cloud.OnError += err;
        var r = creating ? cloud.addshow(login.loginid, show, owner) : cloud.updateshow(owner, login.loginid, show);
        if (r != 0)
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            saved = "refused";
        }
    }

    private void OnEditorCancel()
    {
        events.Add("cancel");
        editor.OnOk -= OnEditorOk;
        editor.OnCancel -= OnEditorCancel;
    }

    private void Chain(Func<int> send, Action<string> parse, Action next)
    {
        vcloud._OnSuccess? ok = null;
        vcloud._OnError? err = null;
        ok = p =>
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            parse(p);
            next();
        };
        err = t =>
        {
            cloud.OnSuccess -= ok;
            cloud.OnError -= err;
            Assert.Fail("load failed: " + t);
        };
        cloud.OnSuccess += ok;
        cloud.OnError += err;
        Assert.Equal(0, send());
    }

    /// <summary>Owner 1: two rooms, two companies, seven users and show 42 with its team.</summary>
    private static void Seed(VenueData d)
    {
        d.rooms.Clear();
        d.users.Clear();
        d.companies.Clear();
        d.shows.Clear();
        d.reserves.Clear();
        d.rooms.Add(new VenueRoom { id = 2, name = "Grande salle", shortname = "GS", capacity = "Place:120", owner = owner });
        d.rooms.Add(new VenueRoom { id = 3, name = "Petite salle", shortname = "PS", capacity = "Place:40", owner = owner });
        d.rooms.Add(new VenueRoom { id = 9, name = "Salle d'ailleurs", shortname = "AI", owner = 2 });
        d.companies.Add(new VenueCompany { id = 4, name = "Les Tréteaux" });
        d.companies.Add(new VenueCompany { id = 5, name = "Compagnie du Rire" });
        d.users.Add(new VenueUser { id = 7, firstname = "Marie", lastname = "Vidal", email = "marie@lumavert.example", status = "ALL" });
        d.users.Add(new VenueUser { id = 9, firstname = "Paul", lastname = "Roche", email = "paul@lumavert.example", status = "ALL" });
        d.users.Add(new VenueUser { id = 11, firstname = "Ana", lastname = "Durand", status = "ACTOR", phone = "0612345678" });
        d.users.Add(new VenueUser { id = 12, firstname = "Léo", lastname = "Petit", status = "REGIS", phone = "+33698765432" });
        d.users.Add(new VenueUser { id = 13, firstname = "Inès", lastname = "Roux", status = "AUTHOR", phone = "0611111111" });
        d.users.Add(new VenueUser { id = 14, firstname = "Zoé", lastname = "Martin", status = "ACTOR", phone = "0622222222" });
        d.users.Add(new VenueUser { id = 15, firstname = "Max", lastname = "Blanc", status = "ACTOR", phone = "061234567" });
        d.shows.Add(new VenueShow
        {
            id = showid,
            showname = "L'Avare",
            company = 4,
            dt = new DateTime(2026, 3, 14, 20, 30, 0),
            room = 2,
            prices = "Plein:18.5:0:0:0:4278190335;Réduit:12:0:0:0:4278255360",
            tva = "5.5;20",
            dauteur = 12.5,
            frais = 150,
            shortdesc = "Molière",
            longdesc = "Une comédie",
            owner = owner,
            peoples = "11:0:10:Comédien:0;12:1:150:Régisseur:0",
            duree = 95,
            infoforticket = "Placement libre",
            capacity = "Place:120",
            status = "1;Contrat;A;30;0;",
            internalid = "AV-26",
            astpcnv = 3.5,
            normalshowprice = 18,
        });
    }
}

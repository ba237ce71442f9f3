using System.Text.Json;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;
using Kestrivalon.Tests.LocalBackend.Venues;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Admin;

/// <summary>
/// One administration screen opened for a signed-in member of staff against a venue on the
/// local back-end, with the helpers its tests share.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    private ScreenRig(BackendHost host, Venue venue, TestApp app)
    {
        this.host = host;
        this.venue = venue;
        this.app = app;
    }

    public BackendHost host { get; }

    public Venue venue { get; }

    public TestApp app { get; }

    public Screen screen => app.screens.current!;

    public vcloud cloud => screen.cloud;

    /// <summary>The venue (the demo one when none is given) behind the screen, the user signed in, the screen loaded and its first load done.</summary>
    public static ScreenRig Open(int number, string? venuejson = null, int user = 1, int owner = 1, string rights = "ALL",
        Action<LocalBackendServer>? before = null)
    {
        var host = BackendHost.Start();
        var clock = new ManualTimeProvider(VenueTexts.today);
        var venue = (venuejson is null ? SmallVenue.Load(clock) : Venue.Parse(venuejson, clock)).AttachTo(host.server);
        before?.Invoke(host.server);
        var app = new TestApp(host.build);
        host.Point();
        login.loginid = user;
        login.loginowner = owner;
        login.loginstatus = rights;
        var rig = new ScreenRig(host, venue, app);
        app.screens.load(number);
        rig.Settle();
        return rig;
    }

    /// <summary>The small test venue behind the sign-in screen; the member of staff signs in and reaches the main menu.</summary>
    public static ScreenRig SignIn(string id, string password)
    {
        var host = BackendHost.Start();
        var venue = SmallVenue.Load(new ManualTimeProvider(VenueTexts.today)).AttachTo(host.server);
        var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        app.Type("id", id);
        app.Type("password", password);
        app.Click("loginbutton");
        app.FramesUntil(() => app.screens.current!.number == Kestrivalon.App.ScreenCatalog.mainmenu, what: "main menu");
        app.Frame(2);
        return new ScreenRig(host, venue, app);
    }

    /// <summary>A venue file's text from plain objects (owners 1 and 2 unless given).</summary>
    public static string Json(object? users = null, object? companies = null, object? tasks = null, object? owners = null) =>
        JsonSerializer.Serialize(new
        {
            pwmask = "0x1F",
            owners = owners ?? new object[] { new { id = 1, name = "Café-théâtre des Tanneurs" }, new { id = 2, name = "Compagnie du Quai" } },
            users = users ?? new object[] { new { id = 1, owner = 1, firstname = "Claire", lastname = "Martin", status = "ALL", owners = "1;2" } },
            companies = companies ?? Array.Empty<object>(),
            tasks = tasks ?? Array.Empty<object>(),
        });

    /// <summary>Runs frames until the screen's channel 1 is idle (and the extra condition holds), then lets it draw.</summary>
    public void Settle(Func<bool>? more = null)
    {
        app.Frame();
        app.FramesUntil(() => cloud.inGR == 0 && cloud.currequest == 0 && (more?.Invoke() ?? true), what: "channel 1 idle");
        app.Frame(2);
    }

    /// <summary>Clicks this very control (rows repeat their buttons' names) with the mouse, at its centre.</summary>
    public void ClickOn(Control target)
    {
        app.Frame();
        var centre = target.TranslatePoint(new Point(target.Bounds.Width / 2, target.Bounds.Height / 2), app.window)
                     ?? throw new InvalidOperationException($"{target.Name} is not in the window");
        app.window.MouseMove(centre);
        app.window.MouseDown(centre, MouseButton.Left);
        app.window.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }

    /// <summary>Empties a field and types into it as a keyboard would.</summary>
    public void Retype(string name, string text)
    {
        app.Find<TextBox>(name).Text = "";
        app.Frame();
        if (text.Length > 0) app.Type(name, text);
    }

    public bool Shown(string name) => app.window.GetVisualDescendantsNamed<Control>(name).Any();

    /// <summary>The command texts the back-end received with this word, in order.</summary>
    public string[] Sent(string word) => host.server.requests.Where(r => r.word == word).Select(r => r.text ?? "").ToArray();

    public void Dispose()
    {
        app.Dispose();
        host.Dispose();
    }
}

/*
 * Drives the sign-in screen in a headless Avalonia window and checks what the user sees, what the
 * static login fields hold, and what reaches the log, the settings file and the secret store.
 * Tests that send a request start a back-end with Venue, build a TestApp on host.build, call
 * host.Point, draw a frame and then type and click. Replies arrive while frames run, so results
 * are awaited with FramesUntil and read afterwards. The endpoint, login and AppServices.settings
 * are static state which tests replace directly, and a screen has to be loaded again to take up
 * replaced settings.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Kestrivalon.Tests.Core.Signin;

public sealed class SigninTests
{
    /// <summary>
    /// Divides the fields of a reply; fsep divides the values inside one field. The GETOWNERS reply
    /// is thus two records split by sep, with eight values in each split by fsep.
    /// </summary>
    private const string sep = "\u0001";
    private const string fsep = "\u0002";

    /// <summary>A back-end that knows one member of staff and two owners.</summary>
    private static BackendHost Venue(string rights = "ALL", int owner = 1)
    {
        var host = BackendHost.Start();
        // The nine fields matter by position: the first (7) becomes login.loginid, the second the
        // rights, and the last the owner number. Any other name or password, or fewer than two
        // arguments, gets the *ERR* reply that the screen shows as bad credentials.
        host.commands.Register("LOGIN", (args, _) =>
            args.Count >= 2 && args[0] == "caisse@theatre.fr" && args[1] == "B0nsoir'é"
                ? "*OKI*" + string.Join(sep, "7", rights, "2024-01-02 10:00:00", "2026-12-01 18:30:00", "0001-01-01 00:00:00", "", "", "", owner.ToString())
                : "*ERR*identifiants");
        // The first value of a record is the owner number and the fifth the name. With the default
        // owner 1 the menu has to pick "Théâtre des Lumières"; the second record is there so that
        // a wrong pick can be told apart.
        host.commands.Register("GETOWNERS", (_, _) =>
            "*OKI*" + string.Join(sep,
                string.Join(fsep, "1", "4", "", "", "Théâtre des Lumières", "", "", ""),
                string.Join(fsep, "3", "0", "", "", "Compagnie du Sud", "", "", "")));
        return host;
    }

    /// <summary>
    /// Returns straight after the click, before the reply has been handled, so callers must run
    /// frames until the outcome shows.
    /// </summary>
    private static void SignIn(TestApp app, string name, string pw)
    {
        app.Type("id", name);
        app.Type("password", pw);
        app.Click("loginbutton");
    }

    [AvaloniaFact]
    public void A_good_sign_in_reaches_the_menu_with_the_owner_name()
    {
        using var host = Venue();
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        SignIn(app, "caisse@theatre.fr", "B0nsoir'é");
        app.FramesUntil(() => app.screens.current!.number == ScreenCatalog.mainmenu, what: "main menu");
        // The wait above ends as soon as the screen number changes, so two more frames run before
        // the owner name is read.
        app.Frame(2);
        Assert.Equal("Théâtre des Lumières", app.Find<TextBlock>("ownername").Text);
        // 7, 1 and "ALL" come from the reply, while the e-mail is the name that was typed, as the
        // reply does not carry it.
        Assert.Equal((7, 1, "ALL", "caisse@theatre.fr"), (login.loginid, login.loginowner, login.loginstatus, login.loginemail));
        // With the blank fields of this reply, rooms is a list of one empty string, not null and
        // not an empty list; a length of one does not prove there is a room.
        Assert.Equal([""], login.rooms!);
        // Searches for the plain letters and digits at the start of the password, so escaping of
        // the apostrophe or the é could not hide a match.
        Assert.False(app.log.Contains("B0nsoir"));
        app.Capture("mainmenu-all");
    }

    [AvaloniaFact]
    public void Return_signs_in_and_tab_moves_between_the_two_fields()
    {
        using var host = Venue();
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        app.Type("id", "caisse@theatre.fr");
        app.window.KeyPress(Key.Tab, RawInputModifiers.None, PhysicalKey.Tab, null);
        app.Frame();
        Assert.True(app.Find<TextBox>("password").IsFocused);
        // Text input goes to whatever has the focus, so the password lands in its field only
        // because Tab moved there first.
        app.window.KeyTextInput("B0nsoir'é");
        app.window.KeyPress(Key.Tab, RawInputModifiers.None, PhysicalKey.Tab, null);
        app.Frame();
        Assert.True(app.Find<TextBox>("id").IsFocused);
        // The second Tab has wrapped round to the id field, so this shows that Return signs in
        // from there, not just from the last field.
        app.window.KeyPress(Key.Enter, RawInputModifiers.None, PhysicalKey.Enter, null);
        app.FramesUntil(() => app.screens.current!.number == ScreenCatalog.mainmenu, what: "main menu");
    }

    [AvaloniaFact]
    public void A_wrong_password_shows_bad_credentials_and_an_unreachable_server_no_connection()
    {
        using var host = Venue();
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        SignIn(app, "caisse@theatre.fr", "faux");
        app.FramesUntil(() => app.Shown("badcredential"), what: "bad credentials");
        Assert.Equal(ScreenCatalog.signin, app.screens.current!.number);
        // -1 is the login id when no one is signed in.
        Assert.Equal(-1, login.loginid);

        // Editing a field takes the old message away before any new attempt is made.
        app.Type("password", "x");
        Assert.False(app.window.GetVisualDescendantsNamed<Border>("badcredential").Any());
        // The venue keeps running; just the client's address changes, to a loopback port where no
        // listener is expected, so the connection fails instead of the credentials.
        vcloud.endpoint = "http://127.0.0.1:1/v_/_vxyz2.php";
        app.Click("loginbutton");
        app.FramesUntil(() => app.window.GetVisualDescendantsNamed<Border>("badconnection").Any(), what: "no connection");
        Assert.True(app.log.Contains("onloginerror:err"));
    }

    [AvaloniaFact]
    [Trait("drawing", "skia")] // the button's place comes from real text layout
    public void A_second_failure_replaces_the_first_message_and_the_button_stays_put()
    {
        using var host = Venue();
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        app.Type("id", "caisse@theatre.fr");
        app.Type("password", "faux");
        var button = app.Find<Button>("loginbutton");
        // Measures the button's top left corner in window coordinates afresh at each call, so
        // before keeps the place it had with no message on show.
        Point? Where() => button.TranslatePoint(new Point(0, 0), app.window);
        var before = Where();
        app.Click("loginbutton");
        app.FramesUntil(() => app.Shown("badcredential"), what: "bad credentials");
        // The message is visible at this point, so equal places mean it did not push the button
        // down.
        Assert.Equal(before, Where());

        // Pressed again as it is, against a server that does not answer.
        vcloud.endpoint = "http://127.0.0.1:1/v_/_vxyz2.php";
        // Nothing is typed before this click, because typing would clear the first message and the
        // test would no longer show one message replacing the other.
        app.Click("loginbutton");
        app.FramesUntil(() => app.Shown("badconnection"), what: "no connection");
        Assert.False(app.Shown("badcredential"));
        Assert.Equal(before, Where());
    }

    [AvaloniaFact]
    public void A_reply_of_eight_fields_is_refused_and_leaves_no_one_signed_in()
    {
        using var host = Venue();
        // Registered over Venue's LOGIN: eight fields, with the ninth, the owner, missing. The id
        // 9 is valid in itself, so the -1 expected below shows that no part of a short reply is
        // kept.
        host.commands.Register("LOGIN", (_, _) => "*OKI*" + string.Join(sep, "9", "ALL", "", "", "", "", "", ""));
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        SignIn(app, "caisse@theatre.fr", "B0nsoir'é");
        app.FramesUntil(() => app.Shown("badreply"), what: "refused");
        // The server did accept the password, so the user must not be told that it was wrong.
        Assert.False(app.Shown("badcredential"));
        Assert.Equal((-1, null), (login.loginid, login.loginstatus));
        Assert.Equal(ScreenCatalog.signin, app.screens.current!.number);
    }

    // A reply nothing can be read from is not a wrong password; an error page that echoes the
    // request's token (which unscrambles to the password) leaves no trace of it in the log.
    [AvaloniaTheory]
    [InlineData("garbage")]
    [InlineData("oki alone")]
    [InlineData("echo")]
    public void An_unreadable_sign_in_reply_says_so_and_logs_no_token(string kind)
    {
        using var host = Venue();
        // The first two kinds spoil the reply to LOGIN through a fault, while the echo kind
        // answers through the responder and writes the request's query back inside an HTML body.
        // All must be set before the sign-in is sent.
        if (kind == "garbage") host.server.SetFault("LOGIN", Kestrivalon.LocalBackend.BackendFault.Garbage());
        else if (kind == "oki alone") host.server.SetFault("LOGIN", Kestrivalon.LocalBackend.BackendFault.OkiAlone());
        else host.server.responder = (r, ctx) => ctx.Response.WriteAsync("<b>Warning</b>: bad request " + r.query);
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        SignIn(app, "caisse@theatre.fr", "B0nsoir'é");
        app.FramesUntil(() => app.Shown("badreply"), what: "unreadable reply said");
        Assert.False(app.Shown("badcredential"));
        // A request counts as the sign-in by its word, or when its text is null. Single also fails
        // the test if the sign-in was sent twice.
        var query = host.server.requests.Single(r => r.word == "LOGIN" || r.text is null).query;
        // Takes what stands between "r=" and the next "&" and undoes the URL escaping:
        // "?r=ab%2Bc&gz=1" gives "ab+c".
        var token = Uri.UnescapeDataString(query.Split("r=")[1].Split('&')[0]);
        // Looks for the first twenty characters, so a log line that cuts the token short after
        // those is still caught. The token must be at least that long or the range throws.
        Assert.DoesNotContain(app.log.Recent(), l => l.Contains(token[..20], StringComparison.Ordinal));
        Assert.Equal(-1, login.loginid);
    }

    [AvaloniaFact]
    public void A_held_sign_in_can_be_abandoned_from_the_wait_panel_after_a_few_seconds()
    {
        using var host = Venue();
        // Must come before the click; a held word gets no reply, which keeps the wait panel up.
        host.server.Hold("LOGIN");
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        SignIn(app, "caisse@theatre.fr", "B0nsoir'é");
        app.FramesUntil(() => host.server.requests.Any(r => r.word == "LOGIN"), what: "sign-in sent");
        Assert.True(app.Shown("waitpanel"));
        // The way out is not offered at once, so an ordinary short wait shows no button.
        Assert.False(app.Shown("abandonwait"));
        // One frame is given the whole offer delay as its length, so the test need not draw its
        // way through the seconds; the next frame lets the button appear.
        app.Frame(1, ms: Kestrivalon.Core.Shell.WaitAbandon.offerafterms);
        app.Frame();
        app.Click("abandonwait");
        // An abandoned sign-in ends as a failed connection does, with the user still on the
        // sign-in screen.
        app.FramesUntil(() => app.Shown("badconnection"), what: "wait abandoned");
        Assert.False(app.Shown("waitpanel"));
        Assert.Equal(ScreenCatalog.signin, app.screens.current!.number);
    }

    [AvaloniaFact]
    public void An_owner_list_held_after_the_sign_in_can_be_abandoned_and_the_menu_still_opens()
    {
        using var host = Venue();
        host.server.Hold("GETOWNERS");
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        SignIn(app, "caisse@theatre.fr", "B0nsoir'é");
        // GETOWNERS is asked once LOGIN has been accepted, so from here the user is already signed
        // in and abandoning the wait gives up the owner list alone.
        app.FramesUntil(() => host.server.requests.Any(r => r.word == "GETOWNERS"), what: "owner list asked");
        app.Frame(1, ms: Kestrivalon.Core.Shell.WaitAbandon.offerafterms);
        app.Frame();
        app.Click("abandonwait");
        app.FramesUntil(() => app.screens.current!.number == ScreenCatalog.mainmenu, what: "main menu");
        // The id from the LOGIN reply survives the abandoned second request.
        Assert.Equal(7, login.loginid);
    }

    /// <summary>Signs in with the toggle as given and returns a copy of the device settings, as a restart finds them.</summary>
    private static string SignInAndKeepSettings(BackendHost host, MemorySecretStore store, TempFolder keep, string? from, bool remember, string name)
    {
        using var app = new TestApp(host.build, store);
        // The app is built with its own settings, so kept ones are put in afterwards and the
        // sign-in screen is loaded again to read them.
        if (from is not null) AppServices.settings = new DeviceSettings(from);
        app.screens.load(ScreenCatalog.signin);
        host.Point();
        app.Frame(2);
        // Fills a field only when it is empty, so on a later run the remembered name and password
        // are what gets sent.
        if (string.IsNullOrEmpty(app.Find<TextBox>("id").Text)) app.Type("id", "caisse@theatre.fr");
        if (string.IsNullOrEmpty(app.Find<TextBox>("password").Text)) app.Type("password", "B0nsoir'é");
        app.Find<ToggleSwitch>("remembermetoggle").IsChecked = remember;
        app.Click("loginbutton");
        app.FramesUntil(() => app.screens.current!.number == ScreenCatalog.mainmenu, what: "menu");
        var saved = keep.File(name);
        // The copy goes to the caller's folder because the app is disposed on return. File.Copy
        // refuses an existing target, so each call with the same folder needs its own name.
        File.Copy(AppServices.settings.path, saved);
        return saved;
    }

    [AvaloniaFact]
    public void Remember_me_keeps_the_password_only_in_the_protected_store_across_a_restart()
    {
        using var host = Venue();
        using var keep = new TempFolder();
        // One store is shared by all the runs below, as a device's protected store would outlive
        // the program; the settings travel between runs as copied files.
        var store = new MemorySecretStore();
        var remembered = SignInAndKeepSettings(host, store, keep, null, remember: true, "on.json");
        Assert.Equal("B0nsoir'é", store.entries[login.passwordentry]);
        Assert.DoesNotContain("B0nsoir", File.ReadAllText(remembered));

        // Scoped in a block so that this app is disposed before the next one is built.
        using (var restarted = new TestApp(host.build, store))
        {
            AppServices.settings = new DeviceSettings(remembered);
            restarted.screens.load(ScreenCatalog.signin);
            restarted.Frame(2);
            Assert.Equal("caisse@theatre.fr", restarted.Find<TextBox>("id").Text);
            Assert.Equal("B0nsoir'é", restarted.Find<TextBox>("password").Text);
            Assert.True(restarted.Find<ToggleSwitch>("remembermetoggle").IsChecked);
        }

        // Starts from the remembered file, so the fields are already filled and the toggle, now
        // off, is what makes the program forget.
        var forgotten = SignInAndKeepSettings(host, store, keep, remembered, remember: false, "off.json");
        Assert.Empty(store.entries);
        using var again = new TestApp(host.build, store);
        AppServices.settings = new DeviceSettings(forgotten);
        again.screens.load(ScreenCatalog.signin);
        again.Frame(2);
        Assert.True(string.IsNullOrEmpty(again.Find<TextBox>("password").Text));
        Assert.True(string.IsNullOrEmpty(again.Find<TextBox>("id").Text));
        // With both fields blank the toggle is absent from the window altogether, not merely off.
        Assert.False(again.window.GetVisualDescendantsNamed<ToggleSwitch>("remembermetoggle").Any());
    }

    [AvaloniaFact]
    public void Without_a_protected_store_the_screen_says_the_password_will_not_be_kept()
    {
        using var host = Venue();
        using var app = new TestApp(host.build, new NoSecretStore());
        host.Point();
        app.Frame();
        app.Type("id", "caisse@theatre.fr");
        app.Type("password", "B0nsoir'é");
        app.Find<ToggleSwitch>("remembermetoggle").IsChecked = true;
        app.Frame();
        // The note depends on the toggle being on while the store cannot keep anything; signing in
        // still works, as the steps below show.
        Assert.True(app.Find<TextBlock>("remembernote").IsVisible);
        app.Click("loginbutton");
        app.FramesUntil(() => app.screens.current!.number == ScreenCatalog.mainmenu, what: "menu");
        Assert.DoesNotContain("B0nsoir", File.ReadAllText(app.settings.path));
    }

    [AvaloniaFact]
    public void An_older_scrambled_password_moves_once_into_the_protected_store()
    {
        using var host = Venue();
        var store = new MemorySecretStore();
        using var app = new TestApp(host.build, store);
        // Builds the older form of the setting, a scrambled password under loginpw, which the
        // screen must still be able to read.
        vcloud.CryptString("B0nsoir'é", out var old);
        app.settings.SetInt("loginremember", 1);
        app.settings.SetString("loginid", "caisse@theatre.fr");
        app.settings.SetString("loginpw", old);
        // Loading the screen is what moves the password; no sign-in is sent in this test.
        app.screens.load(ScreenCatalog.signin);
        app.Frame(2);
        Assert.Equal("B0nsoir'é", app.Find<TextBox>("password").Text);
        Assert.Equal("B0nsoir'é", store.entries[login.passwordentry]);
        Assert.False(app.settings.HasKey("loginpw"));
        // Reads the file as well as the key, so the removal must have been written to disk and not
        // just made in memory.
        Assert.DoesNotContain(old, File.ReadAllText(app.settings.path));
    }

    [AvaloniaFact]
    public void Choosing_the_in_house_server_adds_its_screen_and_production_removes_the_kept_objects()
    {
        using var app = new TestApp();
        app.Frame(2);
        Assert.Contains(app.screens.open, s => s.number == ScreenCatalog.signinextra);
        // Stands for an object held across screen loads, which the return to production has to
        // drop.
        var kept = new dontdestroy(app.screens, new Border());
        app.Find<ComboBox>("servermodedd").SelectedIndex = 1;
        app.Frame();
        Assert.StartsWith("http://", vcloud.endpoint);
        Assert.Contains(app.screens.open, s => s.number == ScreenCatalog.inhouse);
        // A reload must keep the chosen server: the list still shows entry 1 and the in-house
        // screen is open again.
        app.screens.load(ScreenCatalog.signin);
        app.Frame(2);
        Assert.Equal(1, app.Find<ComboBox>("servermodedd").SelectedIndex);
        Assert.Contains(app.screens.open, s => s.number == ScreenCatalog.inhouse);
        // Entry 0 is production; choosing it restores the endpoint and clears the kept object made
        // above.
        app.Find<ComboBox>("servermodedd").SelectedIndex = 0;
        app.Frame();
        Assert.Equal(vcloud.ProductionEndpoint(), vcloud.endpoint);
        Assert.DoesNotContain(app.screens.kept, k => k.behaviour == kept);
    }
}

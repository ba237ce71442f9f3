/*
 * Drives the application's screens without a display against a local back-end that serves the demo
 * venue. Each test starts the host, attaches a venue, builds the app from the host's settings and
 * calls Point before it uses a screen. Replies do not arrive within the frame that asked for them,
 * so every wait goes through FramesUntil with a condition and a label for the failure. Results are
 * read from the controls, from the static sign-in state and, for scans, from the data stored in
 * the venue.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.LocalBackend.Venues;

public sealed class VenueScreenTests
{
    [AvaloniaFact]
    public void The_demo_direction_account_signs_in_to_the_main_venue()
    {
        using var host = BackendHost.Start();
        Venue.LoadDemo().AttachTo(host.server);
        // Declared after the host, so it is disposed first, while the back-end is still there.
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        app.Type("id", "direction@tanneurs.test");
        app.Type("password", "direction1");
        app.Click("loginbutton");
        app.FramesUntil(() => app.screens.current!.number == ScreenCatalog.mainmenu, what: "main menu");
        app.Frame(2);
        Assert.Equal("Café-théâtre des Tanneurs", app.Find<TextBlock>("ownername").Text);
        // These are static fields filled from the LOGIN reply: user 1, owner 1 and full rights.
        Assert.Equal((1, 1, "ALL"), (login.loginid, login.loginowner, login.loginstatus));
        Assert.Equal(2, vcloud.v_owners.Count);
        // What was typed in the password box must not reach the log.
        Assert.False(app.log.Contains("direction1"));
    }

    /// <summary>
    /// Plays the door codes of the README through the three ways in: typed, keyboard scanner and
    /// camera. The order matters, since each accepted code adds one mark to the same show and the
    /// next count starts from there.
    /// </summary>
    [AvaloniaFact]
    public void The_readme_door_codes_are_accepted_where_the_readme_says()
    {
        // A load day whose evening show is still in the door list whatever the hour now.
        var loadday = DateTime.Now.AddHours(3.5).Date.AddHours(12);
        using var host = BackendHost.Start();
        // The chosen day turns at 20:30. At 15:00, adding 3.5 hours gives 18:30, so today's noon
        // is used; at 21:00 it gives 00:30, so tomorrow's.
        var venue = Venue.LoadDemo(new ManualTimeProvider(loadday));
        venue.AttachTo(host.server);
        using var app = new TestApp(host.build);
        host.Point();
        // Sets the static state a sign-in would leave, so the scanning screen can be loaded
        // directly.
        login.loginid = 1;
        login.loginowner = 1;
        login.loginstatus = "ALL";
        mainscan.pleaserefreshreserve = 0;
        app.screens.load(ScreenCatalog.scanning);
        var shows = app.Find<ComboBox>("showdd");
        app.FramesUntil(() => shows.ItemCount > 1, what: "show list");
        var tonight = loadday.ToString("dd/MM/yyyy", System.Globalization.CultureInfo.InvariantCulture);
        // Matches both the date at the start and the name at the end, as neither alone has to be
        // unique in the list. Without a match the index is -1, nothing is selected, and the wait
        // for reservations below fails.
        shows.SelectedIndex = shows.Items.Cast<string>().ToList().FindIndex(e => e.StartsWith(tonight, StringComparison.Ordinal) && e.EndsWith("Le Bon Mot", StringComparison.Ordinal));
        var ms = app.screens.top!.Find<mainscan>()!;
        // Waits for the list to be filled and for no request to be running, so the first scan does
        // not meet a load in progress.
        app.FramesUntil(() => ms.cloud.v_reserves.Count > 0 && ms.cloud.currequest == 0, what: "tonight's reservations");
        var showid = ms.currentshowid;
        // Counts the scan marks stored in the venue for this show, not what the screen claims.
        // Empty parts are skipped: "2$10/03/2025 12:00:00;" counts as one, and null as none.
        int Marks() => venue.Read(d => d.reserves.Where(r => r.showid == showid).Sum(r => (r.scanned ?? "").Split(';').Count(m => m.Length > 0)));
        // Enters one code and waits until the venue holds exactly one more mark. Sounds are
        // cleared first, so a refusal sound found afterwards belongs to this code.
        void Accepted(string code, Action enter)
        {
            var before = Marks();
            app.sounds.Clear();
            enter();
            app.FramesUntil(() => Marks() == before + 1, what: code + " scanned");
            // The next code waits for this one's sound.
            app.FramesUntil(() => !ms.processing, what: code + " done");
            Assert.DoesNotContain(app.sounds.played, s => s is "invalidcode" or "badshow" or "ohno");
        }

        // Ties the test to the README: a code changed there but not here, or the reverse, fails
        // before anything is scanned.
        var readme = File.ReadAllText(Path.Combine(TestApp.RepoRoot(), "README.md"));
        foreach (var code in new[] { "BR88468401", "0088469100000001", "TICKETAC88469801", "VP000000000000000000884684002" })
            Assert.Contains("`" + code + "`", readme);

        // Gateway codes: typed in "Code", or read by a keyboard scanner.
        Accepted("BR88468401", () =>
        {
            app.Find<TextBox>("manualcode").Text = "BR88468401";
            app.Click("manualbutton");
        });
        app.Find<CheckBox>("useexternalscanner").IsChecked = true;
        // A frame runs after the box is ticked, before the first keyboard scan is sent.
        app.Frame();
        Accepted("0088469100000001", () => app.Scan("0088469100000001"));
        Accepted("TICKETAC88469801", () => app.Scan("TICKETAC88469801"));
        // Through the keyboard scanner the reference code is refused, as the README says.
        var marks = Marks();
        app.Scan("VP000000000000000000884684002");
        app.FramesUntil(() => !ms.processing, what: "reference code through the scanner");
        // The refusal must show on the screen and also leave the stored marks unchanged.
        Assert.Contains("Code invalide", app.Find<TextBlock>("lastscanokdetail").Text);
        Assert.Equal(marks, Marks());
        // The reference code: a QR code shown to the camera.
        app.Find<CheckBox>("useexternalscanner").IsChecked = false;
        app.FramesUntil(() => app.camera.isopen, what: "camera");
        // The same code within two seconds would be dropped as a double read.
        app.Frame(140);
        // The text the keyboard scanner was just refused is accepted when it is read as a picture.
        Accepted("VP000000000000000000884684002", () => app.camera.Show(RenderedCamera.Code("VP000000000000000000884684002", module: 3)));
    }

    [AvaloniaFact]
    public void A_wrong_demo_password_shows_the_bad_credentials_panel()
    {
        using var host = BackendHost.Start();
        Venue.LoadDemo().AttachTo(host.server);
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        app.Type("id", "caisse@tanneurs.test");
        // This password is valid, but for another account, so the test also shows that a password
        // counts only with its own login.
        app.Type("password", "direction1");
        app.Click("loginbutton");
        app.FramesUntil(() => app.Shown("badcredential"), what: "bad credentials");
        Assert.Equal(ScreenCatalog.signin, app.screens.current!.number);
        // A refused sign-in must leave no user id behind; -1 stands for nobody signed in.
        Assert.Equal(-1, login.loginid);
    }
}

using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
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
        using var app = new TestApp(host.build);
        host.Point();
        app.Frame();
        app.Type("id", "direction@tanneurs.test");
        app.Type("password", "direction1");
        app.Click("loginbutton");
        app.FramesUntil(() => app.screens.current!.number == ScreenCatalog.mainmenu, what: "main menu");
        app.Frame(2);
        Assert.Equal("Café-théâtre des Tanneurs", app.Find<TextBlock>("ownername").Text);
        Assert.Equal((1, 1, "ALL"), (login.loginid, login.loginowner, login.loginstatus));
        Assert.Equal(2, vcloud.v_owners.Count);
        Assert.False(app.log.Contains("direction1"));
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
        app.Type("password", "direction1");
        app.Click("loginbutton");
        app.FramesUntil(() => app.Shown("badcredential"), what: "bad credentials");
        Assert.Equal(ScreenCatalog.signin, app.screens.current!.number);
        Assert.Equal(-1, login.loginid);
    }
}

using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Kestrivalon.Admin.Users;
using Kestrivalon.App;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Tests.Support;
using Kestrivalon.Wire;

namespace Kestrivalon.Tests.Admin.Users;

/// <summary>
/// The real application headless against the small test venue, signed in as its director (rights
/// "ALL", owner 1), with the users screen open and its first list shown.
/// </summary>
public sealed class UsersScreen : IDisposable
{
    /// <summary>The small test venue's accounts of owner 1.</summary>
    public const int demousers = 7;

    public UsersScreen(bool throughmenu = false)
    {
        host = BackendHost.Start();
        venue = SmallVenue.Load().AttachTo(host.server);
        app = new TestApp(host.build);
        host.Point();
        app.Frame();
        login.loginid = 1;
        login.loginowner = 1;
        login.loginemail = "direction@tanneurs.test";
        login.loginstatus = "ALL";
        if (throughmenu)
        {
            app.screens.load(ScreenCatalog.mainmenu);
            app.Frame();
            app.Click("userbutton");
        }
        else
        {
            app.screens.load(ScreenCatalog.users);
        }
        app.FramesUntil(() => mp.rows.Count == demousers && !cloud.Busy(1) && !mp.loading, what: "the users list");
        app.Frame();
    }

    public BackendHost host { get; }

    public Venue venue { get; }

    public TestApp app { get; }

    public mainpeople mp => app.screens.current!.Find<mainpeople>() ?? throw new InvalidOperationException("the users screen is not open");

    public userprops form => mp.props;

    public vcloud cloud => app.screens.current!.cloud;

    public int Sent(string word) => host.server.requests.Count(r => r.word == word);

    public IEnumerable<string> Texts(string word) => host.server.requests.Where(r => r.word == word).Select(r => r.text ?? "");

    /// <summary>The realised row control of a listed account: rows have controls only once scrolled into view.</summary>
    public userlistref Row(string lastname) =>
        mp.ShowRow(mp.rows.Single(r => r.lastname == lastname)) ?? throw new InvalidOperationException(lastname + " has no row control");

    public VenueUser Stored(int id) => venue.Read(d => d.users.Single(u => u.id == id));

    public VenueUser? StoredByLogin(string login) => venue.Read(d => d.users.SingleOrDefault(u => u.login == login));

    /// <summary>The clear form of a password as the venue stores it.</summary>
    public string Plain(string scrambled)
    {
        var plain = "";
        Assert.True(Scrambler.DecryptString(scrambled, ref plain, venue.mask), "the stored password does not read");
        return plain;
    }

    /// <summary>Clicks the control with the mouse at its centre.</summary>
    public void Click(Control target)
    {
        app.Frame();
        Assert.True(target.IsEffectivelyVisible, $"{target.Name} is not shown");
        var centre = app.Reachable(target);
        app.window.MouseMove(centre);
        app.window.MouseDown(centre, MouseButton.Left);
        app.window.MouseUp(centre, MouseButton.Left);
        app.Frame();
    }

    /// <summary>Replaces what a field holds by typing over it.</summary>
    public void Replace(TextBox field, string text)
    {
        field.Focus();
        field.SelectAll();
        app.Frame();
        if (text.Length == 0) app.window.KeyPress(Key.Delete, RawInputModifiers.None, PhysicalKey.Delete, null);
        else app.window.KeyTextInput(text);
        app.Frame();
    }

    /// <summary>Runs an action, then frames until the list has been loaded again and redrawn.</summary>
    public void Reloaded(Action act)
    {
        // A new list, not merely a new GETPEOPLES3: an edit reads the account again before it saves.
        var before = cloud.v_users;
        act();
        app.FramesUntil(() => !ReferenceEquals(cloud.v_users, before) && !cloud.Busy(1) && !mp.loading, what: "the list reloaded");
        app.Frame(2);
    }

    /// <summary>Frames until channel 1 has answered the request just made.</summary>
    public void Answered()
    {
        app.FramesUntil(() => !cloud.Busy(1) && !mp.loading && !mp.saving, what: "the reply");
        app.Frame(2);
    }

    public string? ErrorShown() => app.window.GetVisualDescendantsNamed<TextBlock>("errdlgtxt").FirstOrDefault()?.Text;

    public string? InfoShown() => app.window.GetVisualDescendantsNamed<TextBlock>("okdlgtxt").FirstOrDefault()?.Text;

    public bool Shown(string name) => app.window.GetVisualDescendantsNamed<Control>(name).Any();

    public void Dispose()
    {
        app.Dispose();
        host.Dispose();
    }
}

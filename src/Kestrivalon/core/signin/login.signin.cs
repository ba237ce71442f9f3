/*
 * Drives a sign-in from the typed or remembered fields to the menu screen. An attempt checks the
 * fields, clears the signed-in state, subscribes to the cloud's reply events and sends the
 * request; a good reply fills the static state, then a second request fetches the owners' names
 * before the menu loads. Reply handlers are subscribed for one request and removed by whichever
 * reply arrives. Key presses are only noted when they occur and are acted on in the next Update.
 */
using Avalonia.Input;
using Avalonia.Interactivity;
using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Signin;

/// <summary>The sign-in screen's controller: server choice, remembered sign-in, LOGIN then GETOWNERS.</summary>
public partial class login
{
    /// <summary>Entry of the protected store that holds the remembered password.</summary>
    public const string passwordentry = "signin-password";

    /// <summary>
    /// Screen numbers for the ScreenManager: the menu is opened with load, the other two with add.
    /// </summary>
    public const int menuscreen = 1, extrascreen = 5, inhousescreen = 10;

    private readonly LoginView _view;
    private readonly ScreenManager _screens;
    /// <summary>
    /// Index of the server choice last acted on, so that a selection event repeating it does
    /// nothing.
    /// </summary>
    private int _servershown;
    private bool _tabpressed;
    private bool _returnpressed;

    public login(LoginView view, vcloud cloud, Control? waitpanel, ScreenManager screens)
    {
        _view = view;
        this.cloud = cloud;
        this.waitpanel = waitpanel;
        _screens = screens;
        view.id.TextChanged += (_, _) => onidchange();
        view.password.TextChanged += (_, _) => onpasswordchange();
        view.loginbutton.Click += (_, _) => onlogin();
        view.visiblepassword.Click += (_, _) => onvisiblepassword();
        view.remembermetoggle.IsCheckedChanged += (_, _) => ShowRememberNote();
        // Tunnelling lets OnKey see Tab and Enter before the focused control does.
        view.AddHandler(InputElement.KeyDownEvent, OnKey, RoutingStrategies.Tunnel);
    }

    public vcloud cloud { get; }

    public Control? waitpanel { get; }

    public TextBox id => _view.id;

    public TextBox password => _view.password;

    public Button loginbutton => _view.loginbutton;

    public ToggleSwitch remembermetoggle => _view.remembermetoggle;

    public Border badcredential => _view.badcredential;

    public Border badconnection => _view.badconnection;

    public Border badreply => _view.badreply;

    public ComboBox servermodedd => _view.servermodedd;

    public override void Start()
    {
        // The shown index and the handler must be in place before the selection is corrected
        // below. With an endpoint other than production, wanted is 1 while the list shows 0, so
        // the assignment runs the handler, which sets the in-house endpoint and adds its screen.
        _servershown = servermodedd.SelectedIndex;
        servermodedd.SelectionChanged += (_, _) => onserverconnectionchange();
        var wanted = vcloud.endpoint == vcloud.ProductionEndpoint() ? 0 : 1;
        if (wanted != servermodedd.SelectedIndex) servermodedd.SelectedIndex = wanted;
        AppServices.keepawake.Enable();
        _screens.add(extrascreen);
        FillRemembered();
    }

    public override void Update()
    {
        if (_tabpressed)
        {
            _tabpressed = false;
            // The else keeps it to one move per press; without it, the focus just given to the
            // password could go straight back to the id.
            if (id.IsFocused) password.Focus();
            else if (password.IsFocused) id.Focus();
        }
        if (_returnpressed)
        {
            _returnpressed = false;
            onlogin();
        }
    }

    /// <summary>
    /// The cloud is handed in from outside, so handlers left on it could call a dropped controller.
    /// Removing one that is not subscribed does nothing, so this works at any stage of an attempt.
    /// </summary>
    public override void OnDrop()
    {
        cloud.OnSuccess -= onloginsuccess;
        cloud.OnError -= onloginerror;
        cloud.OnSuccess6 -= ongetownersinfossuccess;
        cloud.OnError6 -= ongetownersinfoserror;
    }

    public void onidchange() => FieldsChanged();

    public void onpasswordchange() => FieldsChanged();

    public void onvisiblepassword()
    {
        // A null character means the text is shown in clear, so each click swaps between that and
        // the bullet.
        password.PasswordChar = password.PasswordChar == '\0' ? '•' : '\0';
        var text = password.Text;
        password.Text = "";
        password.Text = text;
    }

    public void onserverconnectionchange()
    {
        var entry = servermodedd.SelectedIndex;
        if (entry == _servershown) return;
        _servershown = entry;
        if (entry == 1)
        {
            vcloud.endpoint = vcloud.InHouseEndpoint();
            _screens.add(inhousescreen);
        }
        else
        {
            vcloud.endpoint = vcloud.ProductionEndpoint();
            _screens.removemarked(dontdestroy.mark);
        }
    }

    public void onlogin()
    {
        // Enter reaches this method even while the button is hidden, so empty fields are turned
        // away here too.
        var name = id.Text ?? "";
        var pw = password.Text ?? "";
        if (name.Length == 0 || pw.Length == 0) return;
        AppServices.log.RegisterSecret(pw);
        // A previous user's id and rights must never outlive a new attempt.
        ResetSignedInState();
        ShowError(null);
        // Subscribed before the request so that no reply can be missed; a result of -1 undoes the
        // subscriptions and the wait panel.
        cloud.OnError += onloginerror;
        cloud.OnSuccess += onloginsuccess;
        ShowWait(true);
        if (cloud.logmein(name, pw) == -1)
        {
            cloud.OnError -= onloginerror;
            cloud.OnSuccess -= onloginsuccess;
            ShowWait(false);
        }
    }

    public void onloginsuccess(string s)
    {
        cloud.OnError -= onloginerror;
        cloud.OnSuccess -= onloginsuccess;
        if (!applysignin(s, id.Text ?? ""))
        {
            // Too short to say who signed in: not a refusal of the password, nothing remembered.
            AppServices.log.LogError("onloginsuccess: reply with fewer than nine fields");
            ShowWait(false);
            ShowError(badreply);
            return;
        }
        // Only reached once the reply has been accepted, so a refused password is never stored.
        Remember();
        cloud.OnError6 += ongetownersinfoserror;
        cloud.OnSuccess6 += ongetownersinfossuccess;
        ShowWait(true);
        // When the owners' request returns -1, no reply is awaited and the menu opens with the
        // owner's name left empty.
        if (cloud.getownersinfos() == -1)
        {
            ShowWait(false);
            cloud.OnError6 -= ongetownersinfoserror;
            cloud.OnSuccess6 -= ongetownersinfossuccess;
            _screens.load(menuscreen);
        }
    }

    public void onloginerror(string s)
    {
        var lost = cloud.replylost;
        cloud.OnError -= onloginerror;
        cloud.OnSuccess -= onloginsuccess;
        // An unreadable body may be an error page echoing the request, whose token unscrambles
        // to the password: only its size is logged.
        AppServices.log.LogError("onloginerror:" + (lost && s != "err" ? "réponse illisible (" + s.Length + " caractères)" : s));
        // "err" is tested first and wins even when the reply is also marked lost; a failure that
        // is neither counts as a refusal of the credentials.
        ShowError(s == "err" ? badconnection : lost ? badreply : badcredential);
        ShowWait(false);
    }

    public void ongetownersinfossuccess(string s)
    {
        cloud.OnError6 -= ongetownersinfoserror;
        cloud.OnSuccess6 -= ongetownersinfossuccess;
        ShowWait(false);
        // Parsing comes first because the loop looks up the current owner in v_owners. Without a
        // match the name stays empty, as the reset left it.
        cloud.parseowners(s);
        foreach (var o in vcloud.v_owners)
            if (o.id == loginowner) loginownername = o.name;
        _screens.load(menuscreen);
    }

    /// <summary>
    /// The user is already signed in at this point, so a failure here costs only the owner's name
    /// and the menu still opens.
    /// </summary>
    public void ongetownersinfoserror(string s)
    {
        cloud.OnError6 -= ongetownersinfoserror;
        cloud.OnSuccess6 -= ongetownersinfossuccess;
        ShowWait(false);
        AppServices.log.LogError("ongetownersinfoserror:" + s);
        _screens.load(menuscreen);
    }

    /// <summary>
    /// Takes the signed-in state from a LOGIN success payload; false (state left at its start
    /// values) when it holds fewer than nine fields.
    /// </summary>
    public static bool applysignin(string s, string typedlogin)
    {
        var f = s.Split('\u0001');
        // Checked before anything is assigned, so a short reply leaves no half-filled state.
        // Fields past the ninth are ignored.
        if (f.Length < 9) return false;
        loginid = FieldReader.ReadInt(f[0]);
        loginstatus = f[1];
        creationdate = FieldReader.ReadDate(f[2]);
        lastlogindate = FieldReader.ReadDate(f[3]);
        eoudate = FieldReader.ReadDate(f[4]);
        // "12;15" gives two ids; an empty field gives an array of one empty string, not an empty
        // array.
        companies = f[5].Split(';');
        owners = f[6].Split(';');
        rooms = f[7].Split(';');
        loginowner = FieldReader.ReadInt(f[8]);
        loginemail = typedlogin;
        return true;
    }

    private void OnKey(object? sender, KeyEventArgs e)
    {
        // Tab is taken only when one of the two fields has the focus, otherwise normal navigation
        // keeps it; Enter is taken wherever the focus is in the view.
        if (e.Key == Key.Tab && (id.IsFocused || password.IsFocused))
        {
            _tabpressed = true;
            e.Handled = true;
        }
        else if (e.Key is Key.Enter or Key.Return)
        {
            _returnpressed = true;
            e.Handled = true;
        }
    }

    private void FieldsChanged()
    {
        var both = !string.IsNullOrEmpty(id.Text) && !string.IsNullOrEmpty(password.Text);
        loginbutton.IsVisible = both;
        remembermetoggle.IsVisible = both;
        // Editing either field removes the last attempt's error.
        ShowError(null);
        ShowRememberNote();
    }

    /// <summary>One error panel at a time: the last attempt's, or none.</summary>
    private void ShowError(Control? panel)
    {
        // Null equals none of the panels, so passing it hides all three.
        badcredential.IsVisible = panel == badcredential;
        badconnection.IsVisible = panel == badconnection;
        badreply.IsVisible = panel == badreply;
    }

    /// <summary>
    /// Reads the toggle's visibility, so FieldsChanged must set that before calling this.
    /// </summary>
    private void ShowRememberNote() =>
        _view.remembernote.IsVisible = remembermetoggle.IsVisible && remembermetoggle.IsChecked == true && !AppServices.secrets.IsAvailable;

    private void ShowWait(bool shown)
    {
        if (waitpanel is not null) waitpanel.IsVisible = shown;
    }

    private void FillRemembered()
    {
        var settings = AppServices.settings;
        if (settings.GetInt("loginremember") != 1)
        {
            remembermetoggle.IsChecked = false;
            return;
        }
        remembermetoggle.IsChecked = true;
        var pw = AppServices.secrets.TryRead(passwordentry);
        if (pw is null && settings.HasKey("loginpw"))
        {
            // An older version kept the password scrambled among the settings: move it once.
            var old = "";
            if (vcloud.DecryptString(settings.GetString("loginpw"), ref old))
            {
                pw = old;
                AppServices.secrets.TryStore(passwordentry, old);
            }
        }
        // Deleted even if decrypting or storing failed; a password that was decrypted still fills
        // the field this time.
        settings.DeleteKey("loginpw");
        // Without a password the id is not filled in either.
        if (pw is null) return;
        AppServices.log.RegisterSecret(pw);
        password.Text = pw;
        id.Text = settings.GetString("loginid");
    }

    private void Remember()
    {
        var settings = AppServices.settings;
        if (remembermetoggle.IsChecked == true)
        {
            settings.SetString("loginid", id.Text ?? "");
            settings.SetInt("loginremember", 1);
            // If storing fails, the id and the remember flag are still kept; only the password is
            // missing at the next start.
            if (!AppServices.secrets.TryStore(passwordentry, password.Text ?? ""))
                AppServices.log.LogWarning("remembered password not kept: no protected store on this device");
        }
        else
        {
            // Signing in with the toggle off erases what an earlier sign-in left behind.
            settings.SetString("loginid", "");
            AppServices.secrets.Remove(passwordentry);
            settings.SetInt("loginremember", 0);
        }
        settings.DeleteKey("loginpw");
    }
}

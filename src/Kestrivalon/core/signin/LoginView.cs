/*
 * Builds the controls of the sign-in screen once, in the constructor, and exposes them through
 * read-only properties. It holds no behaviour: the login controller reads the fields, wires the
 * events and switches visibility. The button, the remember toggle and its note start hidden here
 * and are shown by that controller as the fields fill up.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Core.Signin;

/// <summary>The sign-in screen's layout: server choice, the two fields, remember toggle, panels.</summary>
public sealed class LoginView : Grid
{
    public LoginView()
    {
        Background = Tokens.Page;
        // The order matters: the controller takes index 1 as the in-house server and any other
        // index as the main one.
        servermodedd = new ComboBox { Name = "servermodedd", MinWidth = 260, Items = { "Serveur principal", "Serveur interne" }, SelectedIndex = 0 };
        id = Ui.Field("id", "Identifiant (e-mail)", 320);
        password = Ui.Field("password", "Mot de passe", 280);
        // The controller's show/hide toggle puts this same character back, so change both
        // together.
        password.PasswordChar = '•';
        visiblepassword = Ui.Button("visiblepassword", "Afficher");
        loginbutton = Ui.Button("loginbutton", "Se connecter", HouseStyle.primary);
        // Hidden until both fields hold text; the remember toggle follows the same rule.
        loginbutton.IsVisible = false;
        loginbutton.HorizontalAlignment = HorizontalAlignment.Center;
        loginbutton.MinWidth = 200;
        remembermetoggle = Ui.Switch("remembermetoggle", "Se souvenir de moi");
        remembermetoggle.IsVisible = false;
        remembernote = Ui.Text("remembernote", "Cet appareil n'a pas de coffre protégé : le mot de passe ne sera pas mémorisé.");
        remembernote.Foreground = Tokens.Warning;
        remembernote.MaxWidth = 380;
        remembernote.IsVisible = false;
        // The controller picks one of these three by the kind of failure: a refusal, no
        // connection, or an unreadable reply.
        badcredential = Ui.ErrorPanel("badcredential", "Identifiant ou mot de passe incorrect.");
        badconnection = Ui.ErrorPanel("badconnection", "Connexion au serveur impossible. Vérifiez le réseau et réessayez.");
        badreply = Ui.ErrorPanel("badreply", "Réponse illisible du serveur. Réessayez dans un instant.");
        version = Ui.Text("version", "", HouseStyle.muted);
        version.HorizontalAlignment = HorizontalAlignment.Left;
        version.VerticalAlignment = VerticalAlignment.Bottom;
        version.Margin = new Thickness(Tokens.Spaced);

        // Held from the top: what appears below the button (an error panel) never moves it.
        var form = new StackPanel
        {
            Spacing = 14,
            Width = 400,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Top,
            Margin = new Thickness(0, 80, 0, 0),
            Children =
            {
                new TextBlock { Text = "Connexion", Classes = { HouseStyle.title }, HorizontalAlignment = HorizontalAlignment.Center },
                servermodedd,
                id,
                Ui.Row(password, visiblepassword),
                remembermetoggle,
                remembernote,
                loginbutton,
                // One slot for the error panels: only one is ever shown.
                new Panel { Children = { badcredential, badconnection, badreply } },
            },
        };
        // With no rows or columns defined, both children share the grid's single cell; their
        // alignments keep the version at the bottom left, apart from the form.
        Children.Add(form);
        Children.Add(version);
    }

    public ComboBox servermodedd { get; }

    public TextBox id { get; }

    public TextBox password { get; }

    public Button visiblepassword { get; }

    public Button loginbutton { get; }

    public ToggleSwitch remembermetoggle { get; }

    public TextBlock remembernote { get; }

    public Border badcredential { get; }

    public Border badconnection { get; }

    /// <summary>The server answered, but with nothing a sign-in can be read from.</summary>
    public Border badreply { get; }

    public TextBlock version { get; }
}

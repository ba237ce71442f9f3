using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Core.Signin;

/// <summary>The sign-in screen's layout: server choice, the two fields, remember toggle, panels.</summary>
public sealed class LoginView : Grid
{
    public LoginView()
    {
        servermodedd = new ComboBox { Name = "servermodedd", MinWidth = 260, Items = { "Serveur principal", "Serveur interne" }, SelectedIndex = 0 };
        id = new TextBox { Name = "id", PlaceholderText = "Identifiant (e-mail)", MinWidth = 320 };
        password = new TextBox { Name = "password", PlaceholderText = "Mot de passe", PasswordChar = '•', MinWidth = 280 };
        visiblepassword = new Button { Name = "visiblepassword", Content = "Afficher" };
        loginbutton = new Button { Name = "loginbutton", Content = "Se connecter", IsVisible = false, HorizontalAlignment = HorizontalAlignment.Center, MinWidth = 200, HorizontalContentAlignment = HorizontalAlignment.Center };
        remembermetoggle = new ToggleSwitch { Name = "remembermetoggle", OnContent = "Se souvenir de moi", OffContent = "Se souvenir de moi", IsVisible = false };
        remembernote = new TextBlock { Name = "remembernote", IsVisible = false, Foreground = Brushes.DarkOrange, TextWrapping = TextWrapping.Wrap, MaxWidth = 380,
            Text = "Cet appareil n'a pas de coffre protégé : le mot de passe ne sera pas mémorisé." };
        badcredential = Panel("badcredential", "Identifiant ou mot de passe incorrect.");
        badconnection = Panel("badconnection", "Connexion au serveur impossible. Vérifiez le réseau et réessayez.");
        badreply = Panel("badreply", "Réponse illisible du serveur. Réessayez dans un instant.");
        version = new TextBlock { Name = "version", Foreground = Brushes.Gray, HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Bottom, Margin = new Thickness(12) };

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
                new TextBlock { Text = "Connexion", FontSize = 28, HorizontalAlignment = HorizontalAlignment.Center },
                servermodedd,
                id,
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = 8, Children = { password, visiblepassword } },
                remembermetoggle,
                remembernote,
                loginbutton,
                // One slot for the error panels: only one is ever shown.
                new Panel { Children = { badcredential, badconnection, badreply } },
            },
        };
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

    private static Border Panel(string name, string text) => new()
    {
        Name = name,
        IsVisible = false,
        Background = new SolidColorBrush(Color.FromRgb(0xFD, 0xEC, 0xEA)),
        BorderBrush = Brushes.DarkRed,
        BorderThickness = new Thickness(1),
        CornerRadius = new CornerRadius(6),
        Padding = new Thickness(12),
        Child = new TextBlock { Text = text, Foreground = Brushes.DarkRed, TextWrapping = TextWrapping.Wrap },
    };
}

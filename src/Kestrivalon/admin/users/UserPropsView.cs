using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Users;

/// <summary>
/// The layout of the user form: identity, contact and contract fields on the left, the rights
/// editor on the right, OK, Cancel and the invitation SMS at the bottom, on a canvas of its own.
/// Its controller is <see cref="userprops"/>; the panel starts hidden.
/// </summary>
public sealed class UserPropsView : Border
{
    public static readonly Vector reference = new(1280, 800);

    public UserPropsView()
    {
        Name = "userprop";
        IsVisible = false;
        Background = Brushes.White;

        firstname = Field("firstname");
        lastname = Field("lastname");
        email = Field("email");
        phone = Field("phone");
        postaladdr = Field("postaladdr");
        pw = Field("pw");
        titre = Field("titre");
        nationalite = Field("nationalite");
        numss = Field("numss");
        numcongespectacle = Field("numcongespectacle");
        datenaissance = Field("datenaissance");
        datenaissance.PlaceholderText = "jj/mm/aaaa";
        lieunaissance = Field("lieunaissance");
        pwhint = new TextBlock
        {
            Name = "pwhint",
            Text = "Laisser vide pour garder le mot de passe actuel.",
            FontSize = 12,
            Foreground = Brushes.DimGray,
        };

        var form = new Grid { Name = "propsobj", ColumnDefinitions = new ColumnDefinitions("220,*"), RowSpacing = 6 };
        var rows = new (string label, Control input)[]
        {
            ("Prénom", firstname),
            ("Nom", lastname),
            ("E-mail (identifiant)", email),
            ("Téléphone", phone),
            ("Adresse postale", postaladdr),
            ("Mot de passe", new StackPanel { Spacing = 2, Children = { pw, pwhint } }),
            ("Civilité", titre),
            ("Nationalité", nationalite),
            ("N° de sécurité sociale", numss),
            ("N° Congés Spectacles", numcongespectacle),
            ("Date de naissance", datenaissance),
            ("Lieu de naissance", lieunaissance),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            form.RowDefinitions.Add(new RowDefinition(GridLength.Auto));
            var label = new TextBlock { Text = rows[i].label, VerticalAlignment = VerticalAlignment.Center };
            Grid.SetRow(label, i);
            Grid.SetRow(rows[i].input, i);
            Grid.SetColumn(rows[i].input, 1);
            form.Children.Add(label);
            form.Children.Add(rows[i].input);
        }
        propsobj = form;

        status = new status();
        okbutton = new Button { Name = "okbutton", Content = "OK", MinWidth = 120, HorizontalContentAlignment = HorizontalAlignment.Center };
        cancelbutton = new Button { Name = "cancelbutton", Content = "Annuler", MinWidth = 120, HorizontalContentAlignment = HorizontalAlignment.Center };
        sendinvitationsmsbutton = new Button { Name = "sendinvitationsmsbutton", Content = "Envoyer l'invitation par SMS" };
        var buttons = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 16,
            HorizontalAlignment = HorizontalAlignment.Center,
            Margin = new Thickness(0, 16, 0, 0),
            Children = { sendinvitationsmsbutton, cancelbutton, okbutton },
        };

        var title = new TextBlock { Name = "userproptitle", FontSize = 24, Margin = new Thickness(0, 0, 0, 12) };
        this.title = title;
        var columns = new Grid { ColumnDefinitions = new ColumnDefinitions("*,32,Auto") };
        Grid.SetColumn(form, 0);
        Grid.SetColumn(status, 2);
        columns.Children.Add(form);
        columns.Children.Add(status);

        var page = new DockPanel { Margin = new Thickness(32), LastChildFill = true };
        DockPanel.SetDock(title, Dock.Top);
        DockPanel.SetDock(buttons, Dock.Bottom);
        page.Children.Add(title);
        page.Children.Add(buttons);
        page.Children.Add(new ScrollViewer { Content = columns });

        canvas = new LayoutTransformControl { Name = "userpropcanvas", Child = page };
        Child = canvas;
    }

    /// <summary>The form's own canvas, scaled by the screen's zoom.</summary>
    public LayoutTransformControl canvas { get; }

    public TextBlock title { get; }

    public Grid propsobj { get; }

    public TextBox firstname { get; }

    public TextBox lastname { get; }

    public TextBox email { get; }

    public TextBox phone { get; }

    public TextBox postaladdr { get; }

    public TextBox pw { get; }

    /// <summary>Shown for an existing account, whose stored password is never shown.</summary>
    public TextBlock pwhint { get; }

    public TextBox titre { get; }

    public TextBox nationalite { get; }

    public TextBox numss { get; }

    public TextBox numcongespectacle { get; }

    public TextBox datenaissance { get; }

    public TextBox lieunaissance { get; }

    public status status { get; }

    public Button okbutton { get; }

    public Button cancelbutton { get; }

    public Button sendinvitationsmsbutton { get; }

    private static TextBox Field(string name) => new() { Name = name, MinWidth = 320 };
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Users;

/// <summary>
/// The users screen's layout: the back, refresh and add buttons, the column headers (first and
/// last name sort the list) and the scrolled rows. Its controller is <see cref="mainpeople"/>.
/// </summary>
public sealed class MainPeopleView : Grid
{
    public MainPeopleView()
    {
        Name = "mainpeople";
        Background = Brushes.WhiteSmoke;
        backbutton = new Button { Name = "backbutton", Content = "Retour" };
        refreshbutton = new Button { Name = "refreshbutton", Content = "Actualiser" };
        addbutton = new Button { Name = "addbutton", Content = "Ajouter un utilisateur" };
        var title = new TextBlock { Text = "Utilisateurs", FontSize = 26, VerticalAlignment = VerticalAlignment.Center };
        var bar = new DockPanel { Margin = new Thickness(0, 0, 0, 12) };
        var right = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 12, Children = { refreshbutton, addbutton } };
        DockPanel.SetDock(backbutton, Dock.Left);
        DockPanel.SetDock(right, Dock.Right);
        backbutton.Margin = new Thickness(0, 0, 16, 0);
        bar.Children.Add(backbutton);
        bar.Children.Add(right);
        bar.Children.Add(title);

        sortfirstname = new Image { Name = "sortfirstname", Width = 12, Height = 12, Margin = new Thickness(6, 0, 0, 0) };
        sortlastname = new Image { Name = "sortlastname", Width = 12, Height = 12, Margin = new Thickness(6, 0, 0, 0) };
        sortfirstnamebutton = Header("sortfirstnamebutton", "Prénom", sortfirstname);
        sortlastnamebutton = Header("sortlastnamebutton", "Nom", sortlastname);
        var headers = new Grid { ColumnDefinitions = Columns(), Margin = new Thickness(8, 0) };
        var infosheader = new TextBlock { Text = "E-mail, téléphone, droits", FontWeight = FontWeight.SemiBold, VerticalAlignment = VerticalAlignment.Center };
        Grid.SetColumn(sortfirstnamebutton, 0);
        Grid.SetColumn(sortlastnamebutton, 1);
        Grid.SetColumn(infosheader, 2);
        headers.Children.Add(sortfirstnamebutton);
        headers.Children.Add(sortlastnamebutton);
        headers.Children.Add(infosheader);

        itemsparent = new StackPanel { Name = "itemsparent" };
        contentrc = new Panel { Name = "contentrc", VerticalAlignment = VerticalAlignment.Top, Children = { itemsparent } };
        var scroll = new ScrollViewer { Name = "userscroll", Content = contentrc, Background = Brushes.White };

        var list = new DockPanel { Name = "users", Margin = new Thickness(24) };
        DockPanel.SetDock(bar, Dock.Top);
        DockPanel.SetDock(headers, Dock.Top);
        list.Children.Add(bar);
        list.Children.Add(headers);
        list.Children.Add(scroll);
        users = list;
        Children.Add(list);
    }

    /// <summary>The list's panel.</summary>
    public DockPanel users { get; }

    public Button backbutton { get; }

    public Button refreshbutton { get; }

    public Button addbutton { get; }

    public Button sortfirstnamebutton { get; }

    public Button sortlastnamebutton { get; }

    /// <summary>The sort pictures of the first-name and last-name headers.</summary>
    public Image sortfirstname { get; }

    public Image sortlastname { get; }

    /// <summary>The scrolled content; its height follows the number of rows.</summary>
    public Panel contentrc { get; }

    public StackPanel itemsparent { get; }

    /// <summary>The columns of the headers and of every row, so that they line up.</summary>
    public static ColumnDefinitions Columns() => new("180,200,*,Auto");

    private static Button Header(string name, string text, Image arrow) => new()
    {
        Name = name,
        Background = Brushes.Transparent,
        Padding = new Thickness(0, 4),
        Content = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Children = { new TextBlock { Text = text, FontWeight = FontWeight.SemiBold, VerticalAlignment = VerticalAlignment.Center }, arrow },
        },
    };
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Users;

/// <summary>One account row of the users list: its names, its details and its three buttons.</summary>
public sealed class userlistref : Border
{
    /// <summary>Every row is this high; the list's content height counts on it.</summary>
    public const double rowheight = 40;

    public userlistref()
    {
        Name = "userrow";
        Height = rowheight;
        BorderBrush = Brushes.Gainsboro;
        BorderThickness = new Thickness(0, 0, 0, 1);
        Background = Brushes.White;
        firstname = Label("firstname");
        lastname = Label("lastname");
        infos = Label("infos");
        infos.Foreground = Brushes.DimGray;
        editbutton = Small("editbutton", "Modifier");
        clonebutton = Small("clonebutton", "Copier");
        deletebutton = Small("deletebutton", "Supprimer");
        editbutton.Click += (_, _) => onedit();
        clonebutton.Click += (_, _) => onclone();
        deletebutton.Click += (_, _) => ondelete();
        var buttons = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 6, Children = { editbutton, clonebutton, deletebutton } };
        var grid = new Grid { ColumnDefinitions = MainPeopleView.Columns(), Margin = new Thickness(8, 0) };
        Grid.SetColumn(firstname, 0);
        Grid.SetColumn(lastname, 1);
        Grid.SetColumn(infos, 2);
        Grid.SetColumn(buttons, 3);
        grid.Children.Add(firstname);
        grid.Children.Add(lastname);
        grid.Children.Add(infos);
        grid.Children.Add(buttons);
        Child = grid;
    }

    public TextBlock firstname { get; }

    public TextBlock lastname { get; }

    public TextBlock infos { get; }

    public Button editbutton { get; }

    public Button clonebutton { get; }

    public Button deletebutton { get; }

    /// <summary>The account's position in the client's users list.</summary>
    public int pos;

    public mainpeople? mp;

    public void onedit() => mp?.edit(pos);

    public void onclone() => mp?.clone(pos);

    public void ondelete() => mp?.delete(pos);

    private static TextBlock Label(string name) => new()
    {
        Name = name,
        VerticalAlignment = VerticalAlignment.Center,
        TextTrimming = TextTrimming.CharacterEllipsis,
        Margin = new Thickness(0, 0, 8, 0),
    };

    private static Button Small(string name, string text) => new()
    {
        Name = name,
        Content = text,
        Padding = new Thickness(10, 3),
        VerticalAlignment = VerticalAlignment.Center,
    };
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Companies;

/// <summary>One row of the companies list: the company's texts of the last load and its three buttons.</summary>
public sealed class companylistref
{
    public companylistref(maincompagnies mc)
    {
        this.mc = mc;
        name = Label("name");
        responsable = Label("responsable");
        infos = Label("infos");
        infos.Foreground = Brushes.DimGray;
        editbutton = RowButton("editbutton", "Modifier", onedit);
        clonebutton = RowButton("clonebutton", "Dupliquer", onclone);
        deletebutton = RowButton("deletebutton", "Supprimer", ondelete);
        var buttons = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 6,
            HorizontalAlignment = HorizontalAlignment.Right,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { editbutton, clonebutton, deletebutton },
        };
        var grid = new Grid { ColumnDefinitions = new ColumnDefinitions(CompaniesView.columns) };
        Grid.SetColumn(responsable, 1);
        Grid.SetColumn(infos, 2);
        Grid.SetColumn(buttons, 3);
        grid.Children.Add(name);
        grid.Children.Add(responsable);
        grid.Children.Add(infos);
        grid.Children.Add(buttons);
        view = new Border
        {
            Name = "companyrow",
            Height = maincompagnies.rowheight,
            IsVisible = false,
            BorderBrush = Brushes.Gainsboro,
            BorderThickness = new Thickness(0, 0, 0, 1),
            Child = grid,
        };
    }

    public maincompagnies mc { get; }

    public Border view { get; }

    public TextBlock name { get; }

    public TextBlock responsable { get; }

    public TextBlock infos { get; }

    public Button editbutton { get; }

    public Button clonebutton { get; }

    public Button deletebutton { get; }

    /// <summary>The company's position in the client's companies.</summary>
    public int pos;

    public void onedit() => mc.edit(pos);

    public void onclone() => mc.clone(pos);

    public void ondelete() => mc.delete(pos);

    private static TextBlock Label(string name) => new()
    {
        Name = name,
        VerticalAlignment = VerticalAlignment.Center,
        TextTrimming = TextTrimming.CharacterEllipsis,
        Margin = new Thickness(8, 0),
    };

    private static Button RowButton(string name, string text, Action click)
    {
        var b = new Button { Name = name, Content = text, Focusable = false, Padding = new Thickness(10, 3) };
        b.Click += (_, _) => click();
        return b;
    }
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Path = Avalonia.Controls.Shapes.Path;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// The companies screen's layout: the title bar with the add and back buttons, the column headers
/// that sort, and the scrolled rows. Its controller is <see cref="maincompagnies"/>.
/// </summary>
public sealed class CompaniesView : Grid
{
    /// <summary>The widths of the name, person-in-charge, contact and buttons columns, shared by headers and rows.</summary>
    public const string columns = "280,230,*,330";

    public CompaniesView()
    {
        Name = "companiesview";
        Background = Brushes.White;

        addbutton = new Button { Name = "addbutton", Content = "Ajouter une compagnie", VerticalAlignment = VerticalAlignment.Center };
        backbutton = new Button { Name = "backbutton", Content = "Retour", VerticalAlignment = VerticalAlignment.Center };
        var title = new TextBlock { Text = "Compagnies", FontSize = 26, VerticalAlignment = VerticalAlignment.Center };
        var bar = new DockPanel { Margin = new Thickness(0, 0, 0, 12) };
        DockPanel.SetDock(backbutton, Dock.Right);
        bar.Children.Add(backbutton);
        bar.Children.Add(new StackPanel { Orientation = Orientation.Horizontal, Spacing = 24, Children = { title, addbutton } });

        uparrow = Geometry.Parse("M 0,10 L 6,0 L 12,10 Z");
        sortname = Mark("sortname");
        sortresponsable = Mark("sortresponsable");
        sortnamebutton = Header("sortnamebutton", "Nom", sortname);
        sortresponsablebutton = Header("sortresponsablebutton", "Responsable", sortresponsable);
        var header = new Grid { Name = "headers", ColumnDefinitions = new ColumnDefinitions(columns), Margin = new Thickness(0, 0, 0, 4) };
        var contact = new TextBlock { Text = "Contact", FontWeight = FontWeight.Bold, VerticalAlignment = VerticalAlignment.Center, Margin = new Thickness(8, 0) };
        Grid.SetColumn(sortresponsablebutton, 1);
        Grid.SetColumn(contact, 2);
        header.Children.Add(sortnamebutton);
        header.Children.Add(sortresponsablebutton);
        header.Children.Add(contact);

        itemsparent = new StackPanel { Name = "itemsparent" };
        contentrc = new Panel { Name = "contentrc", VerticalAlignment = VerticalAlignment.Top, Children = { itemsparent } };
        var scroll = new ScrollViewer { Name = "companiesscroll", Content = contentrc };

        compagnies = new DockPanel { Name = "compagnies", Margin = new Thickness(24) };
        DockPanel.SetDock(bar, Dock.Top);
        DockPanel.SetDock(header, Dock.Top);
        compagnies.Children.Add(bar);
        compagnies.Children.Add(header);
        compagnies.Children.Add(scroll);
        Children.Add(compagnies);
    }

    /// <summary>The list with its bars; hidden while the company form is open.</summary>
    public DockPanel compagnies { get; }

    public Button addbutton { get; }

    public Button backbutton { get; }

    public Button sortnamebutton { get; }

    public Button sortresponsablebutton { get; }

    public Path sortname { get; }

    public Path sortresponsable { get; }

    /// <summary>The sort mark, shown in the header of the sort column.</summary>
    public Geometry uparrow { get; }

    /// <summary>The scrolling content: as high as the rows it holds.</summary>
    public Panel contentrc { get; }

    public StackPanel itemsparent { get; }

    private static Path Mark(string name) => new()
    {
        Name = name,
        Fill = Brushes.DimGray,
        Width = 12,
        Height = 10,
        Stretch = Stretch.Uniform,
        VerticalAlignment = VerticalAlignment.Center,
    };

    private static Button Header(string name, string text, Path mark) => new()
    {
        Name = name,
        Focusable = false,
        HorizontalAlignment = HorizontalAlignment.Stretch,
        HorizontalContentAlignment = HorizontalAlignment.Left,
        Background = Brushes.Transparent,
        Content = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 8,
            Children = { new TextBlock { Text = text, FontWeight = FontWeight.Bold, VerticalAlignment = VerticalAlignment.Center }, mark },
        },
    };
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The layout of the reservation list: add button, search field and duplicate warning; the three
/// sort headers; the scrolled rows; the statistics block. Its controller is <see cref="reservelist"/>.
/// </summary>
public sealed class ReserveListView : Grid
{
    public ReserveListView()
    {
        Name = "reservelist";
        Background = Brushes.White;
        RowDefinitions = new RowDefinitions("Auto,Auto,*,Auto");

        // Hidden until the list has checked the user's rights.
        addbutton = new Button { Name = "addbutton", Content = "Nouvelle réservation", VerticalAlignment = VerticalAlignment.Center, IsVisible = false };
        search = new TextBox { Name = "search", Width = 240, PlaceholderText = "Rechercher", VerticalAlignment = VerticalAlignment.Center };
        duplicatereservationtxt = new TextBlock
        {
            Name = "duplicatereservationtxt",
            Text = "Attention : réservations en double possibles (noms en rouge)",
            Foreground = Brushes.Red,
            FontWeight = FontWeight.Bold,
            VerticalAlignment = VerticalAlignment.Center,
            IsVisible = false,
        };
        var top = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 12,
            Margin = new Thickness(4),
            Children = { addbutton, search, duplicatereservationtxt },
        };
        Add(top, 0);

        (sortfirstname, firstnamearrow) = Header("sortfirstname", "Prénom");
        (sortlastname, lastnamearrow) = Header("sortlastname", "Nom");
        (sortnpl, nplarrow) = Header("sortnpl", "Places");
        var headers = new Grid { ColumnDefinitions = new ColumnDefinitions("130,150,40,*"), Margin = new Thickness(0, 2) };
        Grid.SetColumn(sortfirstname, 0);
        Grid.SetColumn(sortlastname, 1);
        Grid.SetColumn(sortnpl, 3);
        headers.Children.Add(sortfirstname);
        headers.Children.Add(sortlastname);
        headers.Children.Add(sortnpl);
        Add(headers, 1);

        itemsparent = new StackPanel { Name = "itemsparent", Spacing = 0 };
        contentrc = new Panel { Name = "contentrc", VerticalAlignment = VerticalAlignment.Top, Children = { itemsparent } };
        scroll = new ScrollViewer { Name = "reservescroll", Content = contentrc, HorizontalScrollBarVisibility = Avalonia.Controls.Primitives.ScrollBarVisibility.Disabled };
        Add(scroll, 2);

        stats = new RichTextLabel { Name = "stats", Margin = new Thickness(6), TextWrapping = TextWrapping.Wrap, FontSize = 14 };
        Add(stats, 3);
    }

    public Button addbutton { get; }

    public TextBox search { get; }

    public TextBlock duplicatereservationtxt { get; }

    public Button sortfirstname { get; }

    public Button sortlastname { get; }

    public Button sortnpl { get; }

    public TextBlock firstnamearrow { get; }

    public TextBlock lastnamearrow { get; }

    public TextBlock nplarrow { get; }

    public StackPanel itemsparent { get; }

    public Panel contentrc { get; }

    public ScrollViewer scroll { get; }

    public RichTextLabel stats { get; }

    /// <summary>Puts the sort marker on the header of the key and clears it from the other two.</summary>
    public void ShowSortMarker(int key)
    {
        firstnamearrow.IsVisible = key == 0;
        lastnamearrow.IsVisible = key == 1;
        nplarrow.IsVisible = key == 2;
    }

    private void Add(Control child, int row)
    {
        SetRow(child, row);
        Children.Add(child);
    }

    private static (Button, TextBlock) Header(string name, string text)
    {
        var arrow = new TextBlock { Name = name + "arrow", Text = "▲", FontSize = 10, VerticalAlignment = VerticalAlignment.Center, IsVisible = false };
        var button = new Button
        {
            Name = name,
            Background = Brushes.Transparent,
            Padding = new Thickness(4, 2),
            Content = new StackPanel
            {
                Orientation = Orientation.Horizontal,
                Spacing = 4,
                Children = { new TextBlock { Text = text, FontWeight = FontWeight.Bold }, arrow },
            },
        };
        return (button, arrow);
    }
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// One row of the reservation list: the customer's names, the place text, three share bars and the
/// row's buttons, which hand the row's position to the list. The list fills it; the row itself
/// does nothing on its own.
/// </summary>
public sealed class itemrefs
{
    public const double rowheight = 40;
    public const double compactrowheight = 20;

    public itemrefs(reservelist rl, bool compact)
    {
        this.rl = rl;
        this.compact = compact;
        var font = compact ? 11.0 : 14.0;
        var height = compact ? compactrowheight : rowheight;

        firstname = new TextBlock { Name = "firstname", FontSize = font, VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };
        lastname = new TextBlock { Name = "lastname", FontSize = font, FontWeight = FontWeight.SemiBold, VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };
        place = new RichTextLabel { Name = "place", FontSize = font, VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };
        printedindicator = Indicator("printedindicator", Brushes.SeaGreen, compact);
        scannedindicator = Indicator("scannedindicator", Brushes.RoyalBlue, compact);
        refundedindicator = Indicator("refundedindicator", Brushes.IndianRed, compact);
        editbutton = RowButton("editbutton", "Modifier", compact, onedit);
        printandpaybutton = RowButton("printandpaybutton", "Encaisser", compact, onprint);
        refundbutton = RowButton("refundbutton", "Rembourser", compact, onrefund);
        deletebutton = RowButton("deletebutton", "Supprimer", compact, ondelete);

        var bars = new StackPanel
        {
            Spacing = compact ? 1 : 3,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { printedindicator, scannedindicator, refundedindicator },
        };
        var buttons = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 4,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { editbutton, printandpaybutton, refundbutton, deletebutton },
        };
        var grid = new Grid
        {
            Name = "reserverow",
            Height = height,
            ColumnDefinitions = new ColumnDefinitions("130,150,40,*,Auto"),
            Background = Brushes.White,
            Tag = this,
        };
        Place(grid, firstname, 0);
        Place(grid, lastname, 1);
        Place(grid, bars, 2);
        Place(grid, place, 3);
        Place(grid, buttons, 4);
        root = grid;
    }

    /// <summary>The row's control under the list's <c>itemsparent</c>; its <c>Tag</c> is this row.</summary>
    public Control root { get; }

    public bool compact { get; }

    public reservelist rl;
    public TextBlock firstname;
    public TextBlock lastname;
    public RichTextLabel place;
    public FillIndicator printedindicator;
    public FillIndicator scannedindicator;
    public FillIndicator refundedindicator;
    public Button deletebutton;
    public Button refundbutton;
    public Button editbutton;
    public Button printandpaybutton;

    /// <summary>Id of the reservation shown.</summary>
    public int reserveid = -1;

    /// <summary>Position of the reservation in the client's cached reservations.</summary>
    public int pos = -1;

    /// <summary>The place text as shown, without its styles: what search and sort read.</summary>
    public string placetext => place.PlainText;

    public void onedit() => rl.oneditreserve(pos);

    public void onprint() => rl.onprintreserve(pos);

    public void ondelete() => rl.ondeletereserve(pos);

    public void onrefund() => rl.onrefundreserve(pos);

    private static void Place(Grid grid, Control child, int column)
    {
        Grid.SetColumn(child, column);
        child.Margin = new Thickness(4, 0);
        grid.Children.Add(child);
    }

    private static FillIndicator Indicator(string name, IBrush fill, bool compact) => new()
    {
        Name = name,
        Fill = fill,
        Width = 32,
        Height = compact ? 4 : 8,
    };

    private static Button RowButton(string name, string text, bool compact, Action click)
    {
        var b = new Button
        {
            Name = name,
            Content = text,
            FontSize = compact ? 10 : 13,
            MinHeight = 0,
            Height = compact ? compactrowheight - 2 : rowheight - 8,
            Padding = compact ? new Thickness(4, 0) : new Thickness(8, 2),
            VerticalAlignment = VerticalAlignment.Center,
            VerticalContentAlignment = VerticalAlignment.Center,
        };
        b.Click += (_, _) => click();
        return b;
    }
}

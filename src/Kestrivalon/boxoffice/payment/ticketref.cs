using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// One ticket of the reservation in the payment panel. The panel fills it and reads its two
/// toggles; each frame the row shows its markers and colour, and a printed ticket can no longer be
/// chosen for payment.
/// </summary>
public sealed class ticketref
{
    public const double height = 80;

    public static readonly Color printedcolour = Color.FromArgb(255, 90, 158, 248);
    public static readonly Color notprintedcolour = Color.FromArgb(255, 230, 230, 230);

    private readonly SolidColorBrush _fill = new(notprintedcolour);

    public ticketref()
    {
        num = new TextBlock { Name = "num", FontSize = 18, FontWeight = FontWeight.Bold, VerticalAlignment = VerticalAlignment.Center };
        infos = new TextBlock { Name = "infos", FontSize = 15, VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };
        printedtxt = Marker("printedtxt", "Imprimé", Brushes.DarkBlue);
        refundedtxt = Marker("refundedtxt", "Remboursé", Brushes.DarkRed);
        scannedtxt = Marker("scannedtxt", "Scanné", Brushes.DarkGreen);
        ticketserialnumber = new TextBlock { Name = "ticketserialnumber", FontSize = 15, VerticalAlignment = VerticalAlignment.Center };
        selected = new CheckBox { Name = "selected", Content = "Encaisser", VerticalAlignment = VerticalAlignment.Center };
        selectedafterprint = new CheckBox { Name = "selectedafterprint", Content = "Choisir", VerticalAlignment = VerticalAlignment.Center, IsVisible = false };

        var markers = new StackPanel { Spacing = 1, VerticalAlignment = VerticalAlignment.Center, Children = { printedtxt, refundedtxt, scannedtxt } };
        var grid = new Grid { ColumnDefinitions = new ColumnDefinitions("40,*,90,80,Auto"), Margin = new Thickness(8, 0) };
        Put(grid, num, 0);
        Put(grid, infos, 1);
        Put(grid, markers, 2);
        Put(grid, ticketserialnumber, 3);
        Put(grid, new StackPanel { Orientation = Orientation.Horizontal, Spacing = 8, Children = { selected, selectedafterprint } }, 4);
        background = new Border
        {
            Name = "ticketrow",
            Height = height - 4,
            CornerRadius = new CornerRadius(4),
            Background = _fill,
            Child = grid,
            Tag = this,
        };
    }

    /// <summary>The row's control in the panel's ticket list.</summary>
    public Border background { get; }

    public Control root => background;

    public CheckBox selected;
    public CheckBox selectedafterprint;
    public TextBlock num;
    public TextBlock infos;
    public TextBlock ticketserialnumber;
    public Control printedtxt, refundedtxt, scannedtxt;

    /// <summary>The tariff's price with VAT, in euros.</summary>
    public decimal price;

    /// <summary>The tariff's VAT rate in percent.</summary>
    public decimal ttva;

    public string typename = "";
    public bool printed;
    public bool refunded;
    public bool scanned;

    /// <summary>The reservation's slot the row stands for (its ticket lists' index; the position is slot + 1).</summary>
    public int slot;

    public static bool On(ToggleButton toggle) => toggle.IsChecked == true;

    public void Update()
    {
        printedtxt.IsVisible = printed;
        refundedtxt.IsVisible = refunded;
        scannedtxt.IsVisible = scanned;
        _fill.Color = printed ? printedcolour : notprintedcolour;
        selected.IsEnabled = !printed;
        if (printed && On(selected)) selected.IsChecked = false;
    }

    private static TextBlock Marker(string name, string text, IBrush colour) =>
        new() { Name = name, Text = text, FontSize = 12, FontWeight = FontWeight.SemiBold, Foreground = colour, IsVisible = false };

    private static void Put(Grid grid, Control child, int column)
    {
        Grid.SetColumn(child, column);
        grid.Children.Add(child);
    }
}

using Avalonia.Controls.Primitives;
using Kestrivalon.Core.Shell;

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
        num = Ui.Cell("num", HouseStyle.heading);
        infos = Ui.Cell("infos");
        printedtxt = Marker("printedtxt", "Imprimé", Tokens.PrintedWord);
        refundedtxt = Marker("refundedtxt", "Remboursé", Tokens.RefundedWord);
        scannedtxt = Marker("scannedtxt", "Scanné", Tokens.ScannedWord);
        ticketserialnumber = Ui.Cell("ticketserialnumber");
        selected = Ui.Check("selected", "Encaisser");
        selectedafterprint = Ui.Check("selectedafterprint", "Choisir");
        selectedafterprint.IsVisible = false;

        var markers = new StackPanel { Spacing = 1, VerticalAlignment = VerticalAlignment.Center, Children = { printedtxt, refundedtxt, scannedtxt } };
        var grid = Ui.Columns("40,*,90,80,Auto", num, infos, markers, ticketserialnumber, Ui.Row(selected, selectedafterprint));
        grid.Margin = new Thickness(Tokens.Gap, 0);
        background = new Border
        {
            Name = "ticketrow",
            Height = height - Tokens.Tight,
            CornerRadius = Tokens.Radius,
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
        new() { Name = name, Text = text, FontSize = Tokens.SmallSize, FontWeight = FontWeight.SemiBold, Foreground = colour, IsVisible = false };
}

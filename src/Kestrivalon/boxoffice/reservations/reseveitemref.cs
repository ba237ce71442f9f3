using System.Globalization;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.BoxOffice.Payment;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// One tariff line of the reservation editor: the tariff's name and price, "−", the ticket count,
/// "+", and the line's total. The lines list makes one per tariff and reads the counts back.
/// </summary>
public sealed class reseveitemref
{
    public const double rowheight = 40;

    // The count last written by the code, until the field reports it.
    private string? _written;

    public reseveitemref()
    {
        name = new TextBlock { Name = "name", FontSize = 15, VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };
        ifnumber = new TextBox
        {
            Name = "ifnumber",
            Text = "0",
            Width = 56,
            HorizontalContentAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        total = new TextBlock { Name = "total", FontSize = 15, Width = 80, TextAlignment = TextAlignment.Right, VerticalAlignment = VerticalAlignment.Center };
        decbutton = new Button { Name = "decbutton", Content = "−", Width = 36, HorizontalContentAlignment = HorizontalAlignment.Center, Focusable = false };
        incbutton = new Button { Name = "incbutton", Content = "+", Width = 36, HorizontalContentAlignment = HorizontalAlignment.Center, Focusable = false };
        decbutton.Click += (_, _) => ondec();
        incbutton.Click += (_, _) => oninc();
        // Every keystroke: the total follows what is typed, and 99 or more is cut at once.
        ifnumber.TextChanged += (_, _) => onnumberchange();

        var grid = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("*,Auto,Auto,Auto,Auto"),
            Margin = new Thickness(6, 0),
        };
        Place(grid, name, 0);
        Place(grid, decbutton, 1);
        Place(grid, ifnumber, 2);
        Place(grid, incbutton, 3);
        Place(grid, total, 4);
        background = new Border
        {
            Name = "tarifline",
            Height = rowheight,
            Background = Brushes.Transparent,
            Child = grid,
            Tag = this,
        };
    }

    /// <summary>The line's control in the lines container; its <c>Tag</c> is this line.</summary>
    public Border background { get; }

    public TextBox ifnumber { get; }

    public TextBlock name { get; }

    public TextBlock total { get; }

    public Button incbutton { get; }

    public Button decbutton { get; }

    /// <summary>"+" stops one below this.</summary>
    public uint maxnumber = 99;

    /// <summary>The tariff's price in euros (decimal: totals of several tickets must not drift).</summary>
    public decimal price;

    /// <summary>The tariff's position in the show's <c>prices</c>.</summary>
    public int type;

    /// <summary>The tariff's category: 0 seat, 1 meal, 2 drink.</summary>
    public int tickettype;

    /// <summary>The count as an unsigned number; 0 when it is not one.</summary>
    public uint count => ReadCount(ifnumber.Text);

    public void oninc()
    {
        var n = count;
        if (n + 1 < maxnumber) ifnumber.Text = (n + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void ondec()
    {
        var n = count;
        if (n > 0) ifnumber.Text = (n - 1).ToString(CultureInfo.InvariantCulture);
    }

    public void onnumberchange()
    {
        var text = ifnumber.Text;
        // The field reports its changes after the fact: a count the code itself wrote (a stored
        // count, or the cut to 99) comes back here once, and is neither cut nor totalled again.
        if (_written is not null)
        {
            var written = _written;
            _written = null;
            if (text == written) return;
        }
        var n = ReadCount(text);
        if (n < 99)
        {
            total.Text = Money.General(price * n) + "€";
            return;
        }
        Write("99");
    }

    /// <summary>Sets the count without the typing limit (stored reservations of 99 tickets or more).</summary>
    public void setcount(int n)
    {
        total.Text = Money.General(price * Math.Max(0, n)) + "€";
        Write(n.ToString(CultureInfo.InvariantCulture));
    }

    private void Write(string text)
    {
        if (ifnumber.Text == text) return;
        _written = text;
        ifnumber.Text = text;
    }

    public static uint ReadCount(string? text) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static void Place(Grid grid, Control child, int column)
    {
        Grid.SetColumn(child, column);
        child.Margin = new Thickness(3, 0);
        child.VerticalAlignment = VerticalAlignment.Center;
        grid.Children.Add(child);
    }
}

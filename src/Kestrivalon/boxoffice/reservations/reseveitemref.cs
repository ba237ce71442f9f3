using System.Globalization;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Shell;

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
        name = Ui.Cell("name");
        ifnumber = new TextBox
        {
            Name = "ifnumber",
            Text = "0",
            Width = 56,
            HorizontalContentAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        total = Ui.Cell("total");
        total.Width = 80;
        total.TextAlignment = TextAlignment.Right;
        decbutton = Ui.RowButton("decbutton", "−", ondec);
        incbutton = Ui.RowButton("incbutton", "+", oninc);
        decbutton.Width = incbutton.Width = 36;
        // Every keystroke: the total follows what is typed, and 99 or more is cut at once.
        ifnumber.TextChanged += (_, _) => onnumberchange();

        // Half a step each side: the buttons and the count sit a step apart.
        foreach (var c in new Control[] { decbutton, ifnumber, incbutton }) c.Margin = new Thickness(Tokens.Snug / 2, 0);
        var grid = Ui.Columns("*,Auto,Auto,Auto,Auto", name, decbutton, ifnumber, incbutton, total);
        grid.Margin = new Thickness(Tokens.Snug, 0);
        background = new Border
        {
            Name = "tarifline",
            Height = rowheight,
            Background = Brushes.Transparent,
            CornerRadius = Tokens.Radius,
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

    /// <summary>Lays the line on its tariff's colour, its texts in black or white, whichever reads.</summary>
    public void SetColour(Color colour)
    {
        background.Background = new SolidColorBrush(colour);
        name.Foreground = total.Foreground = Contrast.TextOn(colour);
    }
}

using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// One payment method in the payment panel: its title on its colour, the amount given with it and
/// the plus (unit value), zero and rest buttons.
/// </summary>
public sealed class paymethodref
{
    public const double height = 110;

    public paymethodref(printandpay pap)
    {
        this.pap = pap;
        title = Ui.Text("title", "", HouseStyle.heading);
        amount = new TextBox { Name = "amount", Width = 120, FontSize = Tokens.AmountSize, VerticalAlignment = VerticalAlignment.Center, HorizontalContentAlignment = HorizontalAlignment.Right };
        DecimalInputNormalizer.Attach(amount);
        eurotxt = Ui.Text("eurotxt", "€", HouseStyle.heading);
        plusbutton = Button("plusbutton", "+", onadd);
        plusbutton.IsVisible = false;
        zerobutton = Button("zerobutton", "0", on0);
        restebutton = Button("restebutton", "Reste", onall);

        var fields = Ui.Row(amount, eurotxt, plusbutton, zerobutton, restebutton);
        var grid = new Grid { RowDefinitions = new RowDefinitions("Auto,*"), Margin = new Thickness(Tokens.Loose, Tokens.Snug) };
        Grid.SetRow(fields, 1);
        grid.Children.Add(title);
        grid.Children.Add(fields);
        background = new Border { Name = "pmrow", Height = height - 8, CornerRadius = Tokens.Radius, Child = grid, Tag = this };
    }

    public Border background { get; }

    /// <summary>Lays the method on its colour, its texts in black or white, whichever reads.</summary>
    public void SetColour(Color colour)
    {
        background.Background = new SolidColorBrush(colour);
        title.Foreground = eurotxt.Foreground = Contrast.TextOn(colour);
    }

    public Control root => background;

    public TextBlock title;
    public TextBox amount;
    public TextBlock eurotxt;
    public Button plusbutton, zerobutton, restebutton;

    /// <summary>The method's unit (0: any amount).</summary>
    public decimal fixedvalue;

    /// <summary>Position of the method in the client's payment methods.</summary>
    public int pos;

    /// <summary>The row's slot in the list (the same number: a deleted method leaves its slot empty).</summary>
    public int ypos;

    public printandpay pap;

    /// <summary>The amount as typed, a comma read as a point; 0 when it does not read.</summary>
    public decimal value => Money.Read(amount.Text);

    public void onall() => pap.onall(ypos);

    public void onadd()
    {
        if (fixedvalue > 0) amount.Text = Money.Text2(value + fixedvalue);
    }

    public void on0() => amount.Text = "";

    private static Button Button(string name, string text, Action click)
    {
        var b = Ui.Button(name, text, HouseStyle.secondary, click);
        b.MinWidth = 44;
        return b;
    }
}

using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>
/// A row of sales figures: a show's (in the statistics list) or the totals of the shown shows
/// (the dashboard's and the list's totals row). Tickets by category, amounts, printed tickets and
/// the four time windows, each window as its count over its amount.
/// </summary>
public sealed partial class refstatline
{
    public const string columns = "2*,2*,*,*,*,*,*,*,*,*";

    public refstatline(string name = "totals")
    {
        this.name = name;
        showname = Ui.Cell("showname", HouseStyle.heading);
        // One line per line feed (a window's count over its amount): a figure never wraps.
        showdt = Ui.Cell("showdt");
        shownresa = Ui.Cell("shownresa");
        showamount = Ui.Cell("showamount");
        shownprinted = Ui.Cell("shownprinted");
        showamountprinted = Ui.Cell("showamountprinted");
        shownresalast24h = Ui.Cell("shownresalast24h");
        shownresalast7d = Ui.Cell("shownresalast7d");
        shownresatoday = Ui.Cell("shownresatoday");
        shownresayesterday = Ui.Cell("shownresayesterday");
        view = ListRow.Build(name, columns, double.NaN, showname, shownresa, showamount, shownprinted, showamountprinted,
            shownresalast24h, shownresalast7d, shownresatoday, shownresayesterday, showdt);
    }

    /// <summary>
    /// Lays the row out for a narrow column: its name over two lines of four figures, each under
    /// its header. Headers break between words only; figures keep one line each.
    /// </summary>
    public void PanelLayout()
    {
        ((Panel)view.Child!).Children.Clear();
        var figures = new Grid { Name = name + "figures", ColumnDefinitions = new ColumnDefinitions("*,*,*,*"), RowDefinitions = new RowDefinitions("Auto,Auto,Auto,Auto") };
        TextBlock[] cells = [shownresa, showamount, shownprinted, showamountprinted, shownresalast24h, shownresalast7d, shownresatoday, shownresayesterday];
        for (var i = 0; i < cells.Length; i++)
        {
            var head = Ui.Header(null, headers[i]);
            head.TextWrapping = Avalonia.Media.TextWrapping.WrapWithOverflow;
            head.VerticalAlignment = Avalonia.Layout.VerticalAlignment.Bottom;
            head.FontSize = Tokens.SmallSize;
            foreach (var c in new[] { head, cells[i] })
            {
                c.Margin = new Avalonia.Thickness(0, 0, Tokens.Gap, 0);
                Grid.SetColumn(c, i % 4);
                figures.Children.Add(c);
            }
            Grid.SetRow(head, i / 4 * 2);
            Grid.SetRow(cells[i], i / 4 * 2 + 1);
            cells[i].VerticalAlignment = Avalonia.Layout.VerticalAlignment.Top;
            cells[i].Margin = new Avalonia.Thickness(0, 0, Tokens.Gap, Tokens.Gap);
        }
        showname.Margin = new Avalonia.Thickness(0, 0, 0, Tokens.Tight);
        var panel = Ui.Stack(showname, figures);
        panel.Margin = new Avalonia.Thickness(Tokens.Gap);
        view.Child = panel;
    }

    private static readonly string[] headers = ["Billets", "Montant", "Imprimés", "Montant imprimé", "24 h", "7 jours", "Aujourd'hui", "Hier"];

    public Border view { get; }

    private readonly string name;

    public TextBlock showname { get; }
    public TextBlock showdt { get; }
    public TextBlock shownresa { get; }
    public TextBlock showamount { get; }
    public TextBlock shownprinted { get; }
    public TextBlock showamountprinted { get; }
    public TextBlock shownresalast24h { get; }
    public TextBlock shownresalast7d { get; }
    public TextBlock shownresatoday { get; }
    public TextBlock shownresayesterday { get; }

    public int pos;
    public int showid;
    public int dirtycount;
    public int scancount;
}

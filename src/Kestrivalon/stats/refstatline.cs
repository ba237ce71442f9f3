using Avalonia.Controls;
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
        showname = Ui.Cell("showname", HouseStyle.heading);
        showdt = Cell("showdt");
        shownresa = Cell("shownresa");
        showamount = Cell("showamount");
        shownprinted = Cell("shownprinted");
        showamountprinted = Cell("showamountprinted");
        shownresalast24h = Cell("shownresalast24h");
        shownresalast7d = Cell("shownresalast7d");
        shownresatoday = Cell("shownresatoday");
        shownresayesterday = Cell("shownresayesterday");
        view = ListRow.Build(name, columns, double.NaN, showname, shownresa, showamount, shownprinted, showamountprinted,
            shownresalast24h, shownresalast7d, shownresatoday, shownresayesterday, showdt);
    }

    /// <summary>The header line over such rows, on the same columns.</summary>
    public static Grid Headers(string name) => ListRow.Headers(name, columns,
        Ui.Header(null, ""), Ui.Header(null, "Billets"), Ui.Header(null, "Montant"), Ui.Header(null, "Imprimés"),
        Ui.Header(null, "Montant imprimé"), Ui.Header(null, "24 h"), Ui.Header(null, "7 jours"), Ui.Header(null, "Aujourd'hui"),
        Ui.Header(null, "Hier"), Ui.Header(null, ""));

    public Border view { get; }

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

    // Counts over amounts take two lines.
    private static TextBlock Cell(string name)
    {
        var t = Ui.Cell(name);
        t.TextWrapping = Avalonia.Media.TextWrapping.Wrap;
        return t;
    }
}

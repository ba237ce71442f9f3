using Avalonia.Controls.Primitives;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

// The parts a row of the statistics list adds: the fill bars under the tickets, the show's change
// counter, the sixteen follow-up lights and the checklist button.
public sealed partial class refstatline
{
    // The lights and the button have columns of their own width: rows without them still line up.
    // The figure columns are as wide as their longest header word and an amount of thousands at
    // the narrowest layout (1280 units), so neither breaks nor is cut.
    public const string listcolumns = "1.95*,1.5*,1.15*,1.05*,1.15*,1.1*,1.1*,1.3*,1.05*,1.25*,104,140";
    public const double listrowheight = 72, bartrack = 100;

    /// <summary>Fill bar of the show, used when no category but the first sold.</summary>
    public Border img { get; } = Bar("img");

    /// <summary>Fill bars of the capacity categories 0, 1 and 3.</summary>
    public Border img1 { get; } = Bar("img1");
    public Border img2 { get; } = Bar("img2");
    public Border img3 { get; } = Bar("img3");

    /// <summary>The show's change counter, or the poll's figures; on the list's totals row the scheduler's state.</summary>
    public TextBlock dirtycounttxt { get; } = Ui.Cell("dirtycounttxt", HouseStyle.muted);

    /// <summary>Follow-up lights: 0 to 7 for the steps before the show, 8 to 15 for those after it.</summary>
    public Border[] statimgs { get; } = Lights();

    public Button editbutton { get; } = Ui.RowButton("editstatbutton", "Suivi");

    public Button openbutton { get; } = Ui.RowButton("openshowbutton", "Ouvrir");

    /// <summary>The controller whose checklist editor and show hand-off the row's buttons call.</summary>
    public mainstats? ms;

    private bool _listlaidout;

    /// <summary>
    /// The row's view on the list's columns, laid out when it is first shown: a long list lays out
    /// only the rows scrolled into sight.
    /// </summary>
    public Border ListView()
    {
        if (!_listlaidout) ListLayout();
        return view;
    }

    /// <summary>Lays the row out on the list's columns, with its bars, counter, lights and button.</summary>
    public void ListLayout()
    {
        if (_listlaidout) return;
        _listlaidout = true;
        ((Panel)view.Child!).Children.Clear();
        dirtycounttxt.TextWrapping = TextWrapping.Wrap;
        var name = Ui.Stack(showname, showdt);
        name.Spacing = Tokens.Hair;
        var tickets = Ui.Stack(shownresa, Ui.Stack(img, img1, img2, img3));
        tickets.Spacing = Tokens.Hair;
        ((StackPanel)tickets.Children[1]).Spacing = Tokens.Hair;
        ((StackPanel)tickets.Children[1]).Margin = new Thickness(Tokens.Gap, 0);
        var lights = new UniformGrid { Name = "lights", Columns = 8, Rows = 2, VerticalAlignment = VerticalAlignment.Center };
        lights.Children.AddRange(statimgs);
        editbutton.Click += (_, _) => oneditstat();
        openbutton.Click += (_, _) => openshow();
        view.Child = Ui.Columns(listcolumns, name, tickets, showamount, shownprinted, showamountprinted,
            shownresalast24h, shownresalast7d, shownresatoday, shownresayesterday, dirtycounttxt, lights, ListRow.Buttons(editbutton, openbutton));
        view.Height = listrowheight;
    }

    /// <summary>The header line over the list's rows, on the same columns.</summary>
    public static Grid ListHeaders(string name) => ListRow.Headers(name, listcolumns,
        [.. new[] { "Spectacle", "Billets", "Montant", "Imprimés", "Montant imprimé", "24 h", "7 jours", "Aujourd'hui", "Hier", "Compteur", "Suivi", "" }
            .Select(ListHeader)]);

    // Over the cells' left edge; a header breaks between its words, never inside one.
    private static TextBlock ListHeader(string text)
    {
        var t = Ui.Header(null, text);
        t.TextWrapping = TextWrapping.WrapWithOverflow;
        t.Margin = new Thickness(Tokens.Gap, 0, Tokens.Hair, 0);
        t.VerticalAlignment = VerticalAlignment.Bottom;
        return t;
    }

    /// <summary>Opens the checklist editor on the row's show.</summary>
    public void oneditstat()
    {
        if (Here() is { } p) ms!.oneditstat(p);
    }

    /// <summary>Opens the row's show in the reservations screen.</summary>
    public void openshow()
    {
        if (Here() is { } p) ms!.openshow(p);
    }

    // The row's show where it is now: the dashboard's reload may have moved it since the row was made.
    private int? Here()
    {
        var p = ms?.cloud.getshowposfromid(showid) ?? -1;
        return p >= 0 ? p : null;
    }

    /// <summary>Shows a bar at <paramref name="prc"/> percent of its track (beyond it when overbooked).</summary>
    public static void SetBar(Border bar, int prc, IBrush colour)
    {
        bar.Width = bartrack * prc / 100;
        bar.Background = colour;
        bar.IsVisible = true;
    }

    private static Border Bar(string name) => new()
    {
        Name = name,
        Height = 5,
        IsVisible = false,
        HorizontalAlignment = HorizontalAlignment.Left,
        CornerRadius = new CornerRadius(2),
    };

    private static Border[] Lights()
    {
        var lights = new Border[TileLights.count];
        for (var i = 0; i < lights.Length; i++)
            lights[i] = new Border
            {
                Name = "statimg" + i, Width = 10, Height = 10, Margin = new Thickness(Tokens.Hairline), CornerRadius = new CornerRadius(2),
                Background = ShowTileView.templatelight, IsVisible = false,
            };
        return lights;
    }
}

/*
 * Builds the main menu's controls once, in the constructor, and exposes them through get-only
 * properties. The page of tiles and the printer panel are both children of this grid, the panel
 * lying hidden above the page. No click or selection handler is attached here, so the code using
 * the view must wire the buttons and decide when the panel shows.
 */
namespace Kestrivalon.Core.Shell;

/// <summary>The main menu's layout: the owner's name, one button per screen, the printer panel.</summary>
public sealed class MainMenuView : Grid
{
    public MainMenuView()
    {
        Background = Tokens.Page;
        ownername = Ui.Title("", "ownername");
        ownername.HorizontalAlignment = HorizontalAlignment.Center;
        homebutton = Ui.Button("homebutton", "Déconnexion");
        // The tiles in the order shown, wrapping onto as many lines as they need.
        var grid = new Toolbar { HorizontalAlignment = HorizontalAlignment.Center, MaxWidth = 760, ItemSpacing = Tokens.Wide, LineSpacing = Tokens.Wide };
        // Each Tile call appends to the toolbar, so the order of these calls is the order on
        // screen; moving a line moves its button.
        reservbutton = Tile(grid, "reservbutton", "Réservations");
        scanbutton = Tile(grid, "scanbutton", "Contrôle des billets");
        companiesbutton = Tile(grid, "companiesbutton", "Compagnies");
        planbutton = Tile(grid, "planbutton", "Planning");
        taskbutton = Tile(grid, "taskbutton", "Tâches");
        agendabutton = Tile(grid, "agendabutton", "Agenda");
        statsbutton = Tile(grid, "statsbutton", "Statistiques");
        stats2button = Tile(grid, "stats2button", "États");
        maintbutton = Tile(grid, "maintbutton", "Outils");
        eticketsbutton = Tile(grid, "eticketsbutton", "E-billets prépayés");
        userbutton = Tile(grid, "userbutton", "Utilisateurs");
        setupbutton = Tile(grid, "setupbutton", "Imprimante");

        // The position in Items is the value read through SelectedIndex: 0 is the network printer,
        // selected at the start, and 1 is no printing. Reordering the entries changes what each
        // index means.
        printermode = new ComboBox { Name = "printermode", MinWidth = 260, Items = { "Imprimante réseau", "Pas d'impression" }, SelectedIndex = 0 };
        ipadrtext = Ui.Text("ipadrtext", "Adresse IP de l'imprimante");
        printeripaddressif = Ui.Field("printeripaddressif", "192.168.1.50", 260);
        ipadrif = new StackPanel { Name = "ipadrif", Spacing = Tokens.Snug, Children = { printeripaddressif } };
        testprintbutton = Ui.Button("testprintbutton", "Imprimer un test");
        testprintbutton.HorizontalAlignment = HorizontalAlignment.Center;
        testprintresult = Ui.Text("testprintresult");
        // Wrapping with a maximum width makes a long result grow downwards instead of widening the
        // panel.
        testprintresult.TextWrapping = Avalonia.Media.TextWrapping.Wrap;
        testprintresult.MaxWidth = 260;
        closesetup = ActionBar.Lone("closesetup", "Fermer");
        setuppanel = Ui.Card("setuppanel", new StackPanel
        {
            Spacing = Tokens.Spaced,
            Children =
            {
                Ui.Text(null, "Imprimante des billets", HouseStyle.heading),
                printermode,
                ipadrtext,
                ipadrif,
                testprintbutton,
                testprintresult,
                closesetup,
            },
        });
        // Starts hidden, so the menu opens with its tiles uncovered.
        setuppanel.IsVisible = false;
        // The panel shares the page's grid cell; the higher ZIndex keeps it drawn on top whatever
        // the order of the children.
        setuppanel.ZIndex = 100;
        setuppanel.BorderBrush = Tokens.Line;
        setuppanel.BorderThickness = new Thickness(1);

        // Centred both ways as one block: owner's name, tiles, then the sign-out button.
        var page = new StackPanel
        {
            Spacing = Tokens.PageMargin,
            Margin = Tokens.PagePadding,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { ownername, grid, homebutton },
        };
        homebutton.HorizontalAlignment = HorizontalAlignment.Center;
        Children.Add(page);
        Children.Add(setuppanel);
    }

    public TextBlock ownername { get; }

    public Button homebutton { get; }

    public Button reservbutton { get; }

    public Button userbutton { get; }

    public Button companiesbutton { get; }

    public Button planbutton { get; }

    public Button taskbutton { get; }

    public Button agendabutton { get; }

    public Button statsbutton { get; }

    public Button stats2button { get; }

    public Button maintbutton { get; }

    public Button eticketsbutton { get; }

    public Button scanbutton { get; }

    public Button setupbutton { get; }

    public Border setuppanel { get; }

    public ComboBox printermode { get; }

    public TextBox printeripaddressif { get; }

    public Button testprintbutton { get; }

    /// <summary>What the last test print came to.</summary>
    public TextBlock testprintresult { get; }

    public TextBlock ipadrtext { get; }

    /// <summary>
    /// Holds the address field alone; the caption ipadrtext is a separate child of the panel, so
    /// hiding both takes two changes.
    /// </summary>
    public StackPanel ipadrif { get; }

    public Button closesetup { get; }

    /// <summary>
    /// Creates a tile, adds it to the toolbar and returns it so the constructor can keep it in its
    /// property.
    /// </summary>
    private static Button Tile(Toolbar tiles, string name, string text)
    {
        var b = Ui.Button(name, text, HouseStyle.tile);
        // With the toolbar's maximum width of 760, at most three tiles fit on a line: three take
        // 660 plus two gaps, four would need 880. Twelve visible tiles therefore take at least
        // four lines.
        b.Width = 220;
        b.Height = 64;
        tiles.Children.Add(b);
        return b;
    }
}

/*
 * Builds the main menu in code, with no markup: the constructor makes the controls, arranges them
 * and exposes them through get-only properties. Nothing here reacts to a click or fills in the
 * owner's name; whoever holds the view attaches handlers and sets texts through those properties.
 * The grid declares no rows or columns, so its two children, the page of buttons and the printer
 * panel, share one cell and overlap. The panel starts hidden and appears over the page once its
 * visibility is switched on.
 */
using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Core.Shell;

/// <summary>The main menu's layout: the owner's name, one button per screen, the printer panel.</summary>
public sealed class MainMenuView : Grid
{
    public MainMenuView()
    {
        ownername = new TextBlock { Name = "ownername", FontSize = 26, HorizontalAlignment = HorizontalAlignment.Center };
        homebutton = Make("homebutton", "Déconnexion");
        reservbutton = Make("reservbutton", "Réservations");
        scanbutton = Make("scanbutton", "Contrôle des billets");
        companiesbutton = Make("companiesbutton", "Compagnies");
        planbutton = Make("planbutton", "Planning");
        taskbutton = Make("taskbutton", "Tâches");
        agendabutton = Make("agendabutton", "Agenda");
        statsbutton = Make("statsbutton", "Statistiques");
        stats2button = Make("stats2button", "États");
        maintbutton = Make("maintbutton", "Outils");
        eticketsbutton = Make("eticketsbutton", "E-billets prépayés");
        userbutton = Make("userbutton", "Utilisateurs");
        setupbutton = Make("setupbutton", "Imprimante");

        // A button takes 236 across (220 plus a margin of 8 on both sides), so three make 708 and
        // fit within 760 while a fourth would need 944: the twelve buttons form four rows of
        // three, or more rows in a narrower window. Changing the width or margin in Make changes
        // this count.
        var grid = new WrapPanel { HorizontalAlignment = HorizontalAlignment.Center, MaxWidth = 760 };
        // This array sets the order on screen, left to right then down. homebutton is left out
        // because it goes below the grid, and a control can have just one parent.
        foreach (var b in new[] { reservbutton, scanbutton, companiesbutton, planbutton, taskbutton, agendabutton, statsbutton, stats2button, maintbutton, eticketsbutton, userbutton, setupbutton })
            grid.Children.Add(b);

        // The items are filled in before SelectedIndex, so that index 0, the network printer,
        // exists when it is selected; index 1 means no printing.
        printermode = new ComboBox { Name = "printermode", MinWidth = 260, Items = { "Imprimante réseau", "Pas d'impression" }, SelectedIndex = 0 };
        ipadrtext = new TextBlock { Name = "ipadrtext", Text = "Adresse IP de l'imprimante" };
        // The placeholder is a hint, not a value: Text stays empty until an address is typed or
        // set.
        printeripaddressif = new TextBox { Name = "printeripaddressif", MinWidth = 260, PlaceholderText = "192.168.1.50" };
        // Holds the field but not its label, so hiding the address entry takes both ipadrif and
        // ipadrtext.
        ipadrif = new StackPanel { Name = "ipadrif", Spacing = 6, Children = { printeripaddressif } };
        testprintbutton = new Button { Name = "testprintbutton", Content = "Imprimer un test", HorizontalAlignment = HorizontalAlignment.Center };
        closesetup = new Button { Name = "closesetup", Content = "Fermer", HorizontalAlignment = HorizontalAlignment.Center };
        setuppanel = new Border
        {
            Name = "setuppanel",
            IsVisible = false,
            ZIndex = 100,
            Background = Brushes.White,
            BorderBrush = Brushes.Gray,
            BorderThickness = new Thickness(1),
            CornerRadius = new CornerRadius(8),
            Padding = new Thickness(24),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Child = new StackPanel
            {
                Spacing = 12,
                Children =
                {
                    new TextBlock { Text = "Imprimante des billets", FontSize = 20 },
                    printermode,
                    ipadrtext,
                    ipadrif,
                    testprintbutton,
                    closesetup,
                },
            },
        };

        var page = new StackPanel
        {
            Spacing = 24,
            Margin = new Thickness(24),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Children = { ownername, grid, homebutton },
        };
        // Make centres the caption inside the button; this centres the button itself under the
        // grid.
        homebutton.HorizontalAlignment = HorizontalAlignment.Center;
        Children.Add(page);
        // Added after the page and with a higher ZIndex, so it draws on top.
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

    public TextBlock ipadrtext { get; }

    public StackPanel ipadrif { get; }

    public Button closesetup { get; }

    private static Button Make(string name, string text) => new()
    {
        Name = name,
        Content = text,
        Width = 220,
        Height = 64,
        Margin = new Thickness(8),
        FontSize = 17,
        HorizontalContentAlignment = HorizontalAlignment.Center,
        VerticalContentAlignment = VerticalAlignment.Center,
    };
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;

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

        var grid = new Toolbar { HorizontalAlignment = HorizontalAlignment.Center, MaxWidth = 760, ItemSpacing = Tokens.Wide, LineSpacing = Tokens.Wide };
        foreach (var b in new[] { reservbutton, scanbutton, companiesbutton, planbutton, taskbutton, agendabutton, statsbutton, stats2button, maintbutton, eticketsbutton, userbutton, setupbutton })
            grid.Children.Add(b);

        printermode = new ComboBox { Name = "printermode", MinWidth = 260, Items = { "Imprimante réseau", "Pas d'impression" }, SelectedIndex = 0 };
        ipadrtext = Ui.Text("ipadrtext", "Adresse IP de l'imprimante");
        printeripaddressif = Ui.Field("printeripaddressif", "192.168.1.50", 260);
        ipadrif = new StackPanel { Name = "ipadrif", Spacing = 6, Children = { printeripaddressif } };
        testprintbutton = Ui.Button("testprintbutton", "Imprimer un test");
        testprintbutton.HorizontalAlignment = HorizontalAlignment.Center;
        testprintresult = Ui.Text("testprintresult");
        testprintresult.TextWrapping = Avalonia.Media.TextWrapping.Wrap;
        testprintresult.MaxWidth = 260;
        closesetup = ActionBar.Lone("closesetup", "Fermer");
        setuppanel = Ui.Card("setuppanel", new StackPanel
        {
            Spacing = 12,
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
        setuppanel.IsVisible = false;
        setuppanel.ZIndex = 100;
        setuppanel.BorderBrush = Tokens.Line;
        setuppanel.BorderThickness = new Thickness(1);

        var page = new StackPanel
        {
            Spacing = 24,
            Margin = new Thickness(24),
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

    public StackPanel ipadrif { get; }

    public Button closesetup { get; }

    private static Button Make(string name, string text)
    {
        var b = Ui.Button(name, text, HouseStyle.tile);
        b.Width = 220;
        b.Height = 64;
        return b;
    }
}

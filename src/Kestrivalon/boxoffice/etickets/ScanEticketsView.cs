using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>
/// The prepaid e-ticket scan panel, over the reservation editor: the scanner switches and the
/// clock, the wedge field, the seats counter, the list of places, and Retour / Vider / Valider,
/// with its busy cover during validation. Its controller is <see cref="scanetickets"/>.
/// </summary>
public sealed class ScanEticketsView : CoverPanel
{
    // The cover keeps the editor under it out of reach while the panel is open.
    public ScanEticketsView() : base("scanetickets", 60)
    {
        useexternalscanner = Ui.Check("etuseexternalscanner", "Scanner externe");
        torch = Ui.Check("ettorch", "Torche");
        torchhint = Ui.Text("ettorchhint", Scanning.HardwareLines.notorch, HouseStyle.muted);
        torchhint.IsVisible = false;
        hardware = Ui.Text("ethardware", role: HouseStyle.muted);
        hardware.IsVisible = false;
        currtime = new ClockText("etcurrtime", ClockText.datetimems, HouseStyle.muted);
        fromextrenalscranncer = Ui.Area("etfromextrenalscranncer", 90);
        fromscannerlist = new Border { Name = "etfromscannerlist", Child = fromextrenalscranncer, IsVisible = false };
        stats = Ui.Text("etstats", role: HouseStyle.heading);
        lastscanokdetail = new RichTextLabel { Name = "etlastscanokdetail", TextWrapping = Avalonia.Media.TextWrapping.Wrap };
        cleanbutton = Ui.Button("cleanbutton", "Vider la liste");
        cleanbutton.IsVisible = false;
        var actions = new ActionBar("validatebutton", "scanbackbutton", "Valider", Ui.backtext, cleanbutton);
        validatebutton = actions.ok;
        validatebutton.IsVisible = false;
        backbutton = actions.cancel;
        waitpanel = new Border
        {
            Name = "etwaitpanel",
            IsVisible = false,
            Background = Tokens.Surface,
            Opacity = 0.92,
            Child = new TextBlock
            {
                Text = "Validation en cours...",
                Classes = { HouseStyle.heading },
                HorizontalAlignment = HorizontalAlignment.Center,
                VerticalAlignment = VerticalAlignment.Center,
            },
        };
        var body = Ui.Stack(
            Ui.Row(useexternalscanner, torch, torchhint, currtime),
            hardware,
            fromscannerlist,
            stats,
            lastscanokdetail);
        var shell = new FormShell("etshell", FormShell.Scroll(null, body), actions, Ui.Title("E-billets prépayés"));
        Children.Add(new Border
        {
            Background = Tokens.Surface,
            CornerRadius = Tokens.Radius,
            MaxWidth = 760,
            MaxHeight = 620,
            Margin = new Thickness(Tokens.PageMargin),
            VerticalAlignment = VerticalAlignment.Center,
            Child = new Panel { Children = { shell, waitpanel } },
        });
    }

    public Button backbutton { get; }
    public Button validatebutton { get; }
    public Button cleanbutton { get; }
    public CheckBox useexternalscanner { get; }
    public CheckBox torch { get; }
    public TextBlock torchhint { get; }

    /// <summary>No camera, no sound: said here, one line each.</summary>
    public TextBlock hardware { get; }
    public TextBlock currtime { get; }
    public TextBox fromextrenalscranncer { get; }
    public Border fromscannerlist { get; }
    public TextBlock stats { get; }
    public RichTextLabel lastscanokdetail { get; }
    public Border waitpanel { get; }
}

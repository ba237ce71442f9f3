/*
 * Builds the door-check page once, in its constructor, and holds no scanning logic. mainscan
 * subscribes to the controls' events and, from its per-frame Update, rewrites their texts and
 * visibility through the get-only properties. Controls that depend on the account or the hardware
 * start hidden until mainscan shows them.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>The door scanning screen's controls, named as the controller knows them.</summary>
public sealed class MainScanView : ScreenPage
{
    public MainScanView() : base("scanscreen")
    {
        backbutton = Ui.Back();
        // Stays hidden unless mainscan.Start finds a login status allowed to scan for all owners
        // and a non-empty owner list.
        ddownerslist = new ComboBox { Name = "ddownerslist", Width = 220, IsVisible = false };
        showdd = new ComboBox { Name = "showdd", Width = 520 };
        useexternalscanner = Ui.Check("useexternalscanner", "Scanner externe");
        torch = Ui.Check("torch", "Torche");
        torchhint = Ui.Text("torchhint", HardwareLines.notorch, HouseStyle.muted);
        torchhint.IsVisible = false;
        soundline = Ui.Text("soundline", HardwareLines.nosound, HouseStyle.muted);
        soundline.IsVisible = false;
        // Return must be accepted here: mainscan reads a line only once a newline ends it, so
        // "ABC" waits and "ABC\n" is read.
        fromextrenalscranncer = new TextBox { Name = "fromextrenalscranncer", AcceptsReturn = true, Height = 120, Width = 420 };
        fromscannerlist = new Border { Name = "fromscannerlist", Child = fromextrenalscranncer, IsVisible = false };
        manualcode = Ui.Field("manualcode", "Code");
        manualcode.Width = 320;
        manualbutton = Ui.Button("manualbutton", "Valider", HouseStyle.primary);
        lastscanokdetail = Ui.Text("lastscanokdetail", "", HouseStyle.heading);
        stats = Ui.Text("stats", "", HouseStyle.heading);
        currtime = new ClockText("currtime", ClockText.datetimems);
        debug3 = Ui.Text("debug3", "", HouseStyle.muted);
        var bar = new TitleBar("Contrôle des entrées", backbutton, ddownerslist, showdd);
        Build(null, Ui.Stack(new Toolbar(null, useexternalscanner, torch, torchhint, currtime), fromscannerlist, new Toolbar(null, manualcode, manualbutton), stats, lastscanokdetail, debug3, soundline), null, bar);
    }

    public Button backbutton { get; }
    public ComboBox ddownerslist { get; }
    public ComboBox showdd { get; }
    public CheckBox useexternalscanner { get; }
    public CheckBox torch { get; }
    public TextBlock torchhint { get; }
    public TextBlock soundline { get; }
    public TextBox fromextrenalscranncer { get; }
    public Border fromscannerlist { get; }
    public TextBox manualcode { get; }
    public Button manualbutton { get; }
    /// <summary>
    /// Despite its name, it also shows refusals while the external scanner is ticked, since a
    /// dialog would take the focus.
    /// </summary>
    public TextBlock lastscanokdetail { get; }
    public TextBlock stats { get; }
    public TextBlock currtime { get; }
    /// <summary>
    /// Receives the line saying that the camera is missing or failed.
    /// </summary>
    public TextBlock debug3 { get; }
}

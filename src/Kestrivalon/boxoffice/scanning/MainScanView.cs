using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>The door scanning screen's controls, named as the controller knows them.</summary>
public sealed class MainScanView : Grid
{
    public MainScanView()
    {
        Name = "scanscreen";
        backbutton = new Button { Name = "backbutton", Content = "Retour" };
        ddownerslist = new ComboBox { Name = "ddownerslist", Width = 220, IsVisible = false };
        showdd = new ComboBox { Name = "showdd", Width = 520 };
        useexternalscanner = new CheckBox { Name = "useexternalscanner", Content = "Scanner externe" };
        torch = new CheckBox { Name = "torch", Content = "Torche" };
        fromextrenalscranncer = new TextBox { Name = "fromextrenalscranncer", AcceptsReturn = true, Height = 120, Width = 420 };
        fromscannerlist = new Border { Name = "fromscannerlist", Child = fromextrenalscranncer, IsVisible = false };
        manualcode = new TextBox { Name = "manualcode", Width = 320, PlaceholderText = "Code" };
        manualbutton = new Button { Name = "manualbutton", Content = "Valider" };
        lastscanokdetail = new TextBlock { Name = "lastscanokdetail", FontSize = 18, TextWrapping = Avalonia.Media.TextWrapping.Wrap };
        stats = new TextBlock { Name = "stats", FontSize = 18 };
        currtime = new TextBlock { Name = "currtime" };
        debug3 = new TextBlock { Name = "debug3", FontSize = 10 };
        Children.Add(new StackPanel
        {
            Margin = new Thickness(12),
            Spacing = 8,
            Children =
            {
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = 8, Children = { backbutton, ddownerslist, showdd } },
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = 8, Children = { useexternalscanner, torch, currtime } },
                fromscannerlist,
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = 8, Children = { manualcode, manualbutton } },
                stats,
                lastscanokdetail,
                debug3,
            },
        });
    }

    public Button backbutton { get; }
    public ComboBox ddownerslist { get; }
    public ComboBox showdd { get; }
    public CheckBox useexternalscanner { get; }
    public CheckBox torch { get; }
    public TextBox fromextrenalscranncer { get; }
    public Border fromscannerlist { get; }
    public TextBox manualcode { get; }
    public Button manualbutton { get; }
    public TextBlock lastscanokdetail { get; }
    public TextBlock stats { get; }
    public TextBlock currtime { get; }
    public TextBlock debug3 { get; }
}

using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.BoxOffice.Etickets;

/// <summary>The prepaid e-ticket scan panel's controls, over the reservation editor; its controller is <see cref="scanetickets"/>.</summary>
public sealed class ScanEticketsView : Grid
{
    public ScanEticketsView()
    {
        Name = "scanetickets";
        IsVisible = false;
        ZIndex = 60;
        Background = new SolidColorBrush(Color.FromArgb(0x60, 0, 0, 0));
        backbutton = new Button { Name = "scanbackbutton", Content = "Retour" };
        validatebutton = new Button { Name = "validatebutton", Content = "Valider", IsVisible = false };
        cleanbutton = new Button { Name = "cleanbutton", Content = "Vider la liste", IsVisible = false };
        useexternalscanner = new CheckBox { Name = "etuseexternalscanner", Content = "Scanner externe" };
        torch = new CheckBox { Name = "ettorch", Content = "Torche" };
        currtime = new TextBlock { Name = "etcurrtime", VerticalAlignment = VerticalAlignment.Center };
        fromextrenalscranncer = new TextBox { Name = "etfromextrenalscranncer", AcceptsReturn = true, Height = 90 };
        fromscannerlist = new Border { Name = "etfromscannerlist", Child = fromextrenalscranncer, IsVisible = false };
        stats = new TextBlock { Name = "etstats", FontSize = 16 };
        lastscanokdetail = new RichTextLabel { Name = "etlastscanokdetail", FontSize = 15, TextWrapping = TextWrapping.Wrap };
        waitpanel = new Border
        {
            Name = "etwaitpanel",
            IsVisible = false,
            Background = new SolidColorBrush(Color.FromArgb(0xA0, 0xFF, 0xFF, 0xFF)),
            Child = new TextBlock
            {
                Text = "Validation en cours...",
                FontSize = 18,
                HorizontalAlignment = HorizontalAlignment.Center,
                VerticalAlignment = VerticalAlignment.Center,
            },
        };
        var body = new StackPanel
        {
            Spacing = 8,
            Children =
            {
                new TextBlock { Text = "E-billets prépayés", FontSize = 18, FontWeight = FontWeight.Bold },
                new StackPanel { Orientation = Orientation.Horizontal, Spacing = 10, Children = { useexternalscanner, torch, currtime } },
                fromscannerlist,
                stats,
                new ScrollViewer { Content = lastscanokdetail, MaxHeight = 320 },
                new StackPanel
                {
                    Orientation = Orientation.Horizontal,
                    Spacing = 10,
                    HorizontalAlignment = HorizontalAlignment.Right,
                    Children = { backbutton, cleanbutton, validatebutton },
                },
            },
        };
        Children.Add(new Border
        {
            Background = Brushes.White,
            BorderBrush = Brushes.SteelBlue,
            BorderThickness = new Thickness(2),
            CornerRadius = new CornerRadius(6),
            Padding = new Thickness(16),
            Margin = new Thickness(80, 40),
            VerticalAlignment = VerticalAlignment.Center,
            Child = new Panel { Children = { body, waitpanel } },
        });
    }

    public Button backbutton { get; }
    public Button validatebutton { get; }
    public Button cleanbutton { get; }
    public CheckBox useexternalscanner { get; }
    public CheckBox torch { get; }
    public TextBlock currtime { get; }
    public TextBox fromextrenalscranncer { get; }
    public Border fromscannerlist { get; }
    public TextBlock stats { get; }
    public RichTextLabel lastscanokdetail { get; }
    public Border waitpanel { get; }
}

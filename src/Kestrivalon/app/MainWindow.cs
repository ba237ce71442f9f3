using Avalonia.Controls;

namespace Kestrivalon.App;

/// <summary>The one window; screens stack inside its host panel.</summary>
public sealed class MainWindow : Window
{
    public MainWindow()
    {
        Title = Platform.AppInfo.productname;
        Width = 1280;
        Height = 800;
        MinWidth = 480;
        MinHeight = 360;
        Content = host;
    }

    public Panel host { get; } = new Grid { Name = "screenhost" };
}

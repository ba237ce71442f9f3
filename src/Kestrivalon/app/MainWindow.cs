using Avalonia;
using Avalonia.Controls;

namespace Kestrivalon.App;

/// <summary>The one window; screens stack inside its host panel.</summary>
public sealed class MainWindow : Window
{
    public MainWindow()
    {
        Title = Platform.AppInfo.productname;
        var screens = Screens.All.Select(s => new ScreenArea(s.Bounds, s.WorkingArea, s.Scaling, s.IsPrimary)).ToList();
        var (size, maximised, position) = WindowFit.For(WindowFit.Choose(screens, Position), reference);
        Width = size.Width;
        Height = size.Height;
        MinWidth = 480;
        MinHeight = 360;
        // Placed by the fit itself: centring on the system's choice of screen put the window off a small one.
        if (position is { } p)
        {
            WindowStartupLocation = WindowStartupLocation.Manual;
            Position = p;
        }
        else
        {
            WindowStartupLocation = WindowStartupLocation.CenterScreen;
        }
        // A screen smaller than the reference (a 1366x768 laptop, a 1024x600 tablet) gets all of its working area.
        if (maximised) WindowState = WindowState.Maximized;
        Content = host;
    }

    /// <summary>The size the window opens at where the screen has room for it.</summary>
    public static readonly Size reference = new(1280, 800);

    public Panel host { get; } = new Grid { Name = "screenhost" };
}

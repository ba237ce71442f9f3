using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.ApplicationLifetimes;
using Avalonia.Themes.Fluent;
using Avalonia.Threading;

// With "clock [ms]": a text changed every 20 ms (or as given), the floor of what such a clock costs here.
// The platform's options are the application's.
AppBuilder.Configure<EmptyApp>().UsePlatformDetect().WithInterFont().LogToTrace()
    .With(new X11PlatformOptions { UseRetainedFramebuffer = true })
    .StartWithClassicDesktopLifetime(args);

/// <summary>The Fluent theme and one window of the application's size, with one line of text.</summary>
internal sealed class EmptyApp : Application
{
    public override void Initialize() => Styles.Add(new FluentTheme());

    public override void OnFrameworkInitializationCompleted()
    {
        if (ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop)
        {
            var text = new TextBlock { Text = "Empty", Width = 300 };
            desktop.MainWindow = new Window { Title = "Empty", Width = 1280, Height = 800, Content = text };
            if (desktop.Args is ["clock", .. var rest])
            {
                var ms = rest is [var n, ..] ? int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) : 20;
                new DispatcherTimer(TimeSpan.FromMilliseconds(ms), DispatcherPriority.Normal, (_, _) => text.Text = DateTime.Now.ToString("HH:mm:ss.fff")).Start();
            }
        }
        base.OnFrameworkInitializationCompleted();
    }
}

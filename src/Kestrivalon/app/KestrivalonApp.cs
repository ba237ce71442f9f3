using Avalonia;
using Avalonia.Controls.ApplicationLifetimes;
using Avalonia.Markup.Xaml.Styling;
using Avalonia.Media;
using Avalonia.Themes.Fluent;
using Kestrivalon.Platform;

namespace Kestrivalon.App;

public sealed class KestrivalonApp : Application
{
    public override void Initialize()
    {
        Styles.Add(new FluentTheme());
        // Without its own theme the colour picker draws nothing.
        Styles.Add(new StyleInclude(new Uri("avares://Kestrivalon/"))
        {
            Source = new Uri("avares://Avalonia.Controls.ColorPicker/Themes/Fluent/Fluent.xaml"),
        });
        Resources["ContentControlThemeFontFamily"] = new FontFamily("fonts:Inter#Inter");
    }

    public override void OnFrameworkInitializationCompleted()
    {
        if (ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop)
        {
            var window = new MainWindow();
            var runtime = AppStart.Start(window, new SystemClock(), AppStart.LoadServices());
            window.Opened += (_, _) => new FrameLoopHost(window, runtime).Start();
            desktop.MainWindow = window;
            desktop.Exit += (_, _) => AppServices.keepawake.Dispose();
        }
        base.OnFrameworkInitializationCompleted();
    }
}

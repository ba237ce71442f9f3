using Avalonia;
using Avalonia.Controls.ApplicationLifetimes;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.App;

public sealed class KestrivalonApp : Application
{
    public override void Initialize() => HouseStyle.Apply(this);

    public override void OnFrameworkInitializationCompleted()
    {
        if (ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop)
        {
            var window = new MainWindow();
            var runtime = AppStart.Start(window, new SystemClock(), AppStart.LoadServices());
            window.Opened += (_, _) => new FrameLoopHost(window, runtime).Start();
            desktop.MainWindow = window;
            desktop.Exit += (_, _) => AppStart.Close();
        }
        base.OnFrameworkInitializationCompleted();
    }
}

/*
 * Applies the styles, then builds the main window and starts the runtime on it; the frame loop
 * waits for the window's Opened event, and the lifetime's Exit calls AppStart.Close.
 */
using Avalonia.Controls.ApplicationLifetimes;
using Avalonia.Threading;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.App;

public sealed class KestrivalonApp : Application
{
    public override void Initialize()
    {
        StartMarks.Mark("platform");
        HouseStyle.Apply(this);
        StartMarks.Mark("styles");
    }

    public override void OnFrameworkInitializationCompleted()
    {
        // Under any other lifetime no window is made and nothing is started.
        if (ApplicationLifetime is IClassicDesktopStyleApplicationLifetime desktop)
        {
            var window = new MainWindow();
            StartMarks.Mark("window");
            var runtime = AppStart.Start(window, new SystemClock(), AppStart.TakeServices());
            StartMarks.Mark("signin");
            window.Opened += (_, _) =>
            {
                StartMarks.Mark("opened");
                new FrameLoopHost(window, runtime).Start();
                // The sign-in screen is drawn and its first frames are past by then.
                _ = Task.Delay(TimeSpan.FromSeconds(5)).ContinueWith(_ =>
                {
                    // Runs on a pool thread, so ending the profile doesn't hold up drawing.
                    AppStart.EndJitProfile();
                    // A record-only run closes itself here; Shutdown must run on the UI thread,
                    // hence the post.
                    if (AppStart.RecordOnly) Dispatcher.UIThread.Post(() => desktop.Shutdown());
                }, TaskScheduler.Default);
            };
            // The lifetime shows this window only after this method returns, so the Opened handler
            // is attached in time.
            desktop.MainWindow = window;
            desktop.Exit += (_, _) => AppStart.Close();
        }
        base.OnFrameworkInitializationCompleted();
    }
}

using Avalonia.Rendering.Composition;

namespace Kestrivalon.App;

public static class Program
{
    [STAThread]
    public static int Main(string[] args)
    {
        Platform.StartMarks.Mark("main");
        // The start a publish makes records from nothing.
        var recorded = AppStart.StartJitProfile(Platform.AppPaths.DataFolder(), AppStart.RecordOnly ? null : AppStart.ShippedJitProfile());
        Environment.SetEnvironmentVariable("AVALONIA_TELEMETRY_OPTOUT", "1");
        // Before Avalonia starts, so that its threads and the first window are French too.
        AppStart.UseFrenchCulture();
        AppStart.PreloadServices();
        if (!recorded) AppStart.PreloadTypes();
        return BuildAvaloniaApp().StartWithClassicDesktopLifetime(args);
    }

    public static AppBuilder BuildAvaloniaApp() =>
        AppBuilder.Configure<KestrivalonApp>()
            .UsePlatformDetect()
            .WithInterFont()
            // Drawn by the CPU (no GPU, a virtual screen), each frame otherwise took a new window-sized
            // buffer whose memory pressure forced a full collection every few frames, and drew the
            // whole window again into it.
            .With(new X11PlatformOptions { UseRetainedFramebuffer = true })
            // Each changed area is drawn on its own, not the box around all of them: a clock at the top
            // and a counter at the bottom would otherwise draw the whole screen between them again.
            .With(new CompositionOptions { UseRegionDirtyRectClipping = true })
            .LogToTrace();
}

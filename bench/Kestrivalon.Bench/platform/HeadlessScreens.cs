/*
 * Starts the application without a display, connects it to a local back-end and signs it in, so
 * that a benchmark can drive its screens frame by frame. The constructor does it in a fixed order:
 * Avalonia first, then the server and its venue, then the window and frame loop, and last the
 * endpoint and login values. Those last values are static, so they are shared by the whole
 * process.
 */
using Avalonia;
using Avalonia.Headless;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Platform;

namespace Kestrivalon.Bench.Platform;

/// <summary>
/// The real application, headless with Skia drawing, signed in as the busy venue's staff member
/// against a local back-end holding the given venue; the application's clock is moved by hand.
/// </summary>
public sealed class HeadlessScreens : IDisposable
{
    public LocalBackendServer server { get; }
    public Venue venue { get; }
    public ManualClock clock { get; } = new(1_000);
    public MainWindow window { get; }
    public frameloop loop { get; }

    public HeadlessScreens(Venue seeded)
    {
        // Must come before MainWindow is made. With UseHeadlessDrawing off, Skia really draws the
        // frames, so render times include drawing.
        AppBuilder.Configure<KestrivalonApp>().UseSkia().WithInterFont()
            .UseHeadless(new AvaloniaHeadlessPlatformOptions { UseHeadlessDrawing = false })
            .SetupWithoutStarting();

        server = new LocalBackendServer();
        // Task.Run keeps the awaits off this thread's synchronisation context; blocking here while
        // a continuation waited for this same thread would deadlock. The port read below needs the
        // server started.
        Task.Run(() => server.StartAsync()).GetAwaiter().GetResult();
        venue = seeded.AttachTo(server);
        var folder = Directory.CreateTempSubdirectory("kestrivalon-bench").FullName;
        var log = new DebugLog(Path.Combine(folder, "debug.log"), console: false);
        var build = new BuildSettings();
        build.Set(Kestrivalon.Core.Backend.vcloud.inhousehostkey, $"127.0.0.1:{server.port}");
        window = new MainWindow();
        loop = AppStart.Start(window, clock, (log, build, new DeviceSettings(Path.Combine(folder, "device.json"), log), new NoSecretStore()));
        window.Show();
        Kestrivalon.Core.Backend.vcloud.endpoint = server.endpoint;
        login.loginid = BusyVenue.staffid;
        login.loginowner = BusyVenue.owner;
        login.loginstatus = "ALL";
        login.loginemail = BusyVenue.staffemail;
    }

    /// <summary>
    /// Stops only the server; the window is the caller's to close beforehand.
    /// </summary>
    public void Dispose() => Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}

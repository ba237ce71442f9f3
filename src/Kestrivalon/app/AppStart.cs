using System.Globalization;
using System.Reflection;
using System.Runtime;
using Avalonia.Themes.Fluent;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.App;

/// <summary>Start-up: the French culture, the platform services, the frame loop, the screen table, then screen 0.</summary>
public static class AppStart
{
    /// <summary>
    /// The whole process in fr-FR, whatever the machine's language: amounts written into payment
    /// histories and journal entries take its decimal comma, and the other devices read them so.
    /// The default thread cultures cover the thread pool, where replies are parsed. The culture
    /// is the plain one, without the machine user's own separators.
    /// </summary>
    public static void UseFrenchCulture()
    {
        var french = ScreenFormats.French;
        CultureInfo.DefaultThreadCurrentCulture = french;
        CultureInfo.DefaultThreadCurrentUICulture = french;
        CultureInfo.CurrentCulture = french;
        CultureInfo.CurrentUICulture = french;
    }

    private static Task<(DebugLog, BuildSettings, DeviceSettings, ISecretStore)>? _preloaded;

    /// <summary>
    /// Starts reading the device's files (log, settings, secret store) on the thread pool, while
    /// Avalonia sets up its platform on this thread; <see cref="TakeServices"/> takes them.
    /// </summary>
    public static void PreloadServices() => _preloaded = Task.Run(LoadServices);

    /// <summary>The record of what the start-up compiles, in the device's data folder (<see cref="AppPaths.DataFolder"/>).</summary>
    public const string jitprofile = "startup.jitprofile";

    /// <summary>
    /// The record a start of this very build made when it was published, beside the application's
    /// files: the first start on a device begins from it. The runtime skips the methods of any
    /// library whose identity differs, so a record of another build does no harm.
    /// </summary>
    public static string ShippedJitProfile() => Path.Combine(AppContext.BaseDirectory, jitprofile);

    /// <summary>
    /// Records which methods the start-up compiles on the spot, and has the runtime compile, on
    /// other cores ahead of the UI thread, those that the last start recorded: mostly the runtime's
    /// own generic code over Avalonia's types and ours, which our ahead-of-time image cannot hold
    /// (the runtime's libraries are outside it). <see cref="EndJitProfile"/> writes the record once the first screen is up.
    /// A device's first start takes the shipped record (<paramref name="shipped"/>) as its own:
    /// copied, since the application's folder may be read-only and the runtime writes the new
    /// record where it read the old one.
    /// Without a writable folder the start goes on without it. Says whether there is a record to
    /// start from.
    /// </summary>
    public static bool StartJitProfile(string folder, string? shipped = null)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var recorded = HasJitProfile(folder, shipped);
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(jitprofile);
        _recording = true;
        return recorded;
    }

    private static volatile bool _recording;

    /// <summary>
    /// The start that a publish makes to leave its record beside the build (KESTRIVALON_RECORD_START=1):
    /// it starts as any first start does and ends once the record is written.
    /// </summary>
    public static bool RecordOnly => Environment.GetEnvironmentVariable("KESTRIVALON_RECORD_START") == "1";

    /// <summary>
    /// Whether this existing folder holds a record to start from. The shipped one is taken when the
    /// folder has none of its own, or only one older than it: the first start after an update
    /// begins from the new build's record rather than the old build's.
    /// </summary>
    internal static bool HasJitProfile(string folder, string? shipped)
    {
        var own = Path.Combine(folder, jitprofile);
        var ownexists = File.Exists(own);
        if (shipped is null || !File.Exists(shipped)) return ownexists;
        var shippedtime = File.GetLastWriteTimeUtc(shipped);
        if (ownexists && File.GetLastWriteTimeUtc(own) >= shippedtime) return true;
        // Copied whole or not at all: a record cut short would be read as one. The copy bears the
        // shipped one's time, so the record this start writes is the newer.
        var part = own + ".part";
        try
        {
            File.Copy(shipped, part, overwrite: true);
            File.SetLastWriteTimeUtc(part, shippedtime);
            File.Move(part, own, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes the record and ends it: written now, not at exit, so that a start ended by a crash
    /// or a kill still leaves one, and what later screens compile stays out of it. Without a
    /// record started (a window opened by the tests or the benchmarks), nothing.
    /// </summary>
    public static void EndJitProfile()
    {
        if (!_recording) return;
        _recording = false;
        ProfileOptimization.StartProfile(null);
    }

    /// <summary>
    /// While Avalonia sets up its platform on this thread, a thread of its own loads the types of
    /// Avalonia and of the application: the first screen's styles, controls and first layout then
    /// find them loaded instead of loading them on the UI thread. Nothing is run or constructed.
    /// With few cores it would compete with the UI thread, so it is not done; nor when the start
    /// has a record of an earlier one (<see cref="StartJitProfile"/>): beside the compilation the
    /// record sets off, it slowed the platform's set-up.
    /// </summary>
    public static void PreloadTypes()
    {
        if (Environment.ProcessorCount < 4) return;
        new Thread(() =>
        {
            foreach (var assembly in new[] { typeof(AvaloniaObject).Assembly, typeof(Control).Assembly, typeof(FluentTheme).Assembly, typeof(AppStart).Assembly })
                LoadTypes(assembly);
        }) { IsBackground = true, Name = "type preloading" }.Start();
    }

    // A type that cannot be loaded fails where it is used, as without this.
    private static void LoadTypes(Assembly assembly)
    {
        try
        {
            _ = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException)
        {
        }
    }

    /// <summary>What <see cref="PreloadServices"/> read, or the services read now when it was not called.</summary>
    public static (DebugLog log, BuildSettings build, DeviceSettings settings, ISecretStore secrets) TakeServices()
    {
        var preloaded = _preloaded;
        _preloaded = null;
        return preloaded?.GetAwaiter().GetResult() ?? LoadServices();
    }

    /// <summary>The services of this device, from its folders and the build settings.</summary>
    public static (DebugLog log, BuildSettings build, DeviceSettings settings, ISecretStore secrets) LoadServices()
    {
        var log = OpenLog(AppPaths.DataFolder());
        var build = BuildSettings.Load(log);
        var settings = new DeviceSettings(Path.Combine(AppPaths.ConfigFolder(), "device.json"), log);
        return (log, build, settings, AppServices.FindSecretStore());
    }

    /// <summary>Closing: what the application leaves behind it is put away.</summary>
    public static void Close()
    {
        AppServices.keepawake.Dispose();
        AppServices.handed.AtClose();
    }

    /// <summary>The device's debug log in this data folder; it writes nothing to the console.</summary>
    public static DebugLog OpenLog(string datafolder) => new(Path.Combine(datafolder, "debug.log"));

    public static frameloop Start(MainWindow window, IClock clock,
        (DebugLog log, BuildSettings build, DeviceSettings settings, ISecretStore secrets) services,
        Action<ScreenTable>? extend = null)
    {
        UseFrenchCulture();
        AppServices.log = services.log;
        // Before the window's first frame, when the renderer takes the window's surface.
        X11ChangedAreaSurface.Install(window);
        AppServices.build = services.build;
        AppServices.settings = services.settings;
        AppServices.secrets = services.secrets;
        AppServices.clock = clock;
        AppServices.keepawake = new KeepAwake(services.log);
        AppServices.files = new SystemFiles(services.log);
        AppServices.programs = new ProgramLauncher(services.log);
        AppServices.handed = new HandedFiles(Path.Combine(Path.GetDirectoryName(services.settings.path)!, "handed-files.json"), services.log);
        AppServices.handed.AtStart();
        AppServices.clipboard = new ClipboardService(() => window);
        AppServices.sound = new SoundFlowPlayer(services.log, clock);
        Kestrivalon.Core.Shell.TypographicInput.Register();
        Kestrivalon.Core.Shell.PanelExit.Attach(window);
        // Every start speaks to the production back-end until sign-in says otherwise.
        Kestrivalon.Core.Backend.vcloud.Configure(services.build);
        var loop = new frameloop(clock, services.log);
        AppServices.loop = loop;
        (AppServices.controller as IDisposable)?.Dispose();
        AppServices.controller = new SdlGameController(services.log, () => loop.framecount);
        var table = ScreenCatalog.Build();
        extend?.Invoke(table);
        AppServices.screens = new ScreenManager(loop, table, window.host, () => new Kestrivalon.Core.Backend.vcloud());
        AppServices.screens.load(0);
        return loop;
    }
}

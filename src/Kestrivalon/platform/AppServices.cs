namespace Kestrivalon.Platform;

/// <summary>
/// The platform pieces the screens use, process-wide as the screens expect; the application
/// sets them at start and tests replace them.
/// </summary>
public static class AppServices
{
    public static DebugLog log { get; set; } = new(null, console: false);

    public static IClock clock { get; set; } = new SystemClock();

    public static BuildSettings build { get; set; } = new();

    public static DeviceSettings settings { get; set; } = new(Path.Combine(Path.GetTempPath(), "kestrivalon-unset", "device.json"));

    public static ISecretStore secrets { get; set; } = new NoSecretStore();

    public static KeepAwake keepawake { get; set; } = new(log);

    public static SystemFiles files { get; set; } = new(log);

    public static ProgramLauncher programs { get; set; } = new(log);

    /// <summary>Files handed to other programs, removed at closing or at the next start.</summary>
    public static HandedFiles handed { get; set; } = new(Path.Combine(Path.GetTempPath(), "kestrivalon-unset", "handed-files.json"), log);

    public static ClipboardService clipboard { get; set; } = new(() => null);

    public static HttpTransport http { get; set; } = new();

    /// <summary>Short sounds; silent until the application starts its player, replaced by a recorder in tests.</summary>
    public static ISoundPlayer sound { get; set; } = new SilentSoundPlayer();

    /// <summary>The game controller; none until the application starts its own.</summary>
    public static IGameController controller { get; set; } = new NoGameController();

    public static frameloop? loop { get; set; }

    public static ScreenManager? screens { get; set; }

    /// <summary>The store the platform offers: DPAPI on Windows, the Secret Service on Linux, else none.</summary>
    public static ISecretStore FindSecretStore()
    {
        if (OperatingSystem.IsWindows()) return new DpapiSecretStore(Path.Combine(AppPaths.DataFolder(), "secrets"));
        if (OperatingSystem.IsLinux()) return SecretServiceStore.Find() ?? new NoSecretStore();
        return new NoSecretStore();
    }
}

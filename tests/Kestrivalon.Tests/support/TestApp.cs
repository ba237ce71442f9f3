using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Headless;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Kestrivalon.App;
using Kestrivalon.Platform;
using Kestrivalon.Tests.BoxOffice.Payment;

namespace Kestrivalon.Tests.Support;

/// <summary>
/// The real application in a headless window, on a manual clock: tests tick frames themselves
/// and read what the window shows.
/// </summary>
public sealed class TestApp : IDisposable
{
    private readonly TempFolder _folder = new();

    // The start-up makes the process French; the tests after this one find the cultures they had.
    private readonly CultureScope _culture = CultureScope.Keep();

    public TestApp(BuildSettings? build = null, ISecretStore? secrets = null)
    {
        log = new DebugLog(_folder.File("debug.log"), console: false);
        // Process-wide state starts as at a fresh start of the application.
        Kestrivalon.Core.Signin.login.ResetSignedInState();
        settings = new DeviceSettings(_folder.File("device.json"), log);
        window = new MainWindow();
        loop = AppStart.Start(window, clock, (log, build ?? new BuildSettings(), settings, secrets ?? new NoSecretStore()),
            t => t.Set(benchscreen, "testbench", s => s.view = new Grid { Name = "testbench" }));
        AppServices.sound = sounds = new SoundRecorder(clock);
        Cameras.frames = () => camera;
        Cameras.service = camera;
        window.Show();
    }

    /// <summary>The camera of every screen: it shows the pictures the test renders.</summary>
    public RenderedCamera camera { get; } = new();

    /// <summary>The sounds the screens asked for, in order.</summary>
    public SoundRecorder sounds { get; }

    /// <summary>A screen of the tests only: an empty view to host one panel on its own.</summary>
    public const int benchscreen = 99;

    public ManualClock clock { get; } = new(1_000);

    public DebugLog log { get; }

    public DeviceSettings settings { get; }

    public MainWindow window { get; }

    public frameloop loop { get; }

    public ScreenManager screens => AppServices.screens!;

    public string folder => _folder.path;

    /// <summary>Loads the empty test screen, for a panel tested on its own.</summary>
    public Screen Bench()
    {
        var s = screens.load(benchscreen);
        Frame();
        return s;
    }

    /// <summary>Advances the clock by one 60 Hz frame and runs it, with layout and render.</summary>
    public void Frame(int count = 1, long ms = 16)
    {
        for (var i = 0; i < count; i++)
        {
            clock.Advance(ms);
            loop.Tick();
            Dispatcher.UIThread.RunJobs();
            AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds; replies come from the thread pool, so this waits
    /// in real time too, and fails after the cap or twenty seconds.
    /// </summary>
    public void FramesUntil(Func<bool> condition, int cap = 5000, string? what = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        for (var i = 0; i < cap && DateTime.UtcNow < deadline; i++)
        {
            if (condition()) return;
            Frame();
            if (!condition()) Thread.Sleep(1);
        }
        if (condition()) return;
        Assert.Fail($"not reached: {what ?? "condition"}\nlast log lines:\n{string.Join("\n", log.Recent().TakeLast(40))}");
    }

    /// <summary>True while a control of that name is shown (for waiting on it; Find fails when it is not).</summary>
    public bool Shown(string name) => window.GetVisualDescendantsNamed<Control>(name).Any();

    public T Find<T>(string name) where T : Control =>
        window.GetVisualDescendantsNamed<T>(name).FirstOrDefault()
        ?? throw new InvalidOperationException($"no {typeof(T).Name} named {name} is shown");

    /// <summary>Clicks the shown control of that name with the mouse, at its centre.</summary>
    public void Click(string name)
    {
        Frame();
        var centre = Reachable(Find<Control>(name));
        window.MouseMove(centre);
        window.MouseDown(centre, MouseButton.Left);
        window.MouseUp(centre, MouseButton.Left);
        Frame();
    }

    /// <summary>
    /// The control's centre in the window, once a click there would reach it: as a person waits for
    /// the wait panel or a dialog over it to go before pressing, frames run until nothing covers it.
    /// </summary>
    public Point Reachable(Control target)
    {
        Point Centre() => target.TranslatePoint(new Point(target.Bounds.Width / 2, target.Bounds.Height / 2), window)
                          ?? throw new InvalidOperationException($"{target.Name} is not in the window");
        bool Reached()
        {
            for (var v = window.InputHitTest(Centre()) as Visual; v is not null; v = v.GetVisualParent())
                if (v == target) return true;
            return false;
        }
        FramesUntil(Reached, what: $"{target.Name} uncovered");
        return Centre();
    }

    /// <summary>Focuses the named text field and types into it as a keyboard would.</summary>
    public void Type(string name, string text)
    {
        var box = Find<TextBox>(name);
        box.Focus();
        window.KeyTextInput(text);
        Frame();
    }

    /// <summary>The window sizes every capture is also taken at: the smallest supported screen and a large one.</summary>
    public static readonly (int width, int height)[] capturesizes = [(1024, 600), (1920, 1080)];

    /// <summary>
    /// Saves what the window shows under artifacts/screens/ (not committed), at the window's size
    /// and at each of <see cref="capturesizes"/>, and fails when, at any of them, a button lies
    /// outside the window or under another control, or text is drawn too small to read. The
    /// window gets its size back afterwards; no frame is run for the other sizes.
    /// </summary>
    public string Capture(string name)
    {
        Frame();
        var path = Save(name);
        var faults = new List<string>();
        Check("", faults);
        var (w, h) = (window.Width, window.Height);
        foreach (var (cw, ch) in capturesizes)
        {
            Resize(cw, ch);
            Save($"{name}-{cw}x{ch}");
            Check($"{cw}x{ch}: ", faults);
        }
        Resize(w, h);
        if (faults.Count > 0) Assert.Fail($"{name}:\n" + string.Join("\n", faults));
        return path;
    }

    /// <summary>
    /// Lays the window out at that size, saves it under artifacts/screens/ as name-WxH and leaves
    /// it at that size for the test to read; fails as <see cref="Capture"/> does.
    /// </summary>
    public string CaptureAt(string name, int width, int height)
    {
        Resize(width, height);
        Frame();
        var path = Save($"{name}-{width}x{height}");
        var faults = new List<string>();
        Check("", faults);
        if (faults.Count > 0) Assert.Fail($"{name} at {width}x{height}:\n" + string.Join("\n", faults));
        return path;
    }

    private void Check(string prefix, List<string> faults) =>
        faults.AddRange(LayoutCheck.Faults(window, Kestrivalon.Core.Shell.Tokens.MinLegiblePixels).Select(f => prefix + f));

    private void Resize(double width, double height)
    {
        window.Width = width;
        window.Height = height;
        Dispatcher.UIThread.RunJobs();
        window.UpdateLayout();
        AvaloniaHeadlessPlatform.ForceRenderTimerTick();
    }

    private string Save(string name)
    {
        if (TestDrawing.headless)
            throw new InvalidOperationException("this test looks at what is drawn: run it with Skia (KESTRIVALON_TEST_DRAWING unset)");
        // Undisposed frames crash Skia at random later on (a native fault, not an exception).
        using var frame = window.CaptureRenderedFrame() ?? throw new InvalidOperationException("nothing rendered");
        var dir = Path.Combine(RepoRoot(), "artifacts", "screens");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        frame.Save(path, Avalonia.Media.Imaging.PngBitmapEncoderOptions.Default);
        return path;
    }

    public void Dispose()
    {
        // As the application closes.
        AppStart.Close();
        window.Close();
        AppServices.screens = null;
        AppServices.loop = null;
        _folder.Dispose();
        _culture.Dispose();
    }

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kestrivalon.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? AppContext.BaseDirectory;
    }
}

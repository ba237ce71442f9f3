using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Avalonia;
using Avalonia.Rendering.Composition;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Kestrivalon.App;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Bench.Window;

/// <summary>
/// The application in a real window (the desktop platform, its own clock and frame loop), signed
/// in against the local back-end that the parent runs, on one screen; it says on its output when
/// that screen is settled, and, for the reservations, how long choosing a show takes.
/// Arguments: screen number, login id, owner, e-mail, show id (0: none), choices to time (0: none).
/// </summary>
public static class WindowChild
{
    public const string word = "window-child";

    public static int Run(string[] args)
    {
        int Arg(int i) => int.Parse(args[i], CultureInfo.InvariantCulture);
        var (screen, id, owner, email, show, choices) = (Arg(1), Arg(2), Arg(3), args[4], Arg(5), Arg(6));
        return Kestrivalon.App.Program.BuildAvaloniaApp()
            .AfterSetup(builder => Dispatcher.UIThread.Post(() => Drive(screen, id, owner, email, show, choices)))
            .StartWithClassicDesktopLifetime([]);
    }

    private static async void Drive(int screen, int id, int owner, string email, int show, int choices)
    {
        try
        {
            while (AppServices.screens?.current is null) await Task.Delay(20);
            vcloud.endpoint = vcloud.InHouseEndpoint();
            (login.loginid, login.loginowner, login.loginstatus, login.loginemail) = (id, owner, "ALL", email);
            AppServices.screens.load(screen);
            var top = Avalonia.Controls.TopLevel.GetTopLevel(AppServices.screens.current!.root)!;
            top.LayoutUpdated += (_, _) => _layouts++;
            if (screen == ScreenCatalog.reservations) await Reservations(show, choices);
            else await Task.Delay(3000);
            if (Environment.GetEnvironmentVariable("KESTRIVALON_BENCH_CENSUS") is { } census) await Census(top, int.Parse(census, CultureInfo.InvariantCulture));
            Console.WriteLine("ready");
            // The collections so far, for the parent to count those of its measure.
            _gc = new Timer(_ => Console.WriteLine(Collections()), null, 0, 500);
        }
        catch (Exception e)
        {
            Console.WriteLine("failed " + e);
        }
    }

    // Held only so that the timer is not collected while the child runs.
    [SuppressMessage("Style", "IDE0052", Justification = "Keeps the timer alive.")]
    private static Timer? _gc;

    // What changes on the idle screen: each control's property changes over that many seconds, on
    // standard error, most frequent first.
    private static async Task Census(Avalonia.Controls.TopLevel top, int seconds)
    {
        var counts = new Dictionary<string, int>();
        var watched = new List<(Avalonia.AvaloniaObject o, EventHandler<AvaloniaPropertyChangedEventArgs> h)>();
        foreach (var v in top.GetSelfAndVisualDescendants())
        {
            var path = v.GetType().Name + (v is Avalonia.StyledElement { Name: { } n } ? "#" + n : "");
            for (var p = v.GetVisualParent(); p is not null && !path.Contains('#'); p = p.GetVisualParent())
                if (p is Avalonia.StyledElement { Name: { } pn }) path += " in #" + pn;
            EventHandler<AvaloniaPropertyChangedEventArgs> h = (_, e) =>
            {
                var key = path + " ." + e.Property.Name;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            };
            v.PropertyChanged += h;
            watched.Add((v, h));
        }
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        foreach (var (o, h) in watched) o.PropertyChanged -= h;
        Console.Error.WriteLine($"census of {watched.Count} visuals over {seconds} s:");
        foreach (var (k, n) in counts.OrderByDescending(c => c.Value).Take(40)) Console.Error.WriteLine($"  {n,5} {k}");
    }

    private static int _layouts;

    public static string Collections() =>
        string.Create(CultureInfo.InvariantCulture, $"gc {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {_layouts} {AppServices.loop?.framecount}");

    private static mainresrvations Mr() => AppServices.screens!.top!.Find<mainresrvations>()!;

    private static bool Listed(int show) =>
        Mr() is var mr && mr.currentshowid == show && mr.RL.view.IsVisible && mainresrvations.pleaserefreshreservelist == 0
        && !mr.refreshingreservelist && mr.lastdirtycountvalue != -1;

    private static async Task Until(Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException(what);
            await Task.Delay(2);
        }
    }

    private static async Task Reservations(int show, int choices)
    {
        await Until(() => Mr() is { refreshinprogress: false } mr && mr.showdd.ItemCount > 1, "show list");
        // Choices alternate between a small show and the big one; the first is the first of the process.
        var small = Mr().cloud.v_shows.First(s => s.id != show && Mr().EntryOf(s.id) >= 1).id;
        for (var i = 0; i < choices; i++)
        {
            var target = i % 2 == 0 ? show : small;
            await Task.Delay(1500);
            var (ms, stall, polled, listed) = await Choose(target);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"choice {i + 1} show {target}: {ms:F0} ms to rows drawn, longest UI-thread stretch {stall:F0} ms (counter answered at {polled:F0} ms, rows listed at {listed:F0} ms)"));
        }
        Mr().showdd.SelectedIndex = Mr().EntryOf(show);
        await Until(() => Listed(show), "show listed");
        await Task.Delay(2000);
    }

    // From the choice to the render of the first frame that holds the rows, on the real clock;
    // a watcher thread measures how long the UI thread keeps a job of the highest priority waiting.
    private static async Task<(double ms, double stall, double polled, double listed)> Choose(int show)
    {
        var watching = true;
        double stall = 0;
        var watcher = new Thread(() =>
        {
            while (Volatile.Read(ref watching))
            {
                var t = Stopwatch.GetTimestamp();
                Dispatcher.UIThread.InvokeAsync(static () => { }, DispatcherPriority.Send).Wait();
                stall = Math.Max(stall, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        watcher.Start();
        var sw = Stopwatch.StartNew();
        Mr().showdd.SelectedIndex = Mr().EntryOf(show);
        var polled = -1.0;
        await Until(() =>
        {
            if (polled < 0 && Mr().lastdirtycountvalue != -1) polled = sw.Elapsed.TotalMilliseconds;
            return Listed(show);
        }, "rows of show " + show);
        var listed = sw.Elapsed.TotalMilliseconds;
        var compositor = ElementComposition.GetElementVisual(Mr().RL.view)!.Compositor;
        await compositor.RequestCompositionBatchCommitAsync().Rendered;
        var ms = sw.Elapsed.TotalMilliseconds;
        Volatile.Write(ref watching, false);
        watcher.Join();
        return (ms, stall, polled, listed);
    }
}

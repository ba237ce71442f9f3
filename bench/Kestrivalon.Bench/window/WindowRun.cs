using System.Diagnostics;
using System.Globalization;
using Kestrivalon.App;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;

namespace Kestrivalon.Bench.Window;

/// <summary>
/// One real window of the application on a virtual screen, signed in on one screen against a
/// local back-end of this process (the back-end's work is not the window's).
/// </summary>
public sealed class WindowRun : IDisposable
{
    private readonly Process _child;
    private readonly List<string> _lines = new();
    private readonly string _folder;

    public WindowRun(VirtualScreen x, LocalBackendServer server, Login who, int screen, int show = 0, int choices = 0)
    {
        _folder = Directory.CreateTempSubdirectory("kestrivalon-window").FullName;
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Run as `dotnet Kestrivalon.Bench.dll`, the host needs the assembly first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(WindowRun).Assembly.Location);
        foreach (var a in new[] { WindowChild.word, I(screen), I(who.id), I(who.owner), who.email, I(show), I(choices) }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = x.display;
        start.Environment["KESTRIVALON_CONFIG_DIR"] = _folder;
        start.Environment["KESTRIVALON_InHouseHost"] = $"127.0.0.1:{server.port}";
        start.Environment["LANG"] = start.Environment["LC_ALL"] = "fr_FR.UTF-8";
        _child = Process.Start(start)!;
        _child.ErrorDataReceived += (_, e) =>
        {
            // A census asked for (KESTRIVALON_BENCH_CENSUS) comes on standard error.
            if (e.Data is { } line && Environment.GetEnvironmentVariable("KESTRIVALON_BENCH_CENSUS") is not null) Console.WriteLine("    " + line);
        };
        _child.BeginErrorReadLine();
        _child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _child.BeginOutputReadLine();
    }

    public int pid => _child.Id;

    /// <summary>Waits for the child's word that its screen is settled; its other lines come back.</summary>
    public List<string> WaitReady(TimeSpan within)
    {
        var end = DateTime.UtcNow + within;
        lock (_lines)
        {
            while (!_lines.Contains("ready"))
            {
                if (_lines.FirstOrDefault(l => l.StartsWith("failed", StringComparison.Ordinal)) is { } failed) throw new InvalidOperationException(failed);
                if (_child.HasExited) throw new InvalidOperationException("the window's process ended: " + string.Join(" | ", _lines));
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException("the window did not settle");
                Monitor.Wait(_lines, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
            return _lines.Where(l => l != "ready" && !l.StartsWith("gc ", StringComparison.Ordinal)).ToList();
        }
    }

    /// <summary>
    /// The share of one core the window's process used over that much wall time, and its garbage
    /// collections (of each generation) in that time.
    /// </summary>
    public (double cpu, int[] collections, string threads) CpuPercent(TimeSpan over)
    {
        var (c0, t0, w0, g0) = (ProcessCpu.Seconds(pid), ProcessCpu.Threads(pid), Stopwatch.StartNew(), LastCollections());
        Thread.Sleep(over);
        var (c1, t1, wall) = (ProcessCpu.Seconds(pid), ProcessCpu.Threads(pid), w0.Elapsed.TotalSeconds);
        // The threads that used the most, by name (the UI thread is the process's own name).
        var busiest = t1.Select(t => (t.Value.name, cpu: (t.Value.seconds - (t0.TryGetValue(t.Key, out var b) ? b.seconds : 0)) / wall * 100))
            .GroupBy(t => t.name).Select(g => (name: g.Key, cpu: g.Sum(t => t.cpu))).Where(t => t.cpu > 0).OrderByDescending(t => t.cpu).Take(5)
            .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.name} {t.cpu:F1}"));
        Thread.Sleep(600);
        return ((c1 - c0) / wall * 100, LastCollections().Zip(g0, (a, b) => a - b).ToArray(), string.Join(", ", busiest));
    }

    // The child says its collection counts twice a second.
    private int[] LastCollections()
    {
        lock (_lines)
            return _lines.LastOrDefault(l => l.StartsWith("gc ", StringComparison.Ordinal)) is { } line
                ? line.Split(' ').Skip(1).Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray()
                : [0, 0, 0, 0, 0];
    }

    public void Dispose()
    {
        if (!_child.HasExited) _child.Kill(entireProcessTree: true);
        _child.WaitForExit();
        _child.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Who is signed in, and the back-end to sign in against.</summary>
    public sealed record Login(int id, int owner, string email);

    /// <summary>The demo season (direction's account) or the busy venue of that many reservations on its big show.</summary>
    public static (LocalBackendServer server, Login who, int show) Venue(string which, int reservations = 2500)
    {
        var server = new LocalBackendServer();
        Task.Run(() => server.StartAsync()).GetAwaiter().GetResult();
        if (which == "busy")
        {
            BusyVenue.Make(reservations, DateTime.Today).AttachTo(server);
            return (server, new Login(BusyVenue.staffid, BusyVenue.owner, BusyVenue.staffemail), BusyVenue.bigshow);
        }
        var venue = LocalBackend.Venues.Venue.LoadDemo();
        venue.AttachTo(server);
        var who = venue.Read(d => d.users.First(u => u.email == "direction@tanneurs.test"));
        // Tonight's show of the Tanneurs.
        var show = venue.Read(d => d.shows.Where(s => s.owner == who.owner && s.dt.Date == DateTime.Today).OrderByDescending(s => s.dt).First().id);
        return (server, new Login(who.id, who.owner, who.email), show);
    }

    public static int ScreenOf(string name) => name switch
    {
        "dashboard" => ScreenCatalog.statistics,
        "scanning" => ScreenCatalog.scanning,
        "reservations" => ScreenCatalog.reservations,
        _ => throw new ArgumentException("dashboard, scanning or reservations: " + name),
    };
}

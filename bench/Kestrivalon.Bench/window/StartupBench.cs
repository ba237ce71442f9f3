using System.Diagnostics;
using System.Globalization;

namespace Kestrivalon.Bench.Window;

/// <summary>
/// Start-up to the window mapped on a virtual screen: the application against an empty Avalonia
/// window of the same packages and runtime settings, started in turn.
///   startup [runs] [application.dll empty.dll]: by default the Release builds of both.
/// </summary>
public static class StartupBench
{
    public static void Run(string[] args)
    {
        var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var root = Root();
        var app = args.Length > 3 ? args[2] : Path.Combine(root, "src/Kestrivalon/bin/Release/net10.0/Kestrivalon.dll");
        var empty = args.Length > 3 ? args[3] : Path.Combine(root, "bench/Kestrivalon.EmptyWindow/bin/Release/net10.0/Kestrivalon.EmptyWindow.dll");
        using var x = new VirtualScreen();
        var maps = new MapWatch(x.display);
        var (a, e) = (new List<double>(), new List<double>());
        Console.WriteLine($"start-up to the window mapped, {Figures.Load()}");
        // One of each first, unmeasured: the files come into the page cache.
        Time(x, maps, app);
        Time(x, maps, empty);
        for (var run = 0; run < runs; run++)
        {
            a.Add(Time(x, maps, app));
            e.Add(Time(x, maps, empty));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  run {run + 1}: application {a[^1]:F0} ms, empty window {e[^1]:F0} ms"));
        }
        Console.WriteLine($"application: {Figures.Of(a, "ms", "F0")}");
        Console.WriteLine($"empty window: {Figures.Of(e, "ms", "F0")}");
        Console.WriteLine($"ratio of the runs: {Figures.Of(a.Zip(e, (p, q) => p / q), "x", "F2")}");
        Console.WriteLine(Figures.Load());
    }

    private static double Time(VirtualScreen x, MapWatch maps, string dll)
    {
        var folder = Directory.CreateTempSubdirectory("kestrivalon-startup").FullName;
        var start = new ProcessStartInfo("dotnet", [dll]) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = x.display;
        start.Environment["KESTRIVALON_CONFIG_DIR"] = folder;
        start.Environment["LANG"] = start.Environment["LC_ALL"] = "fr_FR.UTF-8";
        var t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var mapped = maps.NextMap(t0, TimeSpan.FromSeconds(60)) ?? throw new TimeoutException(dll + " mapped no window");
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Directory.Delete(folder, recursive: true);
        return Stopwatch.GetElapsedTime(t0, mapped).TotalMilliseconds;
    }

    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kestrivalon.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("not inside the repository");
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Kestrivalon.Bench.Window;

/// <summary>
/// Start-up to the window mapped on a virtual screen: the application against an empty Avalonia
/// window of the same packages and runtime settings, started in turn.
///   startup [runs] [fresh] [application.dll empty.dll]: by default the Release builds of both; more
///   builds may be given (variants to compare), the last being the one the others are measured against.
/// Each build keeps one device folder across its runs, as an installed application does across its
/// starts: its first start, unmeasured, leaves there what a start leaves (the application's record of
/// what its start-up compiled, read by the next start). With "fresh", each run starts in a new folder,
/// as the very first start on a device.
/// </summary>
public static class StartupBench
{
    public static void Run(string[] args)
    {
        var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var root = Root();
        var rest = args.Length > 2 ? args[2..] : [];
        var fresh = rest is ["fresh", ..];
        if (fresh) rest = rest[1..];
        // Any number of builds, started in turn; the last is the one the others are compared with.
        var dlls = rest.Length >= 2
            ? rest
            : [Path.Combine(root, "src/Kestrivalon/bin/Release/net10.0/Kestrivalon.dll"), Path.Combine(root, "bench/Kestrivalon.EmptyWindow/bin/Release/net10.0/Kestrivalon.EmptyWindow.dll")];
        using var x = new VirtualScreen();
        var maps = new MapWatch(x.display);
        var times = dlls.Select(_ => new List<double>()).ToArray();
        var stages = dlls.Select(_ => new List<Stage[]>()).ToArray();
        var folders = dlls.Select(_ => Directory.CreateTempSubdirectory("kestrivalon-startup").FullName).ToArray();
        Console.WriteLine($"start-up to the window mapped, {(fresh ? "each run in a new device folder" : "each build in its own device folder, kept across its runs")}, {Figures.Load()}");
        // A published build carries the record its publish made, which a first start begins from.
        for (var i = 0; i < dlls.Length; i++)
            if (File.Exists(Path.Combine(Path.GetDirectoryName(dlls[i])!, Kestrivalon.App.AppStart.jitprofile))) Console.WriteLine($"  {Name(dlls, i)} ships a start-up record");
        // One of each first, unmeasured: the files come into the page cache, and the build leaves in
        // its folder what a start leaves for the next.
        for (var i = 0; i < dlls.Length; i++) Time(x, maps, dlls[i], folders[i], settle: true);
        for (var run = 0; run < runs; run++)
        {
            for (var i = 0; i < dlls.Length; i++)
            {
                var (ms, marks) = Time(x, maps, dlls[i], fresh ? null : folders[i]);
                times[i].Add(ms);
                if (marks.Length > 0) stages[i].Add(marks);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  run {run + 1}: {string.Join(", ", times.Select((t, i) => $"{Name(dlls, i)} {t[^1]:F0} ms"))}"));
        }
        for (var i = 0; i < dlls.Length; i++) Console.WriteLine($"{Name(dlls, i)}: {Figures.Of(times[i], "ms", "F0")}");
        for (var i = 0; i < dlls.Length; i++) Stages(Name(dlls, i), stages[i]);
        for (var i = 0; i < dlls.Length - 1; i++)
            Console.WriteLine($"ratio of the runs, {Name(dlls, i)} against {Name(dlls, dlls.Length - 1)}: {Figures.Of(times[i].Zip(times[^1], (p, q) => p / q), "x", "F2")}");
        Console.WriteLine(Figures.Load());
        foreach (var folder in folders) Directory.Delete(folder, recursive: true);
    }

    // With two builds they are the application and the empty window; with more, their paths tell them apart.
    private static string Name(string[] dlls, int i) =>
        dlls.Length == 2 ? (i == 0 ? "application" : "empty window") : dlls[i];

    /// <summary>One stage the application marked: its end since the process began, and the UI thread's compilation time by then.</summary>
    private readonly record struct Stage(string name, double ms, double jitms);

    // Each stage's own time (since the one before), medians and ranges over the runs.
    private static void Stages(string name, List<Stage[]> runs)
    {
        if (runs.Count == 0) return;
        Console.WriteLine($"{name}, its stages (ms since the stage before; compilation on the UI thread within it):");
        var names = runs[0].Select(s => s.name).ToArray();
        for (var k = 0; k < names.Length; k++)
        {
            var own = runs.Where(r => r.Length == names.Length).Select(r => r[k].ms - (k > 0 ? r[k - 1].ms : 0)).ToList();
            var jit = runs.Where(r => r.Length == names.Length).Select(r => r[k].jitms - (k > 0 ? r[k - 1].jitms : 0)).ToList();
            Console.WriteLine($"  {names[k]}: {Figures.Of(own, "ms", "F0")}; compiling {Figures.Of(jit, "ms", "F0")}");
        }
    }

    // In the given device folder (a new one without), and with settle, until the start has left
    // its record of what it compiled (a build that leaves none is given the same time).
    private static (double ms, Stage[] stages) Time(VirtualScreen x, MapWatch maps, string dll, string? kept, bool settle = false)
    {
        var folder = kept ?? Directory.CreateTempSubdirectory("kestrivalon-startup").FullName;
        var marks = Path.Combine(folder, "marks.txt");
        File.Delete(marks);
        var start = new ProcessStartInfo("dotnet", [dll]) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = x.display;
        start.Environment["KESTRIVALON_CONFIG_DIR"] = folder;
        start.Environment["KESTRIVALON_STARTMARKS"] = marks;
        start.Environment["LANG"] = start.Environment["LC_ALL"] = "fr_FR.UTF-8";
        var t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var mapped = maps.NextMap(t0, TimeSpan.FromSeconds(60)) ?? throw new TimeoutException(dll + " mapped no window");
        // The stage after the map is marked just after it.
        // A build that marks nothing (the empty window) has no file at all.
        WaitUntil(() => !File.Exists(marks) || File.ReadAllText(marks).Contains("opened "), TimeSpan.FromSeconds(2));
        if (settle)
        {
            var record = Path.Combine(folder, "data", Kestrivalon.App.AppStart.jitprofile);
            WaitUntil(() => File.Exists(record), TimeSpan.FromSeconds(10));
            // Past its writing.
            Thread.Sleep(500);
        }
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        var stages = File.Exists(marks) ? File.ReadAllLines(marks).Select(Parse).ToArray() : [];
        if (kept is null) Directory.Delete(folder, recursive: true);
        return (Stopwatch.GetElapsedTime(t0, mapped).TotalMilliseconds, stages);
    }

    private static void WaitUntil(Func<bool> done, TimeSpan within)
    {
        var end = Stopwatch.GetTimestamp() + (long)(within.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < end && !done()) Thread.Sleep(10);
    }

    private static Stage Parse(string line)
    {
        var f = line.Split(' ');
        return new Stage(f[0], double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture));
    }

    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kestrivalon.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("not inside the repository");
    }
}

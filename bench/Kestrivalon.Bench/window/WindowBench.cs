using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrivalon.Bench.Window;

/// <summary>
/// Real windows on a virtual screen, the application's own clock and frame loop:
///   idle-cpu [seconds] [runs] [screen:venue ...] [settle=N]: the share of a core the window's process uses
///     while a screen is left open (default: dashboard, scanning and reservations, each on the
///     demo season and on the busy venue), runs interleaved;
///   click-to-rows [reservations] [runs]: choosing a show, from the choice to the rows drawn, the
///     big show and a small one in turn, and the longest UI-thread stretch of each choice.
/// </summary>
public static partial class WindowBench
{
    public static void IdleCpu(string[] args)
    {
        var seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        var runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        // "settle=N": seconds left to the screen before its measure (code still compiled again once hot, then).
        var settle = args.Skip(3).Where(a => a.StartsWith("settle=", StringComparison.Ordinal)).Select(a => int.Parse(a[7..], CultureInfo.InvariantCulture)).LastOrDefault();
        var named = args.Skip(3).Where(a => !a.StartsWith("settle=", StringComparison.Ordinal)).ToArray();
        var cases = named.Length > 0 ? named : ["dashboard:demo", "dashboard:busy", "scanning:demo", "scanning:busy", "reservations:demo", "reservations:busy"];
        using var x = new VirtualScreen();
        var venues = cases.Select(c => c.Split(':')[1]).Distinct().ToDictionary(v => v, v => WindowRun.Venue(v));
        var figures = cases.ToDictionary(c => c, _ => new List<double>());
        Console.WriteLine($"idle CPU over {seconds} s after {settle} s, {Figures.Load()}");
        for (var run = 0; run < runs; run++)
            foreach (var c in cases)
            {
                var (screen, venue) = (c.Split(':')[0], venues[c.Split(':')[1]]);
                using var window = new WindowRun(x, venue.server, venue.who, WindowRun.ScreenOf(screen), venue.show);
                window.WaitReady(TimeSpan.FromSeconds(120));
                Thread.Sleep(TimeSpan.FromSeconds(settle));
                var (cpu, gc, threads) = window.CpuPercent(TimeSpan.FromSeconds(seconds));
                figures[c].Add(cpu);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {c} run {run + 1}: {cpu:F2} % of a core; collections gen0/1/2 {gc[0]}/{gc[1]}/{gc[2]}, layout passes {gc[3]}, frames {gc[4]}; busiest threads (%) {threads}"));
            }
        foreach (var c in cases) Console.WriteLine($"{c}: {Figures.Of(figures[c], "% of a core", "F2")}");
        Console.WriteLine(Figures.Load());
        foreach (var v in venues.Values) Task.Run(() => v.server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    public static void ClickToRows(string[] args)
    {
        var reservations = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2500;
        var runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        const int choices = 6;
        using var x = new VirtualScreen();
        var venue = WindowRun.Venue("busy", reservations);
        var (big, small, first) = (new List<double>(), new List<double>(), new List<double>());
        Console.WriteLine($"click to rows, {reservations} reservations on the big show, {Figures.Load()}");
        for (var run = 0; run < runs; run++)
        {
            using var window = new WindowRun(x, venue.server, venue.who, WindowRun.ScreenOf("reservations"), venue.show, choices);
            var lines = window.WaitReady(TimeSpan.FromSeconds(180));
            foreach (var line in lines.Where(l => l.StartsWith("choice", StringComparison.Ordinal))) Console.WriteLine("  run " + (run + 1) + ": " + line);
            var parsed = lines.Select(l => Choice().Match(l)).Where(m => m.Success).ToList();
            for (var i = 0; i < parsed.Count; i++)
            {
                var ms = double.Parse(parsed[i].Groups[1].Value, CultureInfo.InvariantCulture);
                (i % 2 == 0 ? big : small).Add(ms);
                if (i == 0) first.Add(double.Parse(parsed[i].Groups[2].Value, CultureInfo.InvariantCulture));
            }
        }
        Console.WriteLine($"big show, click to rows drawn: {Figures.Of(big, "ms", "F0")}");
        Console.WriteLine($"small show, click to rows drawn: {Figures.Of(small, "ms", "F0")}");
        Console.WriteLine($"first choice after start-up, longest UI-thread stretch: {Figures.Of(first, "ms", "F0")}");
        Console.WriteLine(Figures.Load());
        Task.Run(() => venue.server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    [GeneratedRegex(@": (\d+) ms to rows drawn, longest UI-thread stretch (\d+) ms")]
    private static partial Regex Choice();
}

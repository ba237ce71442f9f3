using System.Diagnostics;

namespace Kestrivalon.Tests.Support;

/// <summary>
/// Checks that a reader's time per KB stays flat from 1 to 10 and 100 KB of input. The machine is
/// shared, so each size keeps its best of several runs, and the sizes are compared within the same
/// run: a linear reader keeps its time per KB, a quadratic step multiplies it by about a hundred
/// at 100 KB, far past the bound.
/// </summary>
public static class ScalingCheck
{
    private const double Bound = 8;

    public static void Linear(string what, Func<int, string> make, Action<string> read)
    {
        // Repeated so the small inputs run long enough for the timer to see them.
        var small = PerKb(make(1024), read, 100, double.MaxValue);
        // A run already past the bound settles it: a quadratic reader fails in seconds, not hours.
        var limit = Bound * small;
        var medium = PerKb(make(10 * 1024), read, 10, limit);
        var large = medium <= limit ? PerKb(make(100 * 1024), read, 1, limit) : double.NaN;
        Assert.True(medium <= limit && large <= limit,
            $"{what}: {small:0.0} / {medium:0.0} / {large:0.0} µs per KB at 1 / 10 / 100 KB");
    }

    private static double PerKb(string input, Action<string> read, int repeats, double limit)
    {
        var kb = input.Length / 1024.0;
        var best = double.MaxValue;
        for (var run = 0; run < 8; run++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < repeats; i++) read(input);
            var perkb = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / repeats / kb;
            // The first run warms up and is not kept. Three runs all far past the bound settle
            // it; one alone may be a pause of the machine.
            if (run == 0) continue;
            best = Math.Min(best, perkb);
            if (run >= 3 && best > 4 * limit) break;
        }
        return best;
    }
}

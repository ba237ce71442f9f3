using System.Diagnostics;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Signin;

namespace Kestrivalon.Tests.Core.Backend;

/// <summary>
/// Every list parser on payloads built to expose a step worse than linear, at 1, 10 and 100 KB.
/// The machine is shared, so each size keeps its best of several runs, and sizes are compared
/// within the same run: a linear parser keeps its time per KB, a quadratic step multiplies it by
/// about a hundred at 100 KB, far past the bound.
/// </summary>
public sealed class ParserScalingTests : IDisposable
{
    private const double Bound = 8;

    public ParserScalingTests() => login.ResetSignedInState();

    public void Dispose() => login.ResetSignedInState();

    public static TheoryData<string> shapes => new(WorstCaseRecords.shapes);

    [Theory]
    [MemberData(nameof(shapes))]
    public void Time_per_KB_stays_flat_from_1_to_100_KB(string shape)
    {
        var cloud = new vcloud();
        foreach (var (name, p) in ParserCase.all)
        {
            // Repeated so the small payloads run long enough for the timer to see them.
            var small = PerKb(cloud, p, WorstCaseRecords.Make(shape, 1024), 100);
            var medium = PerKb(cloud, p, WorstCaseRecords.Make(shape, 10 * 1024), 10);
            var large = PerKb(cloud, p, WorstCaseRecords.Make(shape, 100 * 1024), 1);
            Assert.True(medium <= Bound * small && large <= Bound * small,
                $"{name} on {shape}: {small:0.0} / {medium:0.0} / {large:0.0} µs per KB at 1 / 10 / 100 KB");
        }
    }

    private static double PerKb(vcloud cloud, ParserCase p, string payload, int repeats)
    {
        p.parse(cloud, payload);
        var best = double.MaxValue;
        for (var run = 0; run < 7; run++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < repeats; i++) p.parse(cloud, payload);
            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMicroseconds / repeats);
        }
        return best / (payload.Length / 1024.0);
    }
}

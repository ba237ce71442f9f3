using System.Globalization;

namespace Kestrivalon.Bench.Window;

/// <summary>Median and range of a series, as the figures are reported.</summary>
public static class Figures
{
    public static string Of(IEnumerable<double> values, string unit, string format = "F1")
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return "none";
        var median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        string F(double x) => x.ToString(format, CultureInfo.InvariantCulture);
        return $"median {F(median)} {unit} (range {F(v[0])}-{F(v[^1])}, {v.Length} runs)";
    }

    /// <summary>The machine's load, to read the figures by: other work shares the cores.</summary>
    public static string Load() => "load average " + File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Aggregate((a, b) => a + " " + b) + $" on {Environment.ProcessorCount} cores";
}

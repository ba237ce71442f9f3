using Kestrivalon.Core.Shell;
using ScottPlot;
using ScottPlot.Avalonia;

namespace Kestrivalon.Stats;

/// <summary>The 14-day amount chart of the statistics views: this week from today back, against the week before.</summary>
public static class SalesChart
{
    public const string thisweeklegend = "Cette semaine", weekbeforelegend = "Semaine précédente";

    /// <summary>Days 0 to 6 in "this week", 7 to 13 in the week before; x is 0 for today's weekday, down to -6.</summary>
    public static void Draw(AvaPlot lc, decimal[] days, DateTime today)
    {
        var xs = new[] { new List<double>(), new List<double>() };
        var ys = new[] { new List<double>(), new List<double>() };
        for (var k = 0; k < SalesWindows.days; k++)
        {
            var set = 1 - k / 7;
            xs[set].Add(7 * (k / 7) - k);
            ys[set].Add((double)days[k]);
        }
        var plot = lc.Plot;
        plot.Clear();
        var before = plot.Add.Scatter(xs[0].ToArray(), ys[0].ToArray());
        before.LegendText = weekbeforelegend;
        var thisweek = plot.Add.Scatter(xs[1].ToArray(), ys[1].ToArray());
        thisweek.LegendText = thisweeklegend;
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (var x = -6; x <= 0; x++) ticks.AddMajor(x, today.AddDays(x).ToString(ScreenFormats.WeekdayDay, mainstatsnewv2.french));
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.YLabel("€");
        // The legend sits above the data area, where it can never hide the week's peak; the
        // previous draw's legend panel goes first, or each reload would add one.
        foreach (var panel in plot.Axes.GetPanels().OfType<ScottPlot.Panels.LegendPanel>().ToList()) plot.Axes.Remove(panel);
        plot.Legend.Orientation = ScottPlot.Orientation.Horizontal;
        var legend = plot.ShowLegend(Edge.Top);
        legend.Padding = new PixelPadding((float)Tokens.Tight, (float)Tokens.Tight);
        plot.Axes.AutoScale();
        lc.Refresh();
    }
}

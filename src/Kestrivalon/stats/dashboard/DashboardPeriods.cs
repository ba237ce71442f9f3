namespace Kestrivalon.Stats;

/// <summary>The dashboard's eight period presets; weeks run from Monday to Sunday.</summary>
public static class DashboardPeriods
{
    /// <summary>
    /// First and last instant of preset <paramref name="entry"/> seen on <paramref name="now"/>'s day;
    /// null for an entry outside 0 to 7. Presets 6 and 7 are the two fixed periods.
    /// </summary>
    public static (DateTime start, DateTime end)? Of(int entry, DateTime now, (DateTime start, DateTime end) fixed1, (DateTime start, DateTime end) fixed2)
    {
        var t0 = now.Date;
        var t1 = t0.AddDays(1).AddSeconds(-1);
        var w = ((int)t0.DayOfWeek + 6) % 7;
        return entry switch
        {
            0 or 3 => (t0.AddDays(-8), t1.AddDays(15)),
            1 => (t0.AddDays(-w), t1.AddDays(6 - w)),
            2 => (t0, t1.AddDays(1)),
            4 => (t0.AddDays(7 - w), t1.AddDays(13 - w)),
            5 => (t0, t1.AddDays(31)),
            6 => fixed1,
            7 => fixed2,
            _ => null,
        };
    }
}

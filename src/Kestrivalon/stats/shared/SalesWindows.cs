namespace Kestrivalon.Stats;

/// <summary>
/// The time windows the sales figures are counted in, seen from one instant: the last 24 hours and
/// the last 7 days (open-ended), today, yesterday, and the fourteen days ending today (day 0 is
/// today). A day runs from its 00:00 up to, not including, the next day's 00:00, so every sale
/// falls in exactly one day, the last minute's included.
/// </summary>
public sealed class SalesWindows
{
    public const int days = 14;

    public SalesWindows(DateTime now)
    {
        this.now = now;
        from24h = now.AddHours(-24);
        from7d = now.AddDays(-7);
        today = now.Date;
    }

    public DateTime now { get; }
    public DateTime from24h { get; }
    public DateTime from7d { get; }

    /// <summary>Today at 00:00.</summary>
    public DateTime today { get; }

    public bool InLast24h(DateTime d) => d >= from24h;

    public bool InLast7d(DateTime d) => d >= from7d;

    public bool InToday(DateTime d) => Day(d) == 0;

    public bool InYesterday(DateTime d) => Day(d) == 1;

    /// <summary>The day window k (0 = today, 13 = thirteen days ago) that holds <paramref name="d"/>, or -1.</summary>
    public int Day(DateTime d)
    {
        if (d >= today.AddDays(1)) return -1;
        var k = (today - d.Date).Days;
        return k is >= 0 and < days ? k : -1;
    }
}

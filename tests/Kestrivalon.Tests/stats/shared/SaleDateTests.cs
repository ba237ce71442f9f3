/*
 * Checks how a sale's date is read out of its gateway origin text and how instants fall into the
 * sales windows. Each origin row goes through SaleDate.Of with the same reservation date as
 * fallback. The window checks share one SalesWindows built on a fixed instant, so the real clock
 * plays no part.
 */
using Kestrivalon.Stats;

namespace Kestrivalon.Tests.Stats;

public class SaleDateTests
{
    /// <summary>
    /// Differs from every date written in the rows, so a fallback cannot pass for a parsed date.
    /// </summary>
    private static readonly DateTime booked = new(2025, 7, 1, 9, 15, 0);

    /// <summary>
    /// The br rows put the day first and the wix rows the month first: 12/07/2025 and 7/12/2025
    /// both mean 12 July.
    /// </summary>
    public static TheoryData<string?, DateTime> Origins => new()
    {
        { "br-billetreduc-1234567@12/07/2025 20h30", new DateTime(2025, 7, 12, 20, 30, 0) },
        { "br-billetreduc-1234567@12/07/2025 9h05 place 12", new DateTime(2025, 7, 12, 9, 5, 0) },
        // A missing piece keeps the reservation's own date.
        { "br-billetreduc-1234567@12/07/2025 2030", booked },
        { "br-billetreduc-1234567@12/07/2025 20h3", booked },
        { "br-billetreduc-1234567 12/07/2025 20h30", booked },
        { "br-billetreduc-1234567@12/07/2025", booked },
        { "br-billetreduc-1234567@32/07/2025 20h30", booked },
        { "wix-order-998877:7/12/2025 8:30:00 PM(TREF=ab12)", new DateTime(2025, 7, 12, 20, 30, 0) },
        { "wix-order-998877:7/12/2025 8:30:00 PM", new DateTime(2025, 7, 12, 20, 30, 0) },
        { "wix-order-998877:not a date(TREF=ab12)", booked },
        { ":wix-order-998877 7/12/2025 8:30:00 PM", booked },
        // Short origins are the box office's own; other gateways keep the date.
        { "br@12/07/2025 20h30", booked },
        { "tnet-order-12345678@12/07/2025 20h30", booked },
        { null, booked },
    };

    [Theory]
    [MemberData(nameof(Origins))]
    public void A_gateway_origin_gives_the_sale_date(string? origin, DateTime expected) =>
        Assert.Equal(expected, SaleDate.Of(origin, booked));

    [Fact]
    public void Every_instant_falls_in_one_day_window_the_last_minute_included()
    {
        var w = new SalesWindows(new DateTime(2026, 3, 11, 15, 0, 0));
        var yesterdaylast = new DateTime(2026, 3, 10, 23, 59, 30);
        Assert.Equal(1, w.Day(yesterdaylast));
        // 23:59:30 is yesterday by calendar, yet under 24 hours before 15:00, so both windows hold
        // it.
        Assert.True(w.InYesterday(yesterdaylast) && !w.InToday(yesterdaylast) && w.InLast24h(yesterdaylast));
        Assert.Equal(0, w.Day(new DateTime(2026, 3, 11, 0, 0, 0)));
        Assert.Equal(0, w.Day(new DateTime(2026, 3, 11, 23, 59, 59)));
        Assert.Equal(-1, w.Day(new DateTime(2026, 3, 12, 0, 0, 0)));
        // Day numbers run back from 0 for today to 13 for 26 February; later or earlier days give
        // -1.
        Assert.Equal(13, w.Day(new DateTime(2026, 2, 26, 0, 0, 0)));
        Assert.Equal(-1, w.Day(new DateTime(2026, 2, 25, 23, 59, 59)));
        // Rolling windows start at the hour of now: exactly seven days back is in, one second more
        // is out.
        Assert.True(w.InLast7d(new DateTime(2026, 3, 4, 15, 0, 0)));
        Assert.False(w.InLast7d(new DateTime(2026, 3, 4, 14, 59, 59)));
        Assert.False(w.InLast24h(new DateTime(2026, 3, 10, 14, 59, 59)));
    }
}

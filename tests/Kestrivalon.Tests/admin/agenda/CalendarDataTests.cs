/*
 * Checks how a calendar item's start becomes a DateTime, how items sort by it, and what the
 * parameterless constructors set.
 */
using Kestrivalon.Admin.Agenda;

namespace Kestrivalon.Tests.Admin.Agenda;

public sealed class CalendarDataTests
{
    [Fact]
    public void A_start_reads_as_a_date_time_and_items_order_by_it()
    {
        // A full-day item drops the 18:30 given here: its start reads as midnight, which sorts it
        // before the 00:01 item and after 23:59 of the day before.
        var fullday = new CalendarSchedulerData("a", Rgba.red, 2025, 3, 12, true, 18, 30, "", 1);
        var morning = new CalendarSchedulerData("b", Rgba.red, 2025, 3, 12, false, 0, 1, "", 2);
        var before = new CalendarSchedulerData("c", Rgba.red, new CalendarSchedulerDateTime { year = 2025, month = 3, day = 11, isFullDay = false, hour = 23, minute = 59 }, "n");
        Assert.Equal(new DateTime(2025, 3, 12), fullday.startDateTime.ToDateTime());
        Assert.Equal(new DateTime(2025, 3, 12, 0, 1, 0), morning.startDateTime.ToDateTime());
        var list = new List<CalendarSchedulerData> { morning, fullday, before };
        list.Sort();
        Assert.Equal(["c", "a", "b"], list.Select(d => d.title));
        Assert.Equal((Rgba.red, 0, true), (new CalendarSchedulerData().color, new CalendarSchedulerData().dtid, new CalendarSchedulerDateTime().isFullDay));
    }
}

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>Earliest first, in place; shows with the same date may come in any order.</summary>
    public void sortshowbydate() => v_shows.Sort(Compare);

    /// <summary>Earliest first, in place; events with the same date may come in any order.</summary>
    public void sortcalendarbydate() => v_calendars.Sort(Compare);

    public int Compare(v_show d1, v_show d2) => CompareDates(d1.dt, d2.dt);

    public int Compare(v_calendar d1, v_calendar d2) => CompareDates(d1.dt, d2.dt);

    private static int CompareDates(DateTime a, DateTime b) => a < b ? -1 : a > b ? 1 : 0;
}

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>Earliest first, in place; shows with the same date keep their order, so a reload lists them alike.</summary>
    public void sortshowbydate() => StableSort(v_shows, Compare);

    /// <summary>Earliest first, in place; events with the same date keep their order.</summary>
    public void sortcalendarbydate() => StableSort(v_calendars, Compare);

    private static void StableSort<T>(List<T> list, Comparison<T> compare)
    {
        var sorted = list.OrderBy(x => x, Comparer<T>.Create(compare)).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    public int Compare(v_show d1, v_show d2) => CompareDates(d1.dt, d2.dt);

    public int Compare(v_calendar d1, v_calendar d2) => CompareDates(d1.dt, d2.dt);

    private static int CompareDates(DateTime a, DateTime b) => a < b ? -1 : a > b ? 1 : 0;
}

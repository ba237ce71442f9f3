namespace Kestrivalon.Admin.Agenda;

/// <summary>The start of a calendar item: a day, and a time unless the item fills the day.</summary>
[Serializable]
public sealed class CalendarSchedulerDateTime
{
    public int year;
    public int month;
    public int day;
    public bool isFullDay = true;
    public int hour;
    public int minute;

    /// <summary>The day at hour:minute:00, or at midnight for a full-day start.</summary>
    public DateTime ToDateTime() => isFullDay ? new DateTime(year, month, day) : new DateTime(year, month, day, hour, minute, 0);

    /// <summary>True when the start falls on that date.</summary>
    public bool IsOn(DateTime date) => year == date.Year && month == date.Month && day == date.Day;

    // Ordered as ToDateTime() would order them, without building a date that may not exist.
    internal (int, int, int, int, int) SortKey() => (year, month, day, isFullDay ? 0 : hour, isFullDay ? 0 : minute);
}

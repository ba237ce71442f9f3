namespace Kestrivalon.Admin.Agenda;

/// <summary>What one calendar item shows; dtid names the record the host made it from.</summary>
[Serializable]
public sealed class CalendarSchedulerData : IComparable<CalendarSchedulerData>
{
    public string title = "";
    public Rgba color = Rgba.red;
    public CalendarSchedulerDateTime startDateTime = new();
    public string notes = "";
    public int dtid;

    public CalendarSchedulerData()
    {
    }

    public CalendarSchedulerData(string title, Rgba color, CalendarSchedulerDateTime startDateTime, string notes)
    {
        this.title = title;
        this.color = color;
        this.startDateTime = startDateTime;
        this.notes = notes;
    }

    public CalendarSchedulerData(string title, Rgba color, int year, int month, int day, bool isFullDay, int hour, int minute, string notes, int dtid)
    {
        this.title = title;
        this.color = color;
        startDateTime = new CalendarSchedulerDateTime { year = year, month = month, day = day, isFullDay = isFullDay, hour = hour, minute = minute };
        this.notes = notes;
        this.dtid = dtid;
    }

    /// <summary>Orders by start; a full-day item counts as starting at midnight.</summary>
    public int CompareTo(CalendarSchedulerData? other) =>
        other is null ? 1 : startDateTime.SortKey().CompareTo(other.startDateTime.SortKey());
}

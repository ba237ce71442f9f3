namespace Kestrivalon.Admin.Agenda;

/// <summary>The words a calendar shows: month and day names, and the item count's nouns.</summary>
public sealed class CalendarSchedulerLanguage
{
    public string YearName = "";
    public bool isYearBeforeMonth;
    public string January = "January", February = "February", March = "March", April = "April", May = "May", June = "June",
        July = "July", August = "August", September = "September", October = "October", November = "November", December = "December";
    public string Monday = "Mon", Tuesday = "Tue", Wednesday = "Wed", Thursday = "Thu", Friday = "Fri", Saturday = "Sat", Sunday = "Sun";
    public string singleEvent = "event";
    public string multiEvent = "events";

    /// <summary>The name of month 1 to 12; empty for any other number.</summary>
    public string MonthName(int month) => month switch
    {
        1 => January, 2 => February, 3 => March, 4 => April, 5 => May, 6 => June,
        7 => July, 8 => August, 9 => September, 10 => October, 11 => November, 12 => December,
        _ => "",
    };

    /// <summary>The seven day names, left to right.</summary>
    public string[] DayNames(bool sundayIsFirst) => sundayIsFirst
        ? [Sunday, Monday, Tuesday, Wednesday, Thursday, Friday, Saturday]
        : [Monday, Tuesday, Wednesday, Thursday, Friday, Saturday, Sunday];

    /// <summary>The venue's words, in French.</summary>
    public static CalendarSchedulerLanguage French() => new()
    {
        January = "Janvier", February = "Février", March = "Mars", April = "Avril", May = "Mai", June = "Juin",
        July = "Juillet", August = "Août", September = "Septembre", October = "Octobre", November = "Novembre", December = "Décembre",
        Monday = "Lun", Tuesday = "Mar", Wednesday = "Mer", Thursday = "Jeu", Friday = "Ven", Saturday = "Sam", Sunday = "Dim",
        singleEvent = "événement",
        multiEvent = "événements",
    };
}

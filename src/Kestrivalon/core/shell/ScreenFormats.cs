using System.Globalization;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// The French culture and the date forms that screens, messages and reports show. A text that
/// must read the same on every device takes <see cref="French"/> rather than the thread culture.
/// What the back-end stores is written with the wire's forms (Kestrivalon.Wire's FieldWriter).
/// </summary>
public static class ScreenFormats
{
    /// <summary>
    /// The one fr-FR instance, the one the wire reads the venue's dates in; start-up makes it the
    /// process culture.
    /// </summary>
    public static readonly CultureInfo French = FieldReader.French;

    public const string Day = "dd/MM/yyyy";
    public const string DayMinute = "dd/MM/yyyy HH:mm";
    public const string DayTime = "dd/MM/yyyy HH:mm:ss";

    /// <summary>The clocks down to the millisecond (see <see cref="ClockText.datetimems"/>).</summary>
    public const string DayTimeMs = "dd/MM/yyyy HH:mm:ss.fff";

    public const string DashedDay = "dd-MM-yyyy";
    public const string DashedDayMinute = "dd-MM-yyyy HH:mm";
    public const string DashedDayTime = "dd-MM-yyyy HH:mm:ss";

    /// <summary>"12/03/2026 à 20:30".</summary>
    public const string DayAtMinute = "dd/MM/yyyy 'à' HH:mm";

    public const string Minute = "HH:mm";

    /// <summary>The hour without a leading zero ("9:05").</summary>
    public const string ShortMinute = "H:mm";

    /// <summary>"lun. 9 mars" in French.</summary>
    public const string WeekdayDayMonth = "ddd d MMM";

    public const string WeekdayDay = "ddd d";
    public const string MonthYear = "MMMM yyyy";
    public const string WeekdayDayMonthYearMinute = "ddd d MMM yyyy  HH:mm";

    /// <summary>The time in an exported file's name: no ":" (not allowed in file names).</summary>
    public const string FileStamp = "yyyy-MM-dd HH'h'mm'm'ss";
}

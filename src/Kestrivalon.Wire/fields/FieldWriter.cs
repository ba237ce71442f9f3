using System.Globalization;

namespace Kestrivalon.Wire.Fields;

/// <summary>
/// Writers of values in the forms the back-end stores. Every format is written with the
/// invariant culture: a custom "/" would otherwise become the device's date separator.
/// </summary>
public static class FieldWriter
{
    /// <summary>Date fields of records.</summary>
    public const string RecordDateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Device time in change-counter requests, and dates written into kept texts.</summary>
    public const string FrenchDateFormat = "dd/MM/yyyy HH:mm:ss";

    /// <summary>Birth dates as the user editor sends them.</summary>
    public const string BirthDateFormat = "yyyy/MM/dd";

    /// <summary>Birth dates as the records hold them for display; the day of an e-ticket entry.</summary>
    public const string DayFirstDateFormat = "dd/MM/yyyy";

    /// <summary>A show named in a reservation's origin history (a move).</summary>
    public const string FrenchMinuteFormat = "dd/MM/yyyy HH:mm";

    /// <summary>The time of an e-ticket entry.</summary>
    public const string TimeOfDayFormat = "HH:mm";

    /// <summary>The creation day in a prepaid e-ticket's page link.</summary>
    public const string DashedDayFormat = "dd-MM-yyyy";

    /// <summary>The creation time inside a prepaid e-ticket's code, digits only.</summary>
    public const string StampFormat = "yyyyMMddHHmmss";

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shortest form that reads back to the same number, with a point.</summary>
    public static string Decimal(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Date(DateTime value) => value.ToString(RecordDateFormat, CultureInfo.InvariantCulture);

    public static string FrenchDate(DateTime value) => value.ToString(FrenchDateFormat, CultureInfo.InvariantCulture);

    public static string BirthDate(DateTime value) => value.ToString(BirthDateFormat, CultureInfo.InvariantCulture);

    /// <summary>Six hexadecimal digits, red first; alpha is not carried.</summary>
    public static string Colour(RgbaColour value) =>
        $"{Channel(value.r):X2}{Channel(value.g):X2}{Channel(value.b):X2}";

    private static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
}

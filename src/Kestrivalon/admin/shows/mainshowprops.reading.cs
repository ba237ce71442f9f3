using System.Globalization;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Admin.Shows;

// How the editor reads what was typed: numbers with a comma or a point, whatever the device's
// culture; dates in the French forms, as the staff type them.
public partial class mainshowprops
{
    /// <summary>A number as typed: commas taken for points, read in the invariant culture with every style allowed, within the bound of amounts.</summary>
    public static bool ReadNumber(string? text, out double value)
    {
        value = 0;
        if (text is null) return false;
        if (!double.TryParse(text.Replace(',', '.'), NumberStyles.Any, CultureInfo.InvariantCulture, out var v)) return false;
        // "NaN", "Infinity" and "1e30" read as numbers but make no rate, cost or price: bounded
        // as every amount is, so a price kept here never overflows where it is counted.
        if (!FieldReader.TryAmountOf(v, out _)) return false;
        value = v;
        return true;
    }

    /// <summary>A whole number read as <see cref="ReadNumber"/> does; a fraction or a value beyond 32 bits does not read.</summary>
    public static bool ReadInt(string? text, out int value)
    {
        value = 0;
        if (text is null) return false;
        if (!decimal.TryParse(text.Replace(',', '.'), NumberStyles.Any, CultureInfo.InvariantCulture, out var d)) return false;
        if (d != decimal.Truncate(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    /// <summary>A date and time in the French culture ("dd/MM/yyyy HH:mm:ss", "dd/MM/yyyy HH:mm", "dd/MM/yyyy" ...).</summary>
    public static bool ReadDate(string? text, out DateTime value) =>
        DateTime.TryParse(text, FieldReader.French, DateTimeStyles.None, out value);

    /// <summary>How the date field shows a date: the French general form.</summary>
    public static string DateText(DateTime value) => value.ToString("G", FieldReader.French);
}

using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>
/// When a reservation was sold. A gateway booking carries its own sale time in its origin, which
/// is what the figures count by; every other reservation was sold at its own date.
/// </summary>
public static class SaleDate
{
    // Origins of 20 characters or fewer are the box office's own and never hold a time.
    private const int gatewayoriginlength = 20;

    private static readonly CultureInfo french = ScreenFormats.French;
    private static readonly CultureInfo english = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The sale date of <paramref name="r"/>: its gateway time when that reads, else its date.</summary>
    public static DateTime getreservedate(vcloud.v_reserve r) => Of(r.origin, r.date);

    /// <summary>
    /// "br…@12/07/2025 20h30…" reads as 12/07/2025 20:30:00 (French); "wix…:date (TREF=…" reads
    /// the date in English. A missing piece or a text that does not read keeps <paramref name="date"/>.
    /// </summary>
    public static DateTime Of(string? origin, DateTime date)
    {
        if (origin is null || origin.Length <= gatewayoriginlength) return date;
        if (origin.StartsWith("br", StringComparison.Ordinal)) return Br(origin) ?? date;
        if (origin.StartsWith("wix", StringComparison.Ordinal)) return Wix(origin) ?? date;
        return date;
    }

    private static DateTime? Br(string origin)
    {
        var at = origin.IndexOf('@');
        if (at <= 0) return null;
        var rest = origin.AsSpan(at + 1);
        var blank = rest.IndexOf(' ');
        if (blank <= 0) return null;
        var day = rest[..blank];
        var time = rest[(blank + 1)..];
        var h = time.IndexOf('h');
        if (h < 0 || time.Length - h - 1 < 2) return null;
        var text = day.ToString() + " " + time[..h].ToString() + ":" + time.Slice(h + 1, 2).ToString() + ":00";
        return DateTime.TryParse(text, french, DateTimeStyles.None, out var d) ? d : null;
    }

    private static DateTime? Wix(string origin)
    {
        var colon = origin.IndexOf(':');
        if (colon <= 0) return null;
        var text = origin.AsSpan(colon + 1);
        var tref = text.IndexOf("(TREF=", StringComparison.Ordinal);
        if (tref >= 0) text = text[..tref];
        return DateTime.TryParse(text, english, DateTimeStyles.AllowWhiteSpaces, out var d) ? d : null;
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

/// <summary>
/// Dates of the demo file, written relative to the day the venue is loaded so that its shows
/// always lie in the coming weeks: "D+3 20:30" is three days on at 20:30, "D-6 20:12:40" six
/// days back, "D" today at midnight; an absolute date is read as the wire writes it, and an
/// empty text is the minimal date. Inside texts, "{D+3 20:30}" becomes the record form
/// "yyyy-MM-dd HH:mm:ss" and "{F:D+3 20:30}" the French form "dd/MM/yyyy HH:mm:ss".
/// </summary>
public static partial class RelativeDates
{
    [GeneratedRegex(@"^D(?:(?<sign>[+-])(?<days>\d{1,4}))?(?: (?<h>\d{1,2}):(?<m>\d{2})(?::(?<s>\d{2}))?)?$")]
    private static partial Regex Relative();

    [GeneratedRegex(@"\{(?<french>F:)?(?<date>D[^{}]*)\}")]
    private static partial Regex Placeholder();

    public static DateTime Read(string? text, DateTime today)
    {
        if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
        var m = Relative().Match(text.Trim());
        if (!m.Success)
        {
            if (FieldReader.TryReadDate(text, out var absolute)) return absolute;
            throw new FormatException("date illisible : " + text);
        }
        var days = m.Groups["days"].Success ? int.Parse(m.Groups["days"].Value, CultureInfo.InvariantCulture) : 0;
        if (m.Groups["sign"].Value == "-") days = -days;
        var time = TimeSpan.Zero;
        if (m.Groups["h"].Success)
        {
            var s = m.Groups["s"].Success ? int.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture) : 0;
            time = new TimeSpan(int.Parse(m.Groups["h"].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups["m"].Value, CultureInfo.InvariantCulture), s);
        }
        return today.Date.AddDays(days) + time;
    }

    /// <summary>Replaces every date placeholder of a text.</summary>
    public static string Expand(string text, DateTime today)
    {
        if (text.IndexOf('{') < 0) return text;
        return Placeholder().Replace(text, m =>
        {
            var d = Read(m.Groups["date"].Value, today);
            return m.Groups["french"].Success ? FieldWriter.FrenchDate(d) : FieldWriter.Date(d);
        });
    }
}

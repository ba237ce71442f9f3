using System.Globalization;
using System.Text;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// A reservation's payment history <c>tpayd</c>: entries separated by ";", fields by "$", only
/// ever appended. A payment entry is the amount in the general form of the current culture, the
/// method id, "yyyy-MM-dd HH:mm:ss", the user id and the prepaid e-ticket markers; a refund entry
/// is "-" and the amount, the method id, the date and the user id. Amounts are read with a comma or
/// a point, so texts from devices of any culture read the same.
/// </summary>
public static class PaymentHistory
{
    public const char EntrySeparator = ';';
    public const char FieldSeparator = '$';

    /// <summary>A reservation counts as paid as soon as its history holds anything.</summary>
    public static bool IsPaid(string? tpayd) => !string.IsNullOrEmpty(tpayd);

    /// <summary>The entries of four fields or more, in order; shorter ones are not read. A method id that does not read is -1.</summary>
    public static List<PaymentEntry> Parse(string? tpayd)
    {
        var entries = new List<PaymentEntry>();
        if (string.IsNullOrEmpty(tpayd)) return entries;
        foreach (var entry in tpayd.Split(EntrySeparator))
        {
            var f = entry.Split(FieldSeparator);
            if (f.Length < 4) continue;
            entries.Add(new PaymentEntry(
                Money.Read(f[0]),
                // An unreadable method is no method: -1, never the method whose id is 0.
                FieldReader.TryReadInt(f[1], out var pmid) ? pmid : -1,
                f[2],
                FieldReader.ReadInt(f[3]),
                f.Length == 5 ? f[4] : ""));
        }
        return entries;
    }

    /// <summary>The net amount paid: every entry's amount, refunds counting negative.</summary>
    public static decimal NetPaid(string? tpayd)
    {
        var sum = 0m;
        foreach (var e in Parse(tpayd)) sum += e.amount;
        return sum;
    }

    /// <summary>
    /// The history after a payment: one entry per method with a positive amount, in the order
    /// given (the panel's method rows), each dated by its own reading of <paramref name="now"/>,
    /// each carrying the same markers. A payment of free tickets only appends nothing.
    /// </summary>
    public static string WithPayment(string? tpayd, IEnumerable<MethodAmount> methods, int userid, string markers,
        Func<DateTime> now, CultureInfo? culture = null)
    {
        if (markers.Contains(EntrySeparator) || markers.Contains(FieldSeparator))
            throw new ArgumentException("markers would split the history", nameof(markers));
        return Append(tpayd, methods, m => Money.General(m.amount, culture) + Fields(m, userid, now) + FieldSeparator + markers);
    }

    /// <summary>The history after a refund: one four-field entry, amount after "-", per method with a positive amount.</summary>
    public static string WithRefund(string? tpayd, IEnumerable<MethodAmount> methods, int userid,
        Func<DateTime> now, CultureInfo? culture = null) =>
        Append(tpayd, methods, m => "-" + Money.General(m.amount, culture) + Fields(m, userid, now));

    /// <summary>
    /// The markers of the prepaid e-ticket places scanned into a reservation, in scanning order:
    /// "eticket[" id "-" place (from 1) "]" each, run together; empty when none was used.
    /// </summary>
    public static string EticketMarkers(IEnumerable<(int id, int place)> places)
    {
        var sb = new StringBuilder();
        foreach (var (id, place) in places)
            sb.Append("eticket[").Append(FieldWriter.Int(id)).Append('-').Append(FieldWriter.Int(place)).Append(']');
        return sb.ToString();
    }

    private static string Fields(MethodAmount m, int userid, Func<DateTime> now) =>
        $"{FieldSeparator}{FieldWriter.Int(m.pmid)}{FieldSeparator}{FieldWriter.Date(now())}{FieldSeparator}{FieldWriter.Int(userid)}";

    private static string Append(string? tpayd, IEnumerable<MethodAmount> methods, Func<MethodAmount, string> entry)
    {
        var sb = new StringBuilder(tpayd ?? "");
        foreach (var m in methods)
        {
            if (m.amount <= 0) continue;
            if (sb.Length > 0) sb.Append(EntrySeparator);
            sb.Append(entry(m));
        }
        return sb.ToString();
    }
}

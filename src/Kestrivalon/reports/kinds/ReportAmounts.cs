using System.Globalization;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Platform;

namespace Kestrivalon.Reports;

/// <summary>
/// Amounts a report reads from a show that are no sensible amount (beyond a million euros, or
/// not a number) read as unreadable, so a typing slip cannot overflow the report's sums.
/// </summary>
public static class ReportAmounts
{
    public const decimal limit = 1_000_000m;

    /// <summary>A rate or cost of the show; 0 when it is not a sensible amount.</summary>
    public static decimal Of(double value, string what, int showid)
    {
        if (!double.IsNaN(value) && Math.Abs(value) <= (double)limit) return (decimal)value;
        AppServices.log.LogWarning($"état : {what} du spectacle {showid} illisible ({value.ToString(CultureInfo.InvariantCulture)})");
        return 0m;
    }

    /// <summary>
    /// The show's tariff list with every price that is not a sensible amount emptied (an empty
    /// price does not read, and the ticket counters skip it); the same text when all are sensible.
    /// </summary>
    public static string Prices(string prices, int showid)
    {
        var entries = SlotList.Parse(prices).Slots.ToArray();
        var changed = false;
        for (var i = 0; i < entries.Length; i++)
        {
            var fields = entries[i].Split(':');
            if (fields.Length < 2 || Sensible(fields[1])) continue;
            AppServices.log.LogWarning($"état : prix du tarif {i} du spectacle {showid} illisible ({fields[1]})");
            fields[1] = "";
            entries[i] = string.Join(':', fields);
            changed = true;
        }
        return changed ? string.Join(';', entries) : prices;
    }

    private static bool Sensible(string text) => !Money.TryRead(text, out var v) || Math.Abs(v) <= limit;
}

using System.Globalization;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// An amount split by VAT rate for the cash journal. Rates are kept in the order in which they first
/// appear (equal rates are equal numbers, so 5.5 and 5.50 are one rate); for each rate with sum S,
/// the amount without VAT is S / (r / 100 + 1) and the VAT is S minus that amount before rounding.
/// The texts write each value with two decimals, rounded half away from zero, ";" between rates.
/// </summary>
public sealed class VatSplit
{
    private VatSplit(List<VatShare> shares, decimal total)
    {
        this.shares = shares;
        this.total = total;
    }

    public IReadOnlyList<VatShare> shares { get; }

    /// <summary>The total with VAT.</summary>
    public decimal total { get; }

    /// <summary>Splits (amount with VAT, rate in percent) transactions, taken in order.</summary>
    public static VatSplit Of(IEnumerable<(decimal amount, decimal rate)> transactions)
    {
        var rates = new List<decimal>();
        var sums = new List<decimal>();
        var total = 0m;
        foreach (var (amount, rate) in transactions)
        {
            var k = rates.IndexOf(rate);
            if (k < 0)
            {
                rates.Add(rate);
                sums.Add(0m);
                k = rates.Count - 1;
            }
            sums[k] += amount;
            total += amount;
        }
        var shares = new List<VatShare>(rates.Count);
        for (var k = 0; k < rates.Count; k++)
        {
            var divisor = rates[k] / 100m + 1m;
            // A rate of -100 % cannot be taken out; the sum is then booked as carrying no VAT.
            var ht = divisor == 0m ? sums[k] : sums[k] / divisor;
            shares.Add(new VatShare(rates[k], sums[k], ht, sums[k] - ht));
        }
        return new VatSplit(shares, total);
    }

    public string ttva(CultureInfo? culture = null) => Join(s => s.rate, culture);

    public string ht(CultureInfo? culture = null) => Join(s => s.ht, culture);

    public string tva(CultureInfo? culture = null) => Join(s => s.tva, culture);

    public string ttc(CultureInfo? culture = null) => Money.Text2(total, culture);

    private string Join(Func<VatShare, decimal> value, CultureInfo? culture) =>
        string.Join(';', shares.Select(s => Money.Text2(value(s), culture)));
}

namespace Kestrivalon.Stats;

public sealed partial class showstats
{
    /// <summary>Tickets of one tariff name at one unit price and one VAT rate (percent).</summary>
    private sealed class TariffGroup(string name, decimal price, decimal rate)
    {
        public string name { get; } = name;

        public decimal price { get; } = price;

        public decimal rate { get; } = rate;

        public uint count { get; set; }

        // Names compare exactly; prices and rates as numbers, so "5.5" and "5,50" are one rate.
        public bool Is(string n, decimal p, decimal r) => string.Equals(name, n, StringComparison.Ordinal) && price == p && rate == r;
    }
}

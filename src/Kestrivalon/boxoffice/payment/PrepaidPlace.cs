using System.Globalization;

namespace Kestrivalon.BoxOffice.Payment;

/// <summary>One place of a prepaid e-ticket scanned into the reservation: the e-ticket's id, the place number from 1 and its price in euros.</summary>
public readonly record struct PrepaidPlace(uint sn, uint rang, decimal price)
{
    /// <summary>How messages name the place: the e-ticket's id, "-" and the place number.</summary>
    public string code => sn.ToString(CultureInfo.InvariantCulture) + "-" + rang.ToString(CultureInfo.InvariantCulture);
}

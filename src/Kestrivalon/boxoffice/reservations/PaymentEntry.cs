namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// One entry of a reservation's payment history: a payment (positive amount, five fields, the
/// last holding the prepaid e-ticket markers) or a refund (negative amount, four fields).
/// </summary>
public readonly record struct PaymentEntry(decimal amount, int pmid, string date, int userid, string markers)
{
    public bool isrefund => amount < 0;
}

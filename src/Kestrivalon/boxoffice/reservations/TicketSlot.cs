namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// One ticket of a reservation as every reader sees it: its slot (position - 1), its tariff (-1
/// when the slot names none, and readers then skip the ticket), the tariff's price and VAT rate,
/// and its state in the parallel lists.
/// </summary>
public readonly record struct TicketSlot(
    int slot,
    int tariff,
    string tariffname,
    decimal price,
    decimal rate,
    bool printed,
    string ticketnumber,
    bool refunded,
    ScanMark? scan)
{
    public bool hastariff => tariff >= 0;

    public bool scanned => scan is not null;

    /// <summary>The number the ticket's QR code and e-ticket link carry.</summary>
    public int position => slot + 1;
}

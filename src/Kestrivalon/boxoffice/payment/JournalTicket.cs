namespace Kestrivalon.BoxOffice.Payment;

/// <summary>
/// One ticket concerned by a journal entry: its price with VAT as sold, its VAT rate in percent,
/// and its ticket number as the reference names it.
/// </summary>
public readonly record struct JournalTicket(decimal price, decimal rate, string number);

namespace Kestrivalon.BoxOffice.Payment;

public partial class printandpay
{
    /// <summary>One ticket of the operation in progress: its price with VAT (negative for a refund) and its VAT rate in percent.</summary>
    public readonly record struct transaction(decimal ttc, decimal ttva);
}

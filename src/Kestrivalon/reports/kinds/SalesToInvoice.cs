namespace Kestrivalon.Reports;

/// <summary>Sales per show with the deductions; of the grand totals only the amount to invoice.</summary>
public sealed class SalesToInvoice : SalesKind
{
    public SalesToInvoice() : base(5) { }

    protected override void totals(GrandTotals t) => t.tofacture();
}

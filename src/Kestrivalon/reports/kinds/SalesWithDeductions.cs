namespace Kestrivalon.Reports;

/// <summary>Sales per show with the deductions, and the grand totals.</summary>
public sealed class SalesWithDeductions : SalesKind
{
    public SalesWithDeductions() : base(6) { }

    protected override void totals(GrandTotals t)
    {
        t.tofacture();
        t.full();
    }
}

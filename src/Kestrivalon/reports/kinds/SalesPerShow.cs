namespace Kestrivalon.Reports;

/// <summary>Sales per show, every ticket category, with the grand totals, meals and drinks.</summary>
public sealed class SalesPerShow : SalesKind
{
    public SalesPerShow() : base(1) { }

    protected override bool onlyplace => false;

    protected override void totals(GrandTotals t)
    {
        t.tofacture();
        t.full();
        t.mealsanddrinks();
    }
}

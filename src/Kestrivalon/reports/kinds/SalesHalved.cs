namespace Kestrivalon.Reports;

/// <summary>A title line per show; the places, the amount without VAT and the ASTP/CNV halved.</summary>
public sealed class SalesHalved : SalesKind
{
    public SalesHalved() : base(11) { }

    protected override void block(ReportRun run, string text) { }

    protected override void totals(GrandTotals t)
    {
        t.places(halved: true);
        t.totalht(halved: true);
        // The average price of a seat comes from the whole amount and the whole count.
        t.htperplace();
        t.astpcnv(halved: true);
    }
}

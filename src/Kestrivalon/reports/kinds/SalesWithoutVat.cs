namespace Kestrivalon.Reports;

/// <summary>A title line per show; grand totals without VAT.</summary>
public sealed class SalesWithoutVat : SalesKind
{
    public SalesWithoutVat() : base(10) { }

    protected override void block(ReportRun run, string text) { }

    protected override void totals(GrandTotals t)
    {
        t.places();
        t.htperplace();
        t.totalhtinsteadofttc();
        t.droits();
    }
}

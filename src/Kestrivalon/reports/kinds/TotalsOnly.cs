using Kestrivalon.Core.Backend;

namespace Kestrivalon.Reports;

/// <summary>
/// The grand totals alone, without a line per show: of every ticket category with meals and
/// drinks, or with the deductions of the shows played for a fee, or of the other shows.
/// </summary>
public sealed class TotalsOnly : SalesKind
{
    public const int all = 12, feepaid = 13, others = 14;

    public TotalsOnly(int number) : base(number)
    {
        if (number is not (all or feepaid or others)) throw new ArgumentOutOfRangeException(nameof(number));
    }

    protected override bool onlyplace => number != all;

    public override bool keeps(vcloud.v_show show) => number switch
    {
        feepaid => isfeepaid(show),
        others => !isfeepaid(show),
        _ => true,
    };

    protected override void title(ReportRun run, int k, int pos) { }

    protected override void block(ReportRun run, string text) { }

    protected override void totals(GrandTotals t)
    {
        t.full();
        if (number == all) t.mealsanddrinks();
    }
}

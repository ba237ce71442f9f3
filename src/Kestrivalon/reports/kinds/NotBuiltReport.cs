using System.Collections;

namespace Kestrivalon.Reports;

/// <summary>A kind this version cannot produce yet: the viewer says so and nothing is loaded.</summary>
public sealed class NotBuiltReport : ReportKind
{
    public const string text = "Cet état n'est pas encore disponible dans cette version.";

    public NotBuiltReport(int number) : base(number) { }

    public override bool loadslists => false;

    public override bool selectsshows => false;

    public override IEnumerator write(ReportRun run)
    {
        run.host.rset(text);
        yield break;
    }
}

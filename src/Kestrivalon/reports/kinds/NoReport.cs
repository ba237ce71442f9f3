namespace Kestrivalon.Reports;

/// <summary>No report: the shows of the period are selected and their full batches of reservations loaded.</summary>
public sealed class NoReport : ReportKind
{
    public NoReport() : base(0) { }

    public override bool selectiononly => true;
}

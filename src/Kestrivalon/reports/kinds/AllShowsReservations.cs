namespace Kestrivalon.Reports;

/// <summary>Every show matching the filters, whatever its date, with its reservations loaded.</summary>
public sealed class AllShowsReservations : ReportKind
{
    public AllShowsReservations() : base(15) { }

    public override bool anydate => true;
}

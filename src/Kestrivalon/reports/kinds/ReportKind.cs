using System.Collections;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Reports;

/// <summary>
/// One kind of report: which of the shared steps of a run it needs and how it writes its text
/// from what the run loaded. The run (<see cref="ReportRun"/>) owns the loading, the show
/// selection with its reservation batches, the output and the end; a kind only reads the run's
/// lists and writes into its buffers.
/// </summary>
public abstract class ReportKind
{
    protected ReportKind(int number) => this.number = number;

    /// <summary>The position of the kind's entry in the screen's kind choice.</summary>
    public int number { get; }

    /// <summary>The run first loads the cash follow-up, rooms, staff, shows and companies.</summary>
    public virtual bool loadslists => true;

    /// <summary>The run selects the shows of the period and loads their reservations.</summary>
    public virtual bool selectsshows => true;

    /// <summary>Shows of any date are selected (the period is not applied).</summary>
    public virtual bool anydate => false;

    /// <summary>
    /// The run stops after the full reservation batches with "Aucun résultat!": the kind only
    /// prepares the lists (the last, partial batch is not loaded).
    /// </summary>
    public virtual bool selectiononly => false;

    /// <summary>The kind's own rule on the shows it covers, beside the period and the filters.</summary>
    public virtual bool keeps(vcloud.v_show show) => true;

    /// <summary>The first text the run shows, before anything is loaded.</summary>
    public virtual void begin(ReportRun run) => run.host.rset("En cours...");

    /// <summary>
    /// The kind's own steps once its data is loaded (after the reservations when it selects
    /// shows): it writes the report into the run's buffers and may give the frame back. The run
    /// appends "Fait!" afterwards unless the kind failed the run. A kind that only has the run
    /// load its lists writes nothing of its own.
    /// </summary>
    public virtual IEnumerator write(ReportRun run)
    {
        yield break;
    }

    /// <summary>Nothing matched the period and filters.</summary>
    public virtual void noresult(ReportRun run) => run.rsb.Append("\nAucun résultat!");

    /// <summary>After "Fait!": what the kind shows outside the report.</summary>
    public virtual void finish(ReportRun run) { }

    /// <summary>The run failed with this French text (already in the report).</summary>
    public virtual void failed(ReportRun run, string error) { }

    /// <summary>True when the show's checklist status marks it as played for a fee.</summary>
    public static bool isfeepaid(vcloud.v_show show) => show.status?.Contains("cachet", StringComparison.Ordinal) == true;
}

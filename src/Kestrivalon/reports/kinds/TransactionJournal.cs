/*
 * Loads the cash journal for the run's period and appends one line per entry to the report buffer.
 * With lists and show selection both off, ReportRun goes from its start step straight to write and
 * then ends, so neither the closing "Fait!" nor finish follows.
 */
using System.Collections;
using Kestrivalon.Core.Shell;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Reports;

/// <summary>The cash-journal lines of the period, one line each, as the back-end stores them.</summary>
public sealed class TransactionJournal : ReportKind
{
    public const string error = "Erreur à la récupération de la liste des transactions";

    public TransactionJournal() : base(3) { }

    // The journal needs none of the lists.
    public override bool loadslists => false;

    public override bool selectsshows => false;

    public override IEnumerator write(ReportRun run)
    {
        // An empty or unreadable date field leaves the run at MinValue or MaxValue; null then
        // leaves that side of the request open.
        var start = run.startdate == DateTime.MinValue ? (DateTime?)null : run.startdate;
        var end = run.enddate == DateTime.MaxValue ? (DateTime?)null : run.enddate;
        yield return run.loadstep(run.host.journalload(start, end), 0.3f, "Journal des transactions", error);
        if (run.failed) yield break;
        var rsb = run.rsb;
        foreach (var j in run.cloud.v_journaux)
        {
            // Both bounds are inclusive: an entry stamped exactly at enddate is kept.
            if (j.timestamp < run.startdate || j.timestamp > run.enddate) continue;
            rsb.Append("\nid=").Append(RichText.Escape(j.id)).Append(" date&heure=").Append(FieldWriter.FrenchDate(j.timestamp))
                .Append(" ht=").Append(RichText.Escape(j.ht)).Append(" %tva=").Append(RichText.Escape(j.ttva))
                .Append(" tva=").Append(RichText.Escape(j.tva)).Append(" ttc=").Append(RichText.Escape(j.ttc))
                .Append(" paiement=").Append(RichText.Escape(j.mp)).Append(" spectacle=").Append(RichText.Escape(j.spectacle))
                .Append(" raison=").Append(RichText.Escape(j.reason));
        }
    }

    /// <summary>
    /// ReportRun.fail has already shown the plain text; rset clears the buffer first, so this
    /// coloured version replaces it.
    /// </summary>
    public override void failed(ReportRun run, string text) =>
        run.host.rset("<color=#ff0000ff>" + text + "</color>\n<color=#ff0000ff>Terminé avec erreur</color>");
}

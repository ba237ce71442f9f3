using System.Text;
using Kestrivalon.Core.Backend;
using Kestrivalon.Stats;

namespace Kestrivalon.Reports;

/// <summary>
/// What a report run reads and writes of the screen that hosts it: the kind and the filters as
/// typed, the client and its loads, the report buffer with its output channel, and the
/// declaration text with its box. The report screen is the one host; benchmarks use their own.
/// </summary>
public interface IReportHost
{
    vcloud cloud { get; }

    /// <summary>The report under construction.</summary>
    StringBuilder rsb { get; }

    /// <summary>The host's per-show ticket statistics.</summary>
    showstats stats { get; }

    /// <summary>The kind chosen: the position of its entry.</summary>
    int kind { get; }

    string starttext { get; }

    string endtext { get; }

    string showfiltertext { get; }

    string roomfiltertext { get; }

    /// <summary>The user may only produce the declaration.</summary>
    bool issacem { get; }

    /// <summary>The declaration text (kind 16), as the run writes it.</summary>
    string basictext { get; set; }

    /// <summary>The declaration box's text when the screen opened: every declaration starts from it.</summary>
    string openingbasictext { get; }

    /// <summary>What the declaration box shows.</summary>
    string declarationbox { get; set; }

    ReportLoad scload { get; }

    ReportLoad roomsload { get; }

    ReportLoad peoplesload { get; }

    ReportLoad showsload { get; }

    ReportLoad companiesload { get; }

    /// <summary>The reservations of some shows, added to those already loaded.</summary>
    ReportLoad reservesload(vcloud.ReserveFilter filter);

    ReportLoad pmsload { get; }

    /// <summary>The cash journal between two bounds; null leaves a side open.</summary>
    ReportLoad journalload(DateTime? start, DateTime? end);

    /// <summary>The contract issuer's seven fields joined by ";", as the issuer choice shows them.</summary>
    string issuertext { get; }

    void rprogress(float fraction, string label);

    void rset(string t);

    /// <summary>A line for a report already shown (an outside program's failure); called from any thread.</summary>
    void rlate(string line);

    /// <summary>Forces the declaration, for a user who may see nothing else.</summary>
    void forcedeclaration();

    /// <summary>Shows the declaration box in place of the report, or the report again.</summary>
    void showdeclaration(bool declaration);

    /// <summary>The run's last step: the host is free for the next run and shows the report.</summary>
    void endrun(ReportRun run);
}

namespace Kestrivalon.Reports;

/// <summary>
/// What the report viewer and the period picker read of the report screen that hosts them:
/// its plain report box, its two date fields, its declaration box, its kind choice, its run flag
/// and the root panel the picker's popup is laid over.
/// </summary>
public interface IReportScreen
{
    /// <summary>The plain report box: the viewer takes its place, font, size and colour.</summary>
    TextBlock results { get; }

    TextBox startdatefilter { get; }

    TextBox enddatefilter { get; }

    /// <summary>The declaration box; the viewer hides while it is shown. May be missing.</summary>
    Control? resultsbasictext { get; }

    /// <summary>The kind choice; its chosen entry names an export. May be missing.</summary>
    ComboBox? type { get; }

    /// <summary>A report run is under way.</summary>
    bool inrefresh { get; }

    /// <summary>The screen's root canvas: the picker's blocker and popup go on it.</summary>
    Panel canvas { get; }
}

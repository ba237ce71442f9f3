/*
 * Carries one contract's values as plain data, without logic: apart from the numeric type, dates,
 * lists, amounts and hours are all held as text, so whoever fills it must format them first. Each
 * text starts empty, so a field left unset reads as "" and not null.
 */
namespace Kestrivalon.Reports;

/// <summary>The contract's fields as the document program reads them, in this order.</summary>
public sealed class topdf
{
    /// <summary>
    /// Has no empty state: left unset it is 0, the same number as contrat.actor.
    /// </summary>
    public int type { get; set; }
    public string DATEENGAGEMENT { get; set; } = "";
    public string DATEDUJOUR { get; set; } = "";
    public string LISTENOMSPECTACLESAVECNUMEROOBJETS { get; set; } = "";
    public string DATEDEBUTCONTRAT { get; set; } = "";
    public string DATEFINCONTRAT { get; set; } = "";
    public string LISTELIEUXREPRESENTATION { get; set; } = "";
    public string LISTECACHETETMONTANT { get; set; } = "";
    public string TOTALCACHETETMONTANT { get; set; } = "";
    public string TOTALHEURESPARMOIS { get; set; } = "";
    public string LISTESEMAINESAVECHEURES { get; set; } = "";
    public string INFOCONTRAT1 { get; set; } = "";
    public string INFOCONTRAT2 { get; set; } = "";
    public string INFOCONTRAT3 { get; set; } = "";
    public string INFOCONTRAT4 { get; set; } = "";
    public string INFOCONTRAT5 { get; set; } = "";
    public string INFOCONTRAT6 { get; set; } = "";
    public string INFOCONTRAT7 { get; set; } = "";
}

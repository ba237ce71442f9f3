namespace Kestrivalon.Stats;

/// <summary>
/// The checklist steps that tick team members one by one, and which members each one lists.
/// Titles, roles and pay modes are compared as exact texts.
/// </summary>
public static class PeopleSteps
{
    public const string request = "devis (ou contrat et déclaration pour cachet demandée) et dispos demandés";
    public const string quotereceived = "devis reçu (ou contrat signé)";
    public const string availability = "dispo ok";
    public const string statssent = "stats envoyées (si pas cachet)";
    public const string invoice = "facture reçue (si pas cachet)";
    public const string payment = "paiement effectué";

    private static readonly string[] paid = ["0", "1", "2", "5", "6", "7", "8", "9", "10"];

    public static bool IsPeopleStep(string title) =>
        title is request or quotereceived or availability or statssent or invoice or payment;

    /// <summary>
    /// Whether the step titled <paramref name="title"/> lists the entry. The tile lights take the
    /// statistics step at pay mode "0" only (<paramref name="tiles"/>).
    /// </summary>
    public static bool Lists(string title, TeamEntry e, bool tiles = false) => title switch
    {
        request or availability => Crew(e),
        quotereceived => Crew(e) && paid.Contains(e.paymode),
        statssent => tiles ? e.paymode == "0" : e.paymode is "0" or "5",
        invoice => e.paymode is "0" or "1" or "5",
        payment => paid.Contains(e.paymode),
        _ => false,
    };

    private static bool Crew(TeamEntry e) => e.role is "Comédien" or "Régisseur";
}

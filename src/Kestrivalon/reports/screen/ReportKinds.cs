namespace Kestrivalon.Reports;

/// <summary>The kinds of the screen's kind choice, by the position of their entry.</summary>
public static class ReportKinds
{
    public const int declaration = 16;

    /// <summary>The entry texts, in the order of the kind numbers.</summary>
    public static readonly string[] entries =
    [
        "Choisir un état",
        "Ventes par spectacle",
        "Modes de paiement",
        "Journal des transactions",
        "Rémunérations des équipes",
        "Ventes et montant à facturer",
        "Ventes avec déductions",
        "Totaux journaliers des réservations",
        "Heures du personnel",
        "Heures du personnel et contrats",
        "Ventes HT par spectacle",
        "Ventes partagées à 50 %",
        "Totaux des ventes, repas et boissons",
        "Totaux des spectacles au cachet",
        "Totaux des autres spectacles",
        "Réservations de tous les spectacles",
        "Déclaration des droits d'auteur",
    ];

    /// <summary>The unit that builds a kind; a position outside the list builds no report.</summary>
    public static ReportKind For(int kind) => kind switch
    {
        1 => new SalesPerShow(),
        2 => new PaymentMethods(),
        3 => new TransactionJournal(),
        4 => new PayTerms(),
        5 => new SalesToInvoice(),
        6 => new SalesWithDeductions(),
        7 => new DailyTotals(),
        8 => new StaffHours(),
        9 => new HoursAndContracts(),
        10 => new SalesWithoutVat(),
        11 => new SalesHalved(),
        TotalsOnly.all or TotalsOnly.feepaid or TotalsOnly.others => new TotalsOnly(kind),
        15 => new AllShowsReservations(),
        declaration => new RightsDeclaration(),
        _ => new NoReport(),
    };
}

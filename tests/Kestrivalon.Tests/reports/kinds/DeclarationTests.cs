/*
 * Drives the authors' rights declaration on the report screen, from typed dates to the text shown
 * and copied. ReportRig signs in with the rights given, serves the fixture venue and fixes the
 * time at 15 October 2025, 14:05:09. A test sets the period or the kind of report, calls Run to
 * wait for the refresh to start and end, then compares the declaration box, the report or the
 * clipboard. One test covers a rights holder confined to the declaration, the other a manager who
 * can switch kinds.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.App;
using Kestrivalon.Core.Signin;
using Kestrivalon.Reports;

namespace Kestrivalon.Tests.Reports;

public sealed class DeclarationTests
{
    private const string opening = "Déclaration des droits d'auteur";

    // The fee-paid show of the fixture: two seats at 18 € and a guest, 36 € at 5.5 % is 34.12 HT.
    private const string nuitdete =
        "\n\nTitre et date:\nNuit d'été PS 12/10/2025 19:00:00" +
        "\nNom et coordonnées de la compagnie:\nSARL Les Tanneurs, 12 rue des Tanneurs, 69001 Lyon" +
        "\nOrganisateur / payeur:\nAssociation Tanneurs Spectacles\nJauge:\n40" +
        "\nRecette HT:\n34,12€\nNombre de payants:\n2\nNombre de gratuits:\n1\n";

    [AvaloniaFact]
    public void A_rights_holder_sees_only_the_declaration_from_2025_to_now_and_can_only_sign_out()
    {
        using var rig = new ReportRig(ReportVenue.Fixture(), rights: "SACEM");
        Assert.Equal(ScreenCatalog.reports, rig.app.screens.current!.number);
        foreach (var hidden in new[] { "type", "copybutton", "backbutton", "reportview" })
            Assert.False(rig.app.Shown(hidden), hidden);
        Assert.True(rig.app.Shown("signoutbutton"));
        Assert.Equal(ReportKinds.declaration, rig.screen.kind);
        // The end of today lies ahead: the period ends now.
        Assert.Equal("15/10/2025 00:00:00", rig.app.Find<TextBox>("startdatefilter").Text);
        Assert.Equal("15/10/2025 14:05:09", rig.app.Find<TextBox>("enddatefilter").Text);
        rig.Run();
        // The first period is today alone, and the fixture has no show on the 15th.
        Assert.Equal("En cours...\nAucun résultat!", rig.declaration);

        rig.Period("15/06/2024 00:00:00", "31/12/2024 23:00:00");
        // Both typed dates lie before 2025, so the period becomes the first day of 2025, from
        // midnight to its last second. The replaced dates are written without leading zeros.
        Assert.Equal("1/1/2025 00:00:00", rig.app.Find<TextBox>("startdatefilter").Text);
        Assert.Equal("1/1/2025 23:59:59", rig.app.Find<TextBox>("enddatefilter").Text);
        rig.Run();
        // A later request keeps the replaced end.
        rig.screen.refresh();
        Assert.Equal("1/1/2025 23:59:59", rig.app.Find<TextBox>("enddatefilter").Text);
        rig.Run();

        // The start is still 1 January 2025, so the period now takes in the shows of 10 and 12
        // October; only the second is expected in the declaration.
        rig.Retype("enddatefilter", "14/10/2025 00:00:00");
        rig.Run();
        // The 40 is the small room's capacity. Tickets "0;0;1" give two paying seats at 18 € and
        // one guest at 0 €.
        Assert.Equal(opening + nuitdete, rig.declaration);
        Assert.Contains("\nFait!", rig.report);
        rig.app.Capture("reports-declaration-sacem");

        // The next declaration starts over: it holds only its own shows.
        rig.Retype("startdatefilter", "13/10/2025 00:00:00");
        // From the 13th to midnight on the 14th there is no show, so text left over from the last
        // run would be noticed here.
        rig.Run();
        Assert.Equal("En cours...\nAucun résultat!", rig.declaration);

        rig.app.Click("signoutbutton");
        rig.app.Frame(2);
        Assert.Equal(ScreenCatalog.signin, rig.app.screens.current!.number);
        Assert.Null(login.loginstatus);
    }

    [AvaloniaFact]
    public void A_manager_gets_the_declaration_in_its_box_copies_it_and_another_kind_brings_the_report_back()
    {
        using var rig = new ReportRig(ReportVenue.Fixture());
        // Lets the run asked for on opening end first, so that the next wait is not met by it.
        rig.Run();
        rig.Period("01/10/2025 00:00:00", "15/10/2025 23:59:59");
        rig.Kind(ReportKinds.declaration);
        rig.Run();
        Assert.Equal(opening + nuitdete, rig.declaration);
        Assert.True(rig.app.Shown("resultsbasictext"));
        Assert.False(rig.app.Shown("reportview"));
        rig.app.Click("copybutton");
        // The copy button takes the text of whichever box is shown: the declaration here, the
        // report further down.
        Assert.Equal(opening + nuitdete, rig.clipboard.text);

        rig.Kind(1);
        rig.Run();
        Assert.False(rig.app.Shown("resultsbasictext"));
        Assert.True(rig.app.Shown("reportview"));
        rig.app.Click("copybutton");
        // The report's own line breaks, without its tags, names as they were typed.
        Assert.StartsWith("2 spectacle(s)\n\n1 Le Bon Mot GS 10/10/2025 20:30:00\n", rig.clipboard.text);
        Assert.DoesNotContain("<color", rig.clipboard.text);
        // The one drink is the last of Jeanne Dupont's four tickets, price number 3, at 5 €.
        Assert.EndsWith("\nTotal boissons : 1 (5,00€ TTC)\nFait!", rig.clipboard.text);
    }
}

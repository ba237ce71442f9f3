/*
 * Checks the finished report as the user reads it: the grand totals of the sales kinds, the shows
 * chosen by period and filters, the exported text file and the period picker on the real screen.
 * Totals and Selections hold the expected texts for the two theories, and Written compares one
 * report with its row. Every test builds its own ReportRig over the same fixture venue, so a
 * change to a price, rate or date in that fixture means working these texts out again. The
 * fixture's today has no show, which is why the tests set a period before they expect figures.
 */
using System.Globalization;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Headless.XUnit;

namespace Kestrivalon.Tests.Reports;

public sealed class ReportScreenTests
{
    /// <summary>
    /// A coloured line of the report starts with its own line break and ends with the closing tag,
    /// so lines can be joined without separators. The leading break also means that a match on b
    /// plus a title can only succeed at the start of a line.
    /// </summary>
    private const string b = "\n<color=black>", e = "</color>";

    // Worked by hand from the fixture (see ReportVenue). Le Bon Mot: seats 2×20 + 15 = 55 € and
    // with every category a meal 25 € and a drink 5 € at 20 %; 55 € at 5.5 % is 52.13 HT, 2.87 VAT;
    // authors' rights 10 % and ASTP/CNV 3.5 % of 52.13; to invoice half of what is left, 22.55.
    // Nuit d'été: 36 € at 5.5 % is 34.12 HT, 1.88 VAT; half is 17.06, plus 100 € of costs.
    private const string allcategories =
        b + "Nombre total de places: 6" + e + b + "Moyenne nombre de places par spectacle: 3" + e +
        b + "Moyenne ca HT par spectacle: 55,63€" + e + b + "Total global HT: 111,26€" + e +
        b + "Moyenne prix des places HT: 18,54€" + e + b + "Total global TTC: 121,00€" + e +
        b + "Moyenne prix des places TTC: 20,17€" + e + b + "Moyenne ca TTC par spectacle: 60,50€" + e +
        b + "Total global TVA : 9,74€" + e +
        "\nTotal global tva à 5,5% 4,74€\nTotal global tva à 20% 5,00€" +
        b + "Total repas : 1 (25,00€ TTC)" + e + b + "Total boissons : 1 (5,00€ TTC)" + e + "\nFait!";

    /// <summary>
    /// Sums are kept unrounded until they are printed: 55 / 1.055 + 36 / 1.055 is 86.2559, shown as
    /// 86,26, while adding the rounded 52.13 and 34.12 would give 86.25. Kinds 13 and 14 take one
    /// show each, and their 36 and 55 € add up to the 91 € of kind 6. Kind 11 prints half of kind
    /// 6's seats, HT and ASTP/CNV (3 of 6, 43,13 of 86,26, 0,91 of 1,82), so its average per seat
    /// stays at 14,38.
    /// </summary>
    public static TheoryData<int, string> Totals => new()
    {
        { 1, allcategories },
        // The same totals without a line per show.
        { 12, allcategories },
        { 5, b + "Total global à facturer HT: 139,61€" + e + "\nFait!" },
        {
            6,
            b + "Total global à facturer HT: 139,61€" + e +
            b + "Nombre total de places: 6" + e + b + "Moyenne nombre de places par spectacle: 3" + e +
            b + "Moyenne ca HT par spectacle: 43,13€" + e + b + "Total global HT: 86,26€" + e +
            b + "Moyenne prix des places HT: 14,38€" + e + b + "Total global TTC: 91,00€" + e +
            b + "Moyenne prix des places TTC: 15,17€" + e + b + "Moyenne ca TTC par spectacle: 45,50€" + e +
            b + "Total global TVA : 4,74€" + e + b + "Total global droits d'auteur : 5,21€" + e +
            b + "Total global ASTP/CNV : 1,82€" + e + "\nTotal global tva à 5,5% 4,74€\nFait!"
        },
        {
            10,
            b + "Nombre total de places: 6" + e + b + "Moyenne prix des places HT: 14,38€" + e +
            b + "Total global HT: 86,26€" + e + b + "Total global droits d'auteur : 5,21€" + e + "\nFait!"
        },
        {
            11,
            b + "Nombre total de places: 3" + e + b + "Total global HT: 43,13€" + e +
            b + "Moyenne prix des places HT: 14,38€" + e + b + "Total global ASTP/CNV : 0,91€" + e + "\nFait!"
        },
        {
            13,
            b + "Nombre total de places: 3" + e + b + "Moyenne nombre de places par spectacle: 3" + e +
            b + "Moyenne ca HT par spectacle: 34,12€" + e + b + "Total global HT: 34,12€" + e +
            b + "Moyenne prix des places HT: 11,37€" + e + b + "Total global TTC: 36,00€" + e +
            b + "Moyenne prix des places TTC: 12,00€" + e + b + "Moyenne ca TTC par spectacle: 36,00€" + e +
            b + "Total global TVA : 1,88€" + e + "\nTotal global tva à 5,5% 1,88€\nFait!"
        },
        {
            14,
            b + "Nombre total de places: 3" + e + b + "Moyenne nombre de places par spectacle: 3" + e +
            b + "Moyenne ca HT par spectacle: 52,13€" + e + b + "Total global HT: 52,13€" + e +
            b + "Moyenne prix des places HT: 17,38€" + e + b + "Total global TTC: 55,00€" + e +
            b + "Moyenne prix des places TTC: 18,33€" + e + b + "Moyenne ca TTC par spectacle: 55,00€" + e +
            b + "Total global TVA : 2,87€" + e + b + "Total global droits d'auteur : 5,21€" + e +
            b + "Total global ASTP/CNV : 1,82€" + e + "\nTotal global tva à 5,5% 2,87€\nFait!"
        },
    };

    /// <summary>
    /// The expected texts use the decimal comma, so they also fail if one amount is formatted with
    /// the device's culture.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Totals))]
    public void Each_sales_kind_ends_with_its_own_grand_totals(int kind, string totals)
    {
        // Kept for the finally block, which puts it back even when an assertion throws; otherwise
        // en-US or the application's fr-FR could leak into later tests.
        var culture = CultureInfo.CurrentCulture;
        // A device in English: the application runs French all the same, the report included.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            // The rig is built after the culture is changed, so the application starts on an
            // English device and has to switch by itself.
            using var rig = new ReportRig(ReportVenue.Fixture());
            rig.Period("01/10/2025 00:00:00", "15/10/2025 23:59:59");
            rig.Kind(kind);
            var report = rig.Run();
            Assert.Equal("fr-FR", CultureInfo.CurrentCulture.Name);
            Written(kind, totals, report);
            rig.app.Capture("reports-kind-" + kind);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Only the beginning, the end and chosen pieces are compared, because the blocks between them
    /// differ by kind. For kind 1 the first show's block includes the meal and the drink: 52.13 +
    /// 25 is 77,13 HT, 55 + 30 is 85,00 TTC, and 2.87 + 5 is 7,87 of VAT.
    /// </summary>
    private static void Written(int kind, string totals, string report)
    {
        Assert.EndsWith(totals, report);
        // Kinds 13 and 14 each keep one of the two shows in the period, and the count on the first
        // line follows that selection.
        var shows = kind is 13 or 14 ? 1 : 2;
        Assert.StartsWith(shows + " spectacle(s)\n", report);
        // Titles for the per-show kinds only; the show's block for 1, 5 and 6 only.
        Assert.Equal(kind is 1 or 5 or 6 or 10 or 11, report.Contains(b + "1 Le Bon Mot GS 10/10/2025 20:30:00" + e + "\n"));
        // Kinds 10 and 11 show why this is a separate check: they print a title for the show but
        // no totals under it. Kind 12 prints neither.
        Assert.Equal(kind is 1 or 5 or 6, report.Contains("\nTotaux HT:"));
        // The per-show blocks in French too.
        if (kind == 1) Assert.Contains("\nTotaux HT:77,13€ TTC:85,00€ TVA:7,87€", report);
    }

    // Each row: kind, period, show and room filters, then texts the report holds in that order.
    public static TheoryData<int, string, string, string, string[]> Selections => new()
    {
        // Only a meal sold: the averages per seat are 0, not a division by nothing.
        {
            1, "16/10/2025 00:00:00", "dîner", "",
            [
                "1 spectacle(s)\n" + b + "1 Dîner seul GS 20/10/2025 19:00:00" + e,
                b + "Nombre total de places: 0" + e, b + "Total global HT: 27,27€" + e,
                b + "Moyenne prix des places HT: 0,00€" + e, b + "Moyenne prix des places TTC: 0,00€" + e,
                "\nTotal global tva à 10% 2,73€", b + "Total repas : 1 (30,00€ TTC)" + e,
                b + "Total boissons : 0 (0,00€ TTC)" + e + "\nFait!",
            ]
        },
        { 1, "01/10/2025 00:00:00", "", "ps", ["1 spectacle(s)\n" + b + "1 Nuit d'été PS 12/10/2025 19:00:00" + e, "\nFait!"] },
        // A room that is not listed names its shows "???".
        {
            10, "16/10/2025 00:00:00", "", "",
            [b + "1 Dîner seul GS 20/10/2025 19:00:00" + e, b + "2 Impro ??? 21/10/2025 21:00:00" + e, "\nFait!"]
        },
        { 1, "22/10/2025 00:00:00", "", "", ["En cours...\nAucun résultat!"] },
        { 1, "01/01/2025 00:00:00", "", "", ["4 spectacle(s)\n", b + "3 Dîner seul GS 20/10/2025 19:00:00" + e, b + "4 Impro ??? 21/10/2025 21:00:00" + e, "\nFait!"] },
        { 0, "01/10/2025 00:00:00", "", "", ["En cours...\nAucun résultat!"] },
        { 15, "01/01/2025 00:00:00", "", "", ["En cours...\nFait!"] },
    };

    /// <summary>
    /// Filters ignore case: "dîner" finds "Dîner seul" and "ps" finds the room PS. The number
    /// before a title is the show's place in this report and not an id, since "Dîner seul" is 1 in
    /// one row and 3 in another. Its lone meal gives 30 / 1.1 = 27,27 HT and 2,73 VAT with no seat
    /// sold.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Selections))]
    public void The_period_and_the_filters_choose_the_shows(int kind, string start, string showfilter, string roomfilter, string[] texts)
    {
        using var rig = new ReportRig(ReportVenue.Fixture());
        rig.Run();
        // Drops the requests of the opening run, so the check on batches below sees only what this
        // selection causes.
        rig.host.server.ClearLog();
        rig.Kind(kind);
        rig.app.Type("showfilter", showfilter);
        rig.app.Type("roomfilter", roomfilter);
        rig.Period(start, "31/10/2025 23:59:59");
        var report = rig.Run();
        // The search restarts after the text just found, so the texts must come in the listed
        // order and one passage cannot satisfy two of them.
        var at = 0;
        foreach (var text in texts)
        {
            var found = report.IndexOf(text, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"missing after {at}: {text}\nin:\n{report}\nlog:\n{string.Join("\n", rig.app.log.Recent().TakeLast(10))}");
            at = found + text.Length;
        }
        // A row with a single text gives the complete report, so nothing may stand before or after
        // it.
        if (texts.Length == 1) Assert.Equal(texts[0], report);
        var batches = rig.host.server.requests.Where(r => r.word == "GETRESERVES2").Select(r => r.text).ToArray();
        // In the last case Single does the real check: it throws unless exactly one batch was
        // sent, so few shows must travel in one request. Kind 15 names its ids in full: it asks
        // for five shows over the period in which kind 1 lists four.
        string[] wanted = kind switch
        {
            15 => ["GETRESERVES2*1*showid IN (1,2,3,4,5)"],
            // The selection alone: a batch that is not full is not loaded.
            0 => [],
            _ when report.Contains("Aucun résultat") => [],
            _ => [batches.Single()!],
        };
        Assert.Equal(wanted, batches);
    }

    [AvaloniaFact]
    public void A_manager_searches_the_season_sales_and_exports_them_under_the_kind_name()
    {
        using var rig = new ReportRig(ReportVenue.Fixture());
        rig.Run();
        rig.Period("01/10/2025 00:00:00", "31/10/2025 23:59:59");
        rig.Run();
        // The lower-case word finds "Impro", and "1 / 1" means the first of one hit.
        rig.app.Type("search", "impro");
        Assert.Equal("1 / 1", rig.app.Find<TextBlock>("hits").Text);
        // A smaller window is set before the export and given two frames to lay out, so the line
        // checked next is placed at that size.
        rig.app.window.Width = 1024;
        rig.app.window.Height = 600;
        rig.app.Frame(2);
        rig.app.Click("btn Exporter");
        ReportViewerTests.AssertExportOwnLine(rig.app, rig.screen.ux!);
        rig.app.Capture("report-exported");
        // The name is made of the kind's label and the rig's fixed clock; colons cannot stand in a
        // Windows file name, hence 14h05m09.
        var file = Path.Combine(rig.documents, "Kestrivalon", "Ventes par spectacle 2025-10-15 14h05m09.txt");
        var text = File.ReadAllText(file);
        // The export drops the colour tags and writes CRLF line ends. The empty line comes from
        // the break that ends the count followed by the one that starts the title.
        Assert.StartsWith("4 spectacle(s)\r\n\r\n1 Le Bon Mot GS 10/10/2025 20:30:00\r\n", text);
        Assert.Contains("\r\n4 Impro ??? 21/10/2025 21:00:00\r\n", text);
        Assert.EndsWith("\r\nFait!", text);
    }

    /// <summary>
    /// Goes through the real screen, so it also proves that a date chosen in the picker reaches the
    /// report's selection, not just the text field.
    /// </summary>
    [AvaloniaFact]
    public void The_period_picker_on_the_screen_sets_the_end_and_runs_again_and_its_cover_closes_it()
    {
        using var rig = new ReportRig(ReportVenue.Fixture());
        rig.Period("01/10/2025 00:00:00", "15/10/2025 23:59:59");
        rig.Run();
        var ux = rig.screen.ux!;
        var end = rig.app.Find<TextBox>("enddatefilter");
        PeriodPickerTests.ClickOn(rig.app, ux.pickerbutton(end)!);
        Assert.True(ux.pickeropen);
        rig.app.Capture("reports-period-picker");

        // The 11th: Nuit d'été (the 12th) falls out of the period.
        rig.app.Click("day" + Array.IndexOf(ux.daydates, new DateTime(2025, 10, 11)));
        rig.app.Click("btn Valider");
        Assert.False(ux.pickeropen);
        Assert.Equal("11/10/2025 23:59:59", end.Text);
        Assert.StartsWith("1 spectacle(s)\n", rig.Run());

        // The cover under the panel closes it and leaves the field as it was.
        PeriodPickerTests.ClickOn(rig.app, ux.pickerbutton(end)!);
        var popup = ux.popup!.Bounds;
        // A point 20 below the middle of the panel's lower edge, converted to window coordinates
        // because the mouse calls expect those. It has to miss the panel, or the click would land
        // on the picker itself.
        var beside = ux.popup.TranslatePoint(new Point(popup.Width / 2, popup.Height + 20), rig.app.window)!.Value;
        rig.app.window.MouseDown(beside, MouseButton.Left);
        rig.app.window.MouseUp(beside, MouseButton.Left);
        rig.app.Frame();
        Assert.False(ux.pickeropen);
        Assert.Equal("11/10/2025 23:59:59", end.Text);
    }
}

/*
 * Tests the reports about money, chosen by a kind number: payment methods per show (2), the
 * transaction journal (3) and daily totals (7). Rig parses the venue held below as JSON, runs the
 * report screen on it once, empties the backend's request log and sets kind and period. A test
 * then types filters, calls Run and compares the text it returns with one worked out from those
 * JSON rows, so the rows and the expected texts have to change together. Several tests also read
 * the request log, and the failure tests put a fault on one request word before running again.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.LocalBackend;
using Kestrivalon.LocalBackend.Venues;
using Kestrivalon.Reports;

namespace Kestrivalon.Tests.Reports;

public sealed class MoneyReportTests
{
    // Worked by hand. Le Bon Mot: 30 € cash refunded 10 €; 45 € in gift cheques of 15 €; 0.30 €
    // in vouchers of 0.10 € (a whole number of them in decimals, not in binary floating point);
    // 12.50 € with a method no longer loaded (9); two reservations with the same tickets and
    // the same origin. Nuit d'été: 40 € in gift cheques, not a whole number of them; a card
    // payment refunded in full; two reservations of the same tickets without origin. Sans salle:
    // no capacity anywhere, its payment counts nowhere.
    private const string venue = """
    {
      "owners": [ { "id": 1, "name": "Café-théâtre des Tanneurs" } ],
      "users": [ { "id": 1, "owner": 1, "firstname": "Anne", "lastname": "Caisse", "login": "anne@tanneurs.test", "status": "ALL" } ],
      "rooms": [
        { "id": 1, "owner": 1, "name": "Grande salle", "shortname": "GS", "capacity": "Place:120;Repas:60;Boisson:200" },
        { "id": 2, "owner": 1, "name": "Petite salle", "shortname": "PS", "capacity": "Place:40" }
      ],
      "pms": [
        { "id": 1, "owner": 1, "title": "Espèces" },
        { "id": 2, "owner": 1, "title": "Carte bancaire" },
        { "id": 3, "owner": 1, "title": "Chèque cadeau", "fixedvalue": 15 },
        { "id": 4, "owner": 1, "title": "Bon <0,10>", "fixedvalue": 0.1 }
      ],
      "shows": [
        { "id": 1, "owner": 1, "showname": "Le Bon Mot", "dt": "2025-10-10 20:30:00", "room": 1, "tva": "5.5;20",
          "prices": "Plein:20:0:0:0:4278190335;Repas:25:1:1:0:4278190335" },
        { "id": 2, "owner": 1, "showname": "Nuit d'été", "dt": "2025-10-12 19:00:00", "room": 2, "tva": "5.5",
          "prices": "Plein:18:0:0:0:4278190335" },
        { "id": 3, "owner": 1, "showname": "Sans salle", "dt": "2025-10-14 20:00:00", "room": 9, "tva": "5.5",
          "prices": "Plein:10:0:0:0:4278190335" }
      ],
      "reserves": [
        { "id": 1, "showid": 1, "firstname": "Jeanne", "lastname": "Dupont", "types": "0;0", "printed": "1;2", "date": "2025-10-01 10:00:00",
          "tpayd": "30$1$2025-10-01 10:00:00$1$;-10$1$2025-10-02 11:00:00$1" },
        { "id": 2, "showid": 1, "firstname": "Paul", "lastname": "Morel", "types": "0;0;1", "printed": "3;4;5", "date": "2025-10-02 00:00:00",
          "tpayd": "45$3$2025-10-02 00:00:00$1$" },
        { "id": 3, "showid": 1, "firstname": "Léa", "lastname": "Roux", "types": "0", "printed": "0", "origin": "web:77", "date": "2025-10-02 12:00:00",
          "tpayd": "0,3$4$2025-10-02 12:00:00$1$" },
        { "id": 4, "showid": 1, "firstname": "Léa", "lastname": "Roux", "types": "0", "printed": "6", "origin": "web:77", "date": "2025-10-03 23:59:59",
          "tpayd": "12.5$9$2025-10-03 23:59:59$1$" },
        { "id": 5, "showid": 2, "firstname": "Marc", "lastname": "Petit", "types": "0", "printed": "7", "date": "2025-10-04 09:00:00",
          "tpayd": "40$3$2025-10-04 09:00:00$1$" },
        { "id": 6, "showid": 2, "firstname": "Zoé", "lastname": "Blanc", "types": "0", "printed": "8", "date": "2025-10-01 18:00:00",
          "tpayd": "20$2$2025-10-01 18:00:00$1$;-20$2$2025-10-01 18:05:00$1" },
        { "id": 7, "showid": 2, "firstname": "Hugo", "lastname": "Faure", "types": "0", "printed": "9", "date": "2025-10-03 10:00:00" },
        { "id": 8, "showid": 3, "firstname": "Inès", "lastname": "Garnier", "types": "0", "printed": "10", "date": "2025-10-01 11:00:00",
          "tpayd": "100$1$2025-10-01 11:00:00$1$" }
      ],
      "journal": [
        { "id": 1, "owner": 1, "user": 1, "timestamp": "2025-09-30 18:00:00", "ht": "9,48", "ttva": "5,5", "tva": "0,52", "ttc": "10,00",
          "mp": "10euros Espèces", "spectacle": "Avant-première", "reason": "vente" },
        { "id": 2, "owner": 1, "user": 1, "timestamp": "2025-10-01 10:00:00", "ht": "28,44", "ttva": "5,5", "tva": "1,56", "ttc": "30,00",
          "mp": "30euros Espèces", "spectacle": "Le Bon Mot", "reason": "vente <web>" },
        { "id": 3, "owner": 1, "user": 1, "timestamp": "2025-10-20 09:00:00", "ht": "-9,48", "ttva": "5,5", "tva": "-0,52", "ttc": "-10,00",
          "mp": "10euros Espèces", "spectacle": "Le Bon Mot", "reason": "remboursement" }
      ]
    }
    """;

    /// <summary>
    /// Kind and period are set only after a first run, so a test's own Run is the first one made
    /// with them. The caller disposes the rig.
    /// </summary>
    private static ReportRig Rig(int kind, string start, string end)
    {
        // One clock serves both the venue and the rig, so the backend and the application agree on
        // the current time.
        var clock = new ManualTimeProvider(ReportVenue.today);
        var rig = new ReportRig((Venue.Parse(venue, clock), clock));
        rig.Run();
        // Without this, the requests of the first run would be counted too, and checks such as one
        // GETPM or no GETROOMS would not speak of the tested report.
        rig.host.server.ClearLog();
        rig.Kind(kind);
        rig.Period(start, end);
        return rig;
    }

    /// <summary>
    /// b carries the line break that starts a new block. e closes the red and blue texts as well as
    /// the black ones, since the closing tag names no colour.
    /// </summary>
    private const string b = "\n<color=black>", e = "</color>";

    /// <summary>
    /// Texts of the journal requests in the order of the log. Tests compare the whole array, which
    /// also proves that just one request was sent.
    /// </summary>
    private static string[] Journal(ReportRig rig) =>
        rig.host.server.requests.Where(r => r.word == "GETTRANSACTIONS").Select(r => r.text!).ToArray();
    /// <summary>
    /// The colour is left open here: the method's own line follows in red, and the expected texts
    /// close it with e.
    /// </summary>
    private const string abnormal = "\n\n<color=red>montant anormal pour ce moyen de paiement";

    /// <summary>
    /// Le Bon Mot gives 20 + 45 + 0.30 + 12.50 = 77.80 €, and Nuit d'été 40 €, because its card
    /// payment and refund cancel out and leave no card line. Together that is 117.80 €, without the
    /// 100 € of Sans salle. The gift cheques add up to 85 €, which 15 does not divide, so the
    /// overall line is abnormal although 45 € was a regular 3x15 in the first show.
    /// </summary>
    [AvaloniaFact]
    public void Payment_methods_per_show_and_over_all_shows()
    {
        using var rig = Rig(2, "01/10/2025 00:00:00", "15/10/2025 23:59:59");
        var report = rig.Run();
        // The comparison is exact, down to the line breaks: \r\n stands before a method and \n\r
        // before a total.
        Assert.Equal(
            "3 spectacle(s)\n" +
            "\n" + b + "1 Le Bon Mot GS 10/10/2025 20:30:00" + e + PaymentMethods.duplicates +
            "\r\nEspèces 20,00€\r\nChèque cadeau 3x15,00=45,00€\r\nBon &lt;0,10&gt; 3x0,10=0,30€\r\nmode 9 12,50€" +
            "\n\r*** Total: 77,80€" +
            "\n" + b + "2 Nuit d'été PS 12/10/2025 19:00:00" + e +
            abnormal + "\r\nChèque cadeau 40,00€" + e +
            "\n\r*** Total: 40,00€" +
            "\n" + b + "3 Sans salle ??? 14/10/2025 20:00:00" + e +
            "\n\nTotaux pour l'ensemble des spectacles sélectionnés" +
            "\r\nEspèces 20,00€" + abnormal + "\r\nChèque cadeau 85,00€" + e + "\r\nBon &lt;0,10&gt; 3x0,10=0,30€\r\nmode 9 12,50€" +
            "\n\r*** Total: 117,80€" +
            "\nFait!", report);
        // Three shows are reported but the methods are asked for once, not once per show.
        Assert.Equal(1, rig.requests("GETPM"));
        // Method 9 is in no row of pms: its money is still counted, under "mode 9", and the log
        // keeps a trace of the unknown id.
        Assert.True(rig.app.log.Contains("Identifiant de méthode de paiement introuvable"));
        rig.app.Capture("reports-kind-2");

        // One show: no block over all shows.
        rig.app.Type("showfilter", "nuit");
        // The filter ignores case, "nuit" finding "Nuit d'été", and the numbering restarts at 1
        // for the shows that are kept.
        Assert.Equal(
            "1 spectacle(s)\n\n" + b + "1 Nuit d'été PS 12/10/2025 19:00:00" + e + abnormal + "\r\nChèque cadeau 40,00€" + e +
            "\n\r*** Total: 40,00€\nFait!", rig.Run());
    }

    /// <summary>
    /// A decimal ends near 7.9e28, while 45 / 1e-28 is 4.5e29. The division cannot be held, so the
    /// cheque line must drop its "3x15,00=" form and print the bare amount, with the other lines
    /// and the 77.80 € total unchanged.
    /// </summary>
    [AvaloniaFact]
    public void A_method_with_an_absurd_fixed_value_shows_its_line_as_abnormal_and_the_rest_of_the_report()
    {
        using var rig = Rig(2, "01/10/2025 00:00:00", "15/10/2025 23:59:59");
        // 45 € in units of 1e-28 € is more units than a decimal counts.
        rig.venue.Write(d => d.pms.Single(p => p.id == 3).fixedvalue = 1e-28);
        rig.app.Type("showfilter", "bon mot");
        Assert.Equal(
            "1 spectacle(s)\n\n" + b + "1 Le Bon Mot GS 10/10/2025 20:30:00" + e + PaymentMethods.duplicates +
            "\r\nEspèces 20,00€" + abnormal + "\r\nChèque cadeau 45,00€" + e + "\r\nBon &lt;0,10&gt; 3x0,10=0,30€\r\nmode 9 12,50€" +
            "\n\r*** Total: 77,80€\nFait!", rig.Run());
    }

    /// <summary>
    /// Entries are split by ";" and their fields by "$", the method id being the second field. Both
    /// "x" and an empty field give -1, which keeps them apart from a written 0.
    /// </summary>
    [Fact]
    public void An_unreadable_method_id_is_no_method()
    {
        var entries = Kestrivalon.BoxOffice.Reservations.PaymentHistory.Parse("10$x$2025-10-01 10:00:00$1$;5$$2025-10-01 10:00:00$1;7$0$2025-10-01 10:00:00$1$");
        Assert.Equal([-1, -1, 0], entries.Select(x => x.pmid));
    }

    /// <summary>
    /// Of the three journal lines only id 2 falls between 1 and 15 October: id 1 is from 30
    /// September and id 3 from 20 October. Amounts are printed as the stored text, comma included,
    /// while "&lt;web&gt;" is escaped so that it cannot be taken for a markup tag.
    /// </summary>
    [AvaloniaFact]
    public void The_journal_lists_the_lines_of_the_period_as_stored()
    {
        using var rig = Rig(3, "01/10/2025 00:00:00", "15/10/2025 23:59:59");
        Assert.Equal(
            "En cours...\nid=2 date&heure=01/10/2025 10:00:00 ht=28,44 %tva=5,5 tva=1,56 ttc=30,00 paiement=30euros Espèces" +
            " spectacle=Le Bon Mot raison=vente &lt;web&gt;", rig.Run());
        // The journal needs none of the lists.
        Assert.Equal(0, rig.requests("GETROOMS"));
        // The typed day/month/year dates go out as year-month-day, and the text between the stars
        // is the period as the backend receives it.
        Assert.Equal(["GETTRANSACTIONS*1*2025-10-01 00:00:00*2025-10-15 23:59:59"],
            Journal(rig));

        // No start: an open bound, every line up to the end.
        rig.host.server.ClearLog();
        rig.Retype("startdatefilter", "");
        var report = rig.Run();
        // The empty start stays as an empty field between two stars, so the end keeps its position
        // in the request.
        Assert.Equal(["GETTRANSACTIONS*1**2025-10-15 23:59:59"],
            Journal(rig));
        Assert.StartsWith("En cours...\nid=1 date&heure=30/09/2025 18:00:00 ", report);
        Assert.Contains("\nid=2 ", report);
        Assert.DoesNotContain("\nid=3 ", report);
    }

    /// <summary>
    /// The fault is set after a normal run and touches only the journal's request word. The
    /// expected text does not begin with "En cours...", so the error takes the place of the
    /// progress text instead of following it.
    /// </summary>
    [AvaloniaFact]
    public void A_failed_journal_says_so_in_red()
    {
        using var rig = Rig(1, "01/10/2025 00:00:00", "15/10/2025 23:59:59");
        rig.Run();
        rig.host.server.SetFault("GETTRANSACTIONS", BackendFault.Garbage());
        rig.Kind(3);
        Assert.Equal("<color=#ff0000ff>" + TransactionJournal.error + "</color>\n<color=#ff0000ff>Terminé avec erreur</color>", rig.Run());
        Assert.True(rig.app.log.Contains("ongtoerr:"));
        // The flag has to drop on the failure path too, otherwise the screen would still count as
        // busy after the error.
        Assert.False(rig.screen.inrefresh);
    }

    // Made on 1 October: 2 seats at 20 € for Le Bon Mot (played on the 10th), 20 € of a card sale
    // refunded... counted by its tickets: 18 € for Nuit d'été, and Sans salle's seat (no
    // capacity) counts nothing. At midnight on the 2nd: a meal at 25 € and 2 seats, on the 2nd
    // only. On the 3rd: a seat at 20 € at 23:59:59 and a seat at 18 €.
    private const string day1 = b + "mercredi 1 octobre 2025 Montant TTC=58, Nb places=3" + e;
    /// <summary>
    /// 25 + 20 + 20 = 65 €, yet 2 places: the meal adds to the amount but not to the number of
    /// places.
    /// </summary>
    private const string day2 = b + "jeudi 2 octobre 2025 Montant TTC=65, Nb places=2" + e;
    /// <summary>
    /// 20 + 18 = 38 €. The reservation at 23:59:59 still belongs to this day, and the one made on 4
    /// October lies outside the periods tested.
    /// </summary>
    private const string day3 = b + "vendredi 3 octobre 2025 Montant TTC=38, Nb places=2" + e;

    /// <summary>
    /// The full period gives 58 + 65 + 38 = 161 € and 3 + 2 + 2 = 7 places. An end at exactly
    /// midnight leaves out the day it opens, hence 123 € and 5 places. In the last row a day
    /// without reservations is still printed, with zeros, and 18 + 0 + 18 = 36 €.
    /// </summary>
    public static TheoryData<string, string, string, string> Days => new()
    {
        { "01/10/2025 00:00:00", "03/10/2025 23:59:59", "", "En cours..." + day1 + day2 + day3 + "\n<color=blue>Total:  Montant TTC=161, Nb places=7" + e },
        { "01/10/2025 00:00:00", "03/10/2025 00:00:00", "", "En cours..." + day1 + day2 + "\n<color=blue>Total:  Montant TTC=123, Nb places=5" + e },
        // The name filter keeps its shows' reservations only.
        {
            "01/10/2025 14:00:00", "03/10/2025 23:59:59", "nuit",
            "En cours..." + b + "mercredi 1 octobre 2025 Montant TTC=18, Nb places=1" + e + b + "jeudi 2 octobre 2025 Montant TTC=0, Nb places=0" + e +
            b + "vendredi 3 octobre 2025 Montant TTC=18, Nb places=1" + e + "\n<color=blue>Total:  Montant TTC=36, Nb places=2" + e
        },
    };

    /// <summary>
    /// The period applies to the day of the reservation, not to that of the show: the shows are
    /// played from 10 October on, after the end of these periods.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Days))]
    public void Daily_totals_count_each_reservation_on_the_day_it_was_made(string start, string end, string showfilter, string expected)
    {
        using var rig = Rig(7, start, end);
        rig.app.Type("showfilter", showfilter);
        Assert.Equal(expected, rig.Run());
        // Show 2 is the only one whose name contains "nuit". Without a name filter the request has
        // no showid condition at all.
        var filter = showfilter.Length == 0 ? "" : " AND showid IN (2)";
        // The request covers whole days whatever the typed hours: it is the same for a start at
        // 14:00 and for an end at 00:00 on the 3rd. Months, days and hours are written without
        // leading zeros.
        Assert.Equal("GETRESERVES2*1*date>='2025-10-1 0:0:0' AND date<='2025-10-3 23:59:59'" + filter,
            rig.host.server.requests.Last(r => r.word == "GETRESERVES2").text);
    }

    /// <summary>
    /// Missing or unreadable bounds and overlong periods return their message alone. The last row
    /// has a valid period but a room filter that matches nothing, so the run starts, prints "En
    /// cours..." and then finds no show.
    /// </summary>
    public static TheoryData<string, string, string, string> DayRefusals => new()
    {
        { "", "03/10/2025 23:59:59", "", DailyTotals.noperiod },
        { "pas une date", "03/10/2025 23:59:59", "", DailyTotals.noperiod },
        { "01/10/2025 00:00:00", "", "", DailyTotals.noperiod },
        { "01/01/2024 00:00:00", "03/10/2025 23:59:59", "", DailyTotals.toolong },
        // Counted up to the calendar's last day, without stepping past it.
        { "01/10/2025 00:00:00", "31/12/9999 23:59:58", "", DailyTotals.toolong },
        { "01/10/2025 00:00:00", "03/10/2025 23:59:59", "zz", "En cours...\nAucun résultat!" },
    };

    /// <summary>
    /// A valid run comes first, so the refusal is tested on a screen that has already worked. The
    /// log is emptied after it, and the final count of zero shows that reservations are not
    /// requested once the run is refused or has no show.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(DayRefusals))]
    public void Daily_totals_need_a_bounded_period_and_a_show(string start, string end, string roomfilter, string expected)
    {
        using var rig = Rig(7, "01/10/2025 00:00:00", "03/10/2025 23:59:59");
        rig.Run();
        rig.host.server.ClearLog();
        rig.app.Type("roomfilter", roomfilter);
        rig.Period(start, end);
        Assert.Equal(expected, rig.Run());
        Assert.Equal(0, rig.requests("GETRESERVES2"));
    }

    /// <summary>
    /// DateTime ends on 31 December 9999, so adding one more day after the last would throw. Both
    /// days must be printed, with zeros, and the period must not be refused.
    /// </summary>
    [AvaloniaFact]
    public void Daily_totals_reach_the_last_day_of_the_calendar()
    {
        using var rig = Rig(7, "30/12/9999 00:00:00", "31/12/9999 23:59:59");
        Assert.Equal("En cours..." + b + "jeudi 30 décembre 9999 Montant TTC=0, Nb places=0" + e +
            b + "vendredi 31 décembre 9999 Montant TTC=0, Nb places=0" + e + "\n<color=blue>Total:  Montant TTC=0, Nb places=0" + e, rig.Run());
        Assert.Equal("GETRESERVES2*1*date>='9999-12-30 0:0:0' AND date<='9999-12-31 23:59:59'",
            rig.host.server.requests.Last(r => r.word == "GETRESERVES2").text);
    }

    /// <summary>
    /// Kind 7 gets the shorter period, the one whose full report ends with 7 places, which the
    /// recovery check relies on.
    /// </summary>
    public static TheoryData<int, string, string, string> LoadFailures => new()
    {
        { 2, "15/10/2025 23:59:59", "GETPM", PaymentMethods.pmserror },
        { 7, "03/10/2025 23:59:59", "GETRESERVES2", ReportRun.reserveserror },
    };

    /// <summary>
    /// Each case runs three times: normally, with the backend unreachable for one word, then with
    /// the fault cleared. The last run must give the complete report again, so a failure may leave
    /// nothing behind that blocks the next load.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_load_ends_with_its_french_error(int kind, string end, string word, string error)
    {
        using var rig = Rig(kind, "01/10/2025 00:00:00", end);
        rig.Run();
        rig.host.server.SetFault(word, BackendFault.Unreachable());
        // The first run has already loaded its data, so refresh() comes before the next run to
        // have the faulty word requested again.
        rig.screen.refresh();
        Assert.Equal(error, rig.Run());
        Assert.False(rig.screen.inrefresh);
        rig.host.server.ClearFault(word);
        rig.screen.refresh();
        Assert.EndsWith(kind == 2 ? "\nFait!" : "Nb places=7" + e, rig.Run());
    }
}

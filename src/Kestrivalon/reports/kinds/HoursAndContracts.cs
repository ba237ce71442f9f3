/*
 * Turns the contracts found by the hours report into documents made by an outside program. Once
 * the report is written, finish walks the inherited contrats list; for each contract,
 * contractfields computes the field values, missing warns about gaps in the person's record, and
 * hand writes two temporary JSON files and starts the program on them. The program runs on its
 * own, so its result arrives later through a callback. Errors go into the report as red lines, and
 * one contract's failure to write or start does not stop the next.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.Reports;

/// <summary>
/// The hours table, then for each contract it built the contract's fields and the person's
/// record, handed with the contract template to the outside document program. The two files
/// hold identity data (social-security numbers): they are readable by the user only and are
/// removed when the application closes (the program may pass them on to another process).
/// </summary>
public sealed class HoursAndContracts : StaffHours
{
    /// <summary>
    /// Build settings read in finish. The folder is combined with the application's directory, and
    /// the program and template names with that folder; an absolute path in a setting replaces what
    /// stands before it.
    /// </summary>
    public const string folderkey = "ContractProgramFolder", programkey = "ContractProgram",
        actortemplatekey = "ContractTemplateActor", crewtemplatekey = "ContractTemplateCrew", feekey = "ContractGrossPerFee";

    /// <summary>The gross amount of one fee, in euros, when the build sets none.</summary>
    public const decimal defaultfee = 118m;

    private static readonly JsonSerializerOptions json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public HoursAndContracts() : base(9) { }

    public override void finish(ReportRun run)
    {
        var cloud = run.cloud;
        var build = AppServices.build;
        var folder = Path.Combine(AppContext.BaseDirectory, build.Get(folderkey, "contrats"));
        var program = Path.Combine(folder, build.Get(programkey, "pdf.exe"));
        // A missing, unreadable, zero or negative setting falls back to defaultfee, so the
        // contract's total is never computed from such a fee.
        var fee = Money.TryRead(build.Get(feekey), out var f) && f > 0m ? f : defaultfee;
        var issuer = run.host.issuertext.Split(';');
        foreach (var c in contrats)
        {
            var pos = cloud.getuserposfromid(c.peopleid);
            // A contract whose person is not in the loaded users, or that has no show, is passed
            // over without a line in the report.
            if (pos < 0 || c.showids.Count == 0) continue;
            var user = cloud.v_users[pos];
            var fields = contractfields(cloud, c, fee, issuer, stats2ux.now());
            // This only warns: the contract is still handed over with the empty identity fields.
            missing(run.rsb, user);
            var template = Path.Combine(folder, build.Get(c.type == contrat.actor ? actortemplatekey : crewtemplatekey,
                c.type == contrat.actor ? "contratcomedien.txt" : "contratregisseur.txt"));
            hand(run, program, template, personrecord(user), JsonSerializer.Serialize(fields, json), user.firstname + " " + user.lastname);
        }
    }

    /// <summary>Writes the two files and starts the program on them; says so in the report when it cannot, or when it ends on an error.</summary>
    private static void hand(ReportRun run, string program, string template, string person, string fields, string who)
    {
        // Order matters: index 0 is the person's record and index 1 the contract's fields, as the
        // program's arguments below expect. The list also tells the catch block which files
        // already exist, so when the second write fails the first file is still deleted.
        var written = new List<string>();
        try
        {
            written.Add(PrivateTempFile.Write("contrat-personne", person + Environment.NewLine));
            written.Add(PrivateTempFile.Write("contrat-champs", fields + Environment.NewLine));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppServices.log.LogError("contrat : fichiers temporaires : " + e.Message);
            run.rsb.Append("\n<color=red>Impossible d'écrire les fichiers du contrat</color>");
            PrivateTempFile.Delete(written);
            return;
        }
        // Registered before the start because the callback needs this handle when the program
        // ends.
        var handed = AppServices.handed.Add(written);
        var host = run.host;
        // A true result means the program started, and the method returns without waiting. The
        // callback gets the exit code later, which is why it writes through host.rlate and not
        // into run.rsb. Ended is called for every exit code, before success is told from failure.
        if (AppServices.programs.Start(program, [written[0], template, written[1]], code =>
            {
                handed.Ended();
                if (code == 0) return;
                var text = programfailed(who, code);
                AppServices.log.LogError("contrat : le programme des contrats s'est arrêté sur le code " + code.ToString(CultureInfo.InvariantCulture));
                host.rlate("\n<color=red>" + RichText.Escape(text) + "</color>");
            })) return;
        AppServices.handed.Withdraw(handed);
        run.rsb.Append("\n<color=red>Le programme des contrats n'a pas pu être lancé : ").Append(RichText.Escape(program)).Append("</color>");
    }

    /// <summary>The report's line for a document program that ended on an error.</summary>
    public static string programfailed(string who, int code) =>
        "Le programme des contrats s'est arrêté sur une erreur (code " + code.ToString(CultureInfo.InvariantCulture) + ") : le contrat de " + who + " n'a peut-être pas été produit";

    /// <summary>The contract's fields, from its shows, the issuer's seven fields and today's date.</summary>
    public static topdf contractfields(vcloud cloud, contrat c, decimal fee, string[] issuer, DateTime today)
    {
        var FR = stats2ux.FR;
        // With 5 fees of 118 euros, the first line shows 5 and 118 and the second a total of 590.
        var t = new topdf
        {
            type = c.type,
            LISTECACHETETMONTANT = "- " + Money.General(c.totalcachets, FR) + " cachets de " + Money.General(fee, FR) + " euros bruts,",
            TOTALCACHETETMONTANT = "- Soit un total de " + Money.General(c.totalcachets * fee, FR) + " euros.",
            DATEDUJOUR = shortdate(today),
            TOTALHEURESPARMOIS = Money.General(c.totalheures, FR) + " heures par mois",
        };
        // All or nothing: with fewer than seven parts none of the issuer's fields is set, and
        // parts after the seventh are ignored.
        if (issuer.Length >= 7)
        {
            t.INFOCONTRAT1 = issuer[0];
            t.INFOCONTRAT2 = issuer[1];
            t.INFOCONTRAT3 = issuer[2];
            t.INFOCONTRAT4 = issuer[3];
            t.INFOCONTRAT5 = issuer[4];
            t.INFOCONTRAT6 = issuer[5];
            t.INFOCONTRAT7 = issuer[6];
        }
        var shows = new List<(vcloud.v_show show, decimal hours)>();
        // showids and heurespershows are parallel lists, so both must be read with the same index.
        // A show no longer found is left out of names, places, dates and weeks, while the totals
        // above still come from the contract itself.
        for (var i = 0; i < c.showids.Count; i++)
        {
            var pos = cloud.getshowposfromid(c.showids[i]);
            if (pos >= 0) shows.Add((cloud.v_shows[pos], c.heurespershows[i]));
        }
        // Without any show there is no first or last date, and Min would throw on the empty list.
        if (shows.Count == 0) return t;
        var names = new List<string>();
        var places = new List<string>();
        foreach (var (show, _) in shows)
        {
            // The number is part of the comparison: repeat dates of one title under one number
            // give a single line, but two numbers give two.
            var name = "- " + show.showname + "  (n° d’objet :" + show.internalid + ")";
            if (!names.Contains(name)) names.Add(name);
            var room = cloud.getroomposfromid(show.room);
            // Only the place is skipped; the show still counts for the dates and weeks.
            if (room < 0) continue;
            var place = cloud.v_rooms[room].name + " " + cloud.v_rooms[room].postaladdress;
            if (!places.Contains(place)) places.Add(place);
        }
        t.LISTENOMSPECTACLESAVECNUMEROOBJETS = string.Join("\r\n", names);
        t.LISTELIEUXREPRESENTATION = string.Join("\r\n", places);
        var first = shows.Min(s => s.show.dt);
        var last = shows.Max(s => s.show.dt);
        t.DATEENGAGEMENT = t.DATEDEBUTCONTRAT = shortdate(first);
        t.DATEFINCONTRAT = shortdate(last);
        t.LISTESEMAINESAVECHEURES = weeks(shows, first, last);
        return t;
    }

    /// <summary>One line per week, Monday to Sunday, holding hours, from the first show's week to the last show.</summary>
    public static string weeks(IReadOnlyList<(vcloud.v_show show, decimal hours)> shows, DateTime first, DateTime last)
    {
        var FR = stats2ux.FR;
        var pattern = FR.DateTimeFormat.LongDatePattern;
        var sb = new StringBuilder();
        // Steps back to Monday, with Sunday as 0 in DayOfWeek: Monday gives (1+6)%7 = 0 days,
        // Wednesday 2 and Sunday 6.
        var week = first.Date.AddDays(-(((int)first.DayOfWeek + 6) % 7));
        do
        {
            // The end is exclusive, so a show on the next Monday at midnight falls in the next
            // week; the printed end is the Sunday, six days after the start.
            var end = week.AddDays(7);
            var hours = shows.Where(s => s.show.dt >= week && s.show.dt < end).Sum(s => s.hours);
            if (hours > 0m)
            {
                if (sb.Length > 0) sb.Append("\r\n");
                sb.Append("Semaine du ").Append(week.ToString(pattern, FR)).Append(" au ").Append(week.AddDays(6).ToString(pattern, FR))
                    .Append(" : ").Append(Money.General(hours, FR)).Append(" heures");
            }
            week = end;
        } while (week < last);
        return sb.ToString();
    }

    /// <summary>The person's record with its text and number fields, never the password.</summary>
    public static string personrecord(vcloud.v_user u) => JsonSerializer.Serialize(new
    {
        u.id, u.firstname, u.lastname, u.login, u.email, u.status, u.companies, u.owners, u.rooms, u.phone, u.postaladd,
        u.titre, u.nationalite, u.numss, u.numcongesspectacle, u.datenaissance, u.lieunaissance, u.fdc,
    }, json);

    /// <summary>A red line per identity field the contract needs and the record lacks.</summary>
    private static void missing(StringBuilder rsb, vcloud.v_user u)
    {
        (string value, string message)[] needed =
        [
            (u.titre, ": Titre non documenté"),
            (u.nationalite, ": Nationalité non documentée"),
            (u.numss, ": Numéro sécurité sociale non documenté"),
            (u.numcongesspectacle, ": Numéro congés spectacle non documenté"),
            (u.datenaissance, ": Date de naissance non documentée"),
            (u.lieunaissance, ": Lieu de naissance non documenté"),
            (u.postaladd, ": Adresse postale non documentée"),
        ];
        // Null and empty values both give a line, but a value of spaces passes as filled in.
        foreach (var (value, message) in needed)
            if (string.IsNullOrEmpty(value))
                rsb.Append("\n<color=red>").Append(RichText.Escape(u.firstname + " " + u.lastname)).Append(message).Append("</color>");
    }

    /// <summary>
    /// The invariant culture keeps the contract's dates independent of the machine's regional
    /// settings.
    /// </summary>
    private static string shortdate(DateTime d) => d.ToString(ScreenFormats.Day, CultureInfo.InvariantCulture);
}

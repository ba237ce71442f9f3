using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Reports;

/// <summary>
/// The authors'-rights declaration of the shows played for a fee, written into the declaration
/// text and shown in its own box: per show its title and date, the venue company, the organiser,
/// the room's gauge, the takings without VAT and the paying and free tickets.
/// </summary>
public sealed class RightsDeclaration : SalesKind
{
    public const string companynamekey = "DeclarationCompanyName", companystreetkey = "DeclarationCompanyStreet",
        companypostcodekey = "DeclarationCompanyPostcode", companytownkey = "DeclarationCompanyTown",
        organiserkey = "DeclarationOrganiser";

    public RightsDeclaration() : base(16) { }

    protected override bool reportform => true;

    public override bool keeps(vcloud.v_show show) => isfeepaid(show);

    public override void begin(ReportRun run)
    {
        run.host.basictext = run.host.openingbasictext;
        run.host.declarationbox = "En cours...";
    }

    protected override void title(ReportRun run, int k, int pos)
    {
        var build = AppServices.build;
        run.host.basictext += "\n\nTitre et date:\n" + run.fullshowname(pos) +
            "\nNom et coordonnées de la compagnie:\n" + build.Get(companynamekey) + ", " + build.Get(companystreetkey) + ", " +
            build.Get(companypostcodekey) + " " + build.Get(companytownkey) +
            "\nOrganisateur / payeur:\n" + build.Get(organiserkey) +
            "\nJauge:\n" + gauge(run.cloud, run.cloud.v_shows[pos]).ToString(CultureInfo.InvariantCulture);
    }

    protected override void block(ReportRun run, string text) => run.host.basictext += text;

    protected override void totals(GrandTotals t) => t.tofacture();

    public override void noresult(ReportRun run) => run.host.declarationbox += "\nAucun résultat!";

    public override void finish(ReportRun run) => run.host.declarationbox = run.host.basictext;

    // A user who sees only the declaration must learn why it did not come.
    public override void failed(ReportRun run, string error) => run.host.declarationbox = error;

    /// <summary>The count of the first entry of the room's capacity list; 0 when it does not read.</summary>
    public static int gauge(vcloud cloud, vcloud.v_show show)
    {
        var pos = cloud.getroomposfromid(show.room);
        if (pos < 0) return 0;
        var first = (cloud.v_rooms[pos].capacity ?? "").Split(';')[0].Split(':');
        return first.Length >= 2 && FieldReader.TryReadInt(first[1], out var n) ? n : 0;
    }
}

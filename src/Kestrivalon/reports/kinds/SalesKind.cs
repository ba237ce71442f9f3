using System.Collections;
using System.Globalization;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Reports;

/// <summary>
/// The kinds built on the sales of the selected shows: each show's ticket statistics, summed
/// into the grand totals. A kind chooses its title line, where the show's block goes, whether
/// only seats count, and which totals it writes.
/// </summary>
public abstract class SalesKind : ReportKind
{
    protected SalesKind(int number) : base(number) { }

    /// <summary>Only the capacity entries named "Place" count (the deductions apply).</summary>
    protected virtual bool onlyplace => true;

    /// <summary>The per-show statistics write the declaration form.</summary>
    protected virtual bool reportform => false;

    /// <summary>Writes the show's title: by default its rank and full name on a line of its own.</summary>
    protected virtual void title(ReportRun run, int k, int pos) =>
        run.rsb.Append("\n<color=black>").Append(k.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(RichText.Escape(run.fullshowname(pos))).Append("</color>\n");

    /// <summary>Takes the show's statistics block; by default it goes into the report.</summary>
    protected virtual void block(ReportRun run, string text) => run.rsb.Append(text);

    protected abstract void totals(GrandTotals t);

    public override IEnumerator write(ReportRun run)
    {
        var host = run.host;
        var cloud = run.cloud;
        var n = run.showposs.Count;
        host.rset(n.ToString(CultureInfo.InvariantCulture) + " spectacle(s)\n");
        var sums = new GrandTotals(run.rsb) { shows = n };
        var byshow = run.reservesbyshow();
        var slice = new ShowSlice();
        for (var k = 1; k <= n; k++)
        {
            if (run.showstep(k, n)) yield return null;
            var pos = run.showposs[k - 1];
            var show = cloud.v_shows[pos];
            title(run, k, pos);
            var capacity = reservelist.getcapacity(cloud, show.id);
            if (capacity.Length == 0) continue;
            var catandcaps = capacity.Split(';');
            var totalnbs = catandcaps.Select(_ => 0u).ToList();
            var totalamounts = catandcaps.Select(_ => 0m).ToList();
            var rates = new List<decimal>();
            var vat = new List<decimal>();
            var reserveposs = slice.take(cloud, show, byshow.GetValueOrDefault(show.id));
            decimal totaltva, totalttc, afacturer, totalht, droits, astpcnv;
            string text;
            // The statistics write amounts in the current culture: French for the length of the call only.
            var culture = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = stats2ux.FR;
            try
            {
                text = host.stats.showstatforthesereservesposs(slice.cloud, rates, vat, out totaltva, out totalttc, out afacturer,
                    out totalht, reserveposs, totalnbs, totalamounts, catandcaps, out droits, out astpcnv, nortf: false,
                    ReportAmounts.Of(show.dauteur, "droits d'auteur", show.id), 0f, onlyplace,
                    ReportAmounts.Of(show.frais, "frais", show.id), ReportAmounts.Of(show.astpcnv, "ASTP/CNV", show.id), reportform);
            }
            finally
            {
                CultureInfo.CurrentCulture = culture;
            }
            block(run, text);
            sums.addvat(rates, vat);
            sums.bigtotaldroitsdauteur += droits;
            sums.bigtotalastpcnv += astpcnv;
            sums.bigtotalafacturer += afacturer;
            sums.bigtotalht += totalht;
            sums.bigtotalttc += totalttc;
            sums.bigtotaltva += totaltva;
            sums.bigtotalnbplaces += (int)totalnbs[0];
            if (catandcaps.Length >= 2)
            {
                sums.bigtotalrepasht += totalamounts[1];
                sums.bigtotalnbrepas += (int)totalnbs[1];
            }
            if (catandcaps.Length >= 3)
            {
                sums.bigtotalboissonsht += totalamounts[2];
                sums.bigtotalnbboissons += (int)totalnbs[2];
            }
        }
        totals(sums);
    }

    /// <summary>
    /// One show with its room and its reservations in a client of their own, so the statistics'
    /// look-ups stay within the show and a year of shows costs in proportion to its tickets.
    /// </summary>
    internal sealed class ShowSlice
    {
        public readonly vcloud cloud = new();
        private readonly List<int> _positions = new();

        public List<int> take(vcloud from, vcloud.v_show show, List<int>? reservepositions)
        {
            var own = show.Clone();
            own.prices = ReportAmounts.Prices(show.prices, show.id);
            cloud.v_shows = [own];
            var room = from.getroomposfromid(show.room);
            cloud.v_rooms = room < 0 ? [] : [from.v_rooms[room]];
            cloud.v_reserves = new List<vcloud.v_reserve>(reservepositions?.Count ?? 0);
            _positions.Clear();
            if (reservepositions is null) return _positions;
            foreach (var p in reservepositions)
            {
                _positions.Add(cloud.v_reserves.Count);
                cloud.v_reserves.Add(from.v_reserves[p]);
            }
            return _positions;
        }
    }
}

using System.Collections;
using System.Globalization;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Reports;

/// <summary>
/// For each day of the period, the amount with VAT and the number of places of the
/// reservations made that day (whatever the date of their show), and their total.
/// </summary>
public sealed class DailyTotals : ReportKind
{
    /// <summary>A run walks at most this many days: a year, leap day included.</summary>
    public const int maxdays = 366;

    public const string noperiod = "Indiquez une date de début et une date de fin pour les totaux journaliers.";
    public static readonly string toolong = "La période des totaux journaliers ne peut dépasser " + maxdays + " jours.";

    private static readonly CultureInfo FR = stats2ux.FR;

    public DailyTotals() : base(7) { }

    public override bool selectsshows => false;

    public override IEnumerator write(ReportRun run)
    {
        var host = run.host;
        var cloud = run.cloud;
        var rsb = run.rsb;
        // An open side would walk from year 1 or to year 9999.
        if (run.startdate == DateTime.MinValue || run.enddate == DateTime.MaxValue)
        {
            host.rset(noperiod);
            yield break;
        }
        var startcountdate = run.startdate.Date;
        // 23:59:59 of the end's day, reached from its midnight so that the last day of year 9999
        // does not step past the calendar.
        var endbound = run.enddate.Date.AddSeconds(86_399);
        // The days whose midnight lies before the end, counted without stepping a date past it.
        var span = (run.enddate - startcountdate).Ticks;
        var walked = span <= 0 ? 0 : (span - 1) / TimeSpan.TicksPerDay + 1;
        if (walked > maxdays)
        {
            host.rset(toolong);
            yield break;
        }
        var days = (int)walked;
        var where = vcloud.ReserveFilter.DateBetween(startcountdate, endbound);
        if (host.showfiltertext.Length > 0 || host.roomfiltertext.Length > 0)
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < cloud.v_shows.Count; i++)
            {
                var show = cloud.v_shows[i];
                if (host.showfiltertext.Length > 0 && !ReportRun.holds(show.showname, host.showfiltertext)) continue;
                if (host.roomfiltertext.Length > 0 && !ReportRun.holds(cloud.getshortroomname(show.room), host.roomfiltertext)) continue;
                if (!seen.Add(show.id)) continue;
                run.showidss.Add(show.id);
                run.showposs.Add(i);
            }
            if (run.showidss.Count == 0)
            {
                rsb.Append("\nAucun résultat!");
                yield break;
            }
            where = where.And(vcloud.ReserveFilter.ShowIdIn(run.showidss));
        }
        cloud.v_reserves = new List<vcloud.v_reserve>();
        yield return run.loadstep(host.reservesload(where), 0.4f, "Réservations", ReportRun.reserveserror);
        if (run.failed) yield break;

        // Each day runs from its midnight to the next, the next one excluded: a reservation made
        // at midnight counts in one day.
        var byday = new List<int>[days];
        for (var p = 0; p < cloud.v_reserves.Count; p++)
        {
            var r = cloud.v_reserves[p];
            if (r.date < startcountdate || r.date > endbound) continue;
            var day = (int)((r.date - startcountdate).Ticks / TimeSpan.TicksPerDay);
            if (day >= days) continue;
            (byday[day] ??= new List<int>()).Add(p);
        }
        var slice = new SalesKind.ShowSlice();
        var totalamount = 0m;
        var totalplaces = 0;
        for (var d = 0; d < days; d++)
        {
            var (amount, places) = sums(run, slice, byday[d]);
            totalamount += amount;
            totalplaces += places;
            rsb.Append("\n<color=black>").Append(startcountdate.AddDays(d).ToString(FR.DateTimeFormat.LongDatePattern, FR))
                .Append(" Montant TTC=").Append(Money.General(amount, FR)).Append(", Nb places=")
                .Append(places.ToString(CultureInfo.InvariantCulture)).Append("</color>");
        }
        rsb.Append("\n<color=blue>Total: ").Append(" Montant TTC=").Append(Money.General(totalamount, FR))
            .Append(", Nb places=").Append(totalplaces.ToString(CultureInfo.InvariantCulture)).Append("</color>");
    }

    /// <summary>The amount with VAT and the places of one day's reservations, each show counted with its own categories.</summary>
    private static (decimal amount, int places) sums(ReportRun run, SalesKind.ShowSlice slice, List<int>? positions)
    {
        if (positions is null) return (0m, 0);
        var cloud = run.cloud;
        var amount = 0m;
        var places = 0;
        foreach (var group in positions.GroupBy(p => cloud.v_reserves[p].showid))
        {
            var pos = cloud.getshowposfromid(group.Key);
            if (pos < 0) continue;
            var show = cloud.v_shows[pos];
            var capacity = reservelist.getcapacity(cloud, show.id);
            if (capacity.Length == 0) continue;
            var catandcaps = capacity.Split(';');
            var totalnbs = catandcaps.Select(_ => 0u).ToList();
            var totalamounts = catandcaps.Select(_ => 0m).ToList();
            var reserveposs = slice.take(cloud, show, group.ToList());
            run.host.stats.showstatforthesereservesposs(slice.cloud, new List<decimal>(), new List<decimal>(), out _, out var totalttc,
                out _, out _, reserveposs, totalnbs, totalamounts, catandcaps, out _, out _, nortf: false, 0m, 0f, onlyplace: false,
                0m, 0m, reportform: false);
            amount += totalttc;
            places += (int)totalnbs[0];
        }
        return (amount, places);
    }
}

using System.Collections;
using System.Globalization;
using System.Text;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Reports;

/// <summary>
/// The money received per payment method, per show and over all selected shows, read from the
/// payment histories of the reservations (refunds count negative), with a warning for duplicate
/// reservations and a check of the methods that take whole units of a fixed value.
/// </summary>
public sealed class PaymentMethods : ReportKind
{
    public const string pmserror = "Erreur à la récupération de la liste des méthodes de paiement";
    public const string duplicates = "\n\n<color=red>Des doublons de réservation existent</color>";

    private static readonly CultureInfo FR = stats2ux.FR;

    public PaymentMethods() : base(2) { }

    public override IEnumerator write(ReportRun run)
    {
        yield return run.loadstep(run.host.pmsload, 0.7f, "Moyens de paiement", pmserror);
        if (run.failed) yield break;
        var host = run.host;
        var cloud = run.cloud;
        var rsb = run.rsb;
        var n = run.showposs.Count;
        host.rset(n.ToString(CultureInfo.InvariantCulture) + " spectacle(s)\n");
        var all = new Methods(cloud.v_pms);
        var byshow = run.reservesbyshow();
        for (var k = 1; k <= n; k++)
        {
            if (run.showstep(k, n)) yield return null;
            var pos = run.showposs[k - 1];
            var show = cloud.v_shows[pos];
            rsb.Append("\n\n<color=black>").Append(k.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(RichText.Escape(run.fullshowname(pos))).Append("</color>");
            if (reservelist.getcapacity(cloud, show.id).Length == 0) continue;
            var reserves = (byshow.GetValueOrDefault(show.id) ?? []).Select(p => cloud.v_reserves[p]).ToList();
            if (hasduplicates(reserves)) rsb.Append(duplicates);
            var own = new Methods(cloud.v_pms);
            foreach (var r in reserves)
            {
                foreach (var entry in PaymentHistory.Parse(r.tpayd))
                {
                    if (cloud.getpmsfromid(entry.pmid) < 0)
                        AppServices.log.LogError("Identifiant de méthode de paiement introuvable: " + entry.pmid.ToString(CultureInfo.InvariantCulture));
                    own.add(entry.pmid, entry.amount);
                    all.add(entry.pmid, entry.amount);
                }
            }
            own.write(rsb);
        }
        if (n >= 2)
        {
            rsb.Append("\n\nTotaux pour l'ensemble des spectacles sélectionnés");
            all.write(rsb);
        }
    }

    /// <summary>Two reservations of the show with the same tickets and the same non-empty origin.</summary>
    public static bool hasduplicates(IEnumerable<vcloud.v_reserve> reserves)
    {
        var seen = new HashSet<(string, string)>();
        foreach (var r in reserves)
        {
            if (string.IsNullOrEmpty(r.origin)) continue;
            if (!seen.Add((r.types ?? "", r.origin))) return true;
        }
        return false;
    }

    /// <summary>
    /// The line of one method: its amount, or the count of its fixed value when the amount is a
    /// whole number of them, or a red warning when it is not.
    /// </summary>
    public static void methodline(StringBuilder sb, string title, decimal fixedvalue, decimal amount)
    {
        var t = RichText.Escape(title);
        if (fixedvalue == 0m)
        {
            sb.Append("\r\n").Append(t).Append(' ').Append(Money.Text2(amount, FR)).Append('€');
            return;
        }
        // A fixed value too small to be a coin (1e-28 read from a slip) would overflow the count
        // of units: no whole count of it is sensible, so the amount is abnormal for the method.
        if (Units(amount, fixedvalue) is { } units)
        {
            sb.Append("\r\n").Append(t).Append(' ').Append(units.ToString("0", CultureInfo.InvariantCulture)).Append('x')
                .Append(Money.Text2(fixedvalue, FR)).Append('=').Append(Money.Text2(amount, FR)).Append('€');
            return;
        }
        sb.Append("\n\n<color=red>montant anormal pour ce moyen de paiement").Append("\r\n").Append(t).Append(' ')
            .Append(Money.Text2(amount, FR)).Append("€</color>");
    }

    // The whole number of fixed values the amount makes, or null when it makes none (or too many to count).
    private static decimal? Units(decimal amount, decimal fixedvalue)
    {
        if (Math.Abs(fixedvalue) < 0.01m) return null;
        try
        {
            var units = amount / fixedvalue;
            return units == decimal.Truncate(units) ? units : null;
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// The amounts of one show (or of all shows) per method, in the order of the loaded methods;
    /// an id that no loaded method has keeps its amount under "mode" and the id, after them.
    /// </summary>
    private sealed class Methods
    {
        private readonly List<vcloud.v_pm> _pms;
        private readonly decimal[] _amounts;
        private readonly List<(int id, decimal amount)> _unknown = new();
        private decimal _total;

        public Methods(List<vcloud.v_pm> pms)
        {
            _pms = pms;
            _amounts = new decimal[pms.Count];
        }

        public void add(int pmid, decimal amount)
        {
            _total += amount;
            var i = _pms.FindIndex(p => p.id == pmid);
            if (i >= 0)
            {
                _amounts[i] += amount;
                return;
            }
            var u = _unknown.FindIndex(x => x.id == pmid);
            if (u < 0) _unknown.Add((pmid, amount));
            else _unknown[u] = (pmid, _unknown[u].amount + amount);
        }

        public void write(StringBuilder sb)
        {
            for (var i = 0; i < _pms.Count; i++)
                if (_amounts[i] != 0m) methodline(sb, _pms[i].title, FieldReader.AmountOf(_pms[i].fixedvalue), _amounts[i]);
            foreach (var (id, amount) in _unknown)
                if (amount != 0m) methodline(sb, "mode " + id.ToString(CultureInfo.InvariantCulture), 0m, amount);
            sb.Append("\n\r*** Total: ").Append(Money.Text2(_total, FR)).Append('€');
        }
    }
}

using System.Globalization;
using System.Text;
using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Stats;

/// <summary>
/// Ticket statistics of some reservations of one show, for the statistics e-mails and the reports:
/// printed tickets that were not refunded, by tariff group, by capacity category and by VAT rate,
/// with the totals and, on request, the authors'-rights and ASTP/CNV deductions and the 50 % share.
/// Keeps nothing between calls; the client's cached lists are only read.
/// Amounts are decimal and written with <see cref="Money"/> (two decimals half away from zero,
/// the current culture's separator); nothing is rounded before it is written.
/// </summary>
public sealed partial class showstats
{
    public const string RefundRemark =
        "Remarque : des remboursements existent, les tickets remboursés ne sont pas comptabilisés dans les informations ci-dessous";

    /// <summary>
    /// Counts the printed, not refunded tickets of the reservations at <paramref name="reserveposs"/>
    /// in <c>cloud.v_reserves</c> and returns the text block. The outputs are this call's totals;
    /// <paramref name="_ttva"/>/<paramref name="tva"/> (VAT by rate) and <paramref name="totalnbs"/>/
    /// <paramref name="totalamounts"/> (by category, named by <paramref name="catandcaps"/>) are the
    /// caller's running lists and only grow. <paramref name="reportform"/> writes the authors'-rights
    /// declaration form instead of the ordinary one.
    /// </summary>
    public string showstatforthesereservesposs(vcloud cloud, List<decimal> _ttva, List<decimal> tva,
        out decimal totaltva, out decimal totalttc, out decimal afacturerpartage50, out decimal totalht,
        IReadOnlyList<int> reserveposs, List<uint> totalnbs, List<decimal> totalamounts, IReadOnlyList<string> catandcaps,
        out decimal retmontantdroitdauteur, out decimal retmontantastpcnv, bool nortf, decimal droits, float prcdu,
        bool onlyplace, decimal frais, decimal astpcnv, bool reportform)
    {
        // prcdu is part of the callers' argument list but no figure depends on it.
        _ = prcdu;
        var groups = new List<TariffGroup>();
        var refunds = Count(cloud, reserveposs, onlyplace, totalnbs, totalamounts, groups);

        // VAT by rate, rates in their order of first appearance among the groups.
        var split = VatSplit.Of(groups.Select(g => (g.price * g.count, g.rate)));
        totalttc = 0m;
        totalht = 0m;
        totaltva = 0m;
        var lines = new List<VatShare>();
        foreach (var share in split.shares)
        {
            // A 0 % rate, or one whose tickets are all free, carries no VAT and stays out of the totals.
            if (share.tva <= 0m) continue;
            lines.Add(share);
            totalttc += share.sum;
            totalht += share.ht;
            totaltva += share.tva;
            var k = _ttva.IndexOf(share.rate);
            if (k < 0)
            {
                _ttva.Add(share.rate);
                tva.Add(0m);
                k = _ttva.Count - 1;
            }
            tva[k] += share.tva;
        }

        afacturerpartage50 = 0m;
        retmontantdroitdauteur = 0m;
        retmontantastpcnv = 0m;
        var deductions = !reportform && onlyplace;
        var netbase = totalht;
        if (deductions)
        {
            if (astpcnv > 0m)
            {
                retmontantastpcnv = astpcnv * totalht / 100m;
                netbase = totalht - retmontantastpcnv;
            }
            if (droits > 0m)
            {
                retmontantdroitdauteur = droits * totalht / 100m;
                netbase = totalht - retmontantdroitdauteur;
            }
            if (astpcnv > 0m && droits > 0m) netbase = totalht - (retmontantdroitdauteur + retmontantastpcnv);
            afacturerpartage50 = netbase * 0.5m;
            if (frais > 0m) afacturerpartage50 += frais;
        }

        if (reportform) return DeclarationText(groups, totalht);

        var sb = new StringBuilder();
        if (refunds)
        {
            if (!nortf) sb.Append("<color=red>");
            sb.Append("\r\n").Append(RefundRemark);
            if (!nortf) sb.Append("</color>");
        }
        Tag(sb, nortf, "<color=#008000ff>");
        foreach (var g in groups)
        {
            if (g.count == 0) continue;
            sb.Append('\n').Append(Int(g.count)).Append(" Ticket(s) ").Append(Data(g.name, nortf)).Append(' ')
                .Append(Money.General(g.price)).Append("€ Tva ").Append(Money.General(g.rate)).Append('%');
        }
        Tag(sb, nortf, "</color>");
        Tag(sb, nortf, "<color=purple>");
        for (var i = 0; i < totalnbs.Count; i++)
        {
            if (totalnbs[i] == 0) continue;
            var amount = i < totalamounts.Count ? totalamounts[i] : 0m;
            sb.Append('\n').Append(Int(totalnbs[i])).Append(' ').Append(Data(CategoryName(catandcaps, i), nortf)).Append(' ')
                .Append(Money.Text2(amount)).Append("€ Moyenne prix:").Append(Money.Text2(amount / totalnbs[i])).Append('€');
        }
        Tag(sb, nortf, "</color>");
        Tag(sb, nortf, "<color=#808000ff>");
        foreach (var s in lines)
        {
            sb.Append("\nTva à ").Append(Money.Text2(s.rate)).Append("% HT:").Append(Money.Text2(s.ht))
                .Append(" TVA:").Append(Money.Text2(s.tva)).Append("€ TTC:").Append(Money.Text2(s.sum)).Append('€');
        }
        Tag(sb, nortf, "</color>");
        sb.Append("\nTotaux HT:").Append(Money.Text2(totalht)).Append("€ TTC:").Append(Money.Text2(totalttc))
            .Append("€ TVA:").Append(Money.Text2(totaltva)).Append('€');
        if (onlyplace)
        {
            if (astpcnv > 0m)
            {
                sb.Append("\nAstp Cnv ").Append(Money.General(astpcnv)).Append("% calculé sur total HT: ")
                    .Append(Money.Text2(retmontantastpcnv)).Append('€');
                if (droits == 0m)
                    sb.Append("\nTotaux HT-astpcnv: ").Append(Money.Text2(totalht - retmontantastpcnv)).Append('€');
            }
            if (droits > 0m)
            {
                sb.Append("\nDroits d'auteur ").Append(Money.General(droits)).Append("% calculé sur total HT: ")
                    .Append(Money.Text2(retmontantdroitdauteur)).Append('€');
                if (astpcnv == 0m)
                    sb.Append("\nTotaux HT-droits d'auteurs: ").Append(Money.Text2(totalht - retmontantdroitdauteur)).Append('€');
            }
            if (astpcnv > 0m && droits > 0m)
                sb.Append("\nTotaux HT-(droits d'auteurs+astpcnv): ")
                    .Append(Money.Text2(totalht - retmontantdroitdauteur - retmontantastpcnv)).Append('€');
            var half = netbase * 0.5m;
            sb.Append("\nPour info, si partage (50%): ").Append(Money.Text2(half)).Append('€');
            if (frais > 0m)
                sb.Append(" +").Append(Money.Text2(frais)).Append("€ (frais) = ").Append(Money.Text2(half + frais)).Append('€');
        }
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Adds each reservation's printed, not refunded tickets to the running category lists and to
    /// the tariff groups; true when one of them has a printed refunded ticket.
    /// </summary>
    private static bool Count(vcloud cloud, IReadOnlyList<int> reserveposs, bool onlyplace,
        List<uint> totalnbs, List<decimal> totalamounts, List<TariffGroup> groups)
    {
        var refunds = false;
        foreach (var p in reserveposs)
        {
            if (p < 0 || p >= cloud.v_reserves.Count) continue;
            var r = cloud.v_reserves[p];
            var sp = cloud.getshowposfromid(r.showid);
            if (sp < 0) continue;
            var show = cloud.v_shows[sp];

            var nbs = new List<uint>();
            var ams = new List<decimal>();
            var pams = new List<decimal>();
            var qty = new List<uint>();
            reservelist.toplacestr(cloud, r.showid, r.types, ref nbs, ams, pams, qty, r.printed, r.refunded,
                onlyprinted: true, ignorerefunded: true, onlyrefunded: false, onlyplace);

            var refundednbs = new List<uint>();
            reservelist.toplacestr(cloud, r.showid, r.types, ref refundednbs, new List<decimal>(), new List<decimal>(), new List<uint>(),
                r.printed, r.refunded, onlyprinted: true, ignorerefunded: false, onlyrefunded: true, onlyplace);
            if (refundednbs.Any(n => n > 0)) refunds = true;

            for (var i = 0; i < nbs.Count; i++)
            {
                // The caller sizes its lists to the categories; a shorter list grows rather than lose tickets.
                while (totalnbs.Count <= i) totalnbs.Add(0);
                while (totalamounts.Count <= i) totalamounts.Add(0m);
                totalamounts[i] += pams[i];
                totalnbs[i] += nbs[i];
            }

            var tariffs = ShowTariffs.Parse(show.prices);
            var rates = SlotList.Parse(show.tva).Slots;
            for (var t = 0; t < qty.Count && t < tariffs.Length; t++)
            {
                var n = qty[t];
                if (n == 0) continue;
                var tariff = tariffs[t];
                // A tariff whose VAT index, price or rate does not read stays out of every group.
                var vi = tariff.vatindex;
                if (vi < 0 || vi >= rates.Count) continue;
                if (!Money.TryRead(tariff.pricetext, out var price) || !Money.TryRead(rates[vi], out var rate)) continue;
                var g = groups.Find(x => x.Is(tariff.name, price, rate));
                if (g is null)
                {
                    g = new TariffGroup(tariff.name, price, rate);
                    groups.Add(g);
                }
                g.count += n;
            }
        }
        return refunds;
    }

    private static string DeclarationText(List<TariffGroup> groups, decimal totalht)
    {
        int paying = 0, free = 0;
        foreach (var g in groups)
        {
            if (g.count == 0) continue;
            if (g.price != 0m) paying += (int)g.count;
            else free += (int)g.count;
        }
        return "\nRecette HT:\n" + Money.Text2(totalht) + "€" +
               "\nNombre de payants:\n" + paying.ToString(CultureInfo.InvariantCulture) +
               "\nNombre de gratuits:\n" + free.ToString(CultureInfo.InvariantCulture) + "\n";
    }

    private static string CategoryName(IReadOnlyList<string> catandcaps, int i)
    {
        if (i >= catandcaps.Count) return "";
        var entry = catandcaps[i] ?? "";
        var colon = entry.IndexOf(':');
        return colon < 0 ? entry : entry[..colon];
    }

    private static void Tag(StringBuilder sb, bool nortf, string tag)
    {
        if (!nortf) sb.Append(tag);
    }

    // Names are data: in rich text they are escaped so that they show as typed.
    private static string Data(string text, bool nortf) => nortf ? text : RichText.Escape(text);

    private static string Int(uint n) => n.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using System.Text;
using Kestrivalon.BoxOffice.Payment;

namespace Kestrivalon.Reports;

/// <summary>
/// The sums of a sales run over its selected shows, and the lines that write them. Each sales
/// kind writes the lines it wants, in the order of the methods here.
/// </summary>
public sealed class GrandTotals
{
    private static readonly CultureInfo FR = stats2ux.FR;
    private readonly StringBuilder _sb;

    public GrandTotals(StringBuilder report) => _sb = report;

    public decimal bigtotalafacturer, bigtotalht, bigtotalttc, bigtotaltva, bigtotaldroitsdauteur, bigtotalastpcnv;
    public int bigtotalnbplaces, bigtotalnbrepas, bigtotalnbboissons;
    public decimal bigtotalrepasht, bigtotalboissonsht;

    /// <summary>The VAT rates met, in the order of their first appearance, and the VAT of each.</summary>
    public readonly List<decimal> _bigtotalttva = new(), _bigtotaltva = new();

    /// <summary>The number of selected shows.</summary>
    public int shows;

    /// <summary>Adds one show's VAT by rate (its own lists from the per-show statistics).</summary>
    public void addvat(IReadOnlyList<decimal> rates, IReadOnlyList<decimal> amounts)
    {
        for (var v = 0; v < rates.Count; v++)
        {
            var k = _bigtotalttva.IndexOf(rates[v]);
            var amount = v < amounts.Count ? amounts[v] : 0m;
            if (k < 0)
            {
                _bigtotalttva.Add(rates[v]);
                _bigtotaltva.Add(amount);
            }
            else _bigtotaltva[k] += amount;
        }
    }

    public void tofacture()
    {
        if (bigtotalafacturer > 0m) Line("Total global à facturer HT: " + Amount(bigtotalafacturer) + "€");
    }

    public void places(bool halved = false)
    {
        if (bigtotalht > 0m && shows > 0) Line("Nombre total de places: " + Int(halved ? bigtotalnbplaces / 2 : bigtotalnbplaces));
    }

    public void placespershow()
    {
        if (bigtotalht > 0m && shows > 0) Line("Moyenne nombre de places par spectacle: " + Int(bigtotalnbplaces / shows));
    }

    public void htpershow()
    {
        if (bigtotalht > 0m) Line("Moyenne ca HT par spectacle: " + Amount(Per(bigtotalht, shows)) + "€");
    }

    public void totalht(bool halved = false)
    {
        if (bigtotalht > 0m) Line("Total global HT: " + Amount(halved ? bigtotalht * 0.5m : bigtotalht) + "€");
    }

    public void htperplace()
    {
        if (bigtotalht > 0m) Line("Moyenne prix des places HT: " + Amount(Per(bigtotalht, bigtotalnbplaces)) + "€");
    }

    public void totalttc()
    {
        if (bigtotalttc > 0m) Line("Total global TTC: " + Amount(bigtotalttc) + "€");
    }

    /// <summary>The amount without VAT in the place of the amount with VAT, when there is one.</summary>
    public void totalhtinsteadofttc()
    {
        if (bigtotalttc > 0m) Line("Total global HT: " + Amount(bigtotalht) + "€");
    }

    public void ttcperplace()
    {
        if (bigtotalttc > 0m) Line("Moyenne prix des places TTC: " + Amount(Per(bigtotalttc, bigtotalnbplaces)) + "€");
    }

    public void ttcpershow()
    {
        if (bigtotalttc > 0m) Line("Moyenne ca TTC par spectacle: " + Amount(Per(bigtotalttc, shows)) + "€");
    }

    public void totaltva()
    {
        if (bigtotaltva > 0m) Line("Total global TVA : " + Amount(bigtotaltva) + "€");
    }

    public void droits()
    {
        if (bigtotaldroitsdauteur > 0m) Line("Total global droits d'auteur : " + Amount(bigtotaldroitsdauteur) + "€");
    }

    public void astpcnv(bool halved = false)
    {
        if (bigtotalastpcnv > 0m) Line("Total global ASTP/CNV : " + Amount(halved ? bigtotalastpcnv * 0.5m : bigtotalastpcnv) + "€");
    }

    public void rates()
    {
        for (var i = 0; i < _bigtotalttva.Count; i++)
            _sb.Append("\nTotal global tva à ").Append(Money.General(_bigtotalttva[i], FR))
                .Append("% ").Append(Amount(_bigtotaltva[i])).Append('€');
    }

    public void mealsanddrinks()
    {
        Line("Total repas : " + Int(bigtotalnbrepas) + " (" + Amount(bigtotalrepasht) + "€ TTC)");
        Line("Total boissons : " + Int(bigtotalnbboissons) + " (" + Amount(bigtotalboissonsht) + "€ TTC)");
    }

    /// <summary>Lines 2 to 13, as the full sales kinds write them.</summary>
    public void full()
    {
        places();
        placespershow();
        htpershow();
        totalht();
        htperplace();
        totalttc();
        ttcperplace();
        ttcpershow();
        totaltva();
        droits();
        astpcnv();
        rates();
    }

    private void Line(string text) => _sb.Append("\n<color=black>").Append(text).Append("</color>");

    // An average over nothing (no seat sold while meals or drinks were) is 0.
    private static decimal Per(decimal amount, int count) => count == 0 ? 0m : amount / count;

    private static string Amount(decimal value) => Money.Text2(value, FR);

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}

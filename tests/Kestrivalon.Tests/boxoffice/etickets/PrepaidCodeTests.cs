using Kestrivalon.BoxOffice.Etickets;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

public class PrepaidCodeTests
{
    [Theory]
    // Normal show price 25: the base is 11.
    [InlineData(25, "FORMULE", 14, 25, 0, 0, "")]
    [InlineData(25, "FORMULE REPAS", 30, 22, 19, 0, "")]
    [InlineData(25, "GAVRINIS", 30, 22, 14, 5, "GAV")]
    [InlineData(25, "Luma soir", 30, 22, 14, 5, "LUM")]
    // A meal formula too cheap for its meal has none.
    [InlineData(25, "repas", 11, 22, 0, 0, "")]
    // No normal price: a plain formula's seat is the e-ticket's price, the others 11.
    [InlineData(0, "FORMULE", 18.5, 18.5, 0, 0, "")]
    [InlineData(0, "FORMULE REPAS", 30, 11, 19, 0, "")]
    public void A_formula_stands_for_a_seat_a_meal_and_a_drink(double normal, string formule, double price, double seat, double meal, double drink, string drinkcode)
    {
        var r = PrepaidCode.Split((decimal)normal, formule, (decimal)price);
        Assert.Equal(((decimal)seat, (decimal)meal, (decimal)drink, drinkcode), r);
    }

    private const string prices = "Plein:22:0:2:0:4278190335;Réduit:18,50:0:2:0;Repas:19:1:1:0;BoissonGAV:5:2:3:0;Court:9:0";

    [Theory]
    [InlineData(0, 22, "", null)]
    // The price of a tariff as typed with a comma is the same price.
    [InlineData(0, 18.5, "", null)]
    [InlineData(0, 18.504, "", null)]
    // Missing ones take the VAT index of the first tariff of their kind, and go with a point.
    [InlineData(0, 12.5, "", "Place12.5:12.5:0:2:0:4294967295")]
    [InlineData(1, 19, "", null)]
    [InlineData(1, 14, "", "Repas14:14:1:1:0:4294967295")]
    [InlineData(2, 5, "GAV", null)]
    // A drink of the same price under another name is another drink.
    [InlineData(2, 5, "LUM", "BoissonLUM:5:2:3:0:4294967295")]
    // A tariff of four fields or fewer is no tariff.
    [InlineData(0, 9, "", "Place9:9:0:2:0:4294967295")]
    public void A_tariff_is_added_only_when_the_show_has_none_of_that_kind_and_price(int type, double price, string drinkcode, string? added)
    {
        Assert.Equal(added, PrepaidCode.MissingTariff(prices, type, (decimal)price, drinkcode));
    }

    [Fact]
    public void A_show_without_tariffs_gets_them_with_vat_index_zero()
    {
        Assert.Equal("Place25:25:0:0:0:4294967295", PrepaidCode.MissingTariff("", 0, 25));
    }

    [Theory]
    [InlineData("VPA20260101100000FORMULE         14,0001000412002F", "!VPA20260101100000FORMULE         14,0001000412002F")]
    [InlineData("XVPA2026", null)]
    [InlineData("", null)]
    // A code whose formula field lost its last blanks gets them back; one too short for that stays short.
    [InlineData("!VPA20260101100000FORMULE       14,0001000412002F", "!VPA20260101100000FORMULE         14,0001000412002F")]
    [InlineData("!VPA2026", "!VPA2026")]
    public void Codes_are_completed_or_refused_as_no_prepaid_e_ticket(string code, string? normal)
    {
        Assert.Equal(normal, PrepaidCode.Normalise(code));
    }

    [Theory]
    [InlineData("!VPA2026", 1)]
    [InlineData("!VPA20260101100000FORMULE         14,00100X0410022F", 2)]
    [InlineData("!VPA20260101100000FORMULE         14,0001000412A02F", 2)]
    [InlineData("!VPA20261301100000FORMULE         14,0001000412002F", 2)]
    [InlineData("!VPA20260101250000FORMULE         14,0001000412002F", 2)]
    [InlineData("!VPA20260101100000FORMULE         1x,0001000412002F", 2)]
    public void Unreadable_codes_give_their_error_number(string code, int error)
    {
        Assert.Equal(error, PrepaidCode.Cut(code, out _));
    }

    [Fact]
    public void A_code_holding_half_a_character_is_unreadable()
    {
        // Built at run time: an attribute's text would not keep a lone surrogate.
        var code = PrepaidGateway.Code(1000412, 1).Replace("FORMULE", "FORMU\uD800E");
        Assert.Equal(2, PrepaidCode.Cut(code, out _));
        Assert.Equal(2, PrepaidCode.Cut(code.Replace('\uD800', '\uDC00'), out _));
    }

    [Fact]
    public void A_code_gives_its_fields()
    {
        Assert.Equal(0, PrepaidCode.Cut(PrepaidGateway.Code(1000412, 2, "FORMULE REPAS", "30.5", new DateTime(2025, 3, 14, 15, 30, 0), 'B'), out var e));
        Assert.Equal((1000412u, 2u, 30.5m, "FORMULE REPAS", "B", new DateTime(2025, 3, 14, 15, 30, 0)), (e.sn, e.rang, e.price, e.formule, e.type, e.dt));
    }

    [Theory]
    [InlineData("""[{"id":"7","nplace":"2","status":"1;9:2026-01-02 10:00:00"}]""", 1, 9)]
    [InlineData("""[{"id":"7","nplace":"2","status":"1;17"}]""", 1, 17)]
    [InlineData("""[{"id":"7","nplace":"2","status":"1;x"}]""", 1, 0)]
    [InlineData("""[{"id":"7","nplace":"2","status":"1;1"}]""", 2, -3)]
    [InlineData("""[]""", 0, -1)]
    [InlineData("""[{"id":"8","nplace":"1","status":"1"}]""", 0, -1)]
    [InlineData("""-ERR syntax""", 0, -1)]
    public void The_flags_of_a_place_come_from_its_row(string reply, uint rang, int flags)
    {
        Assert.Equal(flags, PrepaidCode.Flags(reply, 7, rang, out _));
    }
}

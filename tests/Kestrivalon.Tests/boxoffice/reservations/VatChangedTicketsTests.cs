using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

/// <summary>Which tickets of a reservation an edit of the tariffs' VAT indexes concerns.</summary>
public sealed class VatChangedTicketsTests
{
    private const string oldprices = "Plein:22:0:0:0;Réduit:15:0:0:0;Repas:10:1:1:0";
    // Plein moves from index 0 to 1, Réduit keeps 0, Repas moves from 1 to 0; a fourth tariff is new.
    private const string newprices = "Plein:22:0:1:0;Réduit:15:0:0:0;Repas:10:1:0:0;Vin:5:2:1:0";

    [Theory]
    [InlineData("0;1;2", "41;42;43", "", "0:0,2:2")]
    [InlineData("0;0", "41;42", ";1", "0:0")] // refunded
    [InlineData("0;0", "0;41", "", "1:0")] // never issued
    [InlineData("0;0;0", "41;;42", "", "0:0,2:0")] // empty slot
    [InlineData("0;0;0", "41", "", "0:0")] // fewer printed slots than tickets
    [InlineData("x;3;-1;0", "41;42;43;44", "", "3:0")] // unreadable, new-only and negative tariffs
    [InlineData("1;1", "41;42", "", "")] // unchanged tariff
    public void Changed_tickets(string types, string printed, string refunded, string expected)
    {
        var r = new vcloud.v_reserve { types = types, printed = printed, refunded = refunded };
        var found = string.Join(',', mainresrvations.ChangedTickets(r, oldprices, newprices).Select(c => $"{c.slot}:{c.tariff}"));
        Assert.Equal(expected, found);
    }
}

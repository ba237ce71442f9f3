using System.Globalization;
using Avalonia.Headless.XUnit;

namespace Kestrivalon.Tests.BoxOffice.Payment;

// The venue's other devices read the amounts of histories and journal entries with a decimal
// comma: a device set to another language must write them so too.
public sealed class StartUpCultureTests
{
    [AvaloniaTheory]
    [InlineData("en-US")]
    [InlineData("")]
    public void Started_on_a_machine_in_another_language_the_app_writes_french_amounts(string machine)
    {
        using var scope = new CultureScope(machine);
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.GetCultureInfo(machine);
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.GetCultureInfo(machine);
        string history;
        using (var b = new PaymentBench(culture: null))
        {
            Assert.Equal("fr-FR", CultureInfo.DefaultThreadCurrentCulture?.Name);
            b.Open(2, refund: true);
            history = b.reserve.tpayd;
            b.Press(b.Row(2).selectedafterprint);
            b.Type(b.Method("Carte bancaire"), "4,5");
            b.Press(b.pap.refundbutton);
            b.Settle();

            Assert.Contains("*-3,75*20,00*-0,75*-4,50*tickets:1002*-4,5euros Carte bancaire*", Assert.Single(b.Sent("ADDJ")));
            Assert.StartsWith("REFUND*1*2*2*" + history + ";-4,5$2$", Assert.Single(b.Sent("REFUND")));
            Assert.StartsWith(history + ";-4,5$2$", b.venue.Read(d => d.reserves.Single(r => r.id == 2).tpayd));
        }
        // The machine's culture is back for the tests that follow.
        Assert.Equal(machine, CultureInfo.CurrentCulture.Name);
    }
}

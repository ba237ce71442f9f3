/*
 * Checks the ticket-entry lines that reserveitemslist builds from a show's tariff text. The Lines
 * helper puts show 40 in the cloud, attaches a panel to a test screen, then calls refresh, so the
 * lines exist before a test touches them. Tests then push tickets in with settypes, or type and
 * click on a line, and read the result back through gettypes, getprinted, contents and the texts
 * on screen. The app returned by Lines belongs to the caller, which disposes it.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Kestrivalon.BoxOffice.Reservations;
using Kestrivalon.Core.Backend;
using Kestrivalon.Tests.BoxOffice.Payment;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Reservations;

public sealed class TariffLinesTests
{
    private static (TestApp app, reserveitemslist ril) Lines(string prices)
    {
        // The show must be in the cloud before refresh(40), which gets only an id and has to find
        // the prices by it.
        var app = new TestApp();
        var screen = app.Bench();
        screen.cloud.v_shows.Add(new vcloud.v_show { id = 40, prices = prices });
        var container = new StackPanel();
        ((Panel)screen.view!).Children.Add(container);
        var ril = new reserveitemslist(screen.cloud, container);
        ril.refresh(40);
        app.Frame();
        return (app, ril);
    }

    [AvaloniaFact]
    public void Lines_keep_their_tariff_positions_and_stored_tickets_land_on_them()
    {
        // Set before the lines are built, because their amounts are formatted for the current
        // culture: "10,5€" would not come out under a culture with a decimal point.
        using var french = new CultureScope("fr-FR");
        var (app, ril) = Lines("Plein:22:0:0:0:4278190335;Court:5:0:0;Repas:10.5:1:1:0:x;Boisson:3:2:1:0:16711680");
        using var _ = app;
        // Court has four fields and gets no line, yet it still uses up position 1. So type is the
        // position in the tariff text (0, 2, 3), while tickettype below counts the lines shown (0,
        // 1, 2).
        Assert.Equal([0, 2, 3], ril.lines.Select(l => l.type));
        // The wire's point is shown as the screen writes amounts: a French comma.
        Assert.Equal(["Plein 22€", "Repas 10,5€", "Boisson 3€"], ril.lines.Select(l => l.name.Text));
        // Text on the tariff's colour as drawn: black on the red, black on the see-through ones.
        Assert.All(ril.lines, l => Assert.Equal(Colors.Black, ((ISolidColorBrush)l.name.Foreground!).Color));
        Assert.Equal([0, 1, 2], ril.lines.Select(l => l.tickettype));
        Assert.Equal(10.5m, ril.lines[1].price);
        // The colour number holds red in its lowest byte: 4278190335 is 0xFF0000FF, so alpha 255
        // and red 255. The unreadable "x" of Repas reads as 0, fully transparent.
        Assert.Equal(Color.FromArgb(255, 255, 0, 0), ((ISolidColorBrush)ril.lines[0].background.Background!).Color);
        Assert.Equal(Color.FromArgb(0, 0, 0, 0), ((ISolidColorBrush)ril.lines[1].background.Background!).Color);
        // 0x00FF0000: blue in the third byte, alpha 0.
        Assert.Equal(Color.FromArgb(0, 0, 0, 255), ((ISolidColorBrush)ril.lines[2].background.Background!).Color);

        // Slots of the tariff without a line, or unreadable, are dropped; the others group by tariff.
        ril.settypes("3;1;0;x;2;0;3;7");
        Assert.Equal(["2", "1", "2"], ril.lines.Select(l => l.ifnumber.Text));
        Assert.Equal("0;0;2;3;3", ril.gettypes());
        Assert.Equal("0;0;0;0;0", ril.getprinted());
        // Two Plein, one Repas and two Boisson: 44 + 10.5 + 6 = 60.5 for 5 tickets.
        Assert.Equal((5u, 60.5m), ril.contents());
        Assert.Equal("44€", ril.lines[0].total.Text);
    }

    [AvaloniaFact]
    public void Counts_stop_at_ninety_eight_with_plus_and_typing_caps_them_at_ninety_nine()
    {
        var (app, ril) = Lines("Plein:22:0:0:0");
        using var _ = app;
        var line = ril.lines[0];
        // Stored tickets are not subject to the limits on clicks and typing: 120 slots stay 120,
        // at 120 x 22 = 2640.
        ril.settypes(string.Join(';', Enumerable.Repeat("0", 120)));
        app.Frame(2);
        Assert.Equal("120", line.ifnumber.Text);
        Assert.Equal("2640€", line.total.Text);
        Assert.Equal(120, ril.gettypes().Split(';').Length);

        Set(app, line, "98");
        line.oninc();
        app.Frame();
        Assert.Equal("98", line.ifnumber.Text);
        line.ondec();
        app.Frame();
        Assert.Equal("97", line.ifnumber.Text);
        // 97 x 22 = 2134.
        Assert.Equal("2134€", line.total.Text);
        // Typed past the limit: cut to 99, the total stays as it was.
        Set(app, line, "150");
        Assert.Equal("99", line.ifnumber.Text);
        Assert.Equal("2134€", line.total.Text);

        Set(app, line, "0");
        line.ondec();
        Assert.Equal("0", line.ifnumber.Text);
        // A negative, unreadable or empty count yields no ticket and a zero total, and the next
        // oninc starts from zero, giving 1.
        foreach (var bad in new[] { "-3", "abc", "" })
        {
            Set(app, line, bad);
            Assert.Equal("", ril.gettypes());
            Assert.Equal("0€", line.total.Text);
        }
        Set(app, line, "abc");
        line.oninc();
        Assert.Equal("1", line.ifnumber.Text);
    }

    private static void Set(TestApp app, reseveitemref line, string text)
    {
        // The frame after the change lets the line react to the new text before the caller reads
        // the count or total.
        line.ifnumber.Text = text;
        app.Frame();
    }

    [AvaloniaFact]
    public void A_show_without_tariffs_has_no_lines_and_saves_no_tickets()
    {
        var (app, ril) = Lines("");
        using var _ = app;
        Assert.Empty(ril.lines);
        ril.settypes("0;0");
        Assert.Equal(("", ""), (ril.gettypes(), ril.getprinted()));
    }
}

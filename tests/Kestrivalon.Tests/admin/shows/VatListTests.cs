/*
 * Exercises the VAT rate editor tvaslist in a headless window, both alone and linked to the tariff
 * editor priceslist, whose rows name a rate by its position in the list. Tests load rates with
 * publishtvas, then type and click through EditorHost or call valchange and delete directly.
 * Results are read from the stored string in saves, the row boxes, the texts collected from
 * OnTvasChange and, for linked tests, the tariff string from getuis. Linked builds the connected
 * pair and must run before any linked step.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Shows;

namespace Kestrivalon.Tests.Admin.Shows;

public sealed class VatListTests
{
    /// <summary>
    /// Last field of the tariff strings; the tests only expect it to come back unchanged from
    /// getuis.
    /// </summary>
    private const string red = "4278190335";

    /// <summary>
    /// The caller owns the returned host and disposes it. The changes list stays subscribed, so it
    /// goes on filling while the test runs.
    /// </summary>
    private static (EditorHost host, tvaslist tl, priceslist pl, List<string> changes) Linked(string tariffs, string tva)
    {
        var host = new EditorHost();
        var pl = new priceslist();
        host.Add(pl, pl.view);
        var tl = new tvaslist { Tariffs = pl };
        host.Add(tl, tl.view);
        var changes = new List<string>();
        // Subscribed before the first load, so an announcement made by loading itself would show
        // up in the tests that compare changes exactly.
        tl.OnTvasChange += changes.Add;
        pl.publishprices(tariffs, tva);
        tl.publishtvas(tva);
        host.app.Frame();
        return (host, tl, pl, changes);
    }

    [AvaloniaFact]
    public void Rates_are_shown_one_a_row_and_kept_as_given()
    {
        using var host = new EditorHost();
        var tl = new tvaslist();
        host.Add(tl, tl.view);
        // Text after a colon is not shown but stays in saves: "5.5:ancien" displays 5,5 and is
        // stored untouched. An empty string gives no rows rather than one blank row.
        foreach (var (list, shown) in new (string, string[])[]
                 {
                     ("", []),
                     ("20;5.5;10", ["20", "5,5", "10"]),
                     ("5.5:ancien;2.1", ["5,5", "2,1"]),
                 })
        {
            tl.publishtvas(list);
            Assert.Equal(list, tl.saves);
            Assert.Equal(shown, tl.rows.Select(r => r.ifatva.Text));
            // Each row adds 40 to the scroll content, so three rates need 120 and an empty list 0.
            Assert.Equal(40 * shown.Length, tl.contentrc.Height);
            Assert.All(tl.rows, r => Assert.True(Kestrivalon.Core.Shell.DecimalInputNormalizer.Has(r.ifatva)));
        }
    }

    [AvaloniaFact]
    public void A_changed_rate_is_stored_with_a_point_and_announced_once()
    {
        using var host = new EditorHost();
        var tl = new tvaslist();
        host.Add(tl, tl.view);
        var changes = new List<string>();
        tl.OnTvasChange += changes.Add;
        // Positions 2 and -1 lie outside a two-rate list and are ignored. Retyping the stored
        // value announces nothing. Replacing "5.5:ancien" with 7 drops the suffix as well.
        foreach (var (list, pos, typed, after, announced) in new (string, int, string, string, bool)[]
                 {
                     ("20;10", 1, "5,5", "20;5.5", true),
                     ("20;5.5", 1, "5.5", "20;5.5", false),
                     ("20;5.5", 2, "7", "20;5.5", false),
                     ("20;5.5", -1, "7", "20;5.5", false),
                     ("5.5:ancien", 0, "7", "7", true),
                 })
        {
            tl.publishtvas(list);
            // The list of changes is shared by the cases, so it is emptied after loading to leave
            // only what valchange announces.
            changes.Clear();
            tl.valchange(pos, typed);
            Assert.Equal(after, tl.saves);
            Assert.Equal(announced ? [after] : [], changes);
            // Shown with the French comma, stored with a point.
            Assert.Equal(after.Split(';').Select(e => e.Split(':')[0].Replace('.', ',')), tl.rows.Select(r => r.ifatva.Text));
        }
    }

    [AvaloniaFact]
    public void Typing_5_comma_5_stores_5_point_5_and_the_tariffs_keep_what_was_typed()
    {
        // The fourth field of a tariff is its rate position: Réduit has 2 and so starts on 2.1.
        var (host, tl, pl, changes) = Linked("Plein:14:0:0:0:" + red + ";Réduit:10:0:2:0:" + red, "20;10;2.1");
        using var _ = host;
        // These unsaved tariff edits come before the rate change, so that a refresh which reloaded
        // the published tariffs would lose them and fail the getuis check.
        host.Type(pl.rows[0].ifname, "Plein tarif");
        host.Type(pl.rows[1].ifprice, "9,5");

        host.Type(tl.rows[1].ifatva, "5,5");
        host.PressEnter();
        Assert.Equal("20;5.5;2.1", tl.saves);
        Assert.Equal(["20;5.5;2.1"], changes);
        Assert.Equal(["20", "5,5", "2,1"], pl.rows[0].ddtva.Items.Cast<string>());
        Assert.Equal("2,1", pl.rows[1].ddtva.SelectedItem);
        Assert.Equal("Plein tarif:14:0:0:0:" + red + ";Réduit:9.5:0:2:0:" + red, pl.getuis());

        // A rate typed and left by pressing a field elsewhere is taken too.
        host.Type(tl.rows[2].ifatva, "2.2");
        host.Click(pl.rows[0].ifprice);
        Assert.Equal("20;5.5;2.2", tl.saves);
        Assert.Equal("2,2", pl.rows[1].ddtva.SelectedItem);
        host.app.Capture("tvaslist");
    }

    [AvaloniaFact]
    public void A_rate_typed_before_pressing_add_or_delete_is_kept()
    {
        var (host, tl, pl, changes) = Linked("", "20;10");
        using var _ = host;
        // No Enter here: pressing the button has to commit the pending text first. The
        // announcement therefore reads "19.6;10", before the new 0 is appended.
        host.Type(tl.rows[0].ifatva, "19,6");
        host.Click(tl.addbutton);
        Assert.Equal("19.6;10;0", tl.saves);
        Assert.Equal(["19.6;10"], changes);

        host.Type(tl.rows[2].ifatva, "7");
        // The typed 7 is committed to the last position before the middle rate goes: 19.6;10;7
        // becomes 19.6;7.
        host.Click(tl.rows[1].deletebutton);
        Assert.Equal("19.6;7", tl.saves);
        Assert.Equal(["19,6", "7"], tl.rows.Select(r => r.ifatva.Text));
    }

    [AvaloniaFact]
    public void Adding_a_rate_offers_it_to_the_tariffs_without_announcing_a_change()
    {
        var (host, tl, pl, changes) = Linked("Plein:14:0:1:0:" + red, "20;10");
        using var _ = host;
        host.Type(pl.rows[0].ifname, "Plein tarif");
        host.Click(tl.addbutton);
        Assert.Equal("20;10;0", tl.saves);
        Assert.Empty(changes);
        Assert.Equal(["20", "10", "0"], pl.rows[0].ddtva.Items.Cast<string>());
        Assert.Equal("Plein tarif:14:0:1:0:" + red, pl.getuis());

        // Starting from an empty list, the added 0 must stand alone, without a leading separator.
        tl.publishtvas("");
        host.Click(tl.addbutton);
        Assert.Equal("0", tl.saves);
    }

    [AvaloniaFact]
    public void Deleting_the_middle_rate_keeps_every_tariff_on_its_rate()
    {
        var (host, tl, pl, changes) = Linked("Plein:14:0:0:0:" + red + ";Boisson:3:2:2:0:" + red, "20;5.5;10");
        using var _ = host;
        host.Type(pl.rows[0].ifname, "Plein tarif");

        host.Click(tl.rows[1].deletebutton);
        Assert.Equal("20;10", tl.saves);
        Assert.Empty(changes);
        Assert.Equal("10", pl.rows[1].ddtva.SelectedItem);
        // Boisson pointed at position 2. With position 1 gone, its rate 10 moves down to 1 and the
        // stored position must follow, or the tariff would name a missing rate.
        Assert.Equal("Plein tarif:14:0:0:0:" + red + ";Boisson:3:2:1:0:" + red, pl.getuis());

        // The rate a tariff names cannot go.
        host.Click(tl.rows[1].deletebutton);
        Assert.Equal(tvaslist.refusedinuse, tl.message.Text);
        Assert.True(tl.message.IsVisible);
        Assert.Equal("20;10", tl.saves);
        Assert.Equal(2, tl.rows.Count);

        // Moving Boisson to the first rate frees position 1, so the same delete now succeeds and
        // the refusal message disappears.
        pl.rows[1].ddtva.SelectedIndex = 0;
        host.Click(tl.rows[1].deletebutton);
        Assert.Equal("20", tl.saves);
        Assert.False(tl.message.IsVisible);
        Assert.Equal("Plein tarif:14:0:0:0:" + red + ";Boisson:3:2:0:0:" + red, pl.getuis());
    }

    [AvaloniaFact]
    public void Without_a_tariff_editor_a_delete_only_removes_the_rate()
    {
        using var host = new EditorHost();
        var tl = new tvaslist();
        host.Add(tl, tl.view);
        tl.publishtvas("20;5.5;10");
        tl.delete(1);
        Assert.Equal("20;10", tl.saves);
        // Only positions 0 and 1 remain after the first delete, so 2 is out of range and changes
        // nothing.
        tl.delete(2);
        Assert.Equal("20;10", tl.saves);
    }

    [AvaloniaFact]
    public void Rates_of_a_show_with_paid_reservations_are_read_only()
    {
        using var host = new EditorHost();
        var tl = new tvaslist { candelete = false };
        host.Add(tl, tl.view);
        tl.publishtvas("20;5.5");
        Assert.All(tl.rows, r => Assert.True(r.ifatva.IsReadOnly));
        Assert.All(tl.rows, r => Assert.False(r.deletebutton.IsVisible));
        host.Type(tl.rows[0].ifatva, "7");
        host.PressEnter();
        Assert.Equal("20;5.5", tl.saves);
        // Switching candelete back must update the rows already on screen, without another
        // publishtvas.
        tl.candelete = true;
        Assert.All(tl.rows, r => Assert.True(r.deletebutton.IsVisible && !r.ifatva.IsReadOnly));
    }
}

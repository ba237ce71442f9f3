/*
 * Checks the tariff list editor by publishing a stored list into it, acting on its rows through a
 * headless host and comparing two results: saves, the list as last stored, and getuis, the list
 * collected from the rows. Entries are separated by semicolons and read name:price:type index:VAT
 * index:capacity:colour, the VAT index pointing into the separate list of rates. Entries with too
 * few fields get no row but keep their place in saves, so row numbers and entry numbers can
 * differ. Typing alone leaves saves as it was; adding a row or a permitted deletion brings it up
 * to date.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.LogicalTree;
using Avalonia.Media;
using Kestrivalon.Admin.Shows;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.Admin.Shows;

public sealed class TariffListTests
{
    /// <summary>
    /// Hex FF808080, the colour of an entry that has no colour field.
    /// </summary>
    private const string grey = "4286611584";
    /// <summary>
    /// Hex FF0000FF: alpha is the high byte and red the low one.
    /// </summary>
    private const string opaquered = "4278190335";

    /// <summary>
    /// A missing colour field gives grey, while one that is 0 or unreadable gives opaque black,
    /// 4278190080. Unreadable indexes become 0, and a decimal comma in a price is collected as a
    /// point.
    /// </summary>
    public static TheoryData<string, string, string, int> RoundTrips => new()
    {
        // list, VAT list, collected, rows
        { "", "20", "", 0 },
        { "Plein:14.5:0:0:0:" + opaquered, "20", "Plein:14.5:0:0:0:" + opaquered, 1 },
        { "Réduit:10:1:1:0", "20;5.5", "Réduit:10:1:1:0:" + grey, 1 },
        { "Invitation:0:0:0:0:0", "20", "Invitation:0:0:0:0:4278190080", 1 },
        { "Verre:1,5:2:0:3:" + opaquered, "20", "Verre:1.5:2:0:3:" + opaquered, 1 },
        // Red at alpha 0 and blue at half alpha are stored opaque.
        { "A:1:0:0:0:255;B:2:0:0:0:2164195328", "20", "A:1:0:0:0:" + opaquered + ";B:2:0:0:0:4294901760", 2 },
        { "court:1:2;Plein:14:0:0:0:" + opaquered, "20", "Plein:14:0:0:0:" + opaquered, 1 },
        { "N:3:x:y:0:z", "20", "N:3:0:0:0:4278190080", 1 },
        // Indexes the dropdowns do not offer are written back as they were read.
        { "Loin:8:5:3:0:" + opaquered, "20", "Loin:8:5:3:0:" + opaquered, 1 },
        { "Sans taux:8:0:0:0", "", "Sans taux:8:0:0:0:" + grey, 1 },
    };

    /// <summary>
    /// Publishing must leave saves exactly as given, even where the collected list differs.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(RoundTrips))]
    public void A_tariff_list_comes_back_from_its_rows(string list, string tva, string collected, int rows)
    {
        using var host = new EditorHost();
        var pl = new priceslist();
        host.Add(pl, pl.view);
        pl.publishprices(list, tva);
        host.app.Frame();
        Assert.Equal(rows, pl.itemsparent.Children.Count);
        // The height counts entries, not rows: the list starting with "court:1:2" has two entries
        // and one row, yet is 80 high.
        Assert.Equal(40 * ListLength(list), pl.contentrc.Height);
        Assert.Equal(collected, pl.getuis());
        Assert.Equal(list, pl.saves);
    }

    [AvaloniaFact]
    public void Rows_show_their_fields_the_rates_to_choose_and_the_swatch()
    {
        using var host = new EditorHost();
        var pl = new priceslist { candelete = false };
        host.Add(pl, pl.view);
        // Type 1 is "Repas" and VAT index 2 picks the third rate, 10. The second entry's VAT index
        // 9 lies beyond the three rates, so its dropdown must show no choice.
        pl.publishprices("Plein:14.5:1:2:7:" + opaquered + ";Réduit:10:0:9:0", "20;5.5;10");
        host.app.Frame();
        var (plein, reduit) = (pl.rows[0], pl.rows[1]);
        Assert.Equal(("Plein", "14,5", "7"), (plein.ifname.Text, plein.ifprice.Text, plein.ifcapacity.Text));
        Assert.Equal("Repas", plein.ddtype.SelectedItem);
        Assert.Equal(["20", "5,5", "10"], plein.ddtva.Items.Cast<string>());
        Assert.Equal("10", plein.ddtva.SelectedItem);
        Assert.Equal(Color.FromArgb(255, 255, 0, 0), ((ISolidColorBrush)plein.swatch.Background!).Color);
        Assert.Equal(Color.FromArgb(255, 128, 128, 128), ((ISolidColorBrush)reduit.swatch.Background!).Color);
        Assert.Equal(-1, reduit.ddtva.SelectedIndex);
        Assert.False(plein.deletebutton.IsVisible);
        Assert.True(Kestrivalon.Core.Shell.DecimalInputNormalizer.Has(plein.ifprice));
        host.app.Capture("priceslist");
    }

    /// <summary>
    /// Half intensity rounds up, 0.5 × 255 = 127.5 giving 128. Components outside 0 to 1 are
    /// clamped, NaN counts as 0, and the alpha given is ignored in favour of 255.
    /// </summary>
    [Fact]
    public void Colours_are_packed_red_low_and_always_opaque()
    {
        foreach (var (colour, field) in new (RgbaColour, uint)[]
                 {
                     (new(1, 0, 0, 1), 4278190335),
                     (new(0.5f, 0.5f, 0.5f, 1), 4286611584),
                     (new(0, 0, 0, 0), 4278190080),
                     (new(-0.2f, 1.7f, float.NaN, 0.3f), 0xFF00FF00),
                 })
            Assert.Equal(field, priceitemref.ColourField(colour));

        Assert.Equal(new RgbaColour(1, 0, 0, 1), priceitemref.ColourFromField("4278190335"));
        // 2164195328 is hex 80FF0000, blue at alpha 128. Reading keeps that alpha; only writing
        // makes the colour opaque.
        Assert.Equal(new RgbaColour(0, 0, 1, 128 / 255f), priceitemref.ColourFromField("2164195328"));
        Assert.Equal(new RgbaColour(0, 0, 0, 0), priceitemref.ColourFromField("-1"));
        // 4294967296 is one more than 32 bits can hold, so it reads as all zeros, as a negative
        // number does.
        Assert.Equal(new RgbaColour(0, 0, 0, 0), priceitemref.ColourFromField("4294967296"));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)128), priceitemref.ColourBytes(priceitemref.ColourFromField("2164195328")));
    }

    [AvaloniaFact]
    public void A_new_tariff_is_an_empty_grey_row_and_the_only_one_deleted_leaves_nothing()
    {
        using var host = new EditorHost();
        var pl = new priceslist();
        host.Add(pl, pl.view);
        pl.publishprices("", "20");
        host.Click(pl.addbutton);
        // The stored entry has no colour field yet; grey appears only when the list is collected
        // from the row.
        Assert.Equal(":0:0:0:0", pl.saves);
        Assert.Equal(":0:0:0:0:" + grey, pl.getuis());
        host.Click(pl.rows[0].deletebutton);
        Assert.Equal("", pl.saves);
        Assert.Equal("", pl.getuis());
        Assert.Empty(pl.itemsparent.Children);
    }

    [AvaloniaFact]
    public void Typed_tariffs_survive_adding_and_deleting_rows()
    {
        using var host = new EditorHost();
        var pl = new priceslist();
        host.Add(pl, pl.view);
        // The second entry is damaged and gets no row, so rows 0, 1 and 2 stand for entries 0, 2
        // and 3.
        pl.publishprices("Plein:14:0:0:0:" + opaquered + ";abimé:1;Réduit:10:0:0:0:" + opaquered + ";Enfant:6:0:0:0:" + opaquered, "20;5.5");
        host.Type(pl.rows[0].ifname, "Plein tarif");
        host.Type(pl.rows[1].ifprice, "9,5");
        pl.rows[1].ddtva.SelectedIndex = 1;

        host.Click(pl.addbutton);
        // Adding first collects what was typed, then appends the new entry. Without that order the
        // new name, the price 9.5 and the VAT index 1 would be lost.
        Assert.Equal("Plein tarif:14:0:0:0:" + opaquered + ";abimé:1;Réduit:9.5:0:1:0:" + opaquered + ";Enfant:6:0:0:0:" + opaquered + ";:0:0:0:0", pl.saves);
        host.Type(pl.rows[3].ifname, "Groupe");

        // The damaged entry kept its place: the row of "Enfant" still deletes "Enfant".
        host.Click(pl.rows[2].deletebutton);
        Assert.Equal("Plein tarif:14:0:0:0:" + opaquered + ";Réduit:9.5:0:1:0:" + opaquered + ";Groupe:0:0:0:0:" + grey,
            pl.getuis());
        // A position with no row must change nothing.
        pl.delete(9);
        Assert.Equal(3, pl.rows.Count);
    }

    [AvaloniaFact]
    public void A_tariff_that_a_reservation_uses_or_precedes_is_not_deleted()
    {
        using var host = new EditorHost();
        var pl = new priceslist();
        host.Add(pl, pl.view);
        var reserves = new List<vcloud.v_reserve>
        {
            new() { showid = 7, types = "1;1;x" },
            new() { showid = 7, types = "" },
            new() { showid = 8, types = "0;3" },
        };
        // Reservations name tariffs by their position in the list. Of "1;1;x" only a single 1
        // remains, the empty text adds nothing, and show 8's reservation is left out.
        Assert.Equal([1], priceslist.TariffsUsedBy(reserves, 7));
        pl.SetTariffsInUse(priceslist.TariffsUsedBy(reserves, 7));
        const string list = "Plein:14:0:0:0:4278190335;Réduit:10:0:0:0:4278190335;Enfant:6:0:0:0:4278190335";
        pl.publishprices(list, "20");
        host.Type(pl.rows[0].ifname, "Plein tarif");

        // Tariff 1 is used itself. Tariff 0 is not, but removing it would move tariff 1 to
        // position 0 and make the stored reservations point at "Enfant" instead.
        foreach (var (pos, refusal) in new[] { (1, priceslist.refusedinuse), (0, priceslist.refusedlaterinuse) })
        {
            host.Click(pl.rows[pos].deletebutton);
            Assert.Equal(refusal, pl.message.Text);
            Assert.True(pl.message.IsVisible);
            // A refusal stores nothing, yet the name typed earlier must still stand in its row.
            Assert.Equal(list, pl.saves);
            Assert.Equal("Plein tarif", pl.rows[0].ifname.Text);
            Assert.Equal(3, pl.rows.Count);
        }

        // Position 2 comes after the last used tariff, so deleting it shifts none in use, and
        // success also clears the refusal message.
        host.Click(pl.rows[2].deletebutton);
        Assert.False(pl.message.IsVisible);
        Assert.Equal("Plein tarif:14:0:0:0:4278190335;Réduit:10:0:0:0:4278190335", pl.getuis());
        // A tariff added in this edit is after every used one and may go again.
        host.Click(pl.addbutton);
        host.Click(pl.rows[2].deletebutton);
        Assert.Equal(2, pl.rows.Count);
    }

    [AvaloniaFact]
    public void The_swatch_opens_the_picker_and_only_its_ok_changes_the_colour()
    {
        using var host = new EditorHost();
        var pl = new priceslist();
        host.Add(pl, pl.view);
        pl.publishprices("Plein:14:0:0:0:2164195328", "20");
        var row = pl.rows[0];

        host.Click(row.color);
        Assert.True(row.picker!.IsOpen);
        var picker = row.colorview!;
        Assert.Equal(Color.FromArgb(128, 0, 0, 255), picker.Color);
        Assert.True(picker.IsColorSpectrumVisible);
        Assert.False(picker.IsColorPaletteVisible);
        host.app.Frame();
        host.app.Capture("priceslist-colour");
        picker.Color = Color.FromArgb(255, 0, 255, 0);
        // Still opaque blue, hex FFFF0000: a colour picked but not confirmed must not reach the
        // list.
        Assert.Equal("Plein:14:0:0:0:4294901760", pl.getuis());
        host.Click(Named<Button>(picker, "colorcancel"));
        Assert.False(row.picker.IsOpen);
        Assert.Equal("Plein:14:0:0:0:4294901760", pl.getuis());

        host.Click(row.color);
        // Reopening starts from the row's colour, not from the green that was cancelled.
        Assert.Equal(Color.FromArgb(128, 0, 0, 255), picker.Color);
        picker.Color = Color.FromArgb(64, 0, 255, 0);
        host.Click(Named<Button>(picker, "colorok"));
        Assert.False(row.picker.IsOpen);
        // The row keeps the chosen alpha of 64, although the collected field is opaque green, hex
        // FF00FF00.
        Assert.Equal(64 / 255f, row.colour.a);
        Assert.Equal("Plein:14:0:0:0:4278255360", pl.getuis());
    }

    /// <summary>
    /// Searches from the parent of the given control, because the picker's buttons sit beside it,
    /// not inside it. Fails unless exactly one control has the name.
    /// </summary>
    private static T Named<T>(Control near, string name) where T : Control =>
        ((Control)near.Parent!).GetLogicalDescendants().OfType<T>().Single(c => c.Name == name);

    /// <summary>
    /// Splitting an empty text still yields one piece, hence the separate case for 0.
    /// </summary>
    private static int ListLength(string list) => list.Length == 0 ? 0 : list.Split(';').Length;
}

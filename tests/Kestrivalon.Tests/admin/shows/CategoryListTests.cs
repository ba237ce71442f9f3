/*
 * Tests catandcapslist, the editor that turns a text such as "Place:120;Repas:40" into rows of
 * name and capacity and back. publish builds the rows, saves holds the list as last published or
 * changed by adding and deleting, and getuis collects what the fields show now.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.Admin.Shows;

namespace Kestrivalon.Tests.Admin.Shows;

public sealed class CategoryListTests
{
    [AvaloniaFact]
    public void A_category_list_comes_back_from_its_rows()
    {
        using var host = new EditorHost();
        var cl = new catandcapslist();
        host.Add(cl, cl.view);
        // Each case gives the list, the text collected from the fields and the number of rows. An
        // entry without a colon gets no row, and a third part is left out of the collected text.
        foreach (var (list, collected, rows) in new (string, string, int)[]
                 {
                     ("", "", 0),
                     ("Place:120;Repas:40;Boisson:200", "Place:120;Repas:40;Boisson:200", 3),
                     ("Place:120:ancien", "Place:120", 1),
                     ("seul;Place:5", "Place:5", 1),
                     (":0", ":0", 1),
                 })
        {
            cl.publish(list);
            Assert.Equal(list, cl.saves);
            Assert.Equal(rows, cl.itemsparent.Children.Count);
            // The height counts 40 per entry, even one without a row: "seul;Place:5" gives 80 for
            // a single row. Splitting an empty string still yields one part, hence the separate
            // case for 0.
            Assert.Equal(40 * (list.Length == 0 ? 0 : list.Split(';').Length), cl.contentrc.Height);
            Assert.Equal(collected, cl.getuis());
        }
    }

    [AvaloniaFact]
    public void No_text_at_all_keeps_the_rows_and_the_empty_text_clears_them()
    {
        using var host = new EditorHost();
        var cl = new catandcapslist();
        host.Add(cl, cl.view);
        cl.publish("Place:80");
        host.Type(cl.rows[0].ifcapacity, "90");
        // Null means no change, so the typed 90 stays in its field while saves still holds 80.
        cl.publish(null);
        Assert.Equal("Place:80", cl.saves);
        Assert.Equal("Place:90", cl.getuis());
        cl.publish("");
        Assert.Empty(cl.rows);
        Assert.Equal("", cl.getuis());
        host.Click(cl.addbutton);
        Assert.Equal(":0", cl.saves);
    }

    [AvaloniaFact]
    public void Typed_categories_survive_adding_and_deleting_rows()
    {
        using var host = new EditorHost();
        var cl = new catandcapslist();
        host.Add(cl, cl.view);
        // "x" has no row but keeps its place in the list, so row and list positions differ from
        // there on: rows[1] is the third entry.
        cl.publish("Place:120;x;Repas:40;Boisson:200");
        host.Type(cl.rows[0].ifcapacity, "110");
        host.Type(cl.rows[1].ifname, "Dîner");

        host.Click(cl.addbutton);
        Assert.Equal("Place:110;x;Dîner:40;Boisson:200;:0", cl.saves);
        host.Type(cl.rows[3].ifname, "Balcon");
        host.Type(cl.rows[3].ifcapacity, "30");

        host.Click(cl.rows[2].deletebutton);
        Assert.Equal("Place:110;x;Dîner:40;Balcon:30", cl.saves);
        Assert.Equal("Place:110;Dîner:40;Balcon:30", cl.getuis());
        // Position 4 is past the end after the deletion, and the call must leave the rows as they
        // are.
        cl.delete(4);
        Assert.Equal(3, cl.rows.Count);
    }

    [AvaloniaFact]
    public void Separators_typed_into_a_field_do_not_reach_the_list()
    {
        using var host = new EditorHost();
        var cl = new catandcapslist();
        host.Add(cl, cl.view);
        cl.publish("Place:120");
        host.Type(cl.rows[0].ifname, "Place;VIP:");
        Assert.Equal("PlaceVIP", cl.rows[0].ifname.Text);
        // Text set some other way (a paste) is cleaned when collected.
        cl.rows[0].ifcapacity.Text = "1:2;3";
        Assert.Equal("PlaceVIP:123", cl.getuis());
    }
}

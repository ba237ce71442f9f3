using Avalonia.Controls;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Shows;

/// <summary>The capacity-category editor: one row per category of a show's (or room's) capacity list.</summary>
public sealed class catandcapslist : Behaviour
{
    private readonly List<catandcapitemref> _rows = new();

    public catandcapslist()
    {
        itemmodel = () => new catandcapitemref(this);
        var frame = new ListEditorFrame("catandcapslist", "cats", "Catégories et capacités", "Ajouter une catégorie", withmessage: false);
        itemsparent = frame.items;
        contentrc = frame.content;
        addbutton = frame.add;
        addbutton.Click += (_, _) => onadd();
        view = frame.view;
    }

    public Func<catandcapitemref> itemmodel { get; set; }

    public StackPanel itemsparent { get; }

    public Panel contentrc { get; }

    public Button addbutton { get; }

    public DockPanel view { get; }

    /// <summary>The category list as last published, added to or deleted from.</summary>
    public string saves = "";

    public IReadOnlyList<catandcapitemref> rows => _rows;

    /// <summary>
    /// Rebuilds the rows from a category list. No text at all (a record just made) leaves the
    /// rows and <see cref="saves"/> as they are; the empty text clears them.
    /// </summary>
    public void publish(string? s)
    {
        if (s is null) return;
        saves = s;
        Clear();
        var entries = ListEntries.Split(saves);
        for (var i = 0; i < entries.Count; i++)
        {
            var f = entries[i].Split(':');
            if (f.Length < 2) continue;
            var row = itemmodel();
            row.pos = i;
            row.ifname.Text = f[0];
            row.ifcapacity.Text = f[1];
            row.view.IsVisible = true;
            itemsparent.Children.Add(row.view);
            _rows.Add(row);
        }
        contentrc.Height = priceslist.rowheight * entries.Count;
    }

    /// <summary>The category list read from the rows.</summary>
    public string getuis() => ListEntries.Join(_rows.Select(r => r.Collect()));

    public void onadd()
    {
        // The rows are rebuilt from the list: what was typed into them goes into it first.
        saves = Typed();
        publish(saves.Length == 0 ? ":0" : saves + ";:0");
    }

    public void delete(int pos)
    {
        var entries = ListEntries.Split(Typed());
        if (pos < 0 || pos >= entries.Count) return;
        entries.RemoveAt(pos);
        publish(ListEntries.Join(entries));
    }

    public override void OnDrop() => Clear();

    private string Typed() => ListEntries.WithRows(saves, _rows.Select(r => (r.pos, r.Collect())));

    private void Clear()
    {
        _rows.Clear();
        itemsparent.Children.Clear();
    }
}

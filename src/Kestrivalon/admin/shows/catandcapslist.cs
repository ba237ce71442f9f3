namespace Kestrivalon.Admin.Shows;

/// <summary>The capacity-category editor: one row per category of a show's (or room's) capacity list.</summary>
public sealed class catandcapslist : ListEditor<catandcapitemref>
{
    public catandcapslist() : base("catandcapslist", "cats", "Catégories et capacités", "Ajouter une catégorie", withmessage: false)
    {
    }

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
            var row = MakeRow(i);
            row.ifname.Text = f[0];
            row.ifcapacity.Text = f[1];
            Place(row);
        }
        Fit(entries.Count);
    }

    /// <summary>The category list read from the rows.</summary>
    public string getuis() => Collected();

    public override void onadd()
    {
        // The rows are rebuilt from the list: what was typed into them goes into it first.
        saves = Typed();
        publish(saves.Length == 0 ? ":0" : saves + ";:0");
    }

    public override void delete(int pos)
    {
        var entries = ListEntries.Split(Typed());
        if (pos < 0 || pos >= entries.Count) return;
        entries.RemoveAt(pos);
        publish(ListEntries.Join(entries));
    }

    protected override catandcapitemref NewRow() => new(this);
}

using Avalonia.Controls;
using Avalonia.Layout;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Shows;

/// <summary>One capacity-category row of the category editor.</summary>
public sealed class catandcapitemref
{
    public catandcapitemref(catandcapslist cacl)
    {
        this.cacl = cacl;
        ifname = new TextBox { Name = "ifname", Width = 170, VerticalAlignment = VerticalAlignment.Center };
        ifcapacity = new TextBox { Name = "ifcapacity", Width = 80, VerticalAlignment = VerticalAlignment.Center };
        ListEntries.KeepSeparatorsOut(ifname);
        ListEntries.KeepSeparatorsOut(ifcapacity);
        deletebutton = Ui.RowButton("deletebutton", "Supprimer", ondelete, danger: true);
        view = ListRow.Fields("catrow", priceslist.rowheight, ifname, ifcapacity, deletebutton);
        view.Tag = this;
    }

    public TextBox ifname { get; }

    /// <summary>The category's count.</summary>
    public TextBox ifcapacity { get; }

    public Button deletebutton { get; }

    public catandcapslist cacl { get; }

    /// <summary>The entry's index in the list the row was built from.</summary>
    public int pos;

    public StackPanel view { get; }

    public void ondelete() => cacl.delete(pos);

    /// <summary>The row as a category entry: name and count.</summary>
    public string Collect() => ListEntries.Clean(ifname.Text) + ":" + ListEntries.Clean(ifcapacity.Text);
}

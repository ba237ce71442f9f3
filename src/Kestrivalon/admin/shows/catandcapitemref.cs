namespace Kestrivalon.Admin.Shows;

/// <summary>One capacity-category row of the category editor.</summary>
public sealed class catandcapitemref : ListEditorRow
{
    public catandcapitemref(catandcapslist cacl) : base(cacl.delete)
    {
        this.cacl = cacl;
        ifname = Field("ifname", 170);
        ifcapacity = Field("ifcapacity", 80);
        Lay("catrow", ifname, ifcapacity);
    }

    public TextBox ifname { get; }

    /// <summary>The category's count.</summary>
    public TextBox ifcapacity { get; }

    public catandcapslist cacl { get; }

    /// <summary>The row as a category entry: name and count.</summary>
    public override string Collect() => ListEntries.Clean(ifname.Text) + ":" + ListEntries.Clean(ifcapacity.Text);
}

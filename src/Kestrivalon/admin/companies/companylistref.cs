using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// One row control of the companies list: a company's texts and its three buttons. The list
/// recycles it: it shows whichever <see cref="CompanyRow"/> is put in its view's <c>DataContext</c>.
/// </summary>
public sealed class companylistref : EditableRow<CompanyRow>
{
    public companylistref(maincompagnies mc) : base("Dupliquer")
    {
        this.mc = mc;
        name = Ui.Cell("name");
        responsable = Ui.Cell("responsable");
        infos = Ui.Cell("infos", HouseStyle.muted);
        Lay("companyrow", CompaniesView.columns, maincompagnies.rowheight, name, responsable, infos);
    }

    protected override void Fill(CompanyRow r)
    {
        name.Text = r.name;
        responsable.Text = r.responsable;
        infos.Text = r.infos;
    }

    public maincompagnies mc { get; }

    public TextBlock name { get; }

    public TextBlock responsable { get; }

    public TextBlock infos { get; }

    /// <summary>The company's position in the client's companies.</summary>
    public int pos => record?.pos ?? -1;

    public override void onedit() => mc.edit(pos);

    public override void onclone() => mc.clone(pos);

    public override void ondelete() => mc.delete(pos);
}

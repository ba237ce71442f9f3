using Avalonia.Controls;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// One row control of the companies list: a company's texts and its three buttons. The list
/// recycles it: it shows whichever <see cref="CompanyRow"/> is put in its view's <c>DataContext</c>.
/// </summary>
public sealed class companylistref : RecordRow<CompanyRow>
{
    public companylistref(maincompagnies mc)
    {
        this.mc = mc;
        name = Ui.Cell("name");
        responsable = Ui.Cell("responsable");
        infos = Ui.Cell("infos", HouseStyle.muted);
        editbutton = Ui.RowButton("editbutton", "Modifier", onedit);
        clonebutton = Ui.RowButton("clonebutton", "Dupliquer", onclone);
        deletebutton = Ui.RowButton("deletebutton", "Supprimer", ondelete, danger: true);
        view = ListRow.Build("companyrow", CompaniesView.columns, maincompagnies.rowheight,
            name, responsable, infos, ListRow.Buttons(editbutton, clonebutton, deletebutton));
        Follow(view);
    }

    protected override void Fill(CompanyRow r)
    {
        name.Text = r.name;
        responsable.Text = r.responsable;
        infos.Text = r.infos;
    }

    public maincompagnies mc { get; }

    public Border view { get; }

    public TextBlock name { get; }

    public TextBlock responsable { get; }

    public TextBlock infos { get; }

    public Button editbutton { get; }

    public Button clonebutton { get; }

    public Button deletebutton { get; }

    /// <summary>The company's position in the client's companies.</summary>
    public int pos => record?.pos ?? -1;

    public void onedit() => mc.edit(pos);

    public void onclone() => mc.clone(pos);

    public void ondelete() => mc.delete(pos);
}

using System.Globalization;
using Path = Avalonia.Controls.Shapes.Path;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// Screen 11: the owner's companies, sorted by name or by person in charge; add, edit, copy and
/// delete, each change followed by a reload of the list. Back-end errors are not shown: the list
/// keeps what it showed.
/// </summary>
public sealed class maincompagnies : Behaviour
{
    public const int menuscreen = 1;
    public const double rowheight = 40;
    public const string deletequestion = "Voulez-vous vraiment supprimer ?";

    // The venue's staff read the names in French order, whatever the device's culture.
    private static readonly CompareInfo french = ScreenFormats.French.CompareInfo;

    private readonly ScreenManager? _screens;
    // The shown rows; the virtualising list realises controls for the visible ones only.
    private readonly RowSet<CompanyRow> _rows = new(r => r.id);
    private int _deleteid = -1;

    public maincompagnies(CompaniesView view, vcloud cloud, compagnieprops form, dlgbox dlg, ScreenManager? screens)
    {
        this.view = view;
        this.cloud = cloud;
        this.form = form;
        this.dlg = dlg;
        _screens = screens;
        itemmodel = () => new companylistref(this);
        view.rowslist.Rebuild(() => itemmodel().view);
        view.rowslist.ItemsSource = _rows;
        sortname = view.sortname;
        sortresponsable = view.sortresponsable;
        uparrow = view.uparrow;
        compagnieprop = form.compagnieprop;
        compagnies = view.compagnies;
        sortname.Data = uparrow;
        sortresponsable.Data = null;
        view.addbutton.Click += (_, _) => add();
        view.backbutton.Click += (_, _) => onback();
        view.sortnamebutton.Click += (_, _) => sortonname();
        view.sortresponsablebutton.Click += (_, _) => sortonresponsable();
    }

    public CompaniesView view { get; }

    public vcloud cloud;
    /// <summary>Makes one row control; the list makes them for the visible rows and reuses them.</summary>
    public Func<companylistref> itemmodel;
    public Path sortname, sortresponsable;
    public Geometry uparrow;

    /// <summary>The sort key: 0 the name, 1 the person in charge.</summary>
    public int isorton;

    /// <summary>The company form and its object.</summary>
    public compagnieprops form;
    public Control compagnieprop;

    /// <summary>The list, hidden while the form is open.</summary>
    public Control compagnies;

    public dlgbox dlg;

    /// <summary>Position in the client's companies of the company whose deletion is asked.</summary>
    public int deletepos = -1;

    /// <summary>The rows in display order (a copy).</summary>
    public IReadOnlyList<CompanyRow> rows => _rows.ToList();

    /// <summary>The row control of a row, scrolled into view so that the list realises it; null when it is not listed.</summary>
    public companylistref? ShowRow(CompanyRow row) => view.rowslist.RowOf(row)?.Tag as companylistref;

    public override void Start() => refresh();

    public override void OnDrop()
    {
        UnsubscribeLoad();
        UnsubscribeUpdate();
        UnsubscribeDelete();
        UnsubscribeForm();
        dlg.OnDlgResult -= deletedlgresult;
    }

    public void refresh()
    {
        cloud.OnSuccess += ongetcompagniessuccess;
        cloud.OnError += ongetcompagnieserror;
        if (cloud.getcompanies(login.loginowner) == -1) UnsubscribeLoad();
    }

    public void ongetcompagniessuccess(string s)
    {
        UnsubscribeLoad();
        cloud.parsecompanies(s);
        fillcompagnies();
    }

    public void ongetcompagnieserror(string s) => UnsubscribeLoad();

    /// <summary>
    /// Makes the rows from the client's companies, sorted; only the rows of companies that changed,
    /// came or went are touched, and the scroll position and the selection stay.
    /// </summary>
    public void fillcompagnies()
    {
        var list = cloud.v_companies;
        var made = new List<CompanyRow>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            made.Add(new CompanyRow(c.id, i, c.name, c.responsable, c.tel + " " + c.emailaddress + " " + c.town));
        }
        _rows.Apply(Sorted(made));
    }

    public void sortcompagnies() => _rows.Apply(Sorted(_rows));

    // Ordered by a stable sort: rows that compare equal keep the order they come in.
    private List<CompanyRow> Sorted(IEnumerable<CompanyRow> rows) => rows.OrderBy(r => r, Comparer<CompanyRow>.Create(Compare)).ToList();

    /// <summary>Two rows by the sort key's labels, in French order and ignoring case; any other key makes them equal.</summary>
    public int Compare(CompanyRow a, CompanyRow b) => isorton switch
    {
        0 => CompareTexts(a.name, b.name),
        1 => CompareTexts(a.responsable, b.responsable),
        _ => 0,
    };

    public static int CompareTexts(string? a, string? b) => french.Compare(a ?? "", b ?? "", CompareOptions.IgnoreCase);

    public void sortonname()
    {
        isorton = 0;
        sortname.Data = uparrow;
        sortresponsable.Data = null;
        sortcompagnies();
    }

    public void sortonresponsable()
    {
        isorton = 1;
        sortresponsable.Data = uparrow;
        sortname.Data = null;
        sortcompagnies();
    }

    public void add()
    {
        form.thecompagnie = new vcloud.v_company();
        form.thisiscreation = true;
        OpenForm();
    }

    public void edit(int pos)
    {
        if (!InList(pos)) return;
        form.thecompagnie = cloud.v_companies[pos];
        form.thisiscreation = false;
        OpenForm();
    }

    /// <summary>
    /// A new company from a listed one's values. The form works on a copy: a creation that fails
    /// must not leave the copy's values in the listed company's record, where a later edit of
    /// that company would send them over it.
    /// </summary>
    public void clone(int pos)
    {
        if (!InList(pos)) return;
        form.thecompagnie = CopyOf(cloud.v_companies[pos]);
        form.thisiscreation = true;
        OpenForm();
    }

    public void onpropok()
    {
        UnsubscribeForm();
        cloud.OnSuccess += onupdatecompagniesuccess;
        cloud.OnError += onupdatecompagnieerr;
        var sent = form.thisiscreation
            ? cloud.addcompany(login.loginid, form.thecompagnie, login.loginowner)
            : cloud.updatecompany(login.loginid, form.thecompagnie, login.loginowner);
        if (sent == -1)
        {
            UnsubscribeUpdate();
            Failed(cloud.lastrefusal.Length > 0 ? cloud.lastrefusal : "err");
        }
    }

    public void onpropcancel() => UnsubscribeForm();

    public void onupdatecompagniesuccess(string s)
    {
        UnsubscribeUpdate();
        refresh();
    }

    public void onupdatecompagnieerr(string s)
    {
        UnsubscribeUpdate();
        AppServices.log.LogError("onupdatecompagnieerr:" + s);
        Failed(s);
    }

    // The form comes back on what was typed (it is in the form's record) and says why.
    private void Failed(string reply)
    {
        var what = form.thisiscreation ? "l'ajout de la compagnie" : "la modification de la compagnie";
        OpenForm();
        dlg.errbox(SaveFailure.Text(what, reply));
    }

    public void delete(int pos)
    {
        if (!InList(pos)) return;
        deletepos = pos;
        _deleteid = cloud.v_companies[pos].id;
        dlg.OnDlgResult -= deletedlgresult;
        dlg.OnDlgResult += deletedlgresult;
        dlg.okcancelbox(deletequestion);
    }

    public void deletedlgresult(int result)
    {
        dlg.OnDlgResult -= deletedlgresult;
        if (result != dlgbox.confirmed) return;
        // The company asked about, even if the list moved under the question.
        var pos = InList(deletepos) && cloud.v_companies[deletepos].id == _deleteid ? deletepos : cloud.getcompanyposfromid(_deleteid);
        if (pos < 0) return;
        cloud.OnSuccess += ondeletecompagnieok;
        cloud.OnError += ondeletecompagnieerr;
        if (cloud.deletecompany(login.loginid, cloud.v_companies[pos].id, login.loginowner) == -1) UnsubscribeDelete();
    }

    public void ondeletecompagnieok(string s)
    {
        UnsubscribeDelete();
        refresh();
    }

    public void ondeletecompagnieerr(string s) => UnsubscribeDelete();

    public void onback() => _screens?.load(menuscreen);

    private void OpenForm()
    {
        // One pair of handlers whatever was pressed before.
        UnsubscribeForm();
        form.OnOk += onpropok;
        form.OnCancel += onpropcancel;
        compagnies.IsVisible = false;
        if (compagnieprop.IsVisible) form.fill();
        else compagnieprop.IsVisible = true;
    }

    private bool InList(int pos) => pos >= 0 && pos < cloud.v_companies.Count;

    private static vcloud.v_company CopyOf(vcloud.v_company c) => new()
    {
        name = c.name,
        emailaddress = c.emailaddress,
        postaladdress = c.postaladdress,
        town = c.town,
        cp = c.cp,
        responsable = c.responsable,
        tel = c.tel,
        pays = c.pays,
        infocontrat1 = c.infocontrat1,
        infocontrat2 = c.infocontrat2,
        infocontrat3 = c.infocontrat3,
        infocontrat4 = c.infocontrat4,
        infocontrat5 = c.infocontrat5,
        infocontrat6 = c.infocontrat6,
        infocontrat7 = c.infocontrat7,
    };

    private void UnsubscribeLoad()
    {
        cloud.OnSuccess -= ongetcompagniessuccess;
        cloud.OnError -= ongetcompagnieserror;
    }

    private void UnsubscribeUpdate()
    {
        cloud.OnSuccess -= onupdatecompagniesuccess;
        cloud.OnError -= onupdatecompagnieerr;
    }

    private void UnsubscribeDelete()
    {
        cloud.OnSuccess -= ondeletecompagnieok;
        cloud.OnError -= ondeletecompagnieerr;
    }

    private void UnsubscribeForm()
    {
        form.OnOk -= onpropok;
        form.OnCancel -= onpropcancel;
    }
}

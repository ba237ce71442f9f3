using System.Globalization;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Users;

/// <summary>
/// Screen 3: the staff accounts of the current owner, with add, copy, edit and delete. The list
/// and the user form alternate; every change that the back-end accepts reloads the list, whose
/// rows change only where their account did.
/// </summary>
public sealed class mainpeople : Behaviour
{
    public const int mainmenu = 1;
    public const string deletequestion = "Voulez-vous vraiment supprimer ?";
    public const string updateerrorprefix = "Erreur pendant l'ajout de l'utilisateur : ";
    public const string goneelsewheretext = "Ce compte a été supprimé sur un autre poste : la modification n'est pas enregistrée.";
    public const string conflicttext = "Ce compte a été modifié sur un autre poste pendant votre saisie :";
    public const string conflictchoicetext = "Vos valeurs restent dans la fiche : OK les enregistre, Annuler les abandonne.";

    // The fields the form writes, with their labels for a conflict (a password is never shown).
    private static readonly (string label, Func<vcloud.v_user, string> get, Action<vcloud.v_user, string> set)[] formfields =
    [
        ("prénom", u => u.firstname, (u, v) => u.firstname = v),
        ("nom", u => u.lastname, (u, v) => u.lastname = v),
        ("e-mail", u => u.email, (u, v) => u.email = v),
        ("téléphone", u => u.phone, (u, v) => u.phone = v),
        ("adresse", u => u.postaladd, (u, v) => u.postaladd = v),
        ("mot de passe", u => u.pw, (u, v) => u.pw = v),
        ("titre", u => u.titre, (u, v) => u.titre = v),
        ("nationalité", u => u.nationalite, (u, v) => u.nationalite = v),
        ("numéro de sécurité sociale", u => u.numss, (u, v) => u.numss = v),
        ("numéro congés spectacles", u => u.numcongesspectacle, (u, v) => u.numcongesspectacle = v),
        ("date de naissance", u => u.datenaissance, (u, v) => u.datenaissance = v),
        ("lieu de naissance", u => u.lieunaissance, (u, v) => u.lieunaissance = v),
        ("droits", u => u.status, (u, v) => u.status = v),
    ];

    // The account as the form opened on it (or as last read): what the user changed is what
    // differs from it, and only that is written onto the record read again before saving.
    private vcloud.v_user? _editbase;

    private readonly ScreenManager? _screens;
    private bool _pleasepublish;

    // The record sent by the last OK of the form, until the back-end has answered.
    private vcloud.v_user? _sent;

    /// <summary>True from OK until the back-end's answer to the save (its read before the write included) is handled.</summary>
    public bool saving => _sent is not null;
    private bool _sentnew;

    public mainpeople(MainPeopleView view, userprops props, dlgbox dlg, vcloud cloud, ScreenManager? screens)
    {
        this.view = view;
        this.props = props;
        this.dlg = dlg;
        this.cloud = cloud;
        _screens = screens;
        _rows = new RowSet<UserRow>(r => r.id);
        view.rowslist.Rebuild(() => MakeRow().view);
        view.rowslist.ItemsSource = _rows;
        sortfirstname = view.sortfirstname;
        sortlastname = view.sortlastname;
        users = view.users;
        userprop = props.userprop;
        uparrow = Arrow(up: true);
        downarrow = Arrow(up: false);
        view.backbutton.Click += (_, _) => onback();
        view.refreshbutton.Click += (_, _) => refresh();
        view.addbutton.Click += (_, _) => add();
        view.sortfirstnamebutton.Click += (_, _) => sortonfirstname();
        view.sortlastnamebutton.Click += (_, _) => sortonlastname();
    }

    public MainPeopleView view { get; }

    public vcloud cloud;

    /// <summary>Makes one row control; the list makes them for the visible rows and reuses them.</summary>
    public Func<userlistref> itemmodel = static () => new userlistref();

    public Image sortfirstname, sortlastname;
    public IImage uparrow, downarrow;

    /// <summary>Sort key: 0 first name, 1 last name.</summary>
    public int isorton;

    /// <summary>The form's panel and its controller.</summary>
    public Control userprop;

    public userprops props;

    /// <summary>The list's panel.</summary>
    public Control users;

    public dlgbox dlg;

    /// <summary>Position in the users list of the account whose deletion is being confirmed.</summary>
    public int deletepos = -1;

    /// <summary>The rows in their shown order (a copy).</summary>
    public IReadOnlyList<UserRow> rows => _rows.ToList();

    // The shown rows; the virtualising list realises controls for the visible ones only.
    private readonly RowSet<UserRow> _rows;

    // The users reply being read on the thread pool; shown on a later frame in one step.
    private Task<List<vcloud.v_user>>? _parsing;

    /// <summary>A users reply has come and is not shown yet.</summary>
    public bool loading => _parsing is not null;

    /// <summary>The row control of a row, scrolled into view so that the list realises it; null when it is not listed.</summary>
    public userlistref? ShowRow(UserRow row) => view.rowslist.RowOf(row)?.Tag as userlistref;

    public override void Start()
    {
        ShowSort();
        refresh();
    }

    public override void Update()
    {
        if (_parsing is { IsCompleted: true } parsing)
        {
            _parsing = null;
            if (parsing.IsCompletedSuccessfully)
            {
                cloud.v_users = parsing.Result;
                _pleasepublish = true;
            }
            else
            {
                AppServices.log.LogError("users: unreadable answer " + parsing.Exception?.GetBaseException().Message);
            }
        }
        if (!_pleasepublish) return;
        _pleasepublish = false;
        publish();
    }

    public override void OnDrop()
    {
        if (cloud is null) return;
        cloud.OnSuccess -= ongetusers;
        cloud.OnError -= ongetuserserr;
        cloud.OnSuccess -= onupdateusersuccess;
        cloud.OnError -= onupdateusererr;
        cloud.OnSuccess -= ondeleteusersuccess;
        cloud.OnError -= ondeleteusererr;
        dlg.OnDlgResult -= deletedlgresult;
    }

    /// <summary>Loads the list from the back-end; the rows follow on a later frame.</summary>
    public void refresh()
    {
        cloud.OnSuccess += ongetusers;
        cloud.OnError += ongetuserserr;
        if (cloud.getusers(login.loginowner) == -1)
        {
            cloud.OnSuccess -= ongetusers;
            cloud.OnError -= ongetuserserr;
        }
    }

    /// <summary>
    /// Makes the rows from the client's users list, sorted; only the rows of accounts that changed,
    /// came or went are touched, and the scroll position and the selection stay.
    /// </summary>
    public void publish()
    {
        var list = cloud.v_users;
        var made = new List<UserRow>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var u = list[i];
            made.Add(new UserRow(u.id, i, u.firstname, u.lastname, u.email + " " + u.phone + " " + u.status));
        }
        _rows.Apply(Sorted(made));
    }

    /// <summary>Orders the rows by the sort key, ignoring case in the current culture; each keeps its position.</summary>
    public void sort() => _rows.Apply(Sorted(_rows));

    private List<UserRow> Sorted(IEnumerable<UserRow> made)
    {
        var culture = CultureInfo.CurrentCulture;
        var key = isorton == 1 ? (Func<UserRow, string>)(r => r.lastname ?? "") : r => r.firstname ?? "";
        return made.OrderBy(key, Comparer<string>.Create((a, b) => culture.CompareInfo.Compare(a, b, CompareOptions.IgnoreCase))).ToList();
    }

    private userlistref MakeRow()
    {
        var row = itemmodel();
        row.mp = this;
        return row;
    }

    public void sortonfirstname()
    {
        isorton = 0;
        ShowSort();
        sort();
    }

    public void sortonlastname()
    {
        isorton = 1;
        ShowSort();
        sort();
    }

    /// <summary>A new account, with a password made for it.</summary>
    public void add()
    {
        var u = new vcloud.v_user();
        u.pw = vcloud.CryptString(u.pw);
        Open(u, creation: true);
    }

    /// <summary>The cached account itself: the form changes it in place on OK.</summary>
    public void edit(int pos)
    {
        if (!Valid(pos)) return;
        _editbase = Copy(cloud.v_users[pos]);
        Open(cloud.v_users[pos], creation: false);
    }

    /// <summary>A new account copied from the one at <paramref name="pos"/>, with a password of its own.</summary>
    public void clone(int pos)
    {
        if (!Valid(pos)) return;
        var copy = Copy(cloud.v_users[pos]);
        // A fresh record draws its password from the secure source.
        copy.pw = vcloud.CryptString(new vcloud.v_user().pw);
        Open(copy, creation: true);
    }

    public void delete(int pos)
    {
        if (!Valid(pos)) return;
        deletepos = pos;
        dlg.OnDlgResult += deletedlgresult;
        dlg.okcancelbox(deletequestion);
    }

    public void onback() => _screens?.load(mainmenu);

    public void deletedlgresult(int r)
    {
        dlg.OnDlgResult -= deletedlgresult;
        if (r != dlgbox.confirmed || !Valid(deletepos)) return;
        cloud.OnSuccess += ondeleteusersuccess;
        cloud.OnError += ondeleteusererr;
        if (cloud.deleteuser(login.loginid, cloud.v_users[deletepos].id) == -1)
        {
            cloud.OnSuccess -= ondeleteusersuccess;
            cloud.OnError -= ondeleteusererr;
        }
    }

    public void onpropok()
    {
        props.OnOk -= onpropok;
        props.OnCancel -= onpropcancel;
        _sent = props.theuser;
        _sentnew = props.thisiscreation;
        if (_sentnew) Write(_sent);
        else SendEdit(_sent);
    }

    // Another device may have written since the form opened: the account is read again and the
    // changes typed here go onto it. A field changed on both sides is shown, the form kept.
    private void SendEdit(vcloud.v_user typed)
    {
        var original = _editbase ?? Copy(typed);
        cloud.ReadBack(() => cloud.getusers(login.loginowner), (ok, payload) =>
        {
            if (!ok)
            {
                Failed(SaveFailure.Line(updateerrorprefix, payload));
                return;
            }
            var fresh = vcloud.readusers(payload).FirstOrDefault(u => u.id == typed.id);
            if (fresh is null)
            {
                _sent = null;
                dlg.errbox(goneelsewheretext);
                refresh();
                return;
            }
            var merged = Copy(fresh);
            var conflicts = new List<string>();
            foreach (var (label, get, set) in formfields)
            {
                var (o, e, f) = (get(original), get(typed), get(fresh));
                if (e == o) continue;
                set(merged, e);
                if (f != o && f != e)
                    conflicts.Add(label == "mot de passe" ? "- mot de passe" : "- " + label + " : « " + f + " » (votre saisie : « " + e + " »)");
            }
            // The next OK is measured against what is stored now: it then writes the typed values.
            _editbase = fresh;
            if (conflicts.Count > 0)
            {
                Failed(conflicttext + "\n" + string.Join("\n", conflicts) + "\n" + conflictchoicetext);
                return;
            }
            Write(merged);
        }, () => Failed(SaveFailure.Line(updateerrorprefix, "err")));
    }

    private void Write(vcloud.v_user u)
    {
        _sent = u;
        cloud.OnSuccess += onupdateusersuccess;
        cloud.OnError += onupdateusererr;
        var r = _sentnew ? cloud.adduser(login.loginid, u, login.loginowner) : cloud.updateuser(login.loginid, u);
        if (r == -1)
        {
            cloud.OnSuccess -= onupdateusersuccess;
            cloud.OnError -= onupdateusererr;
            if (cloud.lastrefusal.Length > 0) dlg.errbox(updateerrorprefix + cloud.lastrefusal);
            Reopen();
        }
    }

    public void onpropcancel()
    {
        props.OnOk -= onpropok;
        props.OnCancel -= onpropcancel;
    }

    private void Open(vcloud.v_user u, bool creation)
    {
        props.theuser = u;
        props.thisiscreation = creation;
        props.OnOk += onpropok;
        props.OnCancel += onpropcancel;
        props.show();
    }

    // The form comes back on the record it saved, with everything typed: a new account exists
    // nowhere else, and an existing one is the cached record the form changed.
    private void Reopen()
    {
        var u = _sent;
        var creation = _sentnew;
        _sent = null;
        if (u is not null) Open(u, creation);
    }

    private void Failed(string line)
    {
        dlg.errbox(line);
        Reopen();
    }

    private void ongetusers(string s)
    {
        cloud.OnSuccess -= ongetusers;
        cloud.OnError -= ongetuserserr;
        _parsing = Task.Run(() => vcloud.readusers(s));
    }

    private void ongetuserserr(string s)
    {
        cloud.OnSuccess -= ongetusers;
        cloud.OnError -= ongetuserserr;
    }

    private void onupdateusersuccess(string s)
    {
        cloud.OnSuccess -= onupdateusersuccess;
        cloud.OnError -= onupdateusererr;
        _sent = null;
        refresh();
    }

    private void onupdateusererr(string s)
    {
        cloud.OnSuccess -= onupdateusersuccess;
        cloud.OnError -= onupdateusererr;
        if (cloud.replylost && _sent is { } sent)
        {
            // The save may be stored: read the users again before saying it failed or adding twice.
            var known = cloud.v_users.Select(u => u.id).ToHashSet();
            var creation = _sentnew;
            cloud.ReadBack(() => cloud.getusers(login.loginowner), (ok, payload) =>
            {
                var stored = ok && vcloud.readusers(payload).Any(u =>
                    (creation ? !known.Contains(u.id) : u.id == sent.id)
                    && u.firstname == sent.firstname && u.lastname == sent.lastname && u.email == sent.email
                    && u.phone == sent.phone && u.status == sent.status);
                if (stored) onupdateusersuccess("");
                else Failed(SaveFailure.Lost(updateerrorprefix, readback: ok));
            }, () => Failed(SaveFailure.Lost(updateerrorprefix, readback: false)));
            return;
        }
        Failed(SaveFailure.Line(updateerrorprefix, s));
    }

    private void ondeleteusersuccess(string s)
    {
        cloud.OnSuccess -= ondeleteusersuccess;
        cloud.OnError -= ondeleteusererr;
        refresh();
    }

    private void ondeleteusererr(string s)
    {
        cloud.OnSuccess -= ondeleteusersuccess;
        cloud.OnError -= ondeleteusererr;
    }

    private bool Valid(int pos) => pos >= 0 && pos < cloud.v_users.Count;

    private void ShowSort()
    {
        sortfirstname.Source = isorton == 0 ? uparrow : null;
        sortlastname.Source = isorton == 1 ? uparrow : null;
    }

    /// <summary>Every field of the account, as a new record.</summary>
    internal static vcloud.v_user Copy(vcloud.v_user u) => new(u.pw)
    {
        id = u.id,
        firstname = u.firstname,
        lastname = u.lastname,
        login = u.login,
        email = u.email,
        creationdate = u.creationdate,
        lastlogindate = u.lastlogindate,
        status = u.status,
        companies = u.companies,
        owners = u.owners,
        rooms = u.rooms,
        eoudate = u.eoudate,
        phone = u.phone,
        postaladd = u.postaladd,
        titre = u.titre,
        nationalite = u.nationalite,
        numss = u.numss,
        numcongesspectacle = u.numcongesspectacle,
        datenaissance = u.datenaissance,
        lieunaissance = u.lieunaissance,
        fdc = u.fdc,
    };

    private static DrawingImage Arrow(bool up) => new()
    {
        Drawing = new GeometryDrawing
        {
            Brush = Tokens.Mark,
            Geometry = StreamGeometry.Parse(up ? "M0,10 L5,0 L10,10 Z" : "M0,0 L10,0 L5,10 Z"),
        },
    };
}

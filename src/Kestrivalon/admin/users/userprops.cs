using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Core.Signin;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Admin.Users;

/// <summary>
/// The user form: edits one account in place and raises <see cref="OnOk"/> or
/// <see cref="OnCancel"/> when it closes; the host sends the record. A password shows only while
/// it is new (generated for a new account, or typed): the stored one of an existing account is
/// never shown, and an empty field keeps it.
/// </summary>
public sealed class userprops : Behaviour
{
    public delegate void _OnOk();

    public delegate void _OnCancel();

    public const string smserrorprefix = "Erreur lors de l'envoi d'un sms ";
    public const string smsposted = "SMS posté";
    public const string smsfailed = "Echec";
    public const string badbirthdate = "La date de naissance n'est pas lisible : écrivez-la jj/mm/aaaa.";

    public userprops(UserPropsView view, vcloud cloud, dlgbox dlg)
    {
        this.view = view;
        this.cloud = cloud;
        this.dlg = dlg;
        userprop = view;
        firstname = view.firstname;
        lastname = view.lastname;
        email = view.email;
        phone = view.phone;
        postaladdr = view.postaladdr;
        pw = view.pw;
        titre = view.titre;
        nationalite = view.nationalite;
        numss = view.numss;
        numcongespectacle = view.numcongespectacle;
        datenaissance = view.datenaissance;
        lieunaissance = view.lieunaissance;
        status = view.status;
        okbutton = view.okbutton;
        sendinvitationsmsbutton = view.sendinvitationsmsbutton;
        propsobj = view.propsobj;
        cs = view.ScaleCanvas();
        okbutton.Click += (_, _) => onok();
        view.cancelbutton.Click += (_, _) => oncancel();
        sendinvitationsmsbutton.Click += (_, _) => sendsmsinvitation();
    }

    /// <summary>
    /// The form of a screen, over its view and outside its zoom (under the zoom buttons, the wait
    /// panel and the dialog), its canvas zoomed with the screen's.
    /// </summary>
    public static userprops Attach(Screen screen, dlgbox dlg, Control users)
    {
        var p = screen.Add(new userprops(new UserPropsView(), screen.cloud, dlg) { users = users });
        ScreenOverlay.Of(screen).AddBelow(p.view);
        p.tz = thezoom.Attach(screen, p.cs);
        return p;
    }

    public UserPropsView view { get; }

    /// <summary>The account being edited: the form writes into it on OK.</summary>
    public vcloud.v_user theuser = new();

    /// <summary>True for a new account (added or copied).</summary>
    public bool thisiscreation;

    public Button okbutton;
    public Control propsobj;
    public dlgbox dlg;
    public Button sendinvitationsmsbutton;
    public ScaledCanvas cs;
    public thezoom? tz;

    public event _OnOk? OnOk;
    public event _OnCancel? OnCancel;

    /// <summary>The form's panel.</summary>
    public Control userprop;

    /// <summary>The list's panel, shown again when the form closes.</summary>
    public Control? users;

    public vcloud cloud;

    public TextBox firstname, lastname, email, phone, postaladdr, pw, titre, nationalite, numss, numcongespectacle,
        datenaissance, lieunaissance;

    public status status;

    public bool isshown => userprop.IsVisible;

    /// <summary>The invitation: the login and the new password, as typed.</summary>
    public static string invitationtext(string firstname, string email, string pw) =>
        "Bonjour " + firstname + "\nMerci de ne pas répondre à ce message.\nVoici vos informations de connexion à Kestrivalon\nIdentifiant:\n"
        + email + "\nMot de passe:\n" + pw;

    /// <summary>Shows the form on <see cref="theuser"/> in place of the list.</summary>
    public void show()
    {
        var u = theuser;
        firstname.Text = u.firstname;
        lastname.Text = u.lastname;
        email.Text = u.email;
        phone.Text = u.phone;
        postaladdr.Text = u.postaladd;
        titre.Text = u.titre;
        nationalite.Text = u.nationalite;
        numss.Text = u.numss;
        numcongespectacle.Text = u.numcongesspectacle;
        datenaissance.Text = u.datenaissance;
        lieunaissance.Text = u.lieunaissance;
        // Only a password made for this new account is shown; a stored one never is.
        var plain = "";
        pw.Text = thisiscreation && vcloud.DecryptString(u.pw, ref plain) ? plain : "";
        view.pwhint.IsVisible = !thisiscreation;
        view.title.Text = thisiscreation ? "Nouvel utilisateur" : "Modifier l'utilisateur";
        status.refresh(u.status);
        if (users is not null) users.IsVisible = false;
        userprop.IsVisible = true;
        Refresh();
    }

    public override void Update()
    {
        if (!isshown) return;

        if (smssender.TakeError() is { } smserror) dlg.errbox(smserrorprefix + smserror);

        if (tz is not null)
        {
            var extent = tz.getcanvasxetents(cs);
            if (extent != cs.referenceresolution) cs.referenceresolution = extent;
        }

        utility.managetab(propsobj);
        Refresh();
    }

    /// <summary>OK may be pressed once both names (and, for a new account, a password) are there.</summary>
    public bool formvalid() =>
        Has(firstname) && Has(lastname) && (!thisiscreation || Has(pw));

    /// <summary>An invitation needs a phone number, a login that looks like an address and a new password.</summary>
    public bool caninvite()
    {
        var mail = email.Text ?? "";
        return (phone.Text ?? "").Length >= 10 && mail.IndexOf('@') > 0 && Has(pw);
    }

    public void onok()
    {
        if (!isshown || !formvalid()) return;
        // What the back-end could not take is said now, while the typed values are still here.
        var problem = InputProblem(Fields()) ?? BirthDateProblem();
        if (problem is not null)
        {
            dlg.errbox(problem);
            return;
        }
        var u = theuser;
        u.firstname = Text(firstname);
        u.lastname = Text(lastname);
        u.email = Text(email);
        u.phone = Text(phone);
        u.postaladd = Text(postaladdr);
        u.titre = Text(titre);
        u.nationalite = Text(nationalite);
        u.numss = Text(numss);
        u.numcongesspectacle = Text(numcongespectacle);
        u.datenaissance = Text(datenaissance);
        u.lieunaissance = Text(lieunaissance);
        u.status = status.getui();
        if (Has(pw)) u.pw = vcloud.CryptString(Text(pw));
        Hide();
        OnOk?.Invoke();
    }

    public void oncancel()
    {
        if (!isshown) return;
        Hide();
        OnCancel?.Invoke();
    }

    public void sendsmsinvitation()
    {
        if (!isshown || !caninvite()) return;
        var problem = InputProblem([("Prénom", firstname), ("E-mail", email), ("Téléphone", phone), ("Mot de passe", pw)]);
        if (problem is not null)
        {
            dlg.errbox(problem);
            return;
        }
        cloud.OnSuccess += onsuccesssendsms;
        cloud.OnError += onerrorsendsms;
        if (cloud.sendsms(login.loginid, Text(phone), invitationtext(Text(firstname), Text(email), Text(pw)), login.loginowner) == -1)
        {
            cloud.OnSuccess -= onsuccesssendsms;
            cloud.OnError -= onerrorsendsms;
        }
    }

    public override void OnDrop()
    {
        OnOk = null;
        OnCancel = null;
        if (cloud is null) return;
        cloud.OnSuccess -= onsuccesssendsms;
        cloud.OnError -= onerrorsendsms;
    }

    private void onsuccesssendsms(string s)
    {
        cloud.OnSuccess -= onsuccesssendsms;
        cloud.OnError -= onerrorsendsms;
        dlg.okbox(smsposted);
    }

    private void onerrorsendsms(string s)
    {
        cloud.OnSuccess -= onsuccesssendsms;
        cloud.OnError -= onerrorsendsms;
        dlg.errbox(smsfailed);
    }

    private void Refresh()
    {
        sendinvitationsmsbutton.IsVisible = caninvite();
        okbutton.IsVisible = formvalid();
    }

    private void Hide()
    {
        if (users is not null) users.IsVisible = true;
        userprop.IsVisible = false;
        // A new password stays on screen no longer than the form.
        pw.Text = "";
    }

    private (string caption, TextBox field)[] Fields() =>
    [
        ("Prénom", firstname), ("Nom", lastname), ("E-mail", email), ("Téléphone", phone), ("Adresse postale", postaladdr),
        ("Mot de passe", pw), ("Civilité", titre), ("Nationalité", nationalite), ("N° de sécurité sociale", numss),
        ("N° Congés Spectacles", numcongespectacle), ("Date de naissance", datenaissance), ("Lieu de naissance", lieunaissance),
    ];

    /// <summary>
    /// Why a field cannot travel: "*" and control characters would shift the command's arguments
    /// (and a password holding "*" could never sign in), and a character above U+00FF cannot be
    /// carried by a request at all. Null when every field can go.
    /// </summary>
    internal static string? InputProblem(IEnumerable<(string caption, TextBox field)> fields)
    {
        foreach (var (caption, field) in fields)
            if (SendableText.FieldProblem(caption, Text(field)) is { } problem) return problem;
        return null;
    }

    // A birth date that does not read would reach the back-end as 0001/01/01.
    private string? BirthDateProblem()
    {
        var text = Text(datenaissance);
        return text.Trim().Length == 0 || FieldReader.TryReadDate(text, out _) ? null : badbirthdate;
    }

    private static bool Has(TextBox field) => !string.IsNullOrEmpty(field.Text);

    private static string Text(TextBox field) => field.Text ?? "";
}

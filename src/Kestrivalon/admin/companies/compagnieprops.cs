using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Messaging;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// The company form: shown in place of the list, it fills its fields from <see cref="thecompagnie"/>
/// when it appears and writes them back into that same record on OK.
/// </summary>
public sealed class compagnieprops : Behaviour
{
    public delegate void _OnOk();

    public delegate void _OnCancel();

    public const string smserrorprefix = "Erreur lors de l'envoi d'un sms ";

    public compagnieprops(dlgbox dlg, Control? compagnies)
    {
        this.dlg = dlg;
        this.compagnies = compagnies;
        view = new CompagniePropsView();
        compagnieprop = view;
        propsobj = view.propsobj;
        okbutton = view.okbutton;
        name = view.name;
        responsable = view.responsable;
        email = view.email;
        phone = view.phone;
        postaladdr = view.postaladdr;
        ville = view.ville;
        cp = view.cp;
        pays = view.pays;
        cs = view.ScaleCanvas();
        okbutton.Click += (_, _) => onok();
        view.cancelbutton.Click += (_, _) => oncancel();
        view.PropertyChanged += (_, e) =>
        {
            if (e.Property == Visual.IsVisibleProperty && view.IsVisible) fill();
        };
    }

    /// <summary>The form of a screen, over its view and outside its zoom, under the dialog and the wait panel.</summary>
    public static compagnieprops Attach(Screen screen, dlgbox dlg, Control compagnies)
    {
        var p = screen.Add(new compagnieprops(dlg, compagnies));
        ScreenOverlay.Of(screen).AddBelow(p.view);
        p.tz = thezoom.Attach(screen, p.cs);
        return p;
    }

    public CompagniePropsView view { get; }

    /// <summary>The record the form edits, in place.</summary>
    public vcloud.v_company thecompagnie = new();

    /// <summary>OK creates a company (true) or updates the record's company (false).</summary>
    public bool thisiscreation;

    public Button okbutton;
    public Control propsobj;
    public dlgbox dlg;
    public ScaledCanvas cs;
    public thezoom? tz;

    /// <summary>The form's own object and the list's object.</summary>
    public Control compagnieprop;
    public Control? compagnies;

    /// <summary>The company's name field; it hides the behaviour's own log name only for code that knows the form.</summary>
    public new TextBox name;

    public TextBox responsable, email, phone, postaladdr, ville, cp, pays;

    public event _OnOk? OnOk;
    public event _OnCancel? OnCancel;

    public bool isshown => compagnieprop.IsVisible;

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
        okbutton.IsVisible = (name.Text ?? "").Length > 0;
    }

    public override void OnDrop()
    {
        OnOk = null;
        OnCancel = null;
    }

    /// <summary>Puts the record's eight texts into the fields.</summary>
    public void fill()
    {
        var c = thecompagnie;
        name.Text = c.name;
        responsable.Text = c.responsable;
        email.Text = c.emailaddress;
        phone.Text = c.tel;
        postaladdr.Text = c.postaladdress;
        ville.Text = c.town;
        cp.Text = c.cp;
        pays.Text = c.pays;
        okbutton.IsVisible = c.name.Length > 0;
    }

    public void onok()
    {
        if (!isshown || (name.Text ?? "").Length == 0) return;
        // Nothing typed is lost to a text the back-end could never receive: the form stays open.
        var problem = SendableText.FieldsProblem(("Nom", name.Text), ("Responsable", responsable.Text), ("E-mail", email.Text), ("Téléphone", phone.Text),
            ("Adresse postale", postaladdr.Text), ("Ville", ville.Text), ("Code postal", cp.Text), ("Pays", pays.Text));
        if (problem is not null)
        {
            dlg.errbox(problem);
            return;
        }
        var c = thecompagnie;
        c.name = name.Text ?? "";
        c.responsable = responsable.Text ?? "";
        c.emailaddress = email.Text ?? "";
        c.tel = phone.Text ?? "";
        c.postaladdress = postaladdr.Text ?? "";
        c.town = ville.Text ?? "";
        c.cp = cp.Text ?? "";
        c.pays = pays.Text ?? "";
        compagnieprop.IsVisible = false;
        if (compagnies is not null) compagnies.IsVisible = true;
        OnOk?.Invoke();
    }

    public void oncancel()
    {
        if (!isshown) return;
        if (compagnies is not null) compagnies.IsVisible = true;
        compagnieprop.IsVisible = false;
        OnCancel?.Invoke();
    }
}

using Kestrivalon.BoxOffice.Payment;
using Kestrivalon.Core.Backend;
using Kestrivalon.Core.Shell;
using Kestrivalon.Platform;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// The reservation editor: the customer's data, the comment and one count per tariff of the
/// show. It edits <see cref="thereserve"/>, which the reservation list hands it; OK writes the
/// fields and tickets into that record and raises <see cref="OnOk"/>, Cancel leaves it as it was.
/// What is saved, and how, is the list's work.
/// </summary>
public sealed partial class reserveprops : Behaviour
{
    /// <summary>First entry of the move dropdown.</summary>
    public const string movecaption = "Déplacer cette réservation vers un autre spectacle...";

    public reserveprops(vcloud cloud, ReservePropsView view)
    {
        this.cloud = cloud;
        this.view = view;
        firstname = view.firstname;
        lastname = view.lastname;
        email = view.email;
        phone = view.phone;
        comment = view.comment;
        container = view.container;
        masklist = view.masklist;
        okbutton = view.okbutton;
        printbutton = view.printbutton;
        scaneticketsbutton = view.scaneticketsbutton;
        totalinfos = view.totalinfos;
        showdd = view.showdd;
        ril = new reserveitemslist(cloud, container);
        okbutton.Click += (_, _) => onok();
        printbutton.Click += (_, _) => onokprintandpay();
        view.cancelbutton.Click += (_, _) => oncancel();
        scaneticketsbutton.Click += (_, _) => onscanetickets();
        showdd.SelectionChanged += (_, _) => { if (!_fillingdd) moveres(); };
        movepopulateshowdd();
    }

    public ReservePropsView view { get; }

    public vcloud cloud;

    /// <summary>The reservation edited: a new record for an add, a copy of the cached one for an edit.</summary>
    public vcloud.v_reserve thereserve = new();

    /// <summary>The tariff lines and the saving buttons are usable (nothing of the reservation is printed).</summary>
    public bool canmodify;

    /// <summary>1 when the form was closed with OK-then-pay, 0 with OK.</summary>
    public int pleaseprintandpay;

    public TextBox firstname, lastname, email, phone, comment;
    public reserveitemslist ril;
    public Panel container;
    public Control masklist;
    public Button okbutton, printbutton, scaneticketsbutton;
    public TextBlock totalinfos;

    /// <summary>The move dropdown: the caption, then the shows the reservation can move to.</summary>
    public ComboBox showdd;

    /// <summary>The list that owns the form.</summary>
    public reservelist? RL;

    public event Action? OnOk;
    public event Action? OnCancel;

    public bool isshown => view.IsVisible;

    /// <summary>Shows the form on <see cref="thereserve"/>, as it is now.</summary>
    public void show()
    {
        masklist.IsVisible = !canmodify;
        scaneticketsbutton.IsVisible = canmodify && thereserve.id != -1;
        printbutton.IsVisible = canmodify;
        okbutton.IsVisible = canmodify;
        firstname.Text = thereserve.firstname;
        lastname.Text = thereserve.lastname;
        ril.refresh(thereserve.showid);
        ril.settypes(thereserve.types);
        email.Text = thereserve.email;
        phone.Text = thereserve.phone;
        comment.Text = thereserve.comment;
        movepopulateshowdd();
        view.IsVisible = true;
        showcontents();
        lastname.Focus();
    }

    public override void Update()
    {
        if (!view.IsVisible) return;
        // With scanned prepaid e-tickets the reservation is only saved to be paid at once.
        okbutton.IsVisible = canmodify && (scanetickets is null || scanetickets.etickets.Count == 0);
        utility.managetab(view);
        showcontents();
    }

    public void onok()
    {
        pleaseprintandpay = 0;
        Close();
    }

    public void onokprintandpay()
    {
        pleaseprintandpay = 1;
        Close();
    }

    public void oncancel()
    {
        takebackscannedetickets();
        view.IsVisible = false;
        OnCancel?.Invoke();
    }

    /// <summary>Opens the prepaid e-ticket scan panel on this reservation (an existing one that may be changed).</summary>
    public void onscanetickets()
    {
        if (scanetickets is null || !canmodify || thereserve.id == -1) return;
        scanetickets.show(thereserve.showid, thereserve.id);
    }

    public override void OnDrop()
    {
        OnOk = null;
        OnCancel = null;
    }

    private void Close()
    {
        // A saving button pressed while saving is not allowed (printed tickets) does nothing.
        if (!canmodify || !view.IsVisible) return;
        // A text no request can carry is said here, with the form still open on what was typed.
        if (SendableText.FieldsProblem(("Nom", lastname.Text), ("Prénom", firstname.Text), ("E-mail", email.Text),
                ("Téléphone", phone.Text), ("Commentaire", comment.Text)) is { } problem)
        {
            RL?.dlg?.errbox(problem);
            return;
        }
        thereserve.firstname = firstname.Text ?? "";
        thereserve.lastname = lastname.Text ?? "";
        thereserve.types = ril.gettypes();
        thereserve.printed = ril.getprinted();
        thereserve.email = email.Text ?? "";
        thereserve.phone = phone.Text ?? "";
        thereserve.comment = comment.Text ?? "";
        view.IsVisible = false;
        OnOk?.Invoke();
    }

    private void showcontents()
    {
        var (n, s) = ril.contents();
        totalinfos.Text = "Contenu: " + Money.General(s) + "€ (" + FieldWriter.Int((int)Math.Min(n, int.MaxValue)) + " éléments)";
    }
}

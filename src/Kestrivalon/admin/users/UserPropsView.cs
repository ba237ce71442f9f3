/*
 * Builds the controls of the user form once, in the constructor, and offers them through get-only
 * properties, so a reference to one stays good for the life of the view. The fields are made first
 * because the grid takes them as its rows; Build then assembles title, columns and actions. No
 * account is read or written here and no click is handled.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Users;

/// <summary>
/// The layout of the user form: identity, contact and contract fields on the left, the rights
/// editor on the right, OK, Cancel and the invitation SMS at the bottom, on a canvas of its own.
/// Its controller is <see cref="userprops"/>; the panel starts hidden.
/// </summary>
public sealed class UserPropsView : OverlayForm
{
    public UserPropsView() : base("userprop", "userpropcanvas")
    {
        firstname = Field("firstname");
        lastname = Field("lastname");
        email = Field("email");
        phone = Field("phone");
        postaladdr = Field("postaladdr");
        pw = Field("pw");
        titre = Field("titre");
        nationalite = Field("nationalite");
        numss = Field("numss");
        numcongespectacle = Field("numcongespectacle");
        datenaissance = Field("datenaissance");
        // Only a hint of the expected form: nothing here checks what is typed.
        datenaissance.PlaceholderText = "jj/mm/aaaa";
        lieunaissance = Field("lieunaissance");
        pwhint = Ui.Text("pwhint", "Laisser vide pour garder le mot de passe actuel.", HouseStyle.muted);

        // Rows appear in the order of these calls. The password and its hint share one row through
        // a stack, which puts the hint right under the box.
        propsobj = new FieldGrid("propsobj", 220)
            .Row("Prénom", firstname)
            .Row("Nom", lastname)
            .Row("E-mail (identifiant)", email)
            .Row("Téléphone", phone)
            .Row("Adresse postale", postaladdr)
            .Row("Mot de passe", new StackPanel { Spacing = Tokens.Hair, Children = { pw, pwhint } })
            .Row("Civilité", titre)
            .Row("Nationalité", nationalite)
            .Row("N° de sécurité sociale", numss)
            .Row("N° Congés Spectacles", numcongespectacle)
            .Row("Date de naissance", datenaissance)
            .Row("Lieu de naissance", lieunaissance);

        status = new status();
        sendinvitationsmsbutton = Ui.Button("sendinvitationsmsbutton", "Envoyer l'invitation par SMS");
        var actions = new ActionBar(leading: sendinvitationsmsbutton);
        // The bar makes OK and Cancel itself; the view only passes them on. The SMS button goes
        // the other way, made here and handed to the bar.
        okbutton = actions.ok;
        cancelbutton = actions.cancel;
        title = Ui.Title("", "userproptitle");
        // The fields take the free width, 32 is the gap, and the rights editor gets the width it
        // needs. propsobj stays in column 0 by default; without SetColumn the editor would lie
        // over it.
        var columns = new Grid { ColumnDefinitions = new ColumnDefinitions("*,32,Auto") };
        Grid.SetColumn(status, 2);
        columns.Children.Add(propsobj);
        columns.Children.Add(status);
        Build(title, columns, actions);
    }

    public TextBlock title { get; }

    public FieldGrid propsobj { get; }

    public TextBox firstname { get; }

    public TextBox lastname { get; }

    public TextBox email { get; }

    public TextBox phone { get; }

    public TextBox postaladdr { get; }

    public TextBox pw { get; }

    /// <summary>Shown for an existing account, whose stored password is never shown.</summary>
    public TextBlock pwhint { get; }

    public TextBox titre { get; }

    public TextBox nationalite { get; }

    public TextBox numss { get; }

    public TextBox numcongespectacle { get; }

    public TextBox datenaissance { get; }

    public TextBox lieunaissance { get; }

    public status status { get; }

    public Button okbutton { get; }

    public Button cancelbutton { get; }

    public Button sendinvitationsmsbutton { get; }

    /// <summary>
    /// Gives the text boxes one minimum width, so that the form's fields line up.
    /// </summary>
    private static TextBox Field(string name) => Ui.Field(name, minwidth: 320);
}

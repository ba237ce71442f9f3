using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// The company form's layout: the eight fields, OK and Cancel, on a canvas of its own that the
/// zoom scales. Its controller is <see cref="compagnieprops"/>; the form starts hidden.
/// </summary>
public sealed class CompagniePropsView : OverlayForm
{
    public CompagniePropsView() : base("compagnieprop", "compagniepropcanvas")
    {
        name = Ui.Field("name");
        responsable = Ui.Field("responsable");
        email = Ui.Field("email");
        phone = Ui.Field("phone");
        postaladdr = Ui.Field("postaladdr");
        ville = Ui.Field("ville");
        cp = Ui.Field("cp");
        pays = Ui.Field("pays");
        propsobj = new FieldGrid("propsobj", 160)
            .Row("Nom", name)
            .Row("Responsable", responsable)
            .Row("E-mail", email)
            .Row("Téléphone", phone)
            .Row("Adresse postale", postaladdr)
            .Row("Ville", ville)
            .Row("Code postal", cp)
            .Row("Pays", pays);
        var actions = new ActionBar();
        okbutton = actions.ok;
        cancelbutton = actions.cancel;
        Build(Ui.Title("Compagnie"), propsobj, actions, 640);
    }

    public Control propsobj { get; }

    public TextBox name { get; }

    public TextBox responsable { get; }

    public TextBox email { get; }

    public TextBox phone { get; }

    public TextBox postaladdr { get; }

    public TextBox ville { get; }

    public TextBox cp { get; }

    public TextBox pays { get; }

    public Button okbutton { get; }

    public Button cancelbutton { get; }
}

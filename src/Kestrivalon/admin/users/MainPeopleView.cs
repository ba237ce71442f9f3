using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Users;

/// <summary>
/// The users screen's layout: the back, refresh and add buttons, the column headers (first and
/// last name sort the list) and the scrolled rows. Its controller is <see cref="mainpeople"/>.
/// </summary>
public sealed class MainPeopleView : ScreenPage
{
    /// <summary>The columns of the headers and of every row, so that they line up.</summary>
    public const string columns = "180,200,*,Auto";

    public MainPeopleView() : base("mainpeople")
    {
        backbutton = Ui.Back();
        refreshbutton = Ui.Button("refreshbutton", "Actualiser");
        addbutton = Ui.Button("addbutton", "Ajouter un utilisateur", HouseStyle.primary);
        var bar = new TitleBar("Utilisateurs", backbutton, refreshbutton, addbutton);

        sortfirstname = new Image { Name = "sortfirstname", Width = 12, Height = 12 };
        sortlastname = new Image { Name = "sortlastname", Width = 12, Height = 12 };
        sortfirstnamebutton = Ui.SortHeader("sortfirstnamebutton", "Prénom", sortfirstname);
        sortlastnamebutton = Ui.SortHeader("sortlastnamebutton", "Nom", sortlastname);
        var infosheader = ListRow.ColumnHeader("E-mail, téléphone, droits");
        var headers = ListRow.Headers("headers", columns, sortfirstnamebutton, sortlastnamebutton, infosheader);

        rowslist = ListRow.Virtual("userscroll", () => new userlistref().view);
        users = Build("users", rowslist, null, bar, headers);
    }

    /// <summary>The list's panel.</summary>
    public DockPanel users { get; }

    public Button backbutton { get; }

    public Button refreshbutton { get; }

    public Button addbutton { get; }

    public Button sortfirstnamebutton { get; }

    public Button sortlastnamebutton { get; }

    /// <summary>The sort pictures of the first-name and last-name headers.</summary>
    public Image sortfirstname { get; }

    public Image sortlastname { get; }

    /// <summary>The scrolled rows, realised for the visible accounts only.</summary>
    public VirtualList rowslist { get; }
}

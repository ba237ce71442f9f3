using Kestrivalon.Core.Shell;
using Path = Avalonia.Controls.Shapes.Path;

namespace Kestrivalon.Admin.Companies;

/// <summary>
/// The companies screen's layout: the title bar with the add and back buttons, the column headers
/// that sort, and the scrolled rows. Its controller is <see cref="maincompagnies"/>.
/// </summary>
public sealed class CompaniesView : ScreenPage
{
    /// <summary>The widths of the name, person-in-charge, contact and buttons columns, shared by headers and rows.</summary>
    public const string columns = "280,230,*,330";

    public CompaniesView() : base("companiesview")
    {
        addbutton = Ui.Button("addbutton", "Ajouter une compagnie", HouseStyle.primary);
        backbutton = Ui.Back();
        var bar = new TitleBar("Compagnies", backbutton, addbutton);

        uparrow = Geometry.Parse("M 0,10 L 6,0 L 12,10 Z");
        sortname = Mark("sortname");
        sortresponsable = Mark("sortresponsable");
        sortnamebutton = Ui.SortHeader("sortnamebutton", "Nom", sortname);
        sortresponsablebutton = Ui.SortHeader("sortresponsablebutton", "Responsable", sortresponsable);
        var contact = ListRow.ColumnHeader("Contact");
        var header = ListRow.Headers("headers", columns, sortnamebutton, sortresponsablebutton, contact);

        // The controller gives the rows their maker.
        rowslist = ListRow.Virtual("companiesscroll", () => new Panel());
        compagnies = Build("compagnies", rowslist, null, bar, header);
    }

    /// <summary>The list with its bars; hidden while the company form is open.</summary>
    public DockPanel compagnies { get; }

    public Button addbutton { get; }

    public Button backbutton { get; }

    public Button sortnamebutton { get; }

    public Button sortresponsablebutton { get; }

    public Path sortname { get; }

    public Path sortresponsable { get; }

    /// <summary>The sort mark, shown in the header of the sort column.</summary>
    public Geometry uparrow { get; }

    /// <summary>The scrolled rows, realised for the visible companies only.</summary>
    public VirtualList rowslist { get; }

    private static Path Mark(string name) => new()
    {
        Name = name,
        Fill = Tokens.Muted,
        Width = 12,
        Height = 10,
        Stretch = Stretch.Uniform,
        VerticalAlignment = VerticalAlignment.Center,
    };
}

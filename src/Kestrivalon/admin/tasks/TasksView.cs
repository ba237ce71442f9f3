/*
 * Builds the tasks screen's controls once, in the constructor, and exposes them through get-only
 * properties. It handles no events and holds no task data: `maintasks` takes the control
 * references, attaches the handlers, fills the choices and supplies the row factory. The editor
 * card and its cover are created hidden and shown or hidden together by the controller.
 */
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Tasks;

/// <summary>
/// The tasks screen's layout: the title bar, the filter bar (creator, worker, statuses), the
/// scrolled rows and the task editor over a cover. Its controller is <see cref="maintasks"/>.
/// </summary>
public sealed class TasksView : ScreenPage
{
    public TasksView() : base("tasksview")
    {
        addbutton = Ui.Button("addbutton", "Nouvelle tâche", HouseStyle.primary);
        backbutton = Ui.Back();
        var bar = new TitleBar("Tâches", backbutton, addbutton);

        // Both filters start without options or a selection. Until `filldds` fills them their
        // index is -1, which the controller's filter test accepts for any task.
        ddcreatedbyfilter = new ComboBox { Name = "ddcreatedbyfilter", MinWidth = 200, VerticalAlignment = VerticalAlignment.Center };
        ddprocessedbyfilter = new ComboBox { Name = "ddprocessedbyfilter", MinWidth = 200, VerticalAlignment = VerticalAlignment.Center };
        notstartedtoggle = Toggle("notstartedtoggle", "Non démarrées");
        runningtoggle = Toggle("runningtoggle", "En cours");
        donetoggle = Toggle("donetoggle", "Terminées");
        var filters = new Toolbar("filterbar",
            Ui.Text(null, "Créées par"), ddcreatedbyfilter,
            Ui.Text(null, "Traitées par"), ddprocessedbyfilter,
            notstartedtoggle, runningtoggle, donetoggle)
        {
            Margin = new Thickness(0, 0, 0, Tokens.Wide),
        };

        // The controller gives the rows their maker.
        rowslist = ListRow.Virtual("tasksscroll", () => new Panel());
        Build("tasks", rowslist, null, bar, filters);

        // The cover's ZIndex of 50 keeps it under the editor card at 60, so the card stays usable
        // while the cover lies over the rest.
        disableallexcepttaskproperties = new Border
        {
            Name = "disableallexcepttaskproperties",
            IsVisible = false,
            ZIndex = 50,
            Background = Tokens.Cover,
        };

        iftasktitle = Ui.Field("iftasktitle");
        iftasktitle.Width = 480;
        iftaskdesc = Ui.Area("iftaskdesc", 120);
        iftaskdesc.Width = 480;
        ddworker = new ComboBox { Name = "ddworker", MinWidth = 240 };
        buttondeletetask = Ui.Button("buttondeletetask", "Supprimer", HouseStyle.danger);
        // The bar makes the confirm and cancel buttons from these two names, so they are read back
        // from it below; the delete button is made first and passed in.
        var buttons = new ActionBar("buttonvalidatetask", "buttoncanceltask", leading: buttondeletetask);
        buttonvalidatetask = buttons.ok;
        buttoncanceltask = buttons.cancel;
        taskpropertiesgroup = Ui.Card("taskpropertiesgroup", new StackPanel
        {
            Name = "taskfields",
            Spacing = Tokens.Gap,
            Children =
            {
                Ui.Title("Tâche"),
                Ui.Text(null, "Titre"), iftasktitle,
                Ui.Text(null, "Description"), iftaskdesc,
                Ui.Text(null, "Traitée par"), ddworker,
                new Border { Height = Tokens.Gap },
                buttons,
            },
        });
        // This flag is also the editor's open state: `maintasks.editoropen` reads it, and
        // `onaddatask` does nothing while it is true.
        taskpropertiesgroup.IsVisible = false;
        taskpropertiesgroup.ZIndex = 60;

        Children.Add(disableallexcepttaskproperties);
        Children.Add(taskpropertiesgroup);
    }

    public Button addbutton { get; }

    public Button backbutton { get; }

    /// <summary>
    /// The selected index is looked up in `userids2`: with admins 7 and 9 that list is -1, -2, 7,
    /// 9, so index 3 keeps tasks created by user 9.
    /// </summary>
    public ComboBox ddcreatedbyfilter { get; }

    public ComboBox ddprocessedbyfilter { get; }

    /// <summary>
    /// Also governs tasks whose status text is neither "running" nor "done", since those read as 0.
    /// </summary>
    public CheckBox notstartedtoggle { get; }

    public CheckBox runningtoggle { get; }

    public CheckBox donetoggle { get; }

    /// <summary>The scrolled rows, realised for the visible tasks only.</summary>
    public VirtualList rowslist { get; }

    public Border disableallexcepttaskproperties { get; }

    public Border taskpropertiesgroup { get; }

    public TextBox iftasktitle { get; }

    public TextBox iftaskdesc { get; }

    /// <summary>
    /// Index 0 is the empty option, so the confirm button shows only from index 1 on, and only with
    /// a title.
    /// </summary>
    public ComboBox ddworker { get; }

    public Button buttonvalidatetask { get; }

    public Button buttondeletetask { get; }

    public Button buttoncanceltask { get; }

    /// <summary>
    /// Starts checked so that the first fill hides no status.
    /// </summary>
    private static CheckBox Toggle(string name, string text) => new()
    {
        Name = name,
        Content = text,
        IsChecked = true,
        VerticalAlignment = VerticalAlignment.Center,
    };
}

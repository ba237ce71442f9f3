using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Tasks;

/// <summary>
/// The tasks screen's layout: the title bar, the filter bar (creator, worker, statuses), the
/// scrolled rows and the task editor over a cover. Its controller is <see cref="maintasks"/>.
/// </summary>
public sealed class TasksView : Grid
{
    public TasksView()
    {
        Name = "tasksview";
        Background = Brushes.White;

        addbutton = new Button { Name = "addbutton", Content = "Nouvelle tâche", VerticalAlignment = VerticalAlignment.Center };
        backbutton = new Button { Name = "backbutton", Content = "Retour", VerticalAlignment = VerticalAlignment.Center };
        var title = new TextBlock { Text = "Tâches", FontSize = 26, VerticalAlignment = VerticalAlignment.Center };
        var bar = new DockPanel { Margin = new Thickness(0, 0, 0, 12) };
        DockPanel.SetDock(backbutton, Dock.Right);
        bar.Children.Add(backbutton);
        bar.Children.Add(new StackPanel { Orientation = Orientation.Horizontal, Spacing = 24, Children = { title, addbutton } });

        ddcreatedbyfilter = new ComboBox { Name = "ddcreatedbyfilter", MinWidth = 200 };
        ddprocessedbyfilter = new ComboBox { Name = "ddprocessedbyfilter", MinWidth = 200 };
        notstartedtoggle = Toggle("notstartedtoggle", "Non démarrées");
        runningtoggle = Toggle("runningtoggle", "En cours");
        donetoggle = Toggle("donetoggle", "Terminées");
        var filters = new StackPanel
        {
            Name = "filterbar",
            Orientation = Orientation.Horizontal,
            Spacing = 12,
            Margin = new Thickness(0, 0, 0, 12),
            Children =
            {
                Caption("Créées par"), ddcreatedbyfilter,
                Caption("Traitées par"), ddprocessedbyfilter,
                notstartedtoggle, runningtoggle, donetoggle,
            },
        };

        taskparent = new Panel { Name = "taskparent", VerticalAlignment = VerticalAlignment.Top };
        var scroll = new ScrollViewer { Name = "tasksscroll", Content = taskparent };

        var main = new DockPanel { Name = "tasks", Margin = new Thickness(24) };
        DockPanel.SetDock(bar, Dock.Top);
        DockPanel.SetDock(filters, Dock.Top);
        main.Children.Add(bar);
        main.Children.Add(filters);
        main.Children.Add(scroll);

        disableallexcepttaskproperties = new Border
        {
            Name = "disableallexcepttaskproperties",
            IsVisible = false,
            ZIndex = 50,
            Background = new SolidColorBrush(Color.FromArgb(0x80, 0, 0, 0)),
        };

        iftasktitle = new TextBox { Name = "iftasktitle", Width = 480 };
        iftaskdesc = new TextBox { Name = "iftaskdesc", Width = 480, Height = 120, AcceptsReturn = true, TextWrapping = TextWrapping.Wrap };
        ddworker = new ComboBox { Name = "ddworker", MinWidth = 240 };
        buttonvalidatetask = new Button { Name = "buttonvalidatetask", Content = "OK", MinWidth = 110, HorizontalContentAlignment = HorizontalAlignment.Center };
        buttondeletetask = new Button { Name = "buttondeletetask", Content = "Supprimer", MinWidth = 110, HorizontalContentAlignment = HorizontalAlignment.Center };
        buttoncanceltask = new Button { Name = "buttoncanceltask", Content = "Annuler", MinWidth = 110, HorizontalContentAlignment = HorizontalAlignment.Center };
        // Buttons that come and go sit at the ends, so Cancel never moves.
        var buttons = new Grid { ColumnDefinitions = new ColumnDefinitions("Auto,*,Auto,16,Auto") };
        Grid.SetColumn(buttoncanceltask, 2);
        Grid.SetColumn(buttonvalidatetask, 4);
        buttons.Children.Add(buttondeletetask);
        buttons.Children.Add(buttoncanceltask);
        buttons.Children.Add(buttonvalidatetask);
        taskpropertiesgroup = new Border
        {
            Name = "taskpropertiesgroup",
            IsVisible = false,
            ZIndex = 60,
            Background = Brushes.White,
            CornerRadius = new CornerRadius(8),
            Padding = new Thickness(24),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Child = new StackPanel
            {
                Name = "taskfields",
                Spacing = 8,
                Children =
                {
                    new TextBlock { Text = "Tâche", FontSize = 22 },
                    Caption("Titre"), iftasktitle,
                    Caption("Description"), iftaskdesc,
                    Caption("Traitée par"), ddworker,
                    new Border { Height = 8 },
                    buttons,
                },
            },
        };

        Children.Add(main);
        Children.Add(disableallexcepttaskproperties);
        Children.Add(taskpropertiesgroup);
    }

    public Button addbutton { get; }

    public Button backbutton { get; }

    public ComboBox ddcreatedbyfilter { get; }

    public ComboBox ddprocessedbyfilter { get; }

    public CheckBox notstartedtoggle { get; }

    public CheckBox runningtoggle { get; }

    public CheckBox donetoggle { get; }

    /// <summary>The rows, each placed at its own height (its top margin); as high as the rows listed.</summary>
    public Panel taskparent { get; }

    public Border disableallexcepttaskproperties { get; }

    public Border taskpropertiesgroup { get; }

    public TextBox iftasktitle { get; }

    public TextBox iftaskdesc { get; }

    public ComboBox ddworker { get; }

    public Button buttonvalidatetask { get; }

    public Button buttondeletetask { get; }

    public Button buttoncanceltask { get; }

    private static TextBlock Caption(string text) => new() { Text = text, VerticalAlignment = VerticalAlignment.Center };

    private static CheckBox Toggle(string name, string text) => new()
    {
        Name = name,
        Content = text,
        IsChecked = true,
        VerticalAlignment = VerticalAlignment.Center,
    };
}

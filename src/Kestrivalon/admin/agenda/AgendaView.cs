using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;

namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// Screen 14's layout: the way back, the room filter and the add button over the week calendar,
/// and the event panel over everything.
/// </summary>
public sealed class AgendaView : Grid
{
    public AgendaView()
    {
        Name = "agenda";
        RowDefinitions = new RowDefinitions("Auto,*");
        Background = Brushes.White;

        calendar = new CalendarSchedulerUI("calendar")
        {
            theme = AgendaLook.Calendar(),
            language = CalendarSchedulerLanguage.French(),
            sundayIsFirst = false,
            isIncludeAfterAndBefore = true,
            weeknum = 0,
            dayCellTemplate = AgendaLook.Cell,
            scheduleItemTemplate = AgendaLook.Item,
        };
        calendar.daysControl.spacebetweenitem = 18;
        calendar.root.Margin = new Thickness(8, 0, 8, 8);
        SetRow(calendar.root, 1);

        backbutton = new Button { Name = "backbutton", Content = "Retour" };
        filterdd = new MultiSelectDropdown("filterdd", "Aucune salle") { IsVisible = false };
        addeventbutton = new Button { Name = "addeventbutton", Content = "Ajouter un événement" };
        var bar = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 12,
            Margin = new Thickness(8),
            ZIndex = 10,
            Children = { backbutton, new TextBlock { Text = "Salles", VerticalAlignment = VerticalAlignment.Top, Margin = new Thickness(12, 6, 0, 0) }, filterdd, addeventbutton },
        };
        backbutton.VerticalAlignment = VerticalAlignment.Top;
        addeventbutton.VerticalAlignment = VerticalAlignment.Top;
        filterdd.VerticalAlignment = VerticalAlignment.Top;

        dddate = new CalendarDropdown("dddate") { theme = AgendaLook.Popup(), language = CalendarSchedulerLanguage.French() };
        repeatuntil = new CalendarDropdown("repeatuntil") { theme = AgendaLook.Popup(), language = CalendarSchedulerLanguage.French() };
        hour = Field("hour", 56);
        minute = Field("minute", 56);
        duration = Field("duration", 90);
        title = Field("title", 320);
        content = Field("content", 320);
        content.AcceptsReturn = true;
        content.TextWrapping = TextWrapping.Wrap;
        content.Height = 80;
        setroomdd = new ComboBox { Name = "setroomdd", MinWidth = 180, PlaceholderText = "Aucune salle" };
        weeklyrepeat = new CheckBox { Name = "weeklyrepeat", Content = "Chaque semaine" };
        repeatuntillabel = Label("Jusqu'au");
        errortext = new TextBlock { Name = "errortext", Foreground = Brushes.DarkRed, TextWrapping = TextWrapping.Wrap, MaxWidth = 420, IsVisible = false };
        okbutton = new Button { Name = "okbutton", Content = "OK", MinWidth = 90 };
        deletebutton = new Button { Name = "deletebutton", Content = "Supprimer", MinWidth = 90 };
        cancelbutton = new Button { Name = "cancelbutton", Content = "Annuler", MinWidth = 90 };

        var form = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("Auto,*"),
            RowDefinitions = new RowDefinitions("Auto,Auto,Auto,Auto,Auto,Auto,Auto,Auto,Auto,Auto,Auto"),
            RowSpacing = 8,
            ColumnSpacing = 12,
        };
        Put(form, new TextBlock { Text = "Événement", FontSize = 20 }, 0, 0, span: 2);
        Put(form, Label("Date"), 1, 0);
        Put(form, dddate.view, 1, 1);
        Put(form, Label("Heure"), 2, 0);
        Put(form, new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 4,
            Children = { hour, new TextBlock { Text = ":", VerticalAlignment = VerticalAlignment.Center }, minute },
        }, 2, 1);
        Put(form, Label("Durée (minutes)"), 3, 0);
        Put(form, duration, 3, 1);
        Put(form, Label("Titre"), 4, 0);
        Put(form, title, 4, 1);
        Put(form, Label("Notes"), 5, 0);
        Put(form, content, 5, 1);
        Put(form, Label("Salle"), 6, 0);
        Put(form, setroomdd, 6, 1);
        Put(form, weeklyrepeat, 7, 1);
        Put(form, repeatuntillabel, 8, 0);
        Put(form, repeatuntil.view, 8, 1);
        Put(form, errortext, 9, 0, span: 2);
        Put(form, new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = 12,
            HorizontalAlignment = HorizontalAlignment.Right,
            Children = { deletebutton, cancelbutton, okbutton },
        }, 10, 0, span: 2);

        eventpanel = new Border
        {
            Name = "eventpanel",
            IsVisible = false,
            ZIndex = 50,
            Background = Brushes.White,
            BorderBrush = Brushes.Gray,
            BorderThickness = new Thickness(1),
            CornerRadius = new CornerRadius(8),
            Padding = new Thickness(20),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Child = form,
        };
        SetRowSpan(eventpanel, 2);

        Children.Add(calendar.root);
        Children.Add(bar);
        Children.Add(eventpanel);
    }

    public CalendarSchedulerUI calendar { get; }

    public Button backbutton { get; }

    public MultiSelectDropdown filterdd { get; }

    public Button addeventbutton { get; }

    public Border eventpanel { get; }

    public CalendarDropdown dddate { get; }

    public CalendarDropdown repeatuntil { get; }

    public TextBlock repeatuntillabel { get; }

    public TextBox hour { get; }

    public TextBox minute { get; }

    public TextBox duration { get; }

    public TextBox title { get; }

    public TextBox content { get; }

    public ComboBox setroomdd { get; }

    public CheckBox weeklyrepeat { get; }

    /// <summary>Why OK or delete sent nothing, when the text cannot go.</summary>
    public TextBlock errortext { get; }

    public Button okbutton { get; }

    public Button deletebutton { get; }

    public Button cancelbutton { get; }

    private static TextBox Field(string name, double width) => new() { Name = name, Width = width, HorizontalAlignment = HorizontalAlignment.Left };

    private static TextBlock Label(string text) => new() { Text = text, VerticalAlignment = VerticalAlignment.Center };

    private static void Put(Grid grid, Control c, int row, int column, int span = 1)
    {
        SetRow(c, row);
        SetColumn(c, column);
        if (span > 1) SetColumnSpan(c, span);
        grid.Children.Add(c);
    }
}

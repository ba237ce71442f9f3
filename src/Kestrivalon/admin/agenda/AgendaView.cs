/*
 * Builds the agenda screen's control tree in the constructor and exposes the working parts through
 * get-only properties. A two-row grid holds the title bar above the week calendar, and the event
 * form is a hidden card laid across both rows. Nothing here handles a click, loads an event or
 * checks input: showing the panel, filling its fields and starting the calendars are left to the
 * code that holds the view.
 */
using Kestrivalon.Core.Shell;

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
        Background = Tokens.Surface;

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
        // An item's text is 0.72 of its row: 20 keeps it legible on a small screen.
        calendar.daysControl.spacebetweenitem = 20;
        // No top margin, since the bar above already leaves a gap beneath itself and a second one
        // would double the space.
        calendar.root.Margin = new Thickness(Tokens.Gap, 0, Tokens.Gap, Tokens.Gap);
        SetRow(calendar.root, 1);

        backbutton = Ui.Back();
        filterdd = new MultiSelectDropdown("filterdd", "Aucune salle") { IsVisible = false };
        addeventbutton = Ui.Button("addeventbutton", "Ajouter un événement", HouseStyle.primary);
        // Top-aligned: the room list opens downwards over the calendar; the label stands level with
        // the buttons' text.
        var rooms = Ui.Text(null, "Salles");
        rooms.Margin = new Thickness(Tokens.Gap, Tokens.ButtonPadding.Top, 0, 0);
        // The raised ZIndex keeps the bar above the calendar, its sibling in the grid, whatever
        // order the children are added in.
        var bar = new TitleBar("Agenda", backbutton, rooms, filterdd, addeventbutton) { Margin = new Thickness(Tokens.Gap), ZIndex = 10 };
        // bar.title belongs to the bar; the bare title is the event's text box, still null at this
        // point.
        foreach (var c in new Control[] { backbutton, rooms, filterdd, addeventbutton, bar.title }) c.VerticalAlignment = VerticalAlignment.Top;

        // Theme and language must be set before Start, which copies them to the pop-up it creates.
        // Until Start has run, a click on the box does nothing.
        dddate = new CalendarDropdown("dddate") { theme = AgendaLook.Popup(), language = CalendarSchedulerLanguage.French() };
        repeatuntil = new CalendarDropdown("repeatuntil") { theme = AgendaLook.Popup(), language = CalendarSchedulerLanguage.French() };
        hour = Field("hour", 56);
        minute = Field("minute", 56);
        duration = Field("duration", 90);
        title = Field("title", 320);
        content = Ui.Area("content", 80);
        content.Width = 320;
        content.HorizontalAlignment = HorizontalAlignment.Left;
        setroomdd = new ComboBox { Name = "setroomdd", MinWidth = 180, PlaceholderText = "Aucune salle" };
        weeklyrepeat = Ui.Check("weeklyrepeat", "Chaque semaine");
        repeatuntillabel = Ui.Text(null, "Jusqu'au");
        errortext = Ui.Text("errortext", "", HouseStyle.error);
        errortext.MaxWidth = 420;
        // Hidden controls take no layout space, so the message needs room only once it is shown.
        errortext.IsVisible = false;
        deletebutton = Ui.Button("deletebutton", "Supprimer", HouseStyle.danger);
        var actions = new ActionBar(leading: deletebutton);
        okbutton = actions.ok;
        cancelbutton = actions.cancel;

        var form = new FieldGrid(null, double.NaN)
            .Span(Ui.Title("Événement"))
            .Row("Date", dddate.view)
            .Row("Heure", Ui.Row(hour, Ui.Text(null, ":"), minute))
            .Row("Durée (minutes)", duration)
            .Row("Titre", title)
            .Row("Notes", content)
            .Row("Salle", setroomdd)
            .Row("", weeklyrepeat)
            .Row(repeatuntillabel, repeatuntil.view)
            .Span(errortext)
            .Span(actions);

        eventpanel = Ui.Card("eventpanel", form);
        eventpanel.IsVisible = false;
        // Above the bar's 10. The 20 an open date box gives itself counts only among its siblings
        // inside the form, so it does not compete with these two.
        eventpanel.ZIndex = 50;
        eventpanel.BorderBrush = Tokens.Line;
        eventpanel.BorderThickness = new Thickness(Tokens.Hairline);
        // Without the span the card would sit in the Auto row alone and, once shown, stretch it
        // and push the calendar down.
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

    /// <summary>
    /// Left alignment matters because a control with a fixed width and the default stretch is
    /// centred in its cell.
    /// </summary>
    private static TextBox Field(string name, double width)
    {
        var f = Ui.Field(name);
        f.Width = width;
        f.HorizontalAlignment = HorizontalAlignment.Left;
        return f;
    }
}

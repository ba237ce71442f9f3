/*
 * Builds every fixed control of the planning screen once, in the constructor, and exposes them
 * through get-only properties; no click or text handler is attached here and no data is read. The
 * grid defines no rows or columns, so its three children share one cell: the page at the bottom,
 * with the copy and event panels over it, both hidden at first. Inside the page, the title bar
 * stays put while the weekday header, the week rows, the day's title and its entries scroll
 * together. The containers parent and messparent start empty; MakeRow and Label supply pieces with
 * which to fill them.
 */
using Avalonia.Controls.Primitives;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Planning;

/// <summary>
/// The planning's layout: the month bar, the grid of week rows, the chosen day's entries below
/// it, the copy panel and the event panel. Rows, cells and entries are made by the month view.
/// </summary>
public sealed class PlanningView : Grid
{
    /// <summary>
    /// Monday comes first and the seven names match the seven columns of MakeRow, so the cells of a
    /// week must be added in this order: the child at index 0 falls under "Lundi", the one at index
    /// 6 under "Dimanche".
    /// </summary>
    public static readonly string[] weekdays = ["Lundi", "Mardi", "Mercredi", "Jeudi", "Vendredi", "Samedi", "Dimanche"];

    public PlanningView()
    {
        Name = "planningview";
        Background = Tokens.Page;

        backbutton = Ui.Back();
        prevybutton = Ui.Button("prevybutton", "Année préc.");
        prevmbutton = Ui.Button("prevmbutton", "Mois préc.");
        nextmbutton = Ui.Button("nextmbutton", "Mois suiv.");
        nextybutton = Ui.Button("nextybutton", "Année suiv.");
        monthtxt = Ui.Title("", "monthtxt");
        // The minimum widths reserve room so that going from a short month such as "Mai" to a
        // longer one does not shift the buttons beside it; right alignment keeps the month against
        // the year.
        monthtxt.MinWidth = 140;
        monthtxt.TextAlignment = TextAlignment.Right;
        yeartxt = Ui.Title("", "yeartxt");
        yeartxt.MinWidth = 70;
        var bar = new TitleBar("Planning", backbutton, prevybutton, prevmbutton, monthtxt, yeartxt, nextmbutton, nextybutton) { Margin = new Thickness(Tokens.Gap, Tokens.Tight) };

        // Lines up with the week rows without any shared column sizes: both are seven equal
        // columns stretched over the width of the same stack, so a side margin on only one of them
        // would break the alignment.
        var header = new UniformGrid { Name = "weekdays", Columns = 7, Rows = 1 };
        foreach (var d in weekdays)
        {
            var day = Ui.Header(null, d);
            day.TextAlignment = TextAlignment.Center;
            day.Margin = new Thickness(0, Tokens.Tight / 2);
            header.Children.Add(day);
        }

        // Distinct from the control's own Parent property, which differs only by its capital
        // letter.
        parent = new StackPanel { Name = "parent" };
        curdaytxt = Ui.Text("curdaytxt", "", HouseStyle.heading);
        curdaytxt.Margin = new Thickness(Tokens.Tight, Tokens.Gap, Tokens.Tight, Tokens.Tight);
        messparent = new StackPanel { Name = "messparent", Spacing = Tokens.Tight, Margin = new Thickness(Tokens.Tight, 0, Tokens.Tight, Tokens.Wide) };
        arrange = new StackPanel { Name = "arrange", Orientation = Orientation.Vertical, Margin = new Thickness(Tokens.Tight, 0), Children = { header, parent, curdaytxt, messparent } };
        // With horizontal scrolling disabled the content is measured at the viewport's width,
        // which lets the seven columns share it and long labels end in an ellipsis instead of
        // widening the grid.
        scroll = new ScrollViewer { Name = "planningscroll", Content = arrange, HorizontalScrollBarVisibility = ScrollBarVisibility.Disabled };

        var page = new DockPanel();
        DockPanel.SetDock(bar, Dock.Top);
        page.Children.Add(bar);
        // Must stay the last child: a DockPanel gives its last child the space left over by the
        // docked ones.
        page.Children.Add(scroll);
        Children.Add(page);

        // Copy panel: a show of the list copied onto the chosen day.
        addshowtitle = Ui.Text("addshowtitle", "", HouseStyle.heading);
        shownamefilter = Ui.Field("shownamefilter", "Filtrer sur le nom du spectacle");
        shownamefilter.Width = 460;
        // The placeholder shows whenever no item is selected, so clearing the selection brings it
        // back.
        showlist = new ComboBox { Name = "showlist", Width = 460, PlaceholderText = "Aucun spectacle" };
        var copy = new ActionBar("addshowok", "addshowcancel", "Copier");
        addshowok = copy.ok;
        addshowcancel = copy.cancel;
        addshow = Panel("addshow", Ui.Stack(addshowtitle, shownamefilter, showlist, copy));
        Children.Add(addshow);

        // Event panel: a dated note with a duration, or a whole day.
        desc = Ui.Field("desc", "Description");
        desc.Width = 420;
        dateandtimetext = Ui.Text("dateandtimetext", "Date et heure");
        datetext = Ui.Text("datetext", "Date");
        datetime = Ui.Field("datetime");
        datetime.Width = 300;
        datetimebutton = Ui.Button("datetimebutton", "Calendrier");
        alldaylong = Ui.Check("alldaylong", "Journée entière");
        durationtext = Ui.Text("durationtext", "Durée (minutes)");
        duration = Ui.Field("duration");
        duration.Width = 120;
        duration.HorizontalAlignment = HorizontalAlignment.Left;
        // Wraps the input only; durationtext sits outside it, so hiding the whole duration entry
        // means toggling both.
        durationif = new StackPanel { Name = "durationif", Children = { duration } };
        calendareventerror = Ui.Text("calendareventerror", "", HouseStyle.error);
        calendareventerror.MaxWidth = 420;
        // Setting the text does not reveal the message; IsVisible has to be switched as well.
        calendareventerror.IsVisible = false;
        removecalandareventbutton = Ui.Button("removecalandareventbutton", "Supprimer", HouseStyle.danger);
        var actions = new ActionBar("validatebutton", "cancelcalendareventbutton", leading: removecalandareventbutton);
        validatebutton = actions.ok;
        cancelcalendareventbutton = actions.cancel;
        calendareventpanel = Panel("calendareventpanel", Ui.Stack(
            Ui.Text(null, "Événement du planning", HouseStyle.heading),
            Ui.Text(null, "Description"),
            desc,
            dateandtimetext,
            datetext,
            Ui.Row(datetime, datetimebutton),
            alldaylong,
            durationtext,
            durationif,
            calendareventerror,
            actions));
        // Both panels have the same ZIndex, so child order decides between them: added last, this
        // one would be drawn over the copy panel if both were visible.
        Children.Add(calendareventpanel);
    }

    public Button backbutton { get; }

    public Button prevybutton { get; }

    public Button prevmbutton { get; }

    public Button nextmbutton { get; }

    public Button nextybutton { get; }

    public TextBlock monthtxt { get; }

    public TextBlock yeartxt { get; }

    /// <summary>Holds the week rows of the grid.</summary>
    public StackPanel parent { get; }

    public TextBlock curdaytxt { get; }

    /// <summary>Holds the chosen day's entries.</summary>
    public StackPanel messparent { get; }

    /// <summary>The grid and the day's entries, one above the other.</summary>
    public StackPanel arrange { get; }

    public ScrollViewer scroll { get; }

    public Border addshow { get; }

    public TextBlock addshowtitle { get; }

    public TextBox shownamefilter { get; }

    public ComboBox showlist { get; }

    public Button addshowok { get; }

    public Button addshowcancel { get; }

    public Border calendareventpanel { get; }

    public TextBox desc { get; }

    public TextBlock dateandtimetext { get; }

    public TextBlock datetext { get; }

    /// <summary>
    /// Holds free text; nothing in this class parses it or restricts what is typed.
    /// </summary>
    public TextBox datetime { get; }

    public Button datetimebutton { get; }

    /// <summary>
    /// Ticking it changes nothing else by itself: the duration controls follow only if a handler
    /// toggles them.
    /// </summary>
    public CheckBox alldaylong { get; }

    public TextBlock durationtext { get; }

    public TextBox duration { get; }

    public StackPanel durationif { get; }

    /// <summary>Why the typed event cannot be sent; hidden while there is nothing to say.</summary>
    public TextBlock calendareventerror { get; }

    public Button validatebutton { get; }

    public Button removecalandareventbutton { get; }

    public Button cancelcalendareventbutton { get; }

    /// <summary>A week row of the grid: seven cells side by side.</summary>
    public static UniformGrid MakeRow(int index) => new() { Name = "row" + index, Columns = 7, Rows = 1 };

    private static Border Panel(string name, Control content)
    {
        var card = Ui.Card(name, content);
        card.IsVisible = false;
        // Above the page, which keeps the default index of 0.
        card.ZIndex = 50;
        card.BorderBrush = Tokens.Line;
        card.BorderThickness = new Thickness(Tokens.Hairline);
        card.BoxShadow = Tokens.PanelShadow;
        return card;
    }

    /// <summary>What a rich-text label of the planning shows by default.</summary>
    public static RichTextLabel Label(string name, double size, IBrush foreground) => new()
    {
        Name = name,
        // The day detail's member names come with a small size tag: kept legible on a small screen.
        MinRunSize = Tokens.SmallSize,
        FontSize = size,
        Foreground = foreground,
        TextWrapping = TextWrapping.NoWrap,
        TextTrimming = TextTrimming.CharacterEllipsis,
    };
}

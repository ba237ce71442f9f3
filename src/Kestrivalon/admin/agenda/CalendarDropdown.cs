using System.Globalization;
using Kestrivalon.Platform;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Agenda;

/// <summary>
/// A date box: the date as text ("5-3-2024"), and under it a pop-up calendar, made once, that a
/// click on the box opens or closes; choosing a day in it takes that day and closes it.
/// </summary>
public sealed class CalendarDropdown : Behaviour
{
    public const double popupwidth = 330;
    public const double popupheight = 290;

    public CalendarDropdown(string name)
    {
        this.name = name;
        textBox = new TextBlock { Name = name + "text", VerticalAlignment = VerticalAlignment.Center };
        box = new Button { Name = name, Content = textBox, MinWidth = 150 };
        box.Click += (_, _) => OnClick();
        // No height of its own: the pop-up hangs below the box over whatever follows it.
        content = new Canvas { Name = name + "content", Height = 0, HorizontalAlignment = HorizontalAlignment.Left };
        view = new StackPanel { Name = name + "box", Children = { box, content } };
        calendarUI = () => new CalendarSchedulerUI(name + "popup");
    }

    public int year;
    public int month;
    public int day;
    public CalendarSchedulerTheme? theme;
    public CalendarSchedulerLanguage? language;
    public Func<CalendarSchedulerUI> calendarUI;
    public bool isCalenderDisplay;
    public CalendarSchedulerUI? calendarSchedulerUI;

    /// <summary>The box and the place of its pop-up, as a layout puts them.</summary>
    public StackPanel view { get; }

    public Button box { get; }

    public TextBlock textBox { get; }

    public Canvas content { get; }

    public string text => textBox.Text ?? "";

    /// <summary>The date held, or null when the three fields name no date.</summary>
    public DateTime? date
    {
        get
        {
            if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
            return new DateTime(year, month, day);
        }
    }

    public override void Start()
    {
        var pop = calendarUI();
        calendarSchedulerUI = pop;
        pop.root.Width = popupwidth;
        pop.root.Height = popupheight;
        pop.root.Background = Tokens.Surface;
        if (theme is not null) pop.theme = theme;
        if (language is not null) pop.language = language;
        content.Children.Add(pop.root);
        Canvas.SetLeft(pop.root, 0);
        Canvas.SetTop(pop.root, 0);
        pop.Initialization(true);
        pop.StartParts();
        pop.onDateTimeChanged.AddListener(calendarOnChange);
        if (year == 0 && month == 0 && day == 0)
        {
            var today = pop.Today();
            (year, month, day) = (today.Year, today.Month, today.Day);
        }
        WriteText();
        Show(false);
    }

    /// <summary>Sets the date held and its text together.</summary>
    public void SetDate(int year, int month, int day)
    {
        (this.year, this.month, this.day) = (year, month, day);
        WriteText();
    }

    /// <summary>A click on the box: the pop-up opens on the date held, or closes.</summary>
    public void OnClick()
    {
        if (calendarSchedulerUI is null) return;
        isCalenderDisplay = !isCalenderDisplay;
        if (isCalenderDisplay)
        {
            // A box that holds no real date opens on today rather than on nothing.
            var d = date ?? calendarSchedulerUI.Today();
            calendarSchedulerUI.SetDay(d.Year, d.Month, d.Day);
            Canvas.SetTop(calendarSchedulerUI.root, OpensUpward() ? -(box.Bounds.Height + popupheight) : 0);
        }
        Show(isCalenderDisplay);
    }

    public void calendarOnChange(DateTime date)
    {
        isCalenderDisplay = false;
        Show(false);
        SetDate(date.Year, date.Month, date.Day);
    }

    /// <summary>Closes the pop-up without choosing.</summary>
    public void Close()
    {
        isCalenderDisplay = false;
        Show(false);
    }

    public override void OnDrop() => calendarSchedulerUI?.onDateTimeChanged.RemoveListener(calendarOnChange);

    /// <summary>True when the pop-up would leave the window below the box and fits above it.</summary>
    public bool OpensUpward()
    {
        var top = TopLevel.GetTopLevel(box);
        if (top is null || box.TranslatePoint(default, top) is not { } at) return false;
        return at.Y + box.Bounds.Height + popupheight > top.Bounds.Height && at.Y - popupheight >= 0;
    }

    private void WriteText() =>
        textBox.Text = day.ToString(CultureInfo.InvariantCulture) + "-" + month.ToString(CultureInfo.InvariantCulture) + "-" + year.ToString(CultureInfo.InvariantCulture);

    private void Show(bool shown)
    {
        if (calendarSchedulerUI is not null) calendarSchedulerUI.root.IsVisible = shown;
        // Drawn over the fields that follow it while open.
        view.ZIndex = shown ? 20 : 0;
    }
}

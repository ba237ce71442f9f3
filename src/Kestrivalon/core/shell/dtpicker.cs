using DateTimeFormatInfo = System.Globalization.DateTimeFormatInfo;
using Avalonia.Controls.Primitives;
using Avalonia.VisualTree;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// The shared date-and-time picker: a calendar and a 24-hour spinner, stacked in portrait and
/// side by side in landscape. The caller sets <see cref="dt"/>, subscribes, then shows it.
/// </summary>
public sealed class dtpicker : Behaviour
{
    public delegate void _OnOk();

    public delegate void _OnCancel();

    private readonly Func<bool> _isportrait;

    public dtpicker(Func<bool>? isportrait = null)
    {
        _isportrait = isportrait ?? ViewIsPortrait;
        // The week starts on Monday as in France.
        cal = new Calendar
        {
            Name = "cal",
            SelectionMode = CalendarSelectionMode.SingleDate,
            FirstDayOfWeek = DayOfWeek.Monday,
        };
        // The calendar would write its month and day names in the device's culture; the picker is
        // French whatever the device, so they are written again after each layout (a pass that
        // changes nothing changes no text).
        cal.LayoutUpdated += (_, _) => FrenchNames(cal);
        t24 = new TimeSpinner { Name = "t24" };
        arrange = new StackPanel { Name = "arrange", Spacing = 16, Orientation = Orientation.Horizontal, Children = { cal, t24 } };
        var actions = new ActionBar("dtok", "dtcancel");
        actions.ok.Click += (_, _) => onok();
        actions.cancel.Click += (_, _) => okcancel();
        view = new Grid
        {
            Name = "dtpicker",
            IsVisible = false,
            ZIndex = 800,
            Background = Tokens.Cover,
            Children = { Ui.Card(null, new StackPanel { Spacing = 16, Children = { arrange, actions } }) },
        };
    }

    /// <summary>The picker's object: the screen puts it over its view.</summary>
    public Grid view { get; }

    public Calendar cal { get; }

    public TimeSpinner t24 { get; }

    public StackPanel arrange { get; }

    /// <summary>Where the picker starts when shown, and the choice once OnOk fires.</summary>
    public DateTime dt { get; set; } = DateTime.MinValue;

    public event _OnOk? OnOk;

    public event _OnCancel? OnCancel;

    public bool isshown => view.IsVisible;

    /// <summary>A picker for the screen, drawn over it and outside its zoom.</summary>
    public static dtpicker Attach(Screen screen)
    {
        var picker = screen.Add(new dtpicker());
        ScreenOverlay.Of(screen).Add(picker.view);
        return picker;
    }

    public void show()
    {
        cal.SelectedDate = dt.Date;
        cal.DisplayDate = dt.Date;
        t24.time = dt.TimeOfDay;
        view.IsVisible = true;
    }

    public override void Update()
    {
        var wanted = _isportrait() ? Orientation.Vertical : Orientation.Horizontal;
        if (arrange.Orientation != wanted) arrange.Orientation = wanted;
    }

    public void onok()
    {
        var day = cal.SelectedDate ?? dt.Date;
        var time = t24.time;
        dt = new DateTime(day.Year, day.Month, day.Day, time.Hours, time.Minutes, time.Seconds);
        view.IsVisible = false;
        OnOk?.Invoke();
    }

    public void okcancel()
    {
        view.IsVisible = false;
        OnCancel?.Invoke();
    }

    private static readonly DateTimeFormatInfo french = ScreenFormats.French.DateTimeFormat;

    /// <summary>The header, the day titles and the months of the year view in French.</summary>
    public static void FrenchNames(Calendar calendar)
    {
        var item = calendar.GetVisualDescendants().OfType<CalendarItem>().FirstOrDefault();
        if (item is null) return;
        Control? Part(string name) => item.GetVisualDescendants().OfType<Control>().FirstOrDefault(c => c.Name == name);
        if (Part("PART_HeaderButton") is Button header && calendar.DisplayMode == CalendarMode.Month)
            Set(header, calendar.DisplayDate.ToString("Y", french));
        if (Part("PART_MonthView") is Grid month && month.Children.Count >= 7)
        {
            for (var i = 0; i < 7; i++)
            {
                var name = french.ShortestDayNames[(i + (int)calendar.FirstDayOfWeek) % 7];
                if (!Equals(month.Children[i].DataContext, name)) month.Children[i].DataContext = name;
            }
        }
        if (Part("PART_YearView") is Grid year && calendar.DisplayMode == CalendarMode.Year)
        {
            for (var i = 0; i < year.Children.Count && i < 12; i++)
                if (year.Children[i] is ContentControl b) Set(b, french.AbbreviatedMonthNames[i]);
        }
    }

    private static void Set(ContentControl c, string text)
    {
        if (!Equals(c.Content, text)) c.Content = text;
    }

    private bool ViewIsPortrait()
    {
        var top = TopLevel.GetTopLevel(view);
        if (top is null) return false;
        var size = top.Bounds.Size;
        return size.Height > size.Width;
    }
}

using System.Globalization;
using Avalonia.Input;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Planning;

/// <summary>
/// One cell of the month grid: the day number, the day's short lines and the two room markers,
/// with its two buttons (copy a show onto the day, add an event on it) in a day cell.
/// </summary>
public sealed class refday
{
    /// <summary>What a blank cell and a fresh cell show before the month view fills it.</summary>
    public static readonly IBrush templatebackground = Tokens.Line;

    // Grey 0.1 and 0.4 of full intensity, opaque.
    public static readonly IBrush withentries = new SolidColorBrush(Color.FromRgb(26, 26, 26));

    public static readonly IBrush withoutentries = new SolidColorBrush(Color.FromRgb(102, 102, 102));

    public const double cellheight = 92;

    private bool _pressed;

    /// <summary>A cell as the template gives it: blank, no marker, no button.</summary>
    public refday(theplaning plan)
    {
        this.plan = plan;
        daynum = new TextBlock { Name = "daynum", FontWeight = FontWeight.Bold, Foreground = Tokens.InverseText, VerticalAlignment = VerticalAlignment.Center };
        infos = PlanningView.Label("infos", Tokens.SmallSize, Tokens.InverseText);
        infos.IsVisible = false;
        // The markers wear the colours that the cell's lines give the rooms of their kind.
        flag1 = Marker("flag1", "VP", Color.Parse(theplaning.vpcolor));
        flag2 = Marker("flag2", "VR", Color.Parse(theplaning.vrcolor));
        addbutton = SmallButton("addbutton", "Copier");
        addeventbutton = SmallButton("addeventbutton", "+ Évén.");
        ToolTip.SetTip(addbutton, "Copier un spectacle sur ce jour");
        ToolTip.SetTip(addeventbutton, "Ajouter un événement ce jour");
        addbutton.Click += (_, _) => obnadd();
        addeventbutton.Click += (_, _) => onaddevent();

        var top = new DockPanel { LastChildFill = false, Height = 26 };
        DockPanel.SetDock(daynum, Dock.Left);
        DockPanel.SetDock(flag1, Dock.Left);
        DockPanel.SetDock(flag2, Dock.Left);
        DockPanel.SetDock(addeventbutton, Dock.Right);
        DockPanel.SetDock(addbutton, Dock.Right);
        top.Children.Add(daynum);
        top.Children.Add(flag1);
        top.Children.Add(flag2);
        top.Children.Add(addeventbutton);
        top.Children.Add(addbutton);

        cell = new Border
        {
            Name = "cell",
            Background = templatebackground,
            BorderBrush = Tokens.Muted,
            BorderThickness = new Thickness(Tokens.Hairline),
            Margin = new Thickness(Tokens.Hairline),
            Padding = Tokens.CellPadding,
            Height = cellheight,
            ClipToBounds = true,
            IsVisible = false,
            Child = new DockPanel { Children = { top, infos } },
            Tag = this,
        };
        DockPanel.SetDock(top, Dock.Top);
        // The buttons take their own presses, so only a press elsewhere on the cell chooses the day.
        cell.PointerPressed += (_, e) => _pressed = e.GetCurrentPoint(cell).Properties.IsLeftButtonPressed;
        cell.PointerReleased += (_, e) =>
        {
            if (!_pressed) return;
            _pressed = false;
            if (e.InitialPressMouseButton == MouseButton.Left) onclick();
        };
    }

    /// <summary>The cell itself, under its week row.</summary>
    public Border cell { get; }

    public TextBlock daynum { get; }

    public RichTextLabel infos { get; }

    /// <summary>The day at 00:00; the earliest date-time in a blank cell.</summary>
    public DateTime dt { get; set; } = DateTime.MinValue;

    /// <summary>Shown when the cell's text holds "VP".</summary>
    public Border flag1 { get; }

    /// <summary>Shown when the cell's text holds "VR".</summary>
    public Border flag2 { get; }

    public Button addbutton { get; }

    public Button addeventbutton { get; }

    /// <summary>The view, as the template knows it.</summary>
    public theplaning plan { get; }

    /// <summary>The view, set when the cell is made.</summary>
    public theplaning? tp { get; set; }

    public void onclick() => plan.ondayselect(dt);

    public void obnadd() => tp?.onaddshow(dt);

    public void onaddevent() => tp?.onaddevent(dt);

    /// <summary>Names the cell's controls after its day, so that each can be found on its own.</summary>
    internal void NameAfter(DateTime day)
    {
        var d = day.Day.ToString(CultureInfo.InvariantCulture);
        cell.Name = "day" + d;
        addbutton.Name = "addbutton" + d;
        addeventbutton.Name = "addeventbutton" + d;
        infos.Name = "infos" + d;
    }

    private static Border Marker(string name, string text, Color color) => new()
    {
        Name = name,
        IsVisible = false,
        Background = new SolidColorBrush(color),
        CornerRadius = Tokens.Radius,
        Margin = new Thickness(Tokens.Tight, Tokens.Tight / 2, 0, Tokens.Tight / 2),
        Padding = new Thickness(Tokens.Tight, 0),
        Child = new TextBlock { Text = text, FontSize = Tokens.SmallSize, Foreground = Contrast.TextOn(color), VerticalAlignment = VerticalAlignment.Center },
    };

    private static Button SmallButton(string name, string text) => new()
    {
        Name = name,
        Content = text,
        IsVisible = false,
        // Opaque, so that the buttons read on the dark cells as on the light ones.
        Background = Tokens.Secondary,
        Foreground = Tokens.Text,
        FontSize = Tokens.SmallSize,
        Padding = new Thickness(Tokens.Tight, 0),
        Height = 24,
        MinHeight = 0,
        Margin = new Thickness(Tokens.Tight / 2, 0, 0, 0),
        VerticalAlignment = VerticalAlignment.Center,
        VerticalContentAlignment = VerticalAlignment.Center,
    };
}

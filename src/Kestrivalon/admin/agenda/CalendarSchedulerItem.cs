using System.Globalization;
using Avalonia.Controls.Shapes;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Agenda;

/// <summary>One drawn calendar item: a dot in its colour, its start time and its title.</summary>
public sealed class CalendarSchedulerItem
{
    public CalendarSchedulerItem()
    {
        point = new Ellipse { Name = "point", VerticalAlignment = VerticalAlignment.Center, Margin = new Thickness(Tokens.Tight / 2, 0) };
        textTime = new TextBlock { Name = "textTime", VerticalAlignment = VerticalAlignment.Center, Margin = new Thickness(0, 0, Tokens.Tight, 0) };
        textTitle = new TextBlock { Name = "textTitle", VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };
        var row = new DockPanel { LastChildFill = true };
        DockPanel.SetDock(point, Dock.Left);
        DockPanel.SetDock(textTime, Dock.Left);
        row.Children.Add(point);
        row.Children.Add(textTime);
        row.Children.Add(textTitle);
        background = new Border { Name = "item", Child = row, ClipToBounds = true };
        background.PointerEntered += (_, _) => OnPointerEnter();
        background.PointerExited += (_, _) => OnPointerExit();
        PointerClick.Attach(background, OnClick);
        Paint(normalColor, Rgba.black);
    }

    public CalendarSchedulerData? data;
    public CalendarSchedulerDays? days;
    public CalendarSchedulerDay? day;
    public bool overed;
    public bool isSelected;

    /// <summary>The background when neither hovered nor selected; the template gives it.</summary>
    public Rgba normalColor = Rgba.clear;

    /// <summary>The item's background; it is also the item's own box.</summary>
    public Border background { get; }

    public Ellipse point { get; }

    public TextBlock textTime { get; }

    public TextBlock textTitle { get; }

    /// <summary>Where the grid placed the item's top-left corner, from its cell's top-left corner (y up).</summary>
    public Point position { get; internal set; }

    public Rgba backgroundcolor { get; private set; }

    public Rgba textcolor { get; private set; }

    /// <summary>Sizes the item and its labels to one row of that height.</summary>
    public void SetSize(double width, double height)
    {
        CalendarPlace.Size(background, width, height);
        var font = Math.Max(1, height * 0.72);
        textTime.FontSize = font;
        textTitle.FontSize = font;
        point.Width = point.Height = Math.Max(1, height * 0.5);
    }

    public void SetData(CalendarSchedulerData d)
    {
        data = d;
        var s = d.startDateTime;
        textTime.Text = s.isFullDay
            ? "All day"
            : s.hour.ToString("00", CultureInfo.InvariantCulture) + ":" + s.minute.ToString("00", CultureInfo.InvariantCulture);
        textTitle.Text = string.IsNullOrEmpty(d.title) ? "No title" : d.title;
        point.Fill = d.color.ToBrush();
        // A new item is neither hovered nor selected.
        Paint(normalColor, days?.UI?.theme.itemNormalTextColor ?? Rgba.black);
    }

    public void OnPointerEnter()
    {
        overed = true;
        var theme = days?.UI?.theme;
        Paint(theme?.itemSelectedBackground ?? Rgba.grey, theme?.itemSelectedTextColor ?? Rgba.black);
    }

    public void OnPointerExit()
    {
        overed = false;
        if (isSelected) return;
        Paint(normalColor, days?.UI?.theme.itemNormalTextColor ?? Rgba.black);
    }

    /// <summary>A click selects the item; the cell under it does not take the click.</summary>
    public void OnClick() => days?.ChangeItem(this);

    internal void SetBackground(Rgba color)
    {
        backgroundcolor = color;
        background.Background = color.ToBrush();
    }

    private void Paint(Rgba back, Rgba text)
    {
        SetBackground(back);
        textcolor = text;
        var brush = text.ToBrush();
        textTime.Foreground = brush;
        textTitle.Foreground = brush;
    }
}

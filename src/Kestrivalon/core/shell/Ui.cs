namespace Kestrivalon.Core.Shell;

/// <summary>
/// Field and button factories of the form kit. Every control gets the name it is given (the
/// controllers and the tests find controls by name) and its look from <see cref="HouseStyle"/>.
/// </summary>
public static class Ui
{
    /// <summary>The label of the way back, on every screen and panel.</summary>
    public const string backtext = "Retour";

    /// <summary>A button of a kind (<see cref="HouseStyle.primary"/>, secondary, danger, row, tile).</summary>
    public static Button Button(string name, string text, string kind = HouseStyle.secondary, Action? click = null)
    {
        var b = new Button { Name = name, Content = text, VerticalAlignment = VerticalAlignment.Center, HorizontalContentAlignment = HorizontalAlignment.Center, VerticalContentAlignment = VerticalAlignment.Center };
        b.Classes.Add(kind);
        if (click is not null) b.Click += (_, _) => click();
        return b;
    }

    /// <summary>A small button inside a list row (not focusable, so Tab stays in the form).</summary>
    public static Button RowButton(string name, string text, Action? click = null, bool danger = false)
    {
        var b = Button(name, text, HouseStyle.row, click);
        if (danger) b.Classes.Add(HouseStyle.danger);
        return b;
    }

    /// <summary>The way back ("Retour"); <see cref="TitleBar"/> puts it at the top left.</summary>
    public static Button Back(string name = "backbutton", Action? click = null) => Button(name, backtext, HouseStyle.secondary, click);

    /// <summary>A text in one of the roles (<see cref="HouseStyle.title"/>, heading, muted, error), or plain body text.</summary>
    public static TextBlock Text(string? name, string text = "", string? role = null)
    {
        var t = new TextBlock { Name = name, Text = text, VerticalAlignment = VerticalAlignment.Center, TextWrapping = TextWrapping.Wrap };
        if (role is not null) t.Classes.Add(role);
        return t;
    }

    public static TextBlock Title(string text, string? name = null) => Text(name, text, HouseStyle.title);

    /// <summary>A one-line cell of a list row: trimmed with an ellipsis rather than wrapped.</summary>
    public static TextBlock Cell(string name, string? role = null)
    {
        var t = Text(name, "", role);
        t.TextWrapping = TextWrapping.NoWrap;
        t.TextTrimming = TextTrimming.CharacterEllipsis;
        t.Margin = new Thickness(Tokens.Gap, 0);
        return t;
    }

    /// <summary>A text field.</summary>
    public static TextBox Field(string name, string? placeholder = null, double minwidth = 0) =>
        new() { Name = name, PlaceholderText = placeholder, MinWidth = minwidth, VerticalAlignment = VerticalAlignment.Center };

    /// <summary>A multi-line text field that grows up to the height given, then scrolls.</summary>
    public static TextBox Area(string name, double height) =>
        new() { Name = name, AcceptsReturn = true, TextWrapping = TextWrapping.Wrap, Height = height };

    public static ComboBox Choice(string name, double width = double.NaN) =>
        new() { Name = name, Width = width, VerticalAlignment = VerticalAlignment.Center };

    /// <summary>A switch that says its state in the same words on and off.</summary>
    public static ToggleSwitch Switch(string name, string text, bool on = false) =>
        new() { Name = name, OnContent = text, OffContent = text, IsChecked = on, VerticalAlignment = VerticalAlignment.Center };

    public static CheckBox Check(string name, string text) =>
        new() { Name = name, Content = text, VerticalAlignment = VerticalAlignment.Center };

    /// <summary>A panel of one error message, hidden until shown.</summary>
    public static Border ErrorPanel(string name, string text) => new()
    {
        Name = name,
        IsVisible = false,
        Background = Tokens.ErrorBack,
        BorderBrush = Tokens.Danger,
        BorderThickness = new Thickness(1),
        CornerRadius = Tokens.Radius,
        Padding = new Thickness(12),
        Child = Text(null, text, HouseStyle.error),
    };

    /// <summary>A column header that sorts: its text and the sort mark beside it.</summary>
    public static Button SortHeader(string name, string text, Control mark) => new()
    {
        Name = name,
        Focusable = false,
        Background = Brushes.Transparent,
        Padding = new Thickness(Tokens.Gap, 4),
        HorizontalAlignment = HorizontalAlignment.Stretch,
        HorizontalContentAlignment = HorizontalAlignment.Left,
        Content = new StackPanel
        {
            Orientation = Orientation.Horizontal,
            Spacing = Tokens.Gap,
            Children = { Header(null, text), mark },
        },
    };

    /// <summary>A column header that does not sort.</summary>
    public static TextBlock Header(string? name, string text)
    {
        var t = Text(name, text);
        t.FontWeight = FontWeight.SemiBold;
        return t;
    }

    /// <summary>A grid of columns (Avalonia's column string, e.g. "180,*,Auto") holding the controls in order, one per column.</summary>
    public static Grid Columns(string columns, params Control[] cells)
    {
        var g = new Grid { ColumnDefinitions = new ColumnDefinitions(columns) };
        for (var i = 0; i < cells.Length; i++)
        {
            Grid.SetColumn(cells[i], i);
            g.Children.Add(cells[i]);
        }
        return g;
    }

    /// <summary>A row of controls side by side, spaced by one gap.</summary>
    public static StackPanel Row(params Control[] children)
    {
        var p = new StackPanel { Orientation = Orientation.Horizontal, Spacing = Tokens.Gap, VerticalAlignment = VerticalAlignment.Center };
        p.Children.AddRange(children);
        return p;
    }

    /// <summary>Controls one under the other, spaced by one gap.</summary>
    public static StackPanel Stack(params Control[] children)
    {
        var p = new StackPanel { Spacing = Tokens.Gap };
        p.Children.AddRange(children);
        return p;
    }

    /// <summary>A white box standing centred over a cover (a dialog, a small panel).</summary>
    public static Border Card(string? name, Control child) => new()
    {
        Name = name,
        Background = Tokens.Surface,
        CornerRadius = Tokens.Radius,
        Padding = new Thickness(Tokens.PageMargin),
        HorizontalAlignment = HorizontalAlignment.Center,
        VerticalAlignment = VerticalAlignment.Center,
        Child = child,
    };
}

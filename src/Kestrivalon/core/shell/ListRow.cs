using Avalonia;
using Avalonia.Controls;
using Avalonia.Layout;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// Rows of a list and their headers, on one column layout so they line up: <see cref="Build"/>
/// makes a row (a line under it, a fixed height), <see cref="Headers"/> the header line.
/// </summary>
public static class ListRow
{
    /// <summary>A row holding the cells in the columns given (Avalonia's column string), one cell per column.</summary>
    public static Border Build(string name, string columns, double height, params Control[] cells) => new()
    {
        Name = name,
        Height = height,
        Background = Tokens.Surface,
        BorderBrush = Tokens.Line,
        BorderThickness = new Thickness(0, 0, 0, 1),
        Child = Ui.Columns(columns, cells),
    };

    /// <summary>The header line over the rows, on the same columns.</summary>
    public static Grid Headers(string name, string columns, params Control[] cells)
    {
        var g = Ui.Columns(columns, cells);
        g.Name = name;
        g.Margin = new Thickness(0, 0, 0, 4);
        return g;
    }

    /// <summary>A header over a column that does not sort, lined up with the cells under it.</summary>
    public static TextBlock ColumnHeader(string text)
    {
        var t = Ui.Header(null, text);
        t.Margin = new Thickness(Tokens.Gap, 0);
        return t;
    }

    /// <summary>
    /// The scrolled content of a list whose rows the controller places: "contentrc", as high as
    /// the controller makes it, holding the rows' panel "itemsparent".
    /// </summary>
    public static (Panel content, StackPanel items) Body()
    {
        var items = new StackPanel { Name = "itemsparent" };
        return (new Panel { Name = "contentrc", VerticalAlignment = VerticalAlignment.Top, Children = { items } }, items);
    }

    /// <summary>A row's buttons, at the right of their cell.</summary>
    public static StackPanel Buttons(params Control[] buttons)
    {
        var p = Ui.Row(buttons);
        p.HorizontalAlignment = HorizontalAlignment.Right;
        p.Margin = new Thickness(Tokens.Gap, 0);
        return p;
    }

    /// <summary>A row of fields edited in place (a tariff, a rate): the controls side by side, one gap apart.</summary>
    public static StackPanel Fields(string name, double height, params Control[] controls)
    {
        var p = Ui.Row(controls);
        p.Name = name;
        p.Height = height;
        return p;
    }
}

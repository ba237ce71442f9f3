using Avalonia.Controls.Primitives;
using Avalonia.Controls.Templates;
using Avalonia.VisualTree;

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

    /// <summary>
    /// The scrolled body of a list that can grow long: Avalonia's virtualising panel realises
    /// containers for the visible rows only and recycles them; each container keeps the row
    /// control <paramref name="row"/> built for it, which shows the record put in its <c>DataContext</c>.
    /// </summary>
    public static VirtualList Virtual(string name, Func<Control> row)
    {
        var list = new VirtualList(row)
        {
            Name = name,
            SelectionMode = SelectionMode.Single,
            Background = Tokens.Surface,
            ItemsPanel = new FuncTemplate<Panel?>(() => new VirtualizingStackPanel()),
        };
        ScrollViewer.SetHorizontalScrollBarVisibility(list, ScrollBarVisibility.Disabled);
        return list;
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

/// <summary>
/// A list box whose containers each hold one row control for good: recycling a container moves it
/// to another record without building its row again.
/// </summary>
public sealed class VirtualList : ListBox
{
    private Func<Control> _row;
    // Recycled containers are reused only under the key they were made with.
    private object _kind = new();

    public VirtualList(Func<Control> row) => _row = row;

    protected override Type StyleKeyOverride => typeof(ListBox);

    /// <summary>Row controls built since the list was made or <see cref="Rebuild"/> last ran.</summary>
    public int rowsbuilt { get; private set; }

    /// <summary>
    /// The row control showing <paramref name="item"/>, scrolled into view so that the list
    /// realises it; null when the item is not listed.
    /// </summary>
    public Control? RowOf(object? item)
    {
        if (item is null || ItemsView.IndexOf(item) < 0) return null;
        ScrollIntoView(item);
        UpdateLayout();
        return (ContainerFromItem(item) as Decorator)?.Child;
    }

    /// <summary>The list's scroller, once its template is applied.</summary>
    public ScrollViewer? scroller => this.GetVisualDescendants().OfType<ScrollViewer>().FirstOrDefault();

    /// <summary>The row controls realised now, for the visible rows and a few beyond.</summary>
    public IEnumerable<Control> realisedrows => GetRealizedContainers().OfType<Decorator>().Select(d => d.Child).OfType<Control>();

    /// <summary>Drops every row control (another density, another kind of row) and builds new ones from <paramref name="row"/>.</summary>
    public void Rebuild(Func<Control> row)
    {
        _row = row;
        _kind = new object();
        var items = ItemsSource;
        ItemsSource = null;
        ItemsSource = items;
    }

    protected override Control CreateContainerForItemOverride(object? item, int index, object? recycleKey)
    {
        rowsbuilt++;
        return new RowItem(_row());
    }

    protected override bool NeedsContainerOverride(object? item, int index, out object? recycleKey)
    {
        recycleKey = _kind;
        return true;
    }

    protected override void PrepareContainerForItemOverride(Control container, object? item, int index)
    {
        base.PrepareContainerForItemOverride(container, item, index);
        if (container is RowItem r) r.Hold(item);
    }

    protected override void ClearContainerForItemOverride(Control container)
    {
        base.ClearContainerForItemOverride(container);
        if (container is RowItem r) r.Hold(null);
    }

    // A container that is not a content control: the list never takes its row away, so
    // recycling it costs no new styling of the row. A bar at its left marks the selection.
    private sealed class RowItem : Border
    {
        private static readonly IBrush unselected = Brushes.Transparent;

        public RowItem(Control row)
        {
            Child = row;
            BorderThickness = new Thickness(4, 0, 0, 0);
            BorderBrush = unselected;
        }

        public void Hold(object? item) => Child!.DataContext = item;

        protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
        {
            base.OnPropertyChanged(change);
            if (change.Property == SelectingItemsControl.IsSelectedProperty)
                BorderBrush = change.GetNewValue<bool>() ? Tokens.Accent : unselected;
        }
    }
}

using System.Collections.Specialized;
using Avalonia.Input;

namespace Kestrivalon.BoxOffice.Reservations;

/// <summary>
/// A virtualising panel for rows of one height (the first realised row's): containers exist for
/// the visible rows only. Unlike the stack panel, a container it stops using stays its child,
/// hidden: giving it another record costs no new styling of its row, and a container whose record
/// is still listed after a reset or a move keeps it, so a sort or a reload redraws only the rows
/// whose record changed.
/// </summary>
public sealed class FixedRowsPanel : VirtualizingPanel
{
    // Realised containers by item index.
    private readonly Dictionary<int, Control> _realized = new();
    // Containers whose index went stale (reset, replace, move), by the item they still hold, and that index.
    private readonly Dictionary<object, (Control container, int index)> _released = new(ReferenceEqualityComparer.Instance);
    // Hidden children, ready for any item, by recycle key.
    private readonly Dictionary<object, Stack<Control>> _spare = new();
    // What each child was made for and holds: its recycle key, its item while realised.
    private readonly Dictionary<Control, (object? key, object? item)> _children = new(ReferenceEqualityComparer.Instance);
    // The recycle key of the rows made last: spares of another are dropped.
    private object? _kind;
    private Rect _viewport;
    private double _rowheight;
    private (int from, int to) _range;

    public FixedRowsPanel() => EffectiveViewportChanged += OnViewportChanged;

    protected override Size MeasureOverride(Size availableSize)
    {
        var items = Items;
        var count = items.Count;
        var rowsize = new Size(availableSize.Width, double.PositiveInfinity);
        if (_rowheight <= 0 && count > 0)
        {
            var first = _realized.GetValueOrDefault(0) ?? Realize(0, items[0]);
            first.Measure(rowsize);
            _rowheight = Math.Max(1, first.DesiredSize.Height);
        }

        _range = Range(count, availableSize.Height);
        foreach (var index in _realized.Keys.Where(i => i < _range.from || i >= _range.to).ToList())
            Release(index);
        // A record still listed finds the container that showed it, whatever its index now.
        var generator = ItemContainerGenerator!;
        for (var i = _range.from; i < _range.to; i++)
        {
            if (_realized.ContainsKey(i) || items[i] is not { } item || !_released.TryGetValue(item, out var held)
                || !generator.NeedsContainer(item, i, out var key) || !Equals(key, _children.GetValueOrDefault(held.container).key)) continue;
            _released.Remove(item);
            _realized[i] = held.container;
            generator.ItemContainerIndexChanged(held.container, held.index, i);
        }
        // The others take new records as they are, shown: hiding and showing a row costs more than its
        // new texts. Not one holding the keyboard focus: hidden, it gives the focus up rather than
        // carry it to another reservation.
        var free = new Stack<Control>();
        foreach (var (container, _) in _released.Values)
        {
            if (container.IsKeyboardFocusWithin) Park(container);
            else free.Push(container);
        }
        _released.Clear();

        var width = 0.0;
        for (var i = _range.from; i < _range.to; i++)
        {
            var container = _realized.TryGetValue(i, out var c) ? c : Realize(i, items[i], free);
            container.Measure(rowsize);
            width = Math.Max(width, container.DesiredSize.Width);
        }
        while (free.Count > 0) Park(free.Pop());
        // Another kind of row (another density) has another height: laid out again at it.
        if (_realized.GetValueOrDefault(_range.from) is { } top && top.DesiredSize.Height > 0 && top.DesiredSize.Height != _rowheight)
        {
            _rowheight = top.DesiredSize.Height;
            return MeasureOverride(availableSize);
        }
        return new Size(width, count * _rowheight);
    }

    protected override Size ArrangeOverride(Size finalSize)
    {
        foreach (var (index, container) in _realized)
            container.Arrange(new Rect(0, index * _rowheight, finalSize.Width, _rowheight));
        return finalSize;
    }

    protected override void OnItemsChanged(IReadOnlyList<object?> items, NotifyCollectionChangedEventArgs e)
    {
        base.OnItemsChanged(items, e);
        var action = e.Action;
        if (action == NotifyCollectionChangedAction.Reset)
        {
            foreach (var index in _realized.Keys.ToList()) Release(index);
        }
        else
        {
            // A move is a removal, then an insertion; a replacement keeps every other index.
            if (action != NotifyCollectionChangedAction.Add) ReleaseRange(e.OldStartingIndex, e.OldItems!.Count);
            if (action is NotifyCollectionChangedAction.Remove or NotifyCollectionChangedAction.Move)
                Shift(e.OldStartingIndex + e.OldItems!.Count, -e.OldItems.Count);
            if (action is NotifyCollectionChangedAction.Add or NotifyCollectionChangedAction.Move)
                Shift(e.NewStartingIndex, e.NewItems!.Count);
        }
        InvalidateMeasure();
    }

    protected override Control? ScrollIntoView(int index)
    {
        if (index < 0 || index >= Items.Count) return null;
        if (_rowheight <= 0) UpdateLayout();
        if (_rowheight <= 0) return null;
        this.BringIntoView(new Rect(0, index * _rowheight, Bounds.Width, _rowheight));
        UpdateLayout();
        return ContainerFromIndex(index);
    }

    protected override Control? ContainerFromIndex(int index) => _realized.GetValueOrDefault(index);

    protected override int IndexFromContainer(Control container)
    {
        foreach (var (index, c) in _realized)
            if (ReferenceEquals(c, container)) return index;
        return -1;
    }

    protected override IEnumerable<Control>? GetRealizedContainers() => _realized.OrderBy(r => r.Key).Select(r => r.Value).ToList();

    protected override IInputElement? GetControl(NavigationDirection direction, IInputElement? from, bool wrap)
    {
        var count = Items.Count;
        if (count == 0) return null;
        var index = from is Control c ? IndexFromContainer(c) : -1;
        var page = Math.Max(1, _range.to - _range.from - 1);
        var target = direction switch
        {
            NavigationDirection.First => 0,
            NavigationDirection.Last => count - 1,
            NavigationDirection.Down or NavigationDirection.Next => index + 1,
            NavigationDirection.Up or NavigationDirection.Previous => index < 0 ? count - 1 : index - 1,
            NavigationDirection.PageDown => Math.Min(count - 1, index + page),
            NavigationDirection.PageUp => Math.Max(0, index - page),
            _ => -1,
        };
        if (wrap) target = (target % count + count) % count;
        return target >= 0 && target < count ? ScrollIntoView(target) : null;
    }

    // The rows that meet the viewport; before the viewport is known, the first screenful.
    private (int from, int to) Range(int count, double height)
    {
        if (count == 0 || _rowheight <= 0) return (0, 0);
        var (top, bottom) = _viewport.Height > 0 ? (_viewport.Top, _viewport.Bottom) : (0, double.IsFinite(height) ? height : 1000);
        var from = Math.Clamp((int)Math.Floor(top / _rowheight), 0, count);
        return (from, Math.Clamp((int)Math.Ceiling(bottom / _rowheight), from, count));
    }

    private void OnViewportChanged(object? sender, EffectiveViewportChangedEventArgs e)
    {
        _viewport = e.EffectiveViewport;
        if (Range(Items.Count, double.PositiveInfinity) != _range) InvalidateMeasure();
    }

    private Control Realize(int index, object? item, Stack<Control>? free = null)
    {
        var generator = ItemContainerGenerator!;
        Control container;
        if (generator.NeedsContainer(item, index, out var key))
        {
            _kind = key;
            if (free is { Count: > 0 } && Equals(_children.GetValueOrDefault(free.Peek()).key, key))
            {
                container = free.Pop();
                generator.ClearItemContainer(container);
            }
            else container = key is not null && _spare.TryGetValue(key, out var spare) && spare.Count > 0 ? spare.Pop() : NewChild(item, index, key);
            container.IsVisible = true;
            _children[container] = (key, item);
            generator.PrepareItemContainer(container, item, index);
        }
        else
        {
            // An item that is its own control.
            container = (Control)item!;
            if (container.Parent is null) AddInternalChild(container);
            container.IsVisible = true;
            generator.PrepareItemContainer(container, item, index);
        }
        generator.ItemContainerPrepared(container, item, index);
        _realized[index] = container;
        return container;
    }

    private Control NewChild(object? item, int index, object? key)
    {
        // Spares of another kind of row are no longer wanted.
        foreach (var other in _spare.Where(s => !Equals(s.Key, key)).ToList())
        {
            foreach (var c in other.Value)
            {
                RemoveInternalChild(c);
                _children.Remove(c);
            }
            _spare.Remove(other.Key);
        }
        var container = ItemContainerGenerator!.CreateContainer(item, index, key);
        AddInternalChild(container);
        return container;
    }

    private void Release(int index)
    {
        if (!_realized.Remove(index, out var container)) return;
        if (_children.GetValueOrDefault(container).item is { } item && !_released.ContainsKey(item)) _released[item] = (container, index);
        else Park(container);
    }

    private void ReleaseRange(int start, int count)
    {
        for (var i = start; i < start + count; i++) Release(i);
    }

    // Hidden, still a child, ready for another item.
    private void Park(Control container)
    {
        ItemContainerGenerator!.ClearItemContainer(container);
        container.IsVisible = false;
        if (!_children.TryGetValue(container, out var held) || held.key is not { } key) return;
        if (!Equals(key, _kind))
        {
            // A row of a kind no longer made is not kept.
            RemoveInternalChild(container);
            _children.Remove(container);
            return;
        }
        _children[container] = (key, null);
        if (!_spare.TryGetValue(key, out var spare)) _spare[key] = spare = new Stack<Control>();
        spare.Push(container);
    }

    // Realised containers from index start on move by delta; they keep their items.
    private void Shift(int start, int delta)
    {
        var moved = _realized.Where(r => r.Key >= start).OrderBy(r => delta > 0 ? -r.Key : r.Key).ToList();
        foreach (var (index, _) in moved) _realized.Remove(index);
        foreach (var (index, container) in moved)
        {
            _realized[index + delta] = container;
            ItemContainerGenerator!.ItemContainerIndexChanged(container, index, index + delta);
        }
    }
}

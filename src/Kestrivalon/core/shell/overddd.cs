using Avalonia.Controls.Primitives;
using Avalonia.VisualTree;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// Scrolls a dropdown's opened list so that the selected option is at the top, once per
/// opening, as soon as the list's options are laid out.
/// </summary>
public sealed class overddd : Behaviour
{
    public overddd(ComboBox dropdown)
    {
        this.dropdown = dropdown;
        name = "overddd:" + (dropdown.Name ?? "dropdown");
        dropdown.PropertyChanged += OnChanged;
    }

    public ComboBox dropdown { get; }

    /// <summary>Armed at each opening, cleared once the list was moved.</summary>
    public bool pleaseinitddpos { get; private set; }

    public override void Update()
    {
        if (!pleaseinitddpos || dropdown.ItemCount < 1) return;
        var popup = dropdown.GetVisualDescendants().OfType<Popup>().FirstOrDefault();
        if (popup is not { IsOpen: true, Child: Control list }) return;
        var scroll = list.GetVisualDescendants().OfType<ScrollViewer>().FirstOrDefault();
        // Wait until the options are laid out: before that the list has no height to go by.
        if (scroll?.Content is not Control content || content.DesiredSize.Height <= 0
            || !list.GetVisualDescendants().OfType<ComboBoxItem>().Any()) return;
        pleaseinitddpos = false;
        var index = dropdown.SelectedIndex;
        if (index <= 0) return;
        var y = content.DesiredSize.Height / dropdown.ItemCount * index;
        var max = Math.Max(0, scroll.Extent.Height - scroll.Viewport.Height);
        scroll.Offset = new Vector(scroll.Offset.X, Math.Min(y, max));
    }

    public override void OnDrop() => dropdown.PropertyChanged -= OnChanged;

    private void OnChanged(object? sender, AvaloniaPropertyChangedEventArgs e)
    {
        if (e.Property == ComboBox.IsDropDownOpenProperty && e.NewValue is true) pleaseinitddpos = true;
    }
}

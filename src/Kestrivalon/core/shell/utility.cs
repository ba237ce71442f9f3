using System.Runtime.CompilerServices;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.VisualTree;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>Small helpers shared by the forms.</summary>
public static class utility
{
    private sealed class TabState
    {
        public long lastcall = long.MinValue;
    }

    private static readonly ConditionalWeakTable<Control, TabState> tabbed = new();

    /// <summary>
    /// Called every frame by a form with the control that holds its input fields: while it is
    /// called, Tab moves the focus from the field that has it to the next field of the container,
    /// from the last to the first (Shift+Tab goes back). When the form stops calling it, Tab is
    /// left to the window's own navigation.
    /// </summary>
    public static void managetab(Control container)
    {
        var state = tabbed.GetValue(container, c =>
        {
            var s = new TabState();
            // Tunnel, so the move happens before the window's own Tab navigation sees the key.
            c.AddHandler(InputElement.KeyDownEvent, (_, e) => OnKey(c, s, e), RoutingStrategies.Tunnel);
            return s;
        });
        state.lastcall = Frame();
    }

    /// <summary>The active input fields of the container and its descendants, in tree order.</summary>
    public static List<TextBox> InputFields(Visual container)
    {
        var fields = new List<TextBox>();
        Collect(container, fields);
        return fields;
    }

    /// <summary>The field after the focused one (the first after the last), or null when none is focused.</summary>
    public static TextBox? NextField(IReadOnlyList<TextBox> fields, bool back = false)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (!fields[i].IsFocused) continue;
            var next = back ? (i == 0 ? fields.Count - 1 : i - 1) : (i + 1) % fields.Count;
            return fields[next];
        }
        return null;
    }

    private static void OnKey(Control container, TabState state, KeyEventArgs e)
    {
        if (e.Key != Key.Tab || e.Handled) return;
        if ((e.KeyModifiers & ~KeyModifiers.Shift) != KeyModifiers.None) return;
        // Only while the form's frame step still asks for it (this frame or the one before).
        var frame = Frame();
        if (state.lastcall == long.MinValue || frame - state.lastcall > 1) return;
        var target = NextField(InputFields(container), back: e.KeyModifiers == KeyModifiers.Shift);
        if (target is null) return;
        target.Focus(NavigationMethod.Tab);
        target.SelectAll();
        e.Handled = true;
    }

    private static long Frame() => AppServices.loop?.framecount ?? 0;

    private static void Collect(Visual v, List<TextBox> into)
    {
        if (v is Control c && (!c.IsVisible || !c.IsEnabled)) return;
        if (v is TextBox box)
        {
            // A field's own parts hold no further fields.
            if (box.IsEffectivelyEnabled && !box.IsReadOnly) into.Add(box);
            return;
        }
        foreach (var child in v.GetVisualChildren()) Collect(child, into);
    }
}

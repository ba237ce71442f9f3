using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.VisualTree;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// One way out of every panel laid over a screen: the panel's exit button (Annuler or Retour of
/// its action bar; the one button of a box that only closes) is pressed by Escape as by the
/// mouse. Only an exit that a click would reach counts, so Escape leaves the topmost panel and
/// never one under a dialog, the wait panel or a screen added on top. A press on a cover closes
/// nothing: what was typed in the panel stays.
/// </summary>
public static class PanelExit
{
    public static readonly AttachedProperty<bool> IsExitProperty =
        AvaloniaProperty.RegisterAttached<Button, bool>("IsExit", typeof(PanelExit));

    /// <summary>Makes the button its panel's exit.</summary>
    public static T Mark<T>(T button) where T : Button
    {
        button.SetValue(IsExitProperty, true);
        return button;
    }

    public static bool IsExit(Button button) => button.GetValue(IsExitProperty);

    /// <summary>Lets Escape press the exit of the window's topmost panel.</summary>
    public static void Attach(TopLevel top) => top.AddHandler(InputElement.KeyDownEvent, (_, e) =>
    {
        // A control that takes Escape itself (an open list, a flyout) has the first word.
        if (e.Key != Key.Escape || e.Handled || e.KeyModifiers != KeyModifiers.None) return;
        if (Press(top)) e.Handled = true;
    }, RoutingStrategies.Bubble);

    /// <summary>The exit a click would reach now, or null when no panel is open or its exit is covered or off.</summary>
    public static Button? Find(TopLevel top)
    {
        foreach (var b in top.GetVisualDescendants().OfType<Button>())
        {
            if (!IsExit(b) || !b.IsEffectivelyVisible || !b.IsEffectivelyEnabled) continue;
            if (Reached(top, b)) return b;
        }
        return null;
    }

    /// <summary>Presses the exit, as a click would; false when there is none to press.</summary>
    public static bool Press(TopLevel top)
    {
        var exit = Find(top);
        if (exit is null) return false;
        exit.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        return true;
    }

    private static bool Reached(TopLevel top, Button b)
    {
        if (b.TranslatePoint(new Point(b.Bounds.Width / 2, b.Bounds.Height / 2), top) is not { } centre) return false;
        for (var v = top.InputHitTest(centre) as Visual; v is not null; v = v.GetVisualParent())
            if (v == b) return true;
        return false;
    }
}

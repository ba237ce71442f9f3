/*
 * Tracks key-down and key-up events on one window at a time and turns them into four flags that
 * can be polled. Follow ties the listening to a control's place in the visual tree, Listen moves
 * the handlers from window to window, and Set writes the flags.
 */
using Avalonia.Input;
using Avalonia.Interactivity;

namespace Kestrivalon.Stats;

/// <summary>The arrow keys held in the window of a control, whatever has the focus (or nothing).</summary>
public sealed class HeldKeys
{
    private TopLevel? _top;

    public bool up { get; private set; }
    public bool down { get; private set; }
    public bool left { get; private set; }
    public bool right { get; private set; }

    /// <summary>Follows the window of <paramref name="control"/> as it is shown and taken away.</summary>
    public void Follow(Control control)
    {
        control.AttachedToVisualTree += (_, _) => Listen(TopLevel.GetTopLevel(control));
        control.DetachedFromVisualTree += (_, _) => Listen(null);
        // The control may already be in a window, in which case its attach event has passed; when
        // it is in none, this listens to nothing.
        Listen(TopLevel.GetTopLevel(control));
    }

    /// <summary>
    /// Null stops listening. The same window again returns early, which keeps the held flags and
    /// avoids subscribing twice.
    /// </summary>
    public void Listen(TopLevel? top)
    {
        if (_top == top) return;
        if (_top is not null)
        {
            _top.RemoveHandler(InputElement.KeyDownEvent, OnKeyDown);
            _top.RemoveHandler(InputElement.KeyUpEvent, OnKeyUp);
        }
        _top = top;
        // A key released after the handlers moved is not heard here, so its flag would stay true
        // without this reset.
        up = down = left = right = false;
        // Tunnelling with handled events included lets arrows count even when a focused text box
        // or list consumes them.
        top?.AddHandler(InputElement.KeyDownEvent, OnKeyDown, RoutingStrategies.Tunnel, handledEventsToo: true);
        top?.AddHandler(InputElement.KeyUpEvent, OnKeyUp, RoutingStrategies.Tunnel, handledEventsToo: true);
    }

    private void OnKeyDown(object? sender, KeyEventArgs e) => Set(e.Key, true);

    private void OnKeyUp(object? sender, KeyEventArgs e) => Set(e.Key, false);

    private void Set(Key key, bool held)
    {
        switch (key)
        {
            case Key.Up: up = held; break;
            case Key.Down: down = held; break;
            case Key.Left: left = held; break;
            case Key.Right: right = held; break;
        }
    }
}

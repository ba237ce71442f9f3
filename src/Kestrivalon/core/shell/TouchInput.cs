using System.Runtime.CompilerServices;
using Avalonia.Input;
using Avalonia.Interactivity;
using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// The fingers on a window, polled by frame steps. Events are stamped with the loop's frame
/// count, so a step can tell which fingers moved since the previous frame. Mouse and pen do
/// not count: only touch contacts.
/// </summary>
public sealed class TouchInput
{
    private static readonly ConditionalWeakTable<TopLevel, TouchInput> pertoplevel = new();
    private readonly List<TouchPoint> _touches = new();
    private readonly Func<long> _frame;

    public TouchInput(InputElement source, Func<long> frame)
    {
        _frame = frame;
        // Tunnel with handled events too: a button or list that takes the finger still counts it.
        source.AddHandler(InputElement.PointerPressedEvent, OnPressed, RoutingStrategies.Tunnel, handledEventsToo: true);
        source.AddHandler(InputElement.PointerMovedEvent, OnMoved, RoutingStrategies.Tunnel, handledEventsToo: true);
        source.AddHandler(InputElement.PointerReleasedEvent, OnReleased, RoutingStrategies.Tunnel, handledEventsToo: true);
    }

    /// <summary>The one touch tracker of a window, stamped with the given loop's frames.</summary>
    public static TouchInput For(TopLevel top, frameloop loop) =>
        pertoplevel.GetValue(top, t => new TouchInput(t, () => loop.framecount));

    public int count => _touches.Count;

    /// <summary>The fingers down, in the order they went down.</summary>
    public IReadOnlyList<TouchPoint> touches => _touches;

    /// <summary>True when the finger moved between the previous frame and this one.</summary>
    public bool Moving(TouchPoint touch) => touch.movedframe >= 0 && touch.movedframe == _frame() - 1;

    private void OnPressed(object? sender, PointerPressedEventArgs e)
    {
        if (e.Pointer.Type != PointerType.Touch) return;
        var at = e.GetPosition(null);
        var known = Find(e.Pointer.Id);
        if (known is not null) known.position = at;
        else _touches.Add(new TouchPoint(e.Pointer.Id, at, _frame()));
    }

    private void OnMoved(object? sender, PointerEventArgs e)
    {
        if (e.Pointer.Type != PointerType.Touch) return;
        var t = Find(e.Pointer.Id);
        if (t is null) return;
        var at = e.GetPosition(null);
        if (at == t.position) return;
        t.position = at;
        t.movedframe = _frame();
    }

    private void OnReleased(object? sender, PointerReleasedEventArgs e)
    {
        if (e.Pointer.Type != PointerType.Touch) return;
        _touches.RemoveAll(t => t.id == e.Pointer.Id);
    }

    private TouchPoint? Find(long id) => _touches.FirstOrDefault(t => t.id == id);
}

using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Threading;

namespace Kestrivalon.Platform;

/// <summary>
/// Drives the frame loop from a timer on the UI thread. Animation frames asked for forever kept the
/// render loop awake when nothing changed; here a frame renders only when a step changed what is
/// shown (a changed control asks for its own render). Frames come at display rate for a second
/// after the user acts and while a task runs (a request waiting for its reply) or work is queued;
/// otherwise at <see cref="idletickms"/>. The fixed steps are counted from elapsed time, so they
/// keep their 50 a second at either rate (a slow frame runs several).
/// </summary>
public sealed class FrameLoopHost
{
    // About one display frame (a timer fires late: 60 Hz asked gives 42-52 Hz).
    public const int tickms = 16;

    // Seven or eight fixed steps: what a screen left alone redraws, a clock included, about seven
    // times a second. Each frame drawn costs about the same however little changed (some 2.5 ms of
    // the process's time on a machine drawing by the CPU), so this rate is what an idle screen costs.
    public const int idletickms = 150;

    // How long frames stay at display rate after the last input: what it starts follows at once.
    public const long keepfastms = 1000;

    private readonly frameloop _loop;
    private readonly DispatcherTimer _timer;
    private long _fastuntil;

    public FrameLoopHost(TopLevel top, frameloop loop)
    {
        _loop = loop;
        _timer = new DispatcherTimer(TimeSpan.FromMilliseconds(tickms), DispatcherPriority.Normal, OnTick);
        // Input sets the flags that the next Update polls: it comes at once, not up to an idle frame later.
        top.AddHandler(InputElement.PointerPressedEvent, Wake, RoutingStrategies.Tunnel, handledEventsToo: true);
        top.AddHandler(InputElement.PointerReleasedEvent, Wake, RoutingStrategies.Tunnel, handledEventsToo: true);
        top.AddHandler(InputElement.PointerWheelChangedEvent, Wake, RoutingStrategies.Tunnel, handledEventsToo: true);
        top.AddHandler(InputElement.KeyDownEvent, Wake, RoutingStrategies.Tunnel, handledEventsToo: true);
        top.AddHandler(InputElement.KeyUpEvent, Wake, RoutingStrategies.Tunnel, handledEventsToo: true);
        top.AddHandler(InputElement.TextInputEvent, Wake, RoutingStrategies.Tunnel, handledEventsToo: true);
        // A choice in a list, by the user or by code between frames (what a screen test does).
        top.AddHandler(SelectingItemsControl.SelectionChangedEvent, Wake, RoutingStrategies.Bubble, handledEventsToo: true);
        loop.posted += () => Dispatcher.UIThread.Post(() => Wake(null, null));
        top.Closed += (_, _) => Stop();
    }

    public void Start() => _timer.Start();

    public void Stop() => _timer.Stop();

    private void Wake(object? sender, RoutedEventArgs? e)
    {
        _fastuntil = _loop.clock.NowMs + keepfastms;
        Pace(fast: true);
    }

    private void OnTick(object? sender, EventArgs e)
    {
        _loop.Tick();
        // A poll each second would otherwise keep frames at display rate for good.
        Pace(fast: !_loop.waiting || _loop.clock.NowMs < _fastuntil);
    }

    private void Pace(bool fast)
    {
        var interval = TimeSpan.FromMilliseconds(fast ? tickms : idletickms);
        // Setting the interval restarts the timer: only when it changes.
        if (_timer.IsEnabled && _timer.Interval != interval) _timer.Interval = interval;
    }
}

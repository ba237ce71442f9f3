using SDL;
using static SDL.SDL3;

namespace Kestrivalon.Platform;

/// <summary>
/// The first button of the first game controller, through SDL's joystick layer (no SDL window:
/// the application's window stays Avalonia's). Raw joystick button 0 rather than a gamepad mapping,
/// so that a one-button USB pad or pedal counts too. SDL is polled at most once a frame, however
/// many screens read the button in it, and an idle frame comes only every 150 ms: a press let go
/// between two polls is still read as held for one frame, from SDL's queue of button presses.
/// Without SDL's library or without a controller the button reads as not held and the log says so once.
/// </summary>
public sealed unsafe class SdlGameController : IGameController, IDisposable
{
    private readonly DebugLog _log;
    private readonly Func<long> _frame;
    private readonly Func<bool> _init;
    private bool _started, _off, _nonelogged;
    private SDL_Joystick* _joystick;
    private long _polledframe = -1;
    private bool _held;

    /// <param name="frame">The number of the current frame; a new number lets the next read poll SDL again.</param>
    public SdlGameController(DebugLog log, Func<long> frame) : this(log, frame, InitJoysticks)
    {
    }

    /// <summary>With the start of SDL's joysticks of the caller's choice (tests make it fail).</summary>
    internal SdlGameController(DebugLog log, Func<long> frame, Func<bool> init)
    {
        _log = log;
        _frame = frame;
        _init = init;
    }

    public bool firstbuttonheld
    {
        get
        {
            var frame = _frame();
            if (frame == _polledframe) return _held;
            // A press queued while nobody read the button (another screen shown) is stale.
            var continued = frame == _polledframe + 1;
            _polledframe = frame;
            _held = Poll(continued);
            return _held;
        }
    }

    private bool Poll(bool continued)
    {
        if (_off) return false;
        if (!_started && !Begin()) return false;
        try
        {
            SDL_UpdateJoysticks();
            if (_joystick is not null && !SDL_JoystickConnected(_joystick))
            {
                _log.Log("game controller gone");
                SDL_CloseJoystick(_joystick);
                _joystick = null;
            }
            if (_joystick is null) _joystick = OpenFirst();
            var pressed = Pressed();
            return _joystick is not null && (SDL_GetJoystickButton(_joystick, 0) || (pressed && continued));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Off("game controller read failed: " + e.Message);
            return false;
        }
    }

    private bool Begin()
    {
        _started = true;
        try
        {
            if (_init()) return true;
            Off("no game controller: SDL joysticks did not start: " + SDL_GetError());
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Off("no game controller: SDL not loaded: " + e.Message);
            return false;
        }
    }

    // Takes the queued presses: whether the first button of the open controller was pressed since the last poll.
    private bool Pressed()
    {
        var id = _joystick is null ? default : SDL_GetJoystickID(_joystick);
        var pressed = false;
        var events = stackalloc SDL_Event[16];
        int n;
        while ((n = SDL_PeepEvents(events, 16, SDL_EventAction.SDL_GETEVENT, (uint)SDL_EventType.SDL_EVENT_JOYSTICK_BUTTON_DOWN, (uint)SDL_EventType.SDL_EVENT_JOYSTICK_BUTTON_DOWN)) > 0)
            for (var i = 0; i < n; i++)
                if (_joystick is not null && events[i].jbutton.which == id && events[i].jbutton.button == 0) pressed = true;
        // What else a controller queues (devices coming and going) is not read here.
        SDL_FlushEvents((uint)SDL_EventType.SDL_EVENT_JOYSTICK_AXIS_MOTION, (uint)SDL_EventType.SDL_EVENT_JOYSTICK_UPDATE_COMPLETE);
        return pressed;
    }

    private static bool InitJoysticks()
    {
        // SDL must not take the process's Ctrl-C, nor ignore a controller because no SDL window has the focus.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_JOYSTICK)) return false;
        // States are read after SDL_UpdateJoysticks; of the events only the button presses are
        // queued (a press let go before the next poll), taken at each poll.
        SDL_SetJoystickEventsEnabled(true);
        foreach (var type in new[] { SDL_EventType.SDL_EVENT_JOYSTICK_AXIS_MOTION, SDL_EventType.SDL_EVENT_JOYSTICK_BALL_MOTION, SDL_EventType.SDL_EVENT_JOYSTICK_HAT_MOTION, SDL_EventType.SDL_EVENT_JOYSTICK_BUTTON_UP, SDL_EventType.SDL_EVENT_JOYSTICK_BATTERY_UPDATED, SDL_EventType.SDL_EVENT_JOYSTICK_UPDATE_COMPLETE })
            SDL_SetEventEnabled(type, false);
        return true;
    }

    private SDL_Joystick* OpenFirst()
    {
        using var ids = SDL_GetJoysticks();
        if (ids is null || ids.Count == 0)
        {
            if (!_nonelogged) _log.Log("no game controller: the button reads as not held until one is plugged in");
            _nonelogged = true;
            return null;
        }
        var joystick = SDL_OpenJoystick(ids[0]);
        if (joystick is null)
        {
            if (!_nonelogged) _log.LogWarning("game controller not opened: " + SDL_GetError());
            _nonelogged = true;
            return null;
        }
        _log.Log("game controller: " + (SDL_GetJoystickName(joystick) ?? "?"));
        return joystick;
    }

    private void Off(string why)
    {
        _off = true;
        _log.LogWarning(why);
    }

    public void Dispose()
    {
        if (!_started || _off) return;
        if (_joystick is not null) SDL_CloseJoystick(_joystick);
        _joystick = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_JOYSTICK);
        _off = true;
    }
}

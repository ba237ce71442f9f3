using SDL;
using static SDL.SDL3;

namespace Kestrivalon.Platform;

/// <summary>
/// The first button of the first game controller, through SDL's joystick layer (no SDL window:
/// the application's window stays Avalonia's). Raw joystick button 0 rather than a gamepad mapping,
/// so that a one-button USB pad or pedal counts too. SDL is polled at most once a frame, however
/// many screens read the button in it. Without SDL's library or without a controller the button
/// reads as not held and the log says so once.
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
            _polledframe = frame;
            _held = Poll();
            return _held;
        }
    }

    private bool Poll()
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
            return _joystick is not null && SDL_GetJoystickButton(_joystick, 0);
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

    private static bool InitJoysticks()
    {
        // SDL must not take the process's Ctrl-C, nor ignore a controller because no SDL window has the focus.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_JOYSTICK)) return false;
        // Nobody drains SDL's event queue: states are read after SDL_UpdateJoysticks instead.
        SDL_SetJoystickEventsEnabled(false);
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

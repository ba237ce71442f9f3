using SDL;
using static SDL.SDL3;

namespace Kestrivalon.Tests.Support;

/// <summary>A game controller that SDL makes up (no device needed): the test presses and releases its first button.</summary>
public sealed unsafe class VirtualController : IDisposable
{
    private readonly SDL_JoystickID _id;
    private readonly SDL_Joystick* _joystick;

    public VirtualController()
    {
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        Assert.True(SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_JOYSTICK), SDL_GetError());
        var desc = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
            nbuttons = 4,
        };
        _id = SDL_AttachVirtualJoystick(&desc);
        Assert.True(_id != 0, SDL_GetError());
        _joystick = SDL_OpenJoystick(_id);
        Assert.True(_joystick is not null, SDL_GetError());
    }

    /// <summary>Holds or lets go the first button; the application sees it at its next poll.</summary>
    public void Hold(bool down) => Assert.True(SDL_SetJoystickVirtualButton(_joystick, 0, down), SDL_GetError());

    /// <summary>
    /// Presses and lets go the first button before the application polls again, as a device whose
    /// driver reports both between two polls: SDL takes in the press, then the release.
    /// </summary>
    public void Tap()
    {
        Hold(true);
        SDL_UpdateJoysticks();
        Hold(false);
    }

    public void Dispose()
    {
        SDL_CloseJoystick(_joystick);
        SDL_DetachVirtualJoystick(_id);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_JOYSTICK);
    }
}

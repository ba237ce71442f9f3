/*
 * Checks how SdlGameController turns the state of a controller's first button into one value per
 * frame, using virtual pads in place of real ones. The service is handed a function that returns
 * the current frame number, and the tests raise that number themselves. A change made with Hold or
 * Tap therefore shows only after frame has moved on.
 */
using Kestrivalon.Platform;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.Platform;

public class GameControllerTests
{
    [Fact]
    public void Without_a_controller_the_button_is_not_held_and_said_once_and_one_plugged_in_later_is_read()
    {
        var log = new DebugLog(null, console: false);
        long frame = 0;
        using var service = new SdlGameController(log, () => frame);
        // The loop leaves frame at 3, a number not yet read, so the first reading with the pad
        // plugged in is a new one.
        for (; frame < 3; frame++) Assert.False(service.firstbuttonheld);
        Assert.Single(log.Recent(), l => l.Contains("no game controller"));

        using (var pad = new VirtualController())
        {
            Assert.False(service.firstbuttonheld);
            pad.Hold(true);
            // Read again within the same frame: SDL is not asked twice, the frame keeps its value.
            Assert.False(service.firstbuttonheld);
            frame++;
            Assert.True(service.firstbuttonheld);
            pad.Hold(false);
            frame++;
            Assert.False(service.firstbuttonheld);
            pad.Hold(true);
            frame++;
            Assert.True(service.firstbuttonheld);
        }
        // Unplugged while held: not held any more.
        frame++;
        Assert.False(service.firstbuttonheld);
        Assert.Contains(log.Recent(), l => l.Contains("game controller gone"));
        // Unplugging is reported with its own message, and the line about having no controller is
        // not repeated.
        Assert.Single(log.Recent(), l => l.Contains("no game controller"));
    }

    [Fact]
    public void A_press_let_go_between_two_frames_is_held_for_one_frame_unless_nobody_was_reading()
    {
        var log = new DebugLog(null, console: false);
        long frame = 0;
        using var pad = new VirtualController();
        using var service = new SdlGameController(log, () => frame);
        // This reading at frame 0 matters: a tap counts only if the button was also read in the
        // frame before, as the jump of five frames further down shows.
        Assert.False(service.firstbuttonheld);
        pad.Tap();
        frame++;
        Assert.True(service.firstbuttonheld);
        frame++;
        Assert.False(service.firstbuttonheld);
        // Held across frames and let go: read as it is, no press left over.
        pad.Hold(true);
        frame++;
        Assert.True(service.firstbuttonheld);
        pad.Hold(false);
        frame++;
        Assert.False(service.firstbuttonheld);
        frame++;
        Assert.False(service.firstbuttonheld);
        // Pressed while the button went unread for some frames (another screen): not a press now.
        pad.Tap();
        frame += 5;
        Assert.False(service.firstbuttonheld);
        pad.Tap();
        frame++;
        Assert.True(service.firstbuttonheld);
    }

    [Fact]
    public void Without_SDLs_library_the_button_is_not_held_and_said_once()
    {
        var log = new DebugLog(null, console: false);
        long frame = 0;
        var tries = 0;
        // The third argument replaces the loading of SDL and fails as a missing library does. One
        // try over three frames means the failure is remembered and not met again at each reading.
        using var service = new SdlGameController(log, () => frame, () =>
        {
            tries++;
            throw new DllNotFoundException("Unable to load shared library 'SDL3'");
        });
        for (; frame < 3; frame++) Assert.False(service.firstbuttonheld);
        Assert.Equal(1, tries);
        Assert.Single(log.Recent(), l => l.Contains("no game controller: SDL not loaded"));
    }
}

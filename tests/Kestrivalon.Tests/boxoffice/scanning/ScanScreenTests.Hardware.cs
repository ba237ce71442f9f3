using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Scanning;

// The door screen with the device's camera, torch and sound as they are.
public partial class ScanScreenTests
{
    [AvaloniaFact]
    public void The_torch_follows_its_toggle_and_is_set_again_500_ms_after_the_camera_starts_and_restarts()
    {
        using var rig = new Rig();
        var camera = rig.app.camera;
        var decoder = (QrCameraDecoder)rig.ms.qdt!;
        long Wait(Func<bool> until, string what)
        {
            var from = rig.app.clock.NowMs;
            rig.app.FramesUntil(until, cap: 200, what: what);
            return rig.app.clock.NowMs - from;
        }

        // Every start of the camera (each reservation load too) sets the torch as last chosen.
        PickAvare(rig);
        rig.Run(3000);
        Assert.NotEmpty(camera.torch);
        Assert.All(camera.torch, Assert.False);

        // Switched at once, not only at the next restart.
        rig.app.Find<CheckBox>("torch").IsChecked = true;
        rig.app.Frame();
        Assert.True(camera.torch[^1]);

        // A refused code stops the camera; it starts again after the result and the torch follows 500 ms later.
        rig.ms.coderead("VO123");
        Assert.False(decoder.running);
        Wait(() => decoder.running, "the camera restarted");
        var before = camera.torch.Count;
        Assert.InRange(Wait(() => camera.torch.Count > before, "the torch after the restart"), 500, 516);
        Assert.True(camera.torch[^1]);
        Assert.False(rig.app.Shown("torchhint"));
    }

    [AvaloniaTheory]
    [InlineData(true, false, HardwareLines.notorch)]
    [InlineData(false, true, HardwareLines.nocamera)]
    public void Without_a_torch_a_camera_or_sound_the_screen_says_so_once(bool present, bool nosound, string said)
    {
        using var rig = new Rig();
        var camera = rig.app.camera;
        camera.present = present;
        camera.hastorch = false;
        rig.app.sounds.nooutput = nosound;
        rig.app.Find<CheckBox>("torch").IsChecked = true;
        PickAvare(rig);
        rig.Run(600);

        var torch = rig.app.Find<CheckBox>("torch");
        Assert.False(torch.IsEnabled);
        Assert.False(torch.IsChecked);
        Assert.Empty(camera.torch);
        Assert.Equal(1, rig.app.window.LinesShown(said));
        Assert.Equal(nosound ? 1 : 0, rig.app.window.LinesShown(HardwareLines.nosound));
        Assert.Equal(0, rig.app.window.LinesShown(present ? HardwareLines.nocamera : HardwareLines.notorch));
        rig.app.Capture(present ? "scan-no-torch" : "scan-no-camera-no-sound");
    }
}

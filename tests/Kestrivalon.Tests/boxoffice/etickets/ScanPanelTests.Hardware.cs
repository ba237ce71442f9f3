/*
 * Drives the scan panel against the rig's simulated camera and sound output, once with both
 * present and once with neither. Each test sets the device up, opens the panel, then runs frames
 * on the rig's clock before it looks at the torch, the hardware lines or the toggle.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Tests.Support;

namespace Kestrivalon.Tests.BoxOffice.Etickets;

// The scan panel with the device's camera, torch and sound as they are.
public partial class ScanPanelTests
{
    [AvaloniaFact]
    public void The_panels_torch_follows_its_toggle_and_is_set_again_500_ms_after_each_camera_restart()
    {
        using var rig = new ScanPanelRig(_ => { });
        var camera = rig.app.camera;
        rig.OpenPanel();
        rig.app.Frame();
        Assert.True(camera.isopen);
        Assert.True(rig.app.Find<CheckBox>("ettorch").IsEnabled);

        rig.app.Find<CheckBox>("ettorch").IsChecked = true;
        rig.app.Frame();
        // The camera records each torch setting it gets, so a single entry also shows that opening
        // the panel with the box unticked set nothing.
        Assert.Equal([true], camera.torch);

        // A code that is no prepaid e-ticket stops the camera, which starts again: the torch follows 500 ms later.
        rig.panel.coderead("VO123");
        rig.CloseBox();
        var restarted = rig.app.clock.NowMs;
        rig.app.FramesUntil(() => camera.torch.Count == 2, cap: 200, what: "the torch after the restart");
        // The clock moves in frames, so the upper bound leaves 32 ms beyond the 500 for the frame
        // that notices the time.
        Assert.InRange(rig.app.clock.NowMs - restarted, 500, 532);
        Assert.Equal([true, true], camera.torch);
    }

    [AvaloniaFact]
    public void Without_a_camera_and_sound_the_panel_says_both_once_and_greys_the_torch()
    {
        using var rig = new ScanPanelRig(_ => { });
        // Both absences are set before the panel opens, because opening is what looks for the
        // devices.
        rig.app.camera.present = false;
        rig.app.sounds.nooutput = true;
        rig.OpenPanel();
        rig.app.Frame(2);

        Assert.Equal(HardwareLines.nocamera + "\n" + HardwareLines.nosound, rig.app.Find<TextBlock>("ethardware").Text);
        Assert.Equal(1, rig.app.window.LinesShown(HardwareLines.nocamera));
        Assert.Equal(1, rig.app.window.LinesShown(HardwareLines.nosound));
        Assert.False(rig.app.Find<CheckBox>("ettorch").IsEnabled);
        Assert.False(rig.app.Shown("ettorchhint"));
        rig.app.Capture("scan-panel-no-camera-no-sound");
    }
}

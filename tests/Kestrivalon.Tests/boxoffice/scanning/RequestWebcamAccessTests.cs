/*
 * Covers the step that asks for camera access and reports what it found, then the system camera
 * service behind it. HeldAnswer leaves the permission pending until a test calls Answer, so a Tick
 * before that shows the waiting state, and a Tick after it makes requestwebcamaccess fill its
 * text, its device list and the log. The log is a static, swapped for the test's own in the
 * constructor and put back in Dispose.
 */
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Scanning;
using Kestrivalon.Platform;

namespace Kestrivalon.Tests.BoxOffice.Scanning;

public sealed class RequestWebcamAccessTests : IDisposable
{
    private readonly DebugLog _log = new(null, console: false);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the log that was in place
    /// before the swap.
    /// </summary>
    private readonly DebugLog _oldlog = AppServices.log;
    private readonly frameloop _loop;

    public RequestWebcamAccessTests()
    {
        AppServices.log = _log;
        _loop = new frameloop(new ManualClock(), _log);
    }

    public void Dispose() => AppServices.log = _oldlog;

    /// <summary>A camera service whose answer the test gives when it likes.</summary>
    private sealed class HeldAnswer : ICameraService
    {
        public CameraPermission asked { get; } = new();

        public int requests { get; private set; }

        public CameraPermission RequestPermission()
        {
            requests++;
            return asked;
        }

        public IReadOnlyList<CameraDevice> ListDevices() => [];
    }

    [AvaloniaFact]
    public void Granted_lists_each_camera_with_its_side_once_the_answer_comes()
    {
        var camera = new HeldAnswer();
        var rwa = _loop.Add(new requestwebcamaccess { camera = camera });
        // Two frames without an answer: the second must neither ask again nor write a text.
        _loop.Tick();
        _loop.Tick();
        Assert.Equal(1, camera.requests);
        Assert.True(string.IsNullOrEmpty(rwa.debug3.Text));

        // A side of null still gets a label: the second camera is shown as arrière and logged as
        // False, like one known to face away.
        camera.asked.Answer(true, [new CameraDevice("Front Camera", true), new CameraDevice("USB2.0 HD UVC WebCam", null)]);
        _loop.Tick();

        Assert.Equal("Caméra trouvée — Front Camera (avant) — USB2.0 HD UVC WebCam (arrière)", rwa.debug3.Text);
        Assert.Equal(2, rwa.devices.Count);
        Assert.True(_log.Contains("webcam found"));
        Assert.True(_log.Contains("devices[cameraIndex].name: Front Camera True"));
        Assert.True(_log.Contains("devices[cameraIndex].name: USB2.0 HD UVC WebCam False"));
        _loop.Tick();
        Assert.Equal(1, camera.requests);
    }

    [AvaloniaFact]
    public void Refused_says_no_webcams_found_and_lists_nothing()
    {
        var camera = new HeldAnswer();
        var rwa = _loop.Add(new requestwebcamaccess { camera = camera });
        _loop.Tick();
        camera.asked.Answer(false, [new CameraDevice("ignored", true)], "camera access is off for this user");
        _loop.Tick();

        Assert.Equal("Aucune caméra trouvée", rwa.debug3.Text);
        Assert.Empty(rwa.devices);
        Assert.True(_log.Contains("no webcams found"));
        // The logged "no webcams found" does not contain this text, because of its s, so the check
        // can tell the two lines apart.
        Assert.False(_log.Contains("webcam found"));
    }

    [AvaloniaFact]
    public void Granted_without_any_camera_says_to_use_the_other_ways_in()
    {
        var camera = new HeldAnswer();
        var rwa = _loop.Add(new requestwebcamaccess { camera = camera });
        _loop.Tick();
        camera.asked.Answer(true, []);
        _loop.Tick();

        Assert.Equal(HardwareLines.nocamera, rwa.debug3.Text);
        Assert.True(_log.Contains("no webcams found"));
        Assert.False(_log.Contains("webcam found"));
    }

    /// <summary>
    /// Null is expected where neither the name nor the description gives a side, as in the last
    /// row. A name can settle it without the word front, as "Integrated Webcam" does.
    /// </summary>
    [Theory]
    [InlineData("Microsoft Camera Front", null, true)]
    [InlineData("Microsoft Camera Rear", null, false)]
    [InlineData("FaceTime HD Camera", null, true)]
    [InlineData("Integrated Webcam", null, true)]
    [InlineData("Back Camera", null, false)]
    [InlineData("HD Pro Webcam C920", "usb-0000:00:14.0-1", null)]
    public void Which_side_a_camera_faces_is_read_from_its_name_where_it_says(string name, string? description, bool? faces)
    {
        Assert.Equal(faces, FlashCapCameraService.FacesUser(name, description));
    }

    [Fact]
    public void The_system_cameras_answer_without_blocking_the_caller()
    {
        var service = new FlashCapCameraService();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var answer = service.RequestPermission();
        // Read before the wait below, so the 500 ms bound covers the call alone; the answer itself
        // may take up to 20 s.
        var returned = watch.ElapsedMilliseconds;

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!answer.isdone && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.True(answer.isdone);
        Assert.InRange(returned, 0, 500);
        // The outcome depends on the machine, so both are accepted: a grant must carry the devices
        // ListDevices gives, a refusal must carry a reason.
        if (answer.granted) Assert.Equal(service.ListDevices(), answer.devices);
        else Assert.False(string.IsNullOrEmpty(answer.reason));
    }
}

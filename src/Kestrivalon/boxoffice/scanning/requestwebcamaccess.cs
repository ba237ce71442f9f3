using System.Collections;
using Kestrivalon.Platform;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>
/// Asks for the camera when the scanning screen starts and reports the cameras found in a
/// diagnostic label. The screen's own camera does not wait for it.
/// </summary>
public class requestwebcamaccess : Behaviour
{
    public ICameraService camera { get; set; } = Cameras.service;

    public IReadOnlyList<CameraDevice> devices { get; private set; } = [];

    /// <summary>The diagnostic label; the screen's layout hands in its own.</summary>
    public TextBlock debug3 { get; set; } = new();

    public override void Start() => StartCoroutine(Ask());

    private IEnumerator Ask()
    {
        var log = AppServices.log;
        var answer = camera.RequestPermission();
        yield return new WaitUntil(() => answer.isdone);
        if (!answer.granted)
        {
            // The label is read by the staff: French; the log keeps its own words.
            debug3.Text = "Aucune caméra trouvée";
            log.Log("no webcams found" + (answer.reason is null ? "" : " (" + answer.reason + ")"));
            yield break;
        }
        devices = answer.devices;
        if (devices.Count == 0)
        {
            // Allowed, but nothing to open: the staff need the other ways in.
            debug3.Text = HardwareLines.nocamera;
            log.Log("no webcams found (none listed)");
            yield break;
        }
        debug3.Text = "Caméra trouvée";
        log.Log("webcam found");
        foreach (var d in devices)
        {
            var front = d.isfrontfacing ? "True" : "False";
            debug3.Text += " — " + d.name + (d.isfrontfacing ? " (avant)" : " (arrière)");
            log.Log("devices[cameraIndex].name: " + d.name + " " + front);
        }
    }
}

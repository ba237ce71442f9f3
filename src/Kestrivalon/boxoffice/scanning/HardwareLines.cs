using Kestrivalon.Platform;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>
/// What the scanning screens say of the device's camera, torch and sound, so that staff at the
/// door learn it from the screen rather than from a log they never read.
/// </summary>
public static class HardwareLines
{
    public const string nocamera = "Aucune caméra : utilisez le lecteur externe ou la saisie du code";
    public const string camerafailed = "Caméra indisponible : utilisez le lecteur externe ou la saisie du code";
    public const string nosound = "Pas de sortie son";
    public const string notorch = "Pas de torche sur cette caméra";

    /// <summary>The camera line once the camera's opening said there is none to use; null while there is one or it is not known yet.</summary>
    public static string? Camera(IScanCamera? camera) => camera?.camerastate switch
    {
        CameraState.nocamera => nocamera,
        CameraState.failed => camerafailed,
        _ => null,
    };

    /// <summary>
    /// The torch toggle can be used until the camera is known to have no torch; then it is off,
    /// greyed, and the hint says why when a camera is there without one.
    /// </summary>
    public static void Torch(CheckBox torch, TextBlock hint, IScanCamera? camera)
    {
        var state = camera?.camerastate ?? CameraState.nocamera;
        var without = state is CameraState.nocamera or CameraState.failed || (state == CameraState.open && camera?.hastorch != true);
        if (without && torch.IsChecked == true) torch.IsChecked = false;
        torch.IsEnabled = !without;
        hint.IsVisible = state == CameraState.open && without;
    }
}

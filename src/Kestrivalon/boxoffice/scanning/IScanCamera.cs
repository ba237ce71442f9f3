using Kestrivalon.Platform;

namespace Kestrivalon.BoxOffice.Scanning;

/// <summary>The camera's QR decoder and torch as the scanning screen drives them; decoded texts go to <see cref="mainscan.coderead"/>.</summary>
public interface IScanCamera
{
    void Start();

    void Stop();

    void SetTorch(bool on);

    /// <summary>What the camera's last opening found (unknown before the first).</summary>
    CameraState camerastate { get; }

    /// <summary>The camera last opened has a torch.</summary>
    bool hastorch { get; }
}

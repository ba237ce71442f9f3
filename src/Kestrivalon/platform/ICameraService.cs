namespace Kestrivalon.Platform;

/// <summary>The device's cameras as the screens see them; tests put a fake in <see cref="Cameras.service"/>.</summary>
public interface ICameraService
{
    /// <summary>Asks for the camera; returns at once, the answer comes later with the cameras found.</summary>
    CameraPermission RequestPermission();

    /// <summary>The cameras present now. It talks to the drivers: call it off the frame.</summary>
    IReadOnlyList<CameraDevice> ListDevices();
}

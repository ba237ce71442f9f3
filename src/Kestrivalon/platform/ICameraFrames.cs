namespace Kestrivalon.Platform;

/// <summary>The pictures of one camera; tests put a source of rendered pictures in <see cref="Cameras.frames"/>.</summary>
public interface ICameraFrames
{
    /// <summary>Opens the camera without waiting for it; each picture then goes to <paramref name="onframe"/>, from a thread of the camera's.</summary>
    void Open(Action<CameraFrame> onframe);

    /// <summary>Closes the camera without waiting for it.</summary>
    void Close();

    /// <summary>What the last opening found; it may change from any thread.</summary>
    CameraState state { get; }

    /// <summary>The open camera has a light that can be switched (false until it is open).</summary>
    bool hastorch { get; }

    /// <summary>Switches the light without waiting for it; nothing where there is none.</summary>
    void SetTorch(bool on);
}

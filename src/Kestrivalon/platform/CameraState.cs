namespace Kestrivalon.Platform;

/// <summary>What opening a camera found.</summary>
public enum CameraState
{
    /// <summary>Not opened yet, or still opening.</summary>
    unknown,
    open,
    /// <summary>The device has no camera that gives pictures.</summary>
    nocamera,
    /// <summary>A camera is there but did not open (busy, refused, driver fault).</summary>
    failed,
}

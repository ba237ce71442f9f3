namespace Kestrivalon.Platform;

/// <summary>The camera service of the process: the system's cameras, replaced by tests.</summary>
public static class Cameras
{
    public static ICameraService service { get; set; } = new FlashCapCameraService();

    /// <summary>Makes the picture source of a screen's camera.</summary>
    public static Func<ICameraFrames> frames { get; set; } = () => new FlashCapCameraFrames(AppServices.log);
}
